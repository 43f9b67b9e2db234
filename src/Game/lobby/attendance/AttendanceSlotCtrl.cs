/*
 * Draws one attendance day by switching prebuilt objects on and off. NoticeScreens.Slot fills the
 * arrays, and Refresh uses the status as the index into them, so one number picks the layout,
 * icon, amount and level badge together. Refresh first clears what an earlier call left, so it can
 * run again with another status or reward. Missing entries are skipped through At instead of
 * raising an error.
 */
using Engine;
using Engine.UI;

namespace Game;

/// <summary>One day of the attendance window: a layout per slot state, each with its reward icons, amount and coupon level, and the tick.</summary>
public class AttendanceSlotCtrl : Behaviour
{
    /// <summary>String id of a coupon's level ("LV.{0}").</summary>
    public const int CouponLevelStringId = 10260;

    // Every array below holds one entry per slot state (NORMAL, RECEIVED, CURRENT).
    public GameObject?[] m_arrObjEachStatus = new GameObject?[3];
    public Image?[] m_imgRewardIcon_Gold = new Image?[3];
    public Image?[] m_imgRewardIcon_Gem = new Image?[3];
    public Image?[] m_imgRewardIcon_Parts = new Image?[3];
    public Image?[] m_imgRewardIcon_Knight = new Image?[3];
    public Image?[] m_imgRewardIcon_UpgradeCoupon_CannonBall = new Image?[3];
    public Image?[] m_imgRewardIcon_UpgradeCoupon_Hero = new Image?[3];
    public GameObject?[] m_objRewardLevel = new GameObject?[3];
    public Text?[] m_textRewardLevel = new Text?[3];
    public Text?[] m_textRewardAmount = new Text?[3];
    public GameObject? m_objCheckIcon;
    public eATTENDANCE_REWARD_STATUS m_eStatus;

    /// <summary>Draws the slot in a state with its reward.</summary>
    public void Refresh(eATTENDANCE_REWARD_STATUS status, eREWARD_TYPE type, int amount, int subId)
    {
        m_eStatus = status;
        // Layouts and level badges of all states go off first, since an earlier call may have
        // shown another state or a reward with a level.
        for (var s = 0; s < m_arrObjEachStatus.Length; s++)
        {
            m_arrObjEachStatus[s]?.SetActive(false);
            At(m_objRewardLevel, s)?.SetActive(false);
        }

        var i = (int)status;
        At(m_arrObjEachStatus, i)?.SetActive(true);
        if (At(m_textRewardAmount, i) is { } amountText)
        {
            amountText.text = "X " + amount;
        }

        // Only the chosen state's icons need clearing: the other layouts are hidden whole, and
        // their icons are cleared when their state is drawn.
        foreach (var icons in (Image?[][])[m_imgRewardIcon_Gold, m_imgRewardIcon_Gem, m_imgRewardIcon_Parts, m_imgRewardIcon_Knight,
                     m_imgRewardIcon_UpgradeCoupon_CannonBall, m_imgRewardIcon_UpgradeCoupon_Hero])
        {
            At(icons, i)?.gameObject.SetActive(false);
        }

        switch (type)
        {
            case eREWARD_TYPE.GOLD:
                Show(At(m_imgRewardIcon_Gold, i));
                break;
            case eREWARD_TYPE.GEM:
                Show(At(m_imgRewardIcon_Gem, i));
                break;
            case eREWARD_TYPE.PARTS:
                Show(At(m_imgRewardIcon_Parts, i));
                break;
            case eREWARD_TYPE.BULLET:
                if (At(m_imgRewardIcon_Knight, i) is { } knight)
                {
                    // A null result keeps the sprite the picture already has.
                    knight.sprite = StrongestBulletIcon() ?? knight.sprite;
                    Show(knight);
                }

                break;
            // For both coupons subId is the level printed on the badge; the other rewards ignore
            // it.
            case eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL:
                Show(At(m_imgRewardIcon_UpgradeCoupon_CannonBall, i));
                ShowLevel(i, subId);
                break;
            case eREWARD_TYPE.UPGRADE_COUPON_HERO:
                Show(At(m_imgRewardIcon_UpgradeCoupon_Hero, i));
                ShowLevel(i, subId);
                break;
        }

        m_objCheckIcon?.SetActive(status == eATTENDANCE_REWARD_STATUS.CURRENT);
    }

    /// <summary>The icon of the strongest bullet the ship level may buy, from the pool's atlas.</summary>
    public static Engine.Graphics.Sprite? StrongestBulletIcon()
    {
        if (KvData.Static?.dataBulletTable is not { } bullets || KvInven.Static is not { } inven)
        {
            return null;
        }

        // The ship level gives a bullet id, the id an icon name, and the pool turns the name into
        // a sprite.
        var icon = bullets.GetIcon(bullets.GetMaxPowrBulletID(inven.shipLevel));
        return string.IsNullOrEmpty(icon) ? null : JxObjectPool.Static?.TakeSprite(icon);
    }

    private void ShowLevel(int state, int level)
    {
        At(m_objRewardLevel, state)?.SetActive(true);
        if (At(m_textRewardLevel, state) is { } text)
        {
            // KvText formats the same string id when the data is absent or yields null.
            text.text = KvData.Static?.GetString(CouponLevelStringId, [level]) ?? KvText.Format(10260, level);
        }
    }

    private static void Show(Image? icon) => icon?.gameObject.SetActive(true);

    /// <summary>
    /// The cast to uint lets one comparison cover both ends: -1 becomes 4,294,967,295 and gives
    /// null, as index 3 does in an array of three.
    /// </summary>
    private static T? At<T>(T?[] array, int i)
        where T : class => (uint)i < (uint)array.Length ? array[i] : null;
}
