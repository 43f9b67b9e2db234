using System.Collections;

namespace Game;

/// <summary>The tutorial's chain as development screens: the welcome as a player meets it, and each bullet step over its screen.</summary>
internal static class TutorialDevScreens
{
    [DevScreen("tutorial.welcome", Way = DevScreenWay.SampleValues, Description = "the first-battle tutorial's bubble over the management panel")]
    internal static IEnumerator OpenWelcome()
    {
        var scenes = KvSceneManager.Static;
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        if (scenes is not null)
        {
            scenes.tutorial = true;
        }

        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        yield return null;
        while (master.onArrangeKnightItem)
        {
            yield return null;
        }

        yield return null;

        // The bubble stays once shown; the flag goes, so the back key and the screens opened after this one are as before.
        if (scenes is not null)
        {
            scenes.tutorial = false;
        }

        yield return DevScreens.Settle(0.6f);
    }

    [DevScreen("tutorial.ammo-click", Way = DevScreenWay.SampleValues, Description = "the tutorial points at the first bullet slot of the WEAPON tab")]
    internal static IEnumerator OpenAmmoClick() => ShowStep<KvTutorial_Ammo_Click>(null);

    [DevScreen("tutorial.ammo-buy", Way = DevScreenWay.SampleValues, Description = "the tutorial's bullet purchase over the purchase popup")]
    internal static IEnumerator OpenAmmoBuy() => ShowStep<KvTutorial_Ammo_Buy>(master => master.ON_CLICK_BULLET_BUY(PlaySceneTutorialAmmo.BulletSlot));

    [DevScreen("tutorial.ammo-synthesis-way", Way = DevScreenWay.SampleValues, Description = "the tutorial's way from the purchase popup to the synthesis")]
    internal static IEnumerator OpenAmmoGotoUpgrade() => ShowStep<KvTutorial_Ammo_Goto_Upgrade>(master => master.ON_CLICK_BULLET_BUY(PlaySceneTutorialAmmo.BulletSlot));

    [DevScreen("tutorial.ammo-synthesis", Way = DevScreenWay.SampleValues, Description = "the tutorial's synthesis over the synthesis popup")]
    internal static IEnumerator OpenAmmoUpgrade() => ShowStep<KvTutorial_Ammo_Upgrade>(master => master.ON_CLICK_BULLET_UPGRADE(PlaySceneTutorialAmmo.BulletSlot));

    // Shows one step as the chain would reach it, without the tutorial flag, so the back key closes what opened.
    private static IEnumerator ShowStep<T>(Action<KvGameMaster>? open)
        where T : KvTutorial
    {
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        yield return null;
        while (master.onArrangeKnightItem)
        {
            yield return null;
        }

        open?.Invoke(master);
        var layer = master.knightObject?.transform.parent?.Find(PlaySceneTutorial.LayerName);
        var step = layer?.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException("the tutorial step " + typeof(T).Name + " was not built");
        step.gameObject.SetActive(true);
        yield return DevScreens.Settle(0.6f);
    }
}
