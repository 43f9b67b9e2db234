namespace Game;

/// <summary>"Data/player_ship": the launcher's upgrade line, keyed by ship level; the last row is the highest level.</summary>
public class KvCSVParserPlayerShip : JxCSVLoader
{
    public void Load() => Load("Data/player_ship", 0, false);

    /// <summary>Template name of the launcher at this level.</summary>
    public string? GetPrefab(int inID) => GetDataStr(inID, "model_prefab");

    public int GetNameId(int inID) => this.GuardedInt(inID, "name_string");

    public string? GetLargeIcon(int inID) => GetDataStr(inID, "large_icon");

    public string? GetSmallIcon(int inID) => GetDataStr(inID, "small_icon");

    /// <summary>Parts needed to reach this level.</summary>
    public int GetRequreParts(int inID) => this.GuardedInt(inID, "req_upgrade_value");

    public int GetUpgradeGold(int inID) => this.GuardedInt(inID, "req_upgrade_gold");

    public int GetUpgradeGem(int inID) => this.GuardedInt(inID, "req_upgrade_gem");

    /// <summary>Rampart hit points at this level.</summary>
    public int GetHP(int inID) => this.GuardedInt(inID, "hp");

    public int GetLife(int inID) => this.GuardedInt(inID, "life");

    public int GetWeaponPower(int inID) => this.GuardedInt(inID, "base_main_weapon_atk_power");

    public int GetWeaponCount(int inID) => this.GuardedInt(inID, "base_main_weapon_count");

    /// <summary>Highest power upgrade level allowed at this ship level.</summary>
    public int GetMaxWeaponPowerLevel(int inID) => this.GuardedInt(inID, "add_main_weapon_atk_upgrade_lv_limit");

    /// <summary>Highest count upgrade level allowed at this ship level.</summary>
    public int GetMaxWeaponCountLevel(int inID) => this.GuardedInt(inID, "add_main_weapon_count_upgrade_lv_limit");

    public int GetMaxSkillLevel(int inID) => this.GuardedInt(inID, "skill_max_lv_limit");

    public int GetMaxBulletCount(int inID) => this.GuardedInt(inID, "max_bullet_count");
}
