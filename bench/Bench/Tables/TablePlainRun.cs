/*
 * Loads the generated stage table and then the shipped tables with each reader, printing time,
 * bytes allocated and bytes kept. Run fixes the order and Measure takes the readings around one
 * call. The order matters: the first load pays the cold costs, and the second shows the same load
 * without them.
 */
using System.Diagnostics;

namespace Bench.Tables;

/// <summary>Plain runner: one cold load per reader in this process, with the memory each result keeps alive.</summary>
internal static class TablePlainRun
{
    public static void Run(int rows)
    {
        var file = StageTableGenerator.WriteTemp(rows);
        Console.WriteLine($"stage table: {rows} rows, {new FileInfo(file).Length / 1024} KiB");
        Measure("JxCSVLoader (cold pool)", () => TableLoadBench.ReadWithLoader(file));
        Measure("JxCSVLoader (warm pool)", () => TableLoadBench.ReadWithLoader(file));
        Measure("CsvHelper strings", () => TableLoadBench.ReadWithCsvHelper(file));

        var shipped = Directory.GetFiles(TableLoadBench.ShippedDataFolder(), "*.csv");
        Console.WriteLine($"shipped tables: {shipped.Length} files");
        // Also sets the resource root, so it must run before LoadResource is measured.
        var paths = TableLoadBench.UseShippedResources(shipped);
        // ToList makes the lazy Select do its loads inside the timed call and holds all the tables
        // for the kept figure.
        Measure("JxCSVLoader shipped", () => paths.Select(TableLoadBench.LoadResource).ToList());
        Measure("JxCSVLoader shipped text", () => shipped.Select(TableLoadBench.ReadTextWithLoader).ToList());
        Measure("CsvHelper shipped", () => shipped.Select(TableLoadBench.ReadWithCsvHelper).ToList());
    }

    private static void Measure(string label, Func<object> load)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetTotalMemory(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var result = load();
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The KeepAlive below still references result, so this forced collection cannot remove it
        // from the count.
        var kept = GC.GetTotalMemory(true) - before;
        Console.WriteLine($"{label,-26} {watch.Elapsed.TotalMilliseconds,8:F1} ms  allocated {allocated / 1024,7} KiB  kept {kept / 1024,7} KiB");
        GC.KeepAlive(result);
    }
}
