using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The table hub: owns one parser per table, loads them all when its object is created, answers the
/// stage and wave queries and gives the texts of the selected language.
/// </summary>
public partial class KvData : Behaviour
{
    public KvLanguage languageSelected = KvLanguage.English;
    public KvDataConfig dataConfig = new();
    public KvCSVParserStage dataStageTable = new();
    public KvCSVParserStage.Data? dataStageTableRecent;
    public KvCSVParserLevel dataLevelTable = new();
    public KvCSVParserLanguage dataLanguage = new();
    public KvCSVParserBullet dataBulletTable = new();
    public KvCSVParserWeapon dataWeaponTable = new();
    public KvCSVParserSpecial dataSpecialTable = new();
    public KvCSVParserAmmo dataAmmoTable = new();
    public KvCSVParserSynthesis dataSynthesisTable = new();
    public KvCSVParserBoss dataBossTable = new();
    public KvCSVParserPet dataPetTable = new();
    public KvCSVParserUpgrade dataUpgradeTable = new();
    public KvCSVParserDailyMission dataDailyMissionTable = new();
    public KvCSVParserGrade dataGradeTable = new();
    public KvCSVParserCannon dataCannonTable = new();
    public KvCSVParserDamage dataDamageTable = new();
    public KvCSVParserMob dataMobTable = new();
    public KvCSVParserWeaponPower dataWeaponPowerTable = new();
    public KvCSVParserWeaponCount dataWeaponCountTable = new();

    /// <summary>Spell skills: 0 thunder, 1 spear trap, 2 heal.</summary>
    public KvCSVParserSkill[] dataWeaponSkillTables = [new(), new(), new()];

    public KvCSVParserPlayerShip dataPlayerShipTable = new();
    public KvCSVParserSecondWeapon dataSecondWeaponTable = new();

    /// <summary>Cannon-ball tables by weapon type: 0 laser, 1 homing missile, 2 splash bomb.</summary>
    public KvCSVParserSecondShot[] dataSecondShotTables = [new(), new(), new()];

    public static KvData? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The server's display list of heroes and items; replaced as a whole by each answer.</summary>
    public List<KnightDisplayStatusFromWeb> listDisplayKnightStatus = [];

    public KvData()
    {
        // The shop tables read the live display list and the hero powers read the upgrade table.
        dataWeaponTable.displayStatusSource = () => listDisplayKnightStatus;
        dataSpecialTable.displayStatusSource = () => listDisplayKnightStatus;
        dataBulletTable.displayStatusSource = () => listDisplayKnightStatus;
        dataAmmoTable.upgradeTable = dataUpgradeTable;
    }

    protected override void Awake()
    {
        Static = this;
        LoadTables();
        ShareWithInventory();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Reads every table in the fixed order: 26 files in 27 loads ("special" twice).</summary>
    public void LoadTables()
    {
        dataStageTable.Load();
        dataUpgradeTable.Load();
        dataLevelTable.Load();
        dataLanguage.Load();
        dataBulletTable.Load();
        dataWeaponTable.Load();
        dataSpecialTable.Load();
        dataAmmoTable.Load();
        dataSynthesisTable.Load();
        dataBossTable.Load();
        dataPetTable.Load();
        dataDailyMissionTable.Load();
        dataGradeTable.Load();
        dataCannonTable.Load();
        dataDamageTable.Load();
        dataMobTable.Load();
        dataWeaponPowerTable.Load();
        dataWeaponCountTable.Load();
        for (var i = 0; i < dataWeaponSkillTables.Length; i++)
        {
            dataWeaponSkillTables[i].Load(i);
        }

        dataPlayerShipTable.Load();
        dataSecondWeaponTable.Load();
        for (var i = 0; i < dataSecondShotTables.Length; i++)
        {
            dataSecondShotTables[i].Load(i);
        }

        ReportTableProblems();
    }

    // The loader reads a damaged file as far as it can without a word; one line per file says what is wrong.
    private void ReportTableProblems()
    {
        JxCSVLoader[] tables =
        [
            dataStageTable, dataUpgradeTable, dataLevelTable, dataLanguage, dataBulletTable, dataWeaponTable,
            dataSpecialTable, dataAmmoTable, dataSynthesisTable, dataBossTable, dataPetTable, dataDailyMissionTable,
            dataGradeTable, dataCannonTable, dataDamageTable, dataMobTable, dataWeaponPowerTable, dataWeaponCountTable,
            .. dataWeaponSkillTables, dataPlayerShipTable, dataSecondWeaponTable, .. dataSecondShotTables,
        ];
        var told = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in tables)
        {
            foreach (var (file, problem) in table.fileProblems)
            {
                if (told.Add(file))
                {
                    Debug.LogError($"Table {file}: {problem}");
                }
            }
        }
    }

