using Engine;
using System.Text.Json;
using Engine.Services;

namespace Game;

/// <summary>
/// The Facebook wrapper, so far with what the sign-in reads. The credential the sign-in sends is the
/// signed access token, taken once the profile query has filled the user id: an id alone proves nothing.
/// </summary>
public class FacebookMgr : Behaviour
{
    public static FacebookMgr? Static;

    public string m_strUserID = "";

    public string m_strUserName = "";

    private bool initialized;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    private static FacebookStandIn? Sdk => PlatformServices.Current?.Facebook;

    public bool GetIsInitialized() => initialized;

    /// <summary>The signed access token of the current login; empty when not logged in.</summary>
    public string GetAccessToken() => Sdk?.AccessToken ?? "";

    /// <summary>Queries the user when a token exists, else logs in first.</summary>
    public void LoginCheck()
    {
        if (Sdk is not { } sdk)
        {
            KvNetManager.Static?.SetFacebookLoginFail();
            return;
        }

        if (sdk.IsLoggedIn)
        {
            QueryUser(sdk);
            return;
        }

        sdk.LogInWithReadPermissions(["public_profile"], (ok, _) =>
        {
            if (ok)
            {
                QueryUser(sdk);
            }
            else
            {
                KvNetManager.Static?.SetFacebookLoginFail();
            }
        });
    }

    public void OnClick_FacebookLogout()
    {
        if (Sdk is { IsLoggedIn: true } sdk)
        {
            sdk.LogOut();
        }

        m_strUserID = "";
        m_strUserName = "";
    }

    protected override void Awake()
    {
        Static = this;
        if (Sdk is { } sdk)
        {
            sdk.Init(() => initialized = true);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    private void QueryUser(FacebookStandIn sdk) =>
        sdk.GraphGet("/me", (json, error) =>
        {
            if (error is not null || string.IsNullOrEmpty(json))
            {
                KvNetManager.Static?.SetFacebookLoginFail();
                return;
            }

            using var profile = JsonDocument.Parse(json);
            m_strUserName = profile.RootElement.TryGetProperty("name", out var name) ? name.GetString() ?? "" : "";
            m_strUserID = profile.RootElement.TryGetProperty("id", out var id) ? id.GetString() ?? "" : "";
        });
}
