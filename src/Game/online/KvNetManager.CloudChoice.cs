using System.Collections;

namespace Game;

/// <summary>The cloud-or-local choice at a new account's first sign-in, when the cloud holds a saved game.</summary>
public partial class KvNetManager
{
    // Only with the choice's popup in the scene, signed in to Play Games and online: else the sign-in goes straight on.
    private static bool OffersCloudChoice() =>
        KvCloudData.Static is { m_selectData: not null }
        && GameSaveData.sources.isPlayGamesSignedIn()
        && GameSaveData.sources.isNetworkReachable();

    /// <summary>
    /// Reads the cloud saved game into the cloud copy: a copy opens the choice (which goes on to the upload); no saved
    /// game, or an empty one, goes on to the upload with the starting values at once.
    /// </summary>
    public IEnumerator CLOUD_DATA_GET_STATE()
    {
        if (KvCloudData.Static is not { } cloud)
        {
            Goto(State.USER_DATA_SYNC_TRY);
            yield break;
        }

        GameSaveData.sources.openGame(GameSaveData.saveFileName, bytes => cloud.delegateGameLoad(bytes ?? []));
    }
}
