using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The notice ticker: notice texts scroll across the screen from right to left one after another, at
/// 144 design units a second of game time, so a pausing popup holds them.
/// </summary>
public class NotiAlarmMgr : Behaviour
{
    /// <summary>Half the design width: a text centred this far right of the middle starts just off the screen.</summary>
    public const float HalfScreen = 360f;

    /// <summary>Seconds a screen's width of travel takes.</summary>
    public const float SecondsPerScreen = 5f;

    public Text? m_text;
    public UIAppearCtrl? m_scriptAppearCtrl;
    public RectTransform? m_textRectTans;

    public float m_fStartPos;
    public float m_fTargetPos;

    public readonly Queue<string> m_queneNotice = new();

    public bool m_bRunning;

    /// <summary>Seconds a text of that width takes: a screen's width per 5 s, and at least 5 s.</summary>
    public static float ScrollSeconds(float width)
    {
        var travel = 2f * (HalfScreen + (width / 2f));
        return travel <= 2f * HalfScreen ? SecondsPerScreen : travel / (2f * HalfScreen) * SecondsPerScreen;
    }

    protected override void Awake()
    {
        if (m_text is not null)
        {
            m_textRectTans = m_text.rectTransform;
            m_text.gameObject.SetActive(false);
        }

        JxEventListener.AddListener(GameEvents.EVENT_NOTI_ALARM, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_NOTI_ALARM(string notice)
    {
        m_queneNotice.Enqueue(notice ?? "");
        ShowAlarm();
    }

    public void ShowAlarm()
    {
        if (m_queneNotice.Count == 0)
        {
            m_scriptAppearCtrl?.Disappear(true, false);
            return;
        }

        if (m_bRunning || !isActiveAndEnabled)
        {
            return;
        }

        m_scriptAppearCtrl?.Appear();
        StopCoroutine(nameof(CoroutineShowAlarm));
        StartCoroutine(nameof(CoroutineShowAlarm));
    }

    private IEnumerator CoroutineShowAlarm()
    {
        m_bRunning = true;
        var notice = m_queneNotice.Dequeue();
        if (m_text is null || m_textRectTans is null)
        {
            m_bRunning = false;
            yield break;
        }

        m_text.gameObject.SetActive(true);
        m_text.wrap = false;
        m_text.text = notice;
        var width = m_text.preferredWidth;
        var height = Math.Max(m_text.preferredHeight, m_textRectTans.sizeDelta.Y);
        m_textRectTans.sizeDelta = new Vector2(width, height);
        m_fStartPos = HalfScreen + (width / 2f);
        m_fTargetPos = -m_fStartPos;
        var y = m_textRectTans.anchoredPosition.Y;
        var duration = ScrollSeconds(width);
        var elapsed = 0f;
        while (true)
        {
            var t = Math.Min(elapsed / duration, 1f);
            m_textRectTans.anchoredPosition = new Vector2(m_fStartPos + ((m_fTargetPos - m_fStartPos) * t), y);
            if (elapsed >= duration)
            {
                break;
            }

            yield return null;
            elapsed += Time.deltaTime;
        }

        m_text.gameObject.SetActive(false);
        m_bRunning = false;
        ShowAlarm();
    }
}
