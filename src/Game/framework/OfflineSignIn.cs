using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Stands in for the online manager until it exists: it has the stage records built (the loading screen
/// shows their progress) and then reports the player signed in, offline. It registers itself while alive.
/// </summary>
public sealed class OfflineSignIn : Behaviour, ISignInWatch
{
    /// <summary>Builds the stage records frame by frame; null when there is nothing to build.</summary>
    public static Func<IEnumerator?> buildStageRecords = static () => null;

    [ResetsStatics(nameof(buildStageRecords))]
    internal static void ResetStatics() => buildStageRecords = static () => null;

    public bool isLogined { get; private set; }

    public IEnumerator CoroutineNetworkConnectCheck()
    {
        // A reload of the play scene (a language change) finds the player signed in already.
        if (isLogined)
        {
            yield break;
        }

        if (buildStageRecords() is { } build)
        {
            yield return build;
        }

        isLogined = true;
        Debug.Log("OfflineSignIn: signed in offline");
    }

    /// <summary>Log-out or an account switch: the next pass through the loading screen signs in again.</summary>
    public void EVENT_GO_BACK_TO_TITLE() => isLogined = false;

    protected override void Awake()
    {
        SignInWatch.Current = this;
        JxEventListener.AddListener(GameEvents.EVENT_GO_BACK_TO_TITLE, this);
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        if (ReferenceEquals(SignInWatch.Current, this))
        {
            SignInWatch.Current = null;
        }
    }
}
