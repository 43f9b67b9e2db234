using Engine;
using JxAd.Api;
using RwSocket;

namespace Game;

public partial class KvGameMaster
{
    /// <summary>The wave-clear bonus popup's window (carries <see cref="Popup_AddClearReward"/>).</summary>
    public GameObject? canvasAddClearRewardPopup;

    /// <summary>The coupon list's window (carries <see cref="Popup_Coupon"/>).</summary>
    public GameObject? canvasCoupon;

    /// <summary>Where the live windows' reward requests go for the server's confirmation.</summary>
    public IServerConfirm liveConfirm = ServerConfirmHelper.Confirm;

    /// <summary>
    /// Shows the wave-clear bonus of a wave and asks for it at once; only to explain, it asks nothing and
    /// closing it starts nothing.
    /// </summary>
    public void ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(int wave, bool onlyExplain)
    {
        if (canvasAddClearRewardPopup is not { } window || window.activeSelf || window.GetComponent<Popup_AddClearReward>() is not { } popup)
        {
            return;
        }

        if (popup.m_buttonAd is not null)
        {
            popup.m_buttonAd.interactable = true;
        }

        popup.PopupOpen(wave, onlyExplain);
        if (!onlyExplain)
        {
            RequestConfirm_StageClearAdditionalReward(false);
        }

        KvSceneManager.Static?.RegisterClose(ON_CLICK_ADD_CLEAR_REWARD_CLOSE);
    }

    /// <summary>The bonus of the wave being played: 650 on opening, 660 once more after a watched advert; no kind asks nothing.</summary>
    public void RequestConfirm_StageClearAdditionalReward(bool adWatched)
    {
        var wave = KvInven.Static?.waveCurrent ?? 1;
        var data = KvData.Static;
        var multiple = StageNavigation.GetRewardMultiple();
        UserItem? item = StageNavigation.GetRewardType(wave) switch
        {
            StageNavigation.RewardType.GOLD => new UserItem(ItemType.GOLD, 0, 0, multiple * (data?.GetRecentStageMinGold(wave) ?? 0), 0, 0, 0),
            StageNavigation.RewardType.GEM => new UserItem(ItemType.GEM, 0, 0, multiple * (data?.GetWaveReward(wave) ?? 1), 0, 0, 0),
            StageNavigation.RewardType.PARTS => new UserItem(ItemType.PARTS, 0, 0, multiple * (data?.GetWaveReward(wave) ?? 1), 0, 0, 0),
            _ => null,
        };
        if (item is not null)
        {
            liveConfirm.RequestServerConfirm(adWatched ? ItemActionType.STAGE_CLEAR_REWARD_AD : ItemActionType.STAGE_CLEAR_REWARD, [item]);
        }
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

        RequestConfirm_StageClearAdditionalReward(true);
        ON_CLICK_ADD_CLEAR_REWARD_CLOSE();
        LogAnalytics("AD_Played", "how", 5);
    }

    public void ON_CLICK_COUPON_POPUP_OPEN()
    {
        if (!PreventInput && canvasCoupon is { } window)
        {
            ShowWindow(window, ON_CLICK_COUPON_POPUP_CLOSE);
        }
    }

    public void ON_CLICK_COUPON_POPUP_CLOSE() => HideWindow(canvasCoupon, ON_CLICK_COUPON_POPUP_CLOSE);
}
