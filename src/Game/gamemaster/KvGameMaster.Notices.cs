using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The notices of the lobby's preparation and the windows they show.</summary>
public partial class KvGameMaster
{
    /// <summary>Configuration key: false leaves the lobby's notices out (tests and tools that need a quiet lobby).</summary>
    public const string NoticesSetting = "Lobby:Notices";

    /// <summary>The app-link popup's picture.</summary>
    public RawImage? imageApplinkPopup;

    /// <summary>The root of the three new-arrival popups.</summary>
    public GameObject? rootArrivePopup;

    public GameObject? canvasEvent_SALE_GEM;

    public GameObject? canvasEvent_EXP_DOUBLE;

    public GameObject? canvasEvent_GEM_DOUBLE;

    public GameObject? canvasEvent_GOLD_DOUBLE;

    public GameObject? canvasEvent_SALE_HERO;

    /// <summary>Whether the lobby's preparation runs its notices (the play scene's configuration says).</summary>
    public bool lobbyNotices = true;

    // The table hub's notices one after the other: events and attendance, new arrivals, the app link, the register
    // prompt. A development screen asked for on the command line opens over a quiet lobby instead.
    private IEnumerator LobbyNotices()
    {
        if (!lobbyNotices || KvData.Static is not { } data || FindObjectOfType<DevScreenOpener>() is { opened: false })
        {
            yield break;
        }

        yield return data.PopupEvent();
        yield return data.PopupNewArrive([rootArrivePopup, arrayArrivePopup]);
        yield return data.PopupApplink([imageApplinkPopup, rootApplinkPopup]);
        yield return data.PopupRegister();
    }
}
