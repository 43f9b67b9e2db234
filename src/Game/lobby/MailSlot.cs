/*
 * Shows one mail in the list and counts its time down. MailMgr calls SetInfo on a copy of the
 * template and then activates it, in that order, because OnEnable starts the countdown and a time
 * not yet set would read as 0 and delete the slot. The countdown ends in MailMgr.DeleteSlot and
 * the get button leads to MailMgr.Claim, both by the mail's inbox index.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>One mail on the mail tab: its kind, title, amount, coupon level, a countdown of its time left and a get button.</summary>
public class MailSlot : Behaviour
{
    /// <summary>A mail is taken off this many seconds early, so a claim never reaches the server after it expired.</summary>
    public const ulong ExpiryMargin = 5;

    /// <summary>One icon per reward kind, by its value.</summary>
    public GameObject?[] m_arrImgIcon = [];
    public Text? m_textTitle;
    public Text? m_textRemainTime;
    public Text? m_textNum;
    public Text? m_textLevel_CannonCoupon;
    public Text? m_textLevel_HeroCoupon;
    public Button? m_btnGet;

    public UserInbox? m_post;
    public eREWARD_TYPE m_eRewardType = eREWARD_TYPE.UNKNOWN;
    public int m_iRewardType = (int)eREWARD_TYPE.UNKNOWN;
    public ulong m_ulInboxIdx;
    public ulong m_ulRemainSeconds;
    public MailMgr? scriptMailMgr;

    public ulong GetIdx() => m_ulInboxIdx;

    public void SetInfo(MailMgr mgr, UserInbox post)
    {
        ArgumentNullException.ThrowIfNull(post);
        scriptMailMgr = mgr;
        m_post = post;
        m_eRewardType = JxUtil.GetRewardTypeFromItemType(post.item_type, post.item_id);
        m_iRewardType = (int)m_eRewardType;
        m_ulInboxIdx = post.inbox_idx;
        // Both values are unsigned, so the comparison comes first: 65 gives 60, while 3 - 5 would
        // wrap to a huge number and is held at 0.
        m_ulRemainSeconds = post.expired_second > ExpiryMargin ? post.expired_second - ExpiryMargin : 0;
        SetText(m_textTitle, KvData.Static?.GetString(post.title_id) ?? "");
        KvGameMaster.SetDigitWithScaling(post.item_qty, out string amount);
        SetText(m_textNum, "X " + amount);
        var level = KvData.Static?.GetString(10260, post.item_sub_id) ?? post.item_sub_id.ToString(CultureInfo.InvariantCulture);
        // Both coupon texts get the level; each is a child of its own coupon icon, so it shows
        // only with that icon.
        SetText(m_textLevel_CannonCoupon, level);
        SetText(m_textLevel_HeroCoupon, level);
        for (var i = 0; i < m_arrImgIcon.Length; i++)
        {
            m_arrImgIcon[i]?.SetActive(i == m_iRewardType);
        }

        // Bullets show the item's own sprite; without an icon name or a pooled sprite the icon
        // keeps the picture it has.
        if (m_eRewardType == eREWARD_TYPE.BULLET && m_iRewardType < m_arrImgIcon.Length && m_arrImgIcon[m_iRewardType]?.GetComponent<Image>() is { } icon
            && KvData.Static?.dataAmmoTable.GetIcon(post.item_id) is { Length: > 0 } name && JxObjectPool.Static?.TakeSprite(name) is { } sprite)
        {
            icon.sprite = sprite;
        }

        SetText(m_textRemainTime, RemainText(m_ulRemainSeconds));
    }

    /// <summary>
    /// Started by name so that OnDisable can stop the same routine by name.
    /// </summary>
    protected override void OnEnable() => StartCoroutine(nameof(CoroutineDisplayRemainTime));

    protected override void OnDisable() => StopCoroutine(nameof(CoroutineDisplayRemainTime));

    public void On_Click_Get() => scriptMailMgr?.Claim(m_ulInboxIdx);

    public IEnumerator CoroutineDisplayRemainTime()
    {
        while (true)
        {
            if (m_ulRemainSeconds == 0)
            {
                scriptMailMgr?.DeleteSlot(m_ulInboxIdx);
                yield break;
            }

            SetText(m_textRemainTime, RemainText(m_ulRemainSeconds));
            m_ulRemainSeconds--;
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The largest whole unit of the time left, the unit's text right after the number.</summary>
    public static string RemainText(ulong seconds)
    {
        // Division drops the rest: 7300 seconds give 2 with text 10281, and 59 stay 59 with text
        // 10283. From 86400 up the text also depends on the count: 100000 gives 1 with 10273,
        // 172800 gives 2 with 10274.
        var (value, unit) = seconds switch
        {
            >= 86400 => (seconds / 86400, seconds / 86400 > 1 ? 10274 : 10273),
            >= 3600 => (seconds / 3600, 10281),
            >= 60 => (seconds / 60, 10282),
            _ => (seconds, 10283),
        };
        return value.ToString(CultureInfo.InvariantCulture) + (KvData.Static?.GetString(unit) ?? "");
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
