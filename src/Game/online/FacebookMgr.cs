using System.Text.Json;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// The Facebook wrapper: the SDK's start with its visibility callback, the login, the profile query and
/// the start of an account link. The credential the server gets is the signed access token, never the
/// user id: an id alone proves nothing.
/// </summary>
public class FacebookMgr : Behaviour
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];

    public static FacebookMgr? Static;

    public string m_facebookEmail = "";

    /// <summary>Where errors of the login and the profile go; never the token or the id.</summary>
    public Action<string> logLine = static line => Debug.Log(line);

    // Whether the SDK's own screen holds a pause of ours, so a second hide takes no second pause.
    private bool pausedBySdk;

    public string m_strUserID { get; internal set; } = "";

    public string m_strUserName { get; internal set; } = "";

    private static FacebookStandIn? Sdk => PlatformServices.Current?.Facebook;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    public void Initialize()
    {
        m_strUserID = "";
        m_strUserName = "";
        if (Sdk is not { } sdk)
        {
            return;
        }

        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }

        sdk.Init(FBInitCallback, OnHideUnity);
    }

    public void FBInitCallback()
    {
        if (Sdk is not { IsInitialized: true } sdk)
        {
            Debug.LogWarning("FacebookMgr: the SDK did not initialise");
            return;
        }

        sdk.ActivateApp();
    }

    /// <summary>
    /// The SDK's screen covers the game or leaves it: one pause through the time-scale rules, released once,
    /// so a popup's own pause outlives the SDK's screen.
    /// </summary>
    public void OnHideUnity(bool isGameShown)
    {
        if (!isGameShown && !pausedBySdk)
        {
            pausedBySdk = true;
            TimeScaleArbiter.PausingOpened();
        }
        else if (isGameShown && pausedBySdk)
        {
            pausedBySdk = false;
            TimeScaleArbiter.PausingClosed();
        }
    }

    public bool GetIsInitialized() => Sdk?.IsInitialized ?? false;

    public bool IsFacebookLoginDone() => Sdk?.IsLoggedIn ?? false;

    /// <summary>The signed access token of the current login, or null when not logged in.</summary>
    public string? GetFacebookTokenString() => Sdk is { IsLoggedIn: true } sdk ? sdk.AccessToken : null;

    /// <summary>With a token, asks for the profile; otherwise logs in first.</summary>
    public void LoginCheck()
    {
        if (Sdk is null)
        {
            LoginFailed("no Facebook SDK");
            return;
        }

        if (GetFacebookTokenString() is not null)
        {
            QueryFacebookInfo();
        }
        else
        {
            Login();
        }
    }

    public void Login()
    {
        if (Sdk is not { } sdk)
        {
            LoginFailed("no Facebook SDK");
            return;
        }

        sdk.LogInWithReadPermissions(ReadPermissions, FacebookLoginCallback);
    }

    public void FacebookLoginCallback(bool ok, string? error)
    {
        if (!IsFacebookLoginDone())
        {
            LoginFailed(ok ? "no user after the login" : error ?? "login failed");
            return;
        }

        if (GetFacebookTokenString() is not null)
        {
            QueryFacebookInfo();
        }
    }

    public void QueryFacebookInfo() => Sdk?.GraphGet("/me?fields=id,name,email", GetFacebookInfo);

    public void GetFacebookInfo(string? json, string? error)
    {
        if (error is not null || string.IsNullOrEmpty(json))
        {
            logLine("FacebookMgr: profile query failed: " + (error ?? "empty answer"));
            return;
        }

        try
        {
            using var profile = JsonDocument.Parse(json);
            m_strUserID = Field(profile.RootElement, "id");
            m_strUserName = Field(profile.RootElement, "name");
            m_facebookEmail = Field(profile.RootElement, "email");
        }
        catch (JsonException)
        {
            logLine("FacebookMgr: profile answer is not JSON");
            return;
        }

        if (m_strUserID.Length > 0 && KvNetManager.Static is { m_bCurrentFacebookRegistIng: true } net)
        {
            net.SetCurrentFacebookRegistIng(false);
            net.OtherPlatformRegist("4", GetFacebookTokenString() ?? "", null);
        }
    }

    public void OnClick_FacebookLogin() =>
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT);

    public void OnClick_FacebookLogout()
    {
        if (IsFacebookLoginDone())
        {
            SignOut();
        }
    }

    public void SignOut() => Sdk?.LogOut();

    public string GetFacebookEmail() => m_facebookEmail;

    protected override void Awake()
    {
        Static = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }

        // A pause the SDK's screen still held goes with the wrapper.
        OnHideUnity(true);
    }

    private static string Field(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    // A failed or cancelled login ends the link it was for: a later profile answer must not start one.
    private void LoginFailed(string detail)
    {
        logLine("FacebookMgr: login failed: " + detail);
        if (KvNetManager.Static is { } net)
        {
            net.SetCurrentFacebookRegistIng(false);
            net.SetFacebookLoginFail();
        }
    }
}
