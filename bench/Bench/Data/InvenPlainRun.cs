/*
 * Times the inventory benchmarks by calling InvenBench directly: Run sets it up, hands its three
 * methods to Measure and cleans up even if one of them throws.
 */
using System.Diagnostics;

namespace Bench.Data;

/// <summary>A quick single-shot measurement of the inventory's costs: mean time and bytes allocated per call.</summary>
public static class InvenPlainRun
{
    public static void Run(int iterations)
    {
        var bench = new InvenBench();
        bench.Setup();
        try
        {
            Measure("create inventory", iterations, () => bench.CreateInventory());
            // Filling does far more work per call, so it gets a fiftieth of the runs: 1000 gives
            // 20, and below 50 the floor of 1 applies.
            Measure("create + fill 200 knights, 200 bullets", Math.Max(1, iterations / 50), () => bench.FillInventory());
            Measure("CreateItem purchase (200 + 200 records)", iterations, () => bench.CreateItemPurchase());
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Measure(string name, int iterations, Action action)
    {
        for (int i = 0; i < Math.Min(iterations, 50); i++)
        {
            action();
        }

        // Clears the warm-up's garbage so it is less likely to cause a collection inside the timed
        // loop.
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++)
        {
            action();
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {watch.Elapsed.TotalMicroseconds / iterations:F1} us, {bytes / iterations:N0} bytes per call");
    }
}
