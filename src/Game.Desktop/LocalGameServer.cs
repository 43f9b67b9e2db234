using Engine;
using GameServer;
using Microsoft.Extensions.Logging;

namespace Game.Desktop;

/// <summary>
/// With no game-server address configured, the game runs its own server in this process on a free
/// loopback port and points the client's hosts and pinned key at it.
/// </summary>
internal static class LocalGameServer
{
    public const string GameHostSetting = "Server:LocalGameHost";

    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// Starts the server on a worker thread so it comes up while the boot logo shows; the boot scene waits for it
    /// before the loading scene, which is the first to read the server's settings. Null when an address is configured.
    /// </summary>
    public static LocalServerStart? BeginBesideTheLogo(string dataFolder, EngineHost game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var start = BeginIfUnconfigured(dataFolder);
        if (start is not null)
        {
            KvBack.readyToLoad = () => start.TryFinish(game);
        }

        return start;
    }

    private static LocalServerStart? BeginIfUnconfigured(string dataFolder)
    {
        var config = AppConfig.Current;
        if (!string.IsNullOrWhiteSpace(config[GameHostSetting]))
        {
            return null;
        }

        var options = new ServerOptions
        {
            DataFolder = Path.Combine(dataFolder, "server"),
            Port = 0,
            // The public half of the stand-ins' own key pair, in the services' folder the game's stand-ins sign from.
            ServicesPublicKey = Engine.Services.DevTokenSigner.LoadOrCreate(Path.Combine(dataFolder, "services")).PublicKey,

            // The desktop opens only http(s) addresses, so the board names a store page, not a "market:" link.
            StoreUrl = StorePage + config.GetString("Apps:PackageId", "dev.rampartknights.game"),
            BoardStatus = config.GetString("GameServer:BoardStatus", "normal"),
            BoardMaintenanceStart = config.GetString("GameServer:BoardMaintenanceStart", ""),
            BoardMaintenanceEnd = config.GetString("GameServer:BoardMaintenanceEnd", ""),
        };

        // The host's start reads its certificate and tables before its first await: all of it off the main thread.
        var starting = Task.Run(() => GameServerHost.StartAsync(options, b => b.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning)));
        return new LocalServerStart(starting, config.GetBool("GameServer:FailItemConfirmations", false));
    }
}
