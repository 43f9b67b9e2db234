/*
 * Checks KvData, the hub that loads the data tables and answers questions about texts, stages and
 * waves. The constructor swaps the table source for a dictionary that also records each requested
 * path, so a test has to fill the dictionary before it creates the hub. Hub gives a component with
 * a chosen language, and StageHub also drives the reading coroutine until the stage table is
 * ready. Statics are reset before and after each test because the hub, the game mode and the
 * loader's source live in them.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvDataTests : IDisposable
{
    /// <summary>
    /// Row writes its fields by position, so a column added or moved here needs the same change
    /// there.
    /// </summary>
    private const string StageHeader =
        "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
        "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

    // Korean, English and Japanese columns only: no German column at all.
    private const string Strings = """
        id,Korean,English,Japanese
        1,안녕,Hello,こんにちは
        2,둘,Two,
        3,가/n나,A/nB,
        4,{0}개,{0} pieces,
        5,,,
        6,{0}와 {1},{0} and {1},
        7,{1},{1},
        """;

    private readonly EngineHost host;
    /// <summary>
    /// Maps a table path to its text; a path that is not in it reads as null, which the loader sees
    /// as a missing file.
    /// </summary>
    private readonly Dictionary<string, string> tables = [];
    /// <summary>
    /// Paths in the order they were asked for, repeats included.
    /// </summary>
    private readonly List<string> loads = [];

    public KvDataTests()
    {
        // The reset comes before the host and the text source, since it would otherwise undo what
        // they set up.
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        JxCSVLoader.TextSource = path =>
        {
            loads.Add(path);
            return tables.GetValueOrDefault(path);
        };
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    private KvData Hub(KvLanguage language = KvLanguage.English)
    {
        // Adding the component already loads the tables, so text filed after this line comes too
        // late. The language may still be set afterwards because it is looked up when a text is
        // asked for.
        var hub = new GameObject("01.Global").AddComponent<KvData>();
        hub.languageSelected = language;
        return hub;
    }

    /// <summary>A stage row: stage, wave, least block count, formation, reward.</summary>
    private static string Row(int stage, int wave, int normalMin = 1, int formation = 1, int reward = 1) =>
        $"{stage},2,0,{formation},1001,{normalMin},3,0,3001,0,2001,-1,KNIGHT_JAIL,10,10,5,100,{wave},1,0.5,,{reward},1,MOB_BOMB";

    /// <summary>
    /// Builds a stage table from the rows and returns a hub that has read it. The two steps give
    /// the coroutine its frames, and the assert stops a test from querying stages that are not
    /// there yet.
    /// </summary>
    private KvData StageHub(params string[] rows)
    {
        tables["Data/stage"] = StageHeader + "\n" + string.Join("\n", rows);
        var hub = Hub();
        hub.StartCoroutine(hub.CoroutineReadData(true));
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        Assert.True(hub.dataStageTable.readDone);
        return hub;
    }

    /// <summary>
    /// Fixes the load order as a sequence, so moving a table fails the test. Data/special is asked
    /// for twice in a row, hence 27 loads but 26 different paths.
    /// </summary>
    [Fact]
    public void Creation_loads_every_table_in_its_order_and_hands_them_out()
    {
        var hub = Hub();

        Assert.Same(hub, KvData.Static);
        Assert.Equal(
            [
                "Data/stage", "Data/stage1k", "Data/upgrade", "Data/level", "Data/string", "Data/bullet", "Data/weapon",
                "Data/special", "Data/special", "Data/synthesis", "Data/boss", "Data/pet", "Data/dailymission", "Data/grade",
                "Data/cannon", "Data/damage", "Data/mob_attack", "Data/main_weapon_power_upgrade", "Data/main_weapon_count_upgrade",
                "Data/skill_1_upgrade", "Data/skill_2_upgrade", "Data/skill_3_upgrade", "Data/player_ship", "Data/secondweapon",
                "Data/secondweapon_laser", "Data/secondweapon_horming", "Data/secondweapon_splashbomb",
            ],
            loads);
        Assert.Equal(26, loads.Distinct().Count());

        // The inventory and the shop tables read the hub's own parsers and its live display list.
        Assert.Same(hub.dataSpecialTable, KvInven.sources.dataSpecialTable);
        Assert.Same(hub.dataWeaponSkillTables[2], KvInven.sources.GetSkill(2));
        Assert.Same(hub.dataUpgradeTable, hub.dataAmmoTable.upgradeTable);
        Assert.Same(hub.listDisplayKnightStatus, hub.dataBulletTable.displayStatusSource());
        Assert.Same(hub.dataWeaponSkillTables[0], hub.GetSkill(0));
        // Index 3 is one past the last of the three skills and gives null instead of throwing; the
        // second weapons below behave the same.
        Assert.Null(hub.GetSkill(3));
        Assert.Same(hub.dataSecondShotTables[2], hub.GetSecondWeaponShot(2));
        Assert.Null(hub.GetSecondWeaponShot(3));
        Assert.Same(hub.dataConfig, hub.GetConfig());

        EngineObject.Destroy(hub.gameObject);
        host.Step(1f / 60f);
        Assert.Null(KvData.Static);
    }

    /// <summary>
    /// Null means that the id or the language column does not exist. An existing row whose selected
    /// and English cells are both empty gives an empty string instead, as id 5 shows. The
    /// characters /n come back as stored.
    /// </summary>
    [Theory]
    [InlineData(KvLanguage.English, 1, "Hello")]
    [InlineData(KvLanguage.Korean, 1, "안녕")]
    [InlineData(KvLanguage.Japanese, 1, "こんにちは")]
    [InlineData(KvLanguage.Korean, 3, "가/n나")]
    [InlineData(KvLanguage.English, 99, null)]
    [InlineData(KvLanguage.German, 1, null)]
    [InlineData(KvLanguage.Arabic, 2, null)]
    [InlineData(KvLanguage.English, 5, "")]
    [InlineData(KvLanguage.Korean, 5, "")]
    public void Texts_come_from_the_selected_language_column(KvLanguage language, int id, string? expected)
    {
        tables["Data/string"] = Strings;
        Assert.Equal(expected, Hub(language).GetString(id));
    }

    [Fact]
    public void An_empty_cell_shows_the_English_text_with_one_line_per_id()
    {
        tables["Data/string"] = Strings;
        var hub = Hub(KvLanguage.Japanese);
        using var log = new LogCapture();

        // Id 2 is read twice but warned about once, so two ids give two warnings for three reads.
        Assert.Equal("Two", hub.GetString(2));
        Assert.Equal("Two", hub.GetString(2));
        Assert.Equal("A/nB", hub.GetString(3));

        var warnings = log.Of(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("string 2 has no Japanese text", warnings[0]);
        Assert.Contains("string 3 has no Japanese text", warnings[1]);
    }

    [Fact]
    public void Formatting_fills_the_placeholders_and_survives_a_bad_text()
    {
        tables["Data/string"] = Strings;
        var hub = Hub(KvLanguage.Korean);
        using var log = new LogCapture();

        Assert.Equal("3개", hub.GetString(4, 3));
        Assert.Equal("1.5와 B", hub.GetString(6, new object?[] { 1.5, "B" }));
        // An unknown id stays null through formatting and logs no error.
        Assert.Null(hub.GetString(99, 3));
        Assert.Empty(log.Of(LogLevel.Error));

        // A text asking for a second argument that is not given is shown as stored.
        Assert.Equal("{1}", hub.GetString(7, 3));
        Assert.Single(log.Of(LogLevel.Error));
    }

    /// <summary>
    /// Stage 42 is left out on purpose. The length counts numbers from first to last, 43 - 40 + 1 =
    /// 4, although wave 1 has three rows, while the membership check still says no for 42.
    /// </summary>
    [Fact]
    public void Wave_queries_read_the_first_stage_and_count_stage_numbers()
    {
        // Reward 7 stands on stage 40 alone, so reading a later row of the wave would give 1.
        var hub = StageHub(Row(40, 1, formation: 3, reward: 7), Row(41, 1), Row(43, 1), Row(44, 2, normalMin: 2), Row(45, 2, normalMin: 3));

        Assert.Equal(4, hub.GetWaveLength(1));
        Assert.Equal(40, hub.GetStartStageFromWave(1));
        Assert.Equal(3, hub.GetStartSpawnCount(1));
        Assert.Equal(7, hub.GetWaveReward(1));
        Assert.Equal(2, hub.GetWaveTheme(1));
        Assert.Equal(KvCSVParserStage.Wave_Type.NORMAL, hub.GetWaveType(1));
        Assert.Equal(1, hub.GetBombCountByWave(1));
        Assert.Equal("MOB_BOMB", hub.GetBombPrefabName(1));
        Assert.True(hub.IsThereStageInWave(1, 43));
        Assert.False(hub.IsThereStageInWave(1, 42));
        Assert.Equal(2, hub.GetMaxWave());
        Assert.Equal(2, hub.GetWaveFromStage(45));
    }

    /// <summary>
    /// Wave 9 has no row. Reward and spawn count fall back to 1 and not 0, the start stage to -1,
    /// and the bomb name to null.
    /// </summary>
    [Fact]
    public void A_wave_without_stages_gives_the_defaults()
    {
        var hub = StageHub(Row(1, 1));
        using var log = new LogCapture();

        Assert.Equal(1, hub.GetStartSpawnCount(9));
        Assert.Equal(1, hub.GetWaveReward(9));
        Assert.Equal(0, hub.GetWaveTheme(9));
        Assert.Equal(KvCSVParserStage.Wave_Type.NORMAL, hub.GetWaveType(9));
        Assert.Equal(0, hub.GetBombCountByWave(9));
        Assert.Null(hub.GetBombPrefabName(9));
        Assert.Equal(-1, hub.GetStartStageFromWave(9));
        Assert.Equal(0, hub.GetWaveLength(9));
        Assert.False(hub.IsThereStageInWave(9, 3));
        Assert.Contains("GetStartStageFromWave - no stage data - 9 - 3", log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_missing_stage_falls_back_to_the_last_one_found()
    {
        var hub = StageHub(Row(1, 1), Row(2, 1));

        // The order of these calls matters: the first miss comes before any hit, so there is
        // nothing to fall back on and the result is null. Once stage 2 has been found it is
        // remembered, and the same miss then returns it.
        Assert.Null(hub.GetStageDataFrom(99));
        Assert.Equal(-1, hub.GetWaveFromStage(99));
        Assert.Equal(2, hub.GetStageDataFrom(2)!.level);
        Assert.Equal(2, hub.GetStageDataFrom(99)!.level);
        Assert.Same(hub.dataStageTableRecent, hub.GetStageDataFrom(99));
    }

    /// <summary>
    /// Wave 1 has least counts 2 and 3, so (2 + 3) * 1 * 10 = 50. Wave 0 is answered like wave 1,
    /// and wave 2 gives 2 * 2 * 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 50)]
    [InlineData(2, 2 * 2 * 10)]
    public void Gold_reference_sums_least_counts_times_wave_and_kill_points(int wave, int gold)
    {
        var hub = StageHub(Row(181, 1, normalMin: 2), Row(182, 1, normalMin: 3), Row(183, 2, normalMin: 2));
        Assert.Equal(gold, hub.GetRecentStageMinGold(wave));

        // Challenge mode still reads the normal stages.
        KvGameMaster.gameMode = GameMode.CHALLENGE;
        Assert.Equal(gold, hub.GetRecentStageMinGold(wave));
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "empty")]
    [InlineData(" \r\n", "empty")]
    [InlineData("101,1,5\n102,2,6", "no header (the first line is not a list of column names)")]
    [InlineData("\n101,1,5", "no header (the first line is not a list of column names)")]
    [InlineData("id,Upgrade,Price_Gold\n101,1,5\n102,1", "a row cut short (line 2 has 2 of 3 fields)")]
    [InlineData("id,Upgrade,Power\n", "a header but no rows")]
    [InlineData("id,Upgrade,Power\nx,1,5\n\u00ff\u0001,2,6", "2 rows but none whose key is a number (line 1: \"x\")")]
    public void A_damaged_table_file_is_named_once_with_what_is_wrong(string? text, string problem)
    {
        if (text is not null)
        {
            tables["Data/special"] = text;
        }

        var lines = new List<string>();
        // The sink has to be in place before the hub is created, because the tables are loaded and
        // judged at that moment.
        using var sink = Debug.AddSink((level, line) => { if (level == LogLevel.Error) lines.Add(line); });
        var hub = Hub();

        // Data/special is loaded twice, yet one message is expected: a problem is reported once
        // per file and not once per load.
        Assert.Equal(["Table Data/special.csv: " + problem], lines.Where(l => l.Contains("special", StringComparison.Ordinal)));
        Assert.Equal(2, loads.Count(l => l == "Data/special"));
        if (text?.Contains("Price_Gold", StringComparison.Ordinal) == true)
        {
            // The loader keeps its rules: the short row is still there, its missing cell reads -1.
            Assert.Equal((5, -1), (hub.dataSpecialTable.GetDataInt(101, "Price_Gold"), hub.dataSpecialTable.GetDataInt(102, "Price_Gold")));
        }
    }
}
