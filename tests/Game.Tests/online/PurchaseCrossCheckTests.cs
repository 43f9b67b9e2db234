/*
 * Plays seeded runs of purchases against a local server and checks that the game's rules and the
 * server's give the same verdict. Each step, Pick chooses a purchase and records whether the game
 * would allow it, the request is sent either way, and an accepted answer is applied to the
 * inventory through EVENT_RECEIVE_SERVER_CONFIRM. AssertSameRecords then compares both sides, so a
 * difference shows up at the step that caused it. Both sides must begin with the same balances and
 * items, which the setup before the loop ensures.
 */
using Engine;
using GameServer;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>A local server whose new players start rich enough to buy and upgrade for a while.</summary>
public sealed class RichPlayerServer : LocalServer
{
    /// <summary>
    /// These amounts are used for the server's new players and for the game's inventory alike, so
    /// the two records agree before the first step.
    /// </summary>
    public const long Gold = 150_000;
    public const long Gem = 1_500;
    public const long Parts = 400;

    protected override bool PlayerLookup => false;

    /// <summary>
    /// The base fixture calls this before the server starts, so new accounts begin with these
    /// balances.
    /// </summary>
    protected override void Configure(ServerOptions options)
    {
        options.NewPlayerGold = Gold;
        options.NewPlayerGem = Gem;
        options.NewPlayerParts = Parts;
    }
}

