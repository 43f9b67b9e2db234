/*
 * Checks the number rules of the board without building a board. The challenge interval and hit
 * points are plain calculations on the arguments. The shuffle draws from GameRandom, so its test
 * makes an engine host current and sets a seed before the first draw.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
public sealed class KvBoardRulesTests
{
    [Fact]
    public void The_challenge_interval_starts_below_the_maximum_and_reaches_its_floor_at_the_268th_spawn()
    {
        var config = new KvConfig();
        var interval = config.quickModeMonsterMoveIntervalMax;
        var firstAtFloor = 0;
        for (var spawn = 1; spawn <= 400 && firstAtFloor == 0; spawn++)
        {
            // Each call multiplies the last interval by the ratio and holds it at the floor. From
            // 15, one spawn gives 15 * 0.9925 = 14.8875; 267 spawns leave about 2.01, and the
            // 268th would fall below 2.
            interval = KvBoardRules.NextQuickModeInterval(interval, config.quickModeMonsterMoveIntervalDecreaseRatio, config.quickModeMonsterMoveIntervalMin);
            if (spawn == 1)
            {
                Assert.Equal(14.8875f, interval, 4);
            }

            if (interval <= config.quickModeMonsterMoveIntervalMin)
            {
                firstAtFloor = spawn;
            }
        }

        Assert.Equal(268, firstAtFloor);
        Assert.Equal(2f, KvBoardRules.NextQuickModeInterval(2f, 0.9925f, 2f));
    }

    /// <summary>
    /// The result is (start + value * skip) * r with the fraction cut: (41 + 10 * 3) * 1.5 = 106.5
    /// gives 106.
    /// </summary>
    [Theory]
    [InlineData(0, 41, 3, 1f, 41)]
    [InlineData(10, 41, 3, 1.5f, 106)]
    [InlineData(7, 161, 3, 1.25f, 227)]
    public void Challenge_hit_points_scale_the_tier_start_and_truncate(int value, int start, int skip, float r, int expected) =>
        Assert.Equal(expected, KvBoardRules.AdjustLevelInChallengeMode(value, start, skip, r));

    [Fact]
    public void Every_order_of_three_is_about_equally_likely_and_a_seed_repeats_it()
    {
        using var host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        host.MakeCurrent();
        GameRandom.InitState(3);
        var counts = new Dictionary<string, int>();
        const int Draws = 6000;
        for (var i = 0; i < Draws; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            KvBoardRules.ShuffleByRandomKeys(list);
            var key = new string([.. list]);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Three letters have six orders, and each one has to turn up.
        Assert.Equal(6, counts.Count);
        // About 1000 each; five standard deviations is near 145.
        Assert.All(counts.Values, c => Assert.InRange(c, 855, 1145));

        List<char> Seeded()
        {
            GameRandom.InitState(11);
            var list = new List<char> { 'a', 'b', 'c', 'd', 'e' };
            KvBoardRules.ShuffleByRandomKeys(list);
            return list;
        }

        // Each call sets the seed again before shuffling, so equal results show that the order
        // depends on the seed alone.
        Assert.Equal(Seeded(), Seeded());
    }
}
