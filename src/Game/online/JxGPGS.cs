using Engine;
using Engine.Services;

namespace Game;

/// <summary>The Play Games wrapper, so far with what the sign-in reads: a sign-in, its ID token and the player's name.</summary>
public class JxGPGS : Behaviour
{
    public static JxGPGS? Static;

    public string strLoginToken = "";

    public string strUserName = "";

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>Signs in; on failure the online manager records GPGS_FAIL.</summary>
    public void Login(Action<bool>? callback = null)
    {
        if (PlatformServices.Current?.PlayGames is not { } games)
        {
            Failed(callback);
            return;
        }

        games.Authenticate(ok =>
        {
            if (!ok)
            {
                Failed(callback);
                return;
            }

            strLoginToken = games.GetIdToken();
            strUserName = games.UserName;
            callback?.Invoke(true);
        });
    }

    private static void Failed(Action<bool>? callback)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, KvNetManager.State.GPGS_FAIL);
        callback?.Invoke(false);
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
