using System.Globalization;

namespace Engine.Raylib;

/// <summary>The desktop program's command line.</summary>
public sealed record AppOptions
{
    /// <summary>Run without a window (nothing drawn, silent; the log still goes to the console, frames keep the cap).</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames (0: run until the window closes or the game quits).</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame as a PNG here.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Scripted input file replayed by frame.</summary>
    public string? InputFile { get; init; }

    /// <summary>Seed of the game's random numbers (null: from the clock).</summary>
    public int? Seed { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>
    /// Every frame is <see cref="FixedFrameSeconds"/> of game time whatever the wall clock did (a slow frame is not made
    /// up): frame counts and game time then agree on any machine, as scripted runs and tests need. Headless always is.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>The game time of one frame on the fixed clock.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    /// <summary>Frame-rate cap, headless too (0: uncapped; vertical sync is asked for as well).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Extra folder searched first for fonts.</summary>
    public string? FontFolder { get; init; }

    /// <summary>Window title.</summary>
    public string Title { get; init; } = AppIdentity.Title;

    /// <summary>A demo scene to run instead of the first scene ("ui" or "physics").</summary>
    public string? Demo { get; init; }

    /// <summary>Usage text.</summary>
    public const string Usage = """
        options:
          --headless          run without a window (nothing drawn, silent; warnings and errors still on stderr)
          --frames N          quit after N frames
          --screenshot PATH   write the last frame as a PNG (needs the window)
          --input FILE        replay scripted input (see the engine README)
          --seed N            seed the game's random numbers
          --window WxH        window size in pixels (default 540x960)
          --fps N             frame-rate cap, 0 for none (default 60)
          --fixed-step        every frame is 1/60 s of game time, however long it took (headless always is)
          --fonts DIR         extra folder searched first for fonts
          --demo NAME         run a demo instead of the first scene (see --help of the game)
        """;

    /// <summary>Parses the command line; false with a message on a bad or unknown option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new AppOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            try
            {
                options = a switch
                {
                    "--headless" => options with { Headless = true },
                    "--frames" => options with { Frames = NonNegative(a, Next()) },
                    "--screenshot" => options with { Screenshot = Next() },
                    "--input" => options with { InputFile = Next() },
                    "--seed" => options with { Seed = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw new FormatException($"--seed needs a whole number, not \"{args[i]}\"") },
                    "--window" => WithWindow(options, Next()),
                    "--fps" => options with { TargetFps = NonNegative(a, Next()) },
                    "--fixed-step" => options with { FixedStep = true },
                    "--fonts" => options with { FontFolder = Next() },
                    "--demo" => options with { Demo = Next() },
                    _ => throw new FormatException($"unknown option \"{a}\""),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }

        return true;
    }

    private static int NonNegative(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new FormatException($"{option} needs a whole number of 0 or more, not \"{value}\"");

    private static AppOptions WithWindow(AppOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 90 and <= 8192 && h is >= 160 and <= 8192)
        {
            return o with { Width = w, Height = h };
        }

        throw new FormatException($"--window needs WIDTHxHEIGHT (at least 90x160), not \"{value}\"");
    }
}
