using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The queue of rewards shown one at a time in the reward popup. A reward to supply is granted when it is
/// queued, on the confirmation that brought it, so rewards still waiting when the scene ends are not lost.
/// </summary>
public class RewardPopupMgr : Behaviour
{
    public static RewardPopupMgr? Static;

    public Popup_Reward? m_scriptPopup;

    public readonly Queue<RewardContainer> m_queueReward = new();

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>The manager with its popup, hidden, on the given canvas.</summary>
    public static RewardPopupMgr Build(Transform parent)
    {
        var root = new GameObject("RewardPopupMgr");
        root.transform.SetParent(parent, false);
        root.AddComponent<RectTransform>();
        var manager = root.AddComponent<RewardPopupMgr>();
        manager.m_scriptPopup = Popup_Reward.Build(root.transform);
        return manager;
    }

    public void ShowRewardPopup(bool bSupplyWithPopup, List<UserItem>? listItem)
    {
        if (listItem is not { Count: > 0 })
        {
            return;
        }

        foreach (var item in listItem)
        {
            Queue(Container(bSupplyWithPopup, item));
        }

        ShowPopup();
    }

    /// <summary>Grants server items with no popup to show them.</summary>
    public static void Supply(List<UserItem> listItem)
    {
        ArgumentNullException.ThrowIfNull(listItem);
        foreach (var item in listItem)
        {
            SupplyReward(Container(true, item));
        }
    }

    private static RewardContainer Container(bool bSupplyWithPopup, UserItem item) =>
        new(bSupplyWithPopup, JxUtil.GetRewardTypeFromItemType(item.item_type, item.item_id), item.item_id, item.item_sub_id, item.item_qty + item.item_reserve_qty, item.level);

    public void ShowRewardPopup(bool bSupplyWithPopup, eREWARD_TYPE eType, int iAmount, int iID, int iSubID, int iLevel)
    {
        Queue(new RewardContainer(bSupplyWithPopup, eType, iID, iSubID, iAmount, iLevel));
        ShowPopup();
    }

    /// <summary>Shows the oldest queued reward, unless one is on screen: then it waits for that one's OK.</summary>
    public void ShowPopup()
    {
        if (m_scriptPopup is not { } popup || popup.gameObject.activeSelf || !m_queueReward.TryDequeue(out var reward))
        {
            return;
        }

        popup.SetInfo(reward);
        popup.gameObject.SetActive(true);
    }

    /// <summary>Grants one reward: currencies and coupons through the game master's events, the rest to the inventory.</summary>
    public static void SupplyReward(RewardContainer reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        switch (reward.eType)
        {
            case eREWARD_TYPE.GOLD:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, reward.iAmount, true, true);
                break;
            case eREWARD_TYPE.GEM:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM_BY_MISSION, reward.iAmount);
                break;
            case eREWARD_TYPE.PARTS:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_PARTS, reward.iAmount);
                break;
            case eREWARD_TYPE.BULLET:
                KvInven.Static?.AddBullet(reward.iID, reward.iAmount);
                break;
            case eREWARD_TYPE.WEAPON:
                KvInven.Static?.AddWeapon(reward.iID, reward.iAmount);
                break;
            case eREWARD_TYPE.SPECIAL:
                KvInven.Static?.AddSpecial(reward.iID, reward.iAmount);
                break;
            case eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL:
                JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.CANNON_BALL, reward.iSubID, reward.iAmount);
                break;
            case eREWARD_TYPE.UPGRADE_COUPON_HERO:
                JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.HERO, reward.iSubID, reward.iAmount);
                break;
        }
    }

    public void EVENT_POPUP_REWARD_CLOSED() => ShowPopup();

    protected override void Awake()
    {
        Static = this;
        JxEventListener.AddListener(GameEvents.EVENT_POPUP_REWARD_CLOSED, this);
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    private void Queue(RewardContainer reward)
    {
        if (reward.bSupplyWithPopup)
        {
            SupplyReward(reward);
        }

        m_queueReward.Enqueue(reward);
    }
}
