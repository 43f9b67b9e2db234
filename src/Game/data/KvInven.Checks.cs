/*
 * Answers what the player can afford and how much gold, ammunition and attack power the current
 * inventory amounts to, without changing any of it. The player's side comes from this class's own
 * fields, such as the ship level and the gold and gems held, and the other side from the tables in
 * the static sources, which the table hub fills after loading. Purchase checks choose a currency
 * and a price and end in Affords, while upgrade checks first require a next row and a level below
 * the ship's limit. A table that is not there mostly reads as -1, which no price check accepts.
 */
using RwSocket;

namespace Game;

public partial class KvInven
{
    /// <summary>Price type of a check that allows no next level.</summary>
    public const int PRICE_NONE = 0;

    /// <summary>
    /// The price types carry the item type's own numbers, so a caller can compare them with
    /// ItemType values.
    /// </summary>
    public const int PRICE_GOLD = (int)ItemType.GOLD;
    public const int PRICE_GEM = (int)ItemType.GEM;

    public bool CanBuyBullet(int bulletId, out int priceType) =>
        CanBuyFrom(sources.dataBulletTable, bulletId, null, out priceType);

    public bool CanBuyWeapon(int knightId, out int priceType) =>
        CanBuyFrom(sources.dataWeaponTable, knightId, null, out priceType);

    /// <summary>
    /// The sale rate is asked for at each call; without a source, or when it gives nothing, the
    /// full price applies.
    /// </summary>
    public bool CanBuySpecial(int kinghtId, out int priceType) =>
        CanBuyFrom(sources.dataSpecialTable, kinghtId, sources.heroSaleRate?.Invoke(), out priceType);

    /// <summary>
    /// Takes parts as well as gold, both read from the row of the next level. At the last level
    /// that row is missing and the answer is no, whatever the player holds.
    /// </summary>
    public bool CanUpgradePlayerShipWithGold()
    {
        var ship = sources.dataPlayerShipTable;
        int next = shipLevel + 1;
        if (ship is null || !ship.Contains(next) || !Affords(haveParts, ship.GetRequreParts(next)))
        {
            return false;
        }

        return Affords(haveGold, ship.GetUpgradeGold(next));
    }

    /// <summary>The gem route spends no parts, but like the gold route it needs a next level.</summary>
    public bool CanUpgradePlayerShipWithGem()
    {
        var ship = sources.dataPlayerShipTable;
        int next = shipLevel + 1;
        return ship is not null && ship.Contains(next) && Affords(haveGem, ship.GetUpgradeGem(next));
    }

    /// <summary>
    /// The ship level caps this upgrade: at limit 5, level 4 may go on and pays the gold of row 5,
    /// while level 5 gets PRICE_NONE. Without a ship table the limit is -1 and refuses every level
    /// from 0 up.
    /// </summary>
    public bool CanUpgradeWeaponPower(out int priceType)
    {
        var power = sources.dataWeaponPowerTable;
        int level = weaponPowerLevel;
        int limit = sources.dataPlayerShipTable?.GetMaxWeaponPowerLevel(shipLevel) ?? -1;
        return CanPayGoldForNext(power is not null && power.Contains(level + 1) && level < limit, power?.GetUpgradeGold(level + 1) ?? -1, out priceType);
    }

    public bool CanUpgradeWeaponCount(out int priceType)
    {
        var count = sources.dataWeaponCountTable;
        int level = weaponCountLevel;
        int limit = sources.dataPlayerShipTable?.GetMaxWeaponCountLevel(shipLevel) ?? -1;
        return CanPayGoldForNext(count is not null && count.Contains(level + 1) && level < limit, count?.GetUpgradeGold(level + 1) ?? -1, out priceType);
    }

