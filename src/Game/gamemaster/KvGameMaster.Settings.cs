using System.Collections;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>
/// The settings window (sound, quality, language, account copies, log-out, cloud backup and restore,
/// Play Games screens, fan forum), the share sheet and the one-time share prompt, and the lobby's exit prompt.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds the backup buttons stay locked after a backup or restore attempt.</summary>
    public const float BackupLockSeconds = 5f;

    public const int StringShareSubject = 10060;
    public const int StringBackupDone = 10106;
    public const int StringRestoreDone = 10107;
    public const int StringBackupFailed = 10108;
    public const int StringSignInFirst = 10120;

    /// <summary>The drop-down's languages, by index.</summary>
    [StaticCache("the fixed order of the language drop-down")]
    public static readonly KvLanguage[] LanguageOrder =
    [
        KvLanguage.Korean, KvLanguage.English, KvLanguage.Chinese, KvLanguage.Japanese, KvLanguage.Spanish, KvLanguage.French,
        KvLanguage.Italian, KvLanguage.German, KvLanguage.Portuguese, KvLanguage.Turkish, KvLanguage.Arabic,
    ];

    /// <summary>The settings window; the log-out closes it.</summary>
    public GameObject? canvasSetting;
    public Text? textAccountID;
    public Text? textSettingNick;
    public Toggle? toggleBGM_On;
    public Toggle? toggleBGM_Off;
    public Toggle? toggleFxSound_On;
    public Toggle? toggleFxSound_Off;
    public Toggle? toggleQuality_High;
    public Toggle? toggleQuality_Low;
    public Dropdown? dropDownLanguage;
    public Button? buttonDatabakcup;
    public Button? buttonDataRestore;
    public Button? buttonSettingClose;
    public GameObject? backupMessageRoot;
    public Text? textBackupMessage;
    public GameObject? backupWarnRoot;

    /// <summary>The older two-language window.</summary>
    public GameObject? canvasLanguage;

    public GameObject? shareRoot;

    /// <summary>The exit prompt with the cross-promotion picture.</summary>
    public GameObject? exitRootWithCross;
    public RawImage? rawImageCrossPopup;

    /// <summary>Reloads the play scene after a language change; the scene manager's reload unless a test looks on.</summary>
    public Action? reloadScene;

    /// <summary>The plain exit prompt.</summary>
    public GameObject? exitRoot
    {
        get => objectExitPopup;
        set => objectExitPopup = value;
    }

    /// <summary>The drop-down index of a stored language; a value outside the table shows English.</summary>
    public static int LanguageIndexOf(KvLanguage language)
    {
        var index = Array.IndexOf(LanguageOrder, language);
        return index < 0 ? 1 : index;
    }

    /// <summary>The language of a drop-down index; an index outside the table selects English.</summary>
    public static KvLanguage LanguageAt(int index) => index >= 0 && index < LanguageOrder.Length ? LanguageOrder[index] : KvLanguage.English;

    public void ON_CLICK_SETTING()
    {
        if (PreventInput || canvasSetting is null)
        {
            return;
        }

        canvasSetting.SetActive(true);
        if (KvNetManager.Static is { } net)
        {
            SetText(textAccountID, net.GetAccountId());
            var nick = net.GetUserAuth()?.account?.account_name;
            SetText(textSettingNick, string.IsNullOrEmpty(nick) ? PlatformServices.Current?.PlayGames.UserName ?? "" : nick);
        }

        SetPair(toggleBGM_On, toggleBGM_Off, KvSoundManager.Static?.enableMusic ?? true);
        SetPair(toggleFxSound_On, toggleFxSound_Off, KvSoundManager.Static?.enableEffect ?? true);
        SetPair(toggleQuality_High, toggleQuality_Low, KvLightControl.Static?.enableRTShadow ?? true);
        if (dropDownLanguage is not null)
        {
            dropDownLanguage.SetValueWithoutNotify(LanguageIndexOf(KvData.Static?.languageSelected ?? KvLanguage.English));
            dropDownLanguage.interactable = true;
        }

        KvSceneManager.Static?.RegisterClose(ON_CLICK_SETTING_CLOSE);
    }

    public void ON_CLICK_SETTING_CLOSE() => HideWindow(canvasSetting, ON_CLICK_SETTING_CLOSE);

    public void ON_CHECK_BGM(bool on)
    {
        KvSoundManager.Static?.EnableMusic(on);
        PlayerPrefs.Save();
    }

    public void ON_CHECK_FXSOUND(bool on)
    {
        KvSoundManager.Static?.EnableEffect(on);
        PlayerPrefs.Save();
    }

    public void ON_CHECK_QUALITY(bool on)
    {
        KvLightControl.Static?.EnableRTShadow(on);
        PlayerPrefs.Save();
        JxEventListener.Broadcast(GameEvents.EVENT_GRAPHIC_OPTION_CHANGED);
    }

    /// <summary>The language drop-down changed: a new language is stored and the play scene is built again in it.</summary>
    public void ON_CLICK_SETTING_LANGUAGE()
    {
        if (dropDownLanguage is null || KvData.Static is not { } data)
        {
            return;
        }

        var language = LanguageAt(dropDownLanguage.value);
        if (language == data.languageSelected)
        {
            return;
        }

        dropDownLanguage.interactable = false;
        SelectLanguage(data, language);
    }

    /// <summary>The older window's buttons: "ENGLISH" or "KOREAN"; any other name does nothing.</summary>
    public void ON_CLICK_LANGUAGE_SELECT(string name)
    {
        KvLanguage? language = name switch
        {
            "ENGLISH" => KvLanguage.English,
            "KOREAN" => KvLanguage.Korean,
            _ => null,
        };
        if (language is { } chosen && KvData.Static is { } data)
        {
            SelectLanguage(data, chosen);
        }
    }

    /// <summary>Opens the older two-language window (the settings' button to it).</summary>
    public void ON_CLICK_LANGUAGE_OPEN()
    {
        if (canvasLanguage is { activeSelf: false } window)
        {
            ShowWindow(window, ON_CLICK_LANGUAGE_CLOSE);
        }
    }

    public void ON_CLICK_LANGUAGE_CLOSE() => HideWindow(canvasLanguage, ON_CLICK_LANGUAGE_CLOSE);

    public void ON_CLICK_ACCOUNT_ID_COPY()
    {
        if (KvNetManager.Static is { } net)
        {
            CopyToClipboard(net.GetAccountId());
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI, eCENTER_NOTI.COPY_COMPLETE, eNOTI_POSITION.TOP);
    }

    public void ON_CLICK_SETTING_NICK_COPY() => CopyToClipboard(textSettingNick?.text ?? "");

    public void ON_CLICK_SETTING_LOGOUT()
    {
        if (KvNetManager.Static is { } net)
        {
            net.MsgPopupOpenOkCancel(net.LogoutQuestion());
        }
    }

    /// <summary>The game's fan forum in the browser.</summary>
    public void ON_CLICK_CAFE_NAVER() => OpenLink(AppConfig.Current["Links:FanForum"]);

    public void ON_CLICK_LEADERBOARD() => OpenPlayGamesScreen(static games => games.ShowLeaderboard(), static games => games.ShowLeaderboardUI());

    public void ON_CLICK_ACHIEVEMENT() => OpenPlayGamesScreen(static games => games.ShowAchievement(), static games => games.ShowAchievementsUI());

    /// <summary>Signs in to Play Games when needed (the sign-in links the account); ends one frame later.</summary>
    public IEnumerator Signin(Action<bool>? callback)
    {
        if (!PlayGamesSignedIn)
        {
            if (JxGPGS.Static is { } gpgs)
            {
                gpgs.GooglePlayLogin(callback);
            }
            else if (PlatformServices.Current?.PlayGames is { } games)
            {
                games.Authenticate(ok => callback?.Invoke(ok));
            }
        }

        yield return null;
    }

    // ---- cloud backup and restore ------------------------------------------------------------

    public void ON_CLICK_SETTING_BACKUP()
    {
        if (PlayGamesSignedIn)
        {
            KvApplication.Static?.BackupToCloud();
        }
        else
        {
            StartCoroutine(Signin(null));
            ShowBackupMessage(StringSignInFirst);
        }

        LockBackupButtons();
    }

    public void ON_CLICK_SETTING_RESTORE()
    {
        Show(backupWarnRoot, true);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_SETTING_BACKUP_CLOSE);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_SETTING_BACKUP_WARN_CANCEL);
    }

    public void ON_CLICK_SETTING_BACKUP_WARN_OK()
    {
        if (PlayGamesSignedIn)
        {
            KvApplication.Static?.RestoreFromCloud();
        }
        else
        {
            StartCoroutine(Signin(null));
        }

        LockBackupButtons();
        ON_CLICK_SETTING_BACKUP_WARN_CANCEL();
    }

    public void ON_CLICK_SETTING_BACKUP_WARN_CANCEL() => HideWindow(backupWarnRoot, ON_CLICK_SETTING_BACKUP_WARN_CANCEL);

    public void ON_CLICK_SETTING_BACKUP_CLOSE() => HideWindow(backupMessageRoot, ON_CLICK_SETTING_BACKUP_CLOSE);

    public void EVENT_BACKUP_SAVE(bool ok) => ShowBackupMessage(ok ? StringBackupDone : StringBackupFailed);

    public void EVENT_BACKUP_LOAD(bool ok)
    {
        ShowBackupMessage(ok ? StringRestoreDone : StringBackupFailed);
        if (ok && playerScript)
        {
            playerScript!.PlaceCannon();
        }
    }

    /// <summary>Locks the backup, restore and close buttons for <see cref="BackupLockSeconds"/> of game time.</summary>
    public IEnumerator CoroutineDisableBackupButton()
    {
        SetBackupButtons(false);
        yield return new WaitForSeconds(BackupLockSeconds);
        SetBackupButtons(true);
    }

    // ---- sharing -----------------------------------------------------------------------------

    /// <summary>The daily-mission popup's share button.</summary>
    public void ON_CLICK_SHARE() => ON_CLICK_SHARE_GAME_START();

    public void ON_CLICK_SHARE_GAME_START()
    {
        if (!PreventInput)
        {
            ShareGame();
        }
    }

    /// <summary>Shows the share prompt half a second of game time after the clear screen asked for it.</summary>
    public IEnumerator CoroutineShare()
    {
        yield return new WaitForSeconds(0.5f);
        if (shareRoot is not null)
        {
            ShowWindow(shareRoot, ON_CLICK_INVITE_NO);
        }
    }

    /// <summary>The prompt's yes: the share sheet, and the return to the game pays the review reward once.</summary>
    public void ON_CLICK_INVITE_YES()
    {
        FocusOutForReview = true;
        ShareGame();
        HideWindow(shareRoot, ON_CLICK_INVITE_NO);
    }

    public void ON_CLICK_INVITE_NO() => HideWindow(shareRoot, ON_CLICK_INVITE_NO);

    // ---- exit prompt -------------------------------------------------------------------------

    /// <summary>The back key in the lobby with nothing open: shows the exit prompt, or hides it again.</summary>
    public void EVENT_UI_EXIT() => EnableExitPopup(!IsEnableExitPopup());

    public bool IsEnableExitPopup() => Shown(exitRoot) || Shown(exitRootWithCross);

    /// <summary>Hides both prompts; on, shows the cross-promotion one when its picture can show, else the plain one.</summary>
    public void EnableExitPopup(bool on)
    {
        Show(exitRoot, false);
        Show(exitRootWithCross, false);
        if (!on)
        {
            return;
        }

        if (exitRootWithCross is not null && KvData.Static is { } data && data.IsValidCrossPopup())
        {
            data.PopupCross(rawImageCrossPopup, exitRootWithCross);
        }
        else
        {
            Show(exitRoot, true);
        }
    }

    public void ON_CLICK_EXIT_CONFIRM() => gameObject.Host.RequestQuit();

    public void ON_CLICK_EXIT_CANCEL() => EnableExitPopup(false);

    // ---- helpers -----------------------------------------------------------------------------

    private static bool PlayGamesSignedIn => JxGPGS.Static?.isLogined ?? PlatformServices.Current?.PlayGames.IsAuthenticated ?? false;

    private void SelectLanguage(KvData data, KvLanguage language)
    {
        data.languageSelected = language;
        PlayerPrefs.SetInt(KvApplication.KeyLanguage, (int)language);
        PlayerPrefs.Save();
        (reloadScene ?? (() => KvSceneManager.Static?.Load()))();
    }

    private static void SetPair(Toggle? on, Toggle? off, bool value)
    {
        on?.SetIsOnWithoutNotify(value);
        off?.SetIsOnWithoutNotify(!value);
    }

    private static void CopyToClipboard(string text)
    {
        if (PlatformServices.Current is { } services)
        {
            services.Device.Clipboard.SetText(text);
        }
    }

    private static void OpenLink(string? url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            PlatformServices.Current?.Device.OpenUrl(url);
        }
    }

    private void OpenPlayGamesScreen(Action<JxGPGS> viaWrapper, Action<PlayGamesStandIn> viaStandIn)
    {
        if (PreventInput)
        {
            return;
        }

        void Open()
        {
            if (JxGPGS.Static is { } gpgs)
            {
                viaWrapper(gpgs);
            }
            else if (PlatformServices.Current?.PlayGames is { } games)
            {
                viaStandIn(games);
            }
        }

        if (PlayGamesSignedIn)
        {
            Open();
        }
        else
        {
            StartCoroutine(Signin(ok =>
            {
                if (ok)
                {
                    Open();
                }
            }));
        }
    }

    // The share sheet's stand-in: the subject and the social page's address, copied with a toast.
    private static void ShareGame()
    {
        var subject = KvData.Static?.GetString(StringShareSubject) ?? "";
        var page = AppConfig.Current["Links:SocialPage"] ?? "";
        PlatformServices.Current?.Device.Share(string.IsNullOrEmpty(page) ? subject : subject + " " + page);
    }

    private void ShowBackupMessage(int stringId)
    {
        if (backupMessageRoot is null)
        {
            return;
        }

        SetText(textBackupMessage, (KvData.Static?.GetString(stringId) ?? "").Replace("/n", "\n", StringComparison.Ordinal));
        ShowWindow(backupMessageRoot, ON_CLICK_SETTING_BACKUP_CLOSE);
    }

    private void LockBackupButtons()
    {
        StopCoroutine(nameof(CoroutineDisableBackupButton));
        StartCoroutine(nameof(CoroutineDisableBackupButton));
    }

    private void SetBackupButtons(bool on)
    {
        foreach (var button in new[] { buttonDatabakcup, buttonDataRestore, buttonSettingClose })
        {
            if (button is not null)
            {
                button.interactable = on;
            }
        }
    }
}
