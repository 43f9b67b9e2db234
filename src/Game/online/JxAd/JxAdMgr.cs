using Engine;
using Game;

namespace JxAd.Api;

/// <summary>
/// The one place the game asks for an advert. Screens test <see cref="Static"/> first: without an ad
/// manager in the scene there are no adverts. Every request walks the format's waterfall (the used
/// placements in configuration order) and the first loaded placement wins; with none loaded a show
/// calls back false at once, inside the call.
/// </summary>
public partial class JxAdMgr : Behaviour
{
    public static JxAdMgr? Static;

    public Dictionary<ADPlatform, JxAdBase> Ads = [];
    public Dictionary<ADType, List<ADPlacementId>> AdTypePlacements = [];
    public Dictionary<ADPlatform, List<ADPlacementId>> AdPlatformPlacements = [];
    public ADAppId[] aDAppIds = [];
    public ADPlacementId[] aDPlacementIds = [];

    private bool initialized;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>Whether an advert of the format is loaded; no side effect.</summary>
    public virtual bool IsReady(ADType adType) => FirstLoaded(adType) is not null;

    /// <summary>Shows a loaded advert of the format; the callback (may be none) gets its outcome, false at once when none is loaded.</summary>
    public virtual void Show(ADType adType, Action<bool>? inCallback)
    {
        if (FirstLoaded(adType) is not { } found)
        {
            inCallback?.Invoke(false);
            return;
        }

        found.adapter.Show(found.placement.AOSPlacementId, inCallback);
    }

    /// <summary>Hides the shown advert of the format (the banner).</summary>
    public virtual void Hide(ADType adType)
    {
        if (FirstLoaded(adType) is { } found)
        {
            found.adapter.Hide(found.placement.AOSPlacementId);
        }
    }

    /// <summary>Makes the adapters of the used app-id records and starts them; runs once, at the latest on the first frame.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        JxAdVungle.RequestTrackingAuthorization();
        Ads = [];
        // A dictionary keeps the place of a key that is written again, so a later record of a network keeps the first one's turn.
        foreach (var record in aDAppIds ?? [])
        {
            if (record is { Use: true } && MakeAdapter(record.aDPlatform, record.AOSAppId ?? "") is { } adapter)
            {
                if (Ads.TryGetValue(record.aDPlatform, out var replaced) && replaced is IDisposable old)
                {
                    old.Dispose();
                }

                Ads[record.aDPlatform] = adapter;
            }
        }

        AdTypePlacements = [];
        AdPlatformPlacements = [];
        foreach (var placement in aDPlacementIds ?? [])
        {
            if (placement is not { Use: true } || !Ads.ContainsKey(placement.aDPlatform))
            {
                continue;
            }

            ListOf(AdTypePlacements, placement.aDType).Add(placement);
            ListOf(AdPlatformPlacements, placement.aDPlatform).Add(placement);
        }

        foreach (var (platform, adapter) in Ads.ToList())
        {
            adapter.Initialize(ready => OnNetworkReady(platform, adapter, ready), this);
        }
    }

    /// <summary>The adapter of a network, made with its app id; null for a value that names no network.</summary>
    protected virtual JxAdBase? MakeAdapter(ADPlatform platform, string appId) => platform switch
    {
        ADPlatform.VUNGLE => new JxAdVungle(appId),
        ADPlatform.GOOGLEAD => new JxAdGoogle(appId),
        ADPlatform.QUORVEL => new JxAdQuorvel(appId),
        _ => null,
    };

    protected override void Awake() => Static = this;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        foreach (var adapter in Ads.Values)
        {
            (adapter as IDisposable)?.Dispose();
        }

        Ads = [];
        if (Static == this)
        {
            Static = null;
        }
    }

    private static List<ADPlacementId> ListOf<TKey>(Dictionary<TKey, List<ADPlacementId>> map, TKey key)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }

        return list;
    }

    private void OnNetworkReady(ADPlatform platform, JxAdBase adapter, bool ready)
    {
        // A network whose start failed, or a mediation already destroyed, loads nothing.
        if (!ready || !Ads.TryGetValue(platform, out var current) || current != adapter)
        {
            return;
        }

        if (AdPlatformPlacements.TryGetValue(platform, out var placements))
        {
            foreach (var placement in placements)
            {
                adapter.InitAd(placement);
            }
        }
    }

    private (ADPlacementId placement, JxAdBase adapter)? FirstLoaded(ADType adType)
    {
        if (!AdTypePlacements.TryGetValue(adType, out var placements))
        {
            return null;
        }

        foreach (var placement in placements)
        {
            if (Ads.TryGetValue(placement.aDPlatform, out var adapter) && adapter.IsLoaded(placement.AOSPlacementId))
            {
                return (placement, adapter);
            }
        }

        return null;
    }
}
