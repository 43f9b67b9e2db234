using JxAd.Api;
using Engine;

namespace Game;

public partial class KvGameMaster
{
    /// <summary>The wave-clear bonus popup's window (carries <see cref="Popup_AddClearReward"/>).</summary>
    public GameObject? canvasAddClearRewardPopup;

    /// <summary>The coupon list's window (carries <see cref="Popup_Coupon"/>).</summary>
    public GameObject? canvasCoupon;

    /// <summary>
    /// Shows the wave-clear bonus of a wave; only to explain, closing it starts nothing. The bonus requests
    /// are not sent from here yet.
    /// </summary>
    public void ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(int wave, bool onlyExplain)
    {
        if (canvasAddClearRewardPopup is not { } window || window.activeSelf || window.GetComponent<Popup_AddClearReward>() is not { } popup)
        {
            return;
        }

        popup.PopupOpen(wave, onlyExplain);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_ADD_CLEAR_REWARD_CLOSE);
    }

    public void ON_CLICK_ADD_CLEAR_REWARD_CLOSE()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_ADD_CLEAR_REWARD_CLOSE);
        if (canvasAddClearRewardPopup is not { } window)
        {
            return;
        }

        var explainOnly = window.GetComponent<Popup_AddClearReward>()?.m_bOnlyExplain ?? true;
        window.SetActive(false);
        if (!explainOnly)
        {
            SetNextState(State.ON_GAME);
        }
    }

    public void ON_CLICK_ADD_CLEAR_REWARD_AD() => JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinishedAddClearReward);

    public void CallbackAdsFinishedAddClearReward(bool completed)
    {
        if (!completed)
        {
            return;
        }

        if (canvasAddClearRewardPopup?.GetComponent<Popup_AddClearReward>()?.m_buttonAd is { } button)
        {
            button.interactable = false;
        }

        ON_CLICK_ADD_CLEAR_REWARD_CLOSE();
    }

    public void ON_CLICK_COUPON_POPUP_OPEN()
    {
        if (canvasCoupon is { activeSelf: false } window)
        {
            ShowWindow(window, ON_CLICK_COUPON_POPUP_CLOSE);
        }
    }

    public void ON_CLICK_COUPON_POPUP_CLOSE() => HideWindow(canvasCoupon, ON_CLICK_COUPON_POPUP_CLOSE);
}
