/*
 * Assembles the settings window and its prompts from LiveOpsScreens and UIBuilder parts, and
 * stores the roots and the controls needed later in the game master's fields. PlaySceneSettings
 * calls BuildSettings with the windows' parent and BuildExitPrompts with the lobby canvas; neither
 * depends on the other. Both bind clicks and toggles by handler name to the master's game object,
 * so the master must exist before either runs. Labels that follow the text table pass through
 * Localize, which attaches the table id after the label has its starting text.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Builds the settings window and the prompts around it in code (the backup message, the restore warning,
/// the older language window, the share prompt and the two exit prompts) and hands them to the game master.
/// Every label takes its text from the text table, so a language change shows in the rebuilt scene.
/// </summary>
public static class SettingsScreens
{
    /// <summary>
    /// Text table ids that Localize stores on the labels. Many builder calls repeat the number as a
    /// literal for the starting text, such as StringMusic beside KvText.Get(10702), so changing a
    /// constant means changing its literal too.
    /// </summary>
    public const int StringSettings = 10701;
    public const int StringMusic = 10702;
    public const int StringSound = 10703;
    public const int StringQuality = 10704;
    public const int StringLanguage = 10705;
    public const int StringOn = 10706;
    public const int StringOff = 10707;
    public const int StringHigh = 10708;
    public const int StringLow = 10709;
    public const int StringBackup = 10710;
    public const int StringRestore = 10711;
    public const int StringLeaderboard = 10712;
    public const int StringAchievements = 10713;
    public const int StringFanForum = 10714;
    public const int StringShare = 10715;
    public const int StringLogout = 10716;
    public const int StringOlderLanguage = 10717;
    public const int StringClose = 10718;
    public const int StringCopy = 10719;
    public const int StringRestoreWarning = 10720;
    public const int StringOk = 10721;
    public const int StringCancel = 10722;
    public const int StringSharePrompt = 10723;
    public const int StringYes = 10724;
    public const int StringNo = 10725;
    public const int StringLeaveGame = 10726;
    public const int StringId = 10727;
    public const int StringNick = 10728;

    /// <summary>The drop-down's rows: each language in its own name.</summary>
    [StaticCache("fixed language names")]
    public static readonly string[] LanguageNames =
        ["한국어", "English", "中文", "日本語", "Español", "Français", "Italiano", "Deutsch", "Português", "Türkçe", "العربية"];

    /// <summary>
    /// The resting colour of toggle segments and of the language drop-down; ChosenColor marks the
    /// selected entry in both.
    /// </summary>
    public static readonly Color RowColor = new(0.19f, 0.22f, 0.31f);
    public static readonly Color ChosenColor = new(0.3f, 0.55f, 0.9f);
    public static readonly Color ButtonColor = new(0.26f, 0.36f, 0.58f);
    public static readonly Color CloseColor = new(0.45f, 0.5f, 0.62f);
    public static readonly Color OkColor = new(0.2f, 0.55f, 0.3f);
    /// <summary>
    /// Marks the buttons that log out, leave the game or confirm a restore.
    /// </summary>
    public static readonly Color DangerColor = new(0.62f, 0.24f, 0.22f);

    /// <summary>
    /// Prompts with two buttons place them at x = -130 and 130. At 220 wide they span -240 to -20
    /// and 20 to 240; the default width of 280 would make them overlap by 20.
    /// </summary>
    private const float PromptButtonWidth = 220f;

    /// <summary>
    /// An anchor given as a fraction of the parent, so the positions passed with it are offsets
    /// from the parent's middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The credits line of the settings window: the icon sets and their licences.</summary>
    public const int StringArtCredits = 10729;

    /// <summary>The settings window and the prompts of the settings (hidden) under the windows' parent.</summary>
    public static void BuildSettings(Transform windows, KvGameMaster master)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(master);
        // Clicks and changes find their handlers on this object by name; nameof makes a renamed or
        // removed handler a compile error instead of a dead button.
        var target = master.gameObject;
        // PopupRoot returns the root, which is what gets shown and hidden, and the panel that
        // takes the contents. The panel is 1160 high, so rows must stay between y = 580 and -580.
        var (root, panel) = LiveOpsScreens.PopupRoot(windows, "CanvasSetting", new Vector2(660f, 1160f));
        master.canvasSetting = root;
        Title(panel, StringSettings, KvText.Get(10701), 530f);

        // The value label comes back empty and is kept on the master, because the account id is
        // not known while the window is being built.
        master.textAccountID = AccountRow(panel, "Account", StringId, KvText.Get(10727), 445f, target, nameof(KvGameMaster.ON_CLICK_ACCOUNT_ID_COPY));
        master.textSettingNick = AccountRow(panel, "Nick", StringNick, KvText.Get(10728), 370f, target, nameof(KvGameMaster.ON_CLICK_SETTING_NICK_COPY));

        (master.toggleBGM_On, master.toggleBGM_Off) = PairRow(panel, "Music", StringMusic, KvText.Get(10702), 285f, StringOn, KvText.Get(StringOn), StringOff, KvText.Get(StringOff), target, nameof(KvGameMaster.ON_CHECK_BGM));
        (master.toggleFxSound_On, master.toggleFxSound_Off) = PairRow(panel, "Sound", StringSound, KvText.Get(10703), 205f, StringOn, KvText.Get(StringOn), StringOff, KvText.Get(StringOff), target, nameof(KvGameMaster.ON_CHECK_FXSOUND));
        (master.toggleQuality_High, master.toggleQuality_Low) = PairRow(panel, "Quality", StringQuality, KvText.Get(10704), 125f, StringHigh, KvText.Get(StringHigh), StringLow, KvText.Get(StringLow), target, nameof(KvGameMaster.ON_CHECK_QUALITY));

        RowLabel(panel, "LanguageLabel", StringLanguage, KvText.Get(10705), 45f);
        // The rows keep the order of LanguageNames and get no table id, so each name stays in its
        // own language whichever one is chosen.
        var language = UIBuilder.CreateDropdown(panel, "DropDownLanguage", Centre, new Vector2(290f, 64f), new Vector2(145f, 45f), LanguageNames, RowColor, 28);
        language.itemHeight = 52f;
        language.itemFontSize = 26;
        language.chosenColor = ChosenColor;
        language.changeTarget = target;
        language.changeMethod = nameof(KvGameMaster.ON_CLICK_SETTING_LANGUAGE);
        master.dropDownLanguage = language;

        // Two columns at x = -150 and 150: buttons 280 wide span -290 to -10 and 10 to 290,
        // leaving a gap of 20. Rows are 90 apart for a button height of 76, so a new row fits the
        // same step.
        master.buttonDatabakcup = Button(panel, "Backup", StringBackup, KvText.Get(10710), new Vector2(-150f, -60f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_BACKUP));
        master.buttonDataRestore = Button(panel, "Restore", StringRestore, KvText.Get(10711), new Vector2(150f, -60f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_RESTORE));
        // The references of this button and the five after it that go unassigned are dropped on
        // purpose of layout only: the click binding lives on the button itself.
        Button(panel, "Leaderboard", StringLeaderboard, KvText.Get(10712), new Vector2(-150f, -150f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_LEADERBOARD));
        Button(panel, "Achievements", StringAchievements, KvText.Get(10713), new Vector2(150f, -150f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_ACHIEVEMENT));
        Button(panel, "FanForum", StringFanForum, KvText.Get(10714), new Vector2(-150f, -240f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_CAFE_NAVER));
        Button(panel, "Share", StringShare, KvText.Get(10715), new Vector2(150f, -240f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_SHARE_GAME_START));
        Button(panel, "Logout", StringLogout, KvText.Get(10716), new Vector2(-150f, -330f), DangerColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_LOGOUT));
        Button(panel, "OlderLanguage", StringOlderLanguage, KvText.Get(10717), new Vector2(150f, -330f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_LANGUAGE_OPEN));
        master.buttonSettingClose = Button(panel, "Close", StringClose, KvText.Get(10718), new Vector2(0f, -510f), CloseColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_CLOSE));
        // The attribution the icon sets' licences ask for (Art/CREDITS.md holds the full texts).
        UIBuilder.CreateText(panel, "Credits", Centre, new Vector2(620f, 30f), new Vector2(0f, -560f), KvText.Get(StringArtCredits), 19).color = new Color(0.75f, 0.78f, 0.9f);

        // These four are roots of their own beside the settings window, not children of its panel,
        // so each can be shown or hidden without touching the settings.
        master.canvasLanguage = BuildLanguageWindow(windows, target);
        (master.backupMessageRoot, master.textBackupMessage) = BuildBackupMessage(windows, target);
        master.backupWarnRoot = BuildRestoreWarning(windows, target);
        master.shareRoot = BuildSharePrompt(windows, target);
    }

    /// <summary>The plain exit prompt and the one with the cross-promotion picture, hidden.</summary>
    public static void BuildExitPrompts(Transform parent, KvGameMaster master)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(master);
        var target = master.gameObject;
        var (plain, plainPanel) = LiveOpsScreens.PopupRoot(parent, "ExitRoot", new Vector2(600f, 360f));
        Body(plainPanel, "Text", StringLeaveGame, KvText.Get(10726), new Vector2(540f, 80f), new Vector2(0f, 70f), 40);
        Button(plainPanel, "Yes", StringYes, KvText.Get(10724), new Vector2(-130f, -90f), DangerColor, target, nameof(KvGameMaster.ON_CLICK_EXIT_CONFIRM), PromptButtonWidth);
        Button(plainPanel, "No", StringNo, KvText.Get(10725), new Vector2(130f, -90f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_EXIT_CANCEL), PromptButtonWidth);
        master.exitRoot = plain;

        // Repeats the question and the two handlers of the plain prompt, so a change to the
        // wording or the buttons has to be made in both.
        var (cross, crossPanel) = LiveOpsScreens.PopupRoot(parent, "ExitRootWithCross", new Vector2(620f, 700f));
        // 560 by 315 is a 16:9 box; a picture of another shape would be stretched to fill it.
        var picture = UIBuilder.CreateRect(crossPanel, "CrossPicture", Centre, Centre, new Vector2(560f, 315f), new Vector2(0f, 150f));
        // No texture is set here. The master keeps the reference so that one can be assigned
        // later.
        master.rawImageCrossPopup = picture.gameObject.AddComponent<RawImage>();
        // The button sits on the same object as the picture, so the whole picture takes the click.
        KvUiSound.AddTo(picture.gameObject.AddComponent<Button>()).BindClick(target, nameof(KvGameMaster.ON_CLICK_GOTO_CROSS_PAGE));
        Body(crossPanel, "Text", StringLeaveGame, KvText.Get(10726), new Vector2(560f, 80f), new Vector2(0f, -90f), 40);
        Button(crossPanel, "Yes", StringYes, KvText.Get(10724), new Vector2(-130f, -240f), DangerColor, target, nameof(KvGameMaster.ON_CLICK_EXIT_CONFIRM), PromptButtonWidth);
        Button(crossPanel, "No", StringNo, KvText.Get(10725), new Vector2(130f, -240f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_EXIT_CANCEL), PromptButtonWidth);
        master.exitRootWithCross = cross;
    }

    private static GameObject BuildLanguageWindow(Transform parent, GameObject target)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, "CanvasLanguage", new Vector2(520f, 440f));
        Title(panel, StringLanguage, KvText.Get(10705), 160f);
        // Both language buttons share one handler and differ only in the text argument it
        // receives, ENGLISH or KOREAN. Those strings must match what the handler expects and are
        // not display text.
        Plain(panel, "English", KvText.Get(40169), new Vector2(0f, 50f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_LANGUAGE_SELECT), "ENGLISH");
        Plain(panel, "Korean", "한국어", new Vector2(0f, -50f), ButtonColor, target, nameof(KvGameMaster.ON_CLICK_LANGUAGE_SELECT), "KOREAN");
        Button(panel, "Close", StringClose, KvText.Get(10718), new Vector2(0f, -160f), CloseColor, target, nameof(KvGameMaster.ON_CLICK_LANGUAGE_CLOSE));
        return root;
    }

    private static (GameObject, Text) BuildBackupMessage(Transform parent, GameObject target)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, "BackupMessage", new Vector2(560f, 360f));
        // Starts empty and gets no table id, since the wording depends on how the backup ended;
        // the label is returned beside the root so the master can fill it.
        var text = LiveOpsScreens.Label(panel, "Text", new Vector2(500f, 170f), new Vector2(0f, 55f), "", 30, LiveOpsScreens.BodyColor);
        Button(panel, "Ok", StringOk, KvText.Get(10002), new Vector2(0f, -110f), OkColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_BACKUP_CLOSE));
        return (root, text);
    }

    private static GameObject BuildRestoreWarning(Transform parent, GameObject target)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, "BackupWarning", new Vector2(600f, 480f));
        Title(panel, StringRestore, KvText.Get(10711), 180f);
        Body(panel, "Text", StringRestoreWarning, KvText.Get(10720), new Vector2(540f, 200f), new Vector2(0f, 20f), 28);
        // Confirming here takes DangerColor, unlike the green Ok of the backup message, which only
        // closes its window.
        Button(panel, "Ok", StringOk, KvText.Get(10002), new Vector2(-130f, -165f), DangerColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_BACKUP_WARN_OK), PromptButtonWidth);
        Button(panel, "Cancel", StringCancel, KvText.Get(10722), new Vector2(130f, -165f), CloseColor, target, nameof(KvGameMaster.ON_CLICK_SETTING_BACKUP_WARN_CANCEL), PromptButtonWidth);
        return root;
    }

    private static GameObject BuildSharePrompt(Transform parent, GameObject target)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, "ShareRoot", new Vector2(580f, 400f));
        Body(panel, "Text", StringSharePrompt, KvText.Get(10723), new Vector2(520f, 160f), new Vector2(0f, 60f), 34);
        // The object is named Yes, but its caption is the share text, the same id the settings
        // window's share button uses.
        Button(panel, "Yes", StringShare, KvText.Get(10715), new Vector2(-130f, -120f), OkColor, target, nameof(KvGameMaster.ON_CLICK_INVITE_YES), PromptButtonWidth);
        Button(panel, "No", StringNo, KvText.Get(10725), new Vector2(130f, -120f), CloseColor, target, nameof(KvGameMaster.ON_CLICK_INVITE_NO), PromptButtonWidth);
        return root;
    }

    private static Text AccountRow(Transform panel, string name, int labelId, string label, float y, GameObject target, string copy)
    {
        // The row's three boxes sit side by side: caption from x = -305 to -195, value from -190
        // to 140, copy button from 170 to 300. Widening one means moving its neighbours.
        var caption = LiveOpsScreens.Label(panel, name + "Label", new Vector2(110f, 56f), new Vector2(-250f, y), label, 26, LiveOpsScreens.TitleColor, TextAnchor.MiddleLeft);
        Localize(caption, labelId);
        var value = LiveOpsScreens.Label(panel, name + "Value", new Vector2(330f, 70f), new Vector2(-25f, y), "", 23, LiveOpsScreens.BodyColor, TextAnchor.MiddleLeft);
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name + "Copy", Centre, new Vector2(130f, 58f), new Vector2(235f, y), label, ButtonColor));
        // The button was created with the row's caption as its text; this replaces it with the
        // copy text and a smaller size.
        Localize(button.GetComponentInChildren<Text>(true)!, StringCopy, KvText.Get(10719), 26);
        button.BindClick(target, copy);
        return value;
    }

    /// <summary>
    /// The label spans x = -295 to -35, which leaves the right side, from 0 to 290, for the row's
    /// control.
    /// </summary>
    private static void RowLabel(Transform panel, string name, int id, string text, float y) =>
        Localize(LiveOpsScreens.Label(panel, name, new Vector2(260f, 60f), new Vector2(-165f, y), text, 30, Color.white, TextAnchor.MiddleLeft), id);

    // Two segments in a group: exactly one is on; the first reports its value to the handler.
    private static (Toggle, Toggle) PairRow(Transform panel, string name, int labelId, string label, float y, int onId, string onText, int offId, string offText, GameObject target, string handler)
    {
        RowLabel(panel, name + "Label", labelId, label, y);
        var holder = UIBuilder.CreateBox(panel, name + "Pair", Centre, new Vector2(290f, 64f), new Vector2(145f, y));
        var group = holder.gameObject.AddComponent<ToggleGroup>();
        // Pressing the lit segment must not switch it off, or the setting would be left with
        // neither choice.
        group.allowSwitchOff = false;
        var on = Segment(holder.transform, name + "_On", onId, onText, -72f, group);
        var off = Segment(holder.transform, name + "_Off", offId, offText, 72f, group);
        // Only the first segment has a handler. Changing the choice flips both toggles, so binding
        // both would report one press twice; the first alone is enough, as its value is true for
        // the left choice and false for the right.
        on.changeTarget = target;
        on.changeMethod = handler;
        return (on, off);
    }

    private static Toggle Segment(Transform parent, string name, int id, string text, float x, ToggleGroup group)
    {
        // The backing image takes the presses, while the lit image of the same size covers it when
        // chosen. The label is created last so that it is drawn over both.
        var back = UIBuilder.CreateImage(parent, name, Centre, new Vector2(140f, 60f), new Vector2(x, 0f), RowColor);
        back.cornerRadius = 12f;
        var lit = UIBuilder.CreateImage(back.transform, "Chosen", Centre, new Vector2(140f, 60f), Vector2.Zero, ChosenColor);
        lit.cornerRadius = 12f;
        // Lets presses pass through to the backing image, which carries the toggle; the label does
        // the same.
        lit.raycastTarget = false;
        var label = LiveOpsScreens.Label(back.transform, "Label", new Vector2(130f, 56f), Vector2.Zero, text, 28, Color.white);
        label.raycastTarget = false;
        Localize(label, id);
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = lit;
        // Both segments start off, set without a notification and before joining the group, so
        // building the window calls no settings handler. The lit image is hidden to match.
        toggle.SetIsOnWithoutNotify(false);
        lit.enabled = false;
        toggle.group = group;
        return toggle;
    }

    private static void Title(Transform panel, int id, string text, float y) =>
        Localize(LiveOpsScreens.Label(panel, "Title", new Vector2(560f, 70f), new Vector2(0f, y), text, 44, LiveOpsScreens.TitleColor), id);

    /// <summary>
    /// Table texts mark a line break with the two characters /n, so "a/nb" becomes two lines. The
    /// replacement covers only the starting text passed in here.
    /// </summary>
    private static void Body(Transform panel, string name, int id, string text, Vector2 size, Vector2 at, int fontSize) =>
        Localize(LiveOpsScreens.Label(panel, name, size, at, text.Replace("/n", "\n", StringComparison.Ordinal), fontSize, LiveOpsScreens.BodyColor), id);

    /// <summary>
    /// Shared by the window and its prompts. The same label serves as the creation text and as the
    /// fallback in Localize, and callers keep the returned button only if they need it later.
    /// </summary>
    private static Button Button(Transform panel, string name, int id, string label, Vector2 at, Color color, GameObject target, string handler, float width = 280f)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(width, 76f), at, label, color));
        Localize(button.GetComponentInChildren<Text>(true)!, id, label, 30);
        button.BindClick(target, handler);
        return button;
    }

    /// <summary>
    /// Attaches no table id, so the caption stays as it was when built, and passes a fixed argument
    /// to the handler with the click.
    /// </summary>
    private static void Plain(Transform panel, string name, string label, Vector2 at, Color color, GameObject target, string handler, string argument) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(300f, 76f), at, label, color)).BindClick(target, handler, argument);

    /// <summary>
    /// A null fallback or size leaves what the label already has. The table id goes on last, so
    /// text from the table can replace the fallback, not the other way round.
    /// </summary>
    private static void Localize(Text text, int id, string? fallback, int? fontSize = null)
    {
        if (fallback is not null)
        {
            text.text = fallback;
        }

        if (fontSize is { } size)
        {
            text.fontSize = size;
        }

        Localize(text, id);
    }

    /// <summary>Gives the label its text table id; a label already awake shows the id's text at once.</summary>
    public static void Localize(Text text, int id)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Adds a new component on each call, so call this once per label.
        var table = text.gameObject.AddComponent<KvUITextFromTable>();
        // The id has to be in place before SetString, which looks the text up by it.
        table.tableId = id;
        table.SetString();
    }
}
