using Engine.UI;

namespace Game;

/// <summary>The cannon and cannon-ball upgrade popups of the management panel: opening, closing and the cannon's confirmed rise.</summary>
public partial class KvGameMaster
{
    public Popup_CannonUpgrade? m_scriptUpgradeCannon;
    public Popup_CannonBallUpgrade? m_scriptUpgradeCannonBall;

    /// <summary>Opens the cannon upgrade popup of a slot; the ball rows make way for it.</summary>
    public void ON_CLICK_MACHINEGUN_UPGRADE(int inSlot)
    {
        if (m_scriptUpgradeCannon is not { } popup)
        {
            return;
        }

        cannonRecentSelected = inSlot;
        SetTabTogglesInteractable(false);
        foreach (var row in listListItemCannonball)
        {
            if (row)
            {
                Destroy(row.gameObject);
            }
        }

        listListItemCannonball.Clear();
        popup.gameObject.SetActive(true);
        popup.Initialize(inSlot);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_MG_UPGRADE_CANCEL);
        SetTabTogglesInteractable(true);
    }

    /// <summary>Hides the popup with its own close action too, so no back press is left acting on a hidden popup.</summary>
    public void ON_CLICK_MG_UPGRADE_CANCEL()
    {
        if (m_scriptUpgradeCannon)
        {
            m_scriptUpgradeCannon!.OnClose_CannonUpgradePopup();
        }

        KvSceneManager.Static?.UnregisterClose(ON_CLICK_MG_UPGRADE_CANCEL);
    }

    /// <summary>After a confirmed cannon rise the open popup shows it with its success look.</summary>
    public void RefreshShownCannonUpgrade()
    {
        if (m_scriptUpgradeCannon && m_scriptUpgradeCannon!.gameObject.activeSelf)
        {
            m_scriptUpgradeCannon.RefreshUI(true);
        }
    }

    private void SetTabTogglesInteractable(bool on)
    {
        foreach (var toggle in (Toggle?[])[toggleKnightDisplayNormal, toggleKnightDisplaySpecial, toggleKnightDisplayCannon])
        {
            if (toggle)
            {
                toggle!.interactable = on;
            }
        }
    }
}
