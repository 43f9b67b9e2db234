/*
 * Opens the bullet purchase and synthesis popups through the game master and checks them against
 * two small tables and the inventory. The constructor puts the tables in place, builds both popups
 * and joins them to the master with BulletPopupsController. Purchases and syntheses go out through
 * ConfirmKit, whose Answer plays the server's reply, so a test can look at the locked state in
 * between. Slots are zero-based and map to bullets 12 to 15.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Tests.Data;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The bullet purchase and synthesis popups: what they show by the tables and the stock, and how their buttons lock.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BulletPopupTests : IDisposable
{
    // Slot 0 is bullet 12, slot 1 bullet 13, slot 2 bullet 14, slot 3 bullet 15.
    private const string Bullets = """
        id,icon,Power,req_level,req_level2,Price_Gold,Price_Gem
        12,icon_a,10,5,10,1500,7
        13,icon_b,20,10,3,80,8
        14,icon_c,30,1,1,100,1
        15,icon_d,40,1,1,100,1
        """;

    /// <summary>
    /// Covers the special cases: bullet 13 has no gold price and so costs gems, bullet 14 has a
    /// need of 0, and bullet 15 has no row at all.
    /// </summary>
    private const string Synthesis = """
        id,need_qty,result_qty,result,price_gold,price_gem
        12,3,1,13,200,4
        13,3,1,14,0,5
        14,0,1,15,100,1
        """;

    private readonly InvenKit kit = new();
    private readonly KvGameMaster master;
    private readonly KvSceneManager scenes;
    private readonly ConfirmKit confirm = new();
    private readonly Popup_BulletBuy buy;
    private readonly Popup_BulletUpgrade synthesis;

    public BulletPopupTests()
    {
        // Replaces the bullet table before the master and the popups are created, so they work
        // with the rows above.
        KvInven.sources.dataBulletTable = InvenKit.Table<KvCSVParserBullet>("bullet", Lines(Bullets));
        var holder = new GameObject("master");
        // Kept inactive until the synthesis table is assigned, so that start-up code run on
        // activation already finds it.
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        master.synthesisTable = InvenKit.Table<KvCSVParserSynthesis>("synthesis", Lines(Synthesis));
        holder.SetActive(true);
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        var canvas = UIBuilder.CreateCanvas("canvas");
        buy = PlaySceneBulletPopups.BuildBuy(canvas.transform);
        synthesis = PlaySceneBulletPopups.BuildUpgrade(canvas.transform);
        // The toggles are passed as a function, so they are read from the master when asked for
        // and not at this moment.
        BulletPopupsController.AddTo(holder, buy, synthesis, () => [master.toggleKnightDisplayNormal, master.toggleKnightDisplaySpecial, master.toggleKnightDisplayCannon]);
        Step();
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// Bullet 12 is locked below level 5, costs 7 gems from 5 and 1500 gold from 10. Slot 1 has its
    /// levels the other way round (10 and 3): at ship level 4 the second is met, so gold applies
    /// although the first is not.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, "lock", "LV.5")]
    [InlineData(5, 0, true, "gem", "7")]
    [InlineData(9, 0, true, "gem", "7")]
    [InlineData(10, 0, true, "gold", "1.5K")]
    [InlineData(30, 0, true, "gold", "1.5K")]
    [InlineData(4, 1, true, "gold", "80")]
    public void The_price_follows_the_ship_level_against_both_levels_of_the_bullet(int ship, int slot, bool buyable, string icon, string price)
    {
        Inven.shipLevel = ship;
        master.ON_CLICK_BULLET_BUY(slot);

        Assert.Equal(buyable, buy.m_btnBuy_One!.interactable);
        Assert.Equal(buyable, Pulsing(buy.m_btnBuy_One));
        Assert.Equal(icon, Shown(("gold", buy.m_img_Gold), ("gem", buy.m_img_Gem), ("lock", buy.m_img_Lock)));
        Assert.Equal(price, buy.m_textPriceBuy!.text);
    }

    [Fact]
    public void The_purchase_popup_counts_the_stock_the_loaded_bullets_and_both_together()
    {
        // The knights hold 2 and 4 loaded bullets, 6 in use. The total of 1506 is shortened to
        // "1.5K", just like the surplus of 1500.
        Inven.AddBullet(12, 1500);
        kit.Knight(7, 2);
        kit.Knight(3, 4);
        master.ON_CLICK_BULLET_BUY(0);

        Assert.Equal(("Power 10", "1.5K", "6", "1.5K"), (buy.m_textPower!.text, buy.m_textTotal!.text, buy.m_textInUsed!.text, buy.m_textSurplus!.text));
        Assert.False(Playing(buy.m_effect_Buy), "an opening plays no purchase effect");
    }

    /// <summary>
    /// Bullet 12 needs 3, so 3 opens the way and 2 does not. Slot 3 has no synthesis row and slot 2
    /// a need of 0; both stay shut even with 99 in stock.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(0, 2, false)]
    [InlineData(3, 99, false)]
    [InlineData(2, 99, false)]
    public void The_way_to_synthesis_opens_once_the_surplus_reaches_the_need(int slot, int surplus, bool open)
    {
        Inven.AddBullet(Popup_BulletBuy.BulletAtSlot(slot), surplus);
        master.ON_CLICK_BULLET_BUY(slot);

        Assert.Equal(open, buy.m_btnGoto_Upgrade!.interactable);
        Assert.Equal(open, Pulsing(buy.m_btnGoto_Upgrade));
    }

    /// <summary>
    /// Whole rounds only: 7 / 3 gives 2 rounds at 200, so 400; 10 / 3 gives 3 rounds at 5 gems, so
    /// 15. A stock below the need, or a need of 0, gives no rounds and a maximum price of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 7, true, "gold", "200", "400")]
    [InlineData(0, 2, false, "gold", "200", "0")]
    [InlineData(1, 10, true, "gem", "5", "15")]
    [InlineData(2, 50, false, "gold", "100", "0")]
    public void The_synthesis_offers_the_whole_number_of_rounds_the_stock_allows(int slot, int stock, bool on, string currency, string one, string max)
    {
        Inven.AddBullet(Popup_BulletBuy.BulletAtSlot(slot), stock);
        master.ON_CLICK_BULLET_UPGRADE(slot);

        Assert.Equal((on, on), (synthesis.m_btnUpgrade_One!.interactable, synthesis.m_btnUpgrade_Max!.interactable));
        Assert.Equal(currency, Shown(("gold", synthesis.m_imgUpdage_One_Gold), ("gem", synthesis.m_imgUpdage_One_Gem)));
        Assert.Equal(currency, Shown(("gold", synthesis.m_imgUpdage_Max_Gold), ("gem", synthesis.m_imgUpdage_Max_Gem)));
        Assert.Equal((one, max), (synthesis.m_textPriceUpgradeOne!.text, synthesis.m_textPriceUpgradeMax!.text));
    }

    [Fact]
    public void The_synthesis_shows_the_source_twice_and_the_result()
    {
        Inven.AddBullet(12, 3);
        master.ON_CLICK_BULLET_UPGRADE(0);

        Assert.Equal(("Power 10", "Power 10", "Power 20"), (synthesis.m_textSourcePower1!.text, synthesis.m_textSourcePower2!.text, synthesis.m_textDestPower!.text));
        // The icons are compared by colour: both sources must match and the result must differ.
        Assert.Equal(synthesis.m_imgSourceIcon1!.color, synthesis.m_imgSourceIcon2!.color);
        Assert.NotEqual(synthesis.m_imgSourceIcon1.color, synthesis.m_imgDestIcon!.color);
    }

    [Fact]
    public void The_buy_button_stays_locked_until_the_answer_and_a_second_tap_sends_nothing()
    {
        (Inven.shipLevel, Inven.haveGold) = (10, 5000);
        master.ON_CLICK_BULLET_BUY(0);
        buy.m_btnBuy_One!.Press();
        Step();
        // The second tap comes while the first request is unanswered, so it must not add another
        // one.
        buy.m_btnBuy_One.Press();
        Step();

        Assert.False(buy.m_btnBuy_One.interactable);
        Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.BULLET_PURCHASE, confirm.Sent[0].action);

        // The answer carries signed changes: one bullet more and 1500 gold less, leaving 3500 of
        // the 5000.
        confirm.Answer(kit.Host, true, InvenKit.Item(ItemType.BULLET, 12, 1), InvenKit.Item(ItemType.GOLD, 0, -1500));
        Assert.True(buy.m_btnBuy_One.interactable);
        Assert.Equal(("1", 3500L), (buy.m_textSurplus!.text, Inven.haveGold));
        Assert.True(Playing(buy.m_effect_Buy), "the confirmed purchase plays its effect");
    }

    [Fact]
    public void The_synthesis_buttons_stay_locked_until_the_answer_and_then_follow_the_stock()
    {
        Inven.haveGold = 5000;
        Inven.AddBullet(12, 7);
        master.ON_CLICK_BULLET_UPGRADE(0);
        synthesis.m_btnUpgrade_Max!.Press();
        Step();
        // Both buttons are tried after Max was pressed, because one pending request has to lock
        // the two together.
        synthesis.m_btnUpgrade_One!.Press();
        synthesis.m_btnUpgrade_Max.Press();
        Step();

        Assert.Equal((false, false), (synthesis.m_btnUpgrade_One.interactable, synthesis.m_btnUpgrade_Max.interactable));
        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.BULLET_UPGRADE, sent.action);
        // Seven bullets allow two rounds, so the request must take 2 * 200 gold.
        Assert.Contains(sent.items!, i => i.item_type == ItemType.GOLD && i.item_qty == -400);

        // Six of the seven bullets are used up. The buttons stay off after the answer because the
        // one left is below the need of 3, not because of the lock.
        confirm.Answer(kit.Host, true, InvenKit.Item(ItemType.BULLET, 12, -6), InvenKit.Item(ItemType.BULLET, 13, 2), InvenKit.Item(ItemType.GOLD, 0, -400));
        Assert.Equal((false, false), (synthesis.m_btnUpgrade_One.interactable, synthesis.m_btnUpgrade_Max.interactable));
        Assert.Equal("0", synthesis.m_textPriceUpgradeMax!.text);
        Assert.True(Playing(synthesis.m_effect_Upgrade), "the confirmed synthesis plays its effect");
    }

    [Theory]
    [InlineData(ItemActionType.BULLET_PURCHASE, true, false)]
    [InlineData(ItemActionType.BULLET_UPGRADE, false, true)]
    [InlineData(ItemActionType.WEAPON_PURCHASE, false, false)]
    public void Each_confirmed_code_refreshes_only_its_own_popup(ItemActionType action, bool buyRefreshed, bool synthesisRefreshed)
    {
        master.ON_CLICK_BULLET_BUY(0);
        master.ON_CLICK_BULLET_UPGRADE(0);
        // Added while both popups are open and still show a stock of 0, so only a popup that is
        // refreshed afterwards can show the new amount.
        Inven.AddBullet(12, 9);

        // The empty list changes no stock; the action code alone decides which popup refreshes.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, action, new List<UserItem>());

        Assert.Equal((buyRefreshed, synthesisRefreshed), (Playing(buy.m_effect_Buy), Playing(synthesis.m_effect_Upgrade)));
        // Nine bullets make three rounds, 3 * 200 = 600. The popup that was not addressed keeps
        // its old "0".
        Assert.Equal((buyRefreshed ? "9" : "0", synthesisRefreshed ? "600" : "0"), (buy.m_textSurplus!.text, synthesis.m_textPriceUpgradeMax!.text));
    }

    [Fact]
    public void A_bullet_slot_of_the_weapon_tab_opens_the_purchase_popup_on_its_own_bullet()
    {
        var slots = PlaySceneBulletPopups.BuildBulletSlots(UIBuilder.CreateCanvas("tab").transform, 4, master.gameObject);
        Step();
        // The button sits on the parent of the slot's normal view, so the press goes there.
        slots.m_bullets[2]!.normal!.root!.transform.parent!.GetComponent<Button>()!.Press();

        Assert.True(buy.gameObject.activeSelf);
        Assert.Equal((2, 14), (buy.m_bullet_Slot, buy.m_bullet_Id));
        Assert.Equal("Power 30", buy.m_textPower!.text);
    }

    [Fact]
    public void One_back_key_closes_each_popup_and_leaves_no_close_action_behind()
    {
        Inven.AddBullet(12, 3);
        master.ON_CLICK_BULLET_BUY(0);
        Back();
        Assert.False(buy.gameObject.activeSelf);
        Assert.Equal(0, scenes.PopupCount());

        master.ON_CLICK_BULLET_BUY(0);
        // Switching to synthesis closes the purchase popup and hands over its slot. One back key
        // must then be enough, so the purchase popup may not leave its close action registered.
        buy.m_btnGoto_Upgrade!.Press();
        Assert.Equal((false, true), (buy.gameObject.activeSelf, synthesis.gameObject.activeSelf));
        Assert.Equal(0, synthesis.m_bullet_Slot);
        Back();
        Assert.False(synthesis.gameObject.activeSelf);
        Assert.Equal(0, scenes.PopupCount());

        master.ON_CLICK_BULLET_UPGRADE(0);
        // Closing directly, without the back key, has to remove the registered close action as
        // well.
        synthesis.OnClose_UpgradePopup();
        Assert.Equal(0, scenes.PopupCount());
    }

    /// <summary>
    /// A raw string keeps the line endings of the source file, so carriage returns are removed
    /// before splitting; otherwise they would stick to the last column.
    /// </summary>
    private static string[] Lines(string text) => text.Replace("\r", "", StringComparison.Ordinal).Split('\n');

    /// <summary>
    /// Runs the most recently registered close action. It throws when none is registered, so a
    /// popup has to be open.
    /// </summary>
    private void Back() => scenes.listCloseFunction[^1]();

    private void Step()
    {
        for (var i = 0; i < 2; i++)
        {
            kit.Host.Step(1f / 60f);
        }
    }

    private static bool Pulsing(Button button) => button.GetComponent<Engine.Tweens.TweenScale>()!.enabled;

    private static bool Playing(GameObject? effect) => effect!.GetComponent<SkeletonAnimation>()!.enabled;

    /// <summary>
    /// Joins the names of all visible icons, so two showing at once give "gold+gem" and fail the
    /// comparison, as does the empty text when none shows.
    /// </summary>
    private static string Shown(params (string Name, Image? Icon)[] icons) =>
        string.Join("+", icons.Where(static i => i.Icon!.gameObject.activeSelf).Select(static i => i.Name));
}
