using System.Collections;

namespace Game;

/// <summary>The bullet purchase and synthesis popups as development screens, on the first bullet of the table.</summary>
internal static class BulletPopupDevScreens
{
    [DevScreen("panel.bullet-buy", Description = "the bullet purchase popup on the first bullet slot, as a bullet slot opens it")]
    internal static IEnumerator OpenBulletBuy()
    {
        Master().ON_CLICK_BULLET_BUY(0);
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("panel.bullet-synthesis", Description = "the bullet synthesis popup on the first bullet slot, as the purchase popup leads to it")]
    internal static IEnumerator OpenBulletSynthesis()
    {
        Master().ON_CLICK_BULLET_UPGRADE(0);
        return DevScreens.Settle(0.1f);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
}
