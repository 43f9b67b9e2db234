using Engine;

namespace Game;

/// <summary>The settings' account buttons: the log-out question, and the close the log-out calls.</summary>
public partial class KvGameMaster
{
    /// <summary>The settings window; the log-out closes it.</summary>
    public GameObject? canvasSetting;

    public void ON_CLICK_SETTING_CLOSE()
    {
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_SETTING_CLOSE);
        canvasSetting?.SetActive(false);
    }

    public void ON_CLICK_SETTING_LOGOUT()
    {
        if (KvNetManager.Static is { } net)
        {
            net.MsgPopupOpenOkCancel(net.LogoutQuestion());
        }
    }
}
