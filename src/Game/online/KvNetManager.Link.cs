using System.Collections;
using Engine;
using RwSocket;

namespace Game;

/// <summary>Account linking with a second platform, the first-Facebook-link gift, and the log-out.</summary>
public partial class KvNetManager
{
    /// <summary>The log-out question when the account is linked with a platform.</summary>
    public const int LogoutQuestionLinked = 10224;

    /// <summary>The log-out question of a guest account, whose progress is then lost.</summary>
    public const int LogoutQuestionGuest = 10244;

    /// <summary>The log-out question's title ("Log out").</summary>
    public const int LogoutTitle = 10716;

    public const int FacebookFirstLinkGems = 100;

    public void SetCurrentFacebookRegistIng(bool bBool) => m_bCurrentFacebookRegistIng = bBool;

    public bool GetCurrentFacebookRegistIng() => m_bCurrentFacebookRegistIng;

    /// <summary>
    /// Links the platform's identity to the signed-in account, or offers the account that owns it. The
    /// callback hears true only when the identity is already linked with this account.
    /// </summary>
    public void OtherPlatformRegist(string platform_type, string token, Action<bool>? inCallback)
    {
        m_registPlatformType = platform_type ?? "";
        m_registToken = token ?? "";
        if (m_registPlatformType.Length == 0 || m_registToken.Length == 0)
        {
            return;
        }

        // Each link runs on its own copy of the type and credential: a later link cannot mix into it.
        StartCoroutine(CoOtherPlatformRegist(m_registPlatformType, m_registToken, inCallback));
    }

    private IEnumerator CoOtherPlatformRegist(string type, string token, Action<bool>? inCallback)
    {
        var link = Link(type, token, inCallback);
        while (!link.IsCompleted)
        {
            yield return null;
        }

        if (link.Exception is { } error)
        {
            Log("<KvNetManager> account link of platform " + type + " ended: " + error.GetBaseException().Message);
        }
    }

    private async Task Link(string type, string token, Action<bool>? inCallback)
    {
        if (m_server?.auth is not { } auth)
        {
            Log("<KvNetManager> account link of platform " + type + ": not signed in");
            return;
        }

        var info = await auth.GetRegistInfo(type, token).ConfigureAwait(true);
        if (info is null)
        {
            return;
        }

        if (!info.success)
        {
            if (info.account_idx != 0)
            {
                return;
            }

            if (type == "7" && m_connectedGoogle)
            {
                OpenAccountPopup(eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT);
            }
            else if (type == "4" && m_connectedFacebook)
            {
                OpenAccountPopup(eCOMMON_POPUP.LOGIN_WITH_NEW_FACEBOOK_ACCOUNT);
            }
            else
            {
                await NewLink(auth, type, token).ConfigureAwait(true);
            }

            return;
        }

        if (info.account_idx != GetAccountIdx())
        {
            switch (type)
            {
                case "7":
                    OpenAccountPopup(eCOMMON_POPUP.GOOGLEPLAY_ACCOUNT_ALREADY_CONNECTED);
                    break;
                case "4":
                    OpenAccountPopup(eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED);
                    break;
                case "6":
                    OpenAccountPopup(eCOMMON_POPUP.APPLE_ACCOUNT_ALREADY_CONNECTED);
                    break;
            }

            return;
        }

        if (info.platforms is not { Length: > 0 } platforms || Array.IndexOf(platforms, type) < 0)
        {
            return;
        }

        switch (type)
        {
            case "7":
                SetStringLastLoginPlatformType("7");
                JxEventListener.Broadcast(GameEvents.EVENT_GOOGLEPLAY_CONNECTED);
                break;
            case "4":
                SetStringLastLoginPlatformType("4");
                JxEventListener.Broadcast(GameEvents.EVENT_FACEBOOK_CONNECTED);
                break;
        }

        inCallback?.Invoke(true);
    }

