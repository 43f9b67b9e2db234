using Engine;

namespace Game;

/// <summary>The management panel: knights, heroes and the launcher's upgrade lines.</summary>
public partial class KvGameMaster
{
    public enum INVEN_TAB
    {
        SPECIAL = 0,
        WEAPON = 1,
        CANNON = 2,
    }

    /// <summary>The panel's root; shown while the panel is open.</summary>
    public GameObject? objectKnightManage;

    /// <summary>Set while the panel builds its lists: the back key and the close wait for it.</summary>
    public bool isBackKeyProtected;

    public bool IsKnightManageOpen => Shown(objectKnightManage);

    /// <summary>Closes the panel; ignored while a build is running.</summary>
    public void ON_CLICK_KNIGHT_CONFIRM()
    {
        if (isBackKeyProtected)
        {
            return;
        }

        Show(objectKnightManage, false);
    }
}
