using Engine;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>
/// The settings' account section: which of Play Games, Facebook and Apple the account is linked to, their link
/// buttons, the privacy-policy and terms pages; a banner advert shows while it is open.
/// </summary>
public class Popup_Setting : Behaviour
{
    public GameObject? m_objFacebookConnected;
    public GameObject? m_objFacebookConnectReward;
    public GameObject? m_objGoogleConnected;
    public GameObject? m_objAppleConnected;
    public Button? m_btnGoogleLogin;
    public Button? m_btnAppleLogin;
    public Button? m_btnFaceBookLogin;
    public Text? m_textFacebookAccount;
    public GameObject? m_objNavercafe;
    public GameObject? m_objPrivacy;
    public GameObject? m_objTerms;

    /// <summary>The notice of a page whose address this build does not have.</summary>
    public const int StringNoPage = 28010;

    /// <summary>The first number of the system's version; a seam for the Apple version gate.</summary>
    public static Func<int> systemVersionFirstNumber = JxUtil.GetIosVersionFirstNumber;

    [ResetsStatics(nameof(systemVersionFirstNumber))]
    internal static void ResetStatics() => systemVersionFirstNumber = JxUtil.GetIosVersionFirstNumber;

    /// <summary>The page of the maker's web address (configuration "Links:Maker"), or null when none is set.</summary>
    public static string? MakerPage(string page) =>
        AppConfig.Current["Links:Maker"] is { Length: > 0 } site ? site.TrimEnd('/') + "/" + page : null;

    protected override void Awake()
    {
        if (m_textFacebookAccount is { } account)
        {
            account.text = "";
            account.gameObject.SetActive(false);
        }

        JxEventListener.AddListener(GameEvents.EVENT_GOOGLEPLAY_CONNECTED, this);
        JxEventListener.AddListener(GameEvents.EVENT_FACEBOOK_CONNECTED, this);
        JxEventListener.AddListener(GameEvents.EVENT_APPLE_CONNECTED, this);
    }

    protected override void OnEnable()
    {
        JxAdMgr.Static?.Show(ADType.BANNER, null);
        m_btnGoogleLogin?.gameObject.SetActive(true);
        m_btnAppleLogin?.gameObject.SetActive(false);
        m_objNavercafe?.SetActive(false);
        m_objPrivacy?.SetActive(false);
        m_objTerms?.SetActive(false);

        var net = KvNetManager.Static;
        var google = net is { m_connectedGoogle: true };
        m_objGoogleConnected?.SetActive(google);
        // Linked but signed out of Play Games: the button signs in again.
        SetInteractable(m_btnGoogleLogin, !google || !PlayGamesSignedIn);

        var facebook = net is { m_connectedFacebook: true };
        m_objFacebookConnected?.SetActive(facebook);
        m_objFacebookConnectReward?.SetActive(!facebook);
        SetInteractable(m_btnFaceBookLogin, !facebook || !FacebookLoggedIn);

        var apple = net is { m_connectedApple: true };
        m_objAppleConnected?.SetActive(apple);
        SetInteractable(m_btnAppleLogin, !apple);
    }

    protected override void OnDisable() => JxAdMgr.Static?.Hide(ADType.BANNER);

    public void OnClick_GoogleLogin()
    {
        if (!PlayGamesSignedIn)
        {
            JxGPGS.Static?.OnClick_Google_Login();
        }
    }

    public void OnClick_FacebookLogin()
    {
        if (!FacebookLoggedIn)
        {
            FacebookMgr.Static?.OnClick_FacebookLogin();
        }
    }

    public void OnClick_FacebookLogout() => FacebookMgr.Static?.OnClick_FacebookLogout();

    public void OnClick_AppleLogin()
    {
        if (systemVersionFirstNumber() < MyGlobals.SingInWithAppleIosMinVersion)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.SING_IN_WITH_APPLE_IOS_MIN_VERSION);
            return;
        }

        if (KvNetManager.Static is { m_connectedApple: true })
        {
            return;
        }

        AppleSignInPlugin.Static?.StartSignIn(link: true);
    }

    public void ON_CLICK_PrivacyPolicy() => OpenPage("privacy_policy.html");

    public void ON_CLICK_TermOfService() => OpenPage("terms_of_service.html");

    public void EVENT_GOOGLEPLAY_CONNECTED()
    {
        m_objGoogleConnected?.SetActive(true);
        SetInteractable(m_btnGoogleLogin, false);
    }

    public void EVENT_FACEBOOK_CONNECTED()
    {
        m_objFacebookConnected?.SetActive(true);
        m_objFacebookConnectReward?.SetActive(false);
        SetInteractable(m_btnFaceBookLogin, false);
    }

    public void EVENT_APPLE_CONNECTED()
    {
        m_objAppleConnected?.SetActive(true);
        SetInteractable(m_btnAppleLogin, false);
    }

    private static bool PlayGamesSignedIn => JxGPGS.Static?.isLogined ?? false;

    private static bool FacebookLoggedIn => FacebookMgr.Static?.IsFacebookLoginDone() ?? false;

    private static void OpenPage(string page)
    {
        if (MakerPage(page) is { } url)
        {
            KvWebView.OpenWebView(url, 0, 0, 0, 0);
            return;
        }

        // A build without the maker's address says so, rather than a button that seems dead.
        var notice = KvData.Static?.GetString(StringNoPage) is { Length: > 0 } text ? text : "This page is not available in this version.";
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.CENTER, new List<string> { notice });
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.interactable = on;
        }
    }
}
