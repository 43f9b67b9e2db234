using System.Collections;

namespace Game;

/// <summary>The management panel's three tabs and the hero detail popup as development screens.</summary>
internal static class KnightManageDevScreens
{
    // Long enough for the 0.2 s start and the eight paced rows.
    private const float BuildSeconds = 0.6f;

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

    private static IEnumerator Open(KvGameMaster.INVEN_TAB tab)
    {
        Master().OpenKnightManage(tab);
        return DevScreens.Settle(BuildSeconds);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
}
