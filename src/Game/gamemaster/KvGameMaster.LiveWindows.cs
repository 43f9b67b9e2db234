using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The open and close handlers of the live features' windows: each shows or hides its window and keeps one
/// close action of its own on the back-key stack while shown; the promotions' 24-hour stamps and the coupon counter.
/// </summary>
public partial class KvGameMaster
{
    public const string ApplinkNoPopupKey = "_APPLINK_NO_POPUP_24HOURS01";

    /// <summary>The lobby marks' preferences, 1 or 0; they outlive a restart.</summary>
    public const string NewMarkMissionKey = "ACTIVATE_NEWMARK_DAILY_MISSION";
    public const string NewMarkMailKey = "ACTIVATE_NEWMARK_MAIL";

    [StaticCache("the fixed stamp keys of the three new-arrival popups")]
    public static readonly string[] NewArriveNoPopupKeys =
        ["_NEW_ARRIVE_NO_POPUP_24HOURS01", "_NEW_ARRIVE_NO_POPUP_24HOURS02", "_NEW_ARRIVE_NO_POPUP_24HOURS03"];

    /// <summary>Seconds of the scale-in that a closed promotion restarts on the popups after it.</summary>
    public const float PromotionScaleInSeconds = 0.25f;

    public GameObject? canvasDailyMission;
    public GameObject? canvasDailyMissionCompletePopup;

    // The lobby's marks of missions, of mail and of either; a missing one is skipped, its preference still written.
    public GameObject? m_objNewMark_Mission;
    public GameObject? m_objNewMark_Mail;
    public GameObject? m_objNewMark;

    public GameObject? canvasAttendance;
    public GameObject? canvasRegister;
    public GameObject? eventPopupRoot;
    public GameObject? rootApplinkPopup;
    public Toggle? toggleApplinkPopup;

    /// <summary>The three new-arrival popups, in the order they show.</summary>
    public GameObject?[] arrayArrivePopup = new GameObject?[3];

    /// <summary>The new-arrival popups' "not for 24 hours" toggles, by popup.</summary>
    public Toggle?[] arrayToggleNewArriveNoPopup = new Toggle?[3];

    // ---- daily missions -----------------------------------------------------------------------

    public void ON_CLICK_DAILY_MISSION()
    {
        if (CanOpen(canvasDailyMission))
        {
            ShowWindow(canvasDailyMission!, ON_CLICK_DAILY_MISSION_CLOSE);
        }
    }

    public void ON_CLICK_DAILY_MISSION_CLOSE() => HideWindow(canvasDailyMission, ON_CLICK_DAILY_MISSION_CLOSE);

    /// <summary>The all-clear popup opens whatever <see cref="PreventInput"/> says: a claim's answer opens it.</summary>
    public void ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN()
    {
        if (canvasDailyMissionCompletePopup is { activeSelf: false } popup)
        {
            ShowWindow(popup, ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE);
        }
    }

    public void ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE() => HideWindow(canvasDailyMissionCompletePopup, ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE);

