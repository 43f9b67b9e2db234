/*
 * Checks the stage reader, a coroutine that turns loaded rows into stage records, wave lists and a
 * renumbered set for challenge mode. Tests write rows with Row, load them with Parser and step the
 * coroutine with Run; until it has run, the parser has no stages to give. A listener component
 * records the progress events, so frames and reported fractions can be compared. Other tests cover
 * repairs to damaged input and the error lines they leave.
 */
using System.Collections;
using System.Text;
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvCSVParserStageTests : GameStaticsTest
{
    private const string Header =
        "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
        "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

    private readonly ProgressListener progress;

    public KvCSVParserStageTests()
    {
        progress = new GameObject("loading").AddComponent<ProgressListener>();
        // Registered before any reader runs, so that the first event is caught as well. The event
        // name is also the name of the listener method that receives it.
        JxEventListener.AddListener("EVENT_READ_TABLE", progress);
    }

    public sealed class ProgressListener : Behaviour
    {
        public List<float> Heard { get; } = [];

        public void EVENT_READ_TABLE(float fraction) => Heard.Add(fraction);
    }

    /// <summary>A stage row: stage, wave, boss hit points, mini-boss hit points, formation, stage type.</summary>
    private static string Row(int stage, int wave, int boss = 0, int mini = -1, int formation = 1, int type = 0, int normalMin = 1) =>
        $"{stage},0,{type},{formation},1001,{normalMin},3,0,3001,{boss},2001,{mini},KNIGHT_JAIL,10,10,5,100,{wave},1,0.5,,1,0,";

    private static KvCSVParserStage Parser(params string[] rows)
    {
        var p = new KvCSVParserStage();
        p.LoadFromText("Data/stage", Header + "\n" + string.Join("\n", rows), 0, false);
        return p;
    }

    /// <summary>Runs the reader to its end; returns the number of frames it waited.</summary>
    private static int Run(IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            // The reader must yield null, a plain wait of one frame, or the frame count would not
            // measure its waiting.
            Assert.Null(routine.Current);
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// A stage is taken when it is above 180 and either falls on the step or has a boss or
    /// mini-boss value above zero. With the step at 3, stage 183 passes by number and 190 by its
    /// mini-boss, while 184 with -1 and 0 fails both.
    /// </summary>
    [Theory]
    [InlineData(180, 1, -1, false)]
    [InlineData(181, 0, -1, false)]
    [InlineData(182, 0, -1, false)]
    [InlineData(183, 0, -1, true)]
    [InlineData(190, 0, 5, true)]
    [InlineData(190, 0, 1, true)]
    [InlineData(184, -1, 0, false)]
    [InlineData(186, -1, 0, true)]
    [InlineData(185, 40, -1, true)]
    [InlineData(150, 40, 5, false)]
    [InlineData(185, 0, -1, true, 5)]   // the step is the live configuration's
    [InlineData(183, 0, -1, false, 5)]
    [InlineData(181, 0, -1, true, 0)]   // a step below 1 from scene data reads as 1
    public void Challenge_table_takes_stages_above_180_by_step_boss_or_mini_boss(int stage, int boss, int mini, bool taken, int? skip = null)
    {
        if (skip is int step)
        {
            new GameObject("config").AddComponent<KvConfig>().quickModeSkipStage = step;
        }

        var p = Parser(Row(stage, 20, boss, mini));
        Run(p.CoroutineRead(true));
        Assert.Equal(taken, p.dicDataQuick.Count == 1);
        // The normal table keeps the row whether or not challenge mode takes it.
        Assert.Single(p.dicData);
    }

    [Fact]
    public void Challenge_stages_are_renumbered_in_file_order_and_keep_their_wave()
    {
        // Stage 184 is off the step and has no boss, so 183 and 186 become challenge stages 1 and
        // 2.
        var p = Parser(Row(183, 30), Row(184, 30), Row(186, 31));
        var routine = p.CoroutineRead(false);
        while (routine.MoveNext() && !p.readDone)
        {
            // The challenge wave appears only after the frame that follows the final progress event.
            Assert.Empty(p.dicWaveQuick);
        }

        Assert.True(p.readDone);
        Assert.Equal([1, 2], p.dicDataQuick.Keys);
        Assert.Equal(1, p.dicDataQuick[1].level);
        Assert.Equal(31, p.dicDataQuick[2].waveNo);
        // Challenge stages are gathered under wave 1, although their records keep the original
        // wave numbers 30 and 31.
        Assert.Equal([1, 2], p.dicWaveQuick[1]);
        // Renumbering is done on copies, so the normal record still has its own level.
        Assert.Equal(183, p.dicData[183].level);

        // This static switch sends GetWaveList and GetData to the challenge tables;
        // GetWaveList_NormalMode ignores it.
        KvGameMaster.gameMode = GameMode.CHALLENGE;
        Assert.Equal([1, 2], p.GetWaveList(1));
        Assert.Same(p.dicDataQuick[2], p.GetData(2));
        using var log = new LogCapture();
        Assert.Null(p.GetWaveList(2));
        Assert.Equal(["can not get wave list - 2"], log.Of(LogLevel.Error));
        Assert.Equal([183, 184], p.GetWaveList_NormalMode(30));
    }

    [Fact]
    public void Normal_mode_builds_waves_in_file_order_with_the_highest_wave()
    {
        var p = Parser(Row(3, 1, normalMin: 2), Row(1, 1, normalMin: 1), Row(2, 1, normalMin: 4), Row(4, 2));
        Assert.Equal(-1, p.GetMaxWave());
        Run(p.CoroutineRead(true));
        Assert.Equal([3, 1, 2], p.GetWaveList(1));
        Assert.Equal(2, p.GetMaxWave());
        // The sum of normal_mob_min over the stages of wave 1: 2 + 1 + 4 = 7.
        Assert.Equal(7, p.GetRecentStageNormalMin(p.GetWaveList_NormalMode(1)!));
        Assert.Equal(4, p.GetData(4)!.level);
        Assert.Null(p.GetData(99));
    }

    [Fact]
    public void Duplicate_stage_logs_both_errors_keeps_one_record_and_is_copied_twice()
    {
        var p = Parser(Row(183, 30, mini: 7), Row(183, 31, mini: 9));
        using var log = new LogCapture();
        Run(p.CoroutineRead(true));
        Assert.Equal(
            ["KvCSVParserStage.Load - Redundant stage : 183", "Wave data already contains stage - 30 - 183"],
            log.Of(LogLevel.Error));
        // The first row's record stays, and the second stage 183 is not added to wave 31. The
        // challenge copy is still made once per row, hence two entries.
        Assert.Equal(7, p.dicData[183].bossmini_level);
        Assert.Equal([183], p.dicWave[30]);
        Assert.Equal([1, 2], p.dicWaveQuick[1]);
    }

    /// <summary>
    /// With 1200 rows the reader pauses after 500 and 1000 and once at the end, giving three events
    /// and three frames. The immediate mode drops the pauses in between but still sends the final 1
    /// and waits one frame.
    /// </summary>
    [Theory]
    [InlineData(1200, false, new[] { 500f / 1200, 1000f / 1200, 1f }, 3)]
    [InlineData(1200, true, new[] { 1f }, 1)]
    [InlineData(0, false, new[] { 1f }, 1)]
    public void Reader_reports_progress_every_500_rows_and_once_at_the_end(int rows, bool immediately, float[] events, int frames)
    {
        var sb = new StringBuilder();
        for (var s = 1; s <= rows; s++)
        {
            // Ten stages share a wave: stages 1 to 10 give wave 1, and stage 1200 gives wave 120.
            sb.Append(Row(s, (s + 9) / 10)).Append('\n');
        }

        var p = Parser(sb.ToString());
        Assert.Equal(frames, Run(p.CoroutineRead(immediately)));
        Assert.Equal(events, progress.Heard);
        Assert.Equal(rows == 0 ? -1 : (rows + 9) / 10, p.GetMaxWave());
    }

    [Fact]
    public void Later_runs_only_replay_the_progress()
    {
        var p = Parser(Row(1, 1), Row(2, 1));
        Run(p.CoroutineRead(true));
        progress.Heard.Clear();
        var before = p.dicData[1];

        // A finished parser sends 0/30 to 29/30 with one frame after each, then a last 1 without
        // waiting, so there are 31 events in 30 frames.
        Assert.Equal(30, Run(p.CoroutineRead(false)));
        Assert.Equal([.. Enumerable.Range(0, 30).Select(i => i / 30f), 1f], progress.Heard);
        Assert.Same(before, p.dicData[1]);
        Assert.Equal(2, p.dicData.Count);
    }

    /// <summary>
    /// A formation above 9 is lowered to 9, and types 3 and 7 fall back to 0. Formation 9 and type
    /// 2 are accepted as they are and log nothing.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 9, 0)]
    [InlineData(9, 2, 9, 2)]
    [InlineData(3, 7, 3, 0)]
    [InlineData(3, 3, 3, 0)]
    public void Bad_formation_and_stage_type_are_corrected_with_one_line_each(int formation, int type, int readFormation, int readType)
    {
        var p = Parser(Row(1, 1, formation: formation, type: type));
        using var log = new LogCapture();
        Run(p.CoroutineRead(true));
        Assert.Equal(readFormation, p.dicData[1].startSpawnCount);
        Assert.Equal(readType, p.dicData[1].type);
        var expected = (formation > 9 ? 1 : 0) + (type != readType ? 1 : 0);
        Assert.Equal(expected, log.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void Continuation_file_is_added_under_the_first_header()
    {
        var p = Parser(Row(1, 1));
        // The continuation's own header is dropped without being read, so its rows must follow the
        // column order of the first file.
        p.LoadFromText("Data/stage1k", "whatever,else\n" + Row(2, 1) + "\n" + Row(3, 2), 0, true);
        Run(p.CoroutineRead(true));
        Assert.Equal([1, 2], p.GetWaveList(1));
        Assert.Equal(2, p.dicData[3].waveNo);
    }

    [Fact]
    public void Missing_cells_read_as_missing_and_the_copy_keeps_every_field()
    {
        // The row ends right after its wave cell, the minimum for a stage to be accepted. Absent
        // numbers read as -1 and absent text as null.
        var p = Parser("5,1,2,3,1004,2,4,0,3001,0,2001,-1,KNIGHT_JAIL,10,10,5,100,6");
        Run(p.CoroutineRead(true));
        var d = p.dicData[5];
        Assert.Equal((1004, 4, 6, -1), (d.mob_id, d.normal_max, d.waveNo, d.atkLimit));
        Assert.Null(d.bombPrefab);
        Assert.Equal(-1f, d.lineDuration);

        var q = Parser(Row(7, 3, boss: 40, mini: 6));
        Run(q.CoroutineRead(true));
        var full = q.dicData[7];
        var copy = new KvCSVParserStage.Data(full);
        // Reflection brings newly added public fields into the check, so one forgotten in the copy
        // constructor fails here if its value in this row differs from the default.
        foreach (var field in typeof(KvCSVParserStage.Data).GetFields())
        {
            Assert.Equal(field.GetValue(full), field.GetValue(copy));
        }
    }

    [Fact]
    public void A_row_cut_before_its_wave_is_skipped_by_file_and_line_and_the_waves_end_at_the_gap()
    {
        var errors = new List<string>();
        using var sink = Debug.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var p = Parser(Row(1, 1), Row(2, 1), Row(3, 2)[..20]);
        p.LoadFromText("Data/stage1k", Header + "\n" + Row(4, 3) + "\n" + Row(5, 4), 0, true);
        Run(p.CoroutineRead(true));

        Assert.Equal([1, 2, 4, 5], p.dicData.Keys);
        Assert.DoesNotContain(-1, p.dicWave.Keys);
        // Waves count up from 1 and stop at the first gap, so losing wave 2 makes 1 the last wave
        // even though stages 4 and 5 were read.
        Assert.Equal(1, p.GetMaxWave());
        Assert.Equal(
            ["KvCSVParserStage - Data/stage.csv line 3: row cut short before its stage and wave, skipped",
             "KvCSVParserStage - wave 2 has no stages: the last wave is 1"],
            errors);
    }

    [Fact]
    public void An_empty_first_stage_file_is_named_once_and_no_stage_is_made_of_the_second()
    {
        var errors = new List<string>();
        using var sink = Debug.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var p = new KvCSVParserStage();
        p.LoadFromText("Data/stage", "", 0, false);
        // Columns are taken from the first file's header. With that file empty the second file's
        // rows cannot be mapped, even though it has a proper header of its own.
        p.LoadFromText("Data/stage1k", Header + "\n" + Row(4, 3) + "\n" + Row(5, 4), 0, true);
        Run(p.CoroutineRead(true));

        Assert.Empty(p.dicData);
        Assert.Equal(-1, p.GetMaxWave());
        // One line covers the whole problem instead of one for each unreadable row.
        Assert.Equal(["KvCSVParserStage - Data/stage.csv has no \"Stage\" and \"wave\" columns: no stage can be read"], errors);
    }
}
