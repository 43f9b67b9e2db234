/*
 * Queues short texts raised by three broadcast events and shows them one at a time. Start
 * subscribes to the events, and each handler adds a position and a text to two parallel queues and
 * then calls ShowNoti. ShowNoti starts the draining coroutine unless one is already running. The
 * coroutine takes one entry from both queues, copies the template for that position, and waits
 * before taking the next.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Toasts: short texts shown one after another, 3 s of real time each, at the top or in the middle of
/// the screen, in the order raised and also while play is paused.
/// </summary>
public class UICenterNotiMgr : Behaviour
{
    /// <summary>The scene object the toasts go under when no canvas is set.</summary>
    public const string CanvasObjectName = "080.canvas_Noti";

    /// <summary>Seconds of real time a toast shows before the next.</summary>
    public const float ShowSeconds = 3f;

    public Transform? m_canvas;

    /// <summary>The toast templates, indexed by <see cref="eNOTI_POSITION"/>.</summary>
    public GameObject?[] m_arrNotiTemplate = new GameObject?[2];

    public eCENTER_NOTI m_eNotiType;

    /// <summary>
    /// Runs in step with m_que: entries at the same place in the two queues form one toast, so they
    /// must be added and removed in pairs.
    /// </summary>
    public readonly Queue<eNOTI_POSITION> m_quePos = new();

    public readonly Queue<string> m_que = new();

    /// <summary>
    /// Set while the coroutine drains the queues, which keeps ShowNoti from starting a second one
    /// on the same entries.
    /// </summary>
    public bool m_bRunning;

    public UIAppearCtrl? m_scriptAppearCtrl;

    public Text? m_text;

    protected override void Start()
    {
        if (m_canvas is null && GameObject.Find(CanvasObjectName) is { } canvas)
        {
            m_canvas = canvas.transform;
        }

        JxEventListener.AddListener(GameEvents.EVENT_UI_SHOW_NOTI, this);
        JxEventListener.AddListener(GameEvents.EVENT_UI_SHOW_NOTI_WITH_ARGS, this);
        JxEventListener.AddListener(GameEvents.EVENT_UI_SHOW_MSG_LIST, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_UI_SHOW_NOTI(eCENTER_NOTI eNotiType, eNOTI_POSITION ePos) => Enqueue(eNotiType, ePos, KvData.Static?.GetString((int)eNotiType));

    public void EVENT_UI_SHOW_NOTI_WITH_ARGS(eCENTER_NOTI eNotiType, eNOTI_POSITION ePos, object[] _params) =>
        Enqueue(eNotiType, ePos, KvData.Static?.GetString((int)eNotiType, _params));

    public void EVENT_UI_SHOW_MSG_LIST(eNOTI_POSITION ePos, List<string> msgList)
    {
        foreach (var message in msgList ?? [])
        {
            m_quePos.Enqueue(ePos);
            m_que.Enqueue(message ?? "");
        }

        ShowNoti();
    }

    private void Enqueue(eCENTER_NOTI eNotiType, eNOTI_POSITION ePos, string? text)
    {
        m_eNotiType = eNotiType;
        m_quePos.Enqueue(ePos);
        // Table texts spell a line break as "/n", which becomes a real newline here; message lists
        // are queued unchanged. A text the table lacks is queued as an empty one.
        m_que.Enqueue((text ?? "").Replace("/n", "\n", StringComparison.Ordinal));
        ShowNoti();
    }

    public void ShowNoti()
    {
        // While the manager is inactive nothing starts, and the entries stay queued until a later
        // call finds it active.
        if (!m_bRunning && isActiveAndEnabled)
        {
            StartCoroutine(nameof(CoroutineShowNextNoti));
        }
    }

    private IEnumerator CoroutineShowNextNoti()
    {
        m_bRunning = true;
        while (m_que.Count > 0)
        {
            var position = m_quePos.Dequeue();
            var text = m_que.Dequeue();
            var index = (int)position;
            // A position outside the array, or one without a template, drops its text but still
            // takes up its waiting time below.
            if (index >= 0 && index < m_arrNotiTemplate.Length && m_arrNotiTemplate[index] is { } template)
            {
                Show(template, text);
            }

            yield return new WaitForSecondsRealtime(ShowSeconds);
        }

        m_bRunning = false;
    }

    private void Show(GameObject template, string text)
    {
        var copy = Instantiate(template);
        copy.transform.SetParent(m_canvas ?? transform, false);
        copy.SetActive(true);
        m_text = copy.GetComponentInChildren<Text>();
        if (m_text is not null)
        {
            m_text.text = text;
        }

        m_scriptAppearCtrl = copy.GetComponent<UIAppearCtrl>();
        m_scriptAppearCtrl?.Appear(ShowSeconds);
    }
}