    /// <summary>
    /// PRICE_NONE means no further level is open; a price type together with false means the player
    /// is only short of that currency.
    /// </summary>
    public bool CanUpgradeSkill(int skill, out int priceType)
    {
        var table = sources.GetSkill(skill);
        int level = skillLevel(skill);
        int limit = sources.dataPlayerShipTable?.GetMaxSkillLevel(shipLevel) ?? -1;
        if (table is null || !table.Contains(level + 1) || level >= limit)
        {
            priceType = PRICE_NONE;
            return false;
        }

        int gold = table.GetUpgradeGold(level + 1);
        int gem = table.GetUpgradeGem(level + 1);
        // The larger of the two numbers names the currency: gold 0 and gem 30 asks for 30 gems,
        // gold 500 and gem 0 asks for 500 gold. Equal numbers go to gold.
        return CanPay(gold < gem, gem, gold, out priceType);
    }

    public int skillLevel(int skill) => skill switch
    {
        0 => skillLevel1,
        1 => skillLevel2,
        2 => skillLevel3,
        _ => -1,
    };

    /// <summary>Gold a killed block is worth; in challenge mode the wave comes from the block's stage.</summary>
    public int GetKillPoint(int levelOfMob, KvUnitBlock.Type typeOfMob, int inStage, int inWave)
    {
        int wave = inWave;
        if (sources.isChallengeMode?.Invoke() == true)
        {
            int w = sources.GetWaveFromStage(levelOfMob);
            // Integer division, so waves 3 to 5 count as 1 and waves 6 to 8 as 2. Anything lower,
            // a negative wave included, is raised to 1 so the gold is not multiplied by zero or
            // less.
            wave = w < 3 ? 1 : w / 3;
        }

        return RoundToEven(PointBase(typeOfMob, wave));
    }

    /// <summary>
    /// Takes the wave as given, without the challenge-mode conversion, and rounds once, after the
    /// factor. A leader in wave 2 with a base of 1 gives 3.6 × 1.2 = 4.32, so 4; rounding 3.6 first
    /// would lead to 5.
    /// </summary>
    public int GetGoldBoxPoint(KvUnitBlock.Type typeOfMob, int inWave) =>
        RoundToEven(PointBase(typeOfMob, inWave) * 1.2f);

    public int GetSpellCostThunder() => sources.GetSkill(0)?.GetUseGem(skillLevel1) ?? -1;

    public int GetSpellCostSpearTrap() => sources.GetSkill(1)?.GetUseGem(skillLevel2) ?? -1;

    /// <summary>
    /// Healing is paid in gold, whereas thunder and the spear trap cost gems.
    /// </summary>
    public int GetSpellCostHeal() => sources.GetSkill(2)?.GetUseGold(skillLevel3) ?? -1;

    public int GetSpellPowerThunder() => sources.GetSkill(0)?.GetPower(skillLevel1) ?? -1;

    public int GetSpellPowerSpearTrap() => sources.GetSkill(1)?.GetPower(skillLevel2) ?? -1;

    public int GetSpellPowerHeal() => sources.GetSkill(2)?.GetPower(skillLevel3) ?? -1;

    public int GetWatchAdReward(int level) => sources.dataLevelTable?.GetDataInt(level, "ad_reward") ?? -1;

    /// <summary>Loaded bullets of the knights that may deploy now, excluded or not.</summary>
    public int GetNormalCount() => SumQty(u => !u.special && u.condition);

    public int GetAllCount() => SumQty(u => !u.exclude && u.condition);

    /// <summary>
    /// Ignores the unit's condition, unlike GetAllCount, so the two totals cannot be subtracted to
    /// get the normal share.
    /// </summary>
    public int GetSpecialCount() => SumQty(u => u.special && !u.exclude);

    public int GetAllPower() => SumPower(u => !u.exclude && u.condition);

    public int GetNormalPower() => SumPower(u => !u.special && !u.exclude && u.condition);

    /// <summary>
    /// Excluded units count here too, which GetSpecialCount leaves out.
    /// </summary>
    public int GetSpecialPower() => SumPower(u => u.special);

    public int GetTotalAmmoQty(int bulletId) => GetUnusedAmmoQty(bulletId) + GetEquipedAmmoQty(bulletId);

    public int GetUnusedAmmoQty(int bulletId) => GetBullet(bulletId)?.qty ?? 0;

