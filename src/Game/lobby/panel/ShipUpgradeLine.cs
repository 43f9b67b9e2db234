using RwSocket;

namespace Game;

/// <summary>
/// The tables behind one of the launcher's five upgrade lines: its level in the inventory, the value and
/// price of a level, the last level, the cap that the ship level sets and the skills' casting cost.
/// NONE reads 0 everywhere.
/// </summary>
public static class ShipUpgradeLine
{
    public static int GetLevel(ShipUpgradeType line, KvInven inven)
    {
        ArgumentNullException.ThrowIfNull(inven);
        return line switch
        {
            ShipUpgradeType.MAIN_WEAPON_POWER => inven.weaponPowerLevel,
            ShipUpgradeType.MAIN_WEAPON_COUNT => inven.weaponCountLevel,
            ShipUpgradeType.SKILL_FULL_ATTACK1 => inven.skillLevel1,
            ShipUpgradeType.SKILL_LINE_ATTACK2 => inven.skillLevel2,
            ShipUpgradeType.SKILL_RECOVER_HP3 => inven.skillLevel3,
            _ => 0,
        };
    }

    /// <summary>The line's value at a level; the weapon lines add the ship's own base value at its current level.</summary>
    public static int GetPower(ShipUpgradeType line, int level, int shipLevel)
    {
        var sources = KvInven.sources;
        var ship = sources.dataPlayerShipTable;
        return line switch
        {
            ShipUpgradeType.MAIN_WEAPON_POWER => (sources.dataWeaponPowerTable?.GetPower(level) ?? 0) + (ship?.GetWeaponPower(shipLevel) ?? 0),
            ShipUpgradeType.MAIN_WEAPON_COUNT => (sources.dataWeaponCountTable?.GetCount(level) ?? 0) + (ship?.GetWeaponCount(shipLevel) ?? 0),
            _ when Skill(line) is { } skill => skill.GetPower(level),
            _ => 0,
        };
    }

    /// <summary>The price of this level in the currency the request charges (<see cref="GetPriceType"/>).</summary>
    public static int GetPrice(ShipUpgradeType line, int level) => line switch
    {
        ShipUpgradeType.MAIN_WEAPON_POWER => KvInven.sources.dataWeaponPowerTable?.GetUpgradeGold(level) ?? 0,
        ShipUpgradeType.MAIN_WEAPON_COUNT => KvInven.sources.dataWeaponCountTable?.GetUpgradeGold(level) ?? 0,
        _ when Skill(line) is { } skill => SkillChargesGem(skill, level) ? skill.GetUpgradeGem(level) : skill.GetUpgradeGold(level),
        _ => 0,
    };

    /// <summary>The currency that buys this level: gems for a skill level whose gold price is below its gem price, else gold.</summary>
    public static ItemType GetPriceType(ShipUpgradeType line, int level) =>
        Skill(line) is { } skill && SkillChargesGem(skill, level) ? ItemType.GEM : ItemType.GOLD;

    /// <summary>The skill request's rule: the affordability test's currency is the one charged.</summary>
    public static bool SkillChargesGem(KvCSVParserSkill skill, int level)
    {
        ArgumentNullException.ThrowIfNull(skill);
        return skill.GetUpgradeGold(level) < skill.GetUpgradeGem(level);
    }

    public static int GetUseGem(ShipUpgradeType line, int level) => Skill(line)?.GetUseGem(level) ?? 0;

    public static int GetUseGold(ShipUpgradeType line, int level) => Skill(line)?.GetUseGold(level) ?? 0;

    /// <summary>What casting the skill costs at a level, in whichever currency it is paid; 0 for the weapon lines.</summary>
    public static int GetUseCost(ShipUpgradeType line, int level) => Math.Max(GetUseGem(line, level), GetUseGold(line, level));

    /// <summary>The last row key of the line's table.</summary>
    public static int GetLastLevel(ShipUpgradeType line) => line switch
    {
        ShipUpgradeType.MAIN_WEAPON_POWER => KvInven.sources.dataWeaponPowerTable?.GetLast() ?? 0,
        ShipUpgradeType.MAIN_WEAPON_COUNT => KvInven.sources.dataWeaponCountTable?.GetLast() ?? 0,
        _ => Skill(line)?.GetLast() ?? 0,
    };

    /// <summary>The highest level the ship level allows.</summary>
    public static int GetLimitLevel(ShipUpgradeType line, int shipLevel)
    {
        if (KvInven.sources.dataPlayerShipTable is not { } ship)
        {
            return 0;
        }

        return line switch
        {
            ShipUpgradeType.MAIN_WEAPON_POWER => ship.GetMaxWeaponPowerLevel(shipLevel),
            ShipUpgradeType.MAIN_WEAPON_COUNT => ship.GetMaxWeaponCountLevel(shipLevel),
            ShipUpgradeType.SKILL_FULL_ATTACK1 or ShipUpgradeType.SKILL_LINE_ATTACK2 or ShipUpgradeType.SKILL_RECOVER_HP3 => ship.GetMaxSkillLevel(shipLevel),
            _ => 0,
        };
    }

    /// <summary>
    /// The first ship level, from the current one on, whose cap lies above the line's level; the last ship
    /// level when none does. A ship level that is not a key starts the search at the next key above it.
    /// </summary>
    public static int GetRequireShipLevel(ShipUpgradeType line, int level, int shipLevel)
    {
        var keys = KvInven.sources.dataPlayerShipTable?.GetKeys();
        if (keys is null || keys.Count == 0)
        {
            return shipLevel;
        }

        int start = keys.IndexOf(shipLevel);
        if (start < 0)
        {
            start = keys.FindIndex(k => k > shipLevel);
        }

        for (int i = Math.Max(start, 0); start >= 0 && i < keys.Count; i++)
        {
            if (GetLimitLevel(line, keys[i]) > level)
            {
                return keys[i];
            }
        }

        return keys[^1];
    }

    private static KvCSVParserSkill? Skill(ShipUpgradeType line) => line switch
    {
        ShipUpgradeType.SKILL_FULL_ATTACK1 => KvInven.sources.GetSkill(0),
        ShipUpgradeType.SKILL_LINE_ATTACK2 => KvInven.sources.GetSkill(1),
        ShipUpgradeType.SKILL_RECOVER_HP3 => KvInven.sources.GetSkill(2),
        _ => null,
    };
}
