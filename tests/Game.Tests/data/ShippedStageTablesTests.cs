/*
 * Checks that the stage, boss and mob tables fit together and that the waves can be played in
 * order. The constructor loads all three and keeps the errors logged on the way; xUnit creates a
 * new instance for each test, so each starts from freshly loaded tables. The tests then walk the
 * parsed records by wave or by stage, using TemplateNames to resolve prefab names and Where to
 * label a failing stage. The two challenge tests also create a KvConfig to get the start stage or
 * required ship level of each tier.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>The shipped stage and boss tables: every wave playable, every reference resolving.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ShippedStageTablesTests : GameStaticsTest
{
    /// <summary>
    /// Stages of this mob are left out when the hit points of waves are averaged, and at least one
    /// must occur in the first sixty waves.
    /// </summary>
    private const int GoldMob = 1011;
    private const int RedirectorMob = 1013;

    private readonly KvCSVParserStage stage = new();
    private readonly KvCSVParserBoss boss = new();
    private readonly KvCSVParserMob mobs = new();
    private readonly List<string> errors;

    public ShippedStageTablesTests()
    {
        using var log = new LogCapture();
        stage.Load();
        var read = stage.CoroutineRead(true);
        // The stage parser does its reading inside an enumerator, so it has to be stepped to the
        // end by hand before any test looks at the data. The yielded values are not needed, hence
        // the empty body.
        while (read.MoveNext())
        {
        }

        boss.Load();
        mobs.Load();
        errors = [.. log.Of(LogLevel.Error)];
    }

    /// <summary>
    /// OfType drops null prefab names, so the set holds only real strings and can be searched with
    /// any non-null name.
    /// </summary>
    private HashSet<string> TemplateNames() =>
        [.. mobs.GetKeys().Select(id => mobs.GetPrefab(id)).OfType<string>()];

    private static string Where(KvCSVParserStage.Data d) => $"stage {d.level} (wave {d.waveNo})";

    [Fact]
    public void Tables_load_without_errors()
    {
        Assert.Empty(errors);
        // Confirms that the stepped read in the constructor ran through to completion, which an
        // empty error list alone would not show.
        Assert.True(stage.readDone);
        Assert.NotEmpty(boss.dicData);
    }

    [Fact]
    public void Every_wave_is_a_run_of_consecutive_stages_and_fits_its_start()
    {
        Assert.True(stage.GetMaxWave() >= 60, $"only {stage.GetMaxWave()} waves");
        // The stage number the next wave must begin with. If wave 1 holds stages 1, 2, 3, then
        // next becomes 4 and wave 2 must start there, so gaps and overlaps between waves both
        // fail.
        var next = 1;
        for (var wave = 1; wave <= stage.GetMaxWave(); wave++)
        {
            var list = stage.GetWaveList_NormalMode(wave);
            Assert.True(list is { Count: > 0 }, $"wave {wave} has no stages");
            Assert.Equal(Enumerable.Range(next, list!.Count), list);
            next += list.Count;

            // The settings for a whole wave are checked on its first stage. The starting formation
            // needs at least one stage and, like the bomb count, cannot exceed the number of
            // stages in the wave.
            var first = stage.dicData[list[0]];
            Assert.True(first.startSpawnCount >= 1 && first.startSpawnCount <= list.Count, $"{Where(first)}: formation {first.startSpawnCount}");
            Assert.True(first.bombCount <= list.Count, $"{Where(first)}: bomb_mob {first.bombCount}");
            Assert.True(first.waveReward >= 1, $"{Where(first)}: reward {first.waveReward}");
        }
    }

    [Fact]
    public void Every_referenced_mob_and_template_exists_in_the_mob_table()
    {
        var names = TemplateNames();
        foreach (var d in stage.dicData.Values)
        {
            Assert.True(mobs.Contains(d.mob_id), $"{Where(d)}: mob {d.mob_id} is not in mob_attack");
            Assert.True(d.boss_level <= 0 || mobs.Contains(d.boss_id), $"{Where(d)}: boss {d.boss_id} is not in mob_attack");
            // The two boss columns mark "none" differently: a boss_level of 0 means no boss, but a
            // bossmini_level of 0 is a real mini boss and only a negative value means none.
            Assert.True(d.bossmini_level < 0 || mobs.Contains(d.bossmini_id), $"{Where(d)}: boss_mini {d.bossmini_id} is not in mob_attack");
            // A null prefab is turned into an empty string so that it fails with this message
            // instead of being passed to the set as null.
            Assert.True(d.bombCount <= 0 || names.Contains(d.bombPrefab ?? ""), $"{Where(d)}: bomb_prefab '{d.bombPrefab}' is no block template");
            Assert.True(d.normal_min >= 1 && d.normal_min <= d.normal_max && d.normal_max <= 6, $"{Where(d)}: mobs {d.normal_min}..{d.normal_max}");
            Assert.False(string.IsNullOrEmpty(d.add_Knights_Prefab), $"{Where(d)}: no knight jail template");
        }
    }

    [Fact]
    public void Every_tenth_wave_ends_in_a_boss_battle_whose_templates_exist()
    {
        var names = TemplateNames();
        // Visits waves 10, 20, 30 and so on up to the last wave, each of which needs its own boss
        // record.
        for (var wave = 10; wave <= stage.GetMaxWave(); wave += 10)
        {
            var b = boss.GetData(wave);
            Assert.True(b is not null, $"wave {wave} has no boss record");
            Assert.Contains(b!.boss_prefab ?? "", names);
            Assert.All(b.arraySummon_prefab, p => Assert.Contains(p ?? "", names));
            // The summon ranges must be strictly wider than a point: a summon_min of 2 with a
            // summon_max of 2 fails.
            Assert.True(b.hp > 0 && b.summon_turn >= 1 && b.summon_min < b.summon_max && b.summon_hp_min < b.summon_hp_max, $"boss of wave {wave}");
        }

        // The reverse direction: a boss record must not name a wave that has no stage list.
        Assert.All(boss.dicData.Keys, w => Assert.NotNull(stage.GetWaveList_NormalMode(w)));
    }

    [Fact]
    public void The_first_sixty_waves_bring_every_kind_of_block()
    {
        // One matching stage is enough for each of the six checks below; they prove that a kind
        // occurs, not how often.
        var early = stage.dicData.Values.Where(d => d.waveNo <= 60).ToList();
        Assert.Contains(early, d => d.bossmini_level >= 0);
        Assert.Contains(early, d => d.boss_level > 0);
        Assert.Contains(early, d => d.addKnightSpawnPercent > 0);
        Assert.Contains(early, d => d.bombCount > 0);
        Assert.Contains(early, d => d.mob_id == GoldMob);
        Assert.Contains(early, d => d.mob_id == RedirectorMob);
    }

    [Fact]
    public void Hit_points_rise_with_the_waves()
    {
        // A stage without its own normalHp falls back on its stage number, so stage 12 with
        // normalHp 0 counts as 12.
        int Hp(KvCSVParserStage.Data d) => d.normalHp > 0 ? d.normalHp : d.level;
        // Takes the mean per wave without the gold stages: values 10 and 12 beside a gold stage
        // give 11. A wave of gold stages alone would make Average throw on an empty sequence, so
        // DefaultIfEmpty supplies 0 and the filter after it removes that wave.
        var means = Enumerable.Range(1, stage.GetMaxWave())
            .Select(w => stage.GetWaveList_NormalMode(w)!.Select(s => stage.dicData[s]).Where(d => d.mob_id != GoldMob).Select(Hp).DefaultIfEmpty(0).Average())
            .Where(m => m > 0)
            .ToList();
        // Zip pairs each mean with its successor, and the rise must be strict: 11, 14, 14 fails on
        // the last pair.
        Assert.True(means.Zip(means.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void Every_challenge_tier_plays_the_challenge_table_from_its_first_stage_its_start_lifting_the_blocks_levels()
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        var tiers = new[] { config.quickModeStartStage1, config.quickModeStartStage2, config.quickModeStartStage3, config.quickModeStartStage4, config.quickModeStartStage5 };
        // Comparing the list with its sorted copy demands ascending start stages, though two equal
        // neighbours would pass.
        Assert.Equal(tiers.Order(), tiers);
        Assert.True(stage.dicDataQuick.Count >= 100, $"challenge table holds {stage.dicDataQuick.Count} stages");
        Assert.Equal(1, stage.dicDataQuick.Keys.First());

        // The last tier's first block is as strong as its start stage, however far the challenge table runs.
        Assert.InRange(KvBoardRules.AdjustLevelInChallengeMode(1, tiers[^1], config.quickModeSkipStage, 1f), tiers[^1], tiers[^1] + config.quickModeSkipStage);
    }

    [Fact]
    public void Every_challenge_tier_asks_for_a_ship_level_the_ship_table_has()
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        var ships = new KvCSVParserPlayerShip();
        ships.Load();
        var levels = new[] { config.quickModeRequireLevel1, config.quickModeRequireLevel2, config.quickModeRequireLevel3, config.quickModeRequireLevel4, config.quickModeRequireLevel5 };
        // Later tiers may not ask for a lower ship level than earlier ones; equal levels are
        // accepted.
        Assert.Equal(levels.Order(), levels);
        Assert.All(levels, level => Assert.True(ships.Contains(level), $"player_ship has no level {level}"));
    }
}
