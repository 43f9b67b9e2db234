namespace Game;

/// <summary>One spell skill's line (0 thunder, 1 spear trap, 2 heal), keyed by skill level from 0.</summary>
public class KvCSVParserSkill : JxCSVLoader
{
    [StaticCache("fixed table paths")]
    private static readonly string[] Files = ["Data/skill_1_upgrade", "Data/skill_2_upgrade", "Data/skill_3_upgrade"];

    /// <summary>Loads the table of skill <paramref name="id"/>; any other id loads nothing.</summary>
    public void Load(int id)
    {
        if (id >= 0 && id < Files.Length)
        {
            Load(Files[id], 0, false);
        }
    }

    public int GetUpgradeGold(int inID) => this.GuardedInt(inID, "upgrade_money");

    public int GetUpgradeGem(int inID) => this.GuardedInt(inID, "upgrade_gem");

    /// <summary>Gem cost of casting the skill.</summary>
    public int GetUseGem(int inID) => this.GuardedInt(inID, "use_gem");

    /// <summary>Gold cost of casting the skill.</summary>
    public int GetUseGold(int inID) => this.GuardedInt(inID, "use_gold");

    public int GetPower(int inID) => this.GuardedInt(inID, "skill_power");
}
