using Engine;
using Engine.Services;

namespace Game;

/// <summary>Sign in with Apple over the platform's stand-in: a sign-in start, its identity token and the user's name.</summary>
public class AppleSignInPlugin : Behaviour
{
    public static AppleSignInPlugin? Static;

    public string loginToken = "";

    public string userName = "";

    /// <summary>Whether the running sign-in serves an account link rather than the start-up sign-in.</summary>
    public bool linking;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>Starts a sign-in; <paramref name="link"/> is true when an account link asked for it.</summary>
    public void StartSignIn(bool link)
    {
        linking = link;
        if (PlatformServices.Current?.Apple is not { } apple)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, KvNetManager.State.APPLE_FAIL);
            return;
        }

        apple.SignIn((user, token) =>
        {
            if (string.IsNullOrEmpty(token))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, KvNetManager.State.APPLE_FAIL);
                return;
            }

            userName = user ?? "";
            loginToken = token;
            if (linking)
            {
                KvNetManager.Static?.OtherPlatformRegist("6", token, null);
            }
        });
    }

    protected override void Awake() => Static = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }
}
