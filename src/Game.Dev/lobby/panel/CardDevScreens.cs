using System.Collections;
using Engine;

namespace Game;

/// <summary>The cannon and cannon-ball upgrade popups and the gem store's sale look as development screens.</summary>
internal static class CardDevScreens
{
    private const float OpenSeconds = 0.5f;

    [DevScreen("cannon.upgrade", Description = "the cannon upgrade popup of the first cannon slot, as its slot's upgrade button opens it")]
    internal static IEnumerator OpenCannonUpgrade()
    {
        Master().ON_CLICK_MACHINEGUN_UPGRADE(FirstCannonSlot());
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("cannon.ball-upgrade", Way = DevScreenWay.SampleValues, Description = "the cannon-ball upgrade popup for a level 3 laser ball of a cannon that is not the player's")]
    internal static IEnumerator OpenBallUpgrade()
    {
        var popup = Master().m_scriptUpgradeCannonBall ?? throw new InvalidOperationException("the play scene has no cannon-ball upgrade popup");
        var cannon = new KvInven.SecondaryWeapon(0);
        var ball = new KvInven.SecondaryWeaponAmmo(0, 0, 3);
        cannon.listSecondaryWeaponAmmo.Add(ball);
        popup.gameObject.SetActive(true);
        popup.Initialize(null, cannon, ball, false);
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("panel.cannon-balls", Way = DevScreenWay.SampleValues, Description = "the CANNON tab listing the balls of a sample laser cannon that is not the player's: levels 0, 3, 7 and 10, then empty rows")]
    internal static IEnumerator OpenCannonBalls()
    {
        var master = Master();
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.CANNON);
        yield return DevScreens.Settle(OpenSeconds);
        var cannon = new KvInven.SecondaryWeapon(0);
        foreach (var (sub, level) in (ValueTuple<int, int>[])[(0, 3), (1, 0), (2, 10), (3, 7)])
        {
            cannon.listSecondaryWeaponAmmo.Add(new KvInven.SecondaryWeaponAmmo(0, sub, level));
        }

        master.StopCoroutine(nameof(KvGameMaster.CoroutineDisplayCannonball));
        master.StartCoroutine(nameof(KvGameMaster.CoroutineDisplayCannonball), cannon);
        yield return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("store.gem-sale", Way = DevScreenWay.SampleValues, Description = "the gem store in its sale look, with a gem sale running from two days ago to five days ahead")]
    internal static IEnumerator OpenGemSale()
    {
        var today = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, JxUtil.LocalZone).Date, DateTimeKind.Local);
        EventMgr.Instance.AddEventData(eEVENT.SALE_GEM, new EventContainer
        {
            StartTime = today.AddDays(-2).AddHours(9),
            EndTime = today.AddDays(5).AddHours(18.5),
        });
        Master().ON_CLICK_STORE_GEM();
        return DevScreens.Settle(OpenSeconds);
    }

    private static int FirstCannonSlot() => KvInven.Static?.listCannon.FirstOrDefault()?.secondaryWeaponSlot ?? 0;

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