/// <summary>
/// The game's purchase lists against our server's purchase rules, on seeded runs of purchases and upgrades: what the
/// game sends when its own checks let it is accepted and echoed, what they forbid is refused, a forged price or a short
/// balance is refused with nothing changed, and after each answer the game's inventory equals the server's record.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PurchaseCrossCheckTests : GameStaticsTest, IClassFixture<RichPlayerServer>
{
    private const int Steps = 50;

    private readonly RichPlayerServer server;

    public PurchaseCrossCheckTests(RichPlayerServer server)
    {
        this.server = server;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public async Task Seeded_purchases_agree_with_the_server_and_leave_both_records_equal(int seed)
    {
        var data = new GameObject("Data").AddComponent<KvData>();
        // The static reference is set before the tables are read and before the other components
        // are created.
        KvData.Static = data;
        KvGameMaster.RunToEnd(data.CoroutineReadData(true));
        var inven = new GameObject("Inven").AddComponent<KvInven>();
        var master = new GameObject("Master").AddComponent<KvGameMaster>();
        var reader = new GameObject("Server").AddComponent<KvServer>();
        using var client = server.Client();
        Assert.True((await client.Login(Guid.NewGuid().ToString(), "KR", "en", "5", "", "Ann", "", "UTC", "12", "2", "1")).success);
        // Uploads the starting balances first; the next lines give the inventory the same numbers
        // and then the items the server holds.
        Assert.True((await client.UpdatePlayer(1, 0, 0, (ulong)RichPlayerServer.Gold, (ulong)RichPlayerServer.Gem, (ulong)RichPlayerServer.Parts, 0, 0, 0, 0, 0, 0, 0, 0))!.success);
        (inven.shipLevel, inven.haveGold, inven.haveGem, inven.haveParts) = (1, RichPlayerServer.Gold, RichPlayerServer.Gem, (int)RichPlayerServer.Parts);
        reader.ReadInven((await client.GetInven())!);

        // The seed fixes the draws, so a failing case can be run again with the same choices.
        var rng = new Random(seed);
        var log = new List<string>();
        var accepted = 0;
        for (var step = 0; step < Steps; step++)
        {
            // The items are built even when the game forbids the purchase, because a forbidden
            // request is sent too and must be refused.
            var (name, action, allowed, items) = Pick(rng, inven, data);
            var answer = await client.UpdateItem(action, items);
            log.Add($"{step} {name}: {(allowed ? "allowed" : "refused")} by the game, {(answer!.success ? "accepted" : "refused")} by the server");
            // The message holds the whole log up to this step, since the cause may be an earlier
            // purchase.
            Assert.True(allowed == answer.success, string.Join("\n", log) + "\nsent " + Show(items));
            if (answer.success)
            {
                accepted++;
                Assert.Equal(Show(items), Show(answer.items!));
                // The inventory changes only here, from the server's items; after a refusal
                // nothing is applied and both records must still match.
                master.EVENT_RECEIVE_SERVER_CONFIRM(action, answer.items!);
            }

            await AssertSameRecords(client, inven, log);
        }

        // Integer division makes this at least 12 of 50. Without it, a run in which nearly
        // everything was refused on both sides would pass and prove little.
        Assert.True(accepted >= Steps / 4, $"only {accepted} of {Steps} went through:\n" + string.Join("\n", log));

        // Forged: the price one lower, and a purchase beyond the balance: refused, nothing changed.
        var honest = KvGameMaster.WeaponPowerUpgradeItems(inven);
        // A price is a negative quantity, so adding one makes it cheaper: -500 becomes -499. The
        // other rows stay as the game built them.
        var cheaper = honest.Select(i => i.item_type == ItemType.GOLD ? new UserItem(i.item_type, i.item_id, i.item_sub_id, i.item_qty + 1, 0, 0, 0) : i).ToList();
        Assert.False((await client.UpdateItem(ItemActionType.WEAPON_POWER_UPGRADE, cheaper))!.success);
        var gems = inven.haveGem;
        // The gem row asks for one more than the balance, the smallest amount that cannot be paid.
        Assert.False((await client.UpdateItem(ItemActionType.SHOP_GOLD_PURCHASE, [new(ItemType.GOLD, 0, 0, 1_000_000, 0, 0, 0), new(ItemType.GEM, 0, 0, -(int)(gems + 1), 0, 0, 0)]))!.success);
        await AssertSameRecords(client, inven, log);
    }

    // One purchase or upgrade the panel could ask for, with the game's own decision whether it may be sent.
    private static (string Name, ItemActionType Action, bool Allowed, List<UserItem> Items) Pick(Random rng, KvInven inven, KvData data)
    {
        var bullets = data.GetBullet().GetKeys();
        var knights = data.GetWeapon().GetKeys();
        var heroes = data.dataSpecialTable.GetKeys().Where(id => data.dataSpecialTable.GetDisplayLevel(id) > 0).ToList();
        // Draws 0 to 11, and 10 and 11 wrap to 0 and 1, so bullets and knights each come up 2
        // times in 12 and the other cases once.
        switch (rng.Next(12) % 10)
        {
            case 0:
                {
                    // Half the time more of a bullet already held, so stocks grow to a synthesis.
                    var held = inven.listBullet.Where(b => b.Value.qty > 0).Select(b => b.Key).ToList();
                    // With no bullet held, the coin toss is skipped and any bullet may be picked,
                    // so an empty list is never indexed.
                    var id = held.Count > 0 && rng.Next(2) == 0 ? held[rng.Next(held.Count)] : bullets[rng.Next(bullets.Count)];
                    return ($"bullet {id}", ItemActionType.BULLET_PURCHASE, inven.CanBuyBullet(id, out _), KvGameMaster.BulletBuyItems(inven, id));
                }

            case 1:
                {
                    var id = knights[rng.Next(knights.Count)];
                    return ($"knight {id}", ItemActionType.WEAPON_PURCHASE, inven.CanBuyWeapon(id, out _), KvGameMaster.WeaponBuyItems(inven, id));
                }

            case 2:
                {
                    // A knight held, else any: the reload is offered for the knights in the panel.
                    var held = inven.listWeapon.Where(w => !w.Value.special).Select(w => w.Key).ToList();
                    var knight = held.Count > 0 ? held[rng.Next(held.Count)] : knights[rng.Next(knights.Count)];
                    // The bullet follows from the knight, so the reload always asks for ammunition
                    // of the matching kind.
                    var bullet = data.GetWeapon().GetAmmoID(knight);
                    return ($"reload of knight {knight}", ItemActionType.WEAPON_RELOAD, KvGameMaster.CanReload(inven, knight, bullet), KvGameMaster.WeaponReloadItems(inven, knight, bullet));
                }

            case 3:
                return ("ship for gold", ItemActionType.SHIP_UPGRADE, inven.CanUpgradePlayerShipWithGold(), KvGameMaster.ShipUpgradeItems(inven, withGem: false));
            case 4:
                return ("ship for gems", ItemActionType.SHIP_UPGRADE, inven.CanUpgradePlayerShipWithGem(), KvGameMaster.ShipUpgradeItems(inven, withGem: true));
            case 5:
                return ("weapon power", ItemActionType.WEAPON_POWER_UPGRADE, inven.CanUpgradeWeaponPower(out _), KvGameMaster.WeaponPowerUpgradeItems(inven));
            case 6:
                return ("weapon count", ItemActionType.WEAPON_COUNT_UPGRADE, inven.CanUpgradeWeaponCount(out _), KvGameMaster.WeaponCountUpgradeItems(inven));
            case 7:
                {
                    // The index runs from 0 to 2, while the log shows it as 1 to 3.
                    var skill = rng.Next(3);
                    return ($"skill {skill + 1}", KvGameMaster.SkillUpgradeAction(skill), inven.CanUpgradeSkill(skill, out _), KvGameMaster.SkillUpgradeItems(inven, skill));
                }

            case 8:
                {
                    var id = heroes[rng.Next(heroes.Count)];
                    return ($"hero {id}", ItemActionType.SPECIAL_PURCHASE, inven.CanBuySpecial(id, out _), KvGameMaster.SpecialBuyItems(inven, id));
                }

            default:
                {
                    // The panel offers a synthesis of a stock that holds its need, at the price the routine checks.
                    var synthesis = data.dataSynthesisTable;
                    var stocked = inven.listBullet.Where(b => b.Value.qty > 0).Select(b => b.Key).ToList();
                    var id = stocked.Count > 0 ? stocked[rng.Next(stocked.Count)] : bullets[rng.Next(bullets.Count)];
                    var need = synthesis.GetNeedQty(id);
                    var gold = synthesis.GetPriceGold(id);
                    // A gold price above zero means gold pays; otherwise the gem price is checked.
                    var affordable = gold > 0 ? inven.haveGold >= gold : inven.haveGem >= synthesis.GetPriceGem(id);
                    // A need of zero counts as not held, and so does a bullet with no stock entry.
                    var held = need > 0 && inven.GetBullet(id) is { } stock && stock.qty >= need;
                    // Allowed only when the table has the bullet, the price can be paid and the
                    // stock covers the need.
                    return ($"synthesis of {id}", ItemActionType.BULLET_UPGRADE, synthesis.Contains(id) && affordable && held, KvGameMaster.BulletUpgradeItems(inven, synthesis, id, 1));
                }
        }
    }

    /// <summary>
    /// Reads the player and the items anew from the server and compares them with the game's values
    /// in the same types. The message carries the last five steps and both sides' numbers.
    /// </summary>
    private static async Task AssertSameRecords(Auth client, KvInven inven, List<string> log)
    {
        var player = (await client.GetPlayer())!;
        var game = KvServer.ProgressOf(inven);
        var why = string.Join("\n", log.TakeLast(5));
        Assert.True((game.level, game.gold, game.gem, game.parts, game.level1, game.level2, game.level3, game.level4, game.level5)
            == (player.level, player.gold, player.gem, player.parts, player.level1, player.level2, player.level3, player.level4, player.level5),
            $"the player records differ after\n{why}\ngame {Progress(game)}\nserver {Progress(player)}");
        // A missing item list counts as an empty one.
        var stored = (await client.GetInven())!.items ?? [];
        Assert.True(Held(KvServer.ItemsOf(inven)) == Held(stored), $"the items differ after\n{why}\ngame {Held(KvServer.ItemsOf(inven))}\nserver {Held(stored)}");
    }

    private static string Progress(UserPlayer p) => $"level {p.level}, gold {p.gold}, gems {p.gem}, parts {p.parts}, upgrades {p.level1} {p.level2} {p.level3} {p.level4} {p.level5}";

    // What is held: rows with nothing in them are the same as no row.
    private static string Held(IEnumerable<UserItem> items) =>
        string.Join(", ", items.Where(i => i.item_qty != 0 || i.level != 0 || i.exclude != 0).Select(i => i.ToString()).Order(StringComparer.Ordinal));

    /// <summary>
    /// Keeps the given order, unlike Held, so comparing a request with its echo also checks the
    /// order of the rows.
    /// </summary>
    private static string Show(IEnumerable<UserItem> items) => string.Join(", ", items.Select(i => i.ToString()));
}
