/*
 * Checks the first upload of a player and of the starting inventory, what later reads return, the
 * portrait choice and the optional player lookup. Each test starts its own host and signs in a new
 * guest who has no player record yet. The order of calls matters: the player upload has to come
 * first, since the inventory and portrait calls are refused without it. Progress that no upload
 * may claim is written directly into the host's database file.
 */
using GameServer.Storage;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>The player record and the inventory through the game's own client.</summary>
[Tier(TestTier.Host)]
public sealed class PlayerTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;

    public async Task InitializeAsync()
    {
        // The host's starting gold must equal the gold in Starting(), because an upload with any
        // other amount is refused.
        kit = await ServerKit.StartAsync(o => o.NewPlayerGold = 500);
        client = await kit.SignedInAsync("5", Guid.NewGuid().ToString());
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await kit.DisposeAsync();
    }

    /// <summary>
    /// The one record a new player may upload: level 1, the configured gold, and everything else
    /// left at zero.
    /// </summary>
    private static UserPlayer Starting() => new() { level = 1, gold = 500 };

    /// <summary>
    /// The quantity defaults to 0 because a starting bullet is listed without stock.
    /// </summary>
    private static UserItem Bullet(int id, int qty = 0) => new(ItemType.BULLET, id, 0, qty, 0, 0, 0);

    /// <summary>Gives an account progress and items the upload could never make (as later confirmations would).</summary>
    private async Task<Auth> AccountHoldingAsync(string name, params UserItem[] items)
    {
        // The client is returned signed in, and the caller disposes it.
        var holder = kit.GameClient();
        var idx = (await holder.SignInAsync("7", ServerKit.PlatformToken("playgames", name))).account!.account_idx;
        using var store = new SqliteGameStore(kit.Host.DatabasePath);
        // The player record is created before the items, in the same order the endpoints ask for.
        await store.CreatePlayerAsync(idx, new PlayerRecord(0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        await store.SetStartingItemsAsync(idx, items);
        return holder;
    }

    [Fact]
    public async Task A_new_player_is_read_unsigned_uploaded_once_and_read_back_as_stored()
    {
        // Before any upload the read answers with signed false instead of failing.
        var before = await client.GetAsync<UserPlayer>("/player");
        var upload = await client.PostAsync<UserPlayer>("/player", Starting());
        // A repeated upload is refused, but still reports signed true, so a client can tell
        // "already stored" from "values refused".
        var second = await client.PostAsync<UserPlayer>("/player", Starting());
        var after = await client.GetAsync<UserPlayer>("/player");

        Assert.False(before!.signed);
        Assert.True(upload!.success);
        Assert.True(upload.signed);
        Assert.False(second!.success);
        Assert.True(second.signed);
        Assert.True(after!.success);
        Assert.True(after.signed);
        Assert.Equal((1, 500ul, 0), (after.level, after.gold, after.wave));
    }

    /// <summary>
    /// Each record differs from Starting() in a single field, so each row shows that this field
    /// alone is enough for a refusal.
    /// </summary>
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
        Assert.False((await client.PostAsync<UserPlayer>("/player", upload))!.success, what);
        // Signed is still false, so the refused values were not stored in part either.
        Assert.False((await client.GetAsync<UserPlayer>("/player"))!.signed);
        // The refusal leaves the account free for its real first upload.
        Assert.True((await client.PostAsync<UserPlayer>("/player", Starting()))!.success);
    }

    [Fact]
    public async Task The_starting_inventory_is_stored_once_after_the_player_upload()
    {
        var items = new UserInven { items = [Bullet(101), Bullet(102)] };
        // Sent before the player upload, the inventory is answered with an empty list and is not
        // kept: the same items are accepted as new two calls later.
        var tooEarly = await client.PostAsync<UserInven>("/inven", items);
        await client.PostAsync<UserPlayer>("/player", Starting());
        var first = await client.PostAsync<UserInven>("/inven", items);
        // The second inventory names bullet 103, but the answer repeats the stored 101 and 102. An
        // upload neither adds to nor replaces what is there.
        var again = await client.PostAsync<UserInven>("/inven", new UserInven { items = [Bullet(103)] });
        var read = await client.GetAsync<UserInven>("/inven");

        Assert.Empty(tooEarly!.items!);
        Assert.Equal([101, 102], first!.items!.Select(i => i.item_id));
        Assert.Equal([101, 102], again!.items!.Select(i => i.item_id));
        Assert.Equal([101, 102], read!.items!.Select(i => i.item_id));
    }

    /// <summary>
    /// Each item is posted next to a valid bullet 101. That is why a plain bullet 101 is the
    /// duplicate row: it is wrong only as the second of its kind.
    /// </summary>
    public static TheoryData<string, UserItem> NotStarting => new()
    {
        { "stocked bullets", Bullet(101, qty: 50) },
        { "a bullet the table lacks", Bullet(999) },
        { "the same bullet twice", Bullet(101) },
        { "a knight", new UserItem(ItemType.WEAPON, 101, 0, 1, 0, 1, 0) },
        { "a hero", new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 1, 0) },
        { "gems", new UserItem(ItemType.GEM, 0, 0, 1000, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(NotStarting))]
    public async Task An_inventory_a_new_player_cannot_hold_is_not_stored(string what, UserItem item)
    {
        await client.PostAsync<UserPlayer>("/player", Starting());
        var answer = await client.PostAsync<UserInven>("/inven", new UserInven { items = [Bullet(101), item] });
        // One bad item refuses the whole list, the valid bullet 101 included.
        Assert.True(answer!.items!.Count == 0, what);
    }

    [Fact]
    public async Task The_inventory_read_gives_knights_and_bullet_stocks_too()
    {
        // The three items differ in type, quantity, level and exclude flag, and the read must
        // return them in the order they were stored.
        using var holder = await AccountHoldingAsync("pg-inv", Bullet(101, qty: 30), new UserItem(ItemType.WEAPON, 201, 0, 2, 0, 1, 1), new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 3, 0));
        var read = await holder.GetAsync<UserInven>("/inven");
        Assert.Equal([ItemType.BULLET, ItemType.WEAPON, ItemType.SPECIAL], read!.items!.Select(i => i.item_type));
        Assert.Equal((30, 2, 1), (read.items![0].item_qty, read.items[1].item_qty, read.items[1].exclude));
    }

    [Fact]
    public async Task A_portrait_is_0_or_a_hero_the_player_owns()
    {
        // Even portrait 0, which is valid later, is refused while the account has no player
        // record.
        Assert.False((await client.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 0 }))!.success); // no progress yet
        using var holder = await AccountHoldingAsync("pg-hero", new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 1, 0));

        // Hero 10003 is not among the holder's items. The refused answer carries the portrait
        // still in force, which is 0.
        var notOwned = await holder.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 10003 });
        var owned = await holder.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 10002 });
        var read = await holder.GetAsync<UserPlayer>("/player");
        // Zero clears the choice and needs no owned hero.
        var reset = await holder.PostAsync<UserPlayer>("/player/portrait", new UserPortraitAction { portrait = 0 });

        Assert.False(notOwned!.success);
        Assert.Equal(0, notOwned.portrait);
        Assert.True(owned!.success);
        Assert.Equal(10002, owned.portrait);
        Assert.Equal(10002, read!.portrait);
        Assert.True(reset!.success);
    }

    [Fact]
    public async Task The_player_lookup_route_exists_only_when_switched_on()
    {
        var guestId = Guid.NewGuid().ToString();
        // The lookup names a player by platform type and token, here the guest id itself, and not
        // by account index.
        var lookup = GameClientCalls.Query(("platform_type", "5"), ("token", guestId));
        // While the option is off, the client sees a plain 404, as for a route that does not
        // exist.
        var closed = await Assert.ThrowsAsync<ServerRequestException>(() => client.GetAsync<UserPlayer>("/player/user", lookup));
        Assert.Equal(404, closed.Status);

        // The option is set at start, so this takes a second host, where the same guest id has to
        // sign in and upload again.
        await using var open = await ServerKit.StartAsync(o => { o.AllowPlayerLookup = true; o.NewPlayerGold = 500; });
        using (var target = await open.SignedInAsync("5", guestId))
        {
            await target.PostAsync<UserPlayer>("/player", Starting());
        }

        // A different guest asks, so the record found is the target's and not the asker's own.
        using var asker = await open.SignedInAsync("5", Guid.NewGuid().ToString());
        var found = await asker.GetAsync<UserPlayer>("/player/user", lookup);
        Assert.True(found!.signed);
        Assert.Equal(500ul, found.gold);
    }
}
