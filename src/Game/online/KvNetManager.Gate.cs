using System.Collections;
using Engine;

namespace Game;

/// <summary>The scene gate, the link query and the manager's message popup.</summary>
public partial class KvNetManager
{
    public const string RefusedWithoutMessage = "userAuth.success = false";

    private bool messageShown;
    private string? signInTitle;

    /// <summary>The text the message popup shows now (what the player reads), or null while it is hidden.</summary>
    public string? ShownMessage { get; private set; }

    /// <summary>Waits for FINISH; meanwhile a failed sign-in's message is shown, and shown again once closed.</summary>
    public IEnumerator CoroutineNetworkConnectCheck()
    {
        while (true)
        {
            switch (m_State)
            {
                case State.FINISH:
                    PlatformConnectInfo();
                    if (m_server is { heldBackConfirmed: > 0 } kv)
                    {
                        kv.heldBackConfirmed = 0;
                        StartCoroutine(nameof(CoToastHeldBack));
                    }

                    yield break;
                case not (State.CONNECT_FAIL or State.USERAUTH_FAIL or State.CLOUD_FAIL or State.GUEST_FAIL or State.GPGS_FAIL or State.APPLE_FAIL or State.FACEBOOK_FAIL):
                    // Still signing in: the lobby opens on the frame the sign-in ends, not at the next second.
                    yield return null;
                    continue;
                case State.CONNECT_FAIL:
                    MsgPopupOpen(10222);
                    break;
                case State.USERAUTH_FAIL:
                    FacebookLoginFailOtherPlatformStartLogin();
                    var message = GetUserAuth()?.message;
                    MsgPopupOpen(string.IsNullOrEmpty(message) ? RefusedWithoutMessage : message);
                    break;
                case State.CLOUD_FAIL:
                    MsgPopupOpen(10220);
                    break;
                case State.GUEST_FAIL:
                    MsgPopupOpen(10243);
                    break;
                case State.GPGS_FAIL:
                    MsgPopupOpen(10221);
                    break;
                case State.APPLE_FAIL:
                    MsgPopupOpen(10242);
                    break;
                case State.FACEBOOK_FAIL:
                    FacebookLoginFailOtherPlatformStartLogin();
                    MsgPopupOpen(10240);
                    break;
            }

            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Once the lobby is up: one short message that goods held back from the last run were confirmed.</summary>
    public IEnumerator CoToastHeldBack()
    {
        while (KvGameMaster.Static is not { m_State: KvGameMaster.State.IDLE })
        {
            yield return null;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI, eCENTER_NOTI.HELD_BACK_CONFIRMED, eNOTI_POSITION.CENTER);
    }

    /// <summary>Which platforms the signed-in account is linked with.</summary>
    public IEnumerator CoPlatformConnectInfo()
    {
        if (m_server?.auth is not { } auth)
        {
            yield break;
        }

        var query = auth.GetRegistInfo(m_currentLoginPlatformType, m_currentLoginToken);
        while (!query.IsCompleted)
        {
            yield return null;
        }

        if (query.Exception is { } error)
        {
            Log("<KvNetManager> link query failed: " + error.GetBaseException().Message);
            yield break;
        }

        if (query.Result is not { success: true, platforms: { Length: > 0 } platforms } info || info.account_idx != GetAccountIdx())
        {
            yield break;
        }

        foreach (var platform in platforms)
        {
            switch (platform)
            {
                case "7":
                    m_connectedGoogle = true;
                    break;
                case "4":
                    m_connectedFacebook = true;
                    break;
                case "6":
                    m_connectedApple = true;
                    break;
            }
        }

        if (!m_connectedFacebook)
        {
            FacebookMgr.Static?.OnClick_FacebookLogout();
        }
    }

    public void MsgPopupOpen(string strMsg)
    {
        if (ShowMessage())
        {
            m_textMsg?.SetString(strMsg ?? "");
            ShownMessage = (strMsg ?? "").Replace("/n", "\n", StringComparison.Ordinal);
        }
    }

    public void MsgPopupOpen(int iMsg)
    {
        if (!ShowMessage())
        {
            return;
        }

        var text = iMsg > 0 ? KvData.Static?.GetString(iMsg) : null;
        m_textMsg?.SetString(iMsg);
        ShownMessage = string.IsNullOrEmpty(text) ? iMsg.ToString(System.Globalization.CultureInfo.InvariantCulture) : text.Replace("/n", "\n", StringComparison.Ordinal);
    }

    public void ON_CLICK_QUIT()
    {
        HideMessage();
        MyGlobals.Quit();
    }

    public void ON_CLICK_CANCEL() => HideMessage();

    // False while the popup is up already: an open message is never replaced.
    private bool ShowMessage()
    {
        if (messageShown)
        {
            return false;
        }

        messageShown = true;
        m_objButtonOk?.SetActive(true);
        m_objButtonOkCancel?.SetActive(false);
        m_objPopupMsg?.SetActive(true);
        SetTitle(null);
        return true;
    }

    // The popup is the sign-in's; the log-out question borrows it under its own title. Null puts the sign-in's back.
    private void SetTitle(string? title)
    {
        if (m_textTitle is null)
        {
            return;
        }

        signInTitle ??= m_textTitle.text;
        m_textTitle.text = title ?? signInTitle;
    }

    private void HideMessage()
    {
        messageShown = false;
        ShownMessage = null;
        m_objButtonOk?.SetActive(false);
        m_objButtonOkCancel?.SetActive(false);
        m_objPopupMsg?.SetActive(false);
    }
}
