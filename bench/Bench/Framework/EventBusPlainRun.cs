/*
 * Compares three ways of broadcasting on the event bus by calling the methods of EventBusBench
 * directly. Each round times 20,000 calls of one way after another, and Run prints the median
 * time, bytes and ratio for each. Cleanup sits in a finally block because the bus keeps its
 * listeners in static state. At least one round is needed, as a median of no values cannot be
 * taken.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Framework;

/// <summary>
/// A broadcast to 60 listeners, the bound call against the reflection path in the same process,
/// rounds interleaved so a load that comes and goes weighs on both; medians of the rounds.
/// </summary>
public static class EventBusPlainRun
{
    public static int Run(int rounds)
    {
        var bench = new EventBusBench();
        bench.Setup();
        try
        {
            (string Name, Action Call)[] ways =
            [
                ("reflection, kept array", bench.Broadcast60),
                ("reflection, new array", bench.Broadcast60NewArray),
                ("bound, two arguments", bench.Broadcast60NewArgs),
            ];
            const int Calls = 20_000;
            // One list for each way, at the same index as in ways, with one entry per counted
            // round.
            var ns = ways.Select(_ => new List<double>()).ToArray();
            var bytes = ways.Select(_ => new List<double>()).ToArray();
            for (var round = 0; round < rounds + 1; round++)
            {
                for (var w = 0; w < ways.Length; w++)
                {
                    var call = ways[w].Call;
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var watch = Stopwatch.StartNew();
                    for (var i = 0; i < Calls; i++)
                    {
                        call();
                    }

                    watch.Stop();
                    // Read before the results are added to the lists, so their growth is not
                    // charged to the calls.
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    // The first round warms the tiers up and is not counted.
                    if (round > 0)
                    {
                        ns[w].Add(watch.Elapsed.TotalNanoseconds / Calls);
                        bytes[w].Add((double)allocated / Calls);
                    }
                }
            }

            // Index 0 has to stay the kept-array way: it is the divisor for each ratio, and its
            // own row reads 1.00x.
            var baseline = Median(ns[0]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"event bus, broadcast to 60 listeners, median of {rounds} rounds of {Calls} (load average {LoadAverage()})"));
            for (var w = 0; w < ways.Length; w++)
            {
                var median = Median(ns[w]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ways[w].Name,-24} {median / 1000,7:F3} us  {Median(bytes[w]),6:F1} B  {median / baseline,5:F2}x of the kept-array reflection path"));
            }
        }
        finally
        {
            bench.Cleanup();
        }

        return 0;
    }

    /// <summary>
    /// Keeps the first three fields of /proc/loadavg, the 1, 5 and 15 minute averages. On a system
    /// without that file the read throws a kind of IOException, and the report prints "unknown"
    /// instead of failing.
    /// </summary>
    internal static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // An odd count takes the middle value, an even one the mean of the middle two: 1, 2, 3, 4
        // gives 2.5.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
