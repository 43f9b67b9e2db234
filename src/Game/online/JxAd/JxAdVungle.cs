/*
 * Runs the load, show and reload cycle of one ad network's placements for the mediation.
 * Initialize prepares the queue and the handlers, then InitAd records a placement's type and
 * requests its first ad. Show stores a callback that the network's end or show-failure event later
 * answers. Each of those events also requests the next ad, directly after a normal end and delayed
 * after a failure. The recorded types serve as the register of placements whose events are
 * handled, as the source of the load format and as the test for a reward.
 */
using Engine;
using Engine.Services;
using JxAd.Api;

namespace JxAd;

/// <summary>
/// Vungle behind the mediation: the network holds the ads, the adapter asks it to load each placement,
/// loads again after every ad and retries an unplayable one after 1 s. Its handlers are added once per
/// adapter and removed when the mediation goes, so two adapters never answer one ad end twice.
/// </summary>
public sealed class JxAdVungle : JxAdBase, IDisposable
{
    public bool initialized;
    public Action<bool>? initializecallbacks;
    public Dictionary<string, Action<bool>?> callbacks = new(StringComparer.Ordinal);
    public Behaviour? parent;
    public readonly string vungleAppId;

    private readonly AdNetworkStandIn? network;
    /// <summary>
    /// Entries are added or overwritten by InitAd and never removed, so a placement stays
    /// registered for the adapter's lifetime, through Dispose and a repeated Initialize as well.
    /// </summary>
    private readonly Dictionary<string, ADType> formats = new(StringComparer.Ordinal);
    private Action<Action> post = a => a();
    private bool subscribed;

    public JxAdVungle(string appId, AdNetworkStandIn? network = null)
    {
        vungleAppId = appId ?? "";
        this.network = network ?? PlatformServices.Current?.Ads.GetValueOrDefault("vungle");
    }

    /// <summary>The desktop asks no tracking permission.</summary>
    public static void RequestTrackingAuthorization()
    {
    }

    public void Initialize(Action<bool> callback, Behaviour parent)
    {
        initializecallbacks = callback;
        this.parent = parent;
        callbacks = new(StringComparer.Ordinal);
        post = AdLoading.MainThreadQueue();
        if (network is null)
        {
            Debug.LogWarning("JxAdVungle: no vungle ad network on this device");
            return;
        }

        // Comes before the network's start: it clears the initialized flag, which would otherwise
        // overwrite an answer given during the Initialize call, and events raised early already
        // find their handlers.
        VungleInitializeEventHandlers();
        network.Initialize(_ => OnInitialized());
    }

    public void InitAd(ADPlacementId placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Debug.Log($"JxAdVungle InitAd [{placement.AOSPlacementId}]");
        // The type must be stored before the load, since Request reads it and the handlers ignore
        // ids missing from it. Calling InitAd again with another type replaces it for later
        // requests.
        formats[placement.AOSPlacementId] = placement.aDType;
        LoadAd(placement.AOSPlacementId);
    }

    public void LoadAd(string placementId) => AdLoading.Start(post, parent, () => AdLoading.CoLoadAd(() => Request(placementId)));

    public void DelayLoadAd(string placementId) => AdLoading.Start(post, parent, () => AdLoading.CoDelayLoadAd(() => Request(placementId)));

    public bool IsLoaded(string placementId) => network?.IsLoaded(placementId) == true;

    public void Show(string placementId, Action<bool>? callback)
    {
        Debug.Log($"JxAdVungle Show [{placementId}]");
        // Set before the network shows the ad, so a failure raised within that call can still be
        // delivered. Only the latest callback per placement is kept.
        callbacks[placementId] = callback;
        network?.Show(placementId);
    }

    public void Hide(string placementId)
    {
    }

    public void Dispose()
    {
        if (!subscribed || network is null)
        {
            return;
        }

        subscribed = false;
        network.Loaded -= OnPlayable;
        network.LoadFailed -= OnUnplayable;
        network.ShowFailed -= OnShowFailed;
        network.Finished -= OnAdEnd;
    }

    /// <summary>Adds the handlers to the network once; a second start of this adapter adds nothing.</summary>
    private void VungleInitializeEventHandlers()
    {
        // Cleared ahead of the early return, so a repeated start also reads as not initialized
        // until the network answers again.
        initialized = false;
        if (subscribed || network is null)
        {
            return;
        }

        subscribed = true;
        network.Loaded += OnPlayable;
        network.LoadFailed += OnUnplayable;
        network.ShowFailed += OnShowFailed;
        network.Finished += OnAdEnd;
    }

    private void Request(string placementId)
    {
        Debug.Log($"JxAdVungle load [{placementId}]");
        // The type is looked up when the request runs, not when it is queued. An id never passed
        // to InitAd is loaded as an interstitial.
        network?.Load(placementId, AdLoading.FormatOf(formats.GetValueOrDefault(placementId, ADType.INTERSTITIAL)));
    }

    private void OnInitialized()
    {
        initialized = true;
        var callback = initializecallbacks;
        post(() => callback?.Invoke(true));
    }

    private bool Mine(string placementId) => formats.ContainsKey(placementId);

    /// <summary>
    /// Only logs; readiness is read from the network through IsLoaded, so no state needs updating
    /// here.
    /// </summary>
    private void OnPlayable(string placementId) => Debug.Log($"JxAdVungle playable [{placementId}]");

    private void OnUnplayable(string placementId, string error)
    {
        if (!Mine(placementId))
        {
            return;
        }

        Debug.Log($"JxAdVungle unplayable [{placementId}]: {error}");
        DelayLoadAd(placementId);
    }

    private void OnShowFailed(string placementId, string error)
    {
        if (!Mine(placementId))
        {
            return;
        }

        Debug.Log($"JxAdVungle unplayable at show [{placementId}]: {error}");
        // The waiting callback gets its false before the retry is queued, so the caller does not
        // wait for the next load.
        AdLoading.Deliver(post, callbacks, placementId, false);
        DelayLoadAd(placementId);
    }

    /// <summary>A rewarded ad counts only when watched to its end; any other ad counts once it ends.</summary>
    private void OnAdEnd(string placementId, bool completed)
    {
        if (!Mine(placementId))
        {
            return;
        }

        Debug.Log($"JxAdVungle ad end [{placementId}] completed={completed}");
        // A REWARD ad closed early gives false || false, so false; an INTERSTITIAL closed early
        // gives false || true, so true. The indexer finds its key because Mine has just confirmed
        // it.
        var earned = completed || formats[placementId] != ADType.REWARD;
        AdLoading.Deliver(post, callbacks, placementId, earned);
        LoadAd(placementId);
    }
}
