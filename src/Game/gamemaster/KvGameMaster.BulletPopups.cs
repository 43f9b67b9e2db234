using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The management panel's bullet popups: purchase and synthesis, opened from a bullet slot.</summary>
public partial class KvGameMaster
{
    public Popup_BulletBuy? m_scriptBuyBullet;
    public Popup_BulletUpgrade? m_scriptUpgradeBullet;

    /// <summary>The synthesis rows the purchase routines price with, for the popups to show the same.</summary>
    public KvCSVParserSynthesis? SynthesisRows => Synthesis;

    /// <summary>Opens the purchase popup on a bullet slot (the position of the bullet's key in the bullet table).</summary>
    public void ON_CLICK_BULLET_BUY(int inSlot)
    {
        if (m_scriptBuyBullet is not { } popup || !popup)
        {
            return;
        }

        LockTabsForBulletPopup(true);
        Show(popup, true);
        popup.Initialize(inSlot, false);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_BULLET_BUY_CANCEL);
        LockTabsForBulletPopup(false);
    }

    /// <summary>Hides the purchase popup; also the purchase popup's way on to the synthesis.</summary>
    public void ON_CLICK_BULLET_BUY_CANCEL()
    {
        Show(m_scriptBuyBullet, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_BULLET_BUY_CANCEL);

        // The popup pushed its own close action when it opened: once closed, it holds none.
        if (m_scriptBuyBullet)
        {
            KvSceneManager.Static?.UnregisterClose(m_scriptBuyBullet!.OnClose_UpgradePopup);
        }
    }

    /// <summary>Opens the synthesis popup on a bullet slot.</summary>
    public void ON_CLICK_BULLET_UPGRADE(int inSlot)
    {
        if (m_scriptUpgradeBullet is not { } popup || !popup)
        {
            return;
        }

        LockTabsForBulletPopup(true);
        Show(popup, true);
        popup.Initialize(inSlot, false);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_BULLET_UPGRADE_CANCEL);
        LockTabsForBulletPopup(false);
    }

    public void ON_CLICK_BULLET_UPGRADE_CANCEL()
    {
        Show(m_scriptUpgradeBullet, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_BULLET_UPGRADE_CANCEL);
        if (m_scriptUpgradeBullet)
        {
            KvSceneManager.Static?.UnregisterClose(m_scriptUpgradeBullet!.OnClose_UpgradePopup);
        }
    }

    /// <summary>A confirmed purchase refreshes the purchase popup, a confirmed synthesis the synthesis popup, each while shown.</summary>
    public void RefreshBulletPopupAfter(ItemActionType action)
    {
        if (action == ItemActionType.BULLET_PURCHASE && Shown(m_scriptBuyBullet))
        {
            m_scriptBuyBullet!.RefreshUI(true);
        }
        else if (action == ItemActionType.BULLET_UPGRADE && Shown(m_scriptUpgradeBullet))
        {
            m_scriptUpgradeBullet!.RefreshUI(true);
        }
    }

    private void LockTabsForBulletPopup(bool locked)
    {
        foreach (var toggle in (Toggle?[])[toggleKnightDisplayNormal, toggleKnightDisplaySpecial, toggleKnightDisplayCannon])
        {
            if (toggle)
            {
                toggle!.interactable = !locked;
            }
        }
    }
}
