/*
 * Confirms purchases, upgrades, ad rewards and tutorial gifts against the server's tables, mostly
 * through one large table of cases. A case is a list of setup actions, one action with its items,
 * and whether the server must accept it. The theory plays the setup, snapshots player and
 * inventory, sends the action and compares the balances or the untouched state. The named tuples
 * such as BuyCannon serve both as setup steps and as the action under test, so changing a price in
 * one changes several cases. The tests at the end cover what needs grants, a moved clock or other
 * options. Item quantities are changes, not totals: what is gained is positive and what is paid is
 * negative.
 */
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.ConfirmKit;

namespace GameServer.Tests;

/// <summary>POST /item purchases and upgrades: recomputed from the tables at the stored levels, accepted only when equal.</summary>
[Tier(TestTier.Host)]
public sealed class PurchaseTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;
    private uint account;

    public async Task InitializeAsync()
    {
        // A fresh host and player for each case, so that the balances noted at the table of cases
        // hold at the start of each.
        kit = await ConfirmKit.StartAsync();
        (client, account) = await kit.PlayerAsync();
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await kit.DisposeAsync();
    }

    /// <summary>
    /// Builds a hero item with its level left at 0. A purchase uses quantity 1, while a change of
    /// the exclude flag uses quantity 0 and the new flag value.
    /// </summary>
    private static UserItem Hero(int id, int qty, int exclude = 0) => new(ItemType.SPECIAL, id, 0, qty, 0, 0, exclude);

    /// <summary>
    /// Bullet 101 costs 2 gems here, so three of them, the setup for a synthesis, take 6 of the 50
    /// gems.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) BuyBullet = (ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 101), Item(ItemType.GEM, -2)]);
    /// <summary>
    /// Knight 1 costs 10 gems. The starting 50 pay for five, so the capacity test has to add gems
    /// first.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) BuyKnight = (ItemActionType.WEAPON_PURCHASE, [Item(ItemType.WEAPON, 1, id: 1), Item(ItemType.GEM, -10)]);
    /// <summary>
    /// The free hero still carries a gem line of 0. Owning it is the starting point of the cases
    /// for hero levels and the exclude flag.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) BuyHero = (ItemActionType.SPECIAL_PURCHASE, [Hero(10001, 1), Item(ItemType.GEM, 0)]);
    /// <summary>
    /// The first skill is upgrade id 3. Its first level takes 800 of the 1,000 gold.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) RaiseThunder = (ItemActionType.SKILL_UPGRADE1, [Item(ItemType.SHIP_UPGRADE, 1, id: 3), Item(ItemType.GOLD, -800)]);

    // A new player: ship level 1, 1,000 gold, 50 gems, no parts, nothing held.
    public static TheoryData<string, (ItemActionType, UserItem[])[], ItemActionType, UserItem[], bool> Cases => new()
    {
        { "a bullet below its gold level, for gems", [], BuyBullet.Item1, BuyBullet.Item2, true },
        { "a bullet at a wrong price", [], ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 101), Item(ItemType.GEM, -1)], false },
        { "a bullet for gold below its gold level", [], ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 101), Item(ItemType.GOLD, -50)], false },
        { "a bullet the table lacks", [], ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 999), Item(ItemType.GEM, -2)], false },
        { "a bullet with a gift on top", [], ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 101), Item(ItemType.GEM, -2), Item(ItemType.GOLD, 100)], false },
        { "a bullet not paid for", [], ItemActionType.BULLET_PURCHASE, [Item(ItemType.BULLET, 1, id: 101)], false },
        { "three bullets made into one", [BuyBullet, BuyBullet, BuyBullet], ItemActionType.BULLET_UPGRADE, [Item(ItemType.BULLET, -3, id: 101), Item(ItemType.BULLET, 1, id: 102), Item(ItemType.GOLD, -100)], true },
        { "a synthesis paid in gems though its gold price is set", [BuyBullet, BuyBullet, BuyBullet], ItemActionType.BULLET_UPGRADE, [Item(ItemType.BULLET, -3, id: 101), Item(ItemType.BULLET, 1, id: 102), Item(ItemType.GEM, -2)], false },
        { "a synthesis of bullets not held", [], ItemActionType.BULLET_UPGRADE, [Item(ItemType.BULLET, -3, id: 101), Item(ItemType.BULLET, 1, id: 102), Item(ItemType.GOLD, -100)], false },
        { "a knight for gems", [], BuyKnight.Item1, BuyKnight.Item2, true },
        { "a knight without its price", [], ItemActionType.WEAPON_PURCHASE, [Item(ItemType.WEAPON, 1, id: 1)], false },
        { "a knight reloaded from the stock", [BuyKnight, BuyBullet], ItemActionType.WEAPON_RELOAD, [Item(ItemType.BULLET, -1, id: 101), Item(ItemType.WEAPON, 1, id: 1)], true },
        { "a knight reloaded from no stock", [BuyKnight], ItemActionType.WEAPON_RELOAD, [Item(ItemType.BULLET, -1, id: 101), Item(ItemType.WEAPON, 1, id: 1)], false },
        { "a free hero", [], BuyHero.Item1, BuyHero.Item2, true },
        { "a hero on a short balance", [], ItemActionType.SPECIAL_PURCHASE, [Hero(10002, 1), Item(ItemType.GEM, -80)], false },
        { "a hero the table lacks", [], ItemActionType.SPECIAL_PURCHASE, [Hero(99999, 1), Item(ItemType.GEM, 0)], false },
        { "a hero kept out of play", [BuyHero], ItemActionType.SPECIAL_EXCLUDE, [Hero(10001, 0, exclude: 1)], true },
        { "a hero's flag set to what it is", [BuyHero], ItemActionType.SPECIAL_EXCLUDE, [Hero(10001, 0, exclude: 0)], false },
        { "the ship for gems", [], ItemActionType.SHIP_UPGRADE, [Item(ItemType.LEVEL, 1), Item(ItemType.GEM, -40)], true },
        { "the ship for gold and parts not held", [], ItemActionType.SHIP_UPGRADE, [Item(ItemType.LEVEL, 1), Item(ItemType.GOLD, -2_000), Item(ItemType.PARTS, -20)], false },
        { "the ship without its price", [], ItemActionType.SHIP_UPGRADE, [Item(ItemType.LEVEL, 1)], false },
        { "weapon power", [], ItemActionType.WEAPON_POWER_UPGRADE, [Item(ItemType.SHIP_UPGRADE, 1, id: 1), Item(ItemType.GOLD, -120)], true },
        { "weapon power charged in gems", [], ItemActionType.WEAPON_POWER_UPGRADE, [Item(ItemType.SHIP_UPGRADE, 1, id: 1), Item(ItemType.GEM, -120)], false },
        { "weapon count past the ship's limit", [], ItemActionType.WEAPON_COUNT_UPGRADE, [Item(ItemType.SHIP_UPGRADE, 1, id: 2), Item(ItemType.GOLD, -1_000)], false },
        { "the first skill", [], RaiseThunder.Item1, RaiseThunder.Item2, true },
        { "the first skill past the ship's limit", [RaiseThunder], ItemActionType.SKILL_UPGRADE1, [Item(ItemType.SHIP_UPGRADE, 1, id: 3), Item(ItemType.GOLD, -3_200)], false },
        { "the second skill", [], ItemActionType.SKILL_UPGRADE2, [Item(ItemType.SHIP_UPGRADE, 1, id: 4), Item(ItemType.GOLD, -600)], true },
        { "the third skill", [], ItemActionType.SKILL_UPGRADE3, [Item(ItemType.SHIP_UPGRADE, 1, id: 5), Item(ItemType.GOLD, -700)], true },
        { "the third skill under the second's code", [], ItemActionType.SKILL_UPGRADE2, [Item(ItemType.SHIP_UPGRADE, 1, id: 5), Item(ItemType.GOLD, -700)], false },
        { "a hero's level for gems", [BuyHero], ItemActionType.SPECIAL_UPGRADE, [new(ItemType.SPECIAL, 10001, 0, 0, 0, 1, 0), Item(ItemType.GEM, -10)], true },
        { "a hero's level at the next level's price", [BuyHero], ItemActionType.SPECIAL_UPGRADE, [new(ItemType.SPECIAL, 10001, 0, 0, 0, 1, 0), Item(ItemType.GEM, -20)], false },
        { "a hero's level by a coupon not held", [BuyHero], ItemActionType.SPECIAL_UPGRADE, [new(ItemType.SPECIAL, 10001, 0, 0, 0, 1, 0), LiveKit.Item(ItemType.COUPON, -1, id: 2, sub: 1)], false },
        { "a hero not held raised", [], ItemActionType.SPECIAL_UPGRADE, [new(ItemType.SPECIAL, 10001, 0, 0, 0, 1, 0), Item(ItemType.GEM, -10)], false },
        { "the first gold offer", [], ItemActionType.SHOP_GOLD_PURCHASE, [Item(ItemType.GOLD, 1_000), Item(ItemType.GEM, -5)], true },
        { "the first offer's price for the second's gold", [], ItemActionType.SHOP_GOLD_PURCHASE, [Item(ItemType.GOLD, 10_000), Item(ItemType.GEM, -5)], false },
        { "the last gold offer on a short balance", [], ItemActionType.SHOP_GOLD_PURCHASE, [Item(ItemType.GOLD, 300_000), Item(ItemType.GEM, -100)], false },
        { "a continue at the wave's price", [], ItemActionType.STAGE_CONTINUE_GOLD, [Item(ItemType.GOLD, -120)], true },
        { "a continue below the wave's price", [], ItemActionType.STAGE_CONTINUE_GOLD, [Item(ItemType.GOLD, -100)], false },
        { "a first paid try", [], ItemActionType.CHALLENGE_TRY_AGAIN, [Item(ItemType.GEM, -2)], true },
        { "a paid try at the limit", [], ItemActionType.CHALLENGE_TRY_AGAIN, [Item(ItemType.GEM, -10)], true },
        { "a paid try off the ratio", [], ItemActionType.CHALLENGE_TRY_AGAIN, [Item(ItemType.GEM, -3)], false },
        { "a paid try over the limit", [], ItemActionType.CHALLENGE_TRY_AGAIN, [Item(ItemType.GEM, -12)], false },
        { "the free gems of the shop's ad", [], ItemActionType.SHOP_GEM_AD, [Item(ItemType.GEM, 2)], true },
        { "more free gems than the ad gives", [], ItemActionType.SHOP_GEM_AD, [Item(ItemType.GEM, 3)], false },
        { "the clear screen's free gems", [], ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 2)], true },
        { "more clear screen gems than the ad gives", [], ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 3)], false },
        { "the clear screen's free gems as gold", [], ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GOLD, 2)], false },
        { "a wave bonus before its wave", [], ItemActionType.STAGE_CLEAR_REWARD, [Item(ItemType.GOLD, 2 * LiveKit.Tables.GoldReference(5))], false },
        { "the fifth wave's bonus", FiveWaves, ItemActionType.STAGE_CLEAR_REWARD, [Item(ItemType.GOLD, 2 * LiveKit.Tables.GoldReference(5))], true },
        { "the fifth wave's bonus in gems", FiveWaves, ItemActionType.STAGE_CLEAR_REWARD, [Item(ItemType.GEM, 2 * LiveKit.Tables.WaveReward(5))], false },
        { "the fifth wave's bonus twice", [.. FiveWaves, WaveFiveBonus], WaveFiveBonus.Item1, WaveFiveBonus.Item2, false },
        { "the fifth wave's bonus again after an ad", [.. FiveWaves, WaveFiveBonus], ItemActionType.STAGE_CLEAR_REWARD_AD, WaveFiveBonus.Item2, true },
        { "the tutorial's step", [], TutorialStep.Item1, TutorialStep.Item2, true },
        { "the tutorial's step past the tutorial's grade", [TutorialStep], TutorialStep.Item1, TutorialStep.Item2, false },
        { "the next grade on a short balance", [], ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1), Item(ItemType.GOLD, -2_000)], false },
        { "the next grade at a wrong price", [], ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1), Item(ItemType.GOLD, -1_000)], false },
        { "the tutorial's gem gift", [], GemGift.Item1, GemGift.Item2, true },
        { "a second tutorial gem gift", [GemGift], GemGift.Item1, GemGift.Item2, false },
        { "a tutorial gift of another amount", [], ItemActionType.TUTORIAL, [Item(ItemType.GEM, 51)], false },
        { "the tutorial's knight and its load", [], ItemActionType.TUTORIAL, [Item(ItemType.WEAPON, 1, id: 1), Item(ItemType.BULLET, 1, id: 101)], true },
        { "a second tutorial knight", [(ItemActionType.TUTORIAL, [Item(ItemType.WEAPON, 1, id: 1)])], ItemActionType.TUTORIAL, [Item(ItemType.WEAPON, 1, id: 1)], false },
        { "another knight from the tutorial", [], ItemActionType.TUTORIAL, [Item(ItemType.WEAPON, 1, id: 2)], false },
        { "a cannon at grade 0", [], BuyCannon.Item1, BuyCannon.Item2, false },
        { "a cannon in the slot the first grade unlocks", [TutorialStep], BuyCannon.Item1, BuyCannon.Item2, true },
        { "a cannon in a slot still locked", [TutorialStep], ItemActionType.CANNON_PURCHASE, [Cannon(1, 1, 1), Ball(1, 0, 1, 0), Item(ItemType.GOLD, -100)], false },
        { "a cannon in a taken slot", [TutorialStep, BuyCannon], BuyCannon.Item1, BuyCannon.Item2, false },
        { "a cannon at a wrong price", [TutorialStep], ItemActionType.CANNON_PURCHASE, [Cannon(0, 1, 1), Ball(0, 0, 1, 0), Item(ItemType.GOLD, -50)], false },
        { "a cannon for gems", [TutorialStep], ItemActionType.CANNON_PURCHASE, [Cannon(0, 1, 1), Ball(0, 0, 1, 0), Item(ItemType.GEM, -100)], false },
        { "a cannon without its first ball", [TutorialStep], ItemActionType.CANNON_PURCHASE, [Cannon(0, 1, 1), Item(ItemType.GOLD, -100)], false },
        { "a cannon's level for gems", [TutorialStep, BuyCannon], RaiseCannon.Item1, RaiseCannon.Item2, true },
        { "a cannon's level for gold", [TutorialStep, BuyCannon], ItemActionType.CANNON_UPGRADE, [Cannon(0, 0, 1), Item(ItemType.GOLD, -50)], false },
        { "a cannon's level below its price", [TutorialStep, BuyCannon], ItemActionType.CANNON_UPGRADE, [Cannon(0, 0, 1), Item(ItemType.GEM, -40)], false },
        { "a cannon's level raised twice on a short balance", [TutorialStep, BuyCannon, RaiseCannon], ItemActionType.CANNON_UPGRADE, [Cannon(0, 0, 1), Item(ItemType.GEM, -100)], false },
        { "a cannon not held raised", [TutorialStep], RaiseCannon.Item1, RaiseCannon.Item2, false },
        { "a ball on a short balance", [TutorialStep, BuyCannon], ItemActionType.CANNON_BALL_PURCHASE, [Ball(0, 1, 1, 0), Item(ItemType.GOLD, -1_000)], false },
        { "a ball's level for gold", [TutorialStep, BuyCannon], RaiseBall.Item1, RaiseBall.Item2, true },
        { "a ball's level at the next level's price", [TutorialStep, BuyCannon], ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 0, 0, 1), Item(ItemType.GOLD, -300)], false },
        { "a ball's level for gems", [TutorialStep, BuyCannon], ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 0, 0, 1), Item(ItemType.GEM, -200)], false },
        { "a ball not held raised", [TutorialStep, BuyCannon], ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 1, 0, 1), Item(ItemType.GOLD, -200)], false },
        { "a ball's level by a coupon not held", [TutorialStep, BuyCannon], ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 0, 0, 1), LiveKit.Item(ItemType.COUPON, -1, id: 1, sub: 1)], false },
    };

    /// <summary>
    /// The slot travels as the item id. A purchase is quantity 1 at level 1, and an upgrade is
    /// quantity 0 with level 1, where the level is the step up and not the level reached.
    /// </summary>
    private static UserItem Cannon(int slot, int qty, int level) => new(ItemType.SECONDRY_WEAPON, slot, 0, qty, 0, level, 0);

    /// <summary>
    /// The slot is the item id and the ball's place in that cannon is the sub id. A bought ball has
    /// quantity 1 and level 0, and a raised one has quantity 0 and level 1, again as a step.
    /// </summary>
    private static UserItem Ball(int slot, int sub, int qty, int level) => new(ItemType.SECONDARY_WEAPON_AMMO, slot, sub, qty, 0, level, 0);

    /// <summary>
    /// A cannon comes with its first ball at sub index 0, and both items must be in the request.
    /// Slot 0 is locked until TutorialStep has run, so that step goes before this one in each
    /// setup.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) BuyCannon = (ItemActionType.CANNON_PURCHASE, [Cannon(0, 1, 1), Ball(0, 0, 1, 0), Item(ItemType.GOLD, -100)]);

    /// <summary>
    /// Costs 50 gems, the whole starting balance. A second raise at 100 gems after it can therefore
    /// only fall short.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) RaiseCannon = (ItemActionType.CANNON_UPGRADE, [Cannon(0, 0, 1), Item(ItemType.GEM, -50)]);

    /// <summary>
    /// Raises the first ball for 200 gold, which the 900 left after the cannon's 100 cover.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) RaiseBall = (ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 0, 0, 1), Item(ItemType.GOLD, -200)]);

    /// <summary>
    /// Raises the tutorial grade from 0 to 1 without a price. It works once: from grade 1 on the
    /// same free step is refused.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) TutorialStep = (ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1)]);

    /// <summary>
    /// The gift must be exactly 50 gems and is given once, so the same tuple is accepted alone and
    /// refused when it is also the setup.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) GemGift = (ItemActionType.TUTORIAL, [Item(ItemType.GEM, 50)]);

    /// <summary>
    /// Twice the table's gold reference for wave 5. The amount is read from the server's tables
    /// when the class is first used, so a change of the data files moves the expected value along
    /// with the server's.
    /// </summary>
    private static readonly (ItemActionType, UserItem[]) WaveFiveBonus = (ItemActionType.STAGE_CLEAR_REWARD, [Item(ItemType.GOLD, 2 * LiveKit.Tables.GoldReference(5))]);

    /// <summary>
    /// Five separate reports of one cleared wave each, not one report of five, which brings a new
    /// player to the wave whose bonus is tested.
    /// </summary>
    private static (ItemActionType, UserItem[])[] FiveWaves => [.. Enumerable.Repeat((ItemActionType.STAGE_CLEAR, new[] { Item(ItemType.WAVE, 1) }), 5)];

    /// <summary>
    /// An accepted action is echoed item by item and moves the balances by its own lines; a refused
    /// one has to leave the player and inventory exactly as they were. The rows come in near pairs
    /// that differ in one point, such as price, currency, a missing item or a setup step, so that
    /// the refusal can be put down to that point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_purchase_equal_to_the_games_is_applied_and_echoed_and_any_other_changes_nothing(
        string what, (ItemActionType, UserItem[])[] before, ItemActionType action, UserItem[] items, bool accepted)
    {
        // The setup goes through the same confirmation call as the action itself, so it is bound
        // by the same prices and limits. It is asserted, or a failed step could make a refusal
        // look right for the wrong reason.
        foreach (var (a, i) in before)
        {
            Assert.True((await client.ConfirmAsync(a, i))!.success, $"{what}: setting up {a}");
        }

        // The state is kept as JSON text, so that one string comparison covers each field the
        // records encode, also those the case does not mention.
        var player = ProtocolJson.Encode(await client.PlayerOfAsync());
        // Taken after the setup and before the action, so it already contains what the setup
        // bought.
        var held = ProtocolJson.Encode(await client.GetAsync<UserInven>("/inven"));
        var answer = await client.ConfirmAsync(action, items);

        Assert.Equal(accepted, answer!.success);
        if (!accepted)
        {
            // A refused action answers with an empty item list, not with the items that were sent.
            Assert.Empty(answer.items!);
            Assert.Equal(player, ProtocolJson.Encode(await client.PlayerOfAsync()));
            Assert.Equal(held, ProtocolJson.Encode(await client.GetAsync<UserInven>("/inven")));
            return;
        }

        // Compared as text and in the order sent, so an answer that drops, adds, reorders or
        // corrects an item fails here.
        Assert.Equal(items.Select(i => i.ToString()), answer.items!.Select(i => i.ToString()));
        var after = await client.PlayerOfAsync();
        var was = ProtocolJson.Decode<UserPlayer>(player)!;
        // Balances are unsigned while the change may be negative, so the sum is done in long. For
        // BuyBullet the gems go from 50 to 50 - 2 = 48 and the gold sum is 0. Several lines of one
        // currency are added together.
        Assert.Equal((long)was.gold + items.Where(i => i.item_type == ItemType.GOLD).Sum(i => i.item_qty), (long)after.gold);
        Assert.Equal((long)was.gem + items.Where(i => i.item_type == ItemType.GEM).Sum(i => i.item_qty), (long)after.gem);
        // Only LEVEL items move the player's level. A skill, a hero or a cannon raised must leave
        // it alone.
        Assert.Equal(was.level + items.Where(i => i.item_type == ItemType.LEVEL).Sum(i => i.item_qty), after.level);
    }

    [Fact]
    public async Task An_ad_reward_over_its_daily_cap_is_refused_until_the_next_day()
    {
        // Ten rewards of 2 gems use up the daily cap these options give, and each of them must
        // still pass.
        for (var i = 0; i < 10; i++)
        {
            Assert.True((await client.ConfirmAsync(ItemActionType.SHOP_GEM_AD, [Item(ItemType.GEM, 2)]))!.success);
        }

        Assert.False((await client.ConfirmAsync(ItemActionType.SHOP_GEM_AD, [Item(ItemType.GEM, 2)]))!.success);
        // A full day forward always lands on the next calendar date, whatever the time at which
        // the test runs.
        kit.Advance(TimeSpan.FromDays(1));
        Assert.True((await client.ConfirmAsync(ItemActionType.SHOP_GEM_AD, [Item(ItemType.GEM, 2)]))!.success);
    }

    [Fact]
    public async Task A_cannons_balls_take_the_lowest_free_sub_index_and_are_raised_by_gold_or_coupon()
    {
        // The player's 1,000 gold would not pay for a ball after the cannon. A POST claim passes
        // only against a grant of the same items, so the grant is added first and then claimed.
        await kit.AddGrantAsync(account, ItemActionType.POST, Item(ItemType.GOLD, 5_000));
        Assert.True((await client.ConfirmAsync(ItemActionType.POST, [Item(ItemType.GOLD, 5_000)]))!.success);
        // Coupon id 1 is the one for balls, and its sub id 2 names the level it raises a ball to.
        await kit.AddGrantAsync(account, ItemActionType.POST, LiveKit.Item(ItemType.COUPON, 1, id: 1, sub: 2));
        Assert.True((await client.ConfirmAsync(ItemActionType.POST, [LiveKit.Item(ItemType.COUPON, 1, id: 1, sub: 2)]))!.success);
        // The step unlocks slot 0 and the purchase fills it with the cannon and ball 0. In the
        // other order the purchase would be refused.
        Assert.True((await client.ConfirmAsync(TutorialStep.Item1, TutorialStep.Item2))!.success);
        Assert.True((await client.ConfirmAsync(BuyCannon.Item1, BuyCannon.Item2))!.success);

        // Sub index 0 is the cannon's first ball: a bought ball takes 1, and 0 is not offered again.
        Assert.False((await client.ConfirmAsync(ItemActionType.CANNON_BALL_PURCHASE, [Ball(0, 0, 1, 0), Item(ItemType.GOLD, -1_000)]))!.success);
        // Ball 1 is bought at level 0. The gold raise after it brings it to level 1, the level at
        // which the coupon fits.
        Assert.True((await client.ConfirmAsync(ItemActionType.CANNON_BALL_PURCHASE, [Ball(0, 1, 1, 0), Item(ItemType.GOLD, -1_000)]))!.success);
        Assert.True((await client.ConfirmAsync(ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 1, 0, 1), Item(ItemType.GOLD, -200)]))!.success);
        // The coupon is of the level reached: level 2 for a ball at level 1, and the ball at level 0 cannot use it.
        Assert.False((await client.ConfirmAsync(ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 0, 0, 1), LiveKit.Item(ItemType.COUPON, -1, id: 1, sub: 2)]))!.success);
        // The coupon takes the place of the gold line, so this raise from level 1 to 2 costs no
        // gold.
        Assert.True((await client.ConfirmAsync(ItemActionType.CANNON_BALL_UPGRADE, [Ball(0, 1, 0, 1), LiveKit.Item(ItemType.COUPON, -1, id: 1, sub: 2)]))!.success);

        var items = (await client.GetAsync<UserInven>("/inven"))!.items!;
        // The cannon stays at level 1, since raising its balls does not touch it.
        Assert.Equal(1, Assert.Single(items, i => i.item_type == ItemType.SECONDRY_WEAPON).level);
        // Pairs of sub index and level: ball 0 was never raised, and ball 1 went up once by gold
        // and once by coupon. They are sorted, so the order of the inventory does not matter.
        Assert.Equal([(0, 0), (1, 2)], items.Where(i => i.item_type == ItemType.SECONDARY_WEAPON_AMMO).Select(i => (i.item_sub_id, i.level)).Order());
        // A spent coupon stays in the inventory as a row with quantity 0, so the test looks for
        // the quantity and not for a missing row.
        Assert.Equal(0, Assert.Single(items, i => i.item_type == ItemType.COUPON).item_qty);
        // 6,000 less 100 for the cannon, 1,000 for the ball and 200 for its raise gives 4,700. The
        // two refused requests charged nothing.
        Assert.Equal((ulong)(ConfirmKit.Gold + 5_000 - 100 - 1_000 - 200), (await client.PlayerOfAsync()).gold);
    }

    [Fact]
    public async Task The_clear_screens_free_gems_take_the_ad_buffs_factor_while_it_runs_and_the_daily_cap()
    {
        // The factor and a cap of 2 a day are start options, so this test runs its own host and
        // player beside the shared setup.
        await using var buffed = await ConfirmKit.StartAsync(o => { o.Confirm.AdBuffGemFactor = 2.5f; o.Confirm.AdRewardsPerDay = 2; });
        var (player, _) = await buffed.PlayerAsync();
        using var _ = player;
        // Without a running buff the amount is the plain 2 gems. This is the first of the two
        // rewards allowed.
        Assert.True((await player.ConfirmAsync(ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 2)]))!.success);
        // Starts the buff through the player's own call, so the factor applies from the next
        // reward on.
        await player.UpdateBuff(1_800, 0, 0, 0);

        // floor(2 x 2.5): the unbuffed amount is now refused.
        Assert.False((await player.ConfirmAsync(ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 2)]))!.success);
        // The second reward, now 5 gems. It still fits the cap, so the refused attempt before it
        // was not counted.
        Assert.True((await player.ConfirmAsync(ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 5)]))!.success);
        // The amount is right this time, so the refusal comes from the cap of 2.
        Assert.False((await player.ConfirmAsync(ItemActionType.STAGE_CLEAR_AD, [Item(ItemType.GEM, 5)]))!.success);
        // 50 + 2 + 5 makes 57 gems.
        Assert.Equal((ulong)(ConfirmKit.Gem + 2 + 5), (await player.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task The_next_grade_costs_the_grade_tables_gold()
    {
        // The grade costs 2,000 gold and a new player has 1,000, so the missing 1,000 are granted
        // and claimed first.
        await kit.AddGrantAsync(account, ItemActionType.POST, Item(ItemType.GOLD, 1_000));
        Assert.True((await client.ConfirmAsync(ItemActionType.POST, [Item(ItemType.GOLD, 1_000)]))!.success);

        Assert.True((await client.ConfirmAsync(ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1), Item(ItemType.GOLD, -2_000)]))!.success);

        var player = await client.PlayerOfAsync();
        // The grade went from 0 to 1 and the price took the balance to exactly 0, so a price equal
        // to the balance can be paid.
        Assert.Equal((1, 0ul), (player.tuts, player.gold));
    }

    [Fact]
    public async Task A_hero_coupon_raises_the_hero_in_place_of_gems()
    {
        // The hero has to be owned before it can be raised, and as it is free the gems stay at
        // their starting amount.
        await client.ConfirmAsync(BuyHero.Item1, BuyHero.Item2);
        // Coupon id 2 is the one for heroes. Its sub id 1 matches the level reached, as the hero
        // starts at level 0.
        await kit.AddGrantAsync(account, ItemActionType.POST, LiveKit.Item(ItemType.COUPON, 1, id: 2, sub: 1));
        Assert.True((await client.ConfirmAsync(ItemActionType.POST, [LiveKit.Item(ItemType.COUPON, 1, id: 2, sub: 1)]))!.success);

        // The coupon line stands where the gem price would be. The hero's own line is the same as
        // in a raise paid with gems.
        Assert.True((await client.ConfirmAsync(ItemActionType.SPECIAL_UPGRADE, [new(ItemType.SPECIAL, 10001, 0, 0, 0, 1, 0), LiveKit.Item(ItemType.COUPON, -1, id: 2, sub: 1)]))!.success);

        var items = (await client.GetAsync<UserInven>("/inven"))!.items!;
        // Level 1 shows that the raise was applied, and the coupon row is left with quantity 0.
        Assert.Equal(1, Assert.Single(items, i => i.item_type == ItemType.SPECIAL).level);
        Assert.Equal(0, Assert.Single(items, i => i.item_type == ItemType.COUPON).item_qty);
        // Neither the free hero nor the raise by coupon took any gems.
        Assert.Equal((ulong)ConfirmKit.Gem, (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task A_knight_at_its_capacity_is_bought_as_its_bullet_as_the_game_computes_it()
    {
        // Six purchases at 10 gems need 60 and a new player has 50. With 150 the sixth cannot fail
        // for lack of gems, so only the capacity can refuse it.
        await kit.AddGrantAsync(account, ItemActionType.POST, Item(ItemType.GEM, 100));
        Assert.True((await client.ConfirmAsync(ItemActionType.POST, [Item(ItemType.GEM, 100)]))!.success);
        // Knight 1 holds 5 loads of bullet 101: five purchases fill it, a sixth goes to the bullet's stock.
        for (var i = 0; i < 5; i++)
        {
            Assert.True((await client.ConfirmAsync(BuyKnight.Item1, BuyKnight.Item2))!.success);
        }

        // The same request that passed five times is refused now that knight 1 is full.
        Assert.False((await client.ConfirmAsync(BuyKnight.Item1, BuyKnight.Item2))!.success);
        // The action and the price of 10 gems stay those of the knight, and only the item changes
        // to bullet 101. This is not a bullet purchase, which would cost 2 gems.
        Assert.True((await client.ConfirmAsync(ItemActionType.WEAPON_PURCHASE, [Item(ItemType.BULLET, 1, id: 101), Item(ItemType.GEM, -10)]))!.success);

        var items = (await client.GetAsync<UserInven>("/inven"))!.items!;
        // A knight's quantity counts its loads, so five purchases give one row with quantity 5 and
        // not five rows.
        Assert.Equal(5, Assert.Single(items, i => i.item_type == ItemType.WEAPON && i.item_id == 1).item_qty);
        // The sixth purchase is the only source of this stock, as the loads inside the knight are
        // not counted here.
        Assert.Equal(1, Assert.Single(items, i => i.item_type == ItemType.BULLET && i.item_id == 101).item_qty);
    }
}
