using Engine;
using Engine.Demo;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>The desktop executable: parses the options, opens the window (or runs headless) and runs the first scene.</summary>
internal static class Program
{
    /// <summary>Builds the first scene in the fresh host: the game's boot scene, or the demo named by --demo.</summary>
    internal static Action<EngineHost, AppOptions> FirstScene { get; set; } =
        static (host, _) => DesktopGame.Start(host);

    /// <summary>Demo scenes by the name given to --demo.</summary>
    private static readonly Dictionary<string, Action<EngineHost, AppOptions>> Demos = new(StringComparer.Ordinal)
    {
        ["board"] = static (host, o) => DemoScene.Build(host, new DemoOptions { Seed = o.Seed ?? 1 }),
        ["ui"] = static (host, _) => UiDemoScene.Build(host),
        ["physics"] = static (host, o) => PhysicsDemoScene.Build(host, o.Seed ?? 1),
        ["services"] = static (host, _) => ServicesDemoScene.Build(host),
        ["texts"] = static (host, _) => TextsDemo.Build(host),
        ["popups"] = static (host, _) => PopupDemo.Build(host),
        ["servertest"] = static (host, _) => ServerTestDemo.Build(host),
        ["battle"] = static (host, _) => BattleDevDirector.Build(host, AppConfig.Current),
    };

    private static int Main(string[] args)
    {
        GameIdentity.Register();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(AppOptions.Usage);
            Console.WriteLine($"demos: {string.Join(", ", Demos.Keys)}");
            return 0;
        }

        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        // Before the window opens: a fault here is one line and an exit code, not a crash in the first frame.
        AppConfig? config = null;
        var problem = StartupChecks.CheckDataFolder(LocalStorage.Current.Folder)
            ?? StartupChecks.CheckSettings(AppContext.BaseDirectory, LocalStorage.Current.Folder, useEnvironment: true, out config);
        if (problem is not null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return 4;
        }

        AppConfig.Current = config!;

        using var session = AppSession.TryCreate(options, out error);
        if (session is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 3;
        }

        if (options.Demo is { } demo)
        {
            if (!Demos.TryGetValue(demo, out var build))
            {
                Console.Error.WriteLine($"error: unknown demo \"{demo}\"; known: {string.Join(", ", Demos.Keys)}");
                return 2;
            }

            FirstScene = build;
        }

        if (options.Seed is int seed)
        {
            session.Host.Random = new Random(seed);
        }

        // Demos need no server; the game gets its own when none is configured.
        using var server = options.Demo is null ? new ServerLifetime(LocalGameServer.StartIfUnconfigured(LocalStorage.Current.Folder)) : null;
        FirstScene(session.Host, options);
        if (AppConfig.Current.IsDevelopment && AppConfig.Current.GetBool("Debug:ShowFps", false))
        {
            JxHUDFPS.CreateOverlay(session.Host);
        }

        session.Run();
        if (session.ScreenshotError is { } shot)
        {
            Console.Error.WriteLine($"error: {shot}");
            return 6;
        }

        return session.Host.ExitCode;
    }
}
