using Engine;

namespace GameServer;

/// <summary>The server's settings: the "GameServer" section of its configuration, or set by the host that starts it.</summary>
public sealed class ServerOptions
{
    /// <summary>Where the key, the certificate and the database live; the user's data folder by default.</summary>
    public string DataFolder { get; set; } = Path.Combine(LocalStorage.DefaultFolder(), "server");

    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Development mode: the /dev control, behind a key printed at start.</summary>
    public bool Development { get; set; }

    /// <summary>Accepts the test login (platform "99"); off unless a developer turns it on.</summary>
    public bool AllowTestLogin { get; set; }

    /// <summary>Routes GET /player/user, which reads any player's record by credential; off by default.</summary>
    public bool AllowPlayerLookup { get; set; }

    /// <summary>
    /// The public half of the platform stand-ins' key pair (base64 SubjectPublicKeyInfo), which checks their signed
    /// tokens and store receipts; the game hands it to the server it starts itself. Empty trusts none of them.
    /// </summary>
    public string ServicesPublicKey { get; set; } = "";

    /// <summary>Days a superseded token is still told apart (its holder hears of the newer sign-in); older ones are forgotten at start.</summary>
    public int SupersededTokenDays { get; set; } = 30;

    /// <summary>The board's status at start ("normal", "maintenance", "update", "error", "neterror", "empty", "fail").</summary>
    public string BoardStatus { get; set; } = "normal";

    /// <summary>Maintenance start and end in Korea time ("yyyy-MM-dd HH:mm:ss"); a start with status normal is a planned maintenance.</summary>
    public string BoardMaintenanceStart { get; set; } = "";

    public string BoardMaintenanceEnd { get; set; } = "";

    /// <summary>Store page given to an update answer.</summary>
    public string StoreUrl { get; set; } = "market://details?id=dev.rampartknights.game";

    /// <summary>A new player's gold, gems and parts (the inventory's defaults).</summary>
    public long NewPlayerGold { get; set; }

    public long NewPlayerGem { get; set; }

    public long NewPlayerParts { get; set; }

    /// <summary>Largest request body accepted.</summary>
    public long MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Bounds of the item confirmations.</summary>
    public GameServer.Confirmations.ConfirmOptions Confirm { get; set; } = new();

    /// <summary>Bounds of the live features.</summary>
    public GameServer.Live.LiveOptions Live { get; set; } = new();

    /// <summary>The operators' data a new data folder starts with.</summary>
    public string FixturesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>Folder of the game's tables.</summary>
    public string TablesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Reads the "GameServer" section; missing keys keep their defaults.</summary>
    public static ServerOptions FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new ServerOptions();
        configuration.GetSection("GameServer").Bind(options);
        return options;
    }
}
