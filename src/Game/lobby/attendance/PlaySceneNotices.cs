using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The lobby notices' group of the play scene: the attendance window and its lobby button, the event page's
/// popup (opened by the event badges), the app-link promotion and the new-arrival popups among the lobby's
/// windows, and the notice settings of the scene's configuration.
/// </summary>
[PlaySceneGroup(330)]
public static class PlaySceneNotices
{
    /// <summary>The lobby's attendance button (design point from the screen's centre, y up).</summary>
    public static readonly Vector2 AttendanceAt = new(-250f, -190f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        var windows = scene.lobbyWindows ?? scene.lobbyRoot ?? throw new InvalidOperationException("the notices need the lobby's windows");
        master.lobbyNotices = scene.config.GetBool(KvGameMaster.NoticesSetting, true);
        if (KvData.Static is { } data)
        {
            data.dataConfig.ApplyNoticeSettings(scene.config);
            _ = data.LoadCrossPicture(GprMgr.Static?.GetServerUrl());
        }

        FindEventPopups(master, windows);

        master.canvasAttendance = NoticeScreens.BuildAttendance(windows).gameObject;
        if (scene.lobbyRoot is { } lobby)
        {
            KvUiSound.AddTo(UIBuilder.CreateButton(lobby, "Attendance", new Vector2(0.5f, 0.5f), new Vector2(200f, 84f), AttendanceAt, KvText.Get(40132), NoticeScreens.OkColor))
                .BindClick(scene.masterObject, "ON_CLICK_ATTENDANCE");
        }

        master.eventPopupRoot = NoticeScreens.BuildEventPage(windows, scene.masterObject);
        (master.rootApplinkPopup, master.imageApplinkPopup, master.toggleApplinkPopup) = NoticeScreens.BuildAppLink(windows, scene.masterObject);
        var (root, popups, toggles) = NoticeScreens.BuildNewArrivals(windows, scene.masterObject);
        master.rootArrivePopup = root;
        master.arrayArrivePopup = popups;
        master.arrayToggleNewArriveNoPopup = toggles;
    }

    // The live events' popups are built by their own group: the lobby's sequence shows them through these fields.
    private static void FindEventPopups(KvGameMaster master, Transform windows)
    {
        foreach (var popup in windows.GetComponentsInChildren<Popup_Event>(includeInactive: true))
        {
            switch (popup.m_eEventType)
            {
                case eEVENT.EXP_DOUBLE:
                    master.canvasEvent_EXP_DOUBLE = popup.gameObject;
                    break;
                case eEVENT.GEM_DOUBLE:
                    master.canvasEvent_GEM_DOUBLE = popup.gameObject;
                    break;
                case eEVENT.GOLD_DOUBLE:
                    master.canvasEvent_GOLD_DOUBLE = popup.gameObject;
                    break;
                case eEVENT.SALE_HERO:
                    master.canvasEvent_SALE_HERO = popup.gameObject;
                    break;
            }
        }

        master.canvasEvent_SALE_GEM = windows.GetComponentInChildren<Popup_Event_Gem>(includeInactive: true)?.gameObject;
    }
}
