/*
 * Shows the overlay's hero screens by starting the game master's own coroutines with sample
 * heroes, and the cannon confirmation by its click handler. The coroutines run on the game master,
 * beside the wait that each opener returns, so that wait has to be long enough for the screen to
 * be ready.
 */
using System.Collections;

namespace Game;

/// <summary>The overlay's new-hero and upgrade-done screens and the cannon purchase confirmation.</summary>
internal static class UpgradeDevScreens
{
    // Heroes with two skills from the shipped hero table: the fullest layouts.
    private const int SampleHero = 10007;
    private const int SampleUpgraded = 10009;

    [DevScreen("panel.new-hero", Way = DevScreenWay.SampleValues, Description = "the new-hero screen after a hero purchase: icon, name, power, skill text, OK")]
    internal static IEnumerator OpenNewHero()
    {
        var m = Master();
        // Started by name, with the hero id as the coroutine's single argument.
        m.StartCoroutine(nameof(KvGameMaster.CoroutineGetSpecialKnight), SampleHero);
        return DevScreens.Settle(0.3f);
    }

    [DevScreen("panel.upgrade-done", Way = DevScreenWay.SampleValues, Description = "the upgrade-done screen of a hero raised to level 5, after its reveal")]
    internal static IEnumerator OpenUpgradeDone()
    {
        var m = Master();
        m.StartCoroutine(m.UpgradeDoneReveal(SampleUpgraded, 5));
        // Far longer than the 0.3 of the other openers, because the reveal has to play out before
        // the finished screen can be seen.
        return DevScreens.Settle(3.5f);
    }

    [DevScreen("panel.cannon-buy", Description = "the cannon purchase confirmation of the first slot, as its plus sign opens it")]
    internal static IEnumerator OpenCannonBuy()
    {
        Master().ON_CLICK_CANNON_PLUS(0);
        return DevScreens.Settle(0.3f);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
