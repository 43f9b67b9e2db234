using RwSocket;

namespace Game;

/// <summary>
/// What the framework popups' buttons ask of the application, the online manager and the sign-in
/// platforms. The desktop build wires its stand-ins here; tests record the calls.
/// </summary>
public interface IPopupPlatform
{
    /// <summary>Saves the preferences and ends the application.</summary>
    void Quit();

    /// <summary>Sends a failed server action again for confirmation.</summary>
    void RequestServerConfirm(UserItemAction action);

    /// <summary>Stores the last sign-in platform number through the online manager, when there is one.</summary>
    void SetLastLoginPlatform(string platformType);

    /// <summary>Marks a Facebook link as in progress on the online manager, when there is one.</summary>
    void SetFacebookLinkInProgress();

    void FacebookLogin();

    void FacebookLogout();

    void GooglePlayLogin();

    void GooglePlayLogout();

    /// <summary>Sign in with Apple whose result goes to the account-link handling.</summary>
    void AppleLinkSignIn();
}
