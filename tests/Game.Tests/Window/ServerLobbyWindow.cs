using Engine;
using Game.Desktop;
using Game.Tests.Online;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// The game in the real window signed in to a local server of the test, as the desktop points itself at its own
/// server (the board check included, the lobby's notices off), with a fresh data folder, stepped until its lobby is ready.
/// </summary>
internal sealed class ServerLobbyWindow : IDisposable
{
    public const int FrameBudget = 1800;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-server-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    public ServerLobbyWindow(LocalServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        var address = server.Host.BaseAddress.ToString();
        AppConfig.Current = config.With(
        [
            new("Server:LocalGameHost", address),
            new(KvGameMaster.NoticesSetting, "false"),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
        ]);
    }

    public WindowRun? Window { get; private set; }

    /// <summary>Opens the window (skipping without a display) and runs the game up to its lobby.</summary>
    public WindowRun Start()
    {
        Window = WindowRun.Open();
        DesktopGame.Start(Window.Host);
        StepUntil(DevScreens.IsLobbyReady, "the lobby is never ready");
        return Window;
    }

    public void StepUntil(Func<bool> done, string failure)
    {
        var window = Window ?? throw new InvalidOperationException("the window is not open");
        var limit = window.Frame + FrameBudget;
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }

    public void Dispose()
    {
        Window?.Dispose();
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
