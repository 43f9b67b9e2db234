/*
 * Connects one ad network to the mediation and turns the network's events into a true or false for
 * the waiting show callback. Initialize comes before InitAd, because it sets the queue and the
 * parent that loads and callbacks run through. InitAd then registers a placement and starts its
 * first load. From there events drive the cycle: a finished show delivers its result and loads
 * again at once, while a failed load or show leads to a delayed load. Events for placements not
 * registered here are ignored.
 */
using Engine;
using Engine.Services;
using JxAd.Api;

namespace JxAd;

/// <summary>
/// The engine maker's ad network behind the mediation. The network keeps its placements loaded by itself
/// (on this desktop the adapter asks the stand-in for that on the network's behalf); the adapter starts it,
/// asks for readiness and shows, and keeps only the pending callback of each placement.
/// </summary>
public sealed class JxAdQuorvel : JxAdBase, IDisposable
{
    public Action<bool>? initializecallbacks;
    public Dictionary<string, Action<bool>?> callbacks = new(StringComparer.Ordinal);
    public Behaviour? parent;
    public readonly string quorvelAppId;

    private readonly AdNetworkStandIn? network;
    /// <summary>
    /// Filled by InitAd and kept across a repeated Initialize. It supplies the format of each load
    /// and decides which network events this adapter answers.
    /// </summary>
    private readonly Dictionary<string, AdFormat> placements = new(StringComparer.Ordinal);
    /// <summary>
    /// Until Initialize replaces it, this runs an action inline on the calling thread.
    /// </summary>
    private Action<Action> post = a => a();
    private bool subscribed;

    public JxAdQuorvel(string appId, AdNetworkStandIn? network = null)
    {
        quorvelAppId = appId ?? "";
        this.network = network ?? PlatformServices.Current?.Ads.GetValueOrDefault("quorvel");
    }

    public void Initialize(Action<bool> callback, Behaviour parent)
    {
        initializecallbacks = callback;
        this.parent = parent;
        // A repeated start drops the show callbacks still waiting from the previous one.
        callbacks = new(StringComparer.Ordinal);
        post = AdLoading.MainThreadQueue();
        if (network is null)
        {
            OnInitializationFailed("no quorvel ad network on this device");
            return;
        }

        // Without this guard a second Initialize would add the handlers again, and each event
        // would be answered twice.
        if (!subscribed)
        {
            subscribed = true;
            network.LoadFailed += OnLoadFailed;
            network.Finished += OnFinished;
            network.ShowFailed += OnShowFailed;
        }

        network.Initialize(ok =>
        {
            if (ok)
            {
                OnInitializationComplete();
            }
            else
            {
                OnInitializationFailed("not started");
            }
        });
    }

    /// <summary>The network loads the placement by itself from now on.</summary>
    public void InitAd(ADPlacementId placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        // Recorded before SelfLoad, which does nothing for an id it cannot find here.
        placements[placement.AOSPlacementId] = AdLoading.FormatOf(placement.aDType);
        SelfLoad(placement.AOSPlacementId);
    }

    public bool IsLoaded(string placementId) => network?.IsLoaded(placementId) == true;

    public void Show(string placementId, Action<bool>? callback)
    {
        // Stored before the network is asked, so an outcome raised during Show already finds it. A
        // second Show of the same placement replaces the callback still held.
        callbacks[placementId] = callback;
        network?.Show(placementId);
    }

    public void Hide(string placementId)
    {
    }

    /// <summary>The end of a show: finished gives true, failed or skipped false, anything else nothing.</summary>
    public void OnShowFinished(string placementId, QuorvelShowResult result)
    {
        Debug.Log($"JxAdQuorvel show finished [{placementId}] {result}");
        switch (result)
        {
            case QuorvelShowResult.COMPLETED:
                AdLoading.Deliver(post, callbacks, placementId, true);
                break;
            case QuorvelShowResult.SKIPPED or QuorvelShowResult.FAILED:
                AdLoading.Deliver(post, callbacks, placementId, false);
                break;
        }
    }

    public void Dispose()
    {
        // A repeated Dispose ends here; clearing the flag below also lets a later Initialize
        // subscribe again.
        if (!subscribed || network is null)
        {
            return;
        }

        subscribed = false;
        network.LoadFailed -= OnLoadFailed;
        network.Finished -= OnFinished;
        network.ShowFailed -= OnShowFailed;
    }

    private void OnInitializationComplete()
    {
        var callback = initializecallbacks;
        post(() => callback?.Invoke(true));
    }

    private void OnInitializationFailed(string message)
    {
        Debug.LogWarning("JxAdQuorvel initialization failed: " + message);
        // The local copy ties the queued action to this start's callback, even if another
        // Initialize replaces the field before the queue runs.
        var callback = initializecallbacks;
        post(() => callback?.Invoke(false));
    }

    private void SelfLoad(string placementId, bool later = false)
    {
        if (network is null || !placements.TryGetValue(placementId, out var format))
        {
            return;
        }

        // Both branches are factories, so the routine is created only when the factory is called.
        // The format was read above, so this load keeps it even if InitAd changes it meanwhile.
        var routine = later ? (Func<System.Collections.IEnumerator>)(() => AdLoading.CoDelayLoadAd(Load)) : () => AdLoading.CoLoadAd(Load);
        AdLoading.Start(post, parent, routine);

        void Load() => network.Load(placementId, format);
    }

    private void OnLoadFailed(string placementId, string error)
    {
        if (placements.ContainsKey(placementId))
        {
            Debug.Log($"JxAdQuorvel failed to load [{placementId}]: {error}");
            SelfLoad(placementId, later: true);
        }
    }

    private void OnFinished(string placementId, bool completed)
    {
        if (placements.ContainsKey(placementId))
        {
            // With completed false the result is SKIPPED, which OnShowFinished delivers as false;
            // the next load then starts without the delay used after failures.
            OnShowFinished(placementId, completed ? QuorvelShowResult.COMPLETED : QuorvelShowResult.SKIPPED);
            SelfLoad(placementId);
        }
    }

    private void OnShowFailed(string placementId, string error)
    {
        if (placements.ContainsKey(placementId))
        {
            Debug.Log($"JxAdQuorvel show failed [{placementId}]: {error}");
            OnShowFinished(placementId, QuorvelShowResult.FAILED);
            SelfLoad(placementId, later: true);
        }
    }
}
