using System.Collections;
using Engine.Graphics;
using RwSocket;

namespace Game;

/// <summary>The attendance window and the lobby's notices as development screens, opened over the lobby the play scene built.</summary>
internal static class NoticeDevScreens
{
    [DevScreen("attendance.taken", Way = DevScreenWay.SampleValues, Description = "the attendance window on a sample calendar, day 3 taken before it opened")]
    internal static IEnumerator OpenTaken() => OpenAttendance(day: 2, rewarded: true, claim: false);

    [DevScreen("attendance.claimed", Way = DevScreenWay.SampleValues, Description = "the attendance window on a sample calendar as day 4's claim is confirmed (nothing is sent or granted)")]
    internal static IEnumerator OpenClaimed() => OpenAttendance(day: 3, rewarded: false, claim: true);

    [DevScreen("notice.event-page", Description = "the event page's popup, as the lobby's event badge opens it")]
    internal static IEnumerator OpenEventPage()
    {
        Need(KvData.Static, "table hub").PopupEventPage();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("notice.applink", Way = DevScreenWay.SampleValues, Description = "the app-link promotion with the downloaded picture, or a sample one")]
    internal static IEnumerator OpenAppLink()
    {
        var master = Need(KvGameMaster.Static, "game master");
        var data = Need(KvData.Static, "table hub");
        JxPlayerPrefs.DeleteDateTimeUtc(KvGameMaster.ApplinkNoPopupKey);
        data.dataConfig.isActiveAppLink = true;
        data.dataConfig.textureAppLink ??= SamplePicture();
        master.StartCoroutine(data.PopupApplink([master.imageApplinkPopup, master.rootApplinkPopup]));
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("notice.new-arrival-1", Description = "the first new-arrival popup, as the lobby's preparation shows it")]
    internal static IEnumerator OpenNewArrival1() => OpenNewArrival(1);

    [DevScreen("notice.new-arrival-2", Description = "the second new-arrival popup")]
    internal static IEnumerator OpenNewArrival2() => OpenNewArrival(2);

    [DevScreen("notice.new-arrival-3", Description = "the third new-arrival popup (the sequence shows it first)")]
    internal static IEnumerator OpenNewArrival3() => OpenNewArrival(3);

    // Only popup N is switched on and its stamp cleared, so the sequence shows exactly that one.
    private static IEnumerator OpenNewArrival(int n)
    {
        var master = Need(KvGameMaster.Static, "game master");
        var config = Need(KvData.Static, "table hub").dataConfig;
        (config.isActiveNewArrive01, config.isActiveNewArrive02, config.isActiveNewArrive03) = (n == 1, n == 2, n == 3);
        JxPlayerPrefs.DeleteDateTimeUtc(KvGameMaster.NewArriveNoPopupKeys[n - 1]);
        master.StartCoroutine(KvData.Static!.PopupNewArrive([master.rootArrivePopup, master.arrayArrivePopup]));
        return DevScreens.Settle(0.1f);
    }

    private static IEnumerator OpenAttendance(int day, bool rewarded, bool claim)
    {
        var master = Need(KvGameMaster.Static, "game master");
        var window = Need(master.canvasAttendance?.GetComponent<AttendanceMgr>(), "attendance window");
        var events = EventMgr.Instance;
        if (!events.HaveAttendReward())
        {
            foreach (var (d, type, qty, sub) in (ReadOnlySpan<(int, ItemType, int, int)>)[(1, ItemType.GOLD, 500, 0), (2, ItemType.GEM, 5, 0), (3, ItemType.PARTS, 50, 0),
                         (4, ItemType.BULLET, 10, 0), (5, ItemType.COUPON, 1, 1), (6, ItemType.GEM, 20, 0)])
            {
                events.AddAttendanceData(d, new AttendanceRewardInfo(d, JxUtil.GetRewardTypeFromItemType(type, 1), sub, qty));
            }
        }

        events.AttendanceSystemCondition = "1";
        events.SetAttendanceStatus(day, rewarded ? 1 : 0);
        window.sendClaim = static () => { };
        window.confirm = new RecordingServerConfirm();
        master.ON_CLICK_ATTENDANCE();
        if (claim)
        {
            yield return null;
            window.EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD(true);
            yield return null;

            // Drawn as the confirmation draws it, without granting anything.
            window.m_arrRewardSlot[day]?.Refresh(eATTENDANCE_REWARD_STATUS.CURRENT, window.m_eRewardTypeToday, window.m_iAmountToday, window.m_iSubIDToday);
        }

        yield return DevScreens.Settle(0.1f);
    }

    /// <summary>A promotion picture of the size the server's banner has: a dusk gradient with a bright band.</summary>
    public static byte[] SamplePicture()
    {
        const int Width = 360;
        const int Height = 160;
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var band = Math.Abs(y - (Height / 2) - ((x - (Width / 2)) / 6)) < 10;
                rgba[i] = (byte)(band ? 250 : 40 + (x * 120 / Width));
                rgba[i + 1] = (byte)(band ? 210 : 30 + (y * 60 / Height));
                rgba[i + 2] = (byte)(band ? 90 : 120 + (y * 100 / Height));
                rgba[i + 3] = 255;
            }
        }

        return Png.Encode(Width, Height, rgba);
    }

    private static T Need<T>(T? found, string what)
        where T : class => found ?? throw new InvalidOperationException($"the play scene has no {what}");
}
