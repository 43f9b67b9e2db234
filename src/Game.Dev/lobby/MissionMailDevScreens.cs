using System.Collections;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The mission and mail window and its all-clear popup as development screens.</summary>
internal static class MissionMailDevScreens
{
    // Above the lobby's own canvases when the window has to be built for the screen.
    private const int SortingOrder = 40;

    [DevScreen("lobby.missions", Description = "the mission tab of the mission and mail window, as the server has it")]
    internal static IEnumerator OpenMissions()
    {
        var handlers = Window();
        Master().ON_CLICK_DAILY_MISSION();
        return Settled(() => handlers.missions!.m_DailyMissionStatus is not null, 1.2f);
    }

    [DevScreen("lobby.mail", Description = "the mail tab of the mission and mail window, as the server has it")]
    internal static IEnumerator OpenMail()
    {
        var handlers = Window();
        Master().ON_CLICK_DAILY_MISSION();
        handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        return Settled(() => handlers.mail!.m_listSlots.Count > 0 || handlers.mail.m_textNoMoreMail?.activeSelf == true, 0.3f);
    }

    [DevScreen("lobby.mail.sample", Way = DevScreenWay.SampleValues, Description = "the mail tab with one sample mail of each kind (claims are refused)")]
    internal static IEnumerator OpenMailSample()
    {
        var handlers = Window();
        // The lobby's own list request may still be on its way: the samples come after its answer.
        yield return DevScreens.Settle(1.5f);
        var mail = handlers.mail!;
        mail.requestList = static () => { };
        Master().ON_CLICK_DAILY_MISSION();
        handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        // Each sample carries a title of its own from the text table, as the server's mails do.
        (ItemType type, int id, int sub, int qty, ulong seconds, int title)[] samples =
        [
            (ItemType.GOLD, 0, 0, 1500, 3 * 86400, 27014), (ItemType.GEM, 0, 0, 30, 90_000, 27015), (ItemType.PARTS, 0, 0, 12, 7200, 27016),
            (ItemType.COUPON, (int)CouponType.HERO, 3, 1, 3000, 27017), (ItemType.COUPON, (int)CouponType.CANNON_BALL, 5, 2, 65, 27018),
        ];
        var list = new UserInboxListResponse { success = true, inboxs = [] };
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            list.inboxs.Add(new UserInbox { inbox_idx = (ulong)(100 + i), item_type = s.type, item_id = s.id, item_sub_id = s.sub, item_qty = s.qty, title_id = s.title, expired_second = s.seconds });
        }

        mail.EVENT_NET_RECEIVE_INBOX_LIST(list);
        yield return DevScreens.Settle(0.3f);
    }

    [DevScreen("lobby.missions.complete", Way = DevScreenWay.SampleValues, Description = "the all-missions-clear popup")]
    internal static IEnumerator OpenComplete()
    {
        var handlers = Window();
        Master().ON_CLICK_DAILY_MISSION();
        Master().ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN();
        return DevScreens.Settle(0.3f);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");

    /// <summary>The lobby's window, or one built for the screen (and handed to the game master) when the lobby has none.</summary>
    private static MissionMailHandlers Window()
    {
        if (GameObject.Find("Windows/" + nameof(MissionMailHandlers))?.GetComponent<MissionMailHandlers>() is { } placed)
        {
            return placed;
        }

        var canvas = UIBuilder.CreateCanvas("MissionMailCanvas", SortingOrder);
        canvas.fitDesignArea = true;
        var handlers = MissionMailWindow.Build(canvas.transform);
        var master = Master();
        master.canvasDailyMission = handlers.canvasDailyMission;
        master.canvasDailyMissionCompletePopup = handlers.canvasDailyMissionCompletePopup;
        handlers.Initialize();
        return handlers;
    }

    // Waits for the server's answer (a few seconds at most), then for the opening's animations.
    private static IEnumerator Settled(Func<bool> answered, float seconds)
    {
        var until = Time.realtimeSinceStartup + 5f;
        while (!answered() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        yield return DevScreens.Settle(seconds);
    }
}
