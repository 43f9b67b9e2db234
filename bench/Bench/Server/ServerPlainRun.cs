/*
 * Measures the game server under load from clients in the same process. RunAsync starts one host
 * on a data folder of its own, warms it up, then runs the three measurements for 1 client and
 * again for 16, all against the same host. MeasureAsync and MeasureConfirmationsAsync share a
 * pattern: one task per client, each sending its next request when the last is answered, with
 * latencies merged and sorted once the tasks end. A refused request throws and ends the run, and
 * the host is still stopped and its folder deleted.
 */
using System.Diagnostics;
using System.Globalization;
using GameServer;
using Microsoft.Extensions.Logging;
using RwSocket;

namespace Bench.Server;

/// <summary>
/// The local game server over loopback HTTPS, with its database file on disk, through the game's own
/// client, at 1 and 16 clients: sign-ins per second (a returning guest again and again, and new guests,
/// each making an account) and confirmations per second (a five-item stage report, each with its own
/// idempotency key). Latency p50 and p99 per request.
/// </summary>
public static class ServerPlainRun
{
    /// <summary>
    /// The time given is per measurement, not for the run: six of them follow the one-second
    /// warm-up, so 5 seconds gives a little over 31.
    /// </summary>
    public static async Task RunAsync(TimeSpan each)
    {
        // The process id keeps two runs at once from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "rk-bench-server-" + Environment.ProcessId);
        await using var host = await GameServerHost.StartAsync(new ServerOptions { DataFolder = folder, Port = 0 }, b => b.SetMinimumLevel(LogLevel.Warning));
        try
        {
            Console.WriteLine($"database {host.DatabasePath}");
            // The warm-up prints its line like any other measurement, so the first result line is
            // not one to compare.
            await MeasureAsync(host, clients: 1, newGuests: false, TimeSpan.FromSeconds(1));
            foreach (var clients in new[] { 1, 16 })
            {
                await MeasureAsync(host, clients, newGuests: false, each);
                await MeasureAsync(host, clients, newGuests: true, each);
                await MeasureConfirmationsAsync(host, clients, each);
            }
        }
        finally
        {
            // The server is stopped before its data folder is deleted, also when a measurement has
            // thrown.
            await host.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task MeasureAsync(GameServerHost host, int clients, bool newGuests, TimeSpan duration)
    {
        // Encoded once and shared by the clients, so building the body is not part of any latency.
        var body = ProtocolJson.EncodeUtf8(new UserLogin { platform_type = "5", account_name = "Bench", language = "en", market = "12", ostype = "2", pushalarm = "1" });
        // Each worker fills only its own slot, so no lock is needed; the lists are read after
        // WhenAll, when nobody writes any more.
        var latencies = new List<double>[clients];
        var stop = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            using var client = new Auth(host.BaseAddress, host.PublicKey, TimeSpan.FromSeconds(30));
            var guest = Guid.NewGuid().ToString();
            var mine = latencies[i] = new List<double>(64 * 1024);
            // The time is checked only between requests. One that began just before the end is
            // still awaited and counted.
            while (stop.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                // A returning guest keeps one id for the worker's whole run; otherwise each
                // request brings a new id.
                var answer = await client.Login(body, newGuests ? Guid.NewGuid().ToString() : guest);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!answer.success)
                {
                    throw new InvalidOperationException("a sign-in was refused: " + answer.message);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // The rate uses the time really spent, since the last answers arrive after the duration is
        // over.
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients,2} client(s), {(newGuests ? "new guests     " : "returning guest")}: {all.Length / elapsed,7:0} sign-ins/s   p50 {Percentile(all, 0.50),6:0.00} ms   p99 {Percentile(all, 0.99),6:0.00} ms   ({all.Length} in {elapsed:0.0} s)"));
    }

    private static async Task MeasureConfirmationsAsync(GameServerHost host, int clients, TimeSpan duration)
    {
        UserItem[] report = [new(ItemType.GOLD, 0, 0, 10, 0, 0, 0), new(ItemType.GEM, 0, 0, 1, 0, 0, 0), new(ItemType.PARTS, 0, 0, 1, 0, 0, 0), new(ItemType.GOLD, 0, 0, -5, 0, 0, 0), new(ItemType.GEM, 0, 0, -1, 0, 0, 0)];
        var body = ProtocolJson.EncodeUtf8(new UserItemAction { action = ItemActionType.STAGE_OVER, items = [.. report] });
        var login = ProtocolJson.EncodeUtf8(new UserLogin { platform_type = "5", account_name = "Bench" });
        var latencies = new List<double>[clients];
        // Holds the workers until every client has signed in and posted its player, so this setup
        // stays out of the rate and the latencies.
        var ready = new CountdownEvent(clients);
        var stop = new Stopwatch();
        var workers = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            using var client = new Auth(host.BaseAddress, host.PublicKey, TimeSpan.FromSeconds(30));
            await client.Login(login, Guid.NewGuid().ToString());
            await client.Request<UserPlayer>("POST", "/player", body: ProtocolJson.EncodeUtf8(new UserPlayer { level = 1 }));
            var mine = latencies[i] = new List<double>(64 * 1024);
            ready.Signal();
            ready.Wait();
            stop.Start();
            var n = 0;
            while (stop.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                // Keys run bench-0, bench-1 and so on, unique within a worker; each worker starts
                // again from 0 under a guest of its own.
                var answer = await client.Request<UserItemActionResponse>("POST", "/item", body: body, idempotencyKey: "bench-" + n++);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // A missing answer counts as a refusal too, because null is not true.
                if (answer?.success != true)
                {
                    throw new InvalidOperationException("a stage report was refused");
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clients,2} client(s), stage reports  : {all.Length / elapsed,7:0} confirmations/s   p50 {Percentile(all, 0.50),6:0.00} ms   p99 {Percentile(all, 0.99),6:0.00} ms   ({all.Length} in {elapsed:0.0} s)"));
    }

    /// <summary>
    /// Takes the nearest rank, without interpolating, from values already in ascending order. For
    /// 150 values p99 is ceil(148.5) = 149, so index 148, and p50 is index 74. An empty array gives
    /// 0; p must be above 0, or the index would be -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