    /// <summary>
    /// Sums what is loaded in all units, whether or not they are excluded or may deploy.
    /// </summary>
    public int GetEquipedAmmoQty(int bulletId) => SumQty(u => u.ammo == bulletId);

    /// <summary>
    /// Power per shot times number of shots, each the ship's base plus its upgrade: (10 + 5) × (2 +
    /// 1) = 45.
    /// </summary>
    public int GetWeaponPower() =>
        (BasePower(shipLevel) + AddedPower(weaponPowerLevel)) * (BaseCount(shipLevel) + AddedCount(weaponCountLevel));

    /// <summary>
    /// The same product with both upgrades at the limits of the present ship level, not of the next
    /// one.
    /// </summary>
    public int GetWeaponMaxPower() =>
        (BasePower(shipLevel) + AddedPower(PowerLimit(shipLevel))) * (BaseCount(shipLevel) + AddedCount(CountLimit(shipLevel)));

    public int GetBulletPower() => haveBullet * (BasePower(shipLevel) + AddedPower(weaponPowerLevel));

    public int GetBulletMaxPower() =>
        MaxBulletCount(shipLevel) * (BasePower(shipLevel) + AddedPower(PowerLimit(shipLevel)));

    public int GetBulletCount() => haveBullet + BaseCount(shipLevel) + AddedCount(weaponCountLevel);

    /// <summary>
    /// Takes the level as an argument so that another ship level can be asked about; the base, the
    /// limit and the bullet maximum then all follow it.
    /// </summary>
    public int GetBulletMaxCount(int level) => MaxBulletCount(level) + BaseCount(level) + AddedCount(CountLimit(level));

    public int GetBulletMaxCount() => GetBulletMaxCount(shipLevel);

    public int GetCannonAttackPower() => CannonAttackPower(listCannon);

    /// <summary>The cannon-ball table's damage of every ball of the cannons, at each ball's level.</summary>
    internal static int CannonAttackPower(IEnumerable<SecondaryWeapon> cannons)
    {
        var slots = sources.dataSecondWeaponTable;
        // Gives 0 rather than -1 here, as the result is a sum.
        if (slots is null)
        {
            return 0;
        }

        int total = 0;
        foreach (var cannon in cannons)
        {
            foreach (var ball in cannon.listSecondaryWeaponAmmo)
            {
                total += slots.GetBallDamage(ball.slot, ball.level, sources.dataSecondShotTables);
            }
        }

        return total;
    }

    public int GetKnightIDAttackHighestPower() => HighestPowerId(heroesOnly: false);

    public int GetSpecialIDHighestPower() => HighestPowerId(heroesOnly: true);

    /// <summary>The first knight of the table not owned, unlocked at this ship level and with its bullet in stock.</summary>
    public int GetExtraWeaponId()
    {
        var table = sources.dataWeaponTable;
        if (table is null)
        {
            return -1;
        }

        int level = shipLevel;
        foreach (int knightId in table.GetKeys())
        {
            // Only unloaded stock counts: a bullet without an entry, or with quantity 0, rules the
            // knight out and the search goes on in table order.
            if (!HaveWeapon(knightId)
                && table.GetReqLevelBuy(knightId) <= level
                && GetBullet(table.GetAmmoID(knightId)) is { qty: > 0 })
            {
                return knightId;
            }
        }

        return -1;
    }

    /// <summary>Below the item's gold level it costs gems, from it on gold; a sale takes its percent off.</summary>
    private bool CanBuyFrom(KvCSVParserShopItem? table, int id, int? saleRate, out int priceType)
    {
        // With a gold level of 5, ship level 4 pays gems and level 5 pays gold. A missing table
        // gives -1, which puts levels from 0 up on gold.
        bool inGems = shipLevel < (table?.GetReqLevelGoldBuy(id) ?? -1);
        int price = inGems ? table?.GetPriceGem(id) ?? -1 : table?.GetPriceGold(id) ?? -1;
        // A missing or unreadable price (-1) stays unaffordable: a sale must not round it up to a free 0.
        if (saleRate is int rate && price >= 0)
        {
            // The cast drops the fraction: 25 percent off 99 is 74.25, so 74. A rate above 100
            // turns the price negative, which Affords refuses.
            price = (int)((100 - rate) / 100f * price);
        }

        return CanPay(inGems, price, price, out priceType);
    }

