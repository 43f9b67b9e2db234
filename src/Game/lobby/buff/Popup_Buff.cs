using System.Collections;
using Engine;
using Engine.UI;
using JxAd.Api;

namespace Game;

/// <summary>The ad buff's window: the time left over its cover, and the advert that charges it. It does not pause play.</summary>
public class Popup_Buff : Behaviour
{
    public Text? m_TimeText;
    public Image? m_Cover;

    public float m_BuffSecond;
    public uint m_ChargeSecond;
    public uint m_MaxSecond;
    public bool m_EnableOverlapCharge = true;

    public void Initialize(float buffsecond, uint chargesecond, uint maxsecond, bool overlap)
    {
        m_BuffSecond = buffsecond;
        m_ChargeSecond = chargesecond;
        m_MaxSecond = maxsecond;
        m_EnableOverlapCharge = overlap;
    }

    /// <summary>The advert only when it would add time; what it adds is worked out when the advert has ended.</summary>
    public void ON_CLICK_BUFF_AD_BUTTON()
    {
        if (BuffSystemMgr.ChargeFor(m_BuffSecond, m_ChargeSecond, m_MaxSecond, m_EnableOverlapCharge) is null)
        {
            return;
        }

        JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinishedContinue);
    }

    public void CallbackAdsFinishedContinue(bool isComplete)
    {
        if (!isComplete)
        {
            return;
        }

        // A watched advert still pays when the window was closed meanwhile: the manager runs the send then.
        Behaviour? runner = gameObject.activeInHierarchy ? this : BuffSystemMgr.Static;
        runner?.StartCoroutine(CoroutineAdsFinishedContinue());
    }

    private IEnumerator CoroutineAdsFinishedContinue()
    {
        yield return null;
        var charge = RewardCharge();
        if (charge > 0)
        {
            KvNetManager.Static?.UpdateBuff(charge, 0, 0, 0);
        }
    }

    /// <summary>
    /// The seconds a watched advert adds: the charge cut to what fits under the maximum, against the buff's time
    /// left now. The window's own copy stops with it when it is closed during the advert, while the buff runs on.
    /// </summary>
    public uint RewardCharge()
    {
        var left = BuffSystemMgr.Static is { } buff ? buff.BuffSecond : m_BuffSecond;
        return BuffSystemMgr.ChargeFor(left, m_ChargeSecond, m_MaxSecond, overlap: true) ?? 0;
    }

    public void OnClose_BuffPopup() => gameObject.SetActive(false);

    protected override void OnEnable() => KvSceneManager.Static?.RegisterClose(OnClose_BuffPopup);

    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(OnClose_BuffPopup);

    protected override void Update()
    {
        if (BuffSystemMgr.Static is { } buff)
        {
            m_BuffSecond = buff.BuffSecond;
        }

        if (m_Cover is not null)
        {
            m_Cover.fillAmount = BuffSystemMgr.CoverFill(m_BuffSecond, m_MaxSecond);
        }

        if (m_TimeText is not null)
        {
            m_TimeText.text = BuffSystemMgr.FormatTime(m_BuffSecond);
        }
    }
}
