/*
 * Fills a coupon row from an inventory item and, on a click, opens the knight management tab that
 * matches the coupon's type. SetCouponInfo has to run first, because OnClick_Coupon picks the tab
 * from the type stored there.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>One row of the coupon list: the coupon's name, the upgrade it makes and its count.</summary>
public class CouponSlot : Behaviour
{
    private const int LevelId = 10260;
    private const int BaseLevelId = 10272;

    public Image? m_imgIcon;
    public KvUITextFromTable? m_textCouponName;
    public KvUITextFromTable? m_textCouponExplane;
    public Text? m_textCouponAmount;
    public CouponType m_type;
    public int m_iTargetLevel;
    public int m_iAmount;

    public void SetCouponInfo(UserItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        m_type = (CouponType)item.item_id;
        m_iTargetLevel = item.item_sub_id;
        m_iAmount = item.item_qty;
        // The fields are already stored at this point, so a row of another type keeps its old
        // texts and its click does nothing.
        if (m_type is not (CouponType.CANNON_BALL or CouponType.HERO))
        {
            return;
        }

        var data = KvData.Static;
        var level = data?.GetString(LevelId, m_iTargetLevel) ?? "";
        m_textCouponName?.SetString(Own(m_textCouponName), [level]);
        // The explanation names the step up: target 5 gives "4" and "5", while a target below 2
        // takes the BaseLevelId text as its starting point.
        object from = m_iTargetLevel < 2 ? data?.GetString(BaseLevelId) ?? "" : (m_iTargetLevel - 1).ToString(CultureInfo.InvariantCulture);
        m_textCouponExplane?.SetString(Own(m_textCouponExplane), [from, m_iTargetLevel.ToString(CultureInfo.InvariantCulture)]);
        if (m_textCouponAmount is not null)
        {
            m_textCouponAmount.text = "X " + m_iAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClick_Coupon()
    {
        KvGameMaster.INVEN_TAB tab;
        switch (m_type)
        {
            case CouponType.HERO:
                tab = KvGameMaster.INVEN_TAB.SPECIAL;
                break;
            case CouponType.CANNON_BALL:
                tab = KvGameMaster.INVEN_TAB.CANNON;
                break;
            default:
                return;
        }

        KvGameMaster.Static?.OpenKnightManage(tab);
        KvGameMaster.Static?.ON_CLICK_COUPON_POPUP_CLOSE();
    }

    /// <summary>
    /// Looks up the label's own table text, which SetString receives together with the values; it
    /// is empty while no data is loaded.
    /// </summary>
    private static string Own(KvUITextFromTable text) => KvData.Static?.GetString(text.tableId) ?? "";
}
