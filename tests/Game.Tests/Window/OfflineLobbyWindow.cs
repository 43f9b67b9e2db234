using Engine;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The game in the real window with the offline sign-in and a fresh data folder, stepped until its lobby is ready.</summary>
internal sealed class OfflineLobbyWindow : IDisposable
{
    // Frames a step may take at 60 a second: the boot logo's second and the fades fit many times over.
    public const int FrameBudget = 1800;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    public OfflineLobbyWindow()
    {
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        AppConfig.Current = config.With([new("Server:ReleaseBoardHost", ""), new(KvGameMaster.NoticesSetting, "false")]);
        GameScenes.placeSignIn = GameScenes.PlaceOfflineSignIn;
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
