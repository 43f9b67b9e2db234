/*
 * Shows the stock held by MagicBoxMgr and sends the claim for it. Enabling the popup clears its
 * texts, switches Get off and asks for the box's state; the info event switches Get on and, on
 * success, starts a refresh once a second. Get claims at once, the advert button only after the
 * advert was completed, and the reward event closes the popup. The back key is locked when a
 * request goes out and freed by the answering event, so that event has to come on failure too.
 */
using System.Collections;
using Engine;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>The magic box's popup: the hourly rates, the stock ticking up, and the plain and advert claims.</summary>
public class Popup_TimeRewards : Behaviour
{
    public const int PerHourStringId = 10191;

    public Text? m_textEachHourGold;
    public Text? m_textEachHourGem;
    public Text? m_textStockGold;
    public Text? m_textStockGem;
    public Button? m_btnGet;
    public Button? m_btnGet_With_AD;

    protected override void Awake()
    {
        // Tied to the object's lifetime and not to its being shown, so an answer arriving after
        // the popup was hidden still frees the back key.
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_INFO, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_REWARD, this);
    }

    protected override void OnEnable()
    {
        // Get stays off until the info event arrives, so without a request it remains off.
        SetGetInteractable(false);
        ResetTexts();

        // The back key waits for the box's state only when a read goes out, or it would stay blocked.
        if (KvNetManager.Static is not null && MagicBoxMgr.Static is { } box)
        {
            ProtectBackKey(true);
            box.GetRecentSaveData();
        }
    }

    protected override void OnDisable()
    {
        StopCoroutine(nameof(CoroutineRefreshInfo));
        JxAdMgr.Static?.Hide(ADType.BANNER);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause && gameObject.activeInHierarchy)
        {
            // The refresh coroutine brings the stock figures back on its next pass; the hourly
            // gold stays at 0 until the next info event.
            ResetTexts();
        }
    }

    public void EVENT_NET_RECEIVE_TIME_BOX_INFO(bool bSuccess)
    {
        // Done before the checks below, so a failed read or a hidden popup does not leave the back
        // key locked.
        ProtectBackKey(false);
        SetGetInteractable(true);
        if (!gameObject.activeInHierarchy || !bSuccess)
        {
            return;
        }

        var box = MagicBoxMgr.Static;
        // Called for its side effect: it brings the cached hourly gold rate up to date, which the
        // next line reads.
        box?.GetStockAmountEachSecond_Gold();
        SetPerHour(m_textEachHourGold, box?.GoldStockAmountEachHour() ?? 0f);
        SetPerHour(m_textEachHourGem, box?.GemStockAmountEachHour() ?? 0f);
        StopCoroutine(nameof(CoroutineRefreshInfo));
        StartCoroutine(nameof(CoroutineRefreshInfo));
        JxAdMgr.Static?.Show(ADType.BANNER, null);
    }

    /// <summary>The claim's answer, accepted or refused: the back key is free again and the popup closes.</summary>
    public void EVENT_NET_RECEIVE_TIME_BOX_REWARD(bool bSuccess)
    {
        ProtectBackKey(false);
        if (gameObject.activeInHierarchy)
        {
            OnClick_Exit();
        }
    }

    public void OnClick_Get() => SendClaim(false);

    public void OnClick_Get_With_AD() => JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinished_TimeRewards);

    public void OnClick_Exit() => KvGameMaster.Static?.ON_CLICK_MAGIC_BOX_POPUP_CLOSE();

    private void CallbackAdsFinished_TimeRewards(bool complete)
    {
        // An advert broken off, or a popup closed meanwhile, sends no claim.
        if (complete && gameObject.activeInHierarchy)
        {
            StartCoroutine(nameof(CoroutineAdsFinishedTimeRewards));
        }
    }

    private IEnumerator CoroutineAdsFinishedTimeRewards()
    {
        // Sends the claim a frame later, outside the advert's own callback.
        yield return null;
        SendClaim(true);
    }

    // Without the online layer there is no claim to wait for, so the button and back key stay as they are.
    private void SendClaim(bool ad)
    {
        if (KvNetManager.Static is not { } net)
        {
            return;
        }

        // Keeps a second press on Get from sending another claim while the answer is pending.
        SetGetInteractable(false);
        ProtectBackKey(true);
        net.Send_GetRewardTreasure((uint)Math.Max(KvInven.Static?.waveMax ?? 1, 0), ad);
    }

    private IEnumerator CoroutineRefreshInfo()
    {
        while (true)
        {
            var box = MagicBoxMgr.Static;
            // The cast drops the fraction, so the figure matches the whole units a claim counts: a
            // stock of 10.9 shows as 10.
            KvGameMaster.SetDigitWithScaling((long)(box?.StockGoldAmount() ?? 0f), m_textStockGold);
            KvGameMaster.SetDigitWithScaling((long)(box?.StockGemAmount() ?? 0f), m_textStockGem);
            yield return new WaitForSeconds(1f);
        }
    }

    private void ResetTexts()
    {
        SetPerHour(m_textEachHourGold, 0f);
        SetPerHour(m_textEachHourGem, MagicBoxMgr.Static?.GemStockAmountEachHour() ?? 0f);
        SetText(m_textStockGold, "0");
        SetText(m_textStockGem, "0");
    }

    private static void SetPerHour(Text? text, float perHour) =>
        SetText(text, KvData.Static?.GetString(PerHourStringId, KvGameMaster.DigitWithScaling((long)perHour)) ?? KvGameMaster.DigitWithScaling((long)perHour));

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private void SetGetInteractable(bool on)
    {
        if (m_btnGet is not null)
        {
            m_btnGet.interactable = on;
        }
    }

    private static void ProtectBackKey(bool on)
    {
        if (KvSceneManager.Static is { } scenes)
        {
            scenes.protectESC = on;
        }
    }
}
