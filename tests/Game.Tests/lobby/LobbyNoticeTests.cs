/*
 * Runs KvData's notice coroutines and its exit prompt on a LobbyKit whose clock starts at a fixed
 * instant. The constructor builds the popups and hangs them on the game master's fields, and the
 * tests pass those same fields to the coroutines. Run starts a routine and steps one frame; the
 * test then closes what is showing and steps another frame, so that the routine can notice and go
 * on. Local storage is redirected to a temporary folder that is unique to each test and deleted
 * afterwards.
 */
using Engine;
using Engine.Graphics;
using Engine.Services;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The table hub's lobby notices: new arrivals, the app link, the event popups and the cross promotion.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyNoticeTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 8, 15, 10, 0, 0, DateTimeKind.Utc);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-notices-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    /// <summary>
    /// Field initializers run in the order written, so the kit has created its host before the
    /// canvas below is made. Swapping the two would create the canvas without that host.
    /// </summary>
    private readonly LobbyKit kit = new(Now);
    private readonly Canvas canvas = UIBuilder.CreateCanvas("Lobby");
    private readonly KvGameMaster master;

    public LobbyNoticeTests()
    {
        storage = LocalStorage.Use(new LocalStorage(folder));
        master = kit.Master;
        var (root, popups, toggles) = NoticeScreens.BuildNewArrivals(canvas.transform, master.gameObject);
        (master.rootArrivePopup, master.arrayArrivePopup, master.arrayToggleNewArriveNoPopup) = (root, popups, toggles);
        (master.rootApplinkPopup, master.imageApplinkPopup, master.toggleApplinkPopup) = NoticeScreens.BuildAppLink(canvas.transform, master.gameObject);
    }

    /// <summary>
    /// The kit goes first so that nothing on the host is still running when the storage is switched
    /// back. The folder is deleted last, and only if it exists, because a test may never have
    /// written to it.
    /// </summary>
    public void Dispose()
    {
        kit.Dispose();
        storage.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private KvDataConfig Config => kit.Data.dataConfig;

    /// <summary>
    /// A valid 4 by 2 picture: eight pixels of four bytes, so 32 bytes go into the encoder.
    /// </summary>
    private static byte[] Picture() => Png.Encode(4, 2, new byte[4 * 2 * 4]);

    /// <summary>
    /// The single frame lets the routine reach its first wait, or its end, before the caller looks
    /// at the popups.
    /// </summary>
    private Coroutine Run(System.Collections.IEnumerator routine)
    {
        var running = kit.Data.StartCoroutine(routine);
        kit.Frames(1);
        return running;
    }

    private static bool Done(Coroutine routine) => routine.IsDone;

    /// <summary>
    /// Gives the 1-based number of the first active popup. FindIndex returns -1 when none is
    /// active, which becomes 0, and index 2 becomes arrival 3.
    /// </summary>
    private int ShownArrival() => Array.FindIndex(master.arrayArrivePopup, p => p!.activeSelf) + 1;

    [Fact]
    public void New_arrivals_one_and_three_show_three_then_one_and_then_hide_their_root()
    {
        Config.isActiveNewArrive01 = true;
        Config.isActiveNewArrive03 = true;
        var routine = Run(kit.Data.PopupNewArrive([master.rootArrivePopup, master.arrayArrivePopup]));

        Assert.Equal(3, ShownArrival());
        Assert.True(master.rootArrivePopup!.activeSelf);
        // Arrival 3 is closed through the registered close action and arrival 1 below through its
        // button handler, so both ways of closing must let the routine continue.
        kit.Scenes.listCloseFunction[^1]();
        kit.Frames(1);

        Assert.Equal(1, ShownArrival());
        Assert.True(master.rootArrivePopup.activeSelf);
        master.ON_CLICK_NEW_ARRIVE_CLOSE01();
        kit.Frames(1);

        Assert.Equal(0, ShownArrival());
        Assert.False(master.rootArrivePopup.activeSelf);
        Assert.True(Done(routine));
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    /// <summary>
    /// The limit is strict: at exactly 86,400 seconds the popup is still hidden, and at 86,401 it
    /// shows. The -3600 case puts the stamp an hour in the future, which hides the popup too.
    /// </summary>
    [Theory]
    [InlineData(23 * 3600, false)]
    [InlineData(24 * 3600, false)]
    [InlineData((24 * 3600) + 1, true)]
    [InlineData(-3600, false)]
    public void A_ticked_box_hides_its_popup_for_24_hours(int secondsAgo, bool shows)
    {
        Config.isActiveNewArrive02 = true;
        // The stamp is stored as UTC ticks in culture-independent text. The keys are indexed from
        // zero, so index 1 belongs to arrival 2.
        PlayerPrefs.SetString(KvGameMaster.NewArriveNoPopupKeys[1], Now.AddSeconds(-secondsAgo).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var routine = Run(kit.Data.PopupNewArrive([master.rootArrivePopup, master.arrayArrivePopup]));

        Assert.Equal(shows ? 2 : 0, ShownArrival());
        // With its only popup hidden the routine has nothing to wait for and ends within the first
        // frame; with the popup showing it is still waiting.
        Assert.Equal(!shows, Done(routine));
        if (shows)
        {
            Assert.True(master.arrayToggleNewArriveNoPopup[1]!.isOn is false);
        }
    }

    [Fact]
    public void A_box_ticked_in_the_popup_stamps_now_and_hides_it_at_the_next_preparation()
    {
        Config.isActiveNewArrive01 = true;
        Run(kit.Data.PopupNewArrive([master.rootArrivePopup, master.arrayArrivePopup]));
        // The box is ticked while the popup is still open, and no key is written by the test, so
        // the hiding below can only come from the game's own stamp.
        master.arrayToggleNewArriveNoPopup[0]!.isOn = true;
        master.ON_CLICK_NEW_ARRIVE_CLOSE01();
        kit.Frames(1);

        var again = Run(kit.Data.PopupNewArrive([master.rootArrivePopup, master.arrayArrivePopup]));

        Assert.True(Done(again));
        Assert.Equal(0, ShownArrival());
    }

    [Fact]
    public void The_app_link_shows_once_per_downloaded_picture()
    {
        Config.isActiveAppLink = true;
        Config.textureAppLink = Picture();
        var routine = Run(kit.Data.PopupApplink([master.imageApplinkPopup, master.rootApplinkPopup]));

        Assert.True(master.rootApplinkPopup!.activeSelf);
        Assert.NotNull(master.imageApplinkPopup!.source);
        Assert.Equal(1, kit.Scenes.PopupCount());
        kit.Scenes.listCloseFunction[^1]();
        kit.Frames(1);

        Assert.True(Done(routine));
        // Closing clears both the shown image and the downloaded bytes. That is why the second run
        // ends at once without showing anything, and why new bytes make the popup appear again.
        Assert.Null(master.imageApplinkPopup.source);
        Assert.Null(Config.textureAppLink);
        Assert.True(Done(Run(kit.Data.PopupApplink([master.imageApplinkPopup, master.rootApplinkPopup]))));
        Assert.False(master.rootApplinkPopup.activeSelf);

        Config.textureAppLink = Picture();
        Run(kit.Data.PopupApplink([master.imageApplinkPopup, master.rootApplinkPopup]));
        Assert.True(master.rootApplinkPopup.activeSelf);
    }

    [Fact]
    public void With_no_event_open_and_attendance_off_the_event_popups_end_in_their_first_frame()
    {
        EventMgr.Instance.AttendanceSystemCondition = "0";
        master.canvasAttendance = new GameObject("Attendance");
        master.canvasAttendance.SetActive(false);

        // The enumerator is advanced by hand: false from the first MoveNext means it finished
        // without yielding once, so the lobby loses no frame to it.
        Assert.False(kit.Data.PopupEvent().MoveNext());
        Assert.False(master.canvasAttendance.activeSelf);
    }

    [Fact]
    public void An_open_event_popup_and_then_attendance_are_shown_each_after_the_previous_one_closed()
    {
        // The event's window reaches one day either side of Now, so it is open whatever few frames
        // the test steps.
        EventMgr.Instance.AddEventData(eEVENT.GOLD_DOUBLE, new EventContainer { StartTime = Now.AddDays(-1), EndTime = Now.AddDays(1), TargetContries = "" });
        master.canvasEvent_GOLD_DOUBLE = new GameObject("GoldDouble");
        master.canvasEvent_GOLD_DOUBLE.SetActive(false);
        master.canvasAttendance = new GameObject("Attendance");
        master.canvasAttendance.SetActive(false);

        var routine = Run(kit.Data.PopupEvent());
        Assert.True(master.canvasEvent_GOLD_DOUBLE.activeSelf);
        Assert.False(master.canvasAttendance.activeSelf);

        // Deactivating the canvas is enough here: the routine watches whether it is active and
        // needs no close action to be called.
        master.canvasEvent_GOLD_DOUBLE.SetActive(false);
        kit.Frames(1);
        Assert.True(master.canvasAttendance.activeSelf);
        master.canvasAttendance.SetActive(false);
        kit.Frames(1);
        Assert.True(Done(routine));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_exit_prompt_takes_its_cross_form_only_with_the_picture_and_a_network(bool picture, bool reachable, bool cross)
    {
        var services = new PlatformServices(kit.Host, new ServiceSettings { DataFolder = folder }, new ScriptedServicePrompt());
        // The current services are static, so the finally block resets them even when the
        // assertion fails; otherwise they would leak into later tests.
        PlatformServices.Current = services;
        services.Device.ReachabilityOverride = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Config.isActiveCross = true;
        Config.textureCross = picture ? Picture() : null;
        try
        {
            Assert.Equal(cross, kit.Data.IsValidCrossPopup());
        }
        finally
        {
            PlatformServices.Current = null;
        }

        var image = UIBuilder.CreateRect(canvas.transform, "Cross", default, default, default).gameObject.AddComponent<RawImage>();
        var popup = new GameObject("ExitWithCross");
        popup.SetActive(false);
        // The prompt opens in all three cases, and the image is filled whenever picture bytes
        // exist. In the third case the cross form was refused for lack of a network, yet the image
        // still has a source.
        kit.Data.PopupCross(image, popup);
        Assert.True(popup.activeSelf);
        Assert.Equal(picture, image.source is not null);
    }

    [Fact]
    public void Only_a_configuration_that_names_them_switches_the_new_arrivals_and_the_cross_promotion_on()
    {
        var shipped = new KvDataConfig();
        shipped.ApplyNoticeSettings(AppConfig.FromValues([]));
        Assert.False(shipped.isActiveNewArrive01 || shipped.isActiveNewArrive02 || shipped.isActiveNewArrive03 || shipped.isActiveCross);

        var development = new KvDataConfig();
        // NewArrive02 is left out on purpose, so the expected tuple also proves that naming its
        // neighbours does not switch it on.
        development.ApplyNoticeSettings(AppConfig.FromValues([new("Notices:NewArrive01", "true"), new("Notices:NewArrive03", "true"), new("Notices:Cross", "true"), new("Notices:CrossImage", "promo/banner.png")]));
        Assert.Equal((true, false, true, true, "promo/banner.png"), (development.isActiveNewArrive01, development.isActiveNewArrive02, development.isActiveNewArrive03, development.isActiveCross, development.crossImageURL));
    }
}
