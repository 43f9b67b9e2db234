using System.Collections;

namespace Game;

/// <summary>The management panel's three tabs and the hero detail popup as development screens.</summary>
internal static class KnightManageDevScreens
{
    // The cards' and rows' own tweens after the tab's build has ended.
    private const float SettleSeconds = 0.2f;

    [DevScreen("panel.weapon", Description = "the management panel on the WEAPON tab: the launcher's five upgrade lines")]
    internal static IEnumerator OpenWeapon() => Open(KvGameMaster.INVEN_TAB.WEAPON);

    [DevScreen("panel.special", Description = "the management panel on the HEROES tab: heroes to buy, owned and unlocking soon")]
    internal static IEnumerator OpenSpecial() => Open(KvGameMaster.INVEN_TAB.SPECIAL);

    [DevScreen("panel.cannon", Description = "the management panel on the CANNON tab: the cannon slots and the ball list")]
    internal static IEnumerator OpenCannon() => Open(KvGameMaster.INVEN_TAB.CANNON);

    [DevScreen("panel.hero-detail", Description = "the hero detail popup of the first hero card, over the HEROES tab")]
    internal static IEnumerator OpenHeroDetail()
    {
        yield return Open(KvGameMaster.INVEN_TAB.SPECIAL);
        var master = Master();
        foreach (var (id, _) in master.dicListItemSpecial)
        {
            master.ON_CLICK_KNIGHT_SPECIAL_DETAIL(id);
            break;
        }

        yield return DevScreens.Settle(0.1f);
    }

    // The panel opens once the run's gains are settled with the server: its tab is waited on, then the cards' tweens.
    private static IEnumerator Open(KvGameMaster.INVEN_TAB tab)
    {
        var master = Master();
        master.OpenKnightManage(tab);
        yield return null;
        while (!master.IsKnightManageBuilt(tab))
        {
            yield return null;
        }

        yield return DevScreens.Settle(SettleSeconds);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
}
