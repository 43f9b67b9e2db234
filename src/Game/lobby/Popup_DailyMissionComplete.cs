/*
 * Runs one opening of the all-clear popup, from resetting its state in OnEnable to reporting the
 * outcome in OnDisable. A click on the advert button leads through the advert callback to a
 * coroutine that asks KvGameMaster to confirm the extra reward. The end of the advert does not set
 * m_bAdWatched; that waits for EVENT_DAILY_MISSION_AD_WATCHED. The closing broadcast carries the
 * flag as it stands at that moment.
 */
using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>The all-clear popup: the reward, one random tip, and an advert that pays the reward a second time.</summary>
public class Popup_DailyMissionComplete : Behaviour
{
    public bool m_bAdWatched;
    public Text? m_textRewardGem;
    public GameObject[] m_arrObjTip = [];
    public Button? m_btnWatchAd;
    public TweenScale? m_adPulse;

    /// <summary>
    /// True from OnEnable until the closing broadcast, so each opening is reported once.
    /// </summary>
    private bool shown;

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_DAILY_MISSION_AD_WATCHED, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable()
    {
        shown = true;
        m_bAdWatched = false;
        if (m_btnWatchAd is not null)
        {
            m_btnWatchAd.interactable = true;
        }

        SetPulse(true);
        var amount = MissionRewards.Amount((int)eDAILY_MISSION.ALL_CLEAR);
        if (amount is { } value && m_textRewardGem is not null)
        {
            KvGameMaster.SetDigitWithScaling(value, m_textRewardGem);
        }

        // Hides all tips first, because the one picked at the previous opening is still active.
        foreach (var tip in m_arrObjTip)
        {
            tip.SetActive(false);
        }

        if (m_arrObjTip.Length > 0)
        {
            m_arrObjTip[GameRandom.Range(0, m_arrObjTip.Length)].SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (shown)
        {
            shown = false;
            JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_COMPLETE, m_bAdWatched);
        }
    }

    public void EVENT_DAILY_MISSION_AD_WATCHED()
    {
        m_bAdWatched = true;
        SetPulse(true);
    }

    public void OnClick_MissionClear_WatchAd_BonusGem()
    {
        // Turned off before the advert is requested, so a second click cannot ask for another one.
        if (m_btnWatchAd is not null)
        {
            m_btnWatchAd.interactable = false;
        }

        SetPulse(false);
        JxAd.Api.JxAdMgr.Static?.Show(JxAd.Api.ADType.REWARD, CallbackAdsinishedDailyMission);
    }

    /// <summary>Only a finished advert pays; the button stays off until the popup opens again.</summary>
    public void CallbackAdsinishedDailyMission(bool complete)
    {
        // An unfinished advert, or a callback that arrives once the popup is no longer active,
        // requests nothing.
        if (complete && isActiveAndEnabled)
        {
            StartCoroutine(CoAdsFinished());
        }
    }

    private IEnumerator CoAdsFinished()
    {
        yield return null;
        KvGameMaster.Static?.RequestConfirm_DailyMissionCompleteAdReward();
    }

    public void OnClick_Share() => KvGameMaster.Static?.ON_CLICK_SHARE();

    public void OnClick_Exit() => KvGameMaster.Static?.ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_CLOSE();

    private void SetPulse(bool on)
    {
        if (m_adPulse is not null)
        {
            m_adPulse.enabled = on;
        }
    }
}
