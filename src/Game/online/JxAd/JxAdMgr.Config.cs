using Engine;
using Engine.Services;

namespace JxAd.Api;

public partial class JxAdMgr
{
    /// <summary>
    /// The records of the configuration's "Ads" section: every network of "Ads:Networks" (default all three,
    /// in waterfall order) with "Ads:AppId", a banner ("Ads:BannerId") only on Google, whose banner can be
    /// hidden, and an interstitial and a rewarded placement ("Ads:InterstitialId", "Ads:RewardedId") on each.
    /// </summary>
    public static (ADAppId[] appIds, ADPlacementId[] placements) RecordsFrom(AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var names = (config["Ads:Networks"] is { Length: > 0 } list ? list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : PlatformServices.AdNetworkNames.ToArray());
        var appId = config["Ads:AppId"] ?? "";
        var apps = new List<ADAppId>();
        var placements = new List<ADPlacementId>();
        var networks = names.Select(PlatformOf).OfType<ADPlatform>().Distinct().ToList();
        foreach (var network in networks)
        {
            apps.Add(new ADAppId { aDPlatform = network, AOSAppId = appId, Use = true });
        }

        if (networks.Contains(ADPlatform.GOOGLEAD))
        {
            placements.Add(Placement(ADPlatform.GOOGLEAD, ADType.BANNER, config["Ads:BannerId"]));
        }

        foreach (var type in new[] { ADType.INTERSTITIAL, ADType.REWARD })
        {
            var id = config[type == ADType.REWARD ? "Ads:RewardedId" : "Ads:InterstitialId"];
            placements.AddRange(networks.Select(n => Placement(n, type, id)));
        }

        return (apps.ToArray(), placements.ToArray());
    }

    /// <summary>Puts the mediation, set from the configuration, on its own persistent object.</summary>
    public static JxAdMgr Create(AppConfig config)
    {
        var (apps, placements) = RecordsFrom(config);
        var holder = new GameObject("JxAdMgr");
        EngineObject.DontDestroyOnLoad(holder);
        var mgr = holder.AddComponent<JxAdMgr>();
        mgr.aDAppIds = apps;
        mgr.aDPlacementIds = placements;
        mgr.Initialize();
        holder.AddComponent<JxAdBannerStrip>();
        return mgr;
    }

    private static ADPlacementId Placement(ADPlatform network, ADType type, string? id) =>
        new() { aDPlatform = network, aDType = type, AOSPlacementId = string.IsNullOrEmpty(id) ? $"{type}".ToLowerInvariant() : id, Use = true };

    private static ADPlatform? PlatformOf(string name) => name.ToLowerInvariant() switch
    {
        "google" => ADPlatform.GOOGLEAD,
        "vungle" => ADPlatform.VUNGLE,
        "quorvel" => ADPlatform.QUORVEL,
        _ => null,
    };
}
