/*
 * Forwards each popup request to the static instance of the manager or sign-in wrapper that
 * handles it. The instance is looked up on every call, so one that appears later is used from then
 * on. When it is absent the request is dropped, not queued or repeated.
 */
using Engine;
using RwSocket;

namespace Game;

/// <summary>The popups' platform of the game: the online manager and the sign-in wrappers when they live; each missing one is logged.</summary>
public sealed class LocalPopupPlatform : IPopupPlatform
{
    public void Quit() => MyGlobals.Quit();

    public void RequestServerConfirm(UserItemAction action)
    {
        if (KvNetManager.Static is { } net)
        {
            net.RequestServerConfirm(action);
        }
        else
        {
            // The null check covers only this message; the online manager receives the action as
            // it is.
            Debug.Log($"LocalPopupPlatform.RequestServerConfirm - no online manager; action {action?.action} not sent");
        }
    }

    public void SetLastLoginPlatform(string platformType)
    {
        if (KvNetManager.Static is { } net)
        {
            net.SetStringLastLoginPlatformType(platformType);
        }
        else
        {
            Debug.Log($"LocalPopupPlatform.SetLastLoginPlatform - no online manager; platform {platformType} not stored");
        }
    }

    /// <summary>
    /// Sets a flag on the online manager; without a manager it does nothing and writes no log line.
    /// </summary>
    public void SetFacebookLinkInProgress()
    {
        if (KvNetManager.Static is { } net)
        {
            net.m_bCurrentFacebookRegistIng = true;
        }
    }

    public void FacebookLogin() => Facebook("FacebookLogin")?.Login();

    public void FacebookLogout() => Facebook("FacebookLogout")?.OnClick_FacebookLogout();

    public void GooglePlayLogin() => PlayGames("GooglePlayLogin")?.GooglePlayLogin();

    public void GooglePlayLogout() => PlayGames("GooglePlayLogout")?.Logout();

    public void AppleLinkSignIn()
    {
        if (AppleSignInPlugin.Static is { } apple)
        {
            apple.StartSignIn(true);
        }
        else
        {
            Debug.Log("LocalPopupPlatform.AppleLinkSignIn - no Sign in with Apple here");
        }
    }

    /// <summary>
    /// Returns null after logging the caller's name, and the caller's "?." then skips the request.
    /// </summary>
    private static FacebookMgr? Facebook(string call)
    {
        if (FacebookMgr.Static is null)
        {
            Debug.Log($"LocalPopupPlatform.{call} - no Facebook here");
        }

        return FacebookMgr.Static;
    }

    /// <summary>
    /// Works like the Facebook lookup: callers must keep the "?.", since null is a normal result
    /// here.
    /// </summary>
    private static JxGPGS? PlayGames(string call)
    {
        if (JxGPGS.Static is null)
        {
            Debug.Log($"LocalPopupPlatform.{call} - no Play Games here");
        }

        return JxGPGS.Static;
    }
}
