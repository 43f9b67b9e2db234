/*
 * Checks the tuning values that KvConfig gives out: mini-boss damage by wave, cannon prices by
 * number owned, and the static instance it registers. Each test builds its own component on a new
 * object, with statics and the engine host coming from the base class.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvConfigTests : GameStaticsTest
{
    /// <summary>
    /// The cases fit 2 plus 3 for each full ten waves past 1000, capped at 32: wave 1099 gives 2 +
    /// 9 * 3 = 29.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1000, 2)]
    [InlineData(1009, 2)]
    [InlineData(1010, 5)]
    [InlineData(1099, 29)]
    [InlineData(1100, 32)]
    [InlineData(5000, 32)]
    public void Mini_boss_damage_rises_past_wave_1000(int wave, int damage)
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        Assert.Equal(damage, config.GetDamageMobMiniboss(wave));
    }

    [Fact]
    public void Mini_boss_damage_reads_the_wave_being_played_and_logs_it()
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        var master = new GameObject("master").AddComponent<KvGameMaster>();
        KvGameMaster.Static = master;
        master.currentWave = 1010;
        using var log = new LogCapture();
        Assert.Equal(5, config.GetDamageMobMiniboss());
        Assert.Equal(["1010 - 5"], log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Creation_sets_the_static_and_switches_review_prompts_off_over_scene_values()
    {
        var go = new GameObject("config");
        // The object stays inactive until a scene value is set, so activation runs after it and
        // must overwrite the 5.
        go.SetActive(false);
        var config = go.AddComponent<KvConfig>();
        config.gotoReviewWaveTime = 5;
        go.SetActive(true);
        Assert.Same(config, KvConfig.Static);
        Assert.Equal(int.MaxValue, config.gotoReviewWaveTime);

        EngineObject.Destroy(go);
        host.Step(1f / 60f);
        Assert.Null(KvConfig.Static);
    }

    /// <summary>
    /// Index 5 already holds the last price, so owning 9 gives 600 too.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(5, 600)]
    [InlineData(9, 600)]
    public void Cannon_prices_hold_at_the_last_entry(int owned, int price)
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        Assert.Equal(price, config.GetCannonArrangePrice(owned));
        Assert.Equal(10, config.GetCannonballMaxUpgrade());
    }
}
