/*
 * Fills the coupon popup with rows cloned from two templates when it is enabled, and destroys them
 * when it is disabled. OnEnable sorts the inventory's coupons, splits them by item_id into the
 * hero and cannon-ball lists, and passes each list to AddRows, which stores the new slots in a
 * dictionary keyed by item_sub_id. OnDisable finds the rows to destroy through those dictionaries,
 * so they must stay filled until then.
 */
using Engine;
using RwSocket;

namespace Game;

/// <summary>The coupon list: hero coupons, then cannon-ball coupons, each by ascending level; rebuilt at every opening.</summary>
public class Popup_Coupon : Behaviour
{
    public GameObject? m_objRootContent;
    public GameObject? m_objTemplateHero;
    public GameObject? m_objTemplateCannonBall;
    public GameObject? m_textNoCoupon;
    public readonly Dictionary<int, CouponSlot> dicSlot_Hero = [];
    public readonly Dictionary<int, CouponSlot> dicSlot_CannonBall = [];
    public int m_iTotalCouponCount;
    public readonly List<UserItem> m_listCoupon_Hero = [];
    public readonly List<UserItem> m_listCoupon_CannonBall = [];

    protected override void OnEnable()
    {
        var holder = KvInven.Static?.m_upgradeCoupon;
        // A missing inventory counts as zero coupons, so the empty notice appears instead of a
        // failure.
        m_iTotalCouponCount = holder?.GetTotalCouponCount() ?? 0;
        var coupons = holder?.m_listCoupon;
        if (coupons is null || m_iTotalCouponCount <= 0)
        {
            m_textNoCoupon?.SetActive(true);
            return;
        }

        m_textNoCoupon?.SetActive(false);
        // Sorts in place the list taken from the holder. FindAll keeps that order, so both
        // filtered lists come out by ascending item_sub_id and the rows are created in the same
        // order.
        coupons.Sort((a, b) => a.item_id != b.item_id ? a.item_id.CompareTo(b.item_id) : a.item_sub_id.CompareTo(b.item_sub_id));
        m_listCoupon_Hero.Clear();
        m_listCoupon_CannonBall.Clear();
        m_listCoupon_Hero.AddRange(coupons.FindAll(c => c.item_id == (int)CouponType.HERO));
        m_listCoupon_CannonBall.AddRange(coupons.FindAll(c => c.item_id == (int)CouponType.CANNON_BALL));
        AddRows(m_listCoupon_Hero, m_objTemplateHero, dicSlot_Hero);
        AddRows(m_listCoupon_CannonBall, m_objTemplateCannonBall, dicSlot_CannonBall);
    }

    protected override void OnDisable()
    {
        foreach (var slot in dicSlot_Hero.Values.Concat(dicSlot_CannonBall.Values))
        {
            EngineObject.Destroy(slot.gameObject);
        }

        dicSlot_Hero.Clear();
        dicSlot_CannonBall.Clear();
    }

    private void AddRows(List<UserItem> coupons, GameObject? template, Dictionary<int, CouponSlot> slots)
    {
        if (template is null || m_objRootContent is null)
        {
            return;
        }

        foreach (var coupon in coupons)
        {
            var row = EngineObject.Instantiate(template, m_objRootContent.transform);
            // Activates the clone, so a template kept inactive still gives a visible row.
            row.SetActive(true);
            if (row.GetComponent<CouponSlot>() is { } slot)
            {
                slot.SetCouponInfo(coupon);
                slots[coupon.item_sub_id] = slot;
            }
        }
    }
}
