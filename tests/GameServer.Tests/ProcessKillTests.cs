/*
 * Checks that a confirmation is applied exactly once even when the server dies in the middle of a
 * burst. StartAsync launches the built server as a child process and learns its address and key
 * from its output. Four accounts send reports at the same time until the process is killed half
 * way, then a second process starts on the same data folder. Each report is sent again with its
 * first idempotency key, and each account's gold must equal the plain sum. The data folder, the
 * tokens and the report keys are what carries over from one process to the next.
 */
using System.Diagnostics;
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.ConfirmKit;

namespace GameServer.Tests;

/// <summary>The built server as its own process, killed by its id in a burst of confirmations and started again on its file.</summary>
[Tier(TestTier.Host)]
public sealed class ProcessKillTests : IDisposable
{
    /// <summary>
    /// Four accounts with 30 reports each make 120 requests, so the kill comes after the 60th has
    /// finished.
    /// </summary>
    private const int Accounts = 4;
    private const int Reports = 30;
    /// <summary>
    /// A new folder for each test instance. Both server processes use it, which is how the second
    /// finds the first one's database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-server-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Owns the process and the client pinned to its key. Dispose kills only a process that is
    /// still running, since the test may have killed it already.
    /// </summary>
    private sealed class ServerProcess(Process process, Uri address, string key) : IDisposable
    {
        public Process Process { get; } = process;

        public TestClient Client { get; } = TestClient.Pinned(address, key);

        public void Dispose()
        {
            Client.Dispose();
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }

            Process.Dispose();
        }
    }

    private async Task<ServerProcess> StartAsync()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the address is known only from the server's
        // output.
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "GameServer.dll"), "--GameServer:DataFolder=" + folder, "--GameServer:Port=0", "--GameServer:Development=false",
            "--GameServer:ServicesPublicKey=" + ServerKit.Signer.PublicKey, "--GameServer:NewPlayerGold=" + Gold, "--GameServer:NewPlayerGem=" + Gem,
        })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        // Standard error is redirected, so it has to be read: a full pipe would block the server.
        // The lines themselves are dropped.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Uri? address = null;
        string? key = null;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // The two lines may come in either order. The loop also ends when the output closes, which
        // the assertion below reports, and after 60 seconds the read is cancelled with an
        // exception.
        while ((address is null || key is null) && await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("game server:", StringComparison.Ordinal))
            {
                address = new Uri(line["game server:".Length..].Trim());
            }
            else if (line.StartsWith("PUB_KEY:", StringComparison.Ordinal))
            {
                key = line["PUB_KEY:".Length..].Trim();
            }
        }

        Assert.True(address is not null && key is not null, "the server printed no address and key");
        // Keeps reading the rest of the output without waiting for it, for the same reason as
        // standard error.
        _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        return new ServerProcess(process, address, key);
    }

    /// <summary>
    /// The gold depends on the number alone: reports 0, 1 and 2 give 10, 11 and 12, then it starts
    /// over. A retry therefore sends the same body under the same key.
    /// </summary>
    private static byte[] Report(int i) => ProtocolJson.EncodeUtf8(new UserItemAction { action = ItemActionType.STAGE_OVER, items = [Item(ItemType.GOLD, 10 + (i % 3))] });

    private static async Task<bool> SendAsync(TestClient client, string token, int i)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "item") { Content = new ByteArrayContent(Report(i)) };
        request.Headers.Authorization = new("Bearer", token);
        // The accounts use the same key texts, so a key has to count per account and not for the
        // server as a whole.
        request.Headers.Add("Idempotency-Key", "report-" + i);
        try
        {
            using var response = await client.Http.SendAsync(request);
            return ProtocolJson.Decode<UserItemActionResponse>(await response.Content.ReadAsStringAsync())?.success == true;
        }
        catch (HttpRequestException)
        {
            // A broken connection counts as not answered. It does not say whether the server had
            // applied the report, which is the very case the retries settle.
            return false;
        }
    }

    [Fact]
    public async Task Every_confirmation_of_a_burst_is_in_the_database_once_after_a_kill_and_the_retries()
    {
        // Thirty reports hold ten each of 10, 11 and 12, so each account should gain 330 gold.
        var expected = Enumerable.Range(0, Reports).Sum(i => 10 + (i % 3));
        var tokens = new string[Accounts];
        var answered = new bool[Accounts, Reports];
        using (var server = await StartAsync())
        {
            for (var a = 0; a < Accounts; a++)
            {
                var auth = await server.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString());
                tokens[a] = auth.Record!.token!;
                Assert.True((await server.Client.PostAsync<UserPlayer>("/player", new UserPlayer { level = 1, gold = (ulong)Gold, gem = (ulong)Gem }, tokens[a])).Record!.success);
            }

            var count = 0;
            var halfway = new TaskCompletionSource();
            var burst = Enumerable.Range(0, Accounts).Select(a => Task.Run(async () =>
            {
                for (var i = 0; i < Reports; i++)
                {
                    answered[a, i] = await SendAsync(server.Client, tokens[a], i);
                    // Requests that failed are counted too. The atomic increment gives each number
                    // to one caller, so SetResult runs once; a second call would throw.
                    if (Interlocked.Increment(ref count) == Accounts * Reports / 2)
                    {
                        halfway.SetResult();
                    }
                }
            })).ToArray();

            await halfway.Task;
            Process.GetProcessById(server.Process.Id).Kill();
            // After the kill the remaining sends fail and return false, so the loops run to their
            // end instead of throwing.
            await Task.WhenAll(burst);
            await server.Process.WaitForExitAsync();
        }

        var lost = answered.Cast<bool>().Count(a => !a);
        // At least one report lost and at least one answered proves that the kill fell inside the
        // burst. Otherwise the retries would prove nothing.
        Assert.InRange(lost, 1, Accounts * Reports - 1);

        using var restarted = await StartAsync();
        for (var a = 0; a < Accounts; a++)
        {
            // Every report again with its key: the answered ones are repeats, the lost ones are applied now or replayed.
            for (var i = 0; i < Reports; i++)
            {
                // A report that was already applied must answer success again, not a refusal. The
                // tokens from before the kill still have to work as well.
                Assert.True(await SendAsync(restarted.Client, tokens[a], i), $"account {a} report {i}");
            }

            var player = await restarted.Client.GetAsync<UserPlayer>("/player", tokens[a]);
            // With 1,000 gold at the start this is 1,330. A lost report would leave it lower, and
            // one applied twice would push it higher.
            Assert.Equal((ulong)(Gold + expected), player.Record!.gold);
        }
    }
}