    private bool CanPay(bool inGems, long gemPrice, long goldPrice, out int priceType)
    {
        // Set before the funds are compared, so a refused caller still learns which currency is
        // lacking.
        priceType = inGems ? PRICE_GEM : PRICE_GOLD;
        return inGems ? Affords(haveGem, gemPrice) : Affords(haveGold, goldPrice);
    }

    // A missing cell reads -1: a price that is missing or negative is never affordable.
    private static bool Affords(long have, long price) => price >= 0 && have >= price;

    private bool CanPayGoldForNext(bool allowed, long goldPrice, out int priceType)
    {
        if (!allowed)
        {
            priceType = PRICE_NONE;
            return false;
        }

        priceType = PRICE_GOLD;
        return Affords(haveGold, goldPrice);
    }

    private static float PointBase(KvUnitBlock.Type typeOfMob, int wave)
    {
        float factor = typeOfMob switch
        {
            KvUnitBlock.Type.NORMAL => 1f,
            KvUnitBlock.Type.LEADER => 1.8f,
            KvUnitBlock.Type.BOSS => 2.2f,
            KvUnitBlock.Type.GOLD => 4f,
            _ => 0f,
        };
        // The cast comes first so the whole product is computed in single precision and cannot
        // overflow as an integer. Unlisted block types are worth 0.
        return (float)wave * sources.baseKillPoint * factor;
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private int SumQty(Func<Unit, bool> counts)
    {
        int total = 0;
        foreach (var unit in listWeapon.Values)
        {
            if (counts(unit))
            {
                total += unit.qty;
            }
        }

        return total;
    }

    private int SumPower(Func<Unit, bool> counts)
    {
        var ammo = sources.dataAmmoTable;
        int total = 0;
        foreach (var unit in listWeapon.Values)
        {
            if (counts(unit))
            {
                // Power is per bullet, so 12 with 5 loaded adds 60, and a unit with nothing loaded
                // adds nothing.
                total += (ammo?.GetPower(unit.ammo, unit.level) ?? -1) * unit.qty;
            }
        }

        return total;
    }

    /// <summary>
    /// Compares the power of a single bullet, not multiplied by the quantity. On a tie the unit met
    /// first stays, and 0 comes back when no unit has a power above 0.
    /// </summary>
    private int HighestPowerId(bool heroesOnly)
    {
        var ammo = sources.dataAmmoTable;
        int bestPower = 0, bestId = 0;
        foreach (var unit in listWeapon.Values)
        {
            if (heroesOnly && !unit.special)
            {
                continue;
            }

            int power = ammo?.GetPower(unit.ammo, unit.level) ?? -1;
            if (power > bestPower)
            {
                bestPower = power;
                bestId = unit.tableID;
            }
        }

        return bestId;
    }

    private static int BasePower(int level) => sources.dataPlayerShipTable?.GetWeaponPower(level) ?? -1;

    private static int BaseCount(int level) => sources.dataPlayerShipTable?.GetWeaponCount(level) ?? -1;

    private static int PowerLimit(int level) => sources.dataPlayerShipTable?.GetMaxWeaponPowerLevel(level) ?? -1;

    private static int CountLimit(int level) => sources.dataPlayerShipTable?.GetMaxWeaponCountLevel(level) ?? -1;

    private static int MaxBulletCount(int level) => sources.dataPlayerShipTable?.GetMaxBulletCount(level) ?? -1;

    /// <summary>
    /// Indexed by the upgrade's own level, whereas BasePower and PowerLimit are indexed by ship
    /// level.
    /// </summary>
    private static int AddedPower(int level) => sources.dataWeaponPowerTable?.GetPower(level) ?? -1;

    private static int AddedCount(int level) => sources.dataWeaponCountTable?.GetCount(level) ?? -1;
}
