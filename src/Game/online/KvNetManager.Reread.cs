using Engine;

namespace Game;

public partial class KvNetManager
{
    /// <summary>Reads the signed-in player's record and items from the game server again into the inventory.</summary>
    public void RereadPlayerData() => rereadTask = RereadPlayerDataAsync();

    /// <summary>The last re-read started, for callers that wait for it.</summary>
    public Task? rereadTask { get; private set; }

    private async Task RereadPlayerDataAsync()
    {
        if (m_server is not { } kv)
        {
            Debug.LogWarning("KvNetManager: no server component to read the player's data from again");
            return;
        }

        await kv.GetPlayer().ConfigureAwait(true);
        if (!kv.IsExistPlayerData())
        {
            Debug.LogWarning("KvNetManager: the player's record could not be read again; the inventory stays as it was");
            return;
        }

        kv.SetPlayerDataFromServer();
        await kv.GetInven().ConfigureAwait(true);
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
    }
}
