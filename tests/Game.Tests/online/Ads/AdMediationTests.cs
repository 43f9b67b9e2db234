/*
 * Drives the advert mediation through a manager whose adapter factory is replaced, so no real
 * network is touched. Each adapter writes what it is asked into one shared log, and the assertions
 * read order and ids from that log. The set-up helper assigns the records, initialises the manager
 * and then answers the adapters' start callbacks with true, after which placements are
 * initialised. Tests that need a network to fail build the manager by hand. The last test instead
 * steps the host to time the black background behind an advert.
 */
using Engine;
using JxAd;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Online.Ads;

/// <summary>The mediation's records and waterfall, over adapters that only record what they are asked.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AdMediationTests : GameStaticsTest
{
    /// <summary>
    /// Shared by the adapters of one test, so the order of calls across networks can be asserted
    /// too. xUnit builds a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<string> log = [];
    /// <summary>
    /// Keyed by network: a second adapter made for the same one would replace the first here,
    /// though both would show in the log.
    /// </summary>
    private readonly Dictionary<ADPlatform, RecordingAdapter> made = [];

    private static ADAppId App(ADPlatform platform, string id, bool use = true) => new() { aDPlatform = platform, AOSAppId = id, Use = use };

    private static ADPlacementId Place(ADPlatform platform, ADType type, string id, bool use = true) =>
        new() { aDPlatform = platform, aDType = type, AOSPlacementId = id, Use = use };

    private RecordingMgr Mediation(ADAppId[] apps, params ADPlacementId[] placements)
    {
        var mgr = new GameObject("ads").AddComponent<RecordingMgr>();
        // Must be set before Initialize, since the default factory returns null and would yield no
        // adapter.
        mgr.make = (platform, appId) => made[platform] = new RecordingAdapter(appId, log);
        mgr.aDAppIds = apps;
        mgr.aDPlacementIds = placements;
        mgr.Initialize();
        foreach (var adapter in made.Values)
        {
            // Answers only after Initialize has returned, as a network starting later would. An
            // adapter that was never initialised has no callback and is skipped.
            adapter.ready?.Invoke(true);
        }

        return mgr;
    }

    /// <summary>
    /// The order of the placements is the waterfall: GOOGLEAD is asked before VUNGLE. Both adapters
    /// start with nothing loaded.
    /// </summary>
    private RecordingMgr TwoRewards() => Mediation(
        [App(ADPlatform.GOOGLEAD, "g"), App(ADPlatform.VUNGLE, "v")],
        Place(ADPlatform.GOOGLEAD, ADType.REWARD, "first"),
        Place(ADPlatform.VUNGLE, ADType.REWARD, "second"));

    /// <summary>
    /// With false and true the waterfall passes over "first" and shows "second"; with both loaded
    /// the earlier one wins. Hide must reach the placement that was shown.
    /// </summary>
    [Theory]
    [InlineData(false, true, "second")]
    [InlineData(true, true, "first")]
    [InlineData(true, false, "first")]
    public void The_first_loaded_placement_of_the_waterfall_is_shown(bool firstLoaded, bool secondLoaded, string expected)
    {
        var mgr = TwoRewards();
        made[ADPlatform.GOOGLEAD].loaded = firstLoaded;
        made[ADPlatform.VUNGLE].loaded = secondLoaded;

        Assert.True(mgr.IsReady(ADType.REWARD));
        mgr.Show(ADType.REWARD, _ => { });
        mgr.Hide(ADType.REWARD);

        Assert.Equal(["show:" + expected, "hide:" + expected], log.Where(l => l.StartsWith("show:") || l.StartsWith("hide:")));
    }

    [Fact]
    public void A_reward_with_nothing_loaded_calls_back_false_before_Show_returns()
    {
        var mgr = TwoRewards();
        // Stays null unless the callback runs, and Assert.False fails on null, so an answer put
        // off to a later frame fails the test.
        bool? answer = null;

        mgr.Show(ADType.REWARD, ok => answer = ok);

        Assert.False(answer);
        Assert.False(mgr.IsReady(ADType.REWARD));
        // A missing callback must be tolerated, both for a reward with nothing loaded and for a
        // format with no placement at all.
        mgr.Show(ADType.REWARD, null);
        mgr.Show(ADType.BANNER, null);
        Assert.DoesNotContain(log, l => l.StartsWith("show:"));
    }

    [Fact]
    public void Two_used_records_of_one_network_give_one_adapter_with_the_later_id_in_the_earlier_place()
    {
        var mgr = Mediation(
            [App(ADPlatform.GOOGLEAD, "early"), App(ADPlatform.VUNGLE, "v"), App(ADPlatform.QUORVEL, "unused", use: false), App(ADPlatform.GOOGLEAD, "late")],
            Place(ADPlatform.GOOGLEAD, ADType.REWARD, "g1"),
            Place(ADPlatform.QUORVEL, ADType.REWARD, "q"),
            Place(ADPlatform.VUNGLE, ADType.REWARD, "off", use: false),
            Place(ADPlatform.GOOGLEAD, ADType.INTERSTITIAL, "g2"));

        // GOOGLEAD keeps its first position but takes the id "late". QUORVEL's only app record is
        // unused, so its placement "q" is dropped although marked used, and VUNGLE's switched-off
        // placement gives no "initad" entry.
        Assert.Equal([ADPlatform.GOOGLEAD, ADPlatform.VUNGLE], mgr.Ads.Keys);
        Assert.Equal(["init:late", "init:v", "initad:late:g1", "initad:late:g2"], log);
        Assert.Equal(["g1"], mgr.AdTypePlacements[ADType.REWARD].Select(p => p.AOSPlacementId));
    }

    [Fact]
    public void A_network_that_fails_to_start_loads_nothing()
    {
        // Built by hand because the shared helper would report a successful start.
        var mgr = new GameObject("ads").AddComponent<RecordingMgr>();
        mgr.make = (platform, appId) => made[platform] = new RecordingAdapter(appId, log);
        mgr.aDAppIds = [App(ADPlatform.QUORVEL, "q")];
        mgr.aDPlacementIds = [Place(ADPlatform.QUORVEL, ADType.REWARD, "r")];
        mgr.Initialize();

        made[ADPlatform.QUORVEL].ready!(false);

        Assert.Equal(["init:q"], log);
    }

    [Fact]
    public void The_black_background_shows_for_exactly_one_physics_step_after_an_advert_is_done()
    {
        var black = new GameObject("black");
        var mgr = new GameObject("canvas").AddComponent<CanvasBlackBGMgr>();
        mgr.m_objBlackBG = black;
        var seen = new List<bool>();

        for (var step = 0; step < 4; step++)
        {
            if (step == 1)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_AD_DONE);
            }

            // One fixed step per pass, so each entry in the list stands for one physics step; the
            // broadcast comes before the second.
            host.Step(Time.fixedDeltaTime);
            seen.Add(black.activeSelf);
        }

        Assert.Equal([false, true, false, false], seen);
    }

    internal sealed class RecordingMgr : JxAdMgr
    {
        public Func<ADPlatform, string, JxAdBase?> make = (_, _) => null;

        protected override JxAdBase? MakeAdapter(ADPlatform platform, string appId) => make(platform, appId);
    }

    internal sealed class RecordingAdapter(string appId, List<string> log) : JxAdBase
    {
        /// <summary>
        /// One flag for the whole adapter: the placement id is ignored, so its placements are
        /// loaded or not together.
        /// </summary>
        public bool loaded;
        public Action<bool>? ready;

        public void Initialize(Action<bool> callback, Behaviour parent)
        {
            log.Add("init:" + appId);
            // Held rather than called, so the test decides when the network has started and
            // whether it succeeded.
            ready = callback;
        }

        public void InitAd(ADPlacementId placement) => log.Add($"initad:{appId}:{placement.AOSPlacementId}");

        public bool IsLoaded(string placementId) => loaded;

        /// <summary>
        /// The callback is left uncalled, so no reward outcome arrives through this adapter.
        /// </summary>
        public void Show(string placementId, Action<bool>? callback) => log.Add("show:" + placementId);

        public void Hide(string placementId) => log.Add("hide:" + placementId);
    }
}
