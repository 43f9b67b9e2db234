/*
 * Exercises the cannon tab on a game master assembled by hand, with just the widgets the tab needs
 * instead of a whole scene. The constructor wires data, inventory, scene manager, slots and the
 * purchase confirmation; Own then fills slots, and Display or a click on a slot makes the tab
 * refresh. Purchases go out through ConfirmKit, which records what was sent and lets a test accept
 * or refuse it. StoreSpy counts the requests to open the gold store.
 */
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The panel's cannon tab: what the slots show, which cannon it lists, and buying a cannon.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CannonTabTests : GameStaticsTest
{
    private const int Slots = 8;

    private readonly KvInven inven;
    private readonly KvGameMaster master;
    private readonly KvSceneManager scenes;
    private readonly StoreSpy stores;
    private readonly ConfirmKit confirm;

    public CannonTabTests()
    {
        // Set up before the game objects, so that a purchase sent by any test is caught and can be
        // answered.
        confirm = new ConfirmKit();
        new GameObject("data").AddComponent<KvData>();
        inven = new GameObject("inven").AddComponent<KvInven>();
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        stores = new GameObject("stores").AddComponent<StoreSpy>();
        JxEventListener.AddListener(GameEvents.EVENT_OPEN_STORE_GOLD, stores);
        var holder = new GameObject("master");
        // The holder stays inactive while the game master's fields are filled and is switched on
        // at the end, so its start-up code finds the slots, the confirmation and the ball template
        // in place.
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        var canvas = UIBuilder.CreateCanvas("tab").transform;
        PlaySceneUpgrades.BuildCannonBuyConfirm(master, canvas);
        master.arrayCannonSlot = [.. Enumerable.Range(0, Slots).Select(i => new GameObject("slot" + i))];
        master.arrayImageCannonSlot = [.. master.arrayCannonSlot.Select(s => UIBuilder.CreateImage(s!.transform, "cannon", default, default, default, Engine.Graphics.Color.white))];
        master.arrayPlusCannonSlot = [.. master.arrayCannonSlot.Select(s => Child(s!, "plus"))];
        master.arrayLockCannonSlot = [.. master.arrayCannonSlot.Select(s => Child(s!, "lock"))];
        master.cannonBallContents = UIBuilder.CreateRect(canvas, "balls", default, default, default).transform;
        master.cannonBallTemplate = KvUIListItemCannonball.BuildTemplate(canvas);
        holder.SetActive(true);
        host.Step(1f / 60f);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        return child;
    }

    /// <summary>
    /// Takes slot numbers, not a count, and adds them in the order given, so tests can leave gaps
    /// or fill slots out of order.
    /// </summary>
    private void Own(params int[] slots)
    {
        foreach (var slot in slots)
        {
            inven.AddDefaultCannon(slot);
        }
    }

    private void Display()
    {
        // Starts the coroutine by name and gives it 120 frames, two seconds of game time, to
        // settle.
        master.StartCoroutine(nameof(KvGameMaster.CoroutineCannonDisplay));
        for (var i = 0; i < 120; i++)
        {
            host.Step(1f / 60f);
        }
    }

    /// <summary>
    /// One letter per slot, the first active widget winning in the order cannon, plus, lock; "?"
    /// means none is shown. Slots 0 and 2 owned read "C+C+++++".
    /// </summary>
    private string Looks() => string.Concat(Enumerable.Range(0, Slots).Select(i =>
        master.arrayImageCannonSlot[i]!.gameObject.activeSelf ? "C" : master.arrayPlusCannonSlot[i]!.activeSelf ? "+" : master.arrayLockCannonSlot[i]!.activeSelf ? "L" : "?"));

    /// <summary>
    /// The price is 100 for each cannon owned plus 100 for the new one, up to 600: five owned cost
    /// 600, and so do six or nine.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(5, 600)]
    [InlineData(6, 600)]
    [InlineData(9, 600)]
    public void The_next_cannon_costs_the_price_of_the_owned_count_held_at_the_last(int owned, int price)
    {
        Own([.. Enumerable.Range(0, owned)]);
        Assert.Equal(price, master.CalcCannonBuyPrice());
    }

    /// <summary>
    /// Five owned still leave pluses in the three free slots; the sixth turns the remaining two
    /// into locks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, "C+C+++++")]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, "CCCCC+++")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, "CCCCCCLL")]
    public void Free_slots_show_a_plus_until_six_cannons_are_owned_then_a_lock(int[] owned, string looks)
    {
        Own(owned);
        Display();
        Assert.Equal(looks, Looks());
    }

    [Fact]
    public void An_empty_remembered_slot_falls_back_to_the_lowest_occupied_slot()
    {
        // Slot 4 is filled before slot 2, so the fallback to 2 shows that the lowest slot is
        // chosen and not the first one added.
        Own(4, 2);
        master.cannonRecentSelected = 3;
        Display();
        Assert.Equal(2, master.cannonRecentSelected);
        Assert.True(master.textCannonCanBuy!.gameObject.activeSelf);
        Assert.False(master.textCannonMustGrade!.gameObject.activeSelf);
    }

    /// <summary>
    /// At grade 0 even 5000 gold buys nothing and no store opens. At grade 1 the price of 100
    /// decides: 99 gold opens the gold store, exactly 100 sends the purchase.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, false, "")]
    [InlineData(1, 99, true, "")]
    [InlineData(1, 100, true, "CANNON_PURCHASE: SECONDRY_WEAPON 3/0 +1 lv1, SECONDARY_WEAPON_AMMO 3/0 +1 lv0, GOLD 0/0 -100")]
    public void A_free_slot_opens_the_confirmation_whose_buy_sends_the_cannon_or_opens_the_gold_store(int grade, long gold, bool canBuy, string sent)
    {
        (inven.tuts, inven.haveGold) = (grade, gold);
        master.ON_CLICK_CANNON_SELECT(3);

        Assert.True(master.cannonBuyConfirm!.gameObject.activeSelf);
        Assert.Equal("Homing Missile", master.cannonBuyConfirm.TextTitle!.text);
        // The button follows the grade and not the gold, so with 99 gold it can be pressed and
        // leads to the store.
        Assert.Equal((canBuy, !canBuy, canBuy), (master.textCannonCanBuy!.gameObject.activeSelf, master.textCannonMustGrade!.gameObject.activeSelf, master.buttonCannonBuy!.interactable));
        Assert.Equal("100", master.textCannonBuyPrice!.text);

        master.ON_CLICK_CANNON_BUY_CONFIRM();
        host.Step(1f / 60f);
        Assert.Equal(sent, string.Join(", ", confirm.Sent.Select(Describe)));
        // One store request is expected when the grade allows the purchase but nothing was sent,
        // otherwise none.
        Assert.Equal(grade > 0 && sent.Length == 0 ? 1 : 0, stores.opened);
    }

    [Fact]
    public void The_confirmed_purchase_closes_the_confirmation_and_adds_the_cannon_with_its_first_ball()
    {
        (inven.tuts, inven.haveGold) = (1, 500);
        master.ON_CLICK_CANNON_PLUS(2);
        // Opening the confirmation registers its cancel handler with the scene manager, which is
        // how the back key finds it. Closing must take it off the list again.
        Assert.Contains(scenes.listCloseFunction, a => a.Method.Name == nameof(KvGameMaster.ON_CLICK_CANNON_BUY_CANCEL));
        master.ON_CLICK_CANNON_BUY_CONFIRM();
        host.Step(1f / 60f);

        // Accepts the purchase by returning the very items that were sent last; the gold and the
        // cannon checked below follow from this answer.
        confirm.Answer(host, true, [.. confirm.Sent[^1].items!]);

        Assert.False(master.cannonBuyConfirm!.gameObject.activeSelf);
        Assert.Empty(scenes.listCloseFunction);
        // The first cannon costs 100, so 500 becomes 400.
        Assert.Equal(400L, inven.haveGold);
        Assert.Single(inven.GetCannonFromSlot(2)!.listSecondaryWeaponAmmo);
    }

    [Fact]
    public void A_refused_purchase_keeps_the_confirmation_open_and_changes_nothing_and_the_back_key_closes_it()
    {
        (inven.tuts, inven.haveGold) = (1, 500);
        master.ON_CLICK_CANNON_PLUS(2);
        master.ON_CLICK_CANNON_BUY_CONFIRM();
        host.Step(1f / 60f);

        confirm.Answer(host, false);

        // A refusal leaves the confirmation and its close handler in place, so the player can try
        // again or back out.
        Assert.True(master.cannonBuyConfirm!.gameObject.activeSelf);
        Assert.Equal((500L, 0), (inven.haveGold, inven.listCannon.Count));

        // The back key closes it.
        scenes.listCloseFunction[^1]();
        Assert.False(master.cannonBuyConfirm.gameObject.activeSelf);
        Assert.Empty(scenes.listCloseFunction);
    }

    /// <summary>
    /// Ten rows are listed without a limit row at a holding limit of 10; a limit of 12 adds two
    /// rows marked as locked.
    /// </summary>
    [Theory]
    [InlineData(10, "0,1,3,-,-,-,-,-,-,-")]
    [InlineData(12, "0,1,3,-,-,-,-,-,-,-,limit,limit")]
    public void A_cannons_balls_are_listed_by_level_then_empty_rows_up_to_the_holding_limit(int holding, string listed)
    {
        new GameObject("config").AddComponent<KvConfig>().cannonCannonballHaveMax = holding;
        Own(1);
        var cannon = inven.GetCannonFromSlot(1)!;
        // The levels are set to 3, 0 and 1 in the order the balls were added, so the list comes
        // out right only if it is sorted.
        cannon.listSecondaryWeaponAmmo[0].level = 3;
        inven.AddCannonballWithSubId(1, 1)!.level = 0;
        inven.AddCannonballWithSubId(1, 2)!.level = 1;

        master.ON_CLICK_CANNON_SELECT(1);
        for (var i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
        }

        var rows = master.listListItemCannonball;
        // A limit row is named first, then a ball by its level, and a row without a ball becomes
        // "-".
        Assert.Equal(listed, string.Join(",", rows.Select(static r => r.rootLimit!.activeSelf ? "limit" : r.CannonBall?.level.ToString() ?? "-")));
        // The cannon's own list must be in level order as well, not just the rows drawn from it.
        Assert.Equal([0, 1, 3], cannon.listSecondaryWeaponAmmo.Select(static b => b.level));
        // The cannon table holds 10 balls at level 1 and 20 at level 2.
        var opens = KvData.Static!.GetString(KvGameMaster.StringCannonLevelOpens, 2);
        // Looks at the rows after the tenth; with a holding limit of 10 there are none and the
        // check passes without comparing anything.
        Assert.All(rows.Skip(10), r => Assert.Equal((opens, false, false), (r.textLimit!.text, r.rootBuy!.activeSelf, r.rootUpgrade!.activeSelf)));
        Assert.Equal(1f, master.arrayCannonSlot[1]!.GetComponent<Engine.Tweens.TweenScale>()!.from.X);
    }

    [Fact]
    public void Choosing_another_cannon_replaces_the_rows_and_moves_the_selection_pulse()
    {
        Own(0, 4);
        master.ON_CLICK_CANNON_SELECT(0);
        // A single frame passes before the next choice, so the first cannon's listing has had
        // little time to finish and must not mix with the second's.
        host.Step(1f / 60f);
        master.ON_CLICK_CANNON_SELECT(4);
        for (var i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
        }

        Assert.Equal(10, master.listListItemCannonball.Count);
        Assert.All(master.listListItemCannonball, r => Assert.Equal(4, r.Cannon!.secondaryWeaponSlot));
        // Counts the container's children too, so rows of the first cannon that left the list but
        // stayed on screen would be noticed.
        Assert.Equal(10, master.cannonBallContents!.childCount);
        Assert.Null(master.arrayCannonSlot[0]!.GetComponent<Engine.Tweens.TweenScale>());
        Assert.NotNull(master.arrayCannonSlot[4]!.GetComponent<Engine.Tweens.TweenScale>());
    }

    /// <summary>
    /// Builds the text the purchase test compares. A non-negative quantity gets a plus and a
    /// negative one brings its own minus, while gold has no level: "GOLD 0/0 -100".
    /// </summary>
    private static string Describe(UserItemAction action) =>
        action.action + ": " + string.Join(", ", action.items!.Select(static i =>
            $"{i.item_type} {i.item_id}/{i.item_sub_id} {(i.item_qty >= 0 ? "+" : "")}{i.item_qty}{(i.item_type == ItemType.GOLD ? "" : " lv" + i.level)}"));

    private sealed class StoreSpy : Behaviour
    {
        public int opened;

        public void EVENT_OPEN_STORE_GOLD() => opened++;
    }
}
