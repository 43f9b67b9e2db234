using System.Collections;

namespace Game;

/// <summary>The stage strip's bonus popup, the reward popup queue and the coupon list as development screens.</summary>
internal static class StripDevScreens
{
    [DevScreen("bonus.gold", Way = DevScreenWay.SampleValues, Description = "the wave-clear bonus of wave 5 (gold), only to explain")]
    internal static IEnumerator OpenBonusGold() => OpenBonus(5);

    [DevScreen("bonus.gem", Way = DevScreenWay.SampleValues, Description = "the wave-clear bonus of wave 10 (gems), only to explain")]
    internal static IEnumerator OpenBonusGem() => OpenBonus(10);

    [DevScreen("bonus.parts", Way = DevScreenWay.SampleValues, Description = "the wave-clear bonus of wave 15 (parts), only to explain")]
    internal static IEnumerator OpenBonusParts() => OpenBonus(15);

    [DevScreen("reward.queue", Way = DevScreenWay.SampleValues, Description = "three rewards queued for display only; OK shows the next")]
    internal static IEnumerator OpenRewardQueue()
    {
        var rewards = RewardPopupMgr.Static ?? throw new InvalidOperationException("the play scene has no reward popup");
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GOLD, 1500, 0, 0, 0);
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GEM, 999, 0, 0, 0);
        rewards.ShowRewardPopup(false, eREWARD_TYPE.UPGRADE_COUPON_HERO, 2, (int)RwSocket.CouponType.HERO, 5, 0);
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("coupon.list", Description = "the coupon list with the player's coupons, opened by the lobby's coupon button")]
    internal static IEnumerator OpenCoupons()
    {
        (KvGameMaster.Static ?? throw new InvalidOperationException("no game master")).ON_CLICK_COUPON_POPUP_OPEN();
        return DevScreens.Settle(0.1f);
    }

    private static IEnumerator OpenBonus(int wave)
    {
        (KvGameMaster.Static ?? throw new InvalidOperationException("no game master")).ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(wave, true);
        return DevScreens.Settle(0.1f);
    }
}
