/*
 * Keeps the hero-sale bubble in step with the sale: enabling the object asks EventMgr for the
 * present state, and the open and close broadcasts change it afterwards. Other event kinds are
 * ignored.
 */
using Engine;

namespace Game;

/// <summary>The hero-sale bubble: shown while the hero sale is open.</summary>
public class SaleBubbleCtrl : Behaviour
{
    public GameObject? m_objbubble_SaleHero;

    protected override void Awake()
    {
        // Subscribed once per object and dropped in OnDestroy, so switching the object off and on
        // adds no second subscription.
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_OPEN, this);
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_CLOSE, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable()
    {
        if (m_objbubble_SaleHero is null)
        {
            return;
        }

        m_objbubble_SaleHero.SetActive(false);
        if (EventMgr.Instance.IsEventOpen(eEVENT.SALE_HERO))
        {
            m_objbubble_SaleHero.SetActive(true);
        }
    }

    public void EVENT_EVENT_OPEN(eEVENT kind)
    {
        if (kind == eEVENT.SALE_HERO)
        {
            m_objbubble_SaleHero?.SetActive(true);
        }
    }

    public void EVENT_EVENT_CLOSE(eEVENT kind)
    {
        if (kind == eEVENT.SALE_HERO)
        {
            m_objbubble_SaleHero?.SetActive(false);
        }
    }
}
