/*
 * Sets up platform services on a host supplied by the caller, with short adverts and a scripted
 * prompt, for tests that run the mediation with its own adapters. A test builds a mediation for
 * one network, steps frames, and reads the outcome once it arrives. Disposing clears the static
 * services and removes the data folder, but leaves the host to its owner.
 */
using Engine;
using Engine.Services;
using JxAd.Api;

namespace Game.Tests.Online.Ads;

/// <summary>The platform stand-ins on a test host, the countdowns answered by script, and a mediation built from records.</summary>
internal sealed class AdNetworkKit : IDisposable
{
    /// <summary>
    /// A fresh name per kit, so tests never share saved data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ads-tests-" + Guid.NewGuid().ToString("N"));

    public AdNetworkKit(EngineHost host)
    {
        Host = host;
        Settings = new ServiceSettings { DataFolder = folder, AdvertSeconds = 0.1f };
        // Takes the main thread's queue, so the prompt's answers are run there.
        Prompt = new ScriptedServicePrompt(host.MainThread.Enqueue);
        Services = new PlatformServices(host, Settings, Prompt);
        // Fixed, so results do not depend on the test machine's own connection.
        Services.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public EngineHost Host { get; }

    public ServiceSettings Settings { get; }

    public ScriptedServicePrompt Prompt { get; }

    public PlatformServices Services { get; }

    /// <summary>
    /// Any value other than the two named falls through to "quorvel".
    /// </summary>
    public static string NameOf(ADPlatform platform) => platform switch
    {
        ADPlatform.GOOGLEAD => "google",
        ADPlatform.VUNGLE => "vungle",
        _ => "quorvel",
    };

    public AdNetworkStandIn Network(ADPlatform platform) => Services.Ads[NameOf(platform)];

    /// <summary>One network with one placement per format, ids named after the format.</summary>
    public JxAdMgr Mediation(ADPlatform platform)
    {
        var mgr = new GameObject("ads").AddComponent<JxAdMgr>();
        mgr.aDAppIds = [new ADAppId { aDPlatform = platform, AOSAppId = "app", Use = true }];
        mgr.aDPlacementIds =
        [
            new ADPlacementId { aDPlatform = platform, aDType = ADType.BANNER, AOSPlacementId = "banner", Use = true },
            new ADPlacementId { aDPlatform = platform, aDType = ADType.INTERSTITIAL, AOSPlacementId = "interstitial", Use = true },
            new ADPlacementId { aDPlatform = platform, aDType = ADType.REWARD, AOSPlacementId = "reward", Use = true },
        ];
        // Reads the records assigned above, so it comes last; no frames are stepped here.
        mgr.Initialize();
        return mgr;
    }

    public void Frames(int count = 5) => Host.StepFrames(count);

    /// <summary>Steps until the outcome arrives; a countdown takes a few frames of the scripted prompt.</summary>
    public bool? Outcome(Func<bool?> read, int frames = 60)
    {
        // The reader must give null until the outcome is known, since false counts as an outcome
        // and ends the wait.
        Host.StepUntil(() => read() is not null, frames);
        return read();
    }

    public void Dispose()
    {
        PlatformServices.Current = null;
        try
        {
            // Throws DirectoryNotFoundException, an IOException, if the folder was never created;
            // leftovers in the temp folder must not fail a test.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
