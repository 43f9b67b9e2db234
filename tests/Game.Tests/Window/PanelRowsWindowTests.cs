using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Input;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using GameServer;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>Our server with the development grants switched on, so a window check can hand a new player goods.</summary>
public sealed class LocalServerWithGrants : LocalServer
{
    protected override bool PlayerLookup => false;

    protected override void Configure(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Confirm.AllowCheats = true;
    }
}

/// <summary>
/// The management panel's bullet popups in the real window against our own server: bullets bought one at a time
/// with the buy button locked until each answer, then synthesised to the maximum; each screen legible.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class PanelRowsWindowTests : IClassFixture<LocalServerWithGrants>, IDisposable
{
    private const int FrameBudget = 2400;

    private readonly ServerGameKit kit;

    public PanelRowsWindowTests(LocalServerWithGrants server)
    {
        kit = new ServerGameKit(server);
    }

    public void Dispose() => kit.Dispose();

    [SkippableFact]
    public void Bullets_bought_one_by_one_are_synthesised_to_the_maximum_legibly()
    {
        using var window = WindowRun.Open();
        var master = Lobby(window);
        var inven = KvInven.Static!;
        Grant(window, master, Item(ItemType.GOLD, 0, 5000), Item(ItemType.GEM, 0, 100));
        var bullet = Popup_BulletBuy.BulletAtSlot(0);
        var next = KvData.Static!.GetSynthesis().GetResultBullet(bullet);
        var (gems, gold) = (inven.haveGem, inven.haveGold);

        master.ON_CLICK_BULLET_BUY(0);
        var buy = master.m_scriptBuyBullet!;
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "bullet purchase popup");
        Assert.False(buy.m_btnGoto_Upgrade!.interactable);

        var buyOne = buy.m_btnBuy_One!;
        var answers = AnswerProbe.Watch(buyOne);
        for (var bought = 1; bought <= 6; bought++)
        {
            Press(window, buyOne);
            StepUntil(window, () => buyOne.interactable, "the purchase was never answered");
            Assert.Equal(Enumerable.Repeat("BULLET_PURCHASE locked", bought), answers.seen);
            Assert.Equal(bought.ToString(CultureInfo.InvariantCulture), buy.m_textSurplus!.text);
            Assert.True(buy.m_effect_Buy!.GetComponent<SkeletonAnimation>()!.enabled, "the confirmed purchase played no effect");
        }

        var price = KvData.Static.GetBullet().GetPriceGem(bullet);
        Assert.Equal(gems - (6 * price), inven.haveGem);
        Assert.Equal("6", buy.m_textTotal!.text);
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "bullet purchase popup after six purchases");

        Press(window, buy.m_btnGoto_Upgrade);
        var synthesis = master.m_scriptUpgradeBullet!;
        Assert.False(buy.gameObject.activeSelf);
        Assert.True(synthesis.gameObject.activeSelf);
        var unit = KvData.Static.GetSynthesis().GetPriceGold(bullet);
        Assert.Equal(KvGameMaster.DigitWithScaling(2 * unit), synthesis.m_textPriceUpgradeMax!.text);
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "bullet synthesis popup");

        var (one, max) = (synthesis.m_btnUpgrade_One!, synthesis.m_btnUpgrade_Max!);
        answers.seen.Clear();
        answers.buttons = [one, max];
        Press(window, max);
        StepUntil(window, () => inven.GetBullet(next)?.qty == 2, "the synthesis was never answered");
        Assert.Equal(["BULLET_UPGRADE locked"], answers.seen);
        window.StepTo(window.Frame + 3);
        Assert.Equal((0, gold - (2 * unit)), (inven.GetBullet(bullet)!.qty, inven.haveGold));
        Assert.False(one.interactable || max.interactable);
        Assert.True(synthesis.m_effect_Upgrade!.GetComponent<SkeletonAnimation>()!.enabled, "the confirmed synthesis played no effect");
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "bullet synthesis popup after the synthesis");

        Escape(window);
        Assert.False(synthesis.gameObject.activeSelf, "escape did not close the synthesis popup");
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
    }

    [SkippableFact]
    public void Upgrading_the_weapon_rows_for_gold_flashes_them_and_shows_the_cap_and_the_last_level_legibly()
    {
        using var window = WindowRun.Open();
        var master = Lobby(window);
        var inven = KvInven.Static!;

        // Ship level 27: skills cap at their last level 10 (heal stands at 9), the weapon count at 13 of 15 (it stands at 12).
        Grant(window, master, Item(ItemType.GOLD, 0, 300_000), Item(ItemType.LEVEL, 0, 27 - inven.shipLevel),
            Item(ItemType.SHIP_UPGRADE, (int)ShipUpgradeType.SKILL_RECOVER_HP3, 9 - inven.skillLevel3),
            Item(ItemType.SHIP_UPGRADE, (int)ShipUpgradeType.MAIN_WEAPON_COUNT, 12 - inven.weaponCountLevel));
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        StepUntil(window, () => master.dicListItemWeapon.Count == 5 && !master.onArrangeKnightItem, "the WEAPON tab was never built");
        var rows = master.dicListItemWeapon;
        var (power, count, heal) = (rows[(int)ShipUpgradeType.MAIN_WEAPON_POWER], rows[(int)ShipUpgradeType.MAIN_WEAPON_COUNT],
            rows[(int)ShipUpgradeType.SKILL_RECOVER_HP3]);
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "WEAPON tab at ship level 27");

        // The power row: locked until the answer, then the new value with the flash and the pulses.
        var level = inven.weaponPowerLevel;
        var before = power.textPower!.text;
        var answers = AnswerProbe.Watch(power.buttonUpgrade!);
        Press(window, power.buttonUpgrade!);
        StepUntil(window, () => inven.weaponPowerLevel == level + 1, "the power upgrade was never answered");
        Assert.Equal(["WEAPON_POWER_UPGRADE locked"], answers.seen);
        Assert.True(power.weaponIconTemp[0].gameObject.activeSelf, "the upgrade played no flash");
        Assert.True(power.textPower.transform.localScale.X > 1.05f && master.textKnightPower!.transform.localScale.X > 1.05f, "the upgrade pulsed nothing");
        Assert.NotEqual(before, power.textPower.text);
        Legibility.StepUntilStill(window);
        Assert.False(power.weaponIconTemp[0].gameObject.activeSelf, "the flash never ended");
        Assert.True(power.buttonUpgrade!.interactable);

        // The count row reaches the ship level's cap: the lock shows the next ship level that lifts it.
        answers.seen.Clear();
        answers.buttons = [count.buttonUpgrade!];
        Press(window, count.buttonUpgrade!);
        StepUntil(window, () => inven.weaponCountLevel == 13, "the count upgrade was never answered");
        Assert.Equal(["WEAPON_COUNT_UPGRADE locked"], answers.seen);
        Assert.Equal(("LV.28", true, false), (count.textRequreLv[0].text, count.buttonLock!.gameObject.activeSelf, count.buttonUpgrade!.gameObject.activeSelf));
        Assert.True(count.imagePriceIconLock[0].gameObject.activeSelf);

        // The heal row reaches its last level: "MAX".
        answers.seen.Clear();
        answers.buttons = [heal.buttonUpgrade!];
        Press(window, heal.buttonUpgrade!);
        StepUntil(window, () => inven.skillLevel3 == 10, "the heal upgrade was never answered");
        Assert.Equal(["SKILL_UPGRADE3 locked"], answers.seen);
        Assert.Equal(("MAX", true, false), (heal.textRequreLv[0].text, heal.buttonLock!.gameObject.activeSelf, heal.buttonUpgrade!.gameObject.activeSelf));
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "WEAPON tab after the upgrades");

        // A bullet slot of the tab opens the purchase popup over the panel: escape closes the popup, then the panel.
        var slots = master.rootKnightView!.GetComponentInChildren<KvUIBulletPannel>()!;
        Press(window, slots.m_bullets[0]!.normal!.root!.transform.parent!.GetComponent<Engine.UI.Button>()!);
        Assert.True(master.m_scriptBuyBullet!.gameObject.activeSelf, "the bullet slot opened no purchase popup");
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "bullet purchase popup over the WEAPON tab");
        Escape(window);
        Assert.False(master.m_scriptBuyBullet.gameObject.activeSelf, "escape did not close the purchase popup");
        Assert.True(master.knightObject!.activeSelf, "one escape closed the panel too");
        Escape(window);
        Assert.False(master.knightObject.activeSelf, "escape did not close the panel");
    }

    private KvGameMaster Lobby(WindowRun window)
    {
        DesktopGame.Start(window.Host);
        StepUntil(window, () => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0
            && DevScreens.IsLobbyReady(), "the lobby never came");
        return KvGameMaster.Static!;
    }

    /// <summary>Notes, as each answer arrives (its wait popup closes before it is applied), whether the buttons that asked are still locked.</summary>
    internal sealed class AnswerProbe : Engine.Behaviour
    {
        public readonly List<string> seen = [];
        public Engine.UI.Button[] buttons = [];

        public static AnswerProbe Watch(params Engine.UI.Button[] buttons)
        {
            var probe = new Engine.GameObject("AnswerProbe").AddComponent<AnswerProbe>();
            probe.buttons = buttons;
            JxEventListener.AddListener(GameEvents.EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP, probe);
            return probe;
        }

        public void EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP(ItemActionType action) =>
            seen.Add(action + (buttons.Any(static b => b.interactable) ? " usable" : " locked"));

        protected override void OnDestroy() => JxEventListener.RemoveListener(this);
    }

    internal static UserItem Item(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    /// <summary>Grants goods on the server with a development confirmation and mirrors them locally once it is answered.</summary>
    internal static void Grant(WindowRun window, KvGameMaster master, params UserItem[] items)
    {
        var done = false;
        window.Host.MainThread.Enqueue(() => master.StartCoroutine(Send()));
        StepUntil(window, () => done, "the grant was never answered");
        var inven = KvInven.Static!;
        foreach (var item in items.Where(static i => i.item_qty != 0))
        {
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    inven.haveGold += item.item_qty;
                    break;
                case ItemType.GEM:
                    inven.haveGem += item.item_qty;
                    break;
                case ItemType.LEVEL:
                    inven.shipLevel += item.item_qty;
                    break;
                case ItemType.SHIP_UPGRADE:
                    KvGameMaster.RaiseUpgradeLine(inven, (ShipUpgradeType)item.item_id, item.item_qty);
                    break;
            }
        }

        // The next stage report measures from here, so it does not send the grant again.
        ServerConfirmHelper.BackUpPrincessInfo();

        IEnumerator Send()
        {
            yield return ServerConfirmHelper.CoRequestServerConfirm(ItemActionType.CHEAT, [.. items.Where(static i => i.item_qty != 0)]);
            done = true;
        }
    }

    /// <summary>
    /// A click made inside the next frame, as a touch is: what it starts then awaits on the main thread. The frame's
    /// own callbacks are done when this returns; an answer comes at the earliest in the frame after.
    /// </summary>
    internal static void Press(WindowRun window, Engine.UI.Button button)
    {
        window.Host.MainThread.Enqueue(button.Press);
        window.StepTo(window.Frame + 1);
    }

    internal static void Escape(WindowRun window)
    {
        var f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(string.Create(CultureInfo.InvariantCulture, $"{f + 2} key Escape\n"));
        window.StepTo(f + 6);
    }

    internal static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        for (var i = 0; i < FrameBudget && !done(); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
