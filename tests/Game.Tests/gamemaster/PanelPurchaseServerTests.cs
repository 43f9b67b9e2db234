using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>A development server that grants goods to a test's player on its word (the CHEAT code).</summary>
public sealed class LocalServerWithGoods : LocalServer
{
    protected override bool PlayerLookup => false;

    protected override void Configure(GameServer.ServerOptions options) => options.Confirm.AllowCheats = true;
}

/// <summary>
/// The management panel against our own server: a hero bought from the hero tab with its new-hero screen and the
/// scroll to its card, a launcher line upgraded on the weapon tab, a cannon bought on the cannon tab.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PanelPurchaseServerTests : IClassFixture<LocalServerWithGoods>, IDisposable
{
    // Buyable from ship level 3, for gems below level 5.
    private const int Hero = 10002;

    private readonly ServerGameKit kit;
    private readonly EngineHost host;

    public PanelPurchaseServerTests(LocalServerWithGoods server)
    {
        kit = new ServerGameKit(server);
        host = new EngineHost { RethrowCallbackExceptions = true };
    }

    public void Dispose()
    {
        host.Dispose();
        kit.Dispose();
    }

    [Fact]
    public void A_hero_its_upgrade_a_launcher_upgrade_and_a_cannon_are_bought_confirmed_and_shown_in_the_panel()
    {
        GameScenes.Start(host);
        Assert.True(host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120), "the lobby never came");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        Grant(inven, new UserItem(ItemType.GOLD, 0, 0, 50_000, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, 1_000, 0, 0, 0));

        // Grade 1, as the tutorial's own step gives it, and ship level 3, bought with gems, open the hero and the cannon.
        OnMain(() => ServerConfirmHelper.RequestServerConfirm(ItemActionType.TUTORIAL, new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0)));
        Assert.True(host.PumpUntil(() => inven.tuts == 1), "no grade");
        for (var level = 2; level <= 3; level++)
        {
            OnMain(() => master.StartCoroutine(master.PLAYER_SHIP_UPGRADE_WITH_GEM()));
            var reached = level;
            Assert.True(host.PumpUntil(() => inven.shipLevel == reached), $"ship level {reached} never came");
        }

        // Hero tab: the card's buy, the new-hero screen, its OK, the rebuilt list scrolled to the card and the tip on it.
        OnMain(() => master.OpenKnightManage(KvGameMaster.INVEN_TAB.SPECIAL));
        Assert.True(host.PumpUntil(() => Built(master, KvGameMaster.INVEN_TAB.SPECIAL) && master.dicListItemSpecial.ContainsKey(Hero)), "the hero tab was never built");
        var card = master.dicListItemSpecial[Hero];
        OnMain(card.buttonBuy!.Press);
        Assert.True(host.PumpUntil(() => master.animGetSpecial!.activeSelf), $"no new-hero screen: ship {inven.shipLevel}, gems {inven.haveGem}, price {card.textPriceBuy?.text}");
        Assert.Equal((1, Hero), (inven.GetWeapon(Hero)!.qty, master.kinghtGetRecentID));
        Assert.False(string.IsNullOrEmpty(master.textGetSpecialName!.text));
        OnMain(master.animGetSpecial!.GetComponentsInChildren<Button>().Single(b => b.name == "Confirm").Press);
        Assert.True(host.PumpUntil(() => master.tipSpecialUpgrade!.activeSelf), "the upgrade tip never showed");
        host.Step(1f / 60f);
        Assert.False(master.rootGC!.activeSelf);
        Assert.False(KvSceneManager.Static!.protectESC);
        Assert.DoesNotContain(KvSceneManager.Static.listCloseFunction, a => a.Method.Name == nameof(KvGameMaster.ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM));
        Assert.Equal(master.dicListItemSpecial[Hero].transform.position, master.tipSpecialUpgrade!.transform.position);
        Tap(master);
        Assert.True(host.PumpUntil(() => !master.tipSpecialUpgrade.activeSelf, 5), "the tip outlived the touch");

        // The card's upgrade: the hero dialog sends it, the upgrade-done screen reveals it, its OK leaves the dialog at the new level.
        OnMain(master.dicListItemSpecial[Hero].buttonUpgrade!.Press);
        var dialog = master.dialogUpgrade!;
        Assert.True(dialog.gameObject.activeSelf && dialog.knightId == Hero);
        OnMain(dialog.buttonUpgrade_GoldGem!.Press);
        Assert.True(host.PumpUntil(() => master.animUpgradeDone!.activeSelf && master.upgradeDoneReveals.LastOrDefault().Element == "Close", 10), "no upgrade-done reveal");
        Assert.Equal(1, inven.GetWeaponLevel(Hero));
        KvSceneManager.Static.listCloseFunction[^1]();
        Assert.False(master.rootGC.activeSelf);
        Assert.Equal(1, dialog.levelCurrent);
        OnMain(dialog.buttonCancel!.Press);
        Assert.True(host.PumpUntil(() => Built(master, KvGameMaster.INVEN_TAB.SPECIAL)), "the hero tab was not built again");

        // Weapon tab: the power line's upgrade raises the level and pulses the power.
        var power = inven.weaponPowerLevel;
        OnMain(() => master.toggleKnightDisplayNormal!.isOn = true);
        Assert.True(host.PumpUntil(() => Built(master, KvGameMaster.INVEN_TAB.WEAPON) && master.dicListItemWeapon.ContainsKey(1)), "the weapon tab was never built");
        OnMain(master.dicListItemWeapon[(int)ShipUpgradeType.MAIN_WEAPON_POWER].buttonUpgrade!.Press);
        Assert.True(host.PumpUntil(() => inven.weaponPowerLevel == power + 1), "the power line never rose");
        Assert.NotNull(master.textKnightPower!.GetComponent<Engine.Tweens.TweenScale>());

        // Cannon tab: the first slot's plus, the confirmation at 100 gold, the cannon with its first ball in the list.
        OnMain(() => master.toggleKnightDisplayCannon!.isOn = true);
        Assert.True(host.PumpUntil(() => Built(master, KvGameMaster.INVEN_TAB.CANNON)), "the cannon tab was never built");
        var gold = inven.haveGold;
        OnMain(master.arrayPlusCannonSlot[0]!.GetComponent<Button>()!.Press);
        Assert.True(master.cannonBuyConfirm!.gameObject.activeSelf);
        Assert.Equal("100", master.textCannonBuyPrice!.text);
        OnMain(master.buttonCannonBuy!.Press);
        Assert.True(host.PumpUntil(() => inven.GetCannonFromSlot(0) is not null && master.listListItemCannonball.Count == 10), "no cannon and no ball list");
        Assert.Equal(gold - 100, inven.haveGold);
        Assert.False(master.cannonBuyConfirm.gameObject.activeSelf);
        Assert.NotNull(master.listListItemCannonball[0].CannonBall);
        Assert.True(master.arrayImageCannonSlot[0]!.gameObject.activeSelf);
    }

    // The game applies no CHEAT answer itself: the granted goods are added here once the server holds them.
    private void Grant(KvInven inven, params UserItem[] goods)
    {
        var ear = new GameObject("cheat ear").AddComponent<CheatEar>();
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        OnMain(() => ServerConfirmHelper.RequestServerConfirm(ItemActionType.CHEAT, [.. goods]));
        Assert.True(host.PumpUntil(() => ear.granted is not null), "the server granted nothing");
        inven.haveGold += ear.granted!.Where(static i => i.item_type == ItemType.GOLD).Sum(static i => i.item_qty);
        inven.haveGem += ear.granted!.Where(static i => i.item_type == ItemType.GEM).Sum(static i => i.item_qty);
    }

    // As a touch does it: inside a frame, so the requests' answers come back on the main thread.
    private void OnMain(Action act)
    {
        host.MainThread.Enqueue(act);
        host.Step(1f / 60f);
    }

    private static bool Built(KvGameMaster master, KvGameMaster.INVEN_TAB tab) =>
        master.IsKnightManageOpen && master.inven_tab == tab && !master.onArrangeKnightItem && master.toggleKnightDisplayCannon!.interactable;

    private static void Tap(KvGameMaster master)
    {
        var f = Time.frameCount + 2;
        InputSystem.Of(master.gameObject.Host).Source = ScriptedInputSource.Parse($"{f} tap 360 1200\n");
    }

    private sealed class CheatEar : Behaviour
    {
        public List<UserItem>? granted;

        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
        {
            if (action == ItemActionType.CHEAT)
            {
                granted = items;
            }
        }
    }
}