    /// <summary>The all-clear popup's advert was watched: the popup marks it and its second grant goes for confirmation.</summary>
    public void RequestConfirm_DailyMissionCompleteAdReward()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_AD_WATCHED);
        List<UserItem> items = MissionRewards.AdRewardItem() is { } item ? [item] : [];
        liveConfirm.RequestServerConfirm(ItemActionType.DAILY_MISSION_REWARD_AD, items);
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION(bool on)
    {
        PlayerPrefs.SetInt(NewMarkMissionKey, on ? 1 : 0);
        m_objNewMark_Mission?.SetActive(on);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_MAIL(bool on)
    {
        PlayerPrefs.SetInt(NewMarkMailKey, on ? 1 : 0);
        m_objNewMark_Mail?.SetActive(on);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    public void EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL() =>
        m_objNewMark?.SetActive(PlayerPrefs.GetInt(NewMarkMissionKey, 0) == 1 || PlayerPrefs.GetInt(NewMarkMailKey, 0) == 1);

    /// <summary>The lobby marks as the last session left them.</summary>
    public void RestoreNewMarks()
    {
        if (PlayerPrefs.GetInt(NewMarkMissionKey, 0) == 1)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, true);
        }

        m_objNewMark_Mail?.SetActive(PlayerPrefs.GetInt(NewMarkMailKey, 0) == 1);
        EVENT_UI_ACTIVATE_NEWMARK_MISSION_MAIL();
    }

    // ---- attendance and the register prompt --------------------------------------------------

    /// <summary>Shows the attendance window; its manager pushes the close action.</summary>
    public void ON_CLICK_ATTENDANCE()
    {
        if (CanOpen(canvasAttendance))
        {
            canvasAttendance!.SetActive(true);
        }
    }

    public void ON_CLICK_ATTENDANCE_CLOSE() => HideWindow(canvasAttendance, ON_CLICK_ATTENDANCE_CLOSE);

    /// <summary>The lobby preparation's register prompt; only a missing window stops it.</summary>
    public void ON_CLICK_REGISTER()
    {
        if (canvasRegister is not null)
        {
            ShowWindow(canvasRegister, ON_CLICK_REGISTER_CLOSE);
        }
    }

    public void ON_CLICK_REGISTER_CLOSE()
    {
        if (canvasRegister is not null)
        {
            HideWindow(canvasRegister, ON_CLICK_REGISTER_CLOSE);
        }
    }

    // ---- the event page, the app link and the new arrivals -----------------------------------

    public void ON_CLICK_GOTO_EVENT_PAGE()
    {
        KvData.Static?.GotoEventPage();
        ON_CLICK_GOTO_EVENT_PAGE_CLOSE();
    }

    public void ON_CLICK_GOTO_EVENT_PAGE_CLOSE() => HideWindow(eventPopupRoot, ON_CLICK_GOTO_EVENT_PAGE_CLOSE);

    public void ON_CLICK_GOTO_CROSS_PAGE() => KvData.Static?.GotoCrossPage();

    public void ON_CLICK_APP_LINK() => OpenLink(KvData.Static?.dataConfig.appLink);

    public void ON_CLICK_APPLINK_CLOSE()
    {
        HideWindow(rootApplinkPopup, ON_CLICK_APPLINK_CLOSE);
        ScaleInArrivals(0);
    }

    public void ON_CLICK_NEW_ARRIVE_CLOSE01() => CloseArrival(0, ON_CLICK_NEW_ARRIVE_CLOSE01);

    public void ON_CLICK_NEW_ARRIVE_CLOSE02() => CloseArrival(1, ON_CLICK_NEW_ARRIVE_CLOSE02);

    public void ON_CLICK_NEW_ARRIVE_CLOSE03() => CloseArrival(2, ON_CLICK_NEW_ARRIVE_CLOSE03);

    /// <summary>The app-link popup's 24-hour box: the toggle itself says on or off, not the argument.</summary>
    public void ON_CLICK_APPLINK_NO_POPUP24_01(bool on) => StampNoPopup(toggleApplinkPopup, ApplinkNoPopupKey);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_01(bool on) => StampNoPopup(ArrivalToggle(0), NewArriveNoPopupKeys[0]);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_02(bool on) => StampNoPopup(ArrivalToggle(1), NewArriveNoPopupKeys[1]);

    public void ON_CLICK_NEW_ARRIVE_NO_POPUP24_03(bool on) => StampNoPopup(ArrivalToggle(2), NewArriveNoPopupKeys[2]);

    // ---- the lobby's coupon counter ----------------------------------------------------------

    /// <summary>A coupon count changed: the inventory always, the lobby's counter and its pop only while the lobby shows.</summary>
    public void EVENT_COUPON_AMOUNT_CHANGED(RwSocket.CouponType type, int level, int delta)
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var coupons = inven.GetUpgradeCoupon();
        coupons.ChangeCouponCount((int)type, level, delta);
        if (!Shown(startRoot) || textHaveCoupon is null)
        {
            return;
        }

        PlayEffectTextScaleByLumoTween(Vector3.One, textHaveCoupon, 1.35f, 0.25f);
        SetDigitWithScaling(coupons.GetTotalCouponCount(), textHaveCoupon);
        AddDigitEffectNormal(textHaveCoupon, delta, "");
    }

    // ---- helpers -----------------------------------------------------------------------------

    private Toggle? ArrivalToggle(int index) => index < arrayToggleNewArriveNoPopup.Length ? arrayToggleNewArriveNoPopup[index] : null;

    private static void StampNoPopup(Toggle? toggle, string key)
    {
        if (toggle is null)
        {
            return;
        }

        if (toggle.isOn)
        {
            JxPlayerPrefs.SetDateTimeUtc(key);
        }
        else
        {
            JxPlayerPrefs.DeleteDateTimeUtc(key);
        }
    }

    private void CloseArrival(int index, Action close)
    {
        HideWindow(index < arrayArrivePopup.Length ? arrayArrivePopup[index] : null, close);
        ScaleInArrivals(index + 1);
    }

    // The popups after a closed one grow in when they show: from a quarter of their size over a quarter second.
    private void ScaleInArrivals(int first)
    {
        for (var i = first; i < arrayArrivePopup.Length; i++)
        {
            if (arrayArrivePopup[i] is not { } popup)
            {
                continue;
            }

            var scale = popup.GetComponent<TweenScale>() ?? popup.AddComponent<TweenScale>();
            scale.from = new Vector3(0.25f, 0.25f, 1f);
            scale.to = Vector3.One;
            scale.duration = PromotionScaleInSeconds;
            scale.method = UITweener.Method.EaseInOut;
            scale.ResetToBeginning();
            scale.PlayForward();
        }
    }
}
