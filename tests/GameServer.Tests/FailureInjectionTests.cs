using System.Net;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Pure)]
public sealed class FailureInjectionTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private string token = "";

    public async Task InitializeAsync()
    {
        kit = await ServerKit.StartAsync();
        token = await kit.SignInAsync("5", Guid.NewGuid().ToString());
    }

    public async Task DisposeAsync() => await kit.DisposeAsync();

    private async Task<bool> StoredAsync() => (await kit.Client.GetAsync<UserPlayer>("/player", token)).Record!.signed;

    [Theory]
    [InlineData(FailureKind.DropBefore, false)]
    [InlineData(FailureKind.DropAfter, true)]
    public async Task A_dropped_connection_loses_the_answer_and_keeps_the_change_only_when_handled(FailureKind kind, bool handled)
    {
        kit.Host.Faults.Next("/player", kind);
        await Assert.ThrowsAsync<HttpRequestException>(() => kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token));
        Assert.Equal(handled, await StoredAsync());
    }

    [Theory]
    [InlineData(FailureKind.ErrorBefore, false)]
    [InlineData(FailureKind.ErrorAfter, true)]
    public async Task An_injected_500_is_json_and_keeps_the_change_only_after_handling(FailureKind kind, bool handled)
    {
        kit.Host.Faults.Next("/player", kind);
        var reply = await kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token);
        Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
        Assert.StartsWith("{\"success\":false", reply.Text, StringComparison.Ordinal);
        Assert.Equal(handled, await StoredAsync());
    }

    [Fact]
    public async Task An_empty_answer_is_a_200_with_no_body_and_nothing_handled()
    {
        kit.Host.Faults.Next("/player", FailureKind.Empty);
        var reply = await kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token);
        Assert.Equal((HttpStatusCode.OK, ""), (reply.Status, reply.Text));
        Assert.False(await StoredAsync());
    }

    [Fact]
    public async Task Handling_twice_answers_what_a_duplicated_delivery_would_get()
    {
        kit.Host.Faults.Next("/player", FailureKind.HandleTwice);
        var reply = await kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token);
        // The first delivery stored the upload, so the second is the refused repeat.
        Assert.False(reply.Record!.success);
        Assert.True(reply.Record.signed);
    }

    [Fact]
    public async Task A_delayed_answer_waits_until_its_delay_is_over()
    {
        var release = new TaskCompletionSource();
        TimeSpan? asked = null;
        kit.Host.Faults.Wait = (delay, _) =>
        {
            asked = delay;
            return release.Task;
        };
        kit.Host.Faults.Next("/player", FailureKind.Delay, delay: TimeSpan.FromSeconds(3));

        var pending = kit.Client.GetAsync<UserPlayer>("/player", token);
        var other = await kit.Client.GetAsync<UserInven>("/inven", token);
        Assert.False(pending.IsCompleted);
        release.SetResult();

        Assert.Equal(HttpStatusCode.OK, (await pending).Status);
        Assert.Equal(HttpStatusCode.OK, other.Status);
        Assert.Equal(TimeSpan.FromSeconds(3), asked);
    }

    [Fact]
    public async Task A_counted_rule_fails_the_next_n_requests_of_its_path_only()
    {
        kit.Host.Faults.Next("/inven", FailureKind.ErrorBefore, count: 2);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            statuses.Add((await kit.Client.GetAsync<UserInven>("/inven", token)).Status);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        Assert.Equal(HttpStatusCode.OK, (await kit.Client.GetAsync<UserPlayer>("/player", token)).Status);
    }

    [Fact]
    public async Task A_seeded_rule_repeats_the_same_failures()
    {
        async Task<string> RunAsync()
        {
            kit.Host.Faults.Clear();
            kit.Host.Faults.Seeded("*", FailureKind.ErrorBefore, 0.5, seed: 7);
            var pattern = "";
            for (var i = 0; i < 12; i++)
            {
                pattern += (await kit.Client.GetAsync<UserInven>("/inven", token)).Status == HttpStatusCode.OK ? "." : "x";
            }

            return pattern;
        }

        var first = await RunAsync();
        Assert.Equal(first, await RunAsync());
        Assert.Contains('x', first);
        Assert.Contains('.', first);
    }

    [Fact]
    public async Task A_kill_between_commit_and_answer_keeps_the_commit_for_the_restarted_host()
    {
        kit.Host.Faults.Next("/player", FailureKind.KillAfterCommit);
        await Assert.ThrowsAsync<HttpRequestException>(() => kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token));
        await kit.Host.Stopped;

        await kit.RestartAsync();
        var read = await kit.Client.GetAsync<UserPlayer>("/player", token);
        Assert.True(read.Record!.signed);
        Assert.False((await kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token)).Record!.success);
    }

    [Fact]
    public async Task The_board_takes_injected_failures_like_any_path()
    {
        kit.Host.Faults.Next("/v4/global/board/9/p/1/1", FailureKind.Empty);
        using var response = await kit.Client.Http.GetAsync("v4/global/board/9/p/1/1");
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }
}
