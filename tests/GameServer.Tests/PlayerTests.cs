using System.Net;
using GameServer.Storage;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Pure)]
public sealed class PlayerTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private string token = "";

    public async Task InitializeAsync()
    {
        kit = await ServerKit.StartAsync(o => o.NewPlayerGold = 500);
        token = await kit.SignInAsync("5", Guid.NewGuid().ToString());
    }

    public async Task DisposeAsync() => await kit.DisposeAsync();

    private static UserPlayer Starting() => new() { level = 1, gold = 500 };

    [Fact]
    public async Task A_new_player_is_read_unsigned_uploaded_once_and_read_back_as_stored()
    {
        var before = await kit.Client.GetAsync<UserPlayer>("/player", token);
        var upload = await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token);
        var second = await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token);
        var after = await kit.Client.GetAsync<UserPlayer>("/player", token);

        Assert.False(before.Record!.signed);
        Assert.True(upload.Record!.success);
        Assert.True(upload.Record.signed);
        Assert.False(second.Record!.success);
        Assert.True(second.Record.signed);
        Assert.True(after.Record!.success);
        Assert.True(after.Record.signed);
        Assert.Equal((1, 500ul, 0), (after.Record.level, after.Record.gold, after.Record.wave));
    }

    public static TheoryData<string, UserPlayer> NotNew => new()
    {
        { "gold", new UserPlayer { level = 1, gold = 9_999_999 } },
        { "gems", new UserPlayer { level = 1, gold = 500, gem = 1 } },
        { "level", new UserPlayer { level = 30, gold = 500 } },
        // The wave is the last wave cleared: a new player has cleared none.
        { "wave", new UserPlayer { level = 1, gold = 500, wave = 1 } },
        { "upgrades", new UserPlayer { level = 1, gold = 500, level3 = 4 } },
    };

    [Theory]
    [MemberData(nameof(NotNew))]
    public async Task An_upload_that_is_not_a_new_players_values_is_refused_and_not_stored(string what, UserPlayer upload)
    {
        var reply = await kit.Client.PostAsync<UserPlayer>("/player", upload, token);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.False(reply.Record!.success, what);
        Assert.False((await kit.Client.GetAsync<UserPlayer>("/player", token)).Record!.signed);
        // The refusal leaves the account free for its real first upload.
        Assert.True((await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token)).Record!.success);
    }

    [Fact]
    public async Task The_starting_inventory_is_stored_once_after_the_player_upload()
    {
        var items = new UserInven { items = [new UserItem(ItemType.BULLET, 101, 0, 0, 0, 0, 0), new UserItem(ItemType.BULLET, 102, 0, 0, 0, 0, 0)] };
        var tooEarly = await kit.Client.PostAsync<UserInven>("/inven", items, token);
        await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token);
        var first = await kit.Client.PostAsync<UserInven>("/inven", items, token);
        var again = await kit.Client.PostAsync<UserInven>("/inven", new UserInven { items = [new UserItem(ItemType.BULLET, 103, 0, 0, 0, 0, 0)] }, token);
        var read = await kit.Client.GetAsync<UserInven>("/inven", token);

        Assert.Empty(tooEarly.Record!.items!);
        Assert.Equal([101, 102], first.Record!.items!.Select(i => i.item_id));
        Assert.Equal([101, 102], again.Record!.items!.Select(i => i.item_id));
        Assert.Equal([101, 102], read.Record!.items!.Select(i => i.item_id));
    }

    public static TheoryData<string, UserItem> NotStarting => new()
    {
        { "stocked bullets", new UserItem(ItemType.BULLET, 101, 0, 50, 0, 0, 0) },
        { "a bullet the table lacks", new UserItem(ItemType.BULLET, 999, 0, 0, 0, 0, 0) },
        { "a knight", new UserItem(ItemType.WEAPON, 101, 0, 1, 0, 1, 0) },
        { "a hero", new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 1, 0) },
        { "gems", new UserItem(ItemType.GEM, 0, 0, 1000, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(NotStarting))]
    public async Task An_inventory_a_new_player_cannot_hold_is_not_stored(string what, UserItem item)
    {
        await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token);
        var reply = await kit.Client.PostAsync<UserInven>("/inven", new UserInven { items = [new UserItem(ItemType.BULLET, 101, 0, 0, 0, 0, 0), item] }, token);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.True(reply.Record!.items!.Count == 0, what);
    }

    [Fact]
    public async Task The_inventory_read_gives_knights_and_bullet_stocks_too()
    {
        await kit.Client.PostAsync<UserPlayer>("/player", Starting(), token);
        var account = (await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("7"), ServerKit.PlatformToken("playgames", "pg-inv"))).Record!;
        using (var store = new SqliteGameStore(kit.Host.DatabasePath))
        {
            await store.CreatePlayerAsync(account.account!.account_idx, new PlayerRecord(0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
            await store.SetStartingItemsAsync(account.account.account_idx, [new UserItem(ItemType.BULLET, 101, 0, 30, 0, 0, 0), new UserItem(ItemType.WEAPON, 201, 0, 2, 0, 1, 1), new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 3, 0)]);
        }

        var read = await kit.Client.GetAsync<UserInven>("/inven", account.token);
        Assert.Equal([ItemType.BULLET, ItemType.WEAPON, ItemType.SPECIAL], read.Record!.items!.Select(i => i.item_type));
        Assert.Equal((30, 2, 1), (read.Record.items![0].item_qty, read.Record.items[1].item_qty, read.Record.items[1].exclude));
    }

    [Fact]
    public async Task A_portrait_is_0_or_a_hero_the_player_owns()
    {
        var account = (await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("7"), ServerKit.PlatformToken("playgames", "pg-hero"))).Record!;
        var idx = account.account!.account_idx;
        var before = await kit.Client.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 0 }, account.token);
        using (var store = new SqliteGameStore(kit.Host.DatabasePath))
        {
            await store.CreatePlayerAsync(idx, new PlayerRecord(0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
            await store.SetStartingItemsAsync(idx, [new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 1, 0)]);
        }

        var notOwned = await kit.Client.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 10003 }, account.token);
        var owned = await kit.Client.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 10002 }, account.token);
        var read = await kit.Client.GetAsync<UserPlayer>("/player", account.token);
        var reset = await kit.Client.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 0 }, account.token);

        Assert.False(before.Record!.success); // no progress uploaded yet
        Assert.False(notOwned.Record!.success);
        Assert.Equal(0, notOwned.Record.portrait);
        Assert.True(owned.Record!.success);
        Assert.Equal(10002, owned.Record.portrait);
        Assert.Equal(10002, read.Record!.portrait);
        Assert.True(reset.Record!.success);
    }

    [Fact]
    public async Task The_player_lookup_route_exists_only_when_switched_on()
    {
        var guestId = Guid.NewGuid().ToString();
        var other = await kit.SignInAsync("5", guestId);
        await kit.Client.PostAsync<UserPlayer>("/player", Starting(), other);
        var closed = await kit.Client.GetAsync<UserPlayer>("/player/user?platform_type=5&token=" + guestId, token);
        Assert.Equal(HttpStatusCode.NotFound, closed.Status);

        await using var open = await ServerKit.StartAsync(o => { o.AllowPlayerLookup = true; o.NewPlayerGold = 500; });
        var target = await open.SignInAsync("5", guestId);
        await open.Client.PostAsync<UserPlayer>("/player", Starting(), target);
        var asker = await open.SignInAsync("5", Guid.NewGuid().ToString());
        var found = await open.Client.GetAsync<UserPlayer>("/player/user?platform_type=5&token=" + guestId, asker);
        Assert.True(found.Record!.signed);
        Assert.Equal(500ul, found.Record.gold);
    }
}
