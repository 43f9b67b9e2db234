namespace Game;

/// <summary>The settings' account section (links to Play Games, Facebook and Apple; privacy and terms pages).</summary>
public partial class KvGameMaster
{
    /// <summary>The account section's window over the settings.</summary>
    public Popup_Setting? popupSetting;

    public void ON_CLICK_SETTING_ACCOUNT()
    {
        if (PreventInput || popupSetting is null)
        {
            return;
        }

        popupSetting.gameObject.SetActive(true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_SETTING_ACCOUNT_CLOSE);
    }

    public void ON_CLICK_SETTING_ACCOUNT_CLOSE() => HideWindow(popupSetting?.gameObject, ON_CLICK_SETTING_ACCOUNT_CLOSE);
}
