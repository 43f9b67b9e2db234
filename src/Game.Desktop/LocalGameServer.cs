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

    /// <summary>Starts the server and updates <see cref="AppConfig.Current"/>; null when an address is configured.</summary>
    public static GameServerHost? StartIfUnconfigured(string dataFolder)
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
            DevelopmentSigningKey = config.GetString("Services:DevelopmentSigningKey", ""),

            // The desktop opens only http(s) addresses, so the board names a store page, not a "market:" link.
            StoreUrl = StorePage + config.GetString("Apps:PackageId", "dev.rampartknights.game"),
            BoardStatus = config.GetString("GameServer:BoardStatus", "normal"),
            BoardMaintenanceStart = config.GetString("GameServer:BoardMaintenanceStart", ""),
            BoardMaintenanceEnd = config.GetString("GameServer:BoardMaintenanceEnd", ""),
        };
        var host = GameServerHost.StartAsync(options, b => b.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning)).GetAwaiter().GetResult();
        if (config.GetBool("GameServer:FailItemConfirmations", false))
        {
            // Development: every confirmation fails, to see the item-action network popup.
            host.Faults.Seeded("/item", GameServer.Faults.FailureKind.ErrorBefore, 1, 0);
        }

        var address = host.BaseAddress.ToString();
        AppConfig.Current = config.With(
        [
            new(GameHostSetting, address),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", host.PublicKey),

            // The board check and picture downloads keep the standard validation, with this certificate as an extra root.
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(host.Certificate.RawData)),
        ]);
        Debug.Log($"game server running in this process at {address}");
        return host;
    }
}
