/*
 * Builds the account section of the settings window in code and connects it to its handlers. Build
 * adds the button that opens the section, calls BuildPopup and stores the result in the master's
 * popupSetting. BuildPopup lays out the rows through the small helpers below and fills the fields
 * of Popup_Setting with the objects that component works on. Clicks are bound by a target object
 * and a method name: link and page handlers live on the popup's root, opening and closing on the
 * master object.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The settings window's "Accounts" button and the account section it opens (link marks and buttons, pages).</summary>
[PlaySceneGroup(610)]
public static class PlaySceneAccountLinks
{
    /// <summary>
    /// These ids go to Localize, while the KvText.Get and KvText.Format calls below repeat the same
    /// numbers as literals, so a changed id has to be changed in both places.
    /// </summary>
    public const int StringAccounts = 28001;
    public const int StringPlayGames = 28002;
    public const int StringFacebook = 28003;
    public const int StringApple = 28004;
    public const int StringLinked = 28005;
    public const int StringLink = 28006;
    public const int StringFacebookReward = 28007;
    public const int StringPrivacy = 28008;
    public const int StringTerms = 28009;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color LinkedColor = new(0.35f, 0.85f, 0.45f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Without the lobby's window parent nothing is built: no button is added and popupSetting
        // keeps its value.
        if (scene.lobbyWindows is not { } windows)
        {
            return;
        }

        var master = scene.master;
        var target = scene.masterObject;
        // The settings canvas is optional here. If its Frame/Panel path is not found, only the
        // opening button is left out and the section is still built.
        if (master.canvasSetting?.transform.Find("Frame")?.Find("Panel") is { } settings)
        {
            // A row of its own under the settings' last pair of buttons, above their close button.
            var accounts = KvUiSound.AddTo(UIBuilder.CreateButton(settings, "Accounts", Centre, new Vector2(280f, 76f), new Vector2(0f, -420f), KvText.Get(28001), SettingsScreens.ButtonColor));
            // Passing true also finds a label on an inactive child; the button must have one, as
            // the next lines use it unchecked.
            var label = accounts.GetComponentInChildren<Text>(true)!;
            label.fontSize = 30;
            SettingsScreens.Localize(label, StringAccounts);
            accounts.BindClick(target, nameof(KvGameMaster.ON_CLICK_SETTING_ACCOUNT));
        }

        master.popupSetting = BuildPopup(windows, target);
    }

    /// <summary>The account section, hidden: a row for each service (mark and link button), the two pages and a close.</summary>
    public static Popup_Setting BuildPopup(Transform windows, GameObject target)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(windows, "PopupSetting", new Vector2(640f, 900f));
        var popup = root.AddComponent<Popup_Setting>();
        Localized(LiveOpsScreens.Label(panel, "Title", new Vector2(560f, 70f), new Vector2(0f, 380f), KvText.Get(28001), 44, LiveOpsScreens.TitleColor), StringAccounts);
        // The handlers named with this target are methods of Popup_Setting, which is why that
        // component was added to the root above.
        var me = root;

        // Service rows sit 110 apart, at 270, 160 and 50. The returned button and the out mark
        // both go into popup fields so the component can reach them.
        popup.m_btnGoogleLogin = LinkRow(panel, "Google", StringPlayGames, KvText.Get(28002), 270f, me, nameof(Popup_Setting.OnClick_GoogleLogin), out var google);
        popup.m_objGoogleConnected = google;
        popup.m_btnFaceBookLogin = LinkRow(panel, "Facebook", StringFacebook, KvText.Get(28003), 160f, me, nameof(Popup_Setting.OnClick_FacebookLogin), out var facebook);
        popup.m_objFacebookConnected = facebook;
        // The reward note and the account name share the line at 115, which is 45 below the
        // Facebook row at 160. The account text starts empty, so only the reward is readable at
        // first.
        var reward = LiveOpsScreens.Label(panel, "FacebookReward", new Vector2(180f, 40f), new Vector2(-90f, 115f), KvText.Format(28007, KvNetManager.FacebookFirstLinkGems), 22, LiveOpsScreens.BubbleColor, TextAnchor.MiddleLeft);
        // This text contains a number, so it gets its own table component with both the id and the
        // gem amount, where the other labels need only an id.
        var rewardText = reward.gameObject.AddComponent<KvUITextFromTable>();
        rewardText.tableId = StringFacebookReward;
        rewardText.SetStringFormat(KvNetManager.FacebookFirstLinkGems);
        popup.m_objFacebookConnectReward = reward.gameObject;
        popup.m_textFacebookAccount = LiveOpsScreens.Label(panel, "FacebookAccount", new Vector2(300f, 40f), new Vector2(-120f, 115f), "", 22, LiveOpsScreens.BodyColor, TextAnchor.MiddleLeft);

        // Apple: the section keeps its own button hidden (its markers), the reachable one calls the same gate.
        LinkRow(panel, "Apple", StringApple, KvText.Get(28004), 50f, me, nameof(Popup_Setting.OnClick_AppleLogin), out var apple);
        popup.m_objAppleConnected = apple;
        popup.m_btnAppleLogin = Hidden(panel, "AppleLoginMarker", me, nameof(Popup_Setting.OnClick_AppleLogin)).GetComponent<Button>();

        Page(panel, "PrivacyPolicy", StringPrivacy, KvText.Get(28008), -90f, me, nameof(Popup_Setting.ON_CLICK_PrivacyPolicy));
        Page(panel, "TermsOfService", StringTerms, KvText.Get(28009), -180f, me, nameof(Popup_Setting.ON_CLICK_TermOfService));
        // The popup's fields receive these inactive markers, not the visible page buttons, so
        // switching the fields' objects does not affect the buttons made by Page.
        popup.m_objPrivacy = Hidden(panel, "PrivacyMarker", me, nameof(Popup_Setting.ON_CLICK_PrivacyPolicy));
        popup.m_objTerms = Hidden(panel, "TermsMarker", me, nameof(Popup_Setting.ON_CLICK_TermOfService));
        // Bound to the master object, unlike the other markers, because its handler is a
        // KvGameMaster method.
        popup.m_objNavercafe = Hidden(panel, "FanForumMarker", target, nameof(KvGameMaster.ON_CLICK_CAFE_NAVER));

        var close = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(280f, 76f), new Vector2(0f, -360f), KvText.Get(10718), SettingsScreens.CloseColor));
        ButtonLabel(close, SettingsScreens.StringClose);
        // Closing goes through the master, as opening does, so both ends of the window's life are
        // handled in one class.
        close.BindClick(target, nameof(KvGameMaster.ON_CLICK_SETTING_ACCOUNT_CLOSE));
        return popup;
    }

    // A row: the service's name, its "Linked" mark (hidden until linked) and its link button.
    private static Button LinkRow(Transform panel, string name, int captionId, string caption, float y, GameObject target, string handler, out GameObject linked)
    {
        // Taken as centred on their offsets, the three columns span -300 to -80, -45 to 85 and 110
        // to 290, which fits the 640 wide panel without overlap. Widening one means checking its
        // neighbours.
        Localized(LiveOpsScreens.Label(panel, name + "Label", new Vector2(220f, 60f), new Vector2(-190f, y), caption, 30, Color.white, TextAnchor.MiddleLeft), captionId);
        var mark = Localized(LiveOpsScreens.Label(panel, name + "Connected", new Vector2(130f, 60f), new Vector2(20f, y), KvText.Get(28005), 28, LinkedColor), StringLinked);
        mark.gameObject.SetActive(false);
        linked = mark.gameObject;
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name + "Login", Centre, new Vector2(180f, 70f), new Vector2(200f, y), KvText.Get(28006), SettingsScreens.ButtonColor));
        ButtonLabel(button, StringLink);
        button.BindClick(target, handler);
        return button;
    }

    /// <summary>
    /// Returns nothing, because no popup field refers to a visible page button; the click binding
    /// is its only link to the popup.
    /// </summary>
    private static void Page(Transform panel, string name, int captionId, string caption, float y, GameObject target, string handler)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(400f, 70f), new Vector2(0f, y), caption, SettingsScreens.ButtonColor));
        ButtonLabel(button, captionId);
        button.BindClick(target, handler);
    }

    /// <summary>
    /// Hands the same text back so that a label can be created, localized and assigned in one
    /// expression.
    /// </summary>
    private static Text Localized(Text text, int id)
    {
        SettingsScreens.Localize(text, id);
        return text;
    }

    /// <summary>
    /// Needs a button with a Text somewhere below it; the "!" only quiets the compiler and does not
    /// guard against null.
    /// </summary>
    private static void ButtonLabel(Button button, int id) => SettingsScreens.Localize(button.GetComponentInChildren<Text>(true)!, id);

    /// <summary>
    /// Creates a bound but inactive button. All four markers share one position, which does not
    /// show while they are inactive, and they get no click sound or caption.
    /// </summary>
    private static GameObject Hidden(Transform panel, string name, GameObject target, string handler)
    {
        var button = UIBuilder.CreateButton(panel, name, Centre, new Vector2(60f, 40f), new Vector2(0f, -270f), "", SettingsScreens.ButtonColor);
        button.BindClick(target, handler);
        button.gameObject.SetActive(false);
        return button.gameObject;
    }
}
