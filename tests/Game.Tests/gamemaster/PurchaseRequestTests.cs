/*
 * Runs the master's purchase routines against small hand-written tables and records what they
 * would send, without a server. The constructor replaces the confirm manager's send function with
 * one that fills a list, and puts a spy on the master's object to note which store is opened. Each
 * case sets the balances and levels, starts its routine, steps a few frames and compares the
 * recorded request as text. Requests are never answered, so the cases cover the choice of currency
 * and price and not the delivery of goods.
 */
using System.Collections;
using Engine;
using Game.Tests.Data;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>What each purchase routine sends for confirmation, or which store it opens instead.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PurchaseRequestTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the kit and its host exist before the panel
    /// object is created; keep this field above the panel.
    /// </summary>
    private readonly InvenKit kit = new();
    private readonly KvGameMaster master;
    private readonly StoreSpy stores;
    private readonly GameObject panel = new("panel");
    private readonly List<UserItemAction> sent = [];

    public PurchaseRequestTests()
    {
        master = new GameObject("master").AddComponent<KvGameMaster>();
        // The spy sits on the master's own object, which is where the call to open a store reaches
        // it.
        stores = master.gameObject.AddComponent<StoreSpy>();
        master.knightObject = panel;
        // Row 12 turns two of bullet 12 into one of 13 for 200 gold, so three rounds send -6, +3
        // and -600 gold. Row 13 has a gold price of 0 and is paid in gems: three rounds use nine
        // of bullet 13 and 3 x 5 = 15 gems.
        master.synthesisTable = Table<KvCSVParserSynthesis>("synthesis",
            "id,need_qty,result_qty,result,price_gold,price_gem",
            "12,2,1,13,200,4",
            "13,3,1,12,0,5");
        // The odd price of 1001 shows the rounding of a sale: 20 percent off gives 800.8, and 800
        // is charged.
        KvInven.sources.dataSpecialTable = Table<KvCSVParserSpecial>("special",
            "id,Upgrade,req_level,req_level2,Price_Gold,Price_Gem",
            "101,1,1,5,1000,50",
            "104,1,1,5,1001,60");
        var mgr = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
        // The request is kept in the list and goes no further; no answer follows, so balances stay
        // as the case set them.
        mgr.send = action =>
        {
            sent.Add(action);
            return null;
        };
        // One frame passes before a case sets its balances, so work the new components do in their
        // first frame comes earlier.
        kit.Host.Step(1f / 60f);
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// Each row names a case of the switch, the request expected and the store expected. Goods
    /// gained have a plus and costs a minus. A case yields a request or a store, never both, and
    /// three yield neither: a full knight, a skill at its last level and a hero already excluded.
    /// </summary>
    [Theory]
    [InlineData("bullet below its gold level", "BULLET_PURCHASE: BULLET 12 +1, GEM 0 -5", "")]
    [InlineData("bullet at its gold level", "BULLET_PURCHASE: BULLET 12 +1, GOLD 0 -50", "")]
    [InlineData("bullet short of gems", "", "gem")]
    [InlineData("synthesis paid in gems", "BULLET_UPGRADE: BULLET 12 +3, BULLET 13 -9, GEM 0 -15", "")]
    [InlineData("synthesis paid in gold", "BULLET_UPGRADE: BULLET 12 -6, BULLET 13 +3, GOLD 0 -600", "")]
    [InlineData("synthesis short of gold", "", "gold")]
    [InlineData("knight bought with gold", "WEAPON_PURCHASE: WEAPON 7 +1, GOLD 0 -200", "")]
    [InlineData("knight reloaded", "WEAPON_RELOAD: BULLET 12 -1, WEAPON 7 +1", "")]
    [InlineData("knight reloaded at capacity", "", "")]
    [InlineData("ship upgraded with gold", "SHIP_UPGRADE: LEVEL 0 +1, GOLD 0 -1000, PARTS 0 -50", "")]
    [InlineData("ship upgraded with gems", "SHIP_UPGRADE: LEVEL 0 +1, GEM 0 -100", "")]
    [InlineData("ship short of parts", "", "gold")]
    [InlineData("weapon power upgraded", "WEAPON_POWER_UPGRADE: SHIP_UPGRADE 1 +1, GOLD 0 -300", "")]
    [InlineData("weapon count upgraded", "WEAPON_COUNT_UPGRADE: SHIP_UPGRADE 2 +1, GOLD 0 -200", "")]
    [InlineData("skill paid in gold", "SKILL_UPGRADE2: SHIP_UPGRADE 4 +1, GOLD 0 -500", "")]
    [InlineData("skill paid in gems", "SKILL_UPGRADE2: SHIP_UPGRADE 4 +1, GEM 0 -30", "")]
    [InlineData("skill short of gems with gold to spare", "", "gem")]
    [InlineData("skill at its last level", "", "")]
    [InlineData("hero on sale", "SPECIAL_PURCHASE: SPECIAL 104 +1, GOLD 0 -800", "")]
    [InlineData("hero short of the sale price", "", "gold")]
    [InlineData("hero excluded", "SPECIAL_EXCLUDE: SPECIAL 101 +0 exclude 1", "")]
    [InlineData("hero excluded again", "", "")]
    public void A_purchase_sends_its_request_or_opens_the_missing_currencys_store(string purchase, string expected, string store)
    {
        // The common start has no money and no skill levels, so a case can only pay with what it
        // grants itself.
        Inven.shipLevel = 5;
        Inven.haveGold = 0;
        Inven.haveGem = 0;
        Inven.skillLevel1 = 0;
        Inven.skillLevel2 = 0;
        panel.SetActive(true);
        IEnumerator? routine = null;
        switch (purchase)
        {
            case "bullet below its gold level":
                (Inven.shipLevel, Inven.haveGem) = (4, 5);
                routine = master.BULLET_BUY(12);
                break;
            case "bullet at its gold level":
                Inven.haveGold = 50;
                routine = master.BULLET_BUY(12);
                break;
            // One gem short of the price of 5, with plenty of gold: below the gold level, gold
            // does not stand in for gems.
            case "bullet short of gems":
                (Inven.shipLevel, Inven.haveGem, Inven.haveGold) = (4, 4, 99999);
                routine = master.BULLET_BUY(12);
                break;
            case "synthesis paid in gems":
                Inven.AddBullet(13, 9);
                Inven.haveGem = 15;
                routine = master.BULLET_UPGRADE(13, 3);
                break;
            case "synthesis paid in gold":
                Inven.AddBullet(12, 6);
                Inven.haveGold = 600;
                routine = master.BULLET_UPGRADE(12, 3);
                break;
            // One gold short of 600 with gems to spare: a row with a gold price asks for gold and
            // does not fall back on its gem price.
            case "synthesis short of gold":
                Inven.AddBullet(12, 6);
                (Inven.haveGold, Inven.haveGem) = (599, 99999);
                routine = master.BULLET_UPGRADE(12, 3);
                break;
            case "knight bought with gold":
                Inven.haveGold = 200;
                routine = master.WEAPON_BUY(7);
                break;
            case "knight reloaded":
                kit.Knight(7, 2);
                Inven.AddBullet(12, 3);
                routine = master.WEAPON_RELOAD(7, 12);
                break;
            // The same reload as above, but the knight already holds 5, so no bullet is spent and
            // no store opens.
            case "knight reloaded at capacity":
                kit.Knight(7, 5);
                Inven.AddBullet(12, 3);
                routine = master.WEAPON_RELOAD(7, 12);
                break;
            case "ship upgraded with gold":
                (Inven.shipLevel, Inven.haveParts, Inven.haveGold, Inven.haveGem) = (1, 50, 1000, 99999);
                routine = master.PLAYER_SHIP_UPGRADE_WITH_GOLD();
                break;
            // The 50 parts are in hand but do not appear in the request: paying with gems replaces
            // both the gold and the parts.
            case "ship upgraded with gems":
                (Inven.shipLevel, Inven.haveParts, Inven.haveGem) = (1, 50, 100);
                routine = master.PLAYER_SHIP_UPGRADE_WITH_GEM();
                break;
            // One part short of 50 with enough gold still leads to the gold store, so missing
            // parts are handled like missing gold.
            case "ship short of parts":
                (Inven.shipLevel, Inven.haveParts, Inven.haveGold) = (1, 49, 1000);
                routine = master.PLAYER_SHIP_UPGRADE_WITH_GOLD();
                break;
            case "weapon power upgraded":
                (Inven.shipLevel, Inven.weaponPowerLevel, Inven.haveGold) = (1, 2, 300);
                routine = master.WEAPON_POWER_UPGRADE();
                break;
            case "weapon count upgraded":
                (Inven.shipLevel, Inven.weaponCountLevel, Inven.haveGold) = (2, 1, 200);
                routine = master.WEAPON_COUNT_UPGRADE();
                break;
            // The second skill level stays at 0 from the common start, and the price is 500 gold;
            // in the next case it is 1 and the price is 30 gems.
            case "skill paid in gold":
                (Inven.shipLevel, Inven.skillLevel1, Inven.haveGold) = (3, 2, 500);
                routine = master.SKILL_UPGRADE(1);
                break;
            case "skill paid in gems":
                (Inven.shipLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.haveGem) = (3, 0, 1, 30);
                routine = master.SKILL_UPGRADE(1);
                break;
            case "skill short of gems with gold to spare":
                (Inven.shipLevel, Inven.skillLevel2, Inven.haveGold, Inven.haveGem) = (3, 1, 99999, 29);
                routine = master.SKILL_UPGRADE(1);
                break;
            // Both currencies are plentiful, so the level alone stops the upgrade, before any
            // store is considered.
            case "skill at its last level":
                (Inven.shipLevel, Inven.skillLevel2, Inven.haveGold, Inven.haveGem) = (1, 2, 99999, 99999);
                routine = master.SKILL_UPGRADE(1);
                break;
            case "hero on sale":
                KvInven.sources.heroSaleRate = () => 20;
                Inven.haveGold = 800;
                routine = master.SPECIAL_BUY(104);
                break;
            // One gold below the reduced price of 800, which shows that the sale price, and not
            // 1001, is the one compared with the balance.
            case "hero short of the sale price":
                KvInven.sources.heroSaleRate = () => 20;
                Inven.haveGold = 799;
                routine = master.SPECIAL_BUY(104);
                break;
            // TryExclude acts directly and returns no routine, so nothing is started for the
            // exclusion cases below.
            case "hero excluded":
                Inven.AddSpecial(101, 1);
                master.TryExclude(101, true);
                break;
            // This branch also takes any label without a case of its own, so a new row needs its
            // case added above.
            default:
                Inven.AddSpecial(101, 1).exclude = true;
                master.TryExclude(101, true);
                break;
        }

        if (routine is not null)
        {
            master.StartCoroutine(routine);
        }

        // Three frames give a routine time to reach its request or its store, and would also let a
        // second, unwanted request show up.
        for (var frame = 0; frame < 3; frame++)
        {
            kit.Host.Step(1f / 60f);
        }

        // All requests are joined, so a duplicate would lengthen the text and fail the comparison.
        Assert.Equal(expected, string.Join(" | ", sent.Select(Text)));
        Assert.Equal(store, stores.opened);
        // Short of money the panel makes way for the store (the ship's own popup does for the ship); otherwise it stays.
        Assert.Equal(store == "" || purchase.StartsWith("ship", StringComparison.Ordinal), panel.activeSelf);
    }

    [Fact]
    public void A_purchase_short_of_money_during_a_build_opens_the_store_over_the_panel()
    {
        Inven.shipLevel = 5;
        panel.SetActive(true);
        // The raised flag on the scene manager marks a build in progress. The routine then opens
        // the store but leaves the panel up, where the cases above, without a scene manager, see
        // it hidden.
        new GameObject("scenes").AddComponent<KvSceneManager>().protectESC = true;
        master.StartCoroutine(master.BULLET_BUY(12));
        kit.Host.Step(1f / 60f);
        Assert.Equal("gold", stores.opened);
        Assert.True(panel.activeSelf);
        Assert.Empty(sent);
    }

    /// <summary>
    /// The quantity always shows a sign, zero included, while level and exclude appear only when
    /// they are not 0: excluding hero 101 reads "SPECIAL 101 +0 exclude 1". A request without items
    /// ends after the colon.
    /// </summary>
    private static string Text(UserItemAction action) =>
        action.action + ": " + string.Join(", ", (action.items ?? []).Select(i =>
            $"{i.item_type} {i.item_id} {i.item_qty:+0;-0;+0}" + (i.level != 0 ? $" level {i.level}" : "") + (i.exclude != 0 ? $" exclude {i.exclude}" : "")));

    /// <summary>
    /// Joins the lines into one text whose first line is the header, and loads it through the
    /// game's own parser, so column names must match what that parser reads.
    /// </summary>
    private static T Table<T>(string name, params string[] lines)
        where T : JxCSVLoader, new()
    {
        var table = new T();
        table.LoadFromText("Data/" + name, string.Join("\n", lines), 0, false);
        return table;
    }

    private sealed class StoreSpy : Behaviour
    {
        /// <summary>
        /// Names are appended and not replaced, so opening a store twice would read "goldgold" and
        /// fail.
        /// </summary>
        public string opened = "";

        public void ON_CLICK_STORE_GOLD() => opened += "gold";

        public void ON_CLICK_STORE_GEM() => opened += "gem";
    }
}
