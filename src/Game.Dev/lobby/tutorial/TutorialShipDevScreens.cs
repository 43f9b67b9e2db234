/*
 * Opens the play scene's ship tutorial steps one at a time over the panel each belongs to. Each
 * entry asks the game master to open the panel, waits one frame, looks up the step set below
 * knightObject, and passes one step to Show, which activates it. The coroutine then settles for
 * 0.6 seconds. The panel has to be opened first and the step shown after the frame, so that the
 * step lies over a panel that is already up. A missing game master, step set or step ends the
 * screen with an exception.
 */
using System.Collections;

namespace Game;

/// <summary>The tutorial's ship steps as development screens, each over the screen it explains; no gift is sent.</summary>
internal static class TutorialShipDevScreens
{
    [DevScreen("tutorial.ship-button", Way = DevScreenWay.SampleValues, Description = "the tutorial's pointer at the management panel's ship button")]
    internal static IEnumerator OpenButton()
    {
        var master = Master();
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        yield return null;
        Show(Steps(master).button);
        yield return DevScreens.Settle(0.6f);
    }

    [DevScreen("tutorial.ship-info", Way = DevScreenWay.SampleValues, Description = "the tutorial's tooltip over the ship info, as the parts held choose it")]
    internal static IEnumerator OpenInfo() => Info(ready: null);

    [DevScreen("tutorial.ship-info-ready", Way = DevScreenWay.SampleValues, Description = "the tutorial's tooltip over the ship info once the parts suffice")]
    internal static IEnumerator OpenInfoReady() => Info(ready: true);

    [DevScreen("tutorial.ship-upgrade", Way = DevScreenWay.SampleValues, Description = "the tutorial's explanation over the ship upgrade")]
    internal static IEnumerator OpenUpgrade() => Upgrade(static steps => steps.upgrade);

    [DevScreen("tutorial.ship-gems", Way = DevScreenWay.SampleValues, Description = "the tutorial's gem gift over the ship upgrade (not sent)")]
    internal static IEnumerator OpenGems() => Upgrade(static steps => steps.gems);

    [DevScreen("tutorial.ship-gold", Way = DevScreenWay.SampleValues, Description = "the tutorial's gold gift over the ship upgrade (not sent)")]
    internal static IEnumerator OpenGold() => Upgrade(static steps => steps.gold);

    /// <summary>
    /// With ready null, the tooltips stay as the step's own activation left them. With true,
    /// toolTip2 is on and toolTip1 off; false would swap them.
    /// </summary>
    private static IEnumerator Info(bool? ready)
    {
        var master = Master();
        master.ON_CLICK_FLIGHT_INFO();
        yield return null;
        var step = Steps(master).info;
        Show(step);
        // Comes after Show, so this choice overrides what activating the step has set.
        if (ready is bool enough && step?.GetComponent<KvTutorial_Flight_Manage_Popup>() is { } tips)
        {
            tips.toolTip1?.SetActive(!enough);
            tips.toolTip2?.SetActive(enough);
        }

        yield return DevScreens.Settle(0.6f);
    }

    /// <summary>
    /// The step is picked through a delegate because the step set is looked up only after the panel
    /// has opened and a frame has passed.
    /// </summary>
    private static IEnumerator Upgrade(Func<KvTutorialShipSteps, KvTutorial?> pick)
    {
        var master = Master();
        master.ON_CLICK_FLIGHT_UPGRADE(true);
        yield return null;
        Show(pick(Steps(master)));
        yield return DevScreens.Settle(0.6f);
    }

    // Shown with the gift held back: a screen changes no goods.
    private static void Show(KvTutorial? step)
    {
        if (step is null)
        {
            throw new InvalidOperationException("the play scene has no such tutorial step");
        }

        var gem = step.GetComponent<KvTutorial_Support_Gem>();
        var gold = step.GetComponent<KvTutorial_Support_Gold>();
        var (gems, coins) = (gem?.qty ?? 0, gold?.qty ?? 0);
        // Activation runs while both quantities are 0, so code it triggers at once reads an empty
        // gift. The saved amounts return right after: a gem qty of 50 goes 50, 0, 50.
        SetGifts(gem, gold, 0, 0);
        step.gameObject.SetActive(true);
        SetGifts(gem, gold, gems, coins);
    }

    private static void SetGifts(KvTutorial_Support_Gem? gem, KvTutorial_Support_Gold? gold, int gems, int coins)
    {
        if (gem is not null)
        {
            gem.qty = gems;
        }

        if (gold is not null)
        {
            gold.qty = coins;
        }
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");

    /// <summary>
    /// The true argument includes inactive objects in the search, so the steps are found before
    /// anything has activated them.
    /// </summary>
    private static KvTutorialShipSteps Steps(KvGameMaster master) =>
        master.knightObject?.GetComponentInChildren<KvTutorialShipSteps>(true) ?? throw new InvalidOperationException("the play scene has no ship tutorial");
}
