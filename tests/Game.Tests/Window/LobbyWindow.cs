using Engine;
using Game.Desktop;
using Game.Tests.Online;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// The game in the real window with a fresh data folder, signed in offline or to our own server, stepped
/// until its lobby is ready.
/// </summary>
internal sealed class LobbyWindow : IDisposable
{
    // Frames a step may take at 60 a second: a real sign-in on a loaded machine fits with room to spare.
    public const int FrameBudget = 3600;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    /// <summary>Offline: no server, the offline sign-in stands in.</summary>
    public LobbyWindow()
    {
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        AppConfig.Current = config.With([new("Server:ReleaseBoardHost", "")]);
        GameScenes.placeSignIn = GameScenes.PlaceOfflineSignIn;
    }

    /// <summary>Signed in to our own server, as the desktop points itself at its own server, the board check included.</summary>
    public LobbyWindow(LocalServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        var address = server.Host.BaseAddress.ToString();
        AppConfig.Current = config.With(
        [
            new("Server:LocalGameHost", address),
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
