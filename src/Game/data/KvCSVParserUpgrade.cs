using System.Globalization;
using Engine;

namespace Game;

/// <summary>"Data/upgrade": the heroes' upgrade percents and costs, keyed by upgrade id, one column per level.</summary>
public class KvCSVParserUpgrade : JxCSVLoader
{
    private readonly HashSet<(int id, string column)> reportedMissing = [];

    public void Load() => Load("Data/upgrade", 0, false);

    /// <summary>Power bonus in percent at a level ("p_" and the level in two digits); 0 at level 0 or below.</summary>
    public int GetUpgradePower(int inID, int level) =>
        level <= 0 ? 0 : Percent(inID, "p_" + Reachable(inID, level).ToString("D2", CultureInfo.InvariantCulture));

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
        level <= 0 ? 0 : Percent(inID, prefix + Reachable(inID, level).ToString(CultureInfo.InvariantCulture));

    // A lending friend's level is the friend's own (it runs far past a hero's last upgrade): past "max_upgrade" the last level's bonus holds.
    private int Reachable(int inID, int level) =>
        int.TryParse(GetDataStr(inID, "max_upgrade"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) && max > 0
            ? Math.Min(level, max)
            : level;

    private int Percent(int inID, string column)
    {
        var value = this.GuardedInt(inID, column);
        if (value != -1 || GetDataStr(inID, column) is not null)
        {
            return value;
        }

        // a missing percent would otherwise read -1 and lower the value by a hundredth of itself
        if (reportedMissing.Add((inID, column)))
        {
            Debug.LogError($"KvCSVParserUpgrade: Data/upgrade row {inID} has no column {column}; the bonus reads 0");
        }

        return 0;
    }
}
