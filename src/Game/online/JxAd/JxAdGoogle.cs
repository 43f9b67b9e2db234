/*
 * Connects JxAdMgr to the Google network through one dictionary, GoogleAds, keyed by placement id.
 * Initialize must come first: it subscribes to the network's events and starts it, and its
 * callback leads JxAdMgr to call InitAd for each placement, which creates the object and begins
 * loading. IsLoaded, Show and Hide look that object up by id. A show's outcome comes back the
 * other way, from a network event through Of to the placement's handler, which calls the pending
 * callback. Dispose cuts this event route.
 */
using Engine;
using Engine.Services;
using JxAd.Api;

namespace JxAd;

/// <summary>
/// Google's mobile ads behind the mediation: one placement object per Android placement id, each owning
/// its ad of one format. The network's events name the placement and are handed to its object.
/// </summary>
public sealed partial class JxAdGoogle : JxAdBase, IDisposable
{
    public bool initialized;
    public Behaviour? parent;
    public readonly string googleAppId;
    public Dictionary<string, JxAdGoogleBase> GoogleAds = new(StringComparer.Ordinal);

    private readonly AdNetworkStandIn? network;
    /// <summary>
    /// Runs actions inline until Initialize swaps in the host's main-thread queue; each placement
    /// keeps the value it was constructed with.
    /// </summary>
    private Action<Action> post = a => a();
    private bool subscribed;

    public JxAdGoogle(string appId, AdNetworkStandIn? network = null)
    {
        googleAppId = appId ?? "";
        this.network = network ?? PlatformServices.Current?.Ads.GetValueOrDefault("google");
    }

    /// <summary>A placement object of one format.</summary>
    public interface JxAdGoogleBase
    {
        void InitAd(string placementId, Behaviour parent);

        bool IsLoaded();

        void Show(Action<bool>? callback);

        void Hide();
    }

    public void Initialize(Action<bool> callback, Behaviour parent)
    {
        this.parent = parent;
        initialized = false;
        // A repeated start forgets earlier placements, so events for their ids are ignored until
        // InitAd registers them again.
        GoogleAds = new(StringComparer.Ordinal);
        post = AdLoading.MainThreadQueue();
        if (network is null)
        {
            Debug.LogWarning("JxAdGoogle: no google ad network on this device");
            return;
        }

        // Handlers are attached before the network starts, so that no event raised during the
        // start is missed.
        Subscribe();
        network.Initialize(_ =>
        {
            initialized = true;
            post(() => callback(true));
        });
    }

    /// <summary>
    /// Does nothing before Initialize, as parent is still null. A type other than BANNER or
    /// INTERSTITIAL becomes a rewarded ad.
    /// </summary>
    public void InitAd(ADPlacementId placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (network is null || parent is null)
        {
            return;
        }

        JxAdGoogleBase ad = placement.aDType switch
        {
            ADType.BANNER => new JxAdGoogleBanner(network, post),
            ADType.INTERSTITIAL => new JxAdGoogleInterstitial(network, post),
            _ => new JxAdGoogleReward(network, post),
        };
        // Registered before loading starts, because Of must find the object when its load event
        // arrives. A repeated id replaces the earlier object and takes over its events.
        GoogleAds[placement.AOSPlacementId] = ad;
        ad.InitAd(placement.AOSPlacementId, parent);
    }

    public bool IsLoaded(string placementId) => GoogleAds.TryGetValue(placementId, out var ad) && ad.IsLoaded();

    /// <summary>
    /// An unknown id leaves the callback uncalled; JxAdMgr passes only ids whose IsLoaded just
    /// returned true.
    /// </summary>
    public void Show(string placementId, Action<bool>? callback)
    {
        if (GoogleAds.TryGetValue(placementId, out var ad))
        {
            ad.Show(callback);
        }
    }

    public void Hide(string placementId)
    {
        if (GoogleAds.TryGetValue(placementId, out var ad))
        {
            ad.Hide();
        }
    }

    /// <summary>
    /// The network can outlive this adapter, and its events would keep reaching it if the handlers
    /// stayed attached. The flag makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        if (!subscribed || network is null)
        {
            return;
        }

        subscribed = false;
        network.Loaded -= OnLoaded;
        network.LoadFailed -= OnLoadFailed;
        network.Rewarded -= OnRewarded;
        network.Closed -= OnClosed;
        network.ShowFailed -= OnShowFailed;
    }

    /// <summary>
    /// The flag keeps a second Initialize from attaching the handlers twice, which would handle
    /// each close or failure twice.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed || network is null)
        {
            return;
        }

        subscribed = true;
        network.Loaded += OnLoaded;
        network.LoadFailed += OnLoadFailed;
        network.Rewarded += OnRewarded;
        network.Closed += OnClosed;
        network.ShowFailed += OnShowFailed;
    }

    /// <summary>
    /// Null for an id not registered here, so the handlers below drop such events.
    /// </summary>
    private JxAdGooglePlacement? Of(string placementId) => GoogleAds.GetValueOrDefault(placementId) as JxAdGooglePlacement;

    private void OnLoaded(string placementId) => Of(placementId)?.OnLoaded();

    private void OnLoadFailed(string placementId, string error) => Of(placementId)?.OnLoadFailed(error);

    private void OnRewarded(string placementId) => Of(placementId)?.OnRewarded();

    private void OnClosed(string placementId) => Of(placementId)?.OnClosed();

    private void OnShowFailed(string placementId, string error) => Of(placementId)?.OnShowFailed(error);
}
