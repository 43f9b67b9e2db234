using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The attendance window: six day slots from the server's calendar, today's claim, its server confirmation
/// and, when the window closes, the reward popup of a confirmed claim.
/// </summary>
public class AttendanceMgr : Behaviour
{
    public AttendanceSlotCtrl?[] m_arrRewardSlot = new AttendanceSlotCtrl?[6];
    public GameObject? m_textAlreadyAquired;
    public KvUITextFromTable? m_textTime;
    public Button? m_btnOK;

    public int TotalDay = 6;
    public int CurAttendDay = -1;
    public int LastAttendedDay = -1;
    public bool RewardedToday;

    public eREWARD_TYPE m_eRewardTypeToday = eREWARD_TYPE.UNKNOWN;
    public int m_iIDToday;
    public int m_iSubIDToday;
    public int m_iAmountToday;

    public bool m_bNetReceived;
    public bool m_bNetReceiveSuccess;

    /// <summary>The claim's confirmation was applied in this opening; only then does the reward popup follow the close.</summary>
    public bool m_bConfirmApplied;

    /// <summary>The confirmations this window asks for; tests swap in a recorder.</summary>
    public IServerConfirm confirm = ServerConfirmHelper.Confirm;

    /// <summary>Sends today's claim; a development screen holds it back.</summary>
    public Action sendClaim = static () => KvNetManager.Static?.Send_GetDailyReward();

    /// <summary>The device's time zone for the reset-time text; tests set another.</summary>
    public Func<TimeZoneInfo> zone = static () => JxUtil.LocalZone;

    private bool claimedThisOpening;

