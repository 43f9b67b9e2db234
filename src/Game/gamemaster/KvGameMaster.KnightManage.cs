using Engine;

namespace Game;

public partial class KvGameMaster
{
    /// <summary>The management panel's tabs.</summary>
    public enum INVEN_TAB
    {
        SPECIAL = 0,
        WEAPON = 1,
        CANNON = 2,
    }

    /// <summary>The management panel's window, when the scene has one.</summary>
    public GameObject? canvasKnightManage;

    /// <summary>The tab the panel was last opened on.</summary>
    public INVEN_TAB m_eInvenTab = INVEN_TAB.SPECIAL;

    /// <summary>Opens the management panel on a tab; the panel's lists and requests are not built here.</summary>
    public void OpenKnightManage(INVEN_TAB tab)
    {
        m_eInvenTab = tab;
        if (canvasKnightManage is { activeSelf: false } panel)
        {
            panel.SetActive(true);
        }
    }
}
