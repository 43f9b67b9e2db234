using System.Collections;

namespace Game;

/// <summary>
/// What start-up needs of the online manager: whether the player is signed in, and the watch routine
/// that ends once sign-in has finished (it keeps waiting, showing the platform's message, while sign-in fails).
/// </summary>
public interface ISignInWatch
{
    bool isLogined { get; }

    IEnumerator CoroutineNetworkConnectCheck();
}
