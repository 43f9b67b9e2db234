/*
 * Runs the game's shop and cannon windows against a local server and checks both the widgets and
 * the player's inventory. One test puts a sale into the server's live folder before the game
 * starts, then reads the gem store's look and term. The other first earns gold, gems and a coupon,
 * then buys a cannon and a ball and raises them, each step relying on the goods and levels left by
 * the one before. Requests are started on the window's main thread, and the test steps frames
 * until the confirmed state shows.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using GameServer.Live;
using RwSocket;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;

namespace Game.Tests.Window;

/// <summary>The management panel's cannon popups, ball slots and the gem store's sale look in the real window, signed in to our own server.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class CardsWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly ServerGameKit kit;

    public CardsWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        kit = new ServerGameKit(server);
    }

    /// <summary>
    /// Only the kit belongs to this instance; the server is a class fixture, shared by the tests
    /// here and disposed by xUnit.
    /// </summary>
    public void Dispose() => kit.Dispose();

    [SkippableFact]
    public void A_gem_sale_scheduled_on_the_server_gives_the_gem_store_its_sale_look_with_the_term_and_escape_closes_it()
    {
        // The term is built around today so that the sale is running at whatever hour the test
        // runs. On the 10th it starts on the 8th at 09:00 UTC and ends on the 15th at 18:30 UTC.
        var start = new DateTime(DateTime.UtcNow.Year, DateTime.UtcNow.Month, DateTime.UtcNow.Day, 0, 0, 0, DateTimeKind.Utc).AddDays(-2).AddHours(9);
        var end = start.AddDays(7).AddHours(9.5);
        // Has to be written before the game starts below, so that the event is there when the
        // lobby loads. The file holds Korean time, while the store's label is checked in local
        // time.
        File.WriteAllText(Path.Combine(server.LiveFolder, "events.json"), $$"""
            {"success":true,"events":[
              {"idx":1,"type":1,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"{{Korea(start)}}","end_date":"{{Korea(end)}}"}
            ]}
            """);
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var master = KvGameMaster.Static!;

        master.ON_CLICK_STORE_GEM();
        Legibility.StepUntilStill(window);
        var store = master.storeGemRoot!.GetComponent<CanvasShopGemCtrl>()!;
        Assert.True(store.IsSaleLook, "the gem store does not show the sale");
        Assert.Equal("Gem sale: " + Term(start) + " ~ " + Term(end), store.m_textEventTerm!.text);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "gem store in its sale look");

        Escape(window);
        Assert.False(master.storeGemRoot.activeSelf, "escape did not close the gem store");
    }

    [SkippableFact]
    public void Against_our_server_a_cannon_is_bought_and_raised_for_gems_one_ball_is_bought_among_empty_slots_and_raised_for_gold_and_with_a_coupon()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        // Adds 2000 gold, 50 gems and a level 2 ball coupon to what the account has. The steps
        // below spend 1000 gold on a ball, 200 on its first upgrade, and the coupon on its second.
        EarnStartingGoods(window, master, inven);

        // A free slot's plus opens the purchase panel with the slot kind's picture and texts.
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.CANNON);
        // The tab's items are arranged over several frames; the plus button is pressed only once
        // that flag has dropped.
        StepUntil(window, () => master.IsKnightManageOpen && master.inven_tab == KvGameMaster.INVEN_TAB.CANNON && !master.onArrangeKnightItem, "the cannon tab is never built");
        Press(window, master.arrayPlusCannonSlot[0]!.GetComponent<Button>()!);
        var confirm = master.cannonBuyConfirm!;
        Legibility.StepUntilStill(window);
        Assert.Equal([true, false, false], confirm.sprImages.Select(static i => i!.gameObject.activeSelf));
        Assert.Equal("Laser Cannon", confirm.TextTitle!.text);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "cannon purchase panel of slot 0");
        Press(window, master.buttonCannonBuy!);
        // Ten rows are the ball that comes with the cannon plus nine empty slots.
        StepUntil(window, () => inven.GetCannonFromSlot(0) is not null && master.listListItemCannonball.Count == 10, "the bought cannon's balls are never listed");
        var cannon = inven.GetCannonFromSlot(0)!;

        // Nine empty slots are shown; a purchase in one adds exactly one ball, under the next free sub index.
        var empty = master.listListItemCannonball.Where(static r => r.CannonBall is null).ToList();
        Assert.Equal(9, empty.Count);
        var gold = inven.haveGold;
        // The fourth empty row is used on purpose: the ball must appear in the row that was
        // pressed, yet take sub index 1, the next free one.
        Press(window, empty[3].buttonBuy!);
        StepUntil(window, () => cannon.listSecondaryWeaponAmmo.Count == 2 && empty[3].CannonBall is not null, "the bought ball never arrives");
        // Waits 30 frames more, so that a second ball or a second charge arriving late would still
        // be caught by the checks below.
        window.StepTo(window.Frame + 30);
        Assert.Equal(2, cannon.listSecondaryWeaponAmmo.Count);
        Assert.Equal([0, 1], cannon.listSecondaryWeaponAmmo.Select(static b => b.subIndex).Order());
        Assert.Equal(gold - 1000, inven.haveGold);
        Assert.Single(empty, static r => r.CannonBall is not null);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "cannon-ball slots after a purchase");

        // The new ball rises for gold, then with a coupon of its next level.
        var slot = empty[3];
        var ball = slot.CannonBall!;
        Press(window, slot.buttonUpgrade!);
        var popup = master.m_scriptUpgradeCannonBall!;
        Assert.True(popup.gameObject.activeSelf);
        // Read again because the purchase has already taken 1000; both upgrades below are measured
        // from this balance.
        gold = inven.haveGold;
        Press(window, popup.m_btnUpgrade_Gold!);
        StepUntil(window, () => ball.level == 1, "the ball's gold upgrade is never confirmed");
        Assert.Equal(gold - 200, inven.haveGold);
        Assert.Equal("LV.1", popup.m_textCurLevel!.text);
        Legibility.StepUntilStill(window);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "cannon-ball upgrade popup");
        // A coupon is looked up by the level it leads to: the ball is at level 1, so the level 2
        // coupon applies.
        Assert.True(inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.CANNON_BALL, 2));
        Press(window, popup.m_btnUpgrade_Coupon!);
        StepUntil(window, () => ball.level == 2, "the ball's coupon upgrade is never confirmed");
        // Still only the 200 of the first upgrade is missing: the coupon paid for the second one
        // and is used up.
        Assert.Equal(gold - 200, inven.haveGold);
        Assert.False(inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.CANNON_BALL, 2));
        Escape(window);
        Assert.False(popup.gameObject.activeSelf, "escape did not close the ball popup");
        Assert.False(slot.IsListening);

        // The cannon's own button opens its upgrade popup; one tap pays 50 gems for level 2.
        StepUntil(window, () => master.arrayImageCannonSlot[0]!.gameObject.activeInHierarchy, "the cannon's picture never shows");
        Assert.Single(master.arrayImageCannonSlot[0]!.GetComponentsInChildren<Button>(true), static b => b.name == "Upgrade");
        Press(window, master.arrayImageCannonSlot[0]!.transform.Find("Upgrade")!.GetComponent<Button>()!);
        var cannonPopup = master.m_scriptUpgradeCannon!;
        Legibility.StepUntilStill(window);
        // The price label and the button have Gold in their names, but the 50 is taken from the
        // gems, as the balance check below shows.
        Assert.Equal(("LV.1", "50"), (cannonPopup.m_textCurLevel!.text, cannonPopup.m_textUpgradePrice_Gold!.text));
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "cannon upgrade popup");
        var gems = inven.haveGem;
        // A double tap lands in one frame: the second tap finds the first request outstanding. (Taps a frame apart
        // race the answer: once it is in, the second tap is a real second purchase and, short of gems, opens the store.)
        var gemButton = cannonPopup.m_btnUpgrade_Gold!;
        OnMain(window, () =>
        {
            gemButton.Press();
            gemButton.Press();
        });
        StepUntil(window, () => cannon.secondaryWeaponLevel == 2, "the cannon upgrade is never confirmed");
        window.StepTo(window.Frame + 30);
        // A second accepted request would show here as a further level or more than 50 gems gone.
        Assert.Equal((2, gems - 50), (cannon.secondaryWeaponLevel, inven.haveGem));
        Assert.Equal("LV.2", cannonPopup.m_textCurLevel.text);
        Escape(window);
        Assert.False(cannonPopup.gameObject.activeSelf, "escape did not close the cannon popup: " + string.Join(", ", KvSceneManager.Static!.listCloseFunction.Select(static a => a.Method.Name)) + " protect " + KvSceneManager.Static.protectESC);
    }

    // As a new player comes by them: the tutorial's grade step and its two gifts, and an operator's mails of gold and a coupon.
    private void EarnStartingGoods(WindowRun window, KvGameMaster master, KvInven inven)
    {
        // Both balances are read once, before any gift, and the conditions below compare with
        // them. The gifts are requested one at a time, each confirmed before the next goes out.
        var gem = inven.haveGem;
        var gold = inven.haveGold;
        foreach (var (item, done) in (ValueTuple<UserItem, Func<bool>>[])
        [
            (new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0), () => inven.tuts == 1),
            (new UserItem(ItemType.GEM, 0, 0, 50, 0, 0, 0), () => inven.haveGem == gem + 50),
            (new UserItem(ItemType.GOLD, 0, 0, 1000, 0, 0, 0), () => inven.haveGold == gold + 1000),
        ])
        {
            OnMain(window, () => ServerConfirmHelper.RequestServerConfirm(ItemActionType.TUTORIAL, [item]));
            StepUntil(window, done, "the tutorial's " + item.item_type + " is never confirmed");
        }

        var account = KvNetManager.Static!.GetAccountIdx();
        foreach (var mail in (MailRecord[])[new() { ItemType = (int)ItemType.GOLD, ItemQty = 1000, TitleId = 10002 },
            new() { ItemType = (int)ItemType.COUPON, ItemId = (int)CouponType.CANNON_BALL, ItemSubId = 2, ItemQty = 1, TitleId = 10002 }])
        {
            // Sent straight through the server's host, not through the game, so the mail reaches
            // the player only when the mail list is opened and claimed below.
            var sent = server.Host.SendMailAsync(account, mail, TimeSpan.FromHours(5));
            Assert.True(sent.Wait(TimeSpan.FromSeconds(10)) && sent.Result is not null, "the server did not take the mail");
        }

        var handlers = master.missionMail!;
        Press(window, GameObject.Find("StartRoot/MissionMail")!.GetComponent<Button>()!);
        handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        var mails = handlers.mail!;
        StepUntil(window, () => mails.m_listSlots.Count == 2, "the two mails are never listed");
        // The tutorial's 1000 gold is already in, so the mail's 1000 needs a fresh starting point.
        gold = inven.haveGold;
        // The top slot is claimed each time, since the list shrinks: from 2 to 1, then to 0.
        // Escape closes the reward popup before the next claim.
        for (var left = 2; left > 0; left--)
        {
            Press(window, mails.m_listSlots[0].m_btnGet);
            StepUntil(window, () => mails.m_listSlots.Count == left - 1, "a claimed mail stays listed");
            StepUntil(window, () => mails.rewardPopup!.gameObject.activeSelf, "a mail's reward never shows");
            Escape(window);
        }

        StepUntil(window, () => inven.haveGold == gold + 1000 && inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.CANNON_BALL, 2), "the mails' goods never arrive");
        Escape(window);
    }

    /// <summary>
    /// Writes a UTC time as Korean time, nine hours ahead: 09:00 becomes 18:00, and 18:30 becomes
    /// 03:30 of the next day.
    /// </summary>
    private static string Korea(DateTime utc) => (utc + TimeSpan.FromHours(9)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Formats in the game's own local zone, so the expected label holds on machines in different
    /// time zones.
    /// </summary>
    private static string Term(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, JxUtil.LocalZone).ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    // Presses start their requests on the main thread, so the answers come back there.
    private static void Press(WindowRun window, Button? button) => OnMain(window, button!.Press);

    private static void Escape(WindowRun window)
    {
        // The key falls three frames ahead and the window steps to ten, which leaves frames for
        // its handlers before the caller checks the result. The new script replaces the previous
        // input source.
        var f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{f + 3} key Escape\n");
        window.StepTo(f + 10);
    }
}
