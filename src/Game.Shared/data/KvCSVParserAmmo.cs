using System.Globalization;

namespace Game;

/// <summary>"Data/special" read for combat: power, skills and model of every hero and of every bullet a knight fires.</summary>
public class KvCSVParserAmmo : JxCSVLoader
{
    /// <summary>The upgrade table the level-dependent values read (the table hub sets it); without one no level adds anything.</summary>
    public KvCSVParserUpgrade? upgradeTable { get; set; }

    public void Load() => Load("Data/special", 0, false);

    public string? GetIcon(int inID) => GetDataStr(inID, "icon");

    /// <summary>Row of "Data/upgrade" that holds the unit's upgrade percents.</summary>
    public int GetUpgradeID(int inID) => GetDataInt(inID, "Upgrade");

    /// <summary>Attack power at upgrade level 0.</summary>
    public int GetPower(int inID) => GetDataInt(inID, "Power");

    /// <summary>Kind of the first skill (guarded).</summary>
    public int GetSkillType(int inID) => GetSkillValue(inID, "skill_type");

    /// <summary>Kind of the second skill (guarded).</summary>
    public int GetSkillType_2(int inID) => GetSkillValue(inID, "skill_type_2");

    /// <summary>Colour id of the knight (guarded).</summary>
    public int GetColorID(int inID) => this.GuardedInt(inID, "Color");

    /// <summary>Template name of the knight.</summary>
    public string? GetPrefab(int inID) => GetDataStr(inID, "Prefabs");

    /// <summary>Power at an upgrade level: P + round(P x percent x 0.01).</summary>
    public int GetPower(int inID, int level) =>
        KvCSVGuard.AddPercent(GetPower(inID), Upgrades(u => u.GetUpgradePower(GetUpgradeID(inID), level)));

    /// <summary>Power gained by the upgrade level.</summary>
    public int GetDeltaPower(int inID, int level) => GetPower(inID, level) - GetPower(inID, 0);

    // the first skill's values carry 0.001 before rounding, so their halves go up; the second skill's go to even
    private const float FirstSkillBias = 0.001f;

    public int GetSkillValue1(int inID, int level) =>
        KvCSVGuard.AddPercent(GetSkillValue(inID, "skill_value1"),
            Upgrades(u => u.GetUpgradeSkillValue_P1(GetUpgradeID(inID), level)), FirstSkillBias);

    public int GetSkillValue2(int inID, int level) =>
        KvCSVGuard.AddPercent(GetSkillValue(inID, "skill_value2"),
            Upgrades(u => u.GetUpgradeSkillValue_P2(GetUpgradeID(inID), level)), FirstSkillBias);

    public int GetSkillValue1_2(int inID, int level) =>
        KvCSVGuard.AddPercent(GetSkillValue(inID, "skill_value1_2"),
            Upgrades(u => u.GetUpgradeSkillValue_P1_2(GetUpgradeID(inID), level)));

    public int GetSkillValue2_2(int inID, int level) =>
        KvCSVGuard.AddPercent(GetSkillValue(inID, "skill_value2_2"),
            Upgrades(u => u.GetUpgradeSkillValue_P2_2(GetUpgradeID(inID), level)));

    public string GetStringWithSkillValue1(int inID, int level) => WithGain(GetSkillValue1, inID, level);

    public string GetStringWithSkillValue2(int inID, int level) => WithGain(GetSkillValue2, inID, level);

    public string GetStringWithSkillValue1_2(int inID, int level) => WithGain(GetSkillValue1_2, inID, level);

    public string GetStringWithSkillValue2_2(int inID, int level) => WithGain(GetSkillValue2_2, inID, level);

    private int GetSkillValue(int inID, string column) => this.GuardedInt(inID, column);

    private int Upgrades(Func<KvCSVParserUpgrade, int> read) => upgradeTable is null ? 0 : read(upgradeTable);

    private static string WithGain(Func<int, int, int> value, int inID, int level)
    {
        var baseValue = value(inID, 0);
        var gain = value(inID, level) - baseValue;
        var b = baseValue.ToString(CultureInfo.InvariantCulture);
        return gain <= 0 ? b : b + "(+" + gain.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
