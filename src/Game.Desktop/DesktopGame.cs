using Engine;
using Engine.Services;

namespace Game.Desktop;

/// <summary>The game as the desktop starts it: the platform stand-ins, then the boot scene.</summary>
public static class DesktopGame
{
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var settings = ServiceSettings.FromConfig(AppConfig.Current, Path.Combine(LocalStorage.Current.Folder, "services"));
        _ = new PlatformServices(host, settings, ServicePromptOverlay.Create(host));
        GameScenes.Start(host);
    }
}
