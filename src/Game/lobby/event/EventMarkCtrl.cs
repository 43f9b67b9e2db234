using System.Collections;
using Engine;

namespace Game;

/// <summary>The lobby badge of the open double events and the gem sale: with two or more open it swaps between them.</summary>
public class EventMarkCtrl : Behaviour
{
    // The badge of each kind, in the order the kinds are checked; the gem sale's badge is optional.
    [StaticCache("a fixed table of the badge order")]
    private static readonly eEVENT[] BadgeKinds = [eEVENT.EXP_DOUBLE, eEVENT.GEM_DOUBLE, eEVENT.GOLD_DOUBLE, eEVENT.SALE_GEM];

    public GameObject?[] m_arrEventMark = [];

    /// <summary>Seconds of game time each badge shows.</summary>
    public float m_fSwapDelay = 2f;

    public int m_iEventCount;

    public readonly List<GameObject?> m_ListEventMark = [];

    public readonly List<eEVENT> m_ListEventType = [];

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_OPEN, this);
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_CLOSE, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        m_ListEventMark.Clear();
        m_ListEventType.Clear();
        StopCoroutine(nameof(CoroutineSwapEventMark));
    }

    public void EVENT_EVENT_OPEN(eEVENT kind) => Refresh();

    public void EVENT_EVENT_CLOSE(eEVENT kind) => Refresh();

    /// <summary>Lists the open kinds again; asking may raise an open or close that refreshes inside this one.</summary>
    public void Refresh()
    {
        StopCoroutine(nameof(CoroutineSwapEventMark));
        HideAll();
        m_ListEventMark.Clear();
        m_ListEventType.Clear();
        m_iEventCount = 0;
        for (var i = 0; i < BadgeKinds.Length && i < m_arrEventMark.Length; i++)
        {
            var kind = BadgeKinds[i];
            if (EventMgr.Instance.IsEventOpen(kind) && !m_ListEventType.Contains(kind))
            {
                m_iEventCount++;
                if (m_iEventCount == 1)
                {
                    m_arrEventMark[i]?.SetActive(true);
                }

                m_ListEventMark.Add(m_arrEventMark[i]);
                m_ListEventType.Add(kind);
            }
        }

        if (m_ListEventType.Count >= 2 && gameObject.activeInHierarchy)
        {
            StopCoroutine(nameof(CoroutineSwapEventMark));
            StartCoroutine(nameof(CoroutineSwapEventMark));
        }
    }

    private void HideAll()
    {
        foreach (var mark in m_arrEventMark)
        {
            mark?.SetActive(false);
        }
    }

    private IEnumerator CoroutineSwapEventMark()
    {
        HideAll();
        yield return new WaitForSeconds(m_fSwapDelay);
        var index = 0;
        while (true)
        {
            index = SwapStep(index);
            yield return new WaitForSeconds(m_fSwapDelay);
        }
    }

    // One badge after the other; a fault in a step is logged and the swapping goes on.
    private int SwapStep(int index)
    {
        try
        {
            HideAll();
            if (m_ListEventType.Count == 0)
            {
                return 0;
            }

            index = (index + 1) % m_ListEventType.Count;
            var kind = m_ListEventType[index];
            var mark = m_ListEventMark[index];
            if (EventMgr.Instance.IsEventOpen(kind))
            {
                mark?.SetActive(true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Debug.LogError("[EventMarkCtrl] CoroutineSwapEventMark: " + e.Message);
        }

        return index;
    }

    /// <summary>A shown badge opens the event page's popup.</summary>
    public void OnClick_EventMark() => KvData.Static?.PopupEventPage();
}
