/*
 * Turns the command line into one run of the game or of a demo, through a row of checks that each
 * end the process with their own exit code: 2 for a bad option, 4 for a failed startup check, 3
 * when the session cannot be created, 6 when it reports a screenshot error. Main strips the game's
 * own options with TakeValue and leaves the rest to AppOptions. AppConfig.Current must be set
 * before the option checks and the scenes read it. Then the session is created, FirstScene builds
 * the scene, the screen opener or gallery is placed on top, and the session runs.
 */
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
        ["battle"] = static (host, _) => BattleDevScene.Build(host, AppConfig.Current),
    };

    private const string OpenUsage = "  --open NAME         development configuration: sign in, wait for the lobby, open a screen (see screens below)";

    private const string GalleryUsage = "  --gallery DIR       development configuration: sign in, open every screen in turn and write DIR/NAME.png of each";

    private const string LanguageUsage = "  --language NAME     show the game in a language (Korean, English, Chinese, Japanese, Spanish, French, Italian, German, Portuguese, Turkish, Arabic) and keep it chosen";

    private static int Main(string[] args)
    {
        GameIdentity.Register();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            // Help answers before any settings are read, so the development assembly is loaded
            // here whatever the configuration, ahead of the screen names printed below.
            GameDevelopment.Load();
            Console.WriteLine(AppOptions.Usage);
            Console.WriteLine(OpenUsage);
            Console.WriteLine(GalleryUsage);
            Console.WriteLine(SoundExport.Usage);
            Console.WriteLine(LanguageUsage);
            Console.WriteLine($"demos: {string.Join(", ", Demos.Keys)}");
            Console.WriteLine($"screens: {string.Join(", ", DevScreens.Names)}");
            return 0;
        }

        // Each TakeValue removes its pair from args, so AppOptions.TryParse sees only what is
        // left. The || chain stops at the first failure, which keeps that failure's message in
        // error.
        if (!TakeValue(ref args, "--open", out var open, out var error) || !TakeValue(ref args, "--gallery", out var gallery, out error)
            || !TakeValue(ref args, "--sounds", out var sounds, out error) || !TakeValue(ref args, "--language", out var languageName, out error)
            || !AppOptions.TryParse(args, out var options, out error))
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        // Before the window opens: a fault here is one line and an exit code, not a crash in the first frame.
        AppConfig? config = null;
        // The settings are read only when the data folder passed. A null problem therefore means
        // that config was filled, which is what the config! uses below rely on.
        var problem = StartupChecks.CheckDataFolder(LocalStorage.Current.Folder)
            ?? StartupChecks.CheckSettings(AppContext.BaseDirectory, LocalStorage.Current.Folder, useEnvironment: true, out config);
        if (problem is not null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return 4;
        }

        // The gallery opens the lobby's notices as screens of its own: left on, the first of them would hold its walk for good.
        AppConfig.Current = gallery is not null ? config!.With([new(KvGameMaster.NoticesSetting, "false")]) : config!;

        // The development screens, panels and stand-ins ship in their own assembly, loaded only for development.
        if (config!.IsDevelopment)
        {
            GameDevelopment.Load();
        }

        // The export needs the configuration but no session, so it ends the run here, before
        // --open, --gallery and --language are checked.
        if (sounds is not null)
        {
            return SoundExport.Run(sounds, Console.Out);
        }

        // A problem with --open is reported ahead of one with --gallery. Given together with a
        // known screen, --open passes and GalleryProblem refuses the pair.
        var refused = (open is not null ? OpenProblem(open, options) : null) ?? (gallery is not null ? GalleryProblem(open, options) : null);
        if (refused is not null)
        {
            Console.Error.WriteLine($"error: {refused}");
            return 2;
        }

        KvLanguage? language = null;
        if (languageName is not null)
        {
            // Enum.TryParse also accepts numbers, so "0" could pass for a language: int.TryParse
            // turns numeric text down, and IsDefined turns down values that no member names.
            if (!Enum.TryParse<KvLanguage>(languageName, ignoreCase: true, out var chosen) || !Enum.IsDefined(chosen) || int.TryParse(languageName, out _))
            {
                Console.Error.WriteLine($"error: unknown language \"{languageName}\"; known: {string.Join(", ", Enum.GetNames<KvLanguage>())}");
                return 2;
            }

            language = chosen;
        }

        // Using declarations are disposed in reverse order, so on leaving Main the server declared
        // further down goes first, while the session and its host still exist.
        using var session = AppSession.TryCreate(options, out error);
        if (session is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 3;
        }

        if (options.Demo is { } demo)
        {
            // Names match by ordinal comparison: "board" is found, "Board" is reported as unknown.
            if (!Demos.TryGetValue(demo, out var build))
            {
                Console.Error.WriteLine($"error: unknown demo \"{demo}\"; known: {string.Join(", ", Demos.Keys)}");
                return 2;
            }

            FirstScene = build;
        }

        // Seeded before FirstScene runs, so whatever the scene draws from the host's Random while
        // it is built already follows the seed.
        if (options.Seed is int seed)
        {
            session.Host.Random = new Random(seed);
        }

        // Demos need no server; the game gets its own when none is configured.
        using var server = options.Demo is null ? LocalGameServer.BeginBesideTheLogo(LocalStorage.Current.Folder, session.Host) : null;

        // The logo's second and the sign-in's waits leave cores idle: the game's code compiles there meanwhile.
        _ = StartupWarmUp.BeginAfter(server?.Starting, StartupWarmUp.GameAssemblies(), StartupWarmUp.DefaultThreads);
        // Chosen before the first scene is built, so that its texts are made with this language
        // already in place.
        if (language is { } shown)
        {
            KvText.Choose(shown);
        }

        FirstScene(session.Host, options);
        if (open is not null)
        {
            DevScreenOpener.Place(open);
        }

        if (gallery is not null)
        {
            DevGallery.Place(gallery, quitWhenDone: true);
        }
        if (AppConfig.Current.IsDevelopment && AppConfig.Current.GetBool("Debug:ShowFps", false))
        {
            JxHUDFPS.CreateOverlay(session.Host);
        }

        session.Run();
        // A screenshot error outranks the host's own exit code, so a scripted run that lost its
        // picture does not end as a success.
        if (session.ScreenshotError is { } shot)
        {
            Console.Error.WriteLine($"error: {shot}");
            return 6;
        }

        return session.Host.ExitCode;
    }

    // --open and --gallery belong to the game, not the engine's options: taken out before they are parsed.
    private static bool TakeValue(ref string[] args, string option, out string? value, out string error)
    {
        value = null;
        error = string.Empty;
        var i = Array.IndexOf(args, option);
        // An absent option is no failure: the result is true with a null value, and args stays as
        // it was.
        if (i < 0)
        {
            return true;
        }

        if (i + 1 >= args.Length)
        {
            error = $"{option} needs a value";
            return false;
        }

        value = args[i + 1];
        // Cuts out the option and its value: ["--demo", "ui", "--open", "X"] with i = 2 leaves
        // ["--demo", "ui"]. The check above guarantees that i + 2 is at most args.Length, so the
        // second range may be empty but never out of bounds.
        args = [.. args[..i], .. args[(i + 2)..]];
        // The first pair is already gone, so a match here can only be a second use.
        if (Array.IndexOf(args, option) >= 0)
        {
            error = $"{option} is given twice";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Gives the reason to refuse --open, or null to allow it. Call it only once AppConfig.Current
    /// is set; the configuration is checked first, so screen names are looked up only in
    /// development, after the development assembly was loaded.
    /// </summary>
    private static string? OpenProblem(string open, AppOptions options)
    {
        if (!AppConfig.Current.IsDevelopment)
        {
            return "--open is for the development configuration only";
        }

        if (options.Demo is not null)
        {
            return "--open opens a screen of the game, not of a demo";
        }

        return DevScreens.Find(open) is null ? $"unknown screen \"{open}\"; known: {string.Join(", ", DevScreens.Names)}" : null;
    }

    /// <summary>
    /// Gives the reason to refuse --gallery, or null. The open argument is needed only to refuse
    /// the two options together.
    /// </summary>
    private static string? GalleryProblem(string? open, AppOptions options)
    {
        if (!AppConfig.Current.IsDevelopment)
        {
            return "--gallery is for the development configuration only";
        }

        if (options.Demo is not null || open is not null)
        {
            return "--gallery opens every screen of the game by itself: give it without --demo and --open";
        }

        return options.Headless ? "--gallery writes pictures of the window: it cannot run headless" : null;
    }
}
