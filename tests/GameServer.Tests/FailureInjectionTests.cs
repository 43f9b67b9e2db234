/*
 * Arms one fault on the running host, sends a request that meets it, and checks what the caller
 * sees and, where it matters, what the server stored. xUnit builds a new instance for each test,
 * so InitializeAsync gives each one its own server and signed-in account. UploadAsync makes the
 * change that a fault may lose, and StoredAsync reads back whether it was kept. A fault has to be
 * armed before the request it should hit, and a Next rule without a count is spent by one request,
 * which is why the read of the same path afterwards succeeds.
 */
using System.Net;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>Each injected failure as the game's client meets it, and what the server kept.</summary>
[Tier(TestTier.Host)]
public sealed class FailureInjectionTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;

    public async Task InitializeAsync()
    {
        kit = await ServerKit.StartAsync();
        // Signing in comes before any fault is armed, so it cannot use up a rule meant for the
        // test.
        client = await kit.SignedInAsync("5", Guid.NewGuid().ToString());
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await kit.DisposeAsync();
    }

    private Task<UserPlayer?> UploadAsync() => client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer());

    /// <summary>
    /// The signed flag is false for an account until its upload has been handled, so it tells
    /// whether the change was kept.
    /// </summary>
    private async Task<bool> StoredAsync() => (await client.GetAsync<UserPlayer>("/player"))!.signed;

    [Theory]
    [InlineData(FailureKind.DropBefore, false)]
    [InlineData(FailureKind.DropAfter, true)]
    public async Task A_dropped_connection_loses_the_answer_and_keeps_the_change_only_when_handled(FailureKind kind, bool handled)
    {
        kit.Host.Faults.Next("/player", kind);
        var e = await Assert.ThrowsAsync<ServerRequestException>(UploadAsync);
        // The client sees the same connection failure in both cases; only the read below tells a
        // request that was never handled from one whose answer was lost.
        Assert.Equal(ServerRequestFailure.Connection, e.Failure);
        Assert.Equal(handled, await StoredAsync());
    }

    [Theory]
    [InlineData(FailureKind.ErrorBefore, false)]
    [InlineData(FailureKind.ErrorAfter, true)]
    public async Task An_injected_500_keeps_the_change_only_after_handling(FailureKind kind, bool handled)
    {
        kit.Host.Faults.Next("/player", kind);
        var e = await Assert.ThrowsAsync<ServerRequestException>(UploadAsync);
        Assert.Equal(500, e.Status);
        Assert.Equal(handled, await StoredAsync());
    }

    [Fact]
    public async Task An_injected_500_is_json_on_the_wire()
    {
        kit.Host.Faults.Next("/player", FailureKind.ErrorBefore);
        // The game's client turns a 500 into an exception, so the raw client is used here to get
        // at the body, with the token of the same account.
        var raw = await kit.Client.GetAsync<UserPlayer>("/player", client.Token);
        Assert.Equal(HttpStatusCode.InternalServerError, raw.Status);
        Assert.Equal("""{"success":false,"message":"injected failure"}""", raw.Text);
    }

    [Fact]
    public async Task An_empty_answer_reaches_the_client_as_none_and_nothing_is_handled()
    {
        kit.Host.Faults.Next("/player", FailureKind.Empty);
        Assert.Null(await UploadAsync());
        Assert.False(await StoredAsync());
    }

    [Fact]
    public async Task Handling_twice_answers_what_a_duplicated_delivery_would_get()
    {
        kit.Host.Faults.Next("/player", FailureKind.HandleTwice);
        var answer = await UploadAsync();
        // The first delivery stored the upload, so the second is the refused repeat.
        Assert.False(answer!.success);
        Assert.True(answer.signed);
    }

    [Fact]
    public async Task A_delayed_answer_waits_until_its_delay_is_over()
    {
        // The test ends the delay itself through this source instead of waiting three real
        // seconds. The replaced Wait only records the length asked for and returns the source's
        // task.
        var release = new TaskCompletionSource();
        TimeSpan? asked = null;
        kit.Host.Faults.Wait = (delay, _) =>
        {
            asked = delay;
            return release.Task;
        };
        kit.Host.Faults.Next("/player", FailureKind.Delay, delay: TimeSpan.FromSeconds(3));

        var pending = client.GetAsync<UserPlayer>("/player");
        // This request completes while the first is still held, so a delay on one path does not
        // block another.
        var other = await client.GetAsync<UserInven>("/inven");
        Assert.False(pending.IsCompleted);
        release.SetResult();

        Assert.NotNull(await pending);
        Assert.NotNull(other);
        Assert.Equal(TimeSpan.FromSeconds(3), asked);
    }

    [Fact]
    public async Task A_counted_rule_fails_the_next_n_requests_of_its_path_only()
    {
        kit.Host.Faults.Next("/inven", FailureKind.ErrorBefore, count: 2);
        var outcomes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // With a count of 2 the three passes give 500, 500 and ok. A failure that carries no
            // status would be recorded as "none" and fail the comparison.
            try
            {
                await client.GetAsync<UserInven>("/inven");
                outcomes.Add("ok");
            }
            catch (ServerRequestException e)
            {
                outcomes.Add(e.Status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none");
            }
        }

        Assert.Equal(["500", "500", "ok"], outcomes);
        Assert.NotNull(await client.GetAsync<UserPlayer>("/player"));
    }

    [Fact]
    public async Task A_seeded_rule_repeats_the_same_failures()
    {
        async Task<string> RunAsync()
        {
            // Clearing first makes each run start from a newly seeded rule; otherwise the rule of
            // the first run would still be armed during the second.
            kit.Host.Faults.Clear();
            kit.Host.Faults.Seeded("*", FailureKind.Empty, 0.5, seed: 7);
            var pattern = "";
            for (var i = 0; i < 12; i++)
            {
                pattern += await client.GetAsync<UserInven>("/inven") is null ? "x" : ".";
            }

            return pattern;
        }

        var first = await RunAsync();
        Assert.Equal(first, await RunAsync());
        // A pattern of only failures or only successes would also repeat, so both outcomes must
        // occur for the comparison to mean anything.
        Assert.Contains('x', first);
        Assert.Contains('.', first);
    }

    [Fact]
    public async Task A_kill_between_commit_and_answer_keeps_the_commit_for_the_restarted_host()
    {
        kit.Host.Faults.Next("/player", FailureKind.KillAfterCommit);
        await Assert.ThrowsAsync<ServerRequestException>(UploadAsync);
        // The host stops on its own after the commit; waiting for that keeps the restart from
        // overlapping with the old host.
        await kit.Host.Stopped;

        await kit.RestartAsync();
        // The token was issued before the restart, so this read also needs the session to have
        // outlived the old host.
        var read = await kit.Client.GetAsync<UserPlayer>("/player", client.Token);
        Assert.True(read.Record!.signed);
    }

    [Fact]
    public async Task The_board_takes_injected_failures_like_any_path()
    {
        kit.Host.Faults.Next("/v4/global/board/9/p/1/1", FailureKind.Empty);
        using var response = await kit.Client.Http.GetAsync("v4/global/board/9/p/1/1");
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }
}
