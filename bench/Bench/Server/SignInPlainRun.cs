/*
 * Starts one game server, then measures sign-in rate and latency in timed passes against it.
 * RunAsync owns the server and its temporary folder. MeasureAsync runs one pass: it starts a task
 * per client, waits for them all, merges their latencies and prints one line. The passes share one
 * server and database, so accounts made by earlier passes are still there for later ones.
 */
using System.Diagnostics;
using System.Globalization;
using GameServer;
using Microsoft.Extensions.Logging;
using RwSocket;

namespace Bench.Server;

/// <summary>
/// Sign-ins per second against the local game server over loopback HTTPS, with its database file on
/// disk, through the game's own client: 1 and 16 clients, each signing a returning guest in again and
/// again, and a run of new guests (each sign-in makes an account). Latency p50 and p99 per sign-in.
/// </summary>
public static class SignInPlainRun
{
    public static async Task RunAsync(TimeSpan each)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rk-bench-server-" + Environment.ProcessId);
        await using var host = await GameServerHost.StartAsync(new ServerOptions { DataFolder = folder, Port = 0 }, b => b.SetMinimumLevel(LogLevel.Warning));
        try
        {
            Console.WriteLine($"database {host.DatabasePath}");
            // A one-second warm-up with one client, so first-use costs fall outside the passes
            // below; its line is printed too.
            await MeasureAsync(host, clients: 1, newGuests: false, TimeSpan.FromSeconds(1));
            foreach (var clients in new[] { 1, 16 })
            {
                await MeasureAsync(host, clients, newGuests: false, each);
                await MeasureAsync(host, clients, newGuests: true, each);
            }
        }
        finally
        {
            // The server keeps its data in this folder, so it must stop before the delete.
            await host.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task MeasureAsync(GameServerHost host, int clients, bool newGuests, TimeSpan duration)
    {
        var body = ProtocolJson.EncodeUtf8(new UserLogin { platform_type = "5", account_name = "Bench", language = "en", market = "12", ostype = "2", pushalarm = "1" });
        var latencies = new List<double>[clients];
        var stop = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            using var client = new Auth(host.BaseAddress, host.PublicKey, TimeSpan.FromSeconds(30));
            var guest = Guid.NewGuid().ToString();
            // Each worker fills only the list in its own slot, so no lock is needed; the lists are
            // merged after all tasks end.
            var mine = latencies[i] = new List<double>(64 * 1024);
            while (stop.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                var answer = await client.Login(body, newGuests ? Guid.NewGuid().ToString() : guest);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!answer.success)
                {
                    throw new InvalidOperationException("a sign-in was refused: " + answer.message);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Read after the last worker ends, because a sign-in begun before the limit can finish
        // past it and is still counted.
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients,2} client(s), {(newGuests ? "new guests     " : "returning guest")}: {all.Length / elapsed,7:0} sign-ins/s   p50 {Percentile(all, 0.50),6:0.00} ms   p99 {Percentile(all, 0.99),6:0.00} ms   ({all.Length} in {elapsed:0.0} s)"));
    }

    /// <summary>
    /// Nearest rank on ascending values: five samples at p 0.50 give Ceiling(2.5) - 1 = index 2,
    /// the middle one. p must be above 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
