using Engine;
using Engine.Services;

namespace Game.Desktop;

/// <summary>The game as the desktop starts it: the platform stand-ins, then the boot scene.</summary>
public static class DesktopGame
{
    /// <param name="launchBrowser">Opens an address outside the game; the system browser when null (tests record it instead).</param>
    public static void Start(EngineHost host, Func<string, bool>? launchBrowser = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        _ = GameArt.Attach(host);
        var settings = ServiceSettings.FromConfig(AppConfig.Current, Path.Combine(LocalStorage.Current.Folder, "services"));
        _ = new PlatformServices(host, settings, ServicePromptOverlay.Create(host), launchBrowser: launchBrowser);
        GameScenes.Start(host);
    }
}