    /// <summary>Starts the stage reader as a nested routine; ends when every stage record is built.</summary>
    public IEnumerator CoroutineReadData(bool immediately)
    {
        yield return dataStageTable.CoroutineRead(immediately);
    }

    public KvDataConfig GetConfig() => dataConfig;

    public KvCSVParserLevel GetLevel() => dataLevelTable;

    public KvCSVParserUpgrade GetUpgrade() => dataUpgradeTable;

    public KvCSVParserDamage GetDamage() => dataDamageTable;

    public KvCSVParserBullet GetBullet() => dataBulletTable;

    public KvCSVParserWeapon GetWeapon() => dataWeaponTable;

    public KvCSVParserSpecial GetSpecial() => dataSpecialTable;

    public KvCSVParserAmmo GetAmmo() => dataAmmoTable;

    public KvCSVParserSynthesis GetSynthesis() => dataSynthesisTable;

    public KvCSVParserMob GetMob() => dataMobTable;

    public KvCSVParserWeaponPower GetWeaponPower() => dataWeaponPowerTable;

    public KvCSVParserWeaponCount GetWeaponCount() => dataWeaponCountTable;

    public KvCSVParserPlayerShip GetPlayerShip() => dataPlayerShipTable;

    public KvCSVParserSecondWeapon GetSecondWeapon() => dataSecondWeaponTable;

    /// <summary>The spell skill table 0..2; nothing above.</summary>
    public KvCSVParserSkill? GetSkill(int type) => type is >= 0 and <= 2 ? dataWeaponSkillTables[type] : null;

    /// <summary>The cannon-ball table of weapon type 0..2; nothing above.</summary>
    public KvCSVParserSecondShot? GetSecondWeaponShot(int type) => type is >= 0 and <= 2 ? dataSecondShotTables[type] : null;

    public string? GetDailyMissionData(int id, string column) => dataDailyMissionTable.GetDataStr(id, column);

    public int GetGradeData(int id, string column) => dataGradeTable.GetDataInt(id, column);

    public int GetCannonData(int id, string column) => dataCannonTable.GetDataInt(id, column);

    /// <summary>The boss record whose "stage" is the argument (the spawner passes the wave), or nothing.</summary>
    public KvCSVParserBoss.Data? GetBossData(int stage) => dataBossTable.GetData(stage);

    public bool IsThereBossStage(int stage) => dataBossTable.GetData(stage) is not null;

    /// <summary>Hands the loaded tables to the inventory, which reads them under the same names.</summary>
    private void ShareWithInventory()
    {
        var s = KvInven.sources;
        s.dataLevelTable = dataLevelTable;
        s.dataBulletTable = dataBulletTable;
        s.dataWeaponTable = dataWeaponTable;
        s.dataSpecialTable = dataSpecialTable;
        s.dataAmmoTable = dataAmmoTable;
        s.dataUpgradeTable = dataUpgradeTable;
        s.dataWeaponPowerTable = dataWeaponPowerTable;
        s.dataWeaponCountTable = dataWeaponCountTable;
        s.dataPlayerShipTable = dataPlayerShipTable;
        s.dataSecondWeaponTable = dataSecondWeaponTable;
        s.dataWeaponSkillTables = [.. dataWeaponSkillTables];
        s.dataSecondShotTables = [.. dataSecondShotTables];
        s.waveFromStage = GetWaveFromStage;
    }
}
