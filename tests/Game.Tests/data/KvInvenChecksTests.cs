/*
 * Checks the questions KvInven answers without changing anything: whether something can be paid
 * for, what a kill or box scores, and how strong the player's goods are. InvenKit supplies the
 * inventory and its fixture tables, and the tests set levels and balances on it directly. Tables
 * and callbacks are reached through KvInven.sources, which some tests replace to get a special
 * price, wave or broken row. The affordability checks also give a price type: 30 stands for gold,
 * 40 for gems and 0 for an upgrade that is not on offer.
 */
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvInvenChecksTests : IDisposable
{
    private readonly InvenKit kit = new();

    private KvInven Inven => kit.Inven;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The price type depends on the ship level alone and is filled in on a refusal too, so a
    /// caller can tell which currency is short.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0, true, 40)]  // below "req_level2": 5 gems
    [InlineData(4, 4, 999, false, 40)]
    [InlineData(5, 0, 50, true, 30)] // from it on: 50 gold
    [InlineData(5, 999, 49, false, 30)]
    public void A_bullet_costs_gems_below_its_gold_level(int shipLevel, long gems, long gold, bool affordable, int priceType)
    {
        Inven.shipLevel = shipLevel;
        Inven.haveGem = gems;
        Inven.haveGold = gold;
        Assert.Equal(affordable, Inven.CanBuyBullet(12, out int type));
        Assert.Equal(priceType, type);
        // Weapon 7 asks 20 gems below level 5 and 200 gold from there on, so all four rows expect
        // a refusal here.
        Assert.Equal(shipLevel < 5 ? gems >= 20 : gold >= 200, Inven.CanBuyWeapon(7, out type));
        Assert.Equal(priceType, type);
    }

    /// <summary>
    /// Hero 102 costs 999, and 999 less 20 percent is 799.2. The fraction is dropped, so 799 gold
    /// is enough and 798 is not. A null rate means there is no sale.
    /// </summary>
    [Theory]
    [InlineData(101, null, 1000L, true)]
    [InlineData(101, 20, 800L, true)]   // 1000 less 20 percent
    [InlineData(101, 20, 799L, false)]
    [InlineData(102, 20, 799L, true)]   // 799.2 cut toward zero
    [InlineData(102, 20, 798L, false)]
    public void The_hero_sale_takes_its_percent_off(int hero, int? sale, long gold, bool affordable)
    {
        KvInven.sources.heroSaleRate = () => sale;
        Inven.shipLevel = 5;
        Inven.haveGold = gold;
        Assert.Equal(affordable, Inven.CanBuySpecial(hero, out int type));
        Assert.Equal(30, type);
    }

    /// <summary>
    /// Going from level 1 to 2 costs 50 parts with 1000 gold, or 100 gems alone. The rows miss each
    /// amount by one to pin the limits. At level 3 no balance helps, because the table has no row
    /// for level 4.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1000L, 0L, true, false)]
    [InlineData(1, 49, 1000L, 100L, false, true)]  // the gem route needs no parts
    [InlineData(1, 50, 999L, 99L, false, false)]
    [InlineData(3, 999, 99999L, 99999L, false, false)] // no level 4: neither route
    public void The_ship_upgrade_needs_a_next_level(int level, int parts, long gold, long gems, bool withGold, bool withGem)
    {
        Inven.shipLevel = level;
        Inven.haveParts = parts;
        Inven.haveGold = gold;
        Inven.haveGem = gems;
        Assert.Equal(withGold, Inven.CanUpgradePlayerShipWithGold());
        Assert.Equal(withGem, Inven.CanUpgradePlayerShipWithGem());
    }

    /// <summary>
    /// The two refusals differ in their price type: at the ship's limit it is 0, while too little
    /// gold still reports 30. The step from level 2 costs 300.
    /// </summary>
    [Theory]
    [InlineData(3, 99999L, false, 0)] // at the ship's limit of 3
    [InlineData(2, 299L, false, 30)]
    [InlineData(2, 300L, true, 30)]
    public void The_weapon_power_upgrade_stops_at_the_ships_limit(int powerLevel, long gold, bool allowed, int priceType)
    {
        Inven.weaponPowerLevel = powerLevel;
        Inven.haveGold = gold;
        Assert.Equal(allowed, Inven.CanUpgradeWeaponPower(out int type));
        Assert.Equal(priceType, type);
    }

    /// <summary>
    /// Two separate limits stop this upgrade, the ship's own maximum and the end of the price
    /// table, and both report price type 0 however much gold there is.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 99999L, false, 0)] // count limit 2 at ship level 1
    [InlineData(2, 2, 300L, true, 30)]
    [InlineData(3, 4, 99999L, false, 0)] // the count table ends at level 4
    public void The_weapon_count_upgrade_needs_a_row_and_room_under_the_limit(int shipLevel, int countLevel, long gold, bool allowed, int priceType)
    {
        Inven.shipLevel = shipLevel;
        Inven.weaponCountLevel = countLevel;
        Inven.haveGold = gold;
        Assert.Equal(allowed, Inven.CanUpgradeWeaponCount(out int type));
        Assert.Equal(priceType, type);
    }

    /// <summary>
    /// The currency with the larger number in the next level's row is charged: 500 gold against 0
    /// gems means gold, 0 gold against 30 gems means gems.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 500L, 0L, true, 30)]  // next row asks 500 gold, 0 gems: gold
    [InlineData(1, 1, 0L, 30L, true, 40)]   // 0 gold, 30 gems: gems
    [InlineData(2, 1, 0L, 29L, false, 40)]
    [InlineData(0, 2, 0L, 0L, false, 0)]    // ship level 1 allows skill level 2 at most
    [InlineData(3, 0, 99L, 99L, false, 0)]  // no fourth skill
    public void A_skill_upgrade_is_paid_in_gems_only_when_gold_is_the_lower_price(int skill, int level, long gold, long gems, bool allowed, int priceType)
    {
        // All three skills get the same level, so the index passed in decides which table is read.
        Inven.skillLevel1 = Inven.skillLevel2 = Inven.skillLevel3 = level;
        Inven.haveGold = gold;
        Inven.haveGem = gems;
        Assert.Equal(allowed, Inven.CanUpgradeSkill(skill, out int type));
        Assert.Equal(priceType, type);
    }

    /// <summary>
    /// With all balances at 0, a price that reads as negative would pass a plain comparison of
    /// balance and price. These fixtures make sure it is refused instead.
    /// </summary>
    [Theory]
    [InlineData("an empty hero table")]
    [InlineData("a negative hero price")]
    [InlineData("a bullet row without prices")]
    [InlineData("a ship level without its gold and parts")]
    [InlineData("a skill level without prices")]
    public void A_price_that_is_missing_or_negative_is_never_affordable(string fixture)
    {
        var s = KvInven.sources;
        Inven.shipLevel = 1;
        // Each arm returns a function and runs nothing yet. Its table swap and level changes
        // happen when check is called, after the balances have been set to 0.
        Func<bool> check = fixture switch
        {
            "an empty hero table" => () => { s.dataSpecialTable = new KvCSVParserSpecial(); return Inven.CanBuySpecial(101, out _); }
            ,
            "a negative hero price" => () => { s.dataSpecialTable = Table<KvCSVParserSpecial>("id,req_level2,Price_Gold,Price_Gem", "101,1,-5,-5"); return Inven.CanBuySpecial(101, out _); }
            ,
            "a bullet row without prices" => () => { s.dataBulletTable = Table<KvCSVParserBullet>("id,req_level2", "12,1"); return Inven.CanBuyBullet(12, out _); }
            ,
            "a ship level without its gold and parts" => () => { s.dataPlayerShipTable = Table<KvCSVParserPlayerShip>("id,req_upgrade_gem", "1,0", "2,5"); return Inven.CanUpgradePlayerShipWithGold(); }
            ,
            _ => () => { s.dataWeaponSkillTables[0] = Table<KvCSVParserSkill>("id,skill_power", "4,1"); Inven.skillLevel1 = 3; Inven.shipLevel = 3; return Inven.CanUpgradeSkill(0, out _); }
            ,
        };
        Inven.haveGold = 0;
        Inven.haveGem = 0;
        Inven.haveParts = 0;
        Assert.False(check());
    }

    /// <summary>
    /// Builds a table of the wanted parser type from a header line and rows, without going through
    /// the text source.
    /// </summary>
    private static T Table<T>(params string[] lines)
        where T : JxCSVLoader, new()
    {
        var table = new T();
        table.LoadFromText("Data/fixture", string.Join("\n", lines), 0, false);
        return table;
    }

    /// <summary>
    /// The tie case of the rule above: gems are charged when their number is higher, so 0 against 0
    /// stays with gold.
    /// </summary>
    [Fact]
    public void Both_prices_zero_are_paid_in_gold()
    {
        Inven.shipLevel = 3;
        Inven.skillLevel1 = 2;
        Assert.True(Inven.CanUpgradeSkill(0, out int type));
        Assert.Equal(30, type);
    }

    /// <summary>
    /// A normal kill gives 10 * wave 3 = 30. Leaders give 1.8 times that, bosses 2.2 times and gold
    /// blocks 4 times. A box gives 1.2 times the kill points, rounded: 54 * 1.2 = 64.8 becomes 65.
    /// Bombs and jails score nothing.
    /// </summary>
    [Theory]
    [InlineData(KvUnitBlock.Type.NORMAL, 30, 36)]
    [InlineData(KvUnitBlock.Type.LEADER, 54, 65)]
    [InlineData(KvUnitBlock.Type.BOSS, 66, 79)]
    [InlineData(KvUnitBlock.Type.GOLD, 120, 144)]
    [InlineData(KvUnitBlock.Type.BOMB, 0, 0)]
    [InlineData(KvUnitBlock.Type.JAIL, 0, 0)]
    public void Kill_and_box_points_in_wave_three(KvUnitBlock.Type kind, int kill, int box)
    {
        Assert.Equal(kill, Inven.GetKillPoint(17, kind, 17, 3));
        Assert.Equal(box, Inven.GetGoldBoxPoint(kind, 3));
    }

    /// <summary>
    /// The block's wave is divided by 3 without remainder and is at least 1: wave 2 counts as 1, 7
    /// as 2 and 9 as 3, each times 10.
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(7, 20)]
    [InlineData(9, 30)]
    public void Challenge_mode_scores_by_a_third_of_the_blocks_wave(int waveOfStage, int kill)
    {
        KvGameMaster.gameMode = GameMode.CHALLENGE;
        // The callback knows stage 500 alone, so the score shows that the first argument is looked
        // up and the wave 99 passed in is ignored.
        KvInven.sources.waveFromStage = stage => stage == 500 ? waveOfStage : -1;
        Assert.Equal(kill, Inven.GetKillPoint(500, KvUnitBlock.Type.NORMAL, 1, 99));
        Assert.Equal(36, Inven.GetGoldBoxPoint(KvUnitBlock.Type.NORMAL, 3)); // boxes keep the wave given
    }

    [Theory]
    [InlineData(KvUnitBlock.Type.NORMAL, 15, 18)]
    [InlineData(KvUnitBlock.Type.LEADER, 27, 32)] // 32.4 rounded
    [InlineData(KvUnitBlock.Type.GOLD, 60, 72)]
    public void Points_follow_the_tuning_values_base(KvUnitBlock.Type kind, int kill, int box)
    {
        // Creating the component is enough for the inventory to find it; the base is read when
        // points are asked for, so 5 applies at once.
        new Engine.GameObject("config").AddComponent<KvConfig>().baseKillPoint = 5;
        Assert.Equal(kill, Inven.GetKillPoint(17, kind, 17, 3));
        Assert.Equal(box, Inven.GetGoldBoxPoint(kind, 3));
    }

    [Fact]
    public void Spell_costs_and_powers_follow_the_skill_levels()
    {
        // Each skill gets a different level, so reading the wrong skill's level or table would
        // show.
        Inven.skillLevel1 = 1;
        Inven.skillLevel2 = 2;
        Inven.skillLevel3 = 3;
        Assert.Equal((6, 7, 80), (Inven.GetSpellCostThunder(), Inven.GetSpellCostSpearTrap(), Inven.GetSpellCostHeal()));
        Assert.Equal((20, 30, 40), (Inven.GetSpellPowerThunder(), Inven.GetSpellPowerSpearTrap(), Inven.GetSpellPowerHeal()));
        Assert.Equal(60, Inven.GetWatchAdReward(2));
        // Skills are numbered 0 to 2, and an index past them gives -1.
        Assert.Equal(-1, Inven.skillLevel(3));
    }

    /// <summary>
    /// The queries differ in what they leave out. The normal count includes excluded knights, the
    /// overall count does not, and both skip knight 3 because wave 6 is outside its window. Hero
    /// power takes in excluded heroes: 120 + 100 = 220, while the overall power is 20 + 120 = 140.
    /// </summary>
    [Fact]
    public void Counts_and_powers_follow_exclusion_and_the_wave_window()
    {
        Inven.waveCurrent = 6;
        kit.Knight(3, 4);                // window 3 to 5: not in wave 6
        kit.Knight(7, 2);
        kit.Knight(8, 5, exclude: true);
        Inven.AddSpecial(101, 1).level = 2; // power 120
        Inven.AddSpecial(102, 1).exclude = true;
        Inven.AddBullet(12, 10);

        Assert.Equal(7, Inven.GetNormalCount());  // 2 + the excluded 5
        Assert.Equal(3, Inven.GetAllCount());     // knight 7 and hero 101
        Assert.Equal(1, Inven.GetSpecialCount());
        Assert.Equal(20, Inven.GetNormalPower());
        Assert.Equal(140, Inven.GetAllPower());
        Assert.Equal(220, Inven.GetSpecialPower()); // heroes, excluded or not
        // Loaded bullets count whatever the wave: 4 in knight 3 and 2 in knight 7 make 6, and the
        // 10 in stock bring the total to 16.
        Assert.Equal(16, Inven.GetTotalAmmoQty(12));
        Assert.Equal(6, Inven.GetEquipedAmmoQty(12));
        Assert.Equal(10, Inven.GetUnusedAmmoQty(12));
        Assert.Equal(101, Inven.GetKnightIDAttackHighestPower());
    }

    [Fact]
    public void Equal_highest_powers_keep_the_lower_id()
    {
        // The heroes are added out of order, so the result cannot come from which one was added
        // first.
        Inven.AddSpecial(102, 1);
        Inven.AddSpecial(101, 1);
        Inven.AddSpecial(103, 1);
        Assert.Equal(101, Inven.GetSpecialIDHighestPower());
    }

    [Fact]
    public void Main_weapon_values_use_the_levels_and_the_ships_limits()
    {
        Inven.shipLevel = 2;
        Inven.weaponPowerLevel = 1;
        Inven.weaponCountLevel = 2;
        Inven.haveBullet = 3;

        // The first factor is the ship's 12 plus the power level, or plus the ship's limit for the
        // maximum; the second does the same with the count level. So 13 * 5 = 65 now and 17 * 7 =
        // 119 at most.
        Assert.Equal((12 + 1) * (3 + 2), Inven.GetWeaponPower());
        Assert.Equal((12 + 5) * (3 + 4), Inven.GetWeaponMaxPower());
        Assert.Equal(3 * 13, Inven.GetBulletPower());
        Assert.Equal(6 * 17, Inven.GetBulletMaxPower());
        Assert.Equal(3 + 3 + 2, Inven.GetBulletCount());
        Assert.Equal(5 + 2 + 2, Inven.GetBulletMaxCount(1));
    }

    /// <summary>
    /// Each ball is priced by its own level in the table of its slot, so slot 1 gives 10 + 20 and
    /// slot 2 adds 30.
    /// </summary>
    [Fact]
    public void Cannon_power_sums_every_ball_from_its_slots_table()
    {
        Inven.AddDefaultCannon(1);           // laser, ball level 0: 10
        Inven.AddCannonball(1)!.level = 1;   // 20
        Inven.AddDefaultCannon(2);           // splash bomb: 30
        Assert.Equal(60, Inven.GetCannonAttackPower());
    }

    [Fact]
    public void The_extra_weapon_is_the_first_unlocked_unowned_knight_with_bullets_in_stock()
    {
        Inven.shipLevel = 2;
        Inven.AddWeapon(3, 0);
        // No bullets are in stock yet, so no knight qualifies and the answer is -1.
        Assert.Equal(-1, Inven.GetExtraWeaponId());
        Inven.AddBullet(13, 1);
        // A stock entry with quantity 0 must count as no stock.
        Inven.AddBullet(12, 0);
        Assert.Equal(8, Inven.GetExtraWeaponId()); // 7 fires bullet 12, whose stock is 0
        Inven.AddBullet(12, 1);
        Assert.Equal(7, Inven.GetExtraWeaponId());
    }
}
