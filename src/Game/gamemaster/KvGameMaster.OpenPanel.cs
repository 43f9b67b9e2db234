namespace Game;

public partial class KvGameMaster
{
    /// <summary>The tab the management panel was last opened on.</summary>
    public INVEN_TAB m_eInvenTab = INVEN_TAB.SPECIAL;

    /// <summary>Opens the management panel on a tab; filling its lists for the tab is the panel's own work.</summary>
    public void OpenKnightManage(INVEN_TAB tab)
    {
        m_eInvenTab = tab;
        if (objectKnightManage is { activeSelf: false } panel)
        {
            panel.SetActive(true);
        }
    }
}
