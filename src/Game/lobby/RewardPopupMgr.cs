using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The queue of rewards shown one at a time in the reward popup. So far it shows rewards granted
/// elsewhere (the supply flag false); granting on show is not built yet.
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
            m_queueReward.Enqueue(new RewardContainer(bSupplyWithPopup, JxUtil.GetRewardTypeFromItemType(item.item_type, item.item_id), item.item_id, item.item_sub_id, item.item_qty + item.item_reserve_qty, item.level));
        }

        ShowPopup();
    }

    public void ShowRewardPopup(bool bSupplyWithPopup, eREWARD_TYPE eType, int iAmount, int iID, int iSubID, int iLevel)
    {
        m_queueReward.Enqueue(new RewardContainer(bSupplyWithPopup, eType, iID, iSubID, iAmount, iLevel));
        ShowPopup();
    }

    /// <summary>Shows the oldest queued reward; one on screen is replaced at once.</summary>
    public void ShowPopup()
    {
        if (m_scriptPopup is not { } popup || !m_queueReward.TryDequeue(out var reward))
        {
            return;
        }

        popup.gameObject.SetActive(false);
        popup.SetInfo(reward);
        popup.gameObject.SetActive(true);
        if (reward.bSupplyWithPopup)
        {
            Debug.LogWarning($"RewardPopupMgr: granting {reward.eType} on show is not built; shown only");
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
}
