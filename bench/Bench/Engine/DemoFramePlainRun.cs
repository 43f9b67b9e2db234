/*
 * Builds the demo scene in a headless or windowed session, steps it 120 times to warm up, then
 * times each further frame and prints the spread and the bytes allocated. If the session cannot be
 * created, the error is printed and nothing is measured. The frame count must be at least 1, since
 * the mean and percentiles need a sample.
 */
using System.Diagnostics;
using Engine.Demo;
using Engine.Raylib;

namespace Bench.Engine;

/// <summary>
/// Plain runner: frame time of the demo scene with 60 boxes, 200 spheres and 200 texts, headless or
/// in the window (run that one under xvfb-run). The window's CPU side is the frame minus the present
/// (buffer swap and event polling), which waits on the rasteriser rather than working.
/// </summary>
internal static class DemoFramePlainRun
{
    public static void Run(bool window, int frames, int spheres = 200, int texts = 200, bool shadows = true, string? screenshot = null)
    {
        var options = new AppOptions { Headless = !window, TargetFps = 0, Width = 540, Height = 960 };
        using var session = AppSession.TryCreate(options, out var error);
        if (session is null)
        {
            Console.Error.WriteLine($"demo-frame: {error}");
            return;
        }

        DemoScene.Build(session.Host, new DemoOptions { ExtraSpheres = spheres, ExtraTexts = texts });
        if (!shadows)
        {
            // global:: is needed because inside Bench.Engine the bare name Engine means that
            // namespace.
            global::Engine.Graphics.Light.main!.shadows = global::Engine.Graphics.LightShadows.None;
        }
        for (var i = 0; i < 120; i++)
        {
            session.Step();
        }

        var total = new double[frames];
        var cpu = new double[frames];
        // Both sample arrays exist before this reading, so they are not counted in the bytes per
        // frame.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            if (i == frames - 1 && screenshot is not null)
            {
                // Called before the timer starts, so its own time stays out of the last sample.
                session.Renderer.SaveScreenshot(screenshot);
            }

            var start = Stopwatch.GetTimestamp();
            session.Step();
            total[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Without a window the product is null and becomes 0, so cpu equals the full frame;
            // with one, a 16 ms frame that spent 12 ms presenting leaves 4 ms.
            var present = session.Window?.Renderer.LastPresentSeconds * 1000.0 ?? 0.0;
            cpu[i] = total[i] - present;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"demo frame ({(window ? "window" : "headless")}): 60 boxes, {spheres} spheres, {texts} texts, shadows {(shadows ? "on" : "off")}, {frames} frames");
        Report("frame", total);
        if (window)
        {
            Report("cpu side", cpu);
        }

        Console.WriteLine($"  allocated {allocated / frames} B/frame, gen0 collections {GC.CollectionCount(0) - gcs}");
    }

    private static void Report(string label, double[] ms)
    {
        var sorted = ms.Order().ToArray();
        // Percentiles are picked by index from the sorted times: of 200 samples, p50 is index 100
        // and p95 index 190.
        Console.WriteLine($"  {label,-9} mean {ms.Average(),6:F3} ms  p50 {sorted[sorted.Length / 2],6:F3}  p95 {sorted[(int)(sorted.Length * 0.95)],6:F3}  max {sorted[^1],6:F3}");
    }
}
