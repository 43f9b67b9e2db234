/*
 * Signs players in to a live local server through scripted platform services, then checks linking,
 * gifts and log-out by what the server logged, which popups opened and which events were
 * broadcast. The test constructor lays out the objects the game keeps between scenes. SignIn adds
 * the network manager and runs it to the end of its sign-in, and the tests then press popup
 * buttons or call the manager. Nothing moves unless the host is pumped, so an action is followed
 * by Until with the condition that proves it finished. One server serves the whole class, so
 * request counts start from the queue length noted at construction.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Services;
using Engine.UI;
using Game.Tests.Data;
using GameServer.Board;
using Microsoft.Extensions.Logging;
using RwSocket;
using Tests.Shared;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Game.Tests.Online;

/// <summary>Our server with its request lines ("POST /regist 200 ...") kept for the tests to read.</summary>
public sealed class RecordedLocalServer : LocalServer
{
    /// <summary>
    /// Lines are only ever appended, so a length read earlier stays valid as the skip of a later
    /// Count. The concurrent queue lets the server log from its own threads while a test
    /// enumerates.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    protected override bool PlayerLookup => false;

    /// <summary>Requests of a method and path after the first <paramref name="skip"/> lines.</summary>
    public int Count(string methodAndPath, int skip) => Requests.Skip(skip).Count(r => r.StartsWith(methodAndPath + " ", StringComparison.Ordinal));

    /// <summary>
    /// The queue comes from a property initializer, which C# runs before the base constructor, so
    /// it exists however early the base class asks for its logging.
    /// </summary>
    protected override void Logging(ILoggingBuilder logging) => logging.AddProvider(new Recorder(Requests));

    /// <summary>
    /// One object is both provider and logger, so all categories end up in the same queue. Messages
    /// that are not requests land there too, and the method-and-path prefix in Count filters them
    /// out.
    /// </summary>
    private sealed class Recorder(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        /// <summary>
        /// Only the formatted text is kept, without level or category, because Count matches from
        /// the first character: "POST /regist 200 ..." must begin with the method.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));

        /// <summary>
        /// The queue belongs to the server and must stay readable, so there is nothing to release
        /// here.
        /// </summary>
        public void Dispose()
        {
        }
    }
}

/// <summary>Counts the link events as the settings window would hear them.</summary>
public sealed class LinkEventProbe : Behaviour
{
    /// <summary>
    /// Holds platform codes in the order heard, duplicates included, so comparing it with ["4"]
    /// proves one Facebook signal and no other. The codes are those the link calls take: "4"
    /// Facebook, "6" Apple, "7" Play Games.
    /// </summary>
    public readonly List<string> heard = [];

    public void EVENT_GOOGLEPLAY_CONNECTED() => heard.Add("7");

    public void EVENT_FACEBOOK_CONNECTED() => heard.Add("4");

    public void EVENT_APPLE_CONNECTED() => heard.Add("6");

    /// <summary>
    /// Registration hands over only the event and this component, not a delegate, so keep the
    /// handler names above in step with the event names.
    /// </summary>
    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_GOOGLEPLAY_CONNECTED, this);
        JxEventListener.AddListener(GameEvents.EVENT_FACEBOOK_CONNECTED, this);
        JxEventListener.AddListener(GameEvents.EVENT_APPLE_CONNECTED, this);
    }
}

/// <summary>Account links, the first-Facebook-link gift and the log-out, through the stand-ins against our own server.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AccountLinkTests : IClassFixture<RecordedLocalServer>, IDisposable
{
    private readonly RecordedLocalServer server;
    private readonly InvenKit kit = new();
    /// <summary>
    /// The configuration found before the test; Dispose puts it back because AppConfig.Current is
    /// static and outlives this instance.
    /// </summary>
    private readonly AppConfig config;
    /// <summary>
    /// A new name for each test instance, so sign-ins the scripted services store on disk cannot
    /// reach another test.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-link-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what KvServer and KvNetManager log. It explains failed waits, and the Facebook test
    /// also searches it to prove that the access token is not written out.
    /// </summary>
    private readonly List<string> lines = [];
    /// <summary>
    /// Gift requests as they leave ServerConfirmMgr, recorded before the server has accepted or
    /// refused them.
    /// </summary>
    private readonly List<UserItemAction> confirmations = [];
    private readonly ScriptedServicePrompt prompt;
    private readonly PlatformServices services;
    private readonly LinkEventProbe probe;
    private readonly RewardPopupMgr rewards;
    private readonly int firstRequest;

    /// <summary>
    /// xUnit builds a new instance for each test, so all of this runs again every time against the
    /// same server.
    /// </summary>
    public AccountLinkTests(RecordedLocalServer server)
    {
        this.server = server;
        firstRequest = server.Requests.Count;
        // The board status and the promotions file live with the shared server, so they are set
        // again for each test: status normal and an empty promotion list.
        server.Host.Board.Set(BoardStatus.Normal);
        var live = Path.Combine(Path.GetDirectoryName(server.Host.DatabasePath)!, "live");
        Directory.CreateDirectory(live);
        File.WriteAllText(Path.Combine(live, "promos.json"), "{\"promos\":[]}");
        // Without a stored guest id or last platform, the first SignIn of a test starts as a new
        // guest, platform "5", whatever an earlier test left behind.
        KvNetManager.ClearGuestId();
        PlayerPrefs.DeleteKey(KvNetManager.LastLoginPlatformKey);
        config = AppConfig.Current;
        // Points the client at the local server and makes it accept that server's key and
        // certificate. The five-second request timeout lets a stuck request fail well before a
        // wait in Until gives up.
        AppConfig.Current = config.With(
        [
            new("Server:ReleaseBoardHost", server.Host.BaseAddress.ToString()),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
            new("Server:RequestTimeoutSeconds", "5"),
        ]);
        prompt = new ScriptedServicePrompt(Host.MainThread.Enqueue);
        services = new PlatformServices(Host, new ServiceSettings { DataFolder = folder, Signer = LocalServer.Signer }, prompt);

        // What the title scene brings again after a log-out or a switch.
        SceneManager.Register(KvBack.LoadSceneName, _ =>
        {
            PopupMgr.Create();
            GprMgr.Create();
        });
        // Log-out loads a scene, so the inventory, managers, probe and canvas must be marked to
        // survive it; otherwise the checks after a log-out would have nothing to look at.
        EngineObject.DontDestroyOnLoad(kit.Inven.gameObject);
        Persistent("SceneManager").AddComponent<KvSceneManager>();
        var global = Persistent("01.Global");
        global.AddComponent<KvData>();
        global.AddComponent<JxGPGS>();
        global.AddComponent<FacebookMgr>();
        global.AddComponent<AppleSignInPlugin>();
        var confirm = global.AddComponent<ServerConfirmMgr>();
        // Records the action and still forwards it, so the real server decides on the gift. With
        // no network manager alive the result is null and nothing is sent.
        confirm.send = action =>
        {
            confirmations.Add(action);
            return KvNetManager.Static?.CoRequestServerConfirm(action);
        };
        probe = global.AddComponent<LinkEventProbe>();
        var canvas = UIBuilder.CreateCanvas("Lobby");
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        rewards = RewardPopupMgr.Build(canvas.transform);
        // The first start needs the same two objects that the registered scene callback makes for
        // later ones.
        PopupMgr.Create();
        GprMgr.Create();
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        PlatformServices.Current = null;
        kit.Dispose();
        try
        {
            // The kit is disposed first so that files have a chance to be closed. A folder that
            // was never created ends in the catch as well, since DirectoryNotFoundException is an
            // IOException.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by the stand-ins is left to the temporary folder's own cleaning.
        }
    }

    private EngineHost Host => kit.Host;

    // The server lives as long as the class: only this test's requests count.
    private int Regists() => server.Count("POST /regist", firstRequest);

    private static GameObject Persistent(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>
    /// Gives false when the limit of 30 runs out instead of throwing, so callers must assert the
    /// result. The condition is called again and again, which SignIn uses to step a coroutine.
    /// </summary>
    private bool Until(Func<bool> done) => Host.PumpUntil(done, 30);

    /// <summary>
    /// Callable again after a log-out, since it builds a new manager object each time; what is in
    /// PlayerPrefs then decides which platform signs in.
    /// </summary>
    private KvNetManager SignIn()
    {
        var go = new GameObject("NetManager");
        go.AddComponent<KvServer>().logLine = lines.Add;
        var manager = go.AddComponent<KvNetManager>();
        manager.logLine = lines.Add;
        // The failure states end the wait too, so a refused sign-in is reported at once with its
        // state and log rather than as a timeout.
        var ended = Until(() => manager.m_State is KvNetManager.State.FINISH or KvNetManager.State.CONNECT_FAIL or KvNetManager.State.USERAUTH_FAIL or KvNetManager.State.GPGS_FAIL or KvNetManager.State.FACEBOOK_FAIL);
        Assert.True(ended, $"{manager.m_State} board {GprMgr.Static?.m_eGprStatus}\n" + string.Join("\n", lines));
        Assert.True(manager.m_State == KvNetManager.State.FINISH, manager.m_State + "\n" + string.Join("\n", lines));
        // The link query the gate starts, run to its end before the player could press anything.
        var query = manager.CoPlatformConnectInfo();
        // Each poll advances the query by one step, and the wait ends when MoveNext returns false.
        Assert.True(Until(() => !query.MoveNext()));
        return manager;
    }

    /// <summary>
    /// A popup that is closing still sits under the canvas; leaving it out lets a test treat a
    /// pressed popup as gone.
    /// </summary>
    private List<PopupCtrl> Open() =>
        [.. PopupMgr.Static!.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p != null && !p.isClosing)];

    private PopupCtrl? Shown(eCOMMON_POPUP type) => Open().Find(p => p.m_eCOMMON_TYPE == type);

    // Opens a link question, says yes to it and yes to the stand-in's sign-in.
    private void ConfirmLink(eCOMMON_POPUP question)
    {
        // The popup is looked up with no pumping in between, so this relies on the broadcast
        // opening it within the call. Press only starts the link; the caller has to wait for its
        // outcome.
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, question);
        var popup = Shown(question);
        Assert.NotNull(popup);
        popup.m_btnConfirm!.Press();
    }

    // The account that a platform credential reaches, asked of the server with the given manager's sign-in.
    private uint Owner(KvNetManager net, string platform, string token)
    {
        // Gives 0 when the server answers nothing or reports no success, so 0 means that no
        // account holds the credential. The lookup uses the session of the given manager, which
        // must be signed in.
        var info = Host.OnMain(() => net.m_server!.auth!.GetRegistInfo(platform, token));
        Assert.True(Until(() => info.IsCompleted));
        return info.Result is { success: true } found ? found.account_idx : 0;
    }

    // Links start on the main thread, as the wrappers' callbacks do.
    private void Link(KvNetManager net, string platform, string token, Action<bool>? callback) =>
        Host.OnMain(() =>
        {
            net.OtherPlatformRegist(platform, token, callback);
            return 0;
        });

    private string FacebookToken() => services.Facebook.AccessToken!;

    /// <summary>
    /// Follows one identity through two links. The first gives one registration, one gift and one
    /// "4" event; the second adds only another event, so the counts go from 1, 1, 1 to 1, 1, 2.
    /// </summary>
    [Fact]
    public void A_new_Facebook_link_registers_and_is_gifted_once_and_the_same_identity_again_only_signals()
    {
        var net = SignIn();
        // Play Games is signed in beforehand only so that the later check can see the Facebook
        // link sign it out.
        services.PlayGames.Authenticate(_ => { });
        Assert.True(Until(() => services.PlayGames.IsAuthenticated));
        FacebookMgr.Static!.OnClick_FacebookLogin();
        Shown(eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT)!.m_btnConfirm!.Press();

        // The gift popup comes last in the chain of login, registration and server confirmation,
        // so once it is up the results below can be checked without further waits.
        Assert.True(Until(() => rewards.m_scriptPopup!.gameObject.activeSelf), string.Join("\n", lines));
        Assert.Contains("confirm:Facebook", prompt.Shown);
        Assert.Equal(1, Regists());
        var gift = Assert.Single(confirmations);
        Assert.Equal(ItemActionType.FACEBOOK_FIRST_LOGIN, gift.action);
        // The fourth value is the amount: 100 gems, the same figure the reward popup has to show.
        Assert.Equal("(GEM, 0, 0, 100, 0, 0, 0)", Assert.Single(gift.items!).ToString());
        Assert.Equal((eREWARD_TYPE.GEM, 100), (rewards.m_scriptPopup!.m_eType, rewards.m_scriptPopup.m_iAmount));
        Assert.Equal(["4"], probe.heard);
        Assert.True(net.m_connectedFacebook);
        Assert.False(net.GetCurrentFacebookRegistIng());
        Assert.Equal("4", net.GetStringLastLoginPlatformType());
        Assert.False(services.PlayGames.IsAuthenticated);
        Assert.Equal(net.GetAccountIdx(), Owner(net, "4", FacebookToken()));
        Assert.DoesNotContain(lines, l => l.Contains(FacebookToken(), StringComparison.Ordinal));

        rewards.m_scriptPopup.OnClick_PopupReward_OK();
        // The stored platform is moved to "5" first, so finding "4" afterwards proves that the
        // repeated link wrote it again.
        net.SetStringLastLoginPlatformType("5");
        ConfirmLink(eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT);
        Assert.True(Until(() => probe.heard.Count == 2));
        // Absence cannot be waited for, so half a second of game time gives a wrong second
        // registration or gift the chance to appear before the counts are read.
        Host.Step(0.5f);
        Assert.Equal(1, Regists());
        Assert.Single(confirmations);
        Assert.False(rewards.m_scriptPopup.gameObject.activeSelf);
        Assert.Equal("4", net.GetStringLastLoginPlatformType());
    }

    /// <summary>
    /// The refusal arrives inside a 200 response, so the status alone cannot tell it from a grant.
    /// The test therefore also waits for a popup, then checks that the gift is neither shown nor
    /// queued.
    /// </summary>
    [Fact]
    public void A_refused_first_link_grant_shows_no_gift()
    {
        // A guest account has no Facebook link, so the server refuses the gift.
        SignIn();
        Host.OnMain(() =>
        {
            ServerConfirmHelper.RequestServerConfirm(ItemActionType.FACEBOOK_FIRST_LOGIN, new UserItem(ItemType.GEM, 0, 0, 100, 0, 0, 0));
            return 0;
        });
        Assert.True(Until(() => server.Count("POST /item 200", firstRequest) == 1 && Open().Count > 0));
        Host.StepFrames(5);
        Assert.False(rewards.m_scriptPopup!.gameObject.activeSelf);
        Assert.Empty(rewards.m_queueReward);
    }

    /// <summary>
    /// Goes through three sign-ins: a guest that links Facebook, a new guest after log-out, and a
    /// Facebook start that must return to the first account.
    /// </summary>
    [Fact]
    public void Log_out_asks_then_forgets_every_preference_and_the_next_start_is_a_new_guest_while_Facebook_reaches_the_linked_account()
    {
        var master = Persistent("GameMaster").AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        KvGameMaster.Static = master;
        var net = SignIn();
        ConfirmLink(eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT);
        Assert.True(Until(() => net.m_connectedFacebook), $"{string.Join(",", prompt.Shown)} init {services.Facebook.IsInitialized} in {services.Facebook.IsLoggedIn} id {FacebookMgr.Static!.m_strUserID} flag {net.m_bCurrentFacebookRegistIng} {PopupCtrl.platform}\n{string.Join("\n", lines)}");
        var linked = net.GetAccountIdx();
        // A setting unrelated to accounts, stored only to show that log-out clears all preferences
        // and not just the login keys.
        PlayerPrefs.SetString("SOUND_BGM", "off");

        net.MsgPopupOpenOkCancel(net.LogoutQuestion());
        // The text table writes a line break as "/n", so the expected text is converted before it
        // is compared with the message on screen.
        Assert.Equal(KvData.Static!.GetString(KvNetManager.LogoutQuestionLinked)!.Replace("/n", "\n", StringComparison.Ordinal), net.ShownMessage);
        // The back key must close the question without logging out, which is why it is then opened
        // a second time and answered.
        KvSceneManager.Static!.OnBackKey();
        Assert.Null(net.ShownMessage);
        net.MsgPopupOpenOkCancel(net.LogoutQuestion());
        net.ON_CLICK_LOGOUT();
        // The old manager being gone and GprMgr present together show that the title scene is
        // back, and only then may SignIn run again.
        Assert.True(Until(() => KvNetManager.Static is null && GprMgr.Static is not null));

        Assert.False(PlayerPrefs.HasKey("SOUND_BGM"));
        Assert.False(PlayerPrefs.HasKey(KvNetManager.LastLoginPlatformKey));
        Assert.Equal("", KvNetManager.ReadGuestId());
        Assert.False(services.Facebook.IsLoggedIn);
        var guest = SignIn();
        Assert.Equal("5", guest.m_currentLoginPlatformType);
        Assert.NotEqual(linked, guest.GetAccountIdx());
        Assert.Equal(KvNetManager.LogoutQuestionGuest, guest.LogoutQuestion());

        guest.ON_CLICK_LOGOUT();
        Assert.True(Until(() => KvNetManager.Static is null && GprMgr.Static is not null));
        // Writing "4" by hand makes the next start sign in through Facebook, with no guest id left
        // that could lead to the linked account.
        PlayerPrefs.SetString(KvNetManager.LastLoginPlatformKey, "4");
        var again = SignIn();
        Assert.Equal("4", again.m_currentLoginPlatformType);
        Assert.Equal(linked, again.GetAccountIdx());
    }

    /// <summary>
    /// Talks to the server directly, without the game client. The guest login must succeed first,
    /// so that the two refusals after it are due to the plain id and not to a missing session; the
    /// last login uses a separate client with no session.
    /// </summary>
    [Fact]
    public async Task A_bare_Facebook_id_is_neither_looked_up_nor_linked_nor_signed_in()
    {
        using var auth = server.Client();
        Assert.True((await auth.Login(Guid.NewGuid().ToString(), "KR", "en", "5", "", "Ann", "", "UTC", "12", "2", "1")).success);
        Assert.False((await auth.GetRegistInfo("4", "fb-1234"))!.success);
        Assert.False((await auth.Regist("4", "fb-1234"))!.success);
        using var other = server.Client();
        Assert.False((await other.Login("fb-1234", "KR", "en", "4", "", "Ann", "", "UTC", "12", "2", "1")).success);
    }

    /// <summary>
    /// The account must already hold one Play Games identity when the scripted service signs in
    /// with another. The first is linked directly under a random name, so the second differs from
    /// it and belongs to nobody, as the owner of 0 confirms.
    /// </summary>
    [Fact]
    public void A_new_Play_Games_identity_on_an_account_with_one_offers_a_new_account_and_its_confirm_signs_that_identity_in()
    {
        var net = SignIn();
        var first = net.GetAccountIdx();
        Link(net, "7", LocalServer.PlatformToken("playgames", "pg-elsewhere-" + Guid.NewGuid().ToString("N")), null);
        Assert.True(Until(() => net.m_connectedGoogle));

        ConfirmLink(eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT);
        Assert.True(Until(() => Shown(eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT) is not null));
        Assert.Contains("confirm:Play Games", prompt.Shown);
        var identity = services.PlayGames.GetIdToken();
        Assert.Equal(0u, Owner(net, "7", identity));
        Shown(eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT)!.m_btnConfirm!.Press();
        Assert.True(Until(() => KvNetManager.Static is null && GprMgr.Static is not null));
        // Confirming stores "7" as the last platform, and this is what makes the next SignIn use
        // the new identity instead of the old guest.
        Assert.Equal("7", PlayerPrefs.GetString(KvNetManager.LastLoginPlatformKey, ""));

        var next = SignIn();
        Assert.Equal("7", next.m_currentLoginPlatformType);
        Assert.NotEqual(first, next.GetAccountIdx());
        Assert.Equal(next.GetAccountIdx(), Owner(next, "7", identity));
    }

    /// <summary>
    /// Differs from Facebook on a repeat: no second event is heard and the stored platform stays at
    /// the "5" written before it.
    /// </summary>
    [Fact]
    public void An_Apple_identity_links_once_and_linked_again_changes_nothing()
    {
        var net = SignIn();
        ConfirmLink(eCOMMON_POPUP.LINK_APPLE_ACCOUNT);
        Assert.True(Until(() => net.m_connectedApple));
        Assert.Equal(["6"], probe.heard);
        Assert.Equal("6", net.GetStringLastLoginPlatformType());

        net.SetStringLastLoginPlatformType("5");
        // Taken just before the second link, so the wait below ends on the lookup made by that
        // link and not on an earlier one.
        var requests = server.Requests.Count;
        ConfirmLink(eCOMMON_POPUP.LINK_APPLE_ACCOUNT);
        Assert.True(Until(() => server.Requests.Skip(requests).Any(r => r.StartsWith("GET /regist/user 200", StringComparison.Ordinal))));
        Host.Step(0.5f);
        Assert.Equal(["6"], probe.heard);
        Assert.Equal("5", net.GetStringLastLoginPlatformType());
        Assert.Equal(1, Regists());
    }

    /// <summary>
    /// The first request links a new identity: it registers, but the callback stays silent. The
    /// second finds the identity linked, so the callback gets true and opens the board, and the
    /// registration count stays at 1.
    /// </summary>
    [Fact]
    public void A_leaderboard_asking_for_Play_Games_hears_true_only_for_an_identity_already_linked_and_then_opens_the_board()
    {
        var net = SignIn();
        var calls = new List<bool>();
        void OpenBoard(bool ok)
        {
            calls.Add(ok);
            JxGPGS.Static!.ShowLeaderboard();
        }

        Host.OnMain(() =>
        {
            JxGPGS.Static!.GooglePlayLogin(OpenBoard);
            return 0;
        });
        Assert.True(Until(() => net.m_connectedGoogle));
        Host.Step(0.5f);
        Assert.Empty(calls);

        // Signed in already: the sign-in is refreshed and the link goes on to the callback.
        JxGPGS.Static!.Login();
        Assert.True(Until(() => services.PlayGames.IsAuthenticated));
        Host.OnMain(() =>
        {
            JxGPGS.Static.GooglePlayLogin(OpenBoard);
            return 0;
        });
        Assert.True(Until(() => calls.Count == 1));
        Assert.Equal([true], calls);
        Assert.Contains("list:Leaderboards", prompt.Shown);
        Assert.Equal(1, Regists());
    }

    /// <summary>
    /// Both links start inside one main-thread call, so the second begins before the first can
    /// finish. If they shared one stored platform or token, the second would overwrite the first
    /// and an owner check would fail.
    /// </summary>
    [Fact]
    public void Overlapping_links_each_keep_their_own_platform_and_credential()
    {
        var net = SignIn();
        var apple = LocalServer.PlatformToken("apple", "apple-" + Guid.NewGuid().ToString("N"));
        var games = LocalServer.PlatformToken("playgames", "pg-" + Guid.NewGuid().ToString("N"));
        Host.OnMain(() =>
        {
            net.OtherPlatformRegist("6", apple, null);
            net.OtherPlatformRegist("7", games, null);
            return 0;
        });
        Assert.True(Until(() => net.m_connectedApple && net.m_connectedGoogle), string.Join("\n", lines));
        Assert.Equal(net.GetAccountIdx(), Owner(net, "6", apple));
        Assert.Equal(net.GetAccountIdx(), Owner(net, "7", games));
        Assert.Equal(2, Regists());
    }

    /// <summary>
    /// With true the login itself fails; with false it is cancelled, because the prompt answers no.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_or_cancelled_Facebook_login_ends_the_link_so_a_later_profile_starts_none(bool fails)
    {
        var net = SignIn();
        services.Facebook.FailNextLogin = fails;
        prompt.ConfirmAnswer = false;
        ConfirmLink(eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT);
        Assert.True(Until(() => !net.GetCurrentFacebookRegistIng()));
        Assert.True(Until(() => Open().Count == 0));

        prompt.ConfirmAnswer = true;
        // Loads a Facebook profile outside any link. Were the earlier link still pending, the
        // arrival of this profile would complete it and a registration would be counted.
        FacebookMgr.Static!.LoginCheck();
        Assert.True(Until(() => FacebookMgr.Static.m_strUserID.Length > 0));
        Host.Step(0.5f);
        Assert.Equal(0, Regists());
        Assert.False(net.m_connectedFacebook, string.Join(",", probe.heard) + " " + string.Join("\n", server.Requests.Skip(firstRequest)) + string.Join("\n", lines));
    }
}
