using System.Collections;
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>The notices the lobby shows while it is prepared, each waiting until the player closed what it showed.</summary>
public partial class KvData
{
    /// <summary>A 24-hour box hides its popup while this many seconds or fewer have passed since it was ticked.</summary>
    public const double NoPopupSeconds = 86400;

    /// <summary>The live-event kinds with a lobby popup, in the order they are offered.</summary>
    [StaticCache("a fixed order of kinds")]
    public static readonly eEVENT[] EventPopupOrder = [eEVENT.SALE_GEM, eEVENT.EXP_DOUBLE, eEVENT.GEM_DOUBLE, eEVENT.GOLD_DOUBLE, eEVENT.SALE_HERO];

    /// <summary>Whether a popup whose box was ticked at that moment stays hidden now (a moment still to come hides it too).</summary>
    public static bool HiddenFor24Hours(DateTime tickedUtc, DateTime nowUtc) => (nowUtc - tickedUtc).TotalSeconds <= NoPopupSeconds;

    /// <summary>The live-event popups that are due, then the attendance window, each after the previous one closed.</summary>
    public IEnumerator PopupEvent()
    {
        EventMgr.Instance.StartCheckStatus();
        var master = KvGameMaster.Static;
        foreach (var kind in EventPopupOrder)
        {
            if (EventMgr.Instance.IsShowEventPopup(kind) && EventCanvas(master, kind) is { } popup)
            {
                popup.SetActive(true);
                while (popup && popup.activeSelf)
                {
                    yield return null;
                }
            }
        }

        if (EventMgr.Instance.IsUseAttendanceSystem() && master?.canvasAttendance is { } attendance)
        {
            attendance.SetActive(true);
            while (attendance && attendance.activeSelf)
            {
                yield return null;
            }

            // The day's reward pops up as the window closes: the next notice waits for it, so the back key closes the top one.
            while (RewardPopupMgr.Static?.m_scriptPopup is { } reward && reward && reward.gameObject.activeSelf)
            {
                yield return null;
            }
        }
    }

    private static GameObject? EventCanvas(KvGameMaster? master, eEVENT kind) => master is null ? null : kind switch
    {
        eEVENT.SALE_GEM => master.canvasEvent_SALE_GEM,
        eEVENT.EXP_DOUBLE => master.canvasEvent_EXP_DOUBLE,
        eEVENT.GEM_DOUBLE => master.canvasEvent_GEM_DOUBLE,
        eEVENT.GOLD_DOUBLE => master.canvasEvent_GOLD_DOUBLE,
        eEVENT.SALE_HERO => master.canvasEvent_SALE_HERO,
        _ => null,
    };

    /// <summary>
    /// The new-arrival popups (<c>parms[0]</c> their root, <c>parms[1]</c> the three popups), the third first: each one
    /// switched on and not hidden by its 24-hour box shows until it is closed; then the root hides.
    /// </summary>
    public IEnumerator PopupNewArrive(object?[] parms)
    {
        ArgumentNullException.ThrowIfNull(parms);
        var root = parms.Length > 0 ? parms[0] as GameObject : null;
        var popups = parms.Length > 1 ? parms[1] as GameObject?[] : null;
        popups ??= [];
        foreach (var popup in popups)
        {
            popup?.SetActive(false);
        }

        var master = KvGameMaster.Static;
        for (var n = 3; n >= 1; n--)
        {
            var popup = n <= popups.Length ? popups[n - 1] : null;
            if (!NewArriveOn(n) || popup is null || !MayShow(KvGameMaster.NewArriveNoPopupKeys[n - 1]))
            {
                continue;
            }

            if (master is not null)
            {
                KvSceneManager.Static?.RegisterClose(n switch
                {
                    1 => master.ON_CLICK_NEW_ARRIVE_CLOSE01,
                    2 => master.ON_CLICK_NEW_ARRIVE_CLOSE02,
                    _ => master.ON_CLICK_NEW_ARRIVE_CLOSE03,
                });
            }

            popup.SetActive(true);
            if (root is { activeSelf: false })
            {
                root.SetActive(true);
            }

            while (popup && popup.activeSelf)
            {
                yield return null;
            }
        }

        root?.SetActive(false);
    }

