using Engine;
using Game.Desktop;
using Game.Tests.Online;
using RwSocket;

namespace Game.Tests.GameMaster;

/// <summary>
/// The game started as a player starts it, against a local server of the test: its own data folder, the
/// server's addresses and pinned key in the configuration, and the online manager's client made for it.
/// </summary>
internal sealed class ServerGameKit : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-server-game-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;
    private readonly LocalServer server;

    public ServerGameKit(LocalServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        this.server = server;
        storage = LocalStorage.Use(new LocalStorage(folder));
        Prepare();
    }

    /// <summary>Fresh statics pointed at the server, as a new start of the game over the same data folder has.</summary>
    public void Prepare()
    {
        GameStatics.Reset();
        var address = server.Host.BaseAddress.ToString();
        AppConfig.Current = config.With(
        [
            new(LocalGameServer.GameHostSetting, address),
            new(KvGameMaster.NoticesSetting, "false"),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
        ]);

        // The online manager's client trusts this server's key, and the promotion pictures its certificate: the
        // process-wide picture client keeps the certificate of the first server a test ran.
        GameScenes.placeSignIn = () =>
        {
            if (KvData.Static?.GetConfig() is { } data)
            {
                data.pictures = new Engine.Net.PictureDownloader(Engine.Net.TrustAnchors.FromConfiguration());
            }

            GameScenes.PlaceOnlineManager();
            if (KvNetManager.Static?.GetComponent<KvServer>() is { } kv)
            {
                kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(10));
            }
        };
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        GameStatics.Reset();
        storage.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