    private async Task NewLink(Auth auth, string type, string token)
    {
        var linked = await auth.Regist(type, token).ConfigureAwait(true);
        if (linked is not { success: true })
        {
            return;
        }

        SetStringLastLoginPlatformType(type);
        JxGPGS.Static?.Logout();
        switch (type)
        {
            case "7":
                JxEventListener.Broadcast(GameEvents.EVENT_GOOGLEPLAY_CONNECTED);
                m_connectedGoogle = true;
                break;
            case "4":
                // The gift is shown once the server has granted it (EVENT_RECEIVE_SERVER_CONFIRM below).
                ServerConfirmHelper.RequestServerConfirm(ItemActionType.FACEBOOK_FIRST_LOGIN, new UserItem(ItemType.GEM, 0, 0, FacebookFirstLinkGems, 0, 0, 0));
                JxEventListener.Broadcast(GameEvents.EVENT_FACEBOOK_CONNECTED);
                m_connectedFacebook = true;
                break;
            case "6":
                JxEventListener.Broadcast(GameEvents.EVENT_APPLE_CONNECTED);
                m_connectedApple = true;
                break;
        }
    }

    /// <summary>An accepted first-Facebook-link grant shows its gems; a refused one never reaches here.</summary>
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (action != ItemActionType.FACEBOOK_FIRST_LOGIN || items is null)
        {
            return;
        }

        foreach (var item in items)
        {
            if (item.item_type == ItemType.GEM && item.item_qty > 0)
            {
                RewardPopupMgr.Static?.ShowRewardPopup(false, eREWARD_TYPE.GEM, item.item_qty, 0, 0, 0);
            }
        }
    }

    /// <summary>The log-out question with OK and Cancel; the back key cancels it.</summary>
    public void MsgPopupOpenOkCancel(int iMsg)
    {
        if (messageShown)
        {
            return;
        }

        messageShown = true;
        m_objButtonOk?.SetActive(false);
        m_objButtonOkCancel?.SetActive(true);
        m_objPopupMsg?.SetActive(true);
        SetTitle(KvData.Static?.GetString(LogoutTitle) ?? "");
        var text = iMsg > 0 ? KvData.Static?.GetString(iMsg) : null;
        m_textMsg?.SetString(iMsg);
        ShownMessage = string.IsNullOrEmpty(text) ? iMsg.ToString(System.Globalization.CultureInfo.InvariantCulture) : text.Replace("/n", "\n", StringComparison.Ordinal);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_CANCEL_LOGOUT);
    }

    /// <summary>The question that fits the account: losing a guest's progress is said plainly.</summary>
    public int LogoutQuestion() => m_connectedGoogle || m_connectedApple || m_connectedFacebook ? LogoutQuestionLinked : LogoutQuestionGuest;

    public void ON_CLICK_CANCEL_LOGOUT()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CANCEL_LOGOUT);
        HideMessage();
    }

    /// <summary>Signs out everywhere, forgets every preference and returns to the title as a new guest.</summary>
    public void ON_CLICK_LOGOUT()
    {
        JxGPGS.Static?.SignOut();
        FacebookMgr.Static?.SignOut();
        m_server?.Logout();
        KvGameMaster.Static?.ON_CLICK_SETTING_CLOSE();
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CANCEL_LOGOUT);
        HideMessage();

        // The flags stay in the flag file under the account that leaves, for its next sign-in.
        KvApplication.Static?.Save();
        GameSaveData.SignedOut();

        // The encrypted preferences go too, and the guest id's own file: the next start is a new guest.
        PlayerPrefs.DeleteAll();
        GuestIdFile.Delete();
        JxEventListener.Broadcast(GameEvents.EVENT_GO_BACK_TO_TITLE);
        SceneManager.LoadScene(KvBack.LoadSceneName);
    }

    private static void OpenAccountPopup(eCOMMON_POPUP type) => JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, type);
}
