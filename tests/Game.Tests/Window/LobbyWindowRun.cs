using Engine;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The game in the real window with a fresh data folder and the given settings, stepped until its lobby is ready.</summary>
internal abstract class LobbyWindowRun : IDisposable
{
    // Frames a step may take at 60 a second: the boot logo's second and the fades fit many times over.
    public const int FrameBudget = 1800;

    private readonly string folder;
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    protected LobbyWindowRun(string folderPrefix, IEnumerable<KeyValuePair<string, string?>> settings)
    {
        folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        AppConfig.Current = config.With([.. settings, new(KvGameMaster.NoticesSetting, "false")]);
    }

    public WindowRun? Window { get; private set; }

    /// <summary>The game's data folder (preferences, the stand-ins' files under "services").</summary>
    public string Folder => folder;

    /// <summary>Where the game's outside addresses go instead of the system browser; none refuses them.</summary>
    public Func<string, bool> Browser { get; init; } = static _ => false;

    /// <summary>Opens the window (skipping without a display) and runs the game up to its lobby.</summary>
    public WindowRun Start()
    {
        Open();
        StepUntil(DevScreens.IsLobbyReady, "the lobby is never ready");
        return Window!;
    }

    /// <summary>Opens the window (skipping without a display) and starts the game, stepping no frame.</summary>
    public WindowRun Open()
    {
        Window = WindowRun.Open();
        DesktopGame.Start(Window.Host, Browser);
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
