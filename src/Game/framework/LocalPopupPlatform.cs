using Engine;
using RwSocket;

namespace Game;

/// <summary>The popups' platform until the online layer and the sign-in wrappers are wired: each call is logged, quit is the application's own.</summary>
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
            Debug.Log($"LocalPopupPlatform.RequestServerConfirm - no online manager; action {action?.action} not sent");
        }
    }

    public void SetLastLoginPlatform(string platformType) =>
        Debug.Log($"LocalPopupPlatform.SetLastLoginPlatform - no online manager; platform {platformType} not stored");

    public void SetFacebookLinkInProgress() => Debug.Log("LocalPopupPlatform.SetFacebookLinkInProgress - no online manager");

    public void FacebookLogin() => Debug.Log("LocalPopupPlatform.FacebookLogin - no Facebook here");

    public void FacebookLogout() => Debug.Log("LocalPopupPlatform.FacebookLogout - no Facebook here");

    public void GooglePlayLogin() => Debug.Log("LocalPopupPlatform.GooglePlayLogin - no Play Games here");

    public void GooglePlayLogout() => Debug.Log("LocalPopupPlatform.GooglePlayLogout - no Play Games here");

    public void AppleLinkSignIn() => Debug.Log("LocalPopupPlatform.AppleLinkSignIn - no Sign in with Apple here");
}
