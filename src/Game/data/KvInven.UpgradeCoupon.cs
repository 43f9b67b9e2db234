/*
 * Keeps coupon counts as UserItem entries, where item_id is the coupon type and item_sub_id the
 * target level. KvInven creates the object on first use or from a given list, and its reset
 * empties it in place. Changes go through ChangeCouponCount, which finds the entry by type and
 * level, and the queries read the same list.
 */
using RwSocket;

namespace Game;

public partial class KvInven
{
    /// <summary>The player's upgrade coupons, one item per coupon type and target level.</summary>
    public sealed class UpgradeCoupon
    {
        public List<UserItem>? m_listCoupon;

        public UpgradeCoupon(List<UserItem>? list)
        {
            // The entries go into a new list, so later additions and removals here leave the
            // caller's list as it was.
            m_listCoupon = [];
            if (list is not null)
            {
                m_listCoupon.AddRange(list);
            }
        }

        public void ClearCoupon() => m_listCoupon?.Clear();

        public int GetTotalCouponCount()
        {
            if (m_listCoupon is null)
            {
                return 0;
            }

            int total = 0;
            foreach (var item in m_listCoupon)
            {
                total += item.item_qty;
            }

            return total;
        }

        public bool IsCouponExist(int type, int level) =>
            m_listCoupon is not null
            && m_listCoupon.Exists(c => c.item_id == type && c.item_sub_id == level && c.item_qty > 0);

        public void ChangeCouponCount(int type, int level, int delta)
        {
            m_listCoupon ??= [];
            int index = m_listCoupon.FindIndex(c => c.item_id == type && c.item_sub_id == level);
            if (index >= 0)
            {
                var coupon = m_listCoupon[index];
                coupon.item_qty += delta;
                // An entry that reaches zero is dropped: a count of 2 changed by -2 disappears
                // from the list.
                if (coupon.item_qty <= 0)
                {
                    m_listCoupon.RemoveAt(index);
                }
            }
            else if (delta >= 0)
            {
                m_listCoupon.Add(new UserItem(ItemType.COUPON, type, level, delta, 0, 0, 0));
            }
        }

        public List<UserItem>? GetCouponList() => m_listCoupon is { Count: > 0 } ? m_listCoupon : null;

        /// <summary>
        /// Null means no coupons at all; when only other types are held, the result is an empty new
        /// list.
        /// </summary>
        public List<UserItem>? GetCouponList(int type) =>
            m_listCoupon is { Count: > 0 } ? m_listCoupon.FindAll(c => c.item_id == type) : null;
    }
}
