using Engine;
using Engine.Services;
using Game.Tests.Online.Ads;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>Push messages and their token, the country, the page opener and the attribution start, over the platform stand-ins.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PushAndDeviceTests : GameStaticsTest, IDisposable
{
    private readonly AdNetworkKit kit;
    private readonly Ear ear;

    public PushAndDeviceTests()
    {
        kit = new AdNetworkKit(host);
        ear = new GameObject("ear").AddComponent<Ear>();
        JxEventListener.AddListener(GameEvents.EVENT_UI_SHOW_MSG_LIST, ear);
        JxEventListener.AddListener(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ear);
        JxEventListener.AddListener(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, ear);
    }

    /// <summary>
    /// Dispose() inside the body binds to the inherited public method, since an explicit interface
    /// implementation can't be called by its simple name, so this does not recurse. The kit goes
    /// first because it was built on the base class's host.
    /// </summary>
    void IDisposable.Dispose()
    {
        kit.Dispose();
        Dispose();
    }

    /// <summary>
    /// Null until Push() has run, so a test may read it only after that call.
    /// </summary>
    private UICenterNotiMgr? toasts;

    private FirebaseMessagingMgr Push()
    {
        var push = new GameObject("push").AddComponent<FirebaseMessagingMgr>();
        toasts = LiveOpsScreens.BuildNotices(new GameObject("global")).Toasts;
        // Lets the new component and screens start before a test injects a message.
        kit.Frames();
        return push;
    }

    [Fact]
    public void A_notification_shows_its_body_at_the_top_as_a_toast_and_a_data_only_push_shows_nothing()
    {
        Push();

        // Neither title nor body is given, only data, so no notice may be raised; the same call
        // with a body raises one below.
        kit.Services.Push.Inject(new PushMessage(null, null, new Dictionary<string, string> { ["coupon"] = "1" }));
        kit.Frames();
        Assert.Empty(ear.notices);
        kit.Services.Push.Inject(new PushMessage("Rampart", "Your chest is ready", new Dictionary<string, string>()));
        kit.Frames();

        Assert.Equal(["TOP:Your chest is ready"], ear.notices);
        // The event alone does not prove that the player sees the text, so the canvas is searched
        // too, counting only texts whose objects are active up to the root.
        var shown = toasts!.m_canvas!.GetComponentsInChildren<Engine.UI.Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text);
        Assert.Contains("Your chest is ready", shown);
    }

    [Fact]
    public void A_message_file_dropped_into_the_inbox_arrives_without_anyone_asking()
    {
        Push();
        Directory.CreateDirectory(kit.Services.Push.InboxFolder);
        File.WriteAllText(Path.Combine(kit.Services.Push.InboxFolder, "m.json"), """{"title":"t","body":"From the inbox"}""");

        // Nothing is injected or asked for here: running frames alone has to pick the file up.
        host.StepFrames(90);

        Assert.Equal(["TOP:From the inbox"], ear.notices);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sign_in_sends_the_push_token_only_once_one_has_arrived(bool tokenFirst)
    {
        var logged = new List<string>();
        using var sink = Debug.AddSink((_, line) => logged.Add(line));
        var push = new GameObject("push").AddComponent<FirebaseMessagingMgr>();
        // Frames deliver the token to the component. Without them it has none yet, and the sign-in
        // below must send an empty string instead of waiting.
        if (tokenFirst)
        {
            kit.Frames();
            Assert.Equal(kit.Services.Push.Token, push.firebaseMessageToken);
        }

        using var tiny = new TinyHttpsServer(_ => (200, """{"success":true,"token":"t"}""", null, 0), rsaKey: true);
        var kv = new GameObject("net").AddComponent<KvServer>();
        kv.loginValues = new KvServer.LoginValues("credential", "5", "Ann");
        kv.auth = new Auth(tiny.BaseAddress, Convert.ToHexString(tiny.Certificate.GetPublicKey()), TimeSpan.FromSeconds(5));
        var login = host.OnMain(() => kv.Authorize());
        // The sign-in was started on the host's main thread, so the host is pumped until it ends.
        Assert.True(host.PumpUntil(() => login.IsCompleted));

        var sent = ProtocolJson.Decode<UserLogin>(tiny.Recorded[0].Body)!;
        Assert.Equal(tokenFirst ? kit.Services.Push.Token : "", sent.pushtoken);
        // Holds in both cases: the token may travel in the request body but may not reach a log
        // line.
        Assert.DoesNotContain(logged, l => l.Contains(kit.Services.Push.Token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("KR", "KR")]
    public void The_country_is_empty_when_the_plug_in_answers_nothing(string? answer, string expected) =>
        Assert.Equal(expected, KvPlatformPlugin.CountryOf(answer));

    [Theory]
    [InlineData("https://rampart.invalid/privacy", true)]
    [InlineData("http://rampart.invalid/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_page_opens_in_the_browser_for_http_only_and_the_busy_popup_closes_either_way(string address, bool opens)
    {
        var opened = new List<string>();
        // The new services become PlatformServices.Current, as the last assertion checks, so
        // OpenWebView reaches this recording delegate and no real browser starts.
        var services = new PlatformServices(host, kit.Settings, kit.Prompt, launchBrowser: url =>
        {
            opened.Add(url);
            return true;
        });

        KvWebView.OpenWebView(address, 0, 0, 0, 0);
        kit.Frames(2);

        Assert.Equal(opens ? [address] : [], opened);
        // A refused address still opens and closes the popup, so the player is not left behind a
        // busy screen.
        Assert.Equal(["open:WEB_VIEW", "close:WEB_VIEW"], ear.popups);
        Assert.Equal(opens, KvWebView.webView != null);
        Assert.Same(services, PlatformServices.Current);
    }

    [Fact]
    public void The_attribution_start_is_logged_without_the_app_token()
    {
        var go = new GameObject("adjust");
        // The object is inactive while the component is added, so appToken is set before
        // activation starts the component.
        go.SetActive(false);
        go.AddComponent<JxAdjust>().appToken = "secret-app-token";
        go.SetActive(true);

        Assert.Contains("attribution_start", kit.Services.Analytics.ReadNames());
        Assert.DoesNotContain("secret-app-token", File.ReadAllText(kit.Services.Analytics.FilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Its methods bear the names of the events it is registered for. Opening and closing go into
    /// one list, so their order can be checked.
    /// </summary>
    internal sealed class Ear : Behaviour
    {
        public readonly List<string> notices = [];
        public readonly List<string> popups = [];

        public void EVENT_UI_SHOW_MSG_LIST(eNOTI_POSITION position, List<string> messages) => notices.AddRange(messages.Select(m => $"{position}:{m}"));

        public void EVENT_UI_OPEN_PROCEEDING_POPUP(ePOPUP_PROCEEDING key) => popups.Add("open:" + key);

        public void EVENT_UI_CLOSE_PROCEEDING_POPUP(ePOPUP_PROCEEDING key) => popups.Add("close:" + key);
    }
}
