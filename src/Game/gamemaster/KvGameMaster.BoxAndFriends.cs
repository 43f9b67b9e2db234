using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// The open and close handlers of the magic box popup and the friend windows: each shows or hides its
/// window and keeps exactly one close action of its own on the back-key stack while it is shown.
/// </summary>
public partial class KvGameMaster
{
    public GameObject? canvasMagicBoxPopup;
    public GameObject? canvasFriendList;
    public GameObject? canvasFriendMyHeroSet;
    public GameObject? canvasFriendHeroSkill;
    public GameObject? canvasFriendInfo;

    public void ON_CLICK_MAGIC_BOX_POPUP_OPEN()
    {
        if (canvasMagicBoxPopup is not null && !canvasMagicBoxPopup.activeSelf)
        {
            ShowWindow(canvasMagicBoxPopup, ON_CLICK_MAGIC_BOX_POPUP_CLOSE);
        }
    }

    public void ON_CLICK_MAGIC_BOX_POPUP_CLOSE()
    {
        HideWindow(canvasMagicBoxPopup, ON_CLICK_MAGIC_BOX_POPUP_CLOSE);
        MagicBoxMgr.Static?.OnClick_CloseMagicBoxPopup();
    }

    /// <summary>The lobby's form: the window only shows the lists.</summary>
    public void ON_CLICK_FRIEND_LIST(bool ingame) => OpenFriendList(ingame, null);

    /// <summary>The run's form: the window opens with the borrow counters already read.</summary>
    public void ON_CLICK_FRIEND_LIST(bool ingame, SocialBorrow borrow) => OpenFriendList(ingame, borrow);

    public void ON_CLICK_FRIEND_LIST_CLOSE() => HideWindow(canvasFriendList, ON_CLICK_FRIEND_LIST_CLOSE);

    public void ON_CLICK_FRIEND_MYHERO_SET()
    {
        if (CanOpen(canvasFriendMyHeroSet))
        {
            ShowWindow(canvasFriendMyHeroSet!, ON_CLICK_FRIEND_MYHERO_SET_CLOSE);
        }
    }

    public void ON_CLICK_FRIEND_MYHERO_SET_CLOSE() => HideWindow(canvasFriendMyHeroSet, ON_CLICK_FRIEND_MYHERO_SET_CLOSE);

    public void ON_CLICK_FRIEND_MYHERO_ABILITY(int knightId)
    {
        if (CanOpen(canvasFriendHeroSkill))
        {
            ShowWindow(canvasFriendHeroSkill!, ON_CLICK_FRIEND_MYHERO_ABILITY_CLOSE);
            canvasFriendHeroSkill!.GetComponentInChildren<FriendMyHeroAbilityDesc>(true)?.ON_CLICK_KNIGHT_SPECIAL_DETAIL(knightId);
        }
    }

    public void ON_CLICK_FRIEND_MYHERO_ABILITY_CLOSE() => HideWindow(canvasFriendHeroSkill, ON_CLICK_FRIEND_MYHERO_ABILITY_CLOSE);

    public void ON_CLICK_FRIEND_INFO()
    {
        if (CanOpen(canvasFriendInfo))
        {
            ShowWindow(canvasFriendInfo!, ON_CLICK_FRIEND_INFO_CLOSE);
        }
    }

    public void ON_CLICK_FRIEND_INFO_CLOSE() => HideWindow(canvasFriendInfo, ON_CLICK_FRIEND_INFO_CLOSE);

    /// <summary>
    /// Opens the friend window for a hero borrow when borrows are left today; none left, or no borrow
    /// record, opens nothing. The run's ready and clear routines call it with the server's record.
    /// </summary>
    public bool OpenFriendListForBorrow(SocialBorrow? borrow)
    {
        if (borrow is null || borrow.cur_cnt >= borrow.max_cnt)
        {
            return false;
        }

        ON_CLICK_FRIEND_LIST(true, borrow);
        return canvasFriendList is { activeSelf: true };
    }

    private void OpenFriendList(bool ingame, SocialBorrow? borrow)
    {
        if (!CanOpen(canvasFriendList))
        {
            return;
        }

        canvasFriendList!.GetComponentInChildren<FriendMgr>(true)?.SetIngameState(ingame, borrow);
        ShowWindow(canvasFriendList, ON_CLICK_FRIEND_LIST_CLOSE);
    }

    private bool CanOpen(GameObject? window) => !PreventInput && window is not null && !window.activeSelf;

    private static void ShowWindow(GameObject window, Action close)
    {
        window.SetActive(true);
        KvSceneManager.Static?.RegisterClose(close);
    }

    private static void HideWindow(GameObject? window, Action close)
    {
        KvSceneManager.Static?.UnregisterClose(close);
        window?.SetActive(false);
    }
}
