using System.Collections;
using Engine;
using Engine.Services;
using JxAd.Api;

namespace JxAd;

/// <summary>What the adapters share: the main-thread queue, the reachability wait and the 1 s retry.</summary>
internal static class AdLoading
{
    public const float RetryDelaySeconds = 1f;

    /// <summary>The queue of the host that created the adapter; the networks may call back from other threads.</summary>
    public static Action<Action> MainThreadQueue()
    {
        var host = EngineHost.Current;
        return host.MainThread.Enqueue;
    }

    public static AdFormat FormatOf(ADType type) => type switch
    {
        ADType.BANNER => AdFormat.Banner,
        ADType.REWARD => AdFormat.Rewarded,
        _ => AdFormat.Interstitial,
    };

    public static bool Reachable() =>
        (PlatformServices.Current?.Device.InternetReachability ?? NetworkReachability.NotReachable) != NetworkReachability.NotReachable;

    /// <summary>Runs <paramref name="request"/> once the network is reachable, looking once a frame, with no limit.</summary>
    public static IEnumerator CoLoadAd(Action request)
    {
        while (!Reachable())
        {
            yield return null;
        }

        request();
    }

    /// <summary>Waits 1 s of game time (so it waits while paused), then as <see cref="CoLoadAd"/>.</summary>
    public static IEnumerator CoDelayLoadAd(Action request)
    {
        yield return new WaitForSeconds(RetryDelaySeconds);
        yield return CoLoadAd(request);
    }

    /// <summary>Starts the routine on the parent from the main-thread queue, unless the parent is gone.</summary>
    public static void Start(Action<Action> post, Behaviour? parent, Func<IEnumerator> routine) => post(() =>
    {
        if (parent)
        {
            parent!.StartCoroutine(routine());
        }
    });

    /// <summary>Takes the pending callback of a placement (none afterwards) and calls it on the main thread.</summary>
    public static void Deliver(Action<Action> post, Dictionary<string, Action<bool>?> callbacks, string placementId, bool result) => post(() =>
    {
        if (callbacks.TryGetValue(placementId, out var callback) && callback is not null)
        {
            callbacks[placementId] = null;
            callback(result);
        }
    });
}
