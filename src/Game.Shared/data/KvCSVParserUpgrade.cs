using System.Globalization;

namespace Game;

/// <summary>"Data/upgrade": the heroes' upgrade percents and costs, keyed by upgrade id, one column per level.</summary>
public class KvCSVParserUpgrade : JxCSVLoader
{
    public void Load() => Load("Data/upgrade", 0, false);

    /// <summary>Power bonus in percent at a level ("p_" and the level in two digits); 0 at level 0 or below.</summary>
    public int GetUpgradePower(int inID, int level) =>
        Reachable(inID, level) is var reached and > 0 ? Percent(inID, "p_" + reached.ToString("D2", CultureInfo.InvariantCulture)) : 0;

    /// <summary>Bonus of the first skill's value 1 in percent at a level.</summary>
    public int GetUpgradeSkillValue_P1(int inID, int level) => SkillPercent(inID, "s1_p1_l", level);

    /// <summary>Bonus of the first skill's value 2 in percent at a level.</summary>
    public int GetUpgradeSkillValue_P2(int inID, int level) => SkillPercent(inID, "s1_p2_l", level);

    /// <summary>Bonus of the second skill's value 1 in percent at a level.</summary>
    public int GetUpgradeSkillValue_P1_2(int inID, int level) => SkillPercent(inID, "s2_p1_l", level);

    /// <summary>Bonus of the second skill's value 2 in percent at a level.</summary>
    public int GetUpgradeSkillValue_P2_2(int inID, int level) => SkillPercent(inID, "s2_p2_l", level);

    /// <summary>Cost of the upgrade to a level ("cost_" and the level in two digits; level 0 reads cost_00).</summary>
    public int GetUpgradeCost(int inID, int level) =>
        this.GuardedInt(inID, "cost_" + level.ToString("D2", CultureInfo.InvariantCulture));

    private int SkillPercent(int inID, string prefix, int level) =>
        Reachable(inID, level) is var reached and > 0 ? Percent(inID, prefix + reached.ToString(CultureInfo.InvariantCulture)) : 0;

    // A lending friend's level is the friend's own (it runs far past a hero's last upgrade): past "max_upgrade" the
    // last level's bonus holds, and a row whose "max_upgrade" is 0 (a knight's row 0) never rises.
    private int Reachable(int inID, int level) =>
        level > 0 && int.TryParse(GetDataStr(inID, "max_upgrade"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) && max >= 0
            ? Math.Min(level, max)
            : level;

    // A missing or unreadable percent, which the loader reports, would otherwise read -1 and lower the value by a hundredth of itself.
    private int Percent(int inID, string column) => this.GuardedInt(inID, column) is var value and not -1 ? value : 0;
}
