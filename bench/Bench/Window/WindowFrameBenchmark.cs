/*
 * Runs a chosen scene in a window or headless and prints where the frame time goes. Run turns the
 * arguments into a RunConfig and calls RunOne once per shadow setting. RunOne opens a session,
 * puts a TimedRenderBackend in front of its backend, builds and warms the scene, then has Measure
 * step it for several runs. Measure empties the wrapper's counters, reads them again after each
 * step and returns a RunResult, from which RunOne prints the medians.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Demo;
using Engine.Graphics;
using Engine.Raylib;

namespace Bench.Window;

/// <summary>
/// Frame cost in the real window (run it under xvfb-run): per frame the wall time of the step, split
/// into our code, the drawing backend with raylib's batching, and the present (swap, which waits for
/// the software rasteriser, plus the frame cap when one is set), with the draw calls and triangles.
/// Each configuration runs its frames several times in one window; the summary is the median run.
/// </summary>
public static class WindowFrameBenchmark
{
    /// <summary>Scenes by name: the fixed worst case, the engine's demos and the scenes the game builds. Add yours here.</summary>
    public static Dictionary<string, Action<EngineHost, bool>> Scenes { get; } = new(StringComparer.Ordinal)
    {
        ["worst"] = WorstCaseScene.Build,
        ["physics"] = static (host, _) => PhysicsDemoScene.Build(host),
        ["board"] = static (host, _) => DemoScene.Build(host),
        ["battle"] = static (host, _) => Game.BattleDevScene.Build(host, AppConfig.Current),
        ["battle-worst"] = static (host, _) => Bench.Battle.BattleWorstCase.Build(host, true),
        ["lobby"] = static (host, _) => LobbyScenes.Lobby(host),
        ["panel"] = static (host, _) => LobbyScenes.Panel(host),
    };

    public const string Usage = "plain window [--scene worst|physics|board|battle|battle-worst|lobby|panel] [--art on|off] [--size 540x960] [--fps 0] [--frames 600] [--warmup 120] [--repeat 3] [--shadows on|off|both|scene] [--headless] [--screenshot PATH]";

    /// <summary>
    /// Returns 0 after success or help, 2 for an unknown scene and 3 when a session could not be
    /// opened, which also skips the remaining shadow settings.
    /// </summary>
    public static int Run(string[] args)
    {
        // A flag that is missing, or that stands last with no value after it, gives the fallback.
        string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        // The fallback goes through text and back so that both cases share one parse; a value that
        // is not a number throws.
        int Int(string name, int fallback) => int.Parse(Arg(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        var sceneName = Arg("--scene", "worst");
        // Must be set before the scene is built, since the lobby reads it while building. Any
        // value but "off" leaves the art on.
        LobbyScenes.WithArt = Arg("--art", "on") != "off";
        if (!Scenes.TryGetValue(sceneName, out var build))
        {
            Console.Error.WriteLine($"window bench: unknown scene \"{sceneName}\"; known: {string.Join(", ", Scenes.Keys)}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var size = Arg("--size", "540x960").Split('x');
        var config = new RunConfig(
            sceneName,
            build,
            int.Parse(size[0], CultureInfo.InvariantCulture),
            int.Parse(size[1], CultureInfo.InvariantCulture),
            Int("--fps", 0),
            Int("--frames", 600),
            Int("--warmup", 120),
            Math.Max(1, Int("--repeat", 3)),
            args.Contains("--headless"),
            Arg("--screenshot", ""));
        // The worst-case scene is run twice by default, with and without shadows; other scenes
        // keep the lights they were built with.
        var shadows = Arg("--shadows", sceneName == "worst" ? "both" : "scene");
        // Null means "leave the lights alone", and any unlisted word ends up there too.
        bool?[] settings = shadows switch
        {
            "on" => [true],
            "off" => [false],
            "both" => [true, false],
            _ => [null],
        };

        foreach (var setting in settings)
        {
            if (RunOne(config, setting) is { } error)
            {
                Console.Error.WriteLine($"window bench: {error}");
                return 3;
            }
        }

        return 0;
    }

    private static string? RunOne(RunConfig config, bool? shadows)
    {
        var options = new AppOptions { Headless = config.Headless, TargetFps = config.Fps, Width = config.Width, Height = config.Height };
        using var session = AppSession.TryCreate(options, out var error);
        if (session is null)
        {
            return error;
        }

        var graphics = GraphicsSystem.Of(session.Host);
        var timed = new TimedRenderBackend(graphics.Backend);
        // Swapped in before the scene is built, because building code may already ask the graphics
        // system for its backend, as the worst-case scene does for its icon texture.
        graphics.Backend = timed;
        // Most scene builders ignore the flag, so a forced setting is applied to the lights again
        // below.
        config.Build(session.Host, shadows ?? true);
        session.Step();
        if (shadows is { } on)
        {
            // Done after one step so that lights a scene adds during its first frame are found as
            // well.
            foreach (var light in EngineObject.FindObjectsOfType<Light>())
            {
                light.shadows = on ? LightShadows.Hard : LightShadows.None;
            }
        }

        for (var i = 0; i < config.Warmup; i++)
        {
            session.Step();
        }

        var label = $"{config.Scene}, {config.Width} x {config.Height}, {(config.Headless ? "headless" : "window")}, fps cap {(config.Fps > 0 ? config.Fps.ToString(CultureInfo.InvariantCulture) : "none")}, shadows {(shadows is null ? "as built" : shadows.Value ? "on" : "off")}";
        Console.WriteLine($"{label}: {config.Repeat} runs of {config.Frames} frames after {config.Warmup} warm-up frames (load average {LoadAverage()})");
        var runs = new List<RunResult>();
        for (var r = 0; r < config.Repeat; r++)
        {
            var last = r == config.Repeat - 1;
            // Only the last run takes the screenshot, so the earlier runs are free of its cost.
            var result = Measure(session, timed, config.Frames, last && config.Screenshot.Length > 0 ? config.Screenshot : null);
            runs.Add(result);
            Console.WriteLine($"  run {r + 1}: {result}");
        }

        // Picks a whole run, the one whose mean is in the middle: index 1 of three runs, and the
        // slower one of two.
        var median = runs.OrderBy(x => x.Mean).ElementAt(runs.Count / 2);
        Console.WriteLine($"  median run: {median}");
        // Here each figure has its own median, possibly from different runs, so ours, backend and
        // present need not add up to the mean.
        Console.WriteLine($"  median of runs: mean {Median(runs, x => x.Mean):F2} ms, p99 {Median(runs, x => x.P99):F2} ms, max {Median(runs, x => x.Max):F2} ms, {Median(runs, x => x.Fps):F0} fps; ours {Median(runs, x => x.Ours):F2}, backend {Median(runs, x => x.Backend):F2}, present {Median(runs, x => x.Present):F2} ms");
        return null;
    }

    private static RunResult Measure(AppSession session, TimedRenderBackend timed, int frames, string? screenshot)
    {
        var total = new double[frames];
        double ours = 0, backend = 0, present = 0;
        long draws = 0, triangles = 0;
        // The counters are cleared before the allocation count starts, and the report is written after it ends:
        // only the frames are counted.
        timed.TakeTicks();
        // Warm-up frames have filled both counters; left in, they would be charged to the first
        // measured frame and to the split.
        timed.TakeParts();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var began = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            if (i == frames - 1 && screenshot is not null)
            {
                // Requested before this frame's clock starts, so the call itself is not part of
                // the frame's time.
                session.Renderer.SaveScreenshot(screenshot);
            }

            var start = Stopwatch.GetTimestamp();
            session.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var inBackend = timed.TakeTicks() * 1000.0 / Stopwatch.Frequency;
            var swap = timed.PresentSeconds * 1000.0;
            total[i] = ms;
            backend += inBackend;
            present += swap;
            // What is left of the step is our code: a 16 ms step with 3 ms in the backend and 11
            // ms presenting leaves 2 ms.
            ours += ms - inBackend - swap;
            draws += timed.Counts.DrawCalls;
            triangles += timed.Counts.Triangles;
        }

        var elapsed = Stopwatch.GetElapsedTime(began).TotalSeconds;
        // Counts the bytes allocated by this thread only, whereas the collection count covers the
        // whole process.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The parts were gathered over the whole run, so they are divided by the frame count;
        // index k is the enum's value.
        var split = string.Join(", ", timed.TakeParts().Select((t, k) => string.Create(CultureInfo.InvariantCulture, $"{(TimedRenderBackend.Part)k} {t * 1000.0 / Stopwatch.Frequency / frames:F2}")));
        var sorted = total.Order().ToArray();
        return new RunResult(
            total.Average(),
            sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)],
            sorted[^1],
            frames / elapsed,
            ours / frames,
            backend / frames,
            present / frames,
            draws / frames,
            triangles / frames,
            (double)allocated / frames,
            allocated,
            GC.CollectionCount(0) - gcs,
            total.Count(ms => ms > 1000.0 / 60.0),
            split);
    }

    private static double Median(List<RunResult> runs, Func<RunResult, double> pick)
    {
        // For an even number of runs this is the upper of the two middle values, not their
        // average.
        var values = runs.Select(pick).Order().ToArray();
        return values[values.Length / 2];
    }

    private static string LoadAverage()
    {
        try
        {
            // The first field is the one-minute load, printed to show whether other work disturbed
            // the run. Systems without this file raise an IOException and get "unknown".
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private sealed record RunConfig(string Scene, Action<EngineHost, bool> Build, int Width, int Height, int Fps, int Frames, int Warmup, int Repeat, bool Headless, string Screenshot);

    /// <summary>
    /// Times are in milliseconds per frame, except Fps, which comes from the wall time of the whole
    /// loop. DrawCalls and Triangles are whole-number averages, rounded down.
    /// </summary>
    private sealed record RunResult(double Mean, double P99, double Max, double Fps, double Ours, double Backend, double Present, long DrawCalls, long Triangles, double BytesPerFrame, long Bytes, int Gen0, int Over60th, string BackendSplit)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"mean {Mean,6:F2} ms  p99 {P99,6:F2}  max {Max,6:F2}  ({Fps:F0} fps, {Over60th} over 16.7 ms) | ours {Ours:F2}  backend+batching {Backend:F2}  present {Present:F2} ms | {DrawCalls} draws, {Triangles} triangles | {BytesPerFrame:F1} B/frame ({Bytes} B in all), {Gen0} gen0 | backend ms: {BackendSplit}");
    }
}
