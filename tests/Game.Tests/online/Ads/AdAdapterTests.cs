/*
 * Drives the ad mediation and its Google, Vungle and Quorvel adapters against simulated networks,
 * where the kit's settings choose which network fails to load or show and its prompt decides
 * whether the viewer watches to the end. A typical test builds a mediation, steps frames until the
 * ads are loaded, shows one and reads the answer given to the callback. Loads begin once a
 * mediation exists, so listeners that must see the first load or failure are attached before it is
 * built, and those that count reloads only after it. Some tests skip the mediation and call an
 * adapter directly.
 */
using Engine;
using Engine.Services;
using JxAd;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Online.Ads;

/// <summary>The three adapters over their network stand-ins: loading, retries, outcomes and the main thread.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AdAdapterTests : GameStaticsTest, IDisposable
{
    private readonly AdNetworkKit kit;

    public AdAdapterTests() => kit = new AdNetworkKit(host);

    /// <summary>
    /// Implementing the interface again makes xUnit's call arrive here, so the kit goes before the
    /// host it was built on. The inner Dispose() is the inherited method, because an explicit
    /// implementation cannot be called by its plain name.
    /// </summary>
    void IDisposable.Dispose()
    {
        kit.Dispose();
        Dispose();
    }

    /// <summary>
    /// Null means that no callback has come, which is different from false for an ad that gave no
    /// reward. The lambda reads the captured variable anew on each poll.
    /// </summary>
    private bool? ShowAndWait(JxAdMgr mgr, ADType type)
    {
        bool? answer = null;
        mgr.Show(type, ok => answer = ok);
        return kit.Outcome(() => answer);
    }

    [Theory]
    [InlineData(ADPlatform.GOOGLEAD, true, true)]
    [InlineData(ADPlatform.GOOGLEAD, false, false)]
    [InlineData(ADPlatform.VUNGLE, true, true)]
    [InlineData(ADPlatform.VUNGLE, false, false)]
    [InlineData(ADPlatform.QUORVEL, true, true)]
    [InlineData(ADPlatform.QUORVEL, false, false)]
    public void A_rewarded_ad_reports_true_only_when_watched_to_its_end(ADPlatform platform, bool watched, bool expected)
    {
        var mgr = kit.Mediation(platform);
        kit.Frames();
        Assert.True(mgr.IsReady(ADType.REWARD));
        kit.Prompt.WatchToEnd = watched;

        Assert.Equal(expected, ShowAndWait(mgr, ADType.REWARD));
        Assert.Contains(kit.Prompt.Shown, s => s.StartsWith("countdown:", StringComparison.Ordinal));
        kit.Frames();
        // No load is requested in between, so being ready again shows that the mediation fetched
        // the next ad by itself.
        Assert.True(mgr.IsReady(ADType.REWARD));
    }

    [Theory]
    [InlineData(ADPlatform.GOOGLEAD)]
    [InlineData(ADPlatform.VUNGLE)]
    [InlineData(ADPlatform.QUORVEL)]
    public void An_interstitial_closed_early_still_counts_and_one_that_fails_to_show_gives_false(ADPlatform platform)
    {
        var mgr = kit.Mediation(platform);
        kit.Frames();
        kit.Prompt.WatchToEnd = false;
        var skipped = ShowAndWait(mgr, ADType.INTERSTITIAL);
        // Gives the next interstitial time to load, so the second show fails because of the
        // setting and not for want of an ad.
        kit.Frames();

        kit.Settings.FailingAdShows = [AdNetworkKit.NameOf(platform)];
        var failed = ShowAndWait(mgr, ADType.INTERSTITIAL);

        // Closing early gives true for Google and Vungle but false for Quorvel, which answers
        // false to a skipped result.
        Assert.Equal(platform != ADPlatform.QUORVEL, skipped);
        Assert.False(failed);
    }

    /// <summary>
    /// Failures are timed with game time. After two of them, 180 frames at time scale 0 must bring
    /// no third, which a timer on real time or on frames would not guarantee.
    /// </summary>
    [Theory]
    [InlineData(ADPlatform.GOOGLEAD)]
    [InlineData(ADPlatform.VUNGLE)]
    public void Failed_loads_are_retried_one_second_of_game_time_apart_and_wait_while_paused(ADPlatform platform)
    {
        var network = kit.Network(platform);
        var failures = new List<float>();
        network.LoadFailed += (id, _) =>
        {
            if (id == "reward")
            {
                failures.Add(Time.time);
            }
        };
        kit.Settings.FailingAdLoads = [network.Name];
        var mgr = kit.Mediation(platform);

        host.StepUntil(() => failures.Count == 2, 200);
        Time.timeScale = 0f;
        host.StepFrames(180);
        Assert.Equal(2, failures.Count);
        Time.timeScale = 1f;
        // Loading is repaired before the wait goes on, so the pending retry succeeds and the
        // failure count stays at 2.
        kit.Settings.FailingAdLoads = [];
        host.StepUntil(() => mgr.IsReady(ADType.REWARD), 200);

        Assert.Equal(2, failures.Count);
        Assert.InRange(failures[1] - failures[0], 1f, 1.1f);
        Assert.True(mgr.IsReady(ADType.REWARD));
    }

    [Fact]
    public void With_the_network_unreachable_loading_waits_then_makes_one_request()
    {
        var network = kit.Network(ADPlatform.GOOGLEAD);
        var loads = 0;
        // Successes and failures both count, so the number stands for finished requests of any
        // outcome. It must be 0 after 120 frames offline and exactly 1 after 120 more online, so
        // attempts do not pile up while waiting.
        network.Loaded += id => loads += id == "reward" ? 1 : 0;
        network.LoadFailed += (id, _) => loads += id == "reward" ? 1 : 0;
        kit.Services.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        var mgr = kit.Mediation(ADPlatform.GOOGLEAD);

        kit.Frames(120);
        Assert.Equal(0, loads);
        Assert.False(mgr.IsReady(ADType.REWARD));
        kit.Services.Device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        kit.Frames(120);

        Assert.Equal(1, loads);
        Assert.True(mgr.IsReady(ADType.REWARD));
    }

    [Theory]
    [InlineData(ADPlatform.GOOGLEAD)]
    [InlineData(ADPlatform.VUNGLE)]
    public void A_rewarded_ad_that_fails_to_show_is_loaded_again_after_a_second(ADPlatform platform)
    {
        var network = kit.Network(platform);
        var loaded = new List<float>();
        network.Loaded += id =>
        {
            if (id == "reward")
            {
                loaded.Add(Time.time);
            }
        };
        var mgr = kit.Mediation(platform);
        kit.Frames();
        kit.Settings.FailingAdShows = [network.Name];

        Assert.False(ShowAndWait(mgr, ADType.REWARD));
        var failedAt = Time.time;
        kit.Frames(90);

        Assert.Equal(2, loaded.Count);
        // The first entry is the original load and the second the reload. The lower bound is a
        // little under a second because the time is read after the wait returns, which can be some
        // frames after the failure itself.
        Assert.InRange(loaded[1] - failedAt, 0.95f, 1.1f);
    }

    /// <summary>
    /// A second Initialize must not subscribe to the network twice; if it did, one show would give
    /// two answers and two reloads.
    /// </summary>
    [Fact]
    public void A_vungle_adapter_initialised_twice_calls_back_once_and_loads_once_after_the_end()
    {
        var network = kit.Network(ADPlatform.VUNGLE);
        var parent = new GameObject("parent").AddComponent<JxAdMgr>();
        var adapter = new JxAdVungle("app");
        adapter.Initialize(_ => { }, parent);
        adapter.Initialize(_ => { }, parent);
        kit.Frames();
        adapter.InitAd(new ADPlacementId { aDPlatform = ADPlatform.VUNGLE, aDType = ADType.REWARD, AOSPlacementId = "reward", Use = true });
        kit.Frames();
        // Counting starts after the first load, so the expected 1 is the reload that follows the
        // show.
        var loads = 0;
        network.Loaded += _ => loads++;
        var answers = new List<bool>();

        adapter.Show("reward", answers.Add);
        kit.Frames(30);

        Assert.Equal([true], answers);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// Both mediations use the same network object. Listeners left behind by the destroyed one
    /// would also react to the show, and the reload count would rise above 1.
    /// </summary>
    [Fact]
    public void A_destroyed_mediation_leaves_the_network_to_the_next_one()
    {
        var network = kit.Network(ADPlatform.VUNGLE);
        var old = kit.Mediation(ADPlatform.VUNGLE);
        kit.Frames();
        EngineObject.Destroy(old.gameObject);
        // Destruction needs frames to take effect, so the old mediation is gone before the new one
        // attaches.
        kit.Frames();
        var mgr = kit.Mediation(ADPlatform.VUNGLE);
        kit.Frames();
        var loads = 0;
        network.Loaded += id => loads += id == "reward" ? 1 : 0;
        var answers = new List<bool>();

        mgr.Show(ADType.REWARD, answers.Add);
        kit.Frames(30);

        Assert.Equal([true], answers);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// An unknown result, or a number outside the enum such as 42, gives no answer at all, so the
    /// expected value is null and not false.
    /// </summary>
    [Theory]
    [InlineData(QuorvelShowResult.SKIPPED, false)]
    [InlineData(QuorvelShowResult.FAILED, false)]
    [InlineData(QuorvelShowResult.COMPLETED, true)]
    [InlineData(QuorvelShowResult.UNKNOWN, null)]
    [InlineData((QuorvelShowResult)42, null)]
    public void A_quorvel_show_result_answers_in_a_later_frame(QuorvelShowResult result, bool? expected)
    {
        var quorvel = new JxAdQuorvel("app");
        quorvel.Initialize(_ => { }, new GameObject("parent").AddComponent<JxAdMgr>());
        bool? answer = null;
        // The callback is stored directly under its placement id, which lets the test deliver any
        // result without showing an ad.
        quorvel.callbacks["reward"] = ok => answer = ok;

        quorvel.OnShowFinished("reward", result);
        Assert.Null(answer);
        kit.Frames(3);

        Assert.Equal(expected, answer);
    }

    [Fact]
    public void Callbacks_reach_the_caller_on_the_main_thread_when_the_network_answers_from_another()
    {
        var main = Environment.CurrentManagedThreadId;
        var quorvel = new JxAdQuorvel("app");
        quorvel.Initialize(_ => { }, new GameObject("parent").AddComponent<JxAdMgr>());
        var threads = new List<int>();
        quorvel.callbacks["reward"] = _ => threads.Add(Environment.CurrentManagedThreadId);

        var network = new Thread(() => quorvel.OnShowFinished("reward", QuorvelShowResult.COMPLETED));
        network.Start();
        // Joining makes sure OnShowFinished has returned, so the empty list proves that it queued
        // the callback and did not run it on the network's thread. The frames stepped afterwards
        // run it on this one.
        network.Join();
        Assert.Empty(threads);
        kit.Frames(2);

        Assert.Equal([main], threads);
    }

    /// <summary>
    /// A banner counts as ready even though its load failed, so it can be shown and hidden before
    /// any ad exists. The wish is kept in the adapter's visible flag, which Hide must clear.
    /// </summary>
    [Fact]
    public void Hide_reaches_a_google_banner_that_has_not_loaded()
    {
        kit.Settings.FailingAdLoads = ["google"];
        var mgr = kit.Mediation(ADPlatform.GOOGLEAD);
        kit.Frames();
        var google = (JxAdGoogle)mgr.Ads[ADPlatform.GOOGLEAD];
        var banner = (JxAdGoogle.JxAdGoogleBanner)google.GoogleAds["banner"];

        Assert.True(mgr.IsReady(ADType.BANNER));
        mgr.Show(ADType.BANNER, null);
        Assert.True(banner.visible);
        mgr.Hide(ADType.BANNER);

        Assert.False(banner.visible);
    }

    /// <summary>
    /// Checks the network's side rather than the adapter's flag: it holds the placement id while
    /// the banner is up and null once it is hidden.
    /// </summary>
    [Fact]
    public void A_loaded_google_banner_shows_as_the_network_banner_until_hidden()
    {
        var mgr = kit.Mediation(ADPlatform.GOOGLEAD);
        var network = kit.Network(ADPlatform.GOOGLEAD);
        kit.Frames();

        mgr.Show(ADType.BANNER, null);
        Assert.Equal("banner", network.VisibleBanner);
        mgr.Hide(ADType.BANNER);

        Assert.Null(network.VisibleBanner);
    }
}
