using Engine.Services;

namespace Game;

/// <summary>
/// What the save objects read outside themselves: the signed-in account, the Play Games saved games, the
/// network, the daily-mission table and the application root's save. The owners of those fill it in; the
/// Play Games calls default to the platform stand-in.
/// </summary>
public sealed class GameSaveSources
{
    /// <summary>The account whose flags the flag file keeps: set when a sign-in to the game server succeeds, null again at log-out.</summary>
    public Func<uint?>? signedInAccount;

    /// <summary>Whether the player is signed in to Play Games.</summary>
    public Func<bool> isPlayGamesSignedIn = () => PlatformServices.Current?.PlayGames.IsAuthenticated ?? false;

    /// <summary>Whether the network is reachable.</summary>
    public Func<bool> isNetworkReachable = () =>
        PlatformServices.Current is { } services && services.Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Opens and reads a saved game by name; the callback gets its bytes, or null when it cannot be read.</summary>
    public Action<string, Action<byte[]?>> openGame = OpenThroughStandIn;

    /// <summary>Writes a saved game by name; the callback gets whether it was written.</summary>
    public Action<string, byte[], Action<bool>> savedGame = SaveThroughStandIn;

    /// <summary>The application root's save of its own save object.</summary>
    public Action? saveApplication;

    /// <summary>Reads the player's goods and progress from the game server again (after a restore of the flags).</summary>
    public Action? rereadServerData = static () => KvNetManager.Static?.RereadPlayerData();

    private static void OpenThroughStandIn(string name, Action<byte[]?> done)
    {
        var playGames = PlatformServices.Current?.PlayGames;
        if (playGames is null)
        {
            done(null);
            return;
        }

        playGames.OpenSavedGame(name, (status, meta) =>
        {
            if (status != SavedGameStatus.Success || meta is null)
            {
                done(null);
                return;
            }

            playGames.ReadSavedGame(meta, (read, bytes) => done(read == SavedGameStatus.Success ? bytes : null));
        });
    }

    private static void SaveThroughStandIn(string name, byte[] data, Action<bool> done)
    {
        var playGames = PlatformServices.Current?.PlayGames;
        if (playGames is null)
        {
            done(false);
            return;
        }

        playGames.OpenSavedGame(name, (status, meta) =>
        {
            if (status != SavedGameStatus.Success || meta is null)
            {
                done(false);
                return;
            }

            playGames.CommitSavedGame(meta, "", TimeSpan.Zero, data, (written, _) => done(written == SavedGameStatus.Success));
        });
    }
}
