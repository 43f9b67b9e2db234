/*
 * Builds in code the object that holds the cloud copy and the popup that compares it with this
 * device. Place makes the object and its canvas, then BuildPopup lays three panels over one
 * another and hands their objects, the value labels and the cloud button to Popup_SelectData. That
 * component fills the values each time it is enabled and shows one panel at a time. Buttons reach
 * it by handler name through BindClick, so handler names and arguments here must match its
 * methods.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The cloud copy and its choice popup, kept over the scenes beside the online manager.</summary>
public static class CloudChoiceScreens
{
    /// <summary>
    /// These ids are bound to the labels for later lookups, while BuildPopup repeats the same
    /// numbers as literals in KvText.Get for the first text. Change both together, or a label
    /// starts with one row's text and switches to another's when the popup opens.
    /// </summary>
    public const int StringTitle = 28020;
    public const int StringCloud = 28021;
    public const int StringDevice = 28022;
    public const int StringUseCloud = 28031;
    public const int StringUseDevice = 28032;
    public const int StringWhatIsKept = 28033;
    public const int StringConfirm = 28034;
    public const int StringNotice = 28035;

    /// <summary>The comparison rows' names, in the popup's row order (the stage's is the shared "Stage").</summary>
    public static readonly IReadOnlyList<int> RowNames = [28023, 10010, 28024, 28025, 28026, 28027, 28028, 28029, 28030];

    /// <summary>
    /// Serves as both anchors of a panel, so positions are offsets from the parent's middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Places the cloud copy with its hidden choice popup, once.</summary>
    public static KvCloudData Place()
    {
        if (KvCloudData.Static is { } placed)
        {
            return placed;
        }

        var root = new GameObject("CloudData");
        // Kept inactive until m_selectData is assigned, so the cloud copy never becomes active
        // without its popup.
        root.SetActive(false);
        var cloud = root.AddComponent<KvCloudData>();
        var canvas = Templates.AddChild(root, "CloudChoiceCanvas");
        canvas.AddComponent<RectTransform>();
        // Over the loading scene, under the online manager's messages.
        canvas.AddComponent<Canvas>().sortingOrder = 14000;
        cloud.m_selectData = BuildPopup(canvas.transform).gameObject;
        root.SetActive(true);
        return cloud;
    }

    /// <summary>The choice popup, hidden: the comparison with both choices, the confirmation and the notice.</summary>
    public static Popup_SelectData BuildPopup(Transform parent)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, "PopupSelectData", new Vector2(660f, 1040f));
        var popup = root.AddComponent<Popup_SelectData>();
        var target = root;

        var compare = Panel(panel, "Compare");
        Label(compare, "Title", new Vector2(600f, 70f), new Vector2(0f, 445f), KvText.Get(28020), 40, LiveOpsScreens.TitleColor, StringTitle);
        Label(compare, "Cloud", new Vector2(150f, 50f), new Vector2(95f, 370f), KvText.Get(28021), 28, LiveOpsScreens.TitleColor, StringCloud);
        Label(compare, "Local", new Vector2(150f, 50f), new Vector2(245f, 370f), KvText.Get(28022), 28, LiveOpsScreens.TitleColor, StringDevice);
        // These are the popup's own arrays, not copies: storing a label in rows[i][0] or
        // rows[i][1] sets the popup's field. The order must match names and RowNames, or a value
        // appears beside the wrong caption.
        var rows = new[]
        {
            popup.m_textLevel, popup.m_textStage, popup.m_textGold, popup.m_textGem, popup.m_textKnightsCount,
            popup.m_textKnightsPower, popup.m_textHeroCount, popup.m_textHeroPower, popup.m_textCannonPower,
        };
        string[] names = ["Level", "Stage", "Gold", "Gems", "Knights", "Knight power", "Heroes", "Hero power", "Cannon power"];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 56 high at a step of 62, leaving a gap of 6. Row 0 sits at 305 and row 8 at
            // 305 - 496 = -191, above the buttons at -300.
            var y = 305f - (i * 62f);
            Label(compare, "Row" + i, new Vector2(260f, 56f), new Vector2(-170f, y), names[i], 28, Color.white, RowNames[i], TextAnchor.MiddleLeft);
            // Side 0 is the cloud and side 1 the device, as Fill writes them. No id is passed,
            // since these texts are values and not table rows.
            rows[i][0] = Label(compare, "Cloud" + i, new Vector2(150f, 56f), new Vector2(95f, y), "", 28, LiveOpsScreens.BodyColor);
            rows[i][1] = Label(compare, "Local" + i, new Vector2(150f, 56f), new Vector2(245f, y), "", 28, LiveOpsScreens.BodyColor);
        }

        // Kept in a field because Fill disables it when the cloud level is 0. The argument true
        // picks the cloud, false the device.
        popup.m_btnCloudSelect = Button(compare, "SelectCloud", StringUseCloud, KvText.Get(28031), new Vector2(-150f, -300f), SettingsScreens.ButtonColor, target, nameof(Popup_SelectData.ON_CLICK_SELECT_DATA), true);
        Button(compare, "SelectLocal", StringUseDevice, KvText.Get(28032), new Vector2(150f, -300f), SettingsScreens.ButtonColor, target, nameof(Popup_SelectData.ON_CLICK_SELECT_DATA), false);
        Button(compare, "Notice", StringWhatIsKept, KvText.Get(28033), new Vector2(0f, -410f), SettingsScreens.CloseColor, target, nameof(Popup_SelectData.ON_CLICK_NOTI), true);

        var confirm = Panel(panel, "Confirm");
        Label(confirm, "Text", new Vector2(580f, 240f), new Vector2(0f, 120f), KvText.Get(28034), 32, LiveOpsScreens.BodyColor, StringConfirm);
        Button(confirm, "Ok", SettingsScreens.StringOk, KvText.Get(10002), new Vector2(-150f, -120f), SettingsScreens.OkColor, target, nameof(Popup_SelectData.ON_CLICK_SELECT_DATA_SAVE), null);
        Button(confirm, "Cancel", SettingsScreens.StringCancel, KvText.Get(10722), new Vector2(150f, -120f), SettingsScreens.CloseColor, target, nameof(Popup_SelectData.ON_CLICK_SELECT_DATA_CANCEL), null);

        var notice = Panel(panel, "Notice");
        Label(notice, "Text", new Vector2(580f, 320f), new Vector2(0f, 120f), KvText.Get(28035), 30, LiveOpsScreens.BodyColor, StringNotice);
        Button(notice, "Ok", SettingsScreens.StringOk, KvText.Get(10002), new Vector2(0f, -150f), SettingsScreens.OkColor, target, nameof(Popup_SelectData.ON_CLICK_NOTI), false);

        // The order is the index ShowPanel takes: 0 comparison, 1 confirmation, 2 notice.
        popup.m_obj = [compare.gameObject, confirm.gameObject, notice.gameObject];
        return popup;
    }

    private static Transform Panel(Transform parent, string name) =>
        UIBuilder.CreateRect(parent, name, Centre, Centre, new Vector2(660f, 1040f)).transform;

    // Each label takes its text table row; the popup shows the rows' texts when it opens (the table may load after it is built).
    private static Text Label(Transform parent, string name, Vector2 size, Vector2 at, string text, int fontSize, Color color, int id = 0, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = LiveOpsScreens.Label(parent, name, size, at, text, fontSize, color, alignment);
        if (id > 0)
        {
            SettingsScreens.Localize(label, id);
        }

        return label;
    }

    /// <summary>
    /// The argument goes to the named handler: a bool where it takes one, null where it takes none.
    /// </summary>
    private static Button Button(Transform parent, string name, int id, string label, Vector2 at, Color color, GameObject target, string handler, object? argument)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(280f, 76f), at, label, color));
        SettingsScreens.Localize(button.GetComponentInChildren<Text>(true)!, id);
        button.BindClick(target, handler, argument);
        return button;
    }
}
