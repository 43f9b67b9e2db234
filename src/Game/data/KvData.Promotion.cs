using System.Globalization;
using Engine;
using Engine.Services;
using RwSocket;

namespace Game;

/// <summary>The promotion picks and the pages the lobby opens.</summary>
public partial class KvData
{
    /// <summary>
    /// Picks the app-link promotion for this device and downloads its picture; only then is the
    /// configuration changed. A failed download ends the task with its error.
    /// </summary>
    public async Task SetPromoList(AdminPromoResponse promos)
    {
        ArgumentNullException.ThrowIfNull(promos);
        var pick = PickPromo(promos.promos, KvPlatformPlugin.GetCountry());
        if (pick is null || string.IsNullOrEmpty(pick.app_image_url) || string.IsNullOrEmpty(pick.app_link_url))
        {
            return;
        }

        var picture = await dataConfig.RequestImage(pick.app_image_url).ConfigureAwait(true);
        dataConfig.textureAppLink = picture;
        dataConfig.isActiveAppLink = true;
        dataConfig.appLinkImageUrl = pick.app_image_url;
        dataConfig.appLink = pick.app_link_url;
    }

    /// <summary>
    /// Sorts the list in place (system ascending, longer country texts first) and gives the last entry
    /// for every system (0) or this one (2) whose country is the device's or "ALL".
    /// </summary>
    public static AdminPromo? PickPromo(List<AdminPromo>? list, string country)
    {
        if (list is null)
        {
            return null;
        }

        list.RemoveAll(static p => p is null);
        list.Sort(static (a, b) => a.os_type != b.os_type
            ? a.os_type.CompareTo(b.os_type)
            : (b.country?.Length ?? 0).CompareTo(a.country?.Length ?? 0));
        AdminPromo? pick = null;
        foreach (var entry in list)
        {
            var os = entry.os_type.ToString(CultureInfo.InvariantCulture);
            if (os is not ("0" or "2"))
            {
                continue;
            }

            if (entry.country == country || entry.country == "ALL")
            {
                pick = entry;
            }
        }

        return pick;
    }

    /// <summary>Opens the live event's page, on Facebook when its app is installed.</summary>
    public void GotoEventPage() => OpenUrl(CheckPackageAppIsPresent("com.facebook.katana") ? dataConfig.eventFbTargetURL : dataConfig.eventTargetURL);

    /// <summary>Opens the cross-promotion link.</summary>
    public void GotoCrossPage() => OpenUrl(dataConfig.crossTargetURL);

    /// <summary>Whether an app package is installed; the desktop has no app packages.</summary>
    public static bool CheckPackageAppIsPresent(string package) => false;

    /// <summary>Cross promotion on, its picture loaded and some network.</summary>
    public bool IsValidCrossPopup() =>
        dataConfig.isActiveCross
        && dataConfig.textureCross is { Length: > 0 }
        && (PlatformServices.Current?.Device.InternetReachability ?? NetworkReachability.NotReachable) != NetworkReachability.NotReachable;

    private static void OpenUrl(string url)
    {
        if (PlatformServices.Current is not { } services)
        {
            Debug.LogWarning("KvData - no platform services to open " + url);
            return;
        }

        services.Device.OpenUrl(url);
    }
}
