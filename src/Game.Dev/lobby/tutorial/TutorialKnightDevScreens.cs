using System.Collections;

namespace Game;

/// <summary>
/// The tutorial's knight lesson, one screen a step. The steps are shown with their behaviour switched off, so the
/// knight and the bullet the real steps would ask for are not asked for; the values a step writes are filled in.
/// </summary>
internal static class TutorialKnightDevScreens
{
    // Long enough for the panel's paced build under the lesson.
    private const float BuildSeconds = 0.6f;

    [DevScreen("tutorial.knight-row", Way = DevScreenWay.SampleValues, Description = "the tutorial's knight lesson: the knight row over the management panel")]
    internal static IEnumerator OpenRow() => Show(0, null);

    [DevScreen("tutorial.knight-click", Way = DevScreenWay.SampleValues, Description = "the tutorial's knight lesson: the free first knight")]
    internal static IEnumerator OpenClick() => Show(1, null);

    [DevScreen("tutorial.knight-buy", Way = DevScreenWay.SampleValues, Description = "the tutorial's knight lesson: buying a second knight, price in the currency charged")]
    internal static IEnumerator OpenBuy() => Show(2, static step =>
    {
        if (step is not KvTutorial_Weapon_Buy buy)
        {
            return;
        }

        var table = KvInven.sources.dataWeaponTable ?? KvData.Static?.GetWeapon();
        int ship = KvInven.Static?.shipLevel ?? 1;
        int knight = KvTutorial.WeaponAtSlot(buy.m_weapon_Slot);
        KvGameMaster.SetDigitWithScaling(KvTutorial_Weapon_Buy.Price(table, ship, knight), buy.textPriceBuy);
        bool gems = KvTutorial_Weapon_Buy.InGems(table, ship, knight);
        buy.priceIconGem?.SetActive(gems);
        buy.priceIconGold?.SetActive(!gems);
        PanelWidgets.SetText(buy.textAmmo, (KvInven.Static?.GetUnusedAmmoQty(Popup_BulletBuy.BulletAtSlot(buy.m_bullet_Slot)) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    [DevScreen("tutorial.knight-reload", Way = DevScreenWay.SampleValues, Description = "the tutorial's knight lesson: the reload on the knight row")]
    internal static IEnumerator OpenReload() => Show(3, static step =>
    {
        if (step is KvTutorial_Weapon_Road { m_weapon_item.buttonAmmoRoad: { } reload })
        {
            reload.interactable = true;
        }
    });

    private static IEnumerator Show(int index, Action<KvTutorial>? fill)
    {
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        var lesson = master.knightObject?.GetComponentInChildren<KvTutorialKnightLesson>(true) ?? throw new InvalidOperationException("no knight lesson in the panel");
        var step = lesson.steps[index];
        lesson.Open();
        foreach (var part in step.GetComponents<KvTutorial>())
        {
            part.enabled = false;
        }

        step.gameObject.SetActive(true);
        fill?.Invoke(step);
        return DevScreens.Settle(BuildSeconds);
    }
}
