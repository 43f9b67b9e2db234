using System.Collections;

namespace Game;

/// <summary>The settings' account section as a development screen.</summary>
internal static class AccountLinkDevScreens
{
    [DevScreen("settings.accounts", Description = "the settings' account section: link marks and buttons, privacy and terms")]
    internal static IEnumerator OpenAccounts()
    {
        var master = KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
        master.ON_CLICK_SETTING();
        master.ON_CLICK_SETTING_ACCOUNT();
        return DevScreens.Settle(0.1f);
    }
}
