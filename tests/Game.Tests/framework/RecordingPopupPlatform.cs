/*
 * Stands in for IPopupPlatform in tests: a request performs nothing and only appends a line to
 * Calls, so a test can check what was asked for and in which order.
 */
using RwSocket;

namespace Game.Tests.Framework;

/// <summary>Records what the popups ask of the application and the platforms.</summary>
internal sealed class RecordingPopupPlatform : IPopupPlatform
{
    public List<string> Calls { get; } = [];

    public List<UserItemAction> Resent { get; } = [];

    public void Quit() => Calls.Add("Quit");

    public void RequestServerConfirm(UserItemAction action)
    {
        // The object itself is kept too, since the Calls line carries only its action value.
        Resent.Add(action);
        Calls.Add($"Resend:{action.action}");
    }

    public void SetLastLoginPlatform(string platformType) => Calls.Add($"LastPlatform:{platformType}");

    public void SetFacebookLinkInProgress() => Calls.Add("FacebookLinkInProgress");

    public void FacebookLogin() => Calls.Add("FacebookLogin");

    public void FacebookLogout() => Calls.Add("FacebookLogout");

    public void GooglePlayLogin() => Calls.Add("GooglePlayLogin");

    public void GooglePlayLogout() => Calls.Add("GooglePlayLogout");

    public void AppleLinkSignIn() => Calls.Add("AppleLinkSignIn");
}
