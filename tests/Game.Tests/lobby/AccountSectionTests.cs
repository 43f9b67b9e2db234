/*
 * Checks the settings popup's account section against a network manager whose link flags the tests
 * set directly, or against the connected events they broadcast. The constructor builds the manager
 * and the popup, and Open shows the popup and runs one frame, so flags meant to be read on opening
 * are set before it. The remaining tests check the label ids against the shipped string table, the
 * Apple button's three outcomes and the building of page addresses.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The settings' account section: the link marks and buttons by link state, the Apple version gate, the pages.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AccountSectionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the kit is up before the canvas is created.
    /// </summary>
    private readonly LobbyKit kit = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Canvas canvas = UIBuilder.CreateCanvas("Lobby");
    private readonly KvNetManager net;
    private readonly Popup_Setting popup;

    public AccountSectionTests()
    {
        net = new GameObject("Net").AddComponent<KvNetManager>();
        popup = PlaySceneAccountLinks.BuildPopup(canvas.transform, kit.Master.gameObject);
    }

    public void Dispose() => kit.Dispose();

    // Play Games is signed out here (no Play Games service runs): a linked account must still be able to sign in again.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_marks_show_the_links_and_the_buttons_stay_usable_while_signed_out(bool google, bool facebook)
    {
        net.m_connectedGoogle = google;
        net.m_connectedFacebook = facebook;
        Open();

        Assert.Equal(google, popup.m_objGoogleConnected!.activeSelf);
        Assert.True(popup.m_btnGoogleLogin!.interactable);
        Assert.Equal(facebook, popup.m_objFacebookConnected!.activeSelf);
        // The reward mark is the reverse of the link mark: it shows only while Facebook is not
        // linked.
        Assert.Equal(!facebook, popup.m_objFacebookConnectReward!.activeSelf);
        Assert.True(popup.m_btnFaceBookLogin!.interactable);
        // The section's own markers stay hidden: the reachable controls are its rows and page buttons.
        Assert.False(popup.m_btnAppleLogin!.gameObject.activeSelf);
        Assert.False(popup.m_objPrivacy!.activeSelf);
        Assert.False(popup.m_objTerms!.activeSelf);
        Assert.False(popup.m_objNavercafe!.activeSelf);
    }

    [Fact]
    public void A_link_made_while_open_shows_its_mark_and_locks_its_button()
    {
        // Opened first with no flag set, so the marks below can only come from the broadcasts.
        // Unlike a link already present on opening, one made now also locks the Google and
        // Facebook buttons.
        Open();
        JxEventListener.Broadcast(GameEvents.EVENT_GOOGLEPLAY_CONNECTED);
        JxEventListener.Broadcast(GameEvents.EVENT_FACEBOOK_CONNECTED);
        JxEventListener.Broadcast(GameEvents.EVENT_APPLE_CONNECTED);

        Assert.True(popup.m_objGoogleConnected!.activeSelf);
        Assert.False(popup.m_btnGoogleLogin!.interactable);
        Assert.True(popup.m_objFacebookConnected!.activeSelf);
        Assert.False(popup.m_objFacebookConnectReward!.activeSelf);
        Assert.False(popup.m_btnFaceBookLogin!.interactable);
        Assert.True(popup.m_objAppleConnected!.activeSelf);
    }

    [Fact]
    public void Every_label_of_the_section_and_of_the_choice_has_its_row_in_the_shipped_table()
    {
        var table = new KvCSVParserLanguage();
        table.LoadFromText("Data/string", Resources.LoadText("Data/string")!, 0, false);
        var choice = CloudChoiceScreens.BuildPopup(canvas.transform);
        // Passing true takes in labels on inactive objects too, so hidden rows are checked as
        // well.
        var ids = popup.GetComponentsInChildren<KvUITextFromTable>(true).Concat(choice.GetComponentsInChildren<KvUITextFromTable>(true))
            .Select(label => label.tableId).ToList();

        Assert.DoesNotContain(0, ids);
        // Assert.All passes on an empty list, so one known id is required first to prove that
        // labels were really collected.
        Assert.Contains(PlaySceneAccountLinks.StringFacebookReward, ids);
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(table.GetDataStr(id, "English")), $"string {id} is not in the table"));
    }

    /// <summary>
    /// Version 12 is refused and 13 is accepted, which pins the gate between them; at 13 an
    /// existing link makes the press do nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false)]
    [InlineData(12, false, true, false)]
    [InlineData(13, true, false, false)]
    [InlineData(13, false, false, true)]
    public void The_Apple_button_asks_for_a_newer_system_does_nothing_when_linked_or_signs_in(int version, bool linked, bool tooOld, bool signsIn)
    {
        // Replaces the static version lookup, so the case's number decides and not the machine
        // running the test.
        Popup_Setting.systemVersionFirstNumber = () => version;
        net.m_connectedApple = linked;
        // The probe and the plugin must exist before the press, as one records the popup request
        // and the other holds the linking flag.
        var probe = new GameObject("Probe").AddComponent<CommonPopupProbe>();
        var apple = new GameObject("Apple").AddComponent<AppleSignInPlugin>();
        Open();

        popup.OnClick_AppleLogin();

        // The whole list is compared, so the too-old case allows exactly one popup and the other
        // cases none.
        Assert.Equal(tooOld ? [eCOMMON_POPUP.SING_IN_WITH_APPLE_IOS_MIN_VERSION] : Array.Empty<eCOMMON_POPUP>(), probe.popups);
        // Without the platform's Apple service a started sign-in reports its failure through the link flag it set.
        Assert.Equal(signsIn, apple.linking);
    }

    /// <summary>
    /// With or without a closing slash on the site, exactly one slash comes before the page name;
    /// an empty site gives null and not a bare page name.
    /// </summary>
    [Theory]
    [InlineData("https://maker.example/", "privacy_policy.html", "https://maker.example/privacy_policy.html")]
    [InlineData("https://maker.example", "terms_of_service.html", "https://maker.example/terms_of_service.html")]
    [InlineData("", "privacy_policy.html", null)]
    public void The_pages_lie_under_the_configured_web_address(string site, string page, string? url)
    {
        // The configuration is static and shared with other tests, so the old one is kept and put
        // back in the finally block even when the assertion throws.
        var before = AppConfig.Current;
        AppConfig.Current = before.With([new("Links:Maker", site)]);
        try
        {
            Assert.Equal(url, Popup_Setting.MakerPage(page));
        }
        finally
        {
            AppConfig.Current = before;
        }
    }

    private void Open()
    {
        popup.gameObject.SetActive(true);
        kit.Frames(1);
    }

    internal sealed class CommonPopupProbe : Behaviour
    {
        public readonly List<eCOMMON_POPUP> popups = [];

        public void EVENT_UI_OPEN_COMMON_POPUP(eCOMMON_POPUP type) => popups.Add(type);

        /// <summary>
        /// Registers itself on waking, so a test only has to add the component to start recording.
        /// </summary>
        protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, this);
    }
}
