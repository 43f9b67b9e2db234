/*
 * Posts item confirmations to /item, repeats them with the same key, another body or no key, and
 * judges the result by the player's gold. Report is worth 100 gold and 2 gems, so a balance of
 * Gold + 100 means it was applied once and Gold + 200 means twice. Each test gets its own server
 * and player from InitializeAsync. Injected faults lose or double an answer, while a restart and
 * direct access to the store show how long a kept answer lasts.
 */
using System.Net;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.ConfirmKit;

namespace GameServer.Tests;

/// <summary>Retries and repeats of one confirmation apply it once.</summary>
[Tier(TestTier.Host)]
public sealed class IdempotencyTests : IAsyncLifetime
{
    private static readonly UserItem[] Report = [Item(ItemType.GOLD, 100), Item(ItemType.GEM, 2)];
    private ServerKit kit = null!;
    private Auth client = null!;

    public async Task InitializeAsync()
    {
        kit = await ConfirmKit.StartAsync();
        (client, _) = await kit.PlayerAsync();
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await kit.DisposeAsync();
    }

    [Theory]
    [InlineData(FailureKind.DropAfter)]
    [InlineData(FailureKind.ErrorAfter)]
    [InlineData(FailureKind.HandleTwice)]
    public async Task A_lost_or_doubled_answer_retried_with_its_key_is_applied_once(FailureKind failure)
    {
        kit.Host.Faults.Next("/item", failure);
        UserItemActionResponse? answer = null;
        // The loop stops at the first answer. DropAfter and ErrorAfter lose the first one after
        // the change is stored, so the second attempt repeats it under the same key. HandleTwice
        // answers on the first attempt, the server having already handled the request twice.
        for (var attempt = 0; attempt < 2 && answer is null; attempt++)
        {
            try
            {
                answer = await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "report-1");
            }
            catch (ServerRequestException)
            {
            }
        }

        Assert.True(answer!.success);
        Assert.Equal([100, 2], answer.items!.Select(i => i.item_qty));
        Assert.Equal((ulong)(Gold + 100), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task Without_a_key_a_retry_is_a_new_confirmation()
    {
        // Both calls carry the same body but no key, so nothing links them and each adds its 100
        // gold.
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report);
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report);
        Assert.Equal((ulong)(Gold + 200), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task A_refusal_is_kept_under_its_key_too()
    {
        var refused = await client.ConfirmAsync(ItemActionType.STAGE_SHOP, [Item(ItemType.GOLD, -5_000)], key: "spend");
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 10_000)], key: "earn");
        // By now the 5,000 gold could be paid, yet the key brings back the earlier refusal. Had
        // the spend been judged anew, the balance would end at Gold + 5,000 instead of Gold +
        // 10,000.
        var again = await client.ConfirmAsync(ItemActionType.STAGE_SHOP, [Item(ItemType.GOLD, -5_000)], key: "spend");
        Assert.False(refused!.success);
        Assert.False(again!.success);
        Assert.Equal((ulong)(Gold + 10_000), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task A_key_sent_again_with_another_body_gets_422()
    {
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "report-1");
        // The key is bound to the body it first came with: 101 gold instead of Report is rejected
        // and adds nothing.
        var e = await Assert.ThrowsAsync<ServerRequestException>(() => client.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 101)], key: "report-1"));
        Assert.Equal(422, e.Status);

        // Without a key the same account can confirm a different body at once. The total is 100
        // from the first report plus 5 from this one.
        var raw = await kit.Client.SendAsync<Result>(HttpMethod.Post, "/item", ProtocolJson.EncodeUtf8(new UserItemAction { action = ItemActionType.STAGE_OVER, items = [Item(ItemType.GOLD, 5)] }), client.Token);
        Assert.Equal(HttpStatusCode.OK, raw.Status);
        Assert.Equal((ulong)(Gold + 105), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task A_repeat_under_a_later_sign_in_is_accepted_with_nothing_to_apply()
    {
        // Reusing one guest id makes the second sign-in reach the same account, which the final
        // gold check relies on.
        var guest = Guid.NewGuid().ToString();
        var (first, _) = await kit.PlayerAsync(guest);
        await first.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "report-1");
        using var later = kit.GameClient();
        await later.SignInAsync("5", guest);

        var repeat = await later.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "report-1");
        Assert.True(repeat!.success);
        Assert.Equal(ItemActionType.STAGE_OVER, repeat.action);
        // Unlike a retry within the same sign-in, which gets its items back, this repeat succeeds
        // with an empty list, so the client has nothing to add a second time.
        Assert.Empty(repeat.items!);
        Assert.Equal((ulong)(Gold + 100), (await later.PlayerOfAsync()).gold);
        first.Dispose();
    }

    [Fact]
    public async Task Keys_are_per_account()
    {
        var (other, _) = await kit.PlayerAsync();
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "same");
        // The body differs from the first player's on purpose: if keys were shared between
        // accounts, this would be rejected with 422 instead of adding 7 gold.
        var theirs = await other.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 7)], key: "same");
        Assert.True(theirs!.success);
        Assert.Equal((ulong)(Gold + 7), (await other.PlayerOfAsync()).gold);
        other.Dispose();
    }

    [Fact]
    public async Task After_a_stop_between_commit_and_answer_the_retry_gets_the_stored_answer()
    {
        kit.Host.Faults.Next("/item", FailureKind.KillAfterCommit);
        await Assert.ThrowsAsync<ServerRequestException>(() => client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "report-1"));
        // The restart may begin only once the old host has stopped, after committing the
        // confirmation but before answering it.
        await kit.Host.Stopped;
        await kit.RestartAsync();

        // The retry is built by hand, so it must repeat what identifies the first request: the
        // same content, the same token and the same key. Other content under this key would get
        // 422 instead of the stored answer.
        var body = ProtocolJson.EncodeUtf8(new UserItemAction { action = ItemActionType.STAGE_OVER, items = [.. Report] });
        using var request = new HttpRequestMessage(HttpMethod.Post, "item") { Content = new ByteArrayContent(body) };
        request.Headers.Authorization = new("Bearer", client.Token);
        request.Headers.Add("Idempotency-Key", "report-1");
        using var response = await kit.Client.Http.SendAsync(request);
        var answer = ProtocolJson.Decode<UserItemActionResponse>(await response.Content.ReadAsStringAsync());

        Assert.True(answer!.success);
        Assert.Equal([100, 2], answer.items!.Select(i => i.item_qty));
        var player = await kit.Client.GetAsync<UserPlayer>("/player", client.Token);
        Assert.Equal((ulong)(Gold + 100), player.Record!.gold);
    }

    [Fact]
    public async Task An_answer_past_its_keeping_time_no_longer_stops_a_repeat()
    {
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "old");
        // A second store is opened on the running host's database file. The call returns how many
        // answers it removed: none is older than seven days, while a cutoff one minute ahead takes
        // in the answer just stored.
        using (var store = new GameServer.Storage.SqliteGameStore(kit.Host.DatabasePath))
        {
            Assert.Equal(0, await store.ForgetAnswersBeforeAsync(DateTime.UtcNow.AddDays(-7)));
            Assert.Equal(1, await store.ForgetAnswersBeforeAsync(DateTime.UtcNow.AddMinutes(1)));
        }

        // With the stored answer gone, the old key counts as new and the report is applied again,
        // giving 200 gold in all.
        await client.ConfirmAsync(ItemActionType.STAGE_OVER, Report, key: "old");
        Assert.Equal((ulong)(Gold + 200), (await client.PlayerOfAsync()).gold);
    }
}
