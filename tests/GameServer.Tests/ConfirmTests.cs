/*
 * Sends confirmations through the game's client to a running server, checks the answer and, where
 * balances matter, reads the player back. InitializeAsync gives each test case a fresh server and
 * account, so sums start from 1,000 gold and 50 gems; tests needing other options start a second
 * server and dispose it themselves. Stage reports are judged by caps, claims by a grant or a
 * one-time rule, and gem purchases by a signed receipt. A refusal is an ordinary answer with
 * success false. Call order inside a test matters, because an accepted claim uses up what a
 * refused one must leave in place.
 */
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.ConfirmKit;

namespace GameServer.Tests;

/// <summary>POST /item: each action code's rule, valid and forged, through the game's client.</summary>
[Tier(TestTier.Host)]
public sealed class ConfirmTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;
    private uint account;

    public async Task InitializeAsync()
    {
        kit = await ConfirmKit.StartAsync();
        (client, account) = await kit.PlayerAsync();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the server it talks to is still running.
        client.Dispose();
        await kit.DisposeAsync();
    }

    /// <summary>
    /// The amounts sit on the limits. The cleared wave brings 2 + 10 = 12 gems, the cap of 10 per
    /// report plus room for 2 that the clear adds. The lost run spends all 50 gems, so reaching
    /// exactly zero is allowed. The leading text only labels a failed assertion.
    /// </summary>
    public static TheoryData<string, ItemActionType, UserItem[]> ValidReports => new()
    {
        { "a cleared wave with its gem reward", ItemActionType.STAGE_CLEAR, [Item(ItemType.GEM, 2), Item(ItemType.WAVE, 1), Item(ItemType.BULLET, 3), Item(ItemType.GOLD, 400), Item(ItemType.GEM, 10), Item(ItemType.PARTS, 30)] },
        { "gains and spends of a lost run", ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 250), Item(ItemType.GOLD, -900), Item(ItemType.GEM, -50)] },
        { "rescued knights and bullets", ItemActionType.STAGE_OUT, [Item(ItemType.WEAPON, 1, id: 201), Item(ItemType.BULLET_ID, 1, id: 102), Item(ItemType.BULLET, 2, id: 101)] },
        { "a challenge raising nothing", ItemActionType.INFINITE_MODE_GAMEOVER, [Item(ItemType.GOLD, 10)] },
        { "the management panel", ItemActionType.STAGE_MANAGE, [Item(ItemType.PARTS, 5)] },
        { "a shop", ItemActionType.STAGE_SHOP, [Item(ItemType.GEM, 3)] },
    };

    [Theory]
    [MemberData(nameof(ValidReports))]
    public async Task A_valid_stage_report_is_applied_and_echoed_in_order(string what, ItemActionType action, UserItem[] items)
    {
        var answer = await client.ConfirmAsync(action, items);

        Assert.True(answer!.success, what);
        Assert.Equal(eRETURNTYPE.NORMAL, answer.status);
        Assert.Equal(action, answer.action);
        // Items must come back one for one, not merged by type: the lost run's +250 and -900 gold
        // stay two entries.
        Assert.Equal(items.Select(i => (i.item_type, i.item_id, i.item_qty)), answer.items!.Select(i => (i.item_type, i.item_id, i.item_qty)));
        var player = await client.PlayerOfAsync();
        // Entries of one type are summed with their signs: the lost run ends at 1,000 + 250 - 900
        // = 350 gold.
        Assert.Equal(Gold + items.Where(i => i.item_type == ItemType.GOLD).Sum(i => i.item_qty), (long)player.gold);
        Assert.Equal(Gem + items.Where(i => i.item_type == ItemType.GEM).Sum(i => i.item_qty), (long)player.gem);
        Assert.Equal(items.Where(i => i.item_type == ItemType.WAVE).Sum(i => i.item_qty), player.wave);
    }

    /// <summary>
    /// Several rows are one step past an accepted amount: 11 gems against a cap of 10, 13 against
    /// the 12 a wave clear allows, and 1,001 gold spent with 1,000 held. The level row also carries
    /// 10 gold that would pass alone, showing that one bad item refuses the whole report.
    /// </summary>
    public static TheoryData<string, ItemActionType, UserItem[]> ForgedReports => new()
    {
        { "gold over the cap", ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 600_000)] },
        { "gems over the cap outside a wave clear", ItemActionType.STAGE_OUT, [Item(ItemType.GEM, 11)] },
        { "gems over the cap and the wave's reward", ItemActionType.STAGE_CLEAR, [Item(ItemType.GEM, 13)] },
        { "a level", ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 10), Item(ItemType.LEVEL, 1)] },
        { "experience", ItemActionType.STAGE_OVER, [Item(ItemType.EXP, 500)] },
        { "an upgrade outside a challenge", ItemActionType.STAGE_OVER, [Item(ItemType.SHIP_UPGRADE, 1, id: 1)] },
        { "a challenge upgrade below the first tier's level", ItemActionType.INFINITE_MODE_GAMEOVER, [Item(ItemType.SHIP_UPGRADE, 1, id: 1)] },
        { "two waves at once", ItemActionType.STAGE_CLEAR, [Item(ItemType.WAVE, 2)] },
        { "a wave in a challenge", ItemActionType.INFINITE_MODE_GAMEOVER, [Item(ItemType.WAVE, 1)] },
        { "more bullets than the ship holds", ItemActionType.STAGE_CLEAR, [Item(ItemType.WAVE, 1), Item(ItemType.BULLET, 500)] },
        { "spending more gold than held", ItemActionType.STAGE_SHOP, [Item(ItemType.GOLD, -1_001)] },
        { "negative parts", ItemActionType.STAGE_SHOP, [Item(ItemType.PARTS, -1)] },
        { "a coupon", ItemActionType.STAGE_OUT, [Item(ItemType.COUPON, 1, id: 1)] },
        { "nothing at all", ItemActionType.STAGE_OUT, [] },
    };

    [Theory]
    [MemberData(nameof(ForgedReports))]
    public async Task A_forged_stage_report_is_refused_and_changes_nothing(string what, ItemActionType action, UserItem[] items)
    {
        // Comparing the whole encoded player catches a change in any of its fields, not just in
        // the balances a row mentions.
        var before = ProtocolJson.Encode(await client.PlayerOfAsync());
        var answer = await client.ConfirmAsync(action, items);

        Assert.False(answer!.success, what);
        // The status stays NORMAL on a refusal, so a caller has to look at success to tell the two
        // apart.
        Assert.Equal(eRETURNTYPE.NORMAL, answer.status);
        Assert.Equal(action, answer.action);
        Assert.Empty(answer.items!);
        Assert.Equal(before, ProtocolJson.Encode(await client.PlayerOfAsync()));
    }

    [Fact]
    public async Task Gains_are_bounded_per_minute_since_the_last_report()
    {
        // With 1,000 gold per minute, 1,001 is refused and 1,000 accepted straight afterwards. A
        // full minute's allowance is therefore open at once, and the refused report does not use
        // it up.
        await using var tight = await ConfirmKit.StartAsync(o => o.Confirm.GoldPerMinute = 1_000);
        var (c, _) = await tight.PlayerAsync();
        Assert.True((await c.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 5_000)]))!.success); // the first report has only its own cap
        Assert.False((await c.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 1_001)]))!.success);
        Assert.True((await c.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 1_000)]))!.success);
        c.Dispose();
    }

    [Theory]
    [InlineData(ItemActionType.ATTENDANCE_REWARD)]
    [InlineData(ItemActionType.DAILY_MISSION_REWARD)]
    [InlineData(ItemActionType.TIMEBOX_REWARD)]
    [InlineData(ItemActionType.POST)]
    public async Task A_claim_needs_its_grant_and_uses_it_up(ItemActionType action)
    {
        UserItem[] reward = [Item(ItemType.GEM, 10), Item(ItemType.GOLD, 300)];
        // No grant exists yet, so even the right items are refused.
        Assert.False((await client.ConfirmAsync(action, reward))!.success);

        await kit.AddGrantAsync(account, action, reward);
        // The same reward is also granted under another action. The last claim below must still
        // fail, which shows that a grant is matched by its action and not by its items alone.
        await kit.AddGrantAsync(account, ItemActionType.TUTORIAL, reward);
        // One gem too many is refused without consuming the grant, since the exact claim that
        // follows succeeds.
        Assert.False((await client.ConfirmAsync(action, [Item(ItemType.GEM, 11), Item(ItemType.GOLD, 300)]))!.success);
        Assert.True((await client.ConfirmAsync(action, reward))!.success);
        Assert.False((await client.ConfirmAsync(action, reward))!.success);
        // Only one claim has paid out: 50 + 10 = 60 gems.
        Assert.Equal((ulong)(Gem + 10), (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task A_time_box_claim_may_be_below_its_grant_but_not_above()
    {
        // Against a grant of 300 gold, 301 is refused and leaves the grant open. Then 299 is
        // accepted, and the claimed amount is what gets paid: 1,000 + 299 = 1,299.
        await kit.AddGrantAsync(account, ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, 300));
        Assert.False((await client.ConfirmAsync(ItemActionType.TIMEBOX_REWARD, [Item(ItemType.GOLD, 301)]))!.success);
        Assert.True((await client.ConfirmAsync(ItemActionType.TIMEBOX_REWARD, [Item(ItemType.GOLD, 299)]))!.success);
        Assert.Equal((ulong)(Gold + 299), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task A_granted_knight_past_its_holding_limit_is_claimed_as_the_device_converts_it()
    {
        // Knight 1 holds at most 5 of bullet 101 (weapon table); it holds 4, so 3 more leave 2 for the stock.
        using (var store = new GameServer.Storage.SqliteGameStore(kit.Host.DatabasePath))
        {
            // Written straight into the running server's database file, because the test needs a
            // holding of 4 before any claim. The arguments are type, id, sub id, quantity, reserve
            // quantity, level and exclude.
            await store.SetStartingItemsAsync(account, [new UserItem(ItemType.WEAPON, 1, 0, 4, 0, 1, 0)]);
        }

        await kit.AddGrantAsync(account, ItemActionType.ATTENDANCE_REWARD, Item(ItemType.WEAPON, 3, id: 1));
        // Claiming the grant as written would bring the knight to 4 + 3 = 7, past its limit of 5,
        // so only the converted form is accepted.
        Assert.False((await client.ConfirmAsync(ItemActionType.ATTENDANCE_REWARD, [Item(ItemType.WEAPON, 3, id: 1)]))!.success);
        var claimed = await client.ConfirmAsync(ItemActionType.ATTENDANCE_REWARD, [Item(ItemType.BULLET, 2, id: 101), Item(ItemType.WEAPON, 1, id: 1)]);

        Assert.True(claimed!.success);
        var held = (await client.GetAsync<UserInven>("/inven"))!.items!;
        // 4 held + 1 claimed = 5. Single also fails if the claim had added a second weapon entry
        // instead of raising the first.
        Assert.Equal(5, held.Single(i => i.item_type == ItemType.WEAPON).item_qty);
        Assert.Equal(2, held.Single(i => i.item_type == ItemType.BULLET && i.item_id == 101).item_qty);
    }

    [Fact]
    public async Task The_first_facebook_link_gift_is_granted_once_and_only_after_a_link()
    {
        // The gift is ten times the gem cap that stage reports have here, so it is judged by its
        // own rule.
        UserItem[] gift = [Item(ItemType.GEM, 100)];
        Assert.False((await client.ConfirmAsync(ItemActionType.FACEBOOK_FIRST_LOGIN, gift))!.success);
        Assert.True((await client.PostAsync<Result>("/regist", new UserToken { platform_type = "4", token = ServerKit.PlatformToken("facebook", "fb-gift") }))!.success);

        // A wrong amount after the link is refused but must not spend the one-time gift, which the
        // next call still receives.
        Assert.False((await client.ConfirmAsync(ItemActionType.FACEBOOK_FIRST_LOGIN, [Item(ItemType.GEM, 1_000)]))!.success);
        Assert.True((await client.ConfirmAsync(ItemActionType.FACEBOOK_FIRST_LOGIN, gift))!.success);
        Assert.False((await client.ConfirmAsync(ItemActionType.FACEBOOK_FIRST_LOGIN, gift))!.success);
        Assert.Equal((ulong)(Gem + 100), (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task The_review_reward_is_granted_once()
    {
        // 50 is refused and 5 accepted. The refused try leaves the reward open; the accepted one
        // closes it.
        Assert.False((await client.ConfirmAsync(ItemActionType.REVIEW_REWARD, [Item(ItemType.GEM, 50)]))!.success);
        Assert.True((await client.ConfirmAsync(ItemActionType.REVIEW_REWARD, [Item(ItemType.GEM, 5)]))!.success);
        Assert.False((await client.ConfirmAsync(ItemActionType.REVIEW_REWARD, [Item(ItemType.GEM, 5)]))!.success);
    }

    /// <summary>
    /// The last row casts a number that no feature sends. The server must still answer it and echo
    /// the same number back, not fail while reading it.
    /// </summary>
    [Theory]
    [InlineData(ItemActionType.ADMIN)]
    [InlineData(ItemActionType.CHEAT)]
    [InlineData(ItemActionType.LEVEL)]
    [InlineData(ItemActionType.EXP)]
    [InlineData(ItemActionType.WAVE)]
    [InlineData(ItemActionType.STAGE_START)]
    [InlineData(ItemActionType.STAGE_CONTINUE_AD)]
    [InlineData(ItemActionType.LEVEL_UP)]
    [InlineData(ItemActionType.SKILL_USE)]
    [InlineData(ItemActionType.WEAPON_EXCLUDE)]
    [InlineData((ItemActionType)12345)]
    public async Task Admin_cheat_and_codes_no_feature_sends_are_refused(ItemActionType action)
    {
        // A single gem is within the report cap, so the refusal comes from the action and not from
        // the amount.
        var answer = await client.ConfirmAsync(action, [Item(ItemType.GEM, 1)]);
        Assert.False(answer!.success);
        Assert.Equal(action, answer.action);
        Assert.Equal((ulong)Gem, (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task Admin_works_under_the_development_switch()
    {
        await using var dev = await ConfirmKit.StartAsync(o => o.Confirm.AllowCheats = true);
        var (c, _) = await dev.PlayerAsync();
        Assert.True((await c.ConfirmAsync(ItemActionType.ADMIN, [Item(ItemType.GEM, 1_000)]))!.success);
        // The switch lifts the gain limits but not the floor: after the first call the player
        // holds 1,050 gems and cannot lose 100,000.
        Assert.False((await c.ConfirmAsync(ItemActionType.ADMIN, [Item(ItemType.GEM, -100_000)]))!.success);
        c.Dispose();
    }

    [Fact]
    public async Task A_signed_receipt_buys_the_packs_gems_once()
    {
        // The guest id is kept so that a later client can sign in to the same account.
        var guest = Guid.NewGuid().ToString();
        var (buyer, _) = await kit.PlayerAsync(guest);
        var receipt = Receipt("tx-1", "gem_02");
        var first = await buyer.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 65)], key: "tx-1", receipt: receipt);
        // A repeat with the same key in the same sign-in returns the identical answer, 65 gems
        // included, though the balance rises only once.
        var repeat = await buyer.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 65)], key: "tx-1", receipt: receipt);

        Assert.True(first!.success);
        Assert.Equal(65, first.items!.Single().item_qty);
        Assert.Equal(ProtocolJson.Encode(first), ProtocolJson.Encode(repeat));

        // A later sign-in has read the gems back: its repeat is accepted with nothing more to apply.
        using var later = kit.GameClient();
        await later.SignInAsync("5", guest);
        var afterSignIn = await later.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 65)], key: "tx-1", receipt: receipt);
        Assert.True(afterSignIn!.success);
        Assert.Empty(afterSignIn.items!);
        // Three accepted answers, one payment: 50 + 65 = 115.
        Assert.Equal((ulong)(Gem + 65), (await later.PlayerOfAsync()).gem);
        buyer.Dispose();

        var (other, _) = await kit.PlayerAsync();
        // The transaction stays with the account that used it first, so another account is refused
        // even though the signature is valid.
        var stolen = await other.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 65)], key: "tx-1", receipt: receipt);
        Assert.False(stolen!.success);
        Assert.Equal((ulong)Gem, (await other.PlayerOfAsync()).gem);
        other.Dispose();
    }

    /// <summary>
    /// Each row pairs a receipt with the number of gems claimed. The plain gem_01 pack is 20 and
    /// gem_02 is 65, so the fourth row's receipt is genuine but the claim is for the other pack.
    /// </summary>
    public static TheoryData<string, string, int> BadReceipts => new()
    {
        { "signed with another key", Receipt("tx-2", "gem_01", key: Engine.Services.DevTokenSigner.Create()), 20 },
        { "not signed at all", """{"transactionId":"tx-2","productId":"gem_01"}""", 20 },
        { "none", "", 20 },
        { "another pack's gems", Receipt("tx-2", "gem_01"), 65 },
        { "a product that is not a pack", Receipt("tx-2", "gem_99"), 20 },
    };

    [Theory]
    [MemberData(nameof(BadReceipts))]
    public async Task A_forged_or_mismatched_receipt_is_refused(string what, string receipt, int gems)
    {
        // An empty text in the table stands for no receipt at all and is sent as null.
        var answer = await client.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, gems)], key: "tx-2", receipt: receipt.Length == 0 ? null : receipt);
        Assert.False(answer!.success, what);
        Assert.Equal((ulong)Gem, (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task The_monthly_sale_adds_its_extra_from_the_servers_table()
    {
        await using var sale = await ConfirmKit.StartAsync(o => o.Confirm.MonthlySale = true);
        var (c, _) = await sale.PlayerAsync();
        // The device may still show the plain pack: the server gives what its own table says.
        var answer = await c.ConfirmAsync(ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 20)], receipt: Receipt("tx-3", "gem_01"));
        // The claim says 20 but the answer says 26, and 26 is what is stored: 50 + 26 = 76. A
        // client must therefore apply the quantity in the answer, not the one it sent.
        Assert.Equal(26, answer!.items!.Single().item_qty);
        Assert.Equal((ulong)(Gem + 26), (await c.PlayerOfAsync()).gem);
        c.Dispose();
    }

    [Fact]
    public async Task A_superseded_sign_in_gets_status_2_in_the_record_and_nothing_changes()
    {
        var guest = Guid.NewGuid().ToString();
        var (first, _) = await kit.PlayerAsync(guest);
        using var second = kit.GameClient();
        // Signing in again as the same guest supersedes the first client, which is not told until
        // its next request.
        await second.SignInAsync("5", guest);

        var answer = await first.ConfirmAsync(ItemActionType.STAGE_OVER, [Item(ItemType.GOLD, 10)]);
        Assert.False(answer!.success);
        // The client still gets a readable record here, with the action echoed, so the cause is
        // found in status and not in a thrown error.
        Assert.Equal(eRETURNTYPE.DUPLICATE_LOGIN, answer.status);
        Assert.Equal(ItemActionType.STAGE_OVER, answer.action);
        // The balance is read through the second client, whose sign-in is the current one. It must
        // still be 1,000, not 1,010.
        Assert.Equal((ulong)Gold, (await second.PlayerOfAsync()).gold);
        first.Dispose();
    }
}
