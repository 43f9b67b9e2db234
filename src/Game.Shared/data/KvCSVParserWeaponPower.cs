namespace Game;

/// <summary>"Data/main_weapon_power_upgrade": the main weapon's power line, keyed by power level from 0.</summary>
public class KvCSVParserWeaponPower : JxCSVLoader
{
    public void Load() => Load("Data/main_weapon_power_upgrade", 0, false);

    /// <summary>Template name of the ship's own knight at this level.</summary>
    public string? GetPrefab(int inID) => GetDataStr(inID, "weapon_model_prefab");

    public int GetUpgradeGold(int inID) => this.GuardedInt(inID, "upgrade_money");

    /// <summary>Power added at this level.</summary>
    public int GetPower(int inID) => this.GuardedInt(inID, "add_weapon_power");
}
