using System.Collections;

namespace Game;

/// <summary>The settings window, its prompts, the exit prompts and the register prompt as development screens.</summary>
internal static class SettingsDevScreens
{
    [DevScreen("settings.window", Description = "the settings window, opened by the lobby's settings button")]
    internal static IEnumerator OpenSettings()
    {
        Master().ON_CLICK_SETTING();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("settings.language-list", Description = "the settings window with its language drop-down open")]
    internal static IEnumerator OpenLanguageList()
    {
        var master = Master();
        master.ON_CLICK_SETTING();
        yield return null;
        master.dropDownLanguage?.Show();
        yield return DevScreens.Settle(0.1f);
    }

    [DevScreen("settings.language-window", Description = "the older English / Korean window over the settings")]
    internal static IEnumerator OpenLanguageWindow()
    {
        var master = Master();
        master.ON_CLICK_SETTING();
        master.ON_CLICK_LANGUAGE_OPEN();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("settings.backup-message", Way = DevScreenWay.SampleValues, Description = "the backup message as a finished backup shows it")]
    internal static IEnumerator OpenBackupMessage()
    {
        var master = Master();
        master.ON_CLICK_SETTING();
        master.EVENT_BACKUP_SAVE(true);
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("settings.restore-warning", Description = "the restore warning, opened by the settings' restore button")]
    internal static IEnumerator OpenRestoreWarning()
    {
        var master = Master();
        master.ON_CLICK_SETTING();
        master.ON_CLICK_SETTING_RESTORE();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("settings.share-prompt", Way = DevScreenWay.SampleValues, Description = "the share prompt a clear screen offers once")]
    internal static IEnumerator OpenSharePrompt()
    {
        Master().StartCoroutine(nameof(KvGameMaster.CoroutineShare));
        return DevScreens.Settle(0.7f);
    }

    [DevScreen("lobby.exit", Description = "the exit prompt the back key shows in the lobby")]
    internal static IEnumerator OpenExit()
    {
        Master().EVENT_UI_EXIT();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("live.register", Description = "the account register prompt of the lobby's preparation")]
    internal static IEnumerator OpenRegister()
    {
        Master().ON_CLICK_REGISTER();
        return DevScreens.Settle(0.1f);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
}
