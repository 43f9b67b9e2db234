/*
 * Puts the lobby's settings and live windows on screen for development by driving the running game
 * master, mainly through the click handlers and events the game itself uses. Each opener gets the
 * master from Master(), which throws when there is none, opens its window and hands over to
 * DevScreens.Settle for a short wait. The language list is an iterator, so nothing in it happens
 * until the routine is stepped; the other openers act as soon as they are called. The three
 * promotions go through ShowPromotion, which activates the popup and registers its close action.
 */
using System.Collections;

namespace Game;

/// <summary>The settings window, its prompts, the exit prompts and the live windows' frames as development screens.</summary>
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
        // Leaves a frame between opening the window and opening its list, so Show works on a
        // drop-down whose window is already up. If the master holds no drop-down, the window stays
        // open alone and nothing fails.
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
        // Raises the outcome directly with true, so the message appears without the backup button
        // being pressed.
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
        // Started by name on the master, so the routine runs on its own while this one waits 0.7
        // instead of the 0.1 used by the other openers.
        Master().StartCoroutine(nameof(KvGameMaster.CoroutineShare));
        return DevScreens.Settle(0.7f);
    }

    [DevScreen("lobby.exit", Description = "the exit prompt the back key shows in the lobby")]
    internal static IEnumerator OpenExit()
    {
        Master().EVENT_UI_EXIT();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("live.attendance-frame", Description = "the attendance window (a plain frame until its contents are built)")]
    internal static IEnumerator OpenAttendance()
    {
        Master().ON_CLICK_ATTENDANCE();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("live.register", Description = "the account register prompt of the lobby's preparation")]
    internal static IEnumerator OpenRegister()
    {
        Master().ON_CLICK_REGISTER();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("live.event-page", Description = "the event page popup")]
    internal static IEnumerator OpenEventPage() => ShowPromotion(Master().eventPopupRoot, Master().ON_CLICK_GOTO_EVENT_PAGE_CLOSE);

    [DevScreen("live.app-link", Description = "the app-link promotion with its 24-hour box")]
    internal static IEnumerator OpenAppLink() => ShowPromotion(Master().rootApplinkPopup, Master().ON_CLICK_APPLINK_CLOSE);

    /// <summary>
    /// Index 0 goes with the handler ending in 01: the array counts from zero, the close handlers
    /// from one.
    /// </summary>
    [DevScreen("live.new-arrival", Description = "the first new-arrival popup with its 24-hour box")]
    internal static IEnumerator OpenNewArrival() => ShowPromotion(Master().arrayArrivePopup[0], Master().ON_CLICK_NEW_ARRIVE_CLOSE01);

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");

    // The promotions are shown by the table hub's lobby routines, which push their close actions.
    private static IEnumerator ShowPromotion(Engine.GameObject? popup, Action close)
    {
        if (popup is null)
        {
            throw new InvalidOperationException("the play scene has no such popup");
        }

        popup.SetActive(true);
        // The close action must belong to the popup just shown. Without a scene manager the popup
        // still appears, but no close action is registered.
        KvSceneManager.Static?.RegisterClose(close);
        return DevScreens.Settle(0.1f);
    }
}