    // Closed after a successful claim whose confirmation had not come yet: the popup shows when it comes.
    private bool popupOwed;

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD, this);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable()
    {
        var events = EventMgr.Instance;
        if (!events.IsUseAttendanceSystem() || !events.HaveAttendReward())
        {
            gameObject.SetActive(false);
            return;
        }

        SetOkInteractable(false);
        m_bNetReceived = false;
        m_bNetReceiveSuccess = false;
        m_bConfirmApplied = false;
        claimedThisOpening = false;
        popupOwed = false;
        CurAttendDay = 0;
        LastAttendedDay = -1;
        m_eRewardTypeToday = eREWARD_TYPE.UNKNOWN;
        m_iIDToday = 0;
        m_iSubIDToday = 0;
        m_iAmountToday = 0;

        CurAttendDay = events.AttendanceDay;
        RewardedToday = events.RewardedToday;
        if (CurAttendDay != LastAttendedDay)
        {
            LastAttendedDay = CurAttendDay;
            RefreshSlots();
        }

        if (RewardedToday)
        {
            SetOkInteractable(true);
            m_textAlreadyAquired?.SetActive(true);
            PushClose();
        }
        else
        {
            SetOkInteractable(false);
            m_textAlreadyAquired?.SetActive(false);
            claimedThisOpening = true;
            sendClaim();
            StopCoroutine(nameof(CoroutineSlotStateChangeToReceived));
            StartCoroutine(nameof(CoroutineSlotStateChangeToReceived));
        }

        if (m_textTime is not null)
        {
            var (hours, minutes) = ResetTime(Clock.UtcNow, zone());
            m_textTime.gameObject.SetActive(true);
            m_textTime.SetStringFormat(m_textTime.tableId, [hours, minutes]);
        }
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (claimedThisOpening && m_bNetReceiveSuccess && m_iAmountToday != 0)
        {
            if (m_bConfirmApplied)
            {
                ShowRewardPopup();
            }
            else
            {
                popupOwed = true;
            }
        }

        claimedThisOpening = false;
    }

    /// <summary>The daily reset's hour and minute on the device: today's 15:00 UTC (midnight in Korea), as the daily missions show it.</summary>
    public static (string Hours, string Minutes) ResetTime(DateTime utcNow, TimeZoneInfo zone)
    {
        var reset = DailyMissionMgr.DailyResetLocal(utcNow, zone);
        return (reset.ToString("HH", CultureInfo.InvariantCulture), reset.ToString("mm", CultureInfo.InvariantCulture));
    }

    /// <summary>The OK button: closes the window through the game master.</summary>
    public void OnClick_OK() => KvGameMaster.Static?.ON_CLICK_ATTENDANCE_CLOSE();

    /// <summary>Draws the six slots for today's index and takes today's reward from its calendar day.</summary>
    public void RefreshSlots()
    {
        var events = EventMgr.Instance;
        for (var i = 0; i < m_arrRewardSlot.Length && i < TotalDay; i++)
        {
            var day = events.GetAttendanceRewardInfo(i + 1);
            var status = eATTENDANCE_REWARD_STATUS.NORMAL;
            if (i < CurAttendDay || (i == CurAttendDay && RewardedToday))
            {
                status = eATTENDANCE_REWARD_STATUS.RECEIVED;
            }
            else if (i == CurAttendDay && day is not null)
            {
                m_eRewardTypeToday = day.m_eRewardType;
                m_iAmountToday = day.m_iAmount;
                m_iSubIDToday = day.m_iSubID;
                m_iIDToday = day.m_iID;
            }

            m_arrRewardSlot[i]?.Refresh(status, day?.m_eRewardType ?? eREWARD_TYPE.UNKNOWN, day?.m_iAmount ?? 0, day?.m_iSubID ?? 0);
        }
    }

    public void EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD(bool success)
    {
        m_bNetReceived = true;
        m_bNetReceiveSuccess = success;
        if (success)
        {
            // Today is taken: the next opening shows it received and sends no second claim.
            EventMgr.Instance.SetAttendanceStatus(CurAttendDay, 1);
        }
        else
        {
            SetOkInteractable(true);
            PushClose();
        }
    }

    private IEnumerator CoroutineSlotStateChangeToReceived()
    {
        while (!m_bNetReceived)
        {
            yield return null;
        }

        if (m_bNetReceiveSuccess)
        {
            RequestConfirm_ApplyReward();
        }

        SetOkInteractable(true);
        PushClose();
    }

    /// <summary>Asks the server to confirm today's reward; a kind with nothing to give sends nothing.</summary>
    public void RequestConfirm_ApplyReward()
    {
        var items = TodayItems();
        if (items.Count > 0)
        {
            confirm.RequestServerConfirm(ItemActionType.ATTENDANCE_REWARD, items);
        }
    }

    /// <summary>The changes today's reward makes: currencies and coupons as they are, knights, heroes and bullets as the inventory would take them.</summary>
    public List<UserItem> TodayItems()
    {
        var amount = m_iAmountToday;
        switch (m_eRewardTypeToday)
        {
            case eREWARD_TYPE.GOLD:
                return [new UserItem(ItemType.GOLD, 0, 0, amount, 0, 0, 0)];
            case eREWARD_TYPE.GEM:
                return [new UserItem(ItemType.GEM, 0, 0, amount, 0, 0, 0)];
            case eREWARD_TYPE.PARTS:
                return [new UserItem(ItemType.PARTS, 0, 0, amount, 0, 0, 0)];
            case eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL:
                return [new UserItem(ItemType.COUPON, (int)CouponType.CANNON_BALL, m_iSubIDToday, amount, 0, 0, 0)];
            case eREWARD_TYPE.UPGRADE_COUPON_HERO:
                return [new UserItem(ItemType.COUPON, (int)CouponType.HERO, m_iSubIDToday, amount, 0, 0, 0)];
        }

        if (KvInven.Static is not { } inven)
        {
            return [];
        }

        return m_eRewardTypeToday switch
        {
            eREWARD_TYPE.BULLET when KvData.Static?.dataBulletTable is { } bullets =>
                inven.CreateItem(new UserItem(ItemType.BULLET, bullets.GetMaxPowrBulletID(inven.shipLevel), 0, amount, 0, 0, 0)),
            eREWARD_TYPE.WEAPON => inven.CreateItem(new UserItem(ItemType.WEAPON, m_iIDToday, 0, amount, 0, 0, 0)),
            eREWARD_TYPE.SPECIAL => inven.CreateItem(new UserItem(ItemType.SPECIAL, m_iIDToday, 0, 1, 0, 0, 0)),
            _ => [],
        };
    }

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (action != ItemActionType.ATTENDANCE_REWARD || items is null)
        {
            return;
        }

        foreach (var item in items)
        {
            ApplyReward(item);
        }

        m_bConfirmApplied = true;
        if (CurAttendDay >= 0 && CurAttendDay < m_arrRewardSlot.Length)
        {
            m_arrRewardSlot[CurAttendDay]?.Refresh(eATTENDANCE_REWARD_STATUS.CURRENT, m_eRewardTypeToday, m_iAmountToday, m_iSubIDToday);
        }

        if (popupOwed)
        {
            popupOwed = false;
            ShowRewardPopup();
        }
    }

    /// <summary>Grants one confirmed item as every reward is granted: currencies and coupons through the game master, bullets, knights and heroes into the inventory.</summary>
    public void ApplyReward(UserItem item)
    {
        ArgumentNullException.ThrowIfNull(item);

        // A knight past its holding limit passes bullets too: only a bullet day's item names today's reward.
        if (item.item_type == ItemType.BULLET && m_eRewardTypeToday == eREWARD_TYPE.BULLET)
        {
            m_iIDToday = item.item_id;
        }

        var kind = JxUtil.GetRewardTypeFromItemType(item.item_type, item.item_id);
        if (kind != eREWARD_TYPE.UNKNOWN)
        {
            RewardPopupMgr.SupplyReward(new RewardContainer(true, kind, item.item_id, item.item_sub_id, item.item_qty, item.level));
        }
    }

    private void ShowRewardPopup() =>
        RewardPopupMgr.Static?.ShowRewardPopup(false, m_eRewardTypeToday, m_iAmountToday, m_iIDToday, m_iSubIDToday, 0);

    private void SetOkInteractable(bool on)
    {
        if (m_btnOK is not null)
        {
            m_btnOK.interactable = on;
        }
    }

    private static void PushClose()
    {
        if (KvGameMaster.Static is { } master)
        {
            KvSceneManager.Static?.RegisterClose(master.ON_CLICK_ATTENDANCE_CLOSE);
        }
    }
}
