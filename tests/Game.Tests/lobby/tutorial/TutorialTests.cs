/*
 * Checks the tutorial's steps and companions one at a time, on a bare canvas with a master, a
 * scene manager and the inventory of an InvenKit. NewStep makes an inactive step with its own next
 * button, the test wires its fields, and activating it starts the step. Tests that reach the
 * server call Online first; its ConfirmKit keeps the requests in Sent, and the test plays the
 * server through Answer. Step runs one frame so that queued work takes effect. EndProbe counts the
 * end events, which shows whether a tutorial ended, and how often.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Data;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>The first-battle tutorial: its trigger, the step chain, the purchase steps and the companions.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TutorialTests : IDisposable
{
    private readonly InvenKit kit = new();
    private readonly KvGameMaster master;
    private readonly KvSceneManager scenes;
    private readonly Canvas canvas;
    private readonly EndProbe ends;

    public TutorialTests()
    {
        var holder = new GameObject("master");
        // The master is added while its holder is inactive, so its enabling waits for the
        // SetActive below.
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        holder.SetActive(true);
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        canvas = UIBuilder.CreateCanvas("canvas");
        ends = new GameObject("probe").AddComponent<EndProbe>();
        // The probe must be registered before a test runs a step, or an end raised early would go
        // uncounted.
        JxEventListener.AddListener(GameEvents.EVENT_TUTORIAL_END, ends);
        Step();
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// Only the first row meets every condition: in battle, grade 0, none running, button usable.
    /// Each other row breaks just one of them, so a failing row names the condition that was lost.
    /// </summary>
    [Theory]
    [InlineData(KvGameMaster.State.ON_GAME, 0, false, true, true)]
    [InlineData(KvGameMaster.State.ON_GAME, 0, true, true, false)]
    [InlineData(KvGameMaster.State.ON_GAME, 1, false, true, false)]
    [InlineData(KvGameMaster.State.ON_GAME, 0, false, false, false)]
    [InlineData(KvGameMaster.State.IDLE, 0, false, true, false)]
    [InlineData(KvGameMaster.State.BREAK, 0, false, true, false)]
    public void The_tutorial_starts_only_in_battle_at_grade_0_while_none_runs_and_management_is_usable(
        KvGameMaster.State state, int grade, bool running, bool usable, bool starts)
    {
        master.m_State = state;
        Inven.tuts = grade;
        scenes.tutorial = running;
        master.buttonFlightManageIngame = Button("ship");
        master.buttonFlightManageIngame.interactable = usable;

        Assert.Equal(starts, KvTutorial.ShouldStart(master, scenes, Inven));
    }

    /// <summary>
    /// The rows cover a lift to the front or the back of a given parent, and a lift without one,
    /// where the step itself becomes the parent.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_step_lifts_its_object_blocks_its_controls_and_puts_everything_back(bool siblingTop, bool ownParent)
    {
        var home = new GameObject("home");
        home.transform.SetParent(canvas.transform, false);
        // A sibling on either side puts the lifted object at index 1, so putting it back first or
        // last would be noticed.
        Child(home, "before");
        var lifted = Child(home, "lifted");
        Child(home, "after");
        // Neither value is a default, so both the reset on lifting and the return on leaving can
        // be seen.
        lifted.transform.localPosition = new Vector3(30, -40, 0);
        lifted.transform.localScale = new Vector3(1.5f, 0.5f, 1);
        var blocked = Button("blocked");
        var (enter, leave) = (Button("enter"), Button("leave"));
        int entered = 0, left = 0;
        enter.onClick.AddListener(() => entered++);
        leave.onClick.AddListener(() => left++);

        var second = NewStep<KvTutorial>("second");
        var first = NewStep<KvTutorial>("first", second);
        first.highlightObject = lifted;
        first.highlightObjectSiblingTop = siblingTop;
        var spot = Child(first.gameObject, "spot");
        // With the step as parent, spot and frame are already there, so index 0 means first of
        // three. Under the empty spot the lifted object is the only child, and first and last are
        // the same index.
        Child(first.gameObject, "frame");
        first.hightlightParent = ownParent ? null : spot.transform;
        first.noInteractGroups = [blocked];
        (first.enterClickButton, first.leaveClickButton) = (enter, leave);
        // The enter button is switched off and is still expected to fire once: the step's own
        // click does not depend on the button being usable.
        enter.interactable = false;
        first.gameObject.SetActive(true);

        var under = ownParent ? first.transform : spot.transform;
        Assert.Same(under, lifted.transform.parent);
        Assert.Equal(siblingTop ? 0 : under.childCount - 1, lifted.transform.GetSiblingIndex());
        Assert.Equal((Vector3.Zero, Vector3.One), (lifted.transform.localPosition, lifted.transform.localScale));
        Assert.False(blocked.interactable);
        // Activation alone has clicked enter, with no frame stepped; leave waits until the step is
        // left.
        Assert.Equal((1, 0), (entered, left));

        first.nextStepButton!.Press();

        Assert.Same(home.transform, lifted.transform.parent);
        Assert.Equal(1, lifted.transform.GetSiblingIndex());
        Assert.Equal((new Vector3(30, -40, 0), new Vector3(1.5f, 0.5f, 1)), (lifted.transform.localPosition, lifted.transform.localScale));
        Assert.True(blocked.interactable);
        Assert.Equal((1, 1), (entered, left));
        Assert.Equal((false, true), (first.gameObject.activeSelf, second.gameObject.activeSelf));
        // A step with a successor hands over to it and raises no end event.
        Assert.Equal(0, ends.count);
    }

    [Fact]
    public void The_last_step_ends_the_tutorial_once_and_the_back_key_works_again()
    {
        scenes.tutorial = true;
        var last = NewStep<KvTutorial>("last");
        var next = last.nextStepButton!;
        last.gameObject.SetActive(true);

        next.Press();
        // Showing and hiding the finished step again, then pressing its button, must not raise a
        // second end event.
        last.gameObject.SetActive(true);
        last.gameObject.SetActive(false);
        next.Press();

        Assert.Equal(1, ends.count);
        Assert.False(scenes.tutorial);
        // The step has taken its listener off the button, so the last press had nothing to call.
        Assert.Equal(0, next.onClick.Count);
    }

    [Fact]
    public void The_ammo_purchase_stays_after_the_first_confirmed_buy_and_goes_on_after_the_second()
    {
        var confirm = Online();
        (Inven.shipLevel, Inven.haveGold) = (5, 1000);
        var after = NewStep<KvTutorial>("after");
        var buy = NewStep<KvTutorial_Ammo_Buy>("buy", after);
        buy.m_textBuyTip = Label(buy.gameObject, "tip", "Buy a bullet");
        buy.m_textPriceBuy = Label(buy.gameObject, "price", "");
        buy.gameObject.SetActive(true);
        Step();
        // The label started empty; the step has filled in the price of 50 gold that applies at
        // ship level 5.
        Assert.Equal("50", buy.m_textPriceBuy.text);

        Buy(buy, confirm, true);
        Assert.Equal((1, true), (buy.m_buy_count, buy.gameObject.activeSelf));
        // The tip changes after the first confirmed purchase to lead the player on to the second.
        Assert.NotEqual("Buy a bullet", buy.m_textBuyTip.text);

        // A refused purchase neither counts nor closes the step, and it gives the button back for
        // another try.
        Buy(buy, confirm, false);
        Assert.Equal((1, true, true), (buy.m_buy_count, buy.gameObject.activeSelf, buy.nextStepButton!.interactable));

        Buy(buy, confirm, true);
        Assert.Equal((2, false, true), (buy.m_buy_count, buy.gameObject.activeSelf, after.gameObject.activeSelf));
        // Three requests went out for two bullets, since the refused one was sent as well.
        Assert.Equal(3, confirm.Sent.Count);
        Assert.Equal(2, Inven.GetBullet(12)!.qty);
    }

    /// <summary>
    /// The step needs two purchases and a surplus of three: 0 + 3 = 3, 1 + 2 = 3, and with 5 in
    /// stock the surplus is there at once but the two purchases are still asked for.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    public void Leading_on_to_a_synthesis_the_ammo_purchase_also_waits_until_the_surplus_pays_one(int stock, int buys)
    {
        var confirm = Online();
        // One row is enough: need_qty is 3 for bullet 12, which is the surplus the step waits for.
        master.synthesisTable = InvenKit.Table<KvCSVParserSynthesis>("synthesis", "id,need_qty,result_qty,result,price_gold,price_gem", "12,3,1,13,200,4");
        (Inven.shipLevel, Inven.haveGold) = (5, 1000);
        if (stock > 0)
        {
            Inven.AddBullet(12, stock);
        }

        var after = NewStep<KvTutorial>("after");
        var buy = NewStep<KvTutorial_Ammo_Buy>("buy", after);
        buy.m_waitForSynthesis = true;
        buy.gameObject.SetActive(true);
        Step();
        for (var n = 1; n <= buys; n++)
        {
            // Checked before each purchase, so a step that goes on too early fails with the number
            // of the purchase it skipped.
            Assert.True(buy.gameObject.activeSelf, $"the step went on before buy {n}");
            Buy(buy, confirm, true);
        }

        Assert.Equal((buys, false, true), (buy.m_buy_count, buy.gameObject.activeSelf, after.gameObject.activeSelf));
    }

    /// <summary>
    /// Ship levels 4 and 5 lie on either side of the change of currency. The price shown and the
    /// items charged come from different methods, and the two must change at the same level.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(5, 50)]
    public void The_ammo_purchase_shows_the_price_in_the_currency_the_purchase_charges(int ship, int price)
    {
        Inven.shipLevel = ship;
        Assert.Equal(price, KvTutorial_Ammo_Buy.Price(KvInven.sources.dataBulletTable, ship, 12));
        // The payment is the last item of the list. The two prices are far enough apart to tell
        // the currency: 5 is below 10 and means gems, 50 means gold.
        Assert.Equal(price < 10 ? ItemType.GEM : ItemType.GOLD, KvGameMaster.BulletBuyItems(Inven, 12)[^1].item_type);
    }

    [Fact]
    public void The_reload_step_asks_for_the_missing_knight_and_bullet_once_and_goes_on_after_the_reload()
    {
        var confirm = Online();
        var row = KvUIListItemWeapon.Build(canvas.transform, ShipUpgradeType.MAIN_WEAPON_POWER, "row");
        // A button is made only where the built row has none, because the step works on both.
        row.buttonAmmoRoad ??= Button("reload");
        row.buttonWeaponBuy ??= Button("buy");
        var after = NewStep<KvTutorial>("after");
        var road = NewStep<KvTutorial_Weapon_Road>("road", after);
        road.m_weapon_Slot = 1;
        road.m_weapon_item = row;
        road.gameObject.SetActive(true);
        Step();

        // Knight and bullet are asked for together in a single request, and no second one follows
        // while the answer is open.
        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.TUTORIAL, sent.action);
        Assert.Equal(["WEAPON 7", "BULLET 12"], sent.items!.Select(i => i.item_type + " " + i.item_id));
        // Until the gift arrives there is nothing to reload, so the reload button is locked; the
        // row's purchase button is disabled as well.
        Assert.False(row.buttonAmmoRoad.interactable);
        Assert.False(row.buttonWeaponBuy.enabled);

        confirm.Answer(kit.Host, true, InvenKit.Item(ItemType.WEAPON, 7, 1), InvenKit.Item(ItemType.BULLET, 12, 1));
        Assert.Equal((1, 1), (Inven.GetWeapon(7)!.qty, Inven.GetBullet(12)!.qty));
        Assert.True(row.buttonAmmoRoad.interactable);

        row.buttonAmmoRoad.Press();
        Step();
        Assert.Equal(ItemActionType.WEAPON_RELOAD, confirm.Sent[^1].action);
        // A reload turns one bullet 12 into one knight 7, so the answer takes the first away and
        // adds the second.
        confirm.Answer(kit.Host, true, InvenKit.Item(ItemType.BULLET, 12, -1), InvenKit.Item(ItemType.WEAPON, 7, 1));
        // The step may go on some time after the answer, so 120 frames, two seconds of game time,
        // are run before looking.
        kit.Host.StepFrames(120, 1f / 60f);
        Assert.Equal((false, true), (road.gameObject.activeSelf, after.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(4, 20, true)]
    [InlineData(5, 200, false)]
    public void The_knight_purchase_shows_the_price_in_the_currency_the_purchase_charges(int ship, int price, bool gems)
    {
        Inven.shipLevel = ship;
        var table = KvInven.sources.dataWeaponTable;
        // At level 4 the knight costs 20 gems and at level 5 it costs 200 gold; InGems has to
        // agree with the item charged below.
        Assert.Equal((price, gems), (KvTutorial_Weapon_Buy.Price(table, ship, 7), KvTutorial_Weapon_Buy.InGems(table, ship, 7)));
        Assert.Equal(gems ? ItemType.GEM : ItemType.GOLD, KvGameMaster.WeaponBuyItems(Inven, 7)[^1].item_type);
    }

    /// <summary>
    /// The row with 5 held covers a knight that arrives as its bullet: the number of knights then
    /// does not rise, so the step has to go by the confirmation. The last row is a refusal, which
    /// keeps the step open.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(5, true, true)]
    [InlineData(1, false, false)]
    public void The_knight_purchase_goes_on_once_confirmed_even_when_the_knight_arrives_as_its_bullet(int held, bool confirmed, bool goesOn)
    {
        var confirm = Online();
        (Inven.shipLevel, Inven.haveGold) = (5, 1000);
        Inven.AddWeapon(7, held);
        var after = NewStep<KvTutorial>("after");
        var buy = NewStep<KvTutorial_Weapon_Buy>("buy", after);
        buy.m_weapon_Slot = 1;
        buy.gameObject.SetActive(true);
        Step();

        buy.nextStepButton!.Press();
        Step();
        var sent = confirm.Sent[^1];
        Assert.Equal(ItemActionType.WEAPON_PURCHASE, sent.action);
        // A confirmed answer returns the items of the request itself; a refusal brings none.
        confirm.Answer(kit.Host, confirmed, confirmed ? [.. sent.items!] : []);
        Step();

        Assert.Equal((!goesOn, goesOn, true), (buy.gameObject.activeSelf, after.gameObject.activeSelf, buy.nextStepButton.interactable));
    }

    [Fact]
    public void A_knight_purchase_that_closes_the_panel_for_the_store_can_be_made_again_once_it_reopens()
    {
        var confirm = Online();
        // No gold is given here, so the first press cannot be paid.
        Inven.shipLevel = 5;
        var panel = Child(canvas.gameObject, "panel");
        master.knightObject = panel;
        var after = NewStep<KvTutorial>("after");
        var buy = NewStep<KvTutorial_Weapon_Buy>("buy", after);
        // The step is put inside the panel so that it is hidden and shown together with it.
        buy.transform.SetParent(panel.transform, false);
        buy.m_weapon_Slot = 1;
        buy.gameObject.SetActive(true);
        Step();

        buy.nextStepButton!.Press();
        Step();
        Assert.False(panel.activeSelf);
        // The purchase that could not be paid sent no request, so there is no answer to wait for.
        Assert.Empty(confirm.Sent);

        Inven.haveGold = 1000;
        panel.SetActive(true);
        Step();
        // The first press locked the button and no answer came to release it, so reopening the
        // panel has to make it usable again.
        Assert.True(buy.nextStepButton.interactable);
        buy.nextStepButton.Press();
        Step();
        confirm.Answer(kit.Host, true, [.. confirm.Sent[^1].items!]);
        Step();
        Assert.Equal((false, true), (buy.gameObject.activeSelf, after.gameObject.activeSelf));
    }

    [Fact]
    public void A_gift_companion_shown_twice_sends_one_gift()
    {
        var confirm = Online();
        PlayerPrefs.DeleteKey(TutorialGift.SentKey(ItemType.GEM));
        var holder = new GameObject("gift");
        // The holder stays inactive until qty is set, because the gift is sent when the companion
        // is shown.
        holder.SetActive(false);
        holder.AddComponent<KvTutorial_Support_Gem>().qty = 50;

        holder.SetActive(true);
        Step();
        // The first gift is confirmed before the companion is shown again, so the second showing
        // meets a gift already had.
        confirm.Answer(kit.Host, true, InvenKit.Item(ItemType.GEM, 0, 50));
        holder.SetActive(false);
        holder.SetActive(true);
        Step();

        var sent = Assert.Single(confirm.Sent);
        Assert.Equal((ItemActionType.TUTORIAL, ItemType.GEM, 50), (sent.action, sent.items![0].item_type, sent.items[0].item_qty));
    }

    /// <summary>
    /// At level 1 the tooltip changes between 49 and 50 parts, and at level 2 79 are still too few.
    /// Level 3 is the last one here, so even 999 parts bring no tooltip, only the end of the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(1, 49, true, false, false)]
    [InlineData(1, 50, false, true, false)]
    [InlineData(2, 79, true, false, false)]
    [InlineData(3, 999, false, false, true)]
    public void The_ship_companion_picks_its_tooltip_by_the_parts_and_ends_the_tutorial_at_the_last_level(
        int ship, int parts, bool tip1, bool tip2, bool ended)
    {
        (Inven.shipLevel, Inven.haveParts) = (ship, parts);
        scenes.tutorial = true;
        var blocked = Button("blocked");
        var step = NewStep<KvTutorial>("ship");
        step.noInteractGroups = [blocked];
        var companion = step.gameObject.AddComponent<KvTutorial_Flight_Manage_Popup>();
        companion.toolTip1 = Child(canvas.gameObject, "tip1");
        companion.toolTip2 = Child(canvas.gameObject, "tip2");
        // Both tips start hidden, so one that is active afterwards was chosen by the companion.
        companion.toolTip1.SetActive(false);
        companion.toolTip2.SetActive(false);

        step.gameObject.SetActive(true);

        Assert.Equal((tip1, tip2), (companion.toolTip1.activeSelf, companion.toolTip2.activeSelf));
        Assert.Equal((ended ? 1 : 0, !ended, !ended), (ends.count, step.gameObject.activeSelf, scenes.tutorial));
        // When the tutorial ends here the step has to release its control at once; otherwise the
        // control stays blocked while the step is open.
        Assert.Equal(!ended, !blocked.interactable);
    }

    [Fact]
    public void The_panel_shows_the_welcome_once_a_tutorial_runs_and_its_ok_ends_it()
    {
        var panel = Child(canvas.gameObject, "panel");
        var starter = panel.AddComponent<KvTutorialStarter>();
        var welcome = PlaySceneTutorial.BuildWelcome(panel.transform);
        starter.firstStep = welcome;
        // With no tutorial running, a frame passes and the welcome stays hidden; the starter shows
        // it only after the flag is set.
        Step();
        Assert.False(welcome.gameObject.activeSelf);

        scenes.tutorial = true;
        Step();
        Assert.True(welcome.gameObject.activeSelf);
        welcome.nextStepButton!.Press();
        Step();

        // The welcome has no successor here, so its button ends the tutorial and raises the end
        // event once.
        Assert.Equal((false, false, 1), (welcome.gameObject.activeSelf, scenes.tutorial, ends.count));
    }

    [Fact]
    public void The_tutorial_confirmation_brings_the_knight_and_its_bullet()
    {
        // The handler is called directly, without a request, to show that it puts both kinds of
        // item into the inventory.
        master.EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType.TUTORIAL, [InvenKit.Item(ItemType.WEAPON, 3, 1), InvenKit.Item(ItemType.BULLET, 12, 1)]);

        Assert.Equal((1, 1), (Inven.GetWeapon(3)!.qty, Inven.GetBullet(12)!.qty));
    }

    /// <summary>
    /// Makes one purchase from press to answer. The button must be locked while the answer is open,
    /// so that a second tap cannot buy twice. A success brings one bullet 12 and takes 50 gold; a
    /// refusal changes nothing.
    /// </summary>
    private void Buy(KvTutorial_Ammo_Buy step, ConfirmKit confirm, bool success)
    {
        step.nextStepButton!.Press();
        Step();
        Assert.False(step.nextStepButton.interactable);
        confirm.Answer(kit.Host, success, success ? [InvenKit.Item(ItemType.BULLET, 12, 1), InvenKit.Item(ItemType.GOLD, 0, -50)] : []);
        Step();
    }

    /// <summary>
    /// The network manager exists but its object stays inactive, so the game finds one without a
    /// connection being made. Call this before activating a step that sends requests.
    /// </summary>
    private ConfirmKit Online()
    {
        var net = new GameObject("net");
        net.SetActive(false);
        KvNetManager.Static = net.AddComponent<KvNetManager>();
        return new ConfirmKit();
    }

    /// <summary>
    /// The step comes back inactive, so fields can be set before it runs. Its button hangs on the
    /// canvas, not under the step, and can therefore still be pressed after the step is hidden.
    /// </summary>
    private T NewStep<T>(string name, KvTutorial? next = null)
        where T : KvTutorial, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.SetActive(false);
        var step = go.AddComponent<T>();
        step.nextTutorial = next;
        step.nextStepButton = Button(name + "-next");
        return step;
    }

    private Button Button(string name) => UIBuilder.CreateButton(canvas.transform, name, Vector2.Zero, new Vector2(100, 60), Vector2.Zero, name, Engine.Graphics.Color.white);

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Text Label(GameObject parent, string name, string text)
    {
        var label = Child(parent, name).AddComponent<Text>();
        label.text = text;
        return label;
    }

    private void Step() => kit.Host.Step(1f / 60f);

    public sealed class EndProbe : Behaviour
    {
        public int count;

        /// <summary>
        /// Reached through the listener registered in the constructor and not by a direct call
        /// here, so its name has to stay in line with the event's.
        /// </summary>
        public void EVENT_TUTORIAL_END() => count++;
    }
}