    private bool NewArriveOn(int n) => n switch
    {
        1 => dataConfig.isActiveNewArrive01,
        2 => dataConfig.isActiveNewArrive02,
        _ => dataConfig.isActiveNewArrive03,
    };

    /// <summary>
    /// The app-link promotion (<c>parms[0]</c> the raw image of its picture, <c>parms[1]</c> the popup): shown once per
    /// downloaded picture, unless its 24-hour box hides it; the picture is dropped once the popup closed.
    /// </summary>
    public IEnumerator PopupApplink(object?[] parms)
    {
        ArgumentNullException.ThrowIfNull(parms);
        var image = parms.Length > 0 ? parms[0] as RawImage : null;
        var popup = parms.Length > 1 ? parms[1] as GameObject : null;
        var picture = dataConfig.textureAppLink;
        if (!dataConfig.isActiveAppLink || picture is not { Length: > 0 } || !MayShow(KvGameMaster.ApplinkNoPopupKey) || popup is null)
        {
            yield break;
        }

        if (KvGameMaster.Static is { } master)
        {
            KvSceneManager.Static?.RegisterClose(master.ON_CLICK_APPLINK_CLOSE);
        }

        if (image is not null)
        {
            image.source = Texture2D.FromImageBytes(picture, "applink");
        }

        popup.SetActive(true);
        while (popup && popup.activeSelf)
        {
            yield return null;
        }

        if (image is not null)
        {
            image.source = null;
        }

        dataConfig.textureAppLink = null;
    }

    /// <summary>The account register prompt, once per save for a guest.</summary>
    public IEnumerator PopupRegister()
    {
        if (!EventMgr.Instance.IsShowRegister() || KvGameMaster.Static is not { } master)
        {
            yield break;
        }

        master.ON_CLICK_REGISTER();
        while (master && master.canvasRegister is { activeSelf: true })
        {
            yield return null;
        }
    }

    /// <summary>Shows the event page's popup with its close action; the lobby's event badge opens it.</summary>
    public void PopupEventPage()
    {
        if (KvGameMaster.Static is not { eventPopupRoot: { } popup } master)
        {
            return;
        }

        KvSceneManager.Static?.RegisterClose(master.ON_CLICK_GOTO_EVENT_PAGE_CLOSE);
        popup.SetActive(true);
    }

    /// <summary>Puts the cross-promotion picture on the image and shows the popup.</summary>
    public void PopupCross(RawImage? image, GameObject? popup)
    {
        if (image is not null && dataConfig.textureCross is { Length: > 0 } picture)
        {
            image.source = Texture2D.FromImageBytes(picture, "cross");
        }

        popup?.SetActive(true);
    }

    /// <summary>
    /// Downloads the cross-promotion picture once it is switched on and named: an absolute address, or a picture
    /// the game server serves (a path under its address). A failed download is logged and leaves the picture out.
    /// </summary>
    public async Task LoadCrossPicture(string? serverUrl)
    {
        if (!dataConfig.isActiveCross || dataConfig.textureCross is not null || string.IsNullOrEmpty(dataConfig.crossImageURL))
        {
            return;
        }

        Uri address;
        if (Uri.TryCreate(dataConfig.crossImageURL, UriKind.Absolute, out var absolute) && absolute.Scheme is "https" or "http")
        {
            address = absolute;
        }
        else if (Uri.TryCreate(serverUrl, UriKind.Absolute, out var server))
        {
            address = new Uri(new Uri(server.ToString().TrimEnd('/') + "/"), dataConfig.crossImageURL.TrimStart('/'));
        }
        else
        {
            return;
        }

        try
        {
            dataConfig.textureCross = await dataConfig.RequestImage(address.ToString()).ConfigureAwait(true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning("KvData - the cross-promotion picture was not loaded: " + e.Message);
        }
    }

    // The stamp check writes the line the support staff read when a player says a popup never shows.
    private static bool MayShow(string key)
    {
        var ticked = JxPlayerPrefs.GetDateTimeUtc(key);
        var now = Clock.UtcNow;
        LogMgr.Instance.Log(key + " - " + (now - ticked).TotalSeconds.ToString("F0", CultureInfo.InvariantCulture) + "(86400) - " + ticked.ToString("o", CultureInfo.InvariantCulture));
        return !HiddenFor24Hours(ticked, now);
    }
}
