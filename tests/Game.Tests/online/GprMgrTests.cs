/*
 * Drives the game's board check on an engine host that the tests step frame by frame, with answers
 * from a local board service or from a canned fetch delegate. The constructor points AppConfig at
 * the local service and builds the scene objects; a test then calls Start to create the GprMgr and
 * Pump to step until a condition holds. Assertions read the status, the popup, the recorded
 * platform calls and the collected notices. AppConfig.Current and GameStatics are shared by the
 * whole process, and the server by the class, so Dispose puts them back.
 */
using Engine;
using GameServer.Board;
using Tests.Shared;
using Status = Game.GprMgr.eGPRStatus;

namespace Game.Tests.Online;

/// <summary>The board check against our own board service, and against canned answers where the service never sends them.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GprMgrTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly LocalServerWithoutLookup server;
    /// <summary>
    /// The device zone differs from both UTC and Korea time (UTC+9), so a conversion that is
    /// skipped or done twice shows up in the asserted times.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 3, 1, 3, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
    private readonly EngineHost host;
    private readonly PopupMgr popups;
    private readonly List<string> notices = [];
    private readonly Game.Tests.Framework.RecordingPopupPlatform platform = new();
    private readonly AppConfig config;
    /// <summary>
    /// Null until the test calls Start, which leaves room to set the board or the configuration
    /// before the manager exists.
    /// </summary>
    private GprMgr gpr = null!;

    public GprMgrTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        // The fixture's server outlives a single test, so the board is set to a known state before
        // each one as well as after it.
        server.Host.Board.Set(BoardStatus.Normal);
        GameStatics.Reset();
        config = AppConfig.Current;
        AppConfig.Current = config.With(
        [
            new("Server:ReleaseBoardHost", server.Host.BaseAddress.ToString()),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
            // No check here waits for the time-out; a short one would only fail a slow but sound answer on a loaded machine.
            new("Server:RequestTimeoutSeconds", "15"),
        ]);
        host = new EngineHost(clock) { RethrowCallbackExceptions = true };
        PopupCtrl.platform = platform;
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        popups = PopupMgr.Create();
        // Swaps the recorder's own list for the test's, so what the event adds is what the
        // assertions read.
        new GameObject("Ticker").AddComponent<NoticeRecorder>().notices = notices;
    }

    public void Dispose()
    {
        server.Host.Board.Set(BoardStatus.Normal);
        // The host goes down while the test's configuration and statics are still in place for
        // whatever its teardown runs.
        host.Dispose();
        AppConfig.Current = config;
        GameStatics.Reset();
    }

    /// <summary>
    /// Call this after the board or configuration is set and before anything reads gpr. With a null
    /// fetch the manager asks the local board itself; a delegate answers in its place. It is set
    /// before any frame is stepped, and the tests that count requests rely on the first one going
    /// through it.
    /// </summary>
    private void Start(Func<string, Task<string>>? fetch = null)
    {
        gpr = GprMgr.Create();
        gpr.fetch = fetch;
    }

    private bool Pump(Func<bool> done, int gameSeconds = 120) => host.PumpUntil(done, gameSeconds);

    /// <summary>
    /// Error and Maintenance count as finished too, so callers still assert which status came. A
    /// failure that leaves the status at None cannot be awaited with this.
    /// </summary>
    private bool Checked() => gpr.m_eGprStatus != Status.None;

    /// <summary>
    /// The argument goes into the inner message's status, while the outer status stays 0. Values
    /// are joined in without escaping, so they must not hold quotes or backslashes.
    /// </summary>
    private static string Answer(int status, string serverurl, string marketurl = "https://store.example/app", string start = "", string end = "") =>
        "{\"status\":0,\"message\":{\"status\":" + status + ",\"serverurl\":\"" + serverurl + "\",\"marketurl\":\"" + marketurl
        + "\",\"uc_msg\":{\"en\":\"Closed {0} ~ {1}\"},\"market_msg\":{\"en\":\"Update\"},\"uc_sdate\":\"" + start + "\",\"uc_edate\":\"" + end + "\"}}";

    [Fact]
    public void A_normal_answer_over_the_standard_validation_gives_the_game_server_and_keeps_the_popup_shut()
    {
        Start();
        // One frame is enough to bring up the checking popup, and it has to be looked at here
        // because it is gone once the answer is in.
        host.Step(Frame);
        Assert.True(popups.dicProceedingPopup.ContainsKey(ePOPUP_PROCEEDING.GPR_CHECKING));
        Assert.True(Pump(Checked));
        Assert.Equal(Status.Normal, gpr.m_eGprStatus);
        Assert.Equal(server.Host.BaseAddress.ToString(), gpr.GetServerUrl());
        Assert.StartsWith(server.Host.BaseAddress + "service/gpr/v4/global/board/9/", gpr.m_strGPRRequestUrl, StringComparison.Ordinal);
        Assert.False(gpr.m_scriptPopup!.isOpen);
        Assert.Empty(popups.dicProceedingPopup);
    }

    [Fact]
    public void Without_the_extra_root_the_self_signed_board_is_refused()
    {
        // Builds on the constructor's settings, so the request still goes to the local board and
        // the trust in its certificate is what changes.
        AppConfig.Current = AppConfig.Current.With([new(Engine.Net.TrustAnchors.Setting, "")]);
        Start();
        // Waits for the popup and not for Checked, because a refused connection leaves the status
        // at None.
        Assert.True(Pump(() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Any(p => p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC)));
        Assert.Equal(Status.None, gpr.m_eGprStatus);
    }

    /// <summary>
    /// Each row holds a label, shown when the assertion fails, and a body that must end as Error.
    /// Status -2 belongs here; -3 is a net error with a different outcome and is tested separately.
    /// </summary>
    public static TheoryData<string, string> ErrorAnswers => new()
    {
        { "empty server address", Answer(0, "") },
        { "plain http server address", Answer(0, "http://127.0.0.1:1/") },
        { "relative server address", Answer(0, "/game") },
        { "update without a store address", Answer(2, "https://game.example/", marketurl: "") },
        { "no message", """{"status":0}""" },
        { "status -2", Answer(-2, "https://game.example/") },
    };

    [Theory]
    [MemberData(nameof(ErrorAnswers))]
    public void A_faulty_answer_is_an_Error_whose_OK_checks_again(string why, string body)
    {
        // The first request gets the faulty body and later ones a sound answer, so a final count
        // of 2 proves that OK sent exactly one more.
        var sent = 0;
        Start(_ =>
        {
            sent++;
            return Task.FromResult(sent == 1 ? body : Answer(0, "https://game.example/"));
        });
        Assert.True(Pump(Checked), why);
        Assert.Equal(Status.Error, gpr.m_eGprStatus);
        var popup = gpr.m_scriptPopup!;
        Assert.True(popup.isOpen);
        Assert.Equal(PopupCtrl.GetString(10218), popup.m_textTitle!.text);
        Assert.True(popup.m_btnExit!.gameObject.activeSelf);

        popup.m_btnOk!.Press();
        // Checked would not do here: it is already true while the old Error status stands.
        Assert.True(Pump(() => gpr.m_eGprStatus == Status.Normal));
        Assert.Equal(2, sent);
        Assert.Equal("https://game.example/", gpr.GetServerUrl());
        Assert.Empty(platform.Calls);
    }

    [Fact]
    public void The_maintenance_popup_shows_the_Korea_time_dates_in_local_time_and_its_OK_quits()
    {
        // The device is at UTC+2: 12:00 in Korea is 05:00 here.
        server.Host.Board.Set(BoardStatus.Maintenance, "2026-03-02 12:00:00", "2026-03-02 14:30:00");
        Start();
        Assert.True(Pump(Checked));
        Assert.Equal(Status.Maintenance, gpr.m_eGprStatus);
        var popup = gpr.m_scriptPopup!;
        // The end works out the same way as the start: 14:30 in Korea is 05:30 UTC, which is 07:30
        // at UTC+2.
        Assert.Equal("Maintenance 03-02 05:00 ~ 03-02 07:30", popup.m_textMessage!.text);
        Assert.Equal(PopupCtrl.GetString(10210), popup.m_textTitle!.text);
        Assert.False(popup.m_btnExit!.gameObject.activeSelf);
        popup.m_btnOk!.Press();
        Assert.Equal(["Quit"], platform.Calls);
    }

    [Fact]
    public void A_start_25_minutes_ahead_gives_its_first_notice_at_the_next_multiple_of_20_s_by_the_wall_clock_even_while_paused()
    {
        // Korea time of 25 minutes and 10.5 seconds from now.
        var start = clock.UtcNow.AddHours(9).AddSeconds(1510.5).ToString("yyyy-MM-dd HH:mm:ss.f", System.Globalization.CultureInfo.InvariantCulture);
        // 03:00 UTC plus nine hours and 1,510.5 s gives 12:25:10.5 in Korea. The format keeps the
        // tenth of a second, so the half second survives the trip through the board.
        server.Host.Board.Set(BoardStatus.Normal, start);
        Start();
        Assert.True(Pump(Checked));
        Assert.Equal(Status.Normal, gpr.m_eGprStatus);

        // The countdown reads the start as the popup does: Korea time to the device's zone (UTC+2).
        Assert.Equal(new DateTime(2026, 3, 1, 5, 25, 10, 500), gpr.m_localTime_MaintenanceStart);

        // With game time stopped, the countdown can only move by clock.Advance. The scale is
        // static, hence the finally that restores it for later tests.
        Time.timeScale = 0f;
        try
        {
            // 1,510 s left: nothing until 1,500.
            for (var s = 0; s < 9; s++)
            {
                clock.Advance(TimeSpan.FromSeconds(1));
                host.StepFrames(60, Frame);
            }

            // Nine seconds on, 1,501.5 s are left; the next advance leaves 1,500.5, which counts
            // as the multiple 1,500.
            Assert.Empty(notices);
            clock.Advance(TimeSpan.FromSeconds(1));
            host.StepFrames(61, Frame);
            Assert.Single(notices);

            // A clock that jumps past several multiples gives one notice, not a burst.
            clock.Advance(TimeSpan.FromSeconds(65));
            host.StepFrames(61, Frame);
            // The jump leaves 1,435.5 s and passes 1,480, 1,460 and 1,440, yet the count rises
            // only from one to two.
            Assert.Equal(2, notices.Count);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    /// <summary>
    /// An answer, even an empty one or a net error, ends the check: one first success plus one
    /// request makes 2. A fetch that throws is tried ten times, which makes 11.
    /// </summary>
    [Theory]
    [InlineData("net error", 2)]
    [InlineData("empty", 2)]
    [InlineData("failing", 11)]
    public void After_a_first_success_a_net_error_or_no_answer_leaves_the_status_None_silently(string later, int requests)
    {
        var sent = 0;
        Start(_ =>
        {
            sent++;
            return sent == 1 ? Task.FromResult(Answer(0, "https://game.example/")) : later switch
            {
                "net error" => Task.FromResult(Answer(-3, "")),
                "empty" => Task.FromResult(""),
                _ => Task.FromException<string>(new HttpRequestException("refused")),
            };
        });
        Assert.True(Pump(Checked));
        Assert.True(gpr.bAfterSuccessed);
        gpr.Retry();
        // Unlike the very first check, one made after a success must not show the checking popup.
        host.Step(Frame);
        Assert.Empty(popups.dicProceedingPopup);
        Assert.True(Pump(() => sent == requests));
        // The extra frames give an unwanted further request the chance to show before the count is
        // compared again.
        host.StepFrames(30, Frame);
        Assert.Equal(requests, sent);
        Assert.Equal(Status.None, gpr.m_eGprStatus);
        Assert.False(gpr.m_scriptPopup!.isOpen);
        Assert.Empty(popups.m_canvas!.GetComponentsInChildren<PopupCtrl>());
        Assert.Equal("https://game.example/", gpr.GetServerUrl());
    }

    [Theory]
    [InlineData(SERVER_LOCATION.REL, 2)]
    [InlineData(SERVER_LOCATION.LOCAL, 1)]
    public void Resume_checks_at_once_unless_the_setting_is_LOCAL(SERVER_LOCATION setting, int checks)
    {
        var sent = 0;
        Start(_ =>
        {
            sent++;
            return Task.FromResult(Answer(0, "https://game.example/"));
        });
        Assert.True(Pump(Checked));
        // Set after the first check, so both cases start from one request and differ only in what
        // the resume adds.
        gpr.m_gameServer = setting;
        host.SendApplicationPause(true);
        host.SendApplicationPause(false);
        host.StepFrames(5, Frame);
        Assert.Equal(checks, sent);
    }

    /// <summary>Stands in for the ticker that shows the maintenance notices.</summary>
    public sealed class NoticeRecorder : Behaviour
    {
        public List<string> notices = [];

        /// <summary>
        /// The event is looked up under this class's own method name, so renaming the method would
        /// change the event it listens for.
        /// </summary>
        protected override void Awake() => JxEventListener.AddListener(nameof(EVENT_NOTI_ALARM), this);

        protected override void OnDestroy() => JxEventListener.RemoveListener(this);

        public void EVENT_NOTI_ALARM(string notice) => notices.Add(notice);
    }
}
