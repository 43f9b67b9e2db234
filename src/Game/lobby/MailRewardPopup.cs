/*
 * Queues the rewards of an item list and shows them one after another. ShowRewardPopup grants each
 * item through SupplyReward when asked to, puts it in the queue, and opens the popup unless it is
 * already up. ShowPopup takes the next entry, fills in icon, name and amount, and registers the OK
 * handler as the close action. OnClick_PopupReward_OK hides the popup and calls ShowPopup again,
 * so the chain ends when the queue is empty.
 */
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// Shows what a confirmed mail brought, one reward at a time with an OK (also the back key). The goods are
/// granted when the confirmation queues them, so closing the game before OK loses nothing.
/// </summary>
public class MailRewardPopup : Behaviour
{
    public Text? m_textExplanation;
    public Text? m_textAmount;

    /// <summary>One icon per reward kind, by its value.</summary>
    public GameObject?[] m_arrIcon = [];

    public readonly Queue<(eREWARD_TYPE type, int amount, int id, int subId)> queue = new();

    public void ShowRewardPopup(bool bSupplyWithPopup, List<UserItem>? listItem)
    {
        if (listItem is not { Count: > 0 })
        {
            return;
        }

        foreach (var item in listItem)
        {
            var type = JxUtil.GetRewardTypeFromItemType(item.item_type, item.item_id);
            // The two quantities are granted and shown as one sum: item_qty 3 and item_reserve_qty
            // 2 give 5.
            var amount = item.item_qty + item.item_reserve_qty;
            if (bSupplyWithPopup)
            {
                SupplyReward(type, amount, item.item_id, item.item_sub_id);
            }

            queue.Enqueue((type, amount, item.item_id, item.item_sub_id));
        }

        // A popup already up is left alone, and the new entries wait in the queue for OK. With two
        // items on a closed popup, the first is shown now and the second after OK.
        if (!gameObject.activeSelf)
        {
            ShowPopup();
        }
    }

    /// <summary>
    /// Static and independent of the queue, so a grant needs no popup object. The coupon events
    /// take the sub id before the amount.
    /// </summary>
    public static void SupplyReward(eREWARD_TYPE type, int amount, int id, int subId)
    {
        switch (type)
        {
            case eREWARD_TYPE.GOLD:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, amount, true, true);
                break;
            case eREWARD_TYPE.GEM:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM_BY_MISSION, amount);
                break;
            case eREWARD_TYPE.PARTS:
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_PARTS, amount);
                break;
            case eREWARD_TYPE.BULLET:
                KvInven.Static?.AddBullet(id, amount);
                break;
            case eREWARD_TYPE.WEAPON:
                KvInven.Static?.AddWeapon(id, amount);
                break;
            case eREWARD_TYPE.SPECIAL:
                KvInven.Static?.AddSpecial(id, amount);
                break;
            case eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL:
                JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.CANNON_BALL, subId, amount);
                break;
            case eREWARD_TYPE.UPGRADE_COUPON_HERO:
                JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.HERO, subId, amount);
                break;
        }
    }

    public void ShowPopup()
    {
        if (!queue.TryDequeue(out var reward))
        {
            return;
        }

        // The close handler comes off before it is registered again below, so a call on an open
        // popup does not register it twice.
        if (gameObject.activeSelf)
        {
            KvSceneManager.Static?.UnregisterClose(OnClick_PopupReward_OK);
        }

        gameObject.SetActive(false);
        // The kind's number is the icon's index: the matching icon goes on and the others off, and
        // a number outside the array turns all of them off.
        for (var i = 0; i < m_arrIcon.Length; i++)
        {
            m_arrIcon[i]?.SetActive(i == (int)reward.type);
        }

        var name = reward.type switch
        {
            eREWARD_TYPE.GOLD => Text(KvStringID.GOLD),
            eREWARD_TYPE.GEM => Text(KvStringID.GEM),
            eREWARD_TYPE.PARTS => Text(KvStringID.PARTS),
            eREWARD_TYPE.BULLET => Text(10072) + " " + (KvData.Static?.dataAmmoTable.GetPower(reward.id) ?? 0),
            eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL => KvData.Static?.GetString(10269, KvData.Static.GetString(10260, reward.subId)) ?? "",
            eREWARD_TYPE.UPGRADE_COUPON_HERO => KvData.Static?.GetString(10268, KvData.Static.GetString(10260, reward.subId)) ?? "",
            _ => null,
        };
        if (name is not null && m_textExplanation is not null)
        {
            m_textExplanation.text = name + " " + Text(10186);
        }

        if (m_textAmount is not null)
        {
            KvGameMaster.SetDigitWithScaling(reward.amount, m_textAmount);
        }

        gameObject.SetActive(true);
        KvSceneManager.Static?.RegisterClose(OnClick_PopupReward_OK);
    }

    public void OnClick_PopupReward_OK()
    {
        KvSceneManager.Static?.UnregisterClose(OnClick_PopupReward_OK);
        // Hidden first, because ShowPopup returns at once on an empty queue and would leave the
        // last reward on screen.
        gameObject.SetActive(false);
        ShowPopup();
    }

    private static string Text(int id) => KvData.Static?.GetString(id) ?? "";
}
