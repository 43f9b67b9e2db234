namespace Game;

/// <summary>"Data/main_weapon_count_upgrade": the main weapon's count line, keyed by count level from 0.</summary>
public class KvCSVParserWeaponCount : JxCSVLoader
{
    public void Load() => Load("Data/main_weapon_count_upgrade", 0, false);

    public int GetUpgradeGold(int inID) => this.GuardedInt(inID, "upgrade_money");

    /// <summary>Weapons added at this level.</summary>
    public int GetCount(int inID) => this.GuardedInt(inID, "add_weapon_count");
}
