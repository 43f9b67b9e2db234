namespace Game;

/// <summary>The openers of the ship info and upgrade popups, the grade popup and the hero upgrade dialog.</summary>
public partial class KvGameMaster
{
    public Popup_FlightInfo? m_scriptFlightInfo;
    public Popup_FlightUpgrade? m_scriptFlightUpgrade;
    public Popup_MGUpgrade? m_scriptMGUpgrade;
    public KvUIDialogUpgrade? dialogUpgrade;

    /// <summary>The ship info popup (the lobby's ship panel, the management panel); it replaces the upgrade popup.</summary>
    public void ON_CLICK_FLIGHT_INFO()
    {
        if (PreventInput || !m_scriptFlightInfo || Shown(m_scriptFlightInfo))
        {
            return;
        }

        if (Shown(m_scriptFlightUpgrade))
        {
            m_scriptFlightUpgrade!.OnClose_FlightUpgradePopup();
        }

        Show(m_scriptFlightInfo, true);
        m_scriptFlightInfo!.Initialize(false);
    }

    /// <summary>The ship upgrade popup, from the info popup or a store's closing; it replaces the info popup. The argument is not used.</summary>
    public void ON_CLICK_FLIGHT_UPGRADE(bool bClick)
    {
        if (PreventInput)
        {
            return;
        }

        if (Shown(m_scriptFlightInfo))
        {
            m_scriptFlightInfo!.OnClose_FlightInfoPopup();
        }

        if (!m_scriptFlightUpgrade || Shown(m_scriptFlightUpgrade))
        {
            return;
        }

        Show(m_scriptFlightUpgrade, true);
        m_scriptFlightUpgrade!.Initialize(false);
    }

    /// <summary>The grade popup, from the lobby's commander button.</summary>
    public void ON_CLICK_GRADE_UPGRADE()
    {
        if (PreventInput || !m_scriptMGUpgrade || Shown(m_scriptMGUpgrade))
        {
            return;
        }

        Show(m_scriptMGUpgrade, true);
        m_scriptMGUpgrade!.Initialize(false);
    }

    /// <summary>Shows the hero upgrade dialog for a hero; false when there is none or the hero cannot rise (it closed again).</summary>
    public bool OpenHeroUpgradeDialog(int knightID)
    {
        if (!dialogUpgrade)
        {
            return false;
        }

        Show(dialogUpgrade, true);
        dialogUpgrade!.Initialize(knightID);
        return Shown(dialogUpgrade);
    }

    /// <summary>Shows the hero's new level in the dialog beneath the upgrade-done screen.</summary>
    public void RefreshHeroUpgradeDialog()
    {
        if (Shown(dialogUpgrade))
        {
            dialogUpgrade!.RefreshUI();
        }
    }
}
