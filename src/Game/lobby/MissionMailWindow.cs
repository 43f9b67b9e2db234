/*
 * Creates the mission and mail window in code and returns the MissionMailHandlers that hold it.
 * Build makes the handlers, then the window with its three managers, has BuildMissionTab and
 * BuildMailTab fill the two tab roots, and last makes the all-clear popup. Views are stored in the
 * managers' fields, and clicks are bound by method name to the object that carries the method's
 * component. The window, the popup and the mail template are switched off before their components
 * are added, so those components are not enabled during the build.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Builds the mission and mail window (two tabs), its all-clear popup and the mail reward popup under a lobby
/// canvas, all hidden, with the handlers that open and close them.
/// </summary>
public static class MissionMailWindow
{
    // Text-table ids of the window's own labels.
    public const int StringMissions = 27001;
    public const int StringMail = 27002;
    public const int StringNoMail = 27003;
    public const int StringGet = 27004;
    public const int StringGo = 27005;
    public const int StringDone = 27006;
    public const int StringAllClear = 27007;
    public const int StringWatchAd = 27008;
    public const int StringShare = 27009;
    public const int StringExit = 27010;
    /// <summary>
    /// The three tips of the all-clear popup take this id and the next two: 27011, 27012 and 27013.
    /// </summary>
    public const int StringFirstTip = 27011;

    public static readonly Color Panel = new(0.13f, 0.15f, 0.22f);
    public static readonly Color Row = new(0.2f, 0.23f, 0.32f);
    /// <summary>
    /// Gem and Gold must stay declared above KindColours: static fields are initialised in textual
    /// order, and the array would otherwise pick up their default values.
    /// </summary>
    public static readonly Color Gem = new(0.3f, 0.8f, 0.95f);
    public static readonly Color Gold = new(0.98f, 0.8f, 0.2f);
    public static readonly Color Go = new(0.22f, 0.42f, 0.7f);
    public static readonly Color Get = new(0.2f, 0.6f, 0.3f);
    public static readonly Color Soft = new(0.8f, 0.84f, 0.92f);

    /// <summary>
    /// Anchor that makes positions offsets from the parent's middle, with y upwards: in the 1070
    /// high panel, the tabs at 475 sit near the top edge at 535.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Icon colours by reward kind (gold, gem, parts, bullet, knight, hero, cannon-ball coupon, hero coupon).</summary>
    [StaticCache("fixed stand-in colours of the reward icons")]
    private static readonly Color[] KindColours =
    [
        Gold, Gem, new(0.7f, 0.7f, 0.75f), new(0.9f, 0.45f, 0.3f), new(0.6f, 0.5f, 0.9f), new(0.95f, 0.5f, 0.8f), new(0.5f, 0.85f, 0.5f), new(0.85f, 0.85f, 0.4f),
    ];

    /// <summary>
    /// MailTemplate walks KindColours and reads this array at the same index, so a shorter one
    /// would throw. Both coupons have the letter C and differ by colour.
    /// </summary>
    [StaticCache("fixed stand-in letters of the reward icons")]
    private static readonly string[] KindLetters = ["G", "D", "P", "B", "K", "H", "C", "C"];

    /// <summary>
    /// The parent must not be null. The managers are not initialised here: MissionMailHandlers does
    /// that from its Start, which can run because its object, unlike the window, is left active.
    /// </summary>
    public static MissionMailHandlers Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var handlers = UIBuilder.CreateRect(parent, nameof(MissionMailHandlers), Vector2.Zero, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<MissionMailHandlers>();

        var window = UIBuilder.CreateRect(parent, "canvasDailyMission", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        // Off before the managers are added: MailMgr.OnEnable requests the mail list, and
        // MissionMailMgr.OnEnable reads toggles and roots that are wired only further down.
        window.SetActive(false);
        var missions = window.AddComponent<DailyMissionMgr>();
        var mail = window.AddComponent<MailMgr>();
        var tabs = window.AddComponent<MissionMailMgr>();
        UIBuilder.CreateBlocker(window.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        // Kept clear of the banner advert that shows below it while the window is open.
        var panel = UIBuilder.CreateImage(window.transform, "Panel", Centre, new Vector2(680f, 1070f), new Vector2(0f, 60f), Panel);
        panel.cornerRadius = 24f;

        // The tabs span x -310 to -50 and -30 to 230, which leaves the close button its place from
        // 249 to 321. The mission tab starts on, matching MissionMailMgr.IsMissionTab.
        tabs.m_toggleMission = Tab(panel.transform, "TabMission", new Vector2(-180f, 475f), KvText.Get(27001), StringMissions, true, window, nameof(MissionMailMgr.ON_CHECK_TAB_MISSION));
        tabs.m_toggleMail = Tab(panel.transform, "TabMail", new Vector2(100f, 475f), KvText.Get(27002), StringMail, false, window, nameof(MissionMailMgr.ON_CHECK_TAB_MAIL));
        tabs.scriptMissionMgr = missions;
        tabs.scriptMailMgr = mail;

        // Both roots fill the panel and overlap, so MissionMailMgr switches tabs just by turning
        // one on and the other off.
        var missionRoot = UIBuilder.CreateRect(panel.transform, "rootMission", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        var mailRoot = UIBuilder.CreateRect(panel.transform, "rootMail", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        tabs.m_rootMission = missionRoot;
        tabs.m_rootMail = mailRoot;
        BuildMissionTab(missionRoot.transform, missions);
        BuildMailTab(mailRoot.transform, mail);
        mailRoot.SetActive(false);

        Button(panel.transform, "Close", new Vector2(285f, 475f), new Vector2(72f, 72f), "X", new Color(0.62f, 0.24f, 0.22f))
            .BindClick(window, nameof(DailyMissionMgr.On_Click_Popup_Close));

        // A child of the parent and not of the window, so it can be shown whatever the window's
        // own active state is.
        var popup = BuildCompletePopup(parent);
        missions.handlers = handlers;
        handlers.canvasDailyMission = window;
        handlers.canvasDailyMissionCompletePopup = popup.gameObject;
        handlers.missions = missions;
        handlers.mail = mail;
        return handlers;
    }

    private static Toggle Tab(Transform parent, string name, Vector2 at, string label, int labelId, bool on, GameObject target, string method)
    {
        var back = UIBuilder.CreateImage(parent, name, Centre, new Vector2(260f, 80f), at, Row);
        back.cornerRadius = 16f;
        var lit = UIBuilder.CreateImage(back.transform, "On", Centre, new Vector2(260f, 80f), Vector2.Zero, Go);
        lit.cornerRadius = 16f;
        // The lit picture lies over the whole tab and must not take the clicks meant for the
        // toggle's own image.
        lit.raycastTarget = false;
        FromTable(UIBuilder.CreateText(back.transform, "Label", Centre, new Vector2(250f, 70f), Vector2.Zero, label, 34), labelId).color = Color.white;
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = lit;
        // The first state is set without notice, before the target and method are known, so
        // building a tab does not run the tab switch; the lit picture is set by hand to match.
        toggle.SetIsOnWithoutNotify(on);
        lit.enabled = on;
        toggle.changeTarget = target;
        toggle.changeMethod = method;
        return toggle;
    }

    private static void BuildMissionTab(Transform root, DailyMissionMgr missions)
    {
        var rows = new DailyMissionRowView[DailyMissionMgr.DailyMissionCount];
        // Indexed by row, so each row needs an entry. The entry at index 3 opens the all-clear
        // popup instead of claiming one mission, and goers has none at that index, which leaves
        // that row without a go button.
        string[] getters = [nameof(DailyMissionMgr.OnClick_GetReward_1), nameof(DailyMissionMgr.OnClick_GetReward_2), nameof(DailyMissionMgr.OnClick_GetReward_3),
            nameof(DailyMissionMgr.OnClick_OpenMissionCompletePopup)];
        string[] goers = [nameof(DailyMissionMgr.OnClick_Go1), nameof(DailyMissionMgr.OnClick_Go2), nameof(DailyMissionMgr.OnClick_Go3)];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = MissionRow(root, i, missions.gameObject, getters[i], i < goers.Length ? goers[i] : null);
        }

        missions.rows = rows;

        var gauge = UIBuilder.CreateImage(root, "Gauge", Centre, new Vector2(560f, 28f), new Vector2(0f, -390f), Row);
        gauge.cornerRadius = 14f;
        var fill = UIBuilder.CreateImage(gauge.transform, "Fill", Centre, new Vector2(560f, 28f), Vector2.Zero, Gem);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        missions.m_imgProgressBar = fill;
        var markers = new DailyMissionMarkerView[DailyMissionMgr.DailyMissionCount];
        for (var i = 0; i < markers.Length; i++)
        {
            // The gauge is 560 wide and centred, so it starts at x -280. GaugeFill is read from
            // index 1, one step per marker: a fill of 0.5 lands at -280 + 280 = 0. The fourth
            // marker is drawn in by 32, half its width, so that at a fill of 1 its right edge
            // meets the gauge's end at 280.
            markers[i] = Marker(root, i, new Vector2(-280f + 560f * DailyMissionMgr.GaugeFill[i + 1] - (i == 3 ? 32f : 0f), -390f));
        }

        missions.markers = markers;
        var reset = UIBuilder.CreateText(root, "ResetTime", Centre, new Vector2(600f, 50f), new Vector2(0f, -470f), "", 28);
        reset.color = Soft;
        missions.m_textRemainTime = reset;
    }

    private static DailyMissionRowView MissionRow(Transform root, int i, GameObject target, string getter, string? goer)
    {
        // Rows are 180 high on a step of 185, which leaves gaps of 5. The centres are 335, 150,
        // -35 and -220, so the fourth row ends at -310, above the gauge at -390.
        var box = UIBuilder.CreateImage(root, "Mission" + (i + 1), Centre, new Vector2(620f, 180f), new Vector2(0f, 335f - 185f * i), Row);
        box.cornerRadius = 18f;
        var t = box.transform;
        var row = new DailyMissionRowView
        {
            explanation = LeftText(t, "Explanation", new Vector2(400f, 50f), new Vector2(-95f, 55f), 30),
        };
        row.explanation.color = Color.white;
        row.goldIcon = Icon(t, "GoldIcon", new Vector2(-270f, -5f), Gold, "G");
        row.gemIcon = Icon(t, "GemIcon", new Vector2(-270f, -5f), Gem, "D");
        row.amount = LeftText(t, "Amount", new Vector2(150f, 50f), new Vector2(-155f, -5f), 32);
        row.amount.color = Color.white;
        var effect = UIBuilder.CreateRect(t, "TextEffect", Centre, Centre, new Vector2(150f, 50f), new Vector2(-155f, -5f)).gameObject;
        row.textEffect = effect;
        row.effectText = LeftText(effect.transform, "EffectText", new Vector2(150f, 50f), Vector2.Zero, 34);
        row.effectText.color = Gold;
        row.rewardPosition = effect.AddComponent<TweenPosition>();
        // The two tweens differ in length: the rise of 30 takes 0.6 seconds and the fade 1 second,
        // so, started together, the text stands still for the last 0.4 seconds while it fades.
        row.rewardPosition.from = new Vector3(0f, -5f, 0f);
        row.rewardPosition.to = new Vector3(0f, 25f, 0f);
        row.rewardPosition.duration = 0.6f;
        row.rewardAlpha = effect.AddComponent<TweenAlpha>();
        row.rewardAlpha.duration = 1f;
        row.rewardAlpha.from = 1f;
        row.rewardAlpha.to = 0f;
        var bar = UIBuilder.CreateImage(t, "Bar", Centre, new Vector2(380f, 24f), new Vector2(-95f, -60f), Panel);
        bar.cornerRadius = 12f;
        row.progressBar = UIBuilder.CreateImage(bar.transform, "Fill", Centre, new Vector2(380f, 24f), Vector2.Zero, Get);
        row.progressBar.type = ImageType.Filled;
        row.progressBar.fillAmount = 0f;
        // The three boxes touch without overlap (-50 to 30, 30 to 50, 50 to 110), and the numbers
        // are aligned towards the slash, so longer ones grow away from it.
        row.current = UIBuilder.CreateText(t, "Current", Centre, new Vector2(80f, 40f), new Vector2(-10f, -5f), "0", 28, TextAnchor.MiddleRight);
        row.current.color = Soft;
        UIBuilder.CreateText(t, "Slash", Centre, new Vector2(20f, 40f), new Vector2(40f, -5f), "/", 28).color = Soft;
        row.total = UIBuilder.CreateText(t, "Total", Centre, new Vector2(60f, 40f), new Vector2(80f, -5f), "0", 28, TextAnchor.MiddleLeft);
        row.total.color = Soft;
        // Get, go and the complete mark lie at the same place with the same size, so a row has
        // room for one of them at a time.
        row.get = Button(t, "Get", new Vector2(215f, 0f), new Vector2(150f, 80f), KvText.Get(27004), Get, StringGet);
        row.get.BindClick(target, getter);
        if (goer is not null)
        {
            row.go = Button(t, "Go", new Vector2(215f, 0f), new Vector2(150f, 80f), KvText.Get(27005), Go, StringGo);
            row.go.BindClick(target, goer);
        }

        var mark = UIBuilder.CreateImage(t, "CompleteMark", Centre, new Vector2(150f, 80f), new Vector2(215f, 0f), new Color(0.3f, 0.34f, 0.45f));
        mark.cornerRadius = 16f;
        FromTable(UIBuilder.CreateText(mark.transform, "Text", Centre, new Vector2(150f, 80f), Vector2.Zero, KvText.Get(27006), 30), StringDone).color = Get;
        row.completeMark = mark.gameObject;
        var glow = UIBuilder.CreateImage(t, "CompleteEffect", Centre, new Vector2(620f, 180f), Vector2.Zero, new Color(1f, 0.9f, 0.4f, 0.25f));
        glow.cornerRadius = 18f;
        // The glow is made last and covers the whole row; with raycasts on, it would catch the
        // clicks for the buttons under it.
        glow.raycastTarget = false;
        row.completeEffect = glow.gameObject;
        row.completeAlpha = glow.gameObject.AddComponent<TweenAlpha>();
        row.completeAlpha.from = 1f;
        row.completeAlpha.to = 0f;
        return row;
    }

    /// <summary>
    /// Stacks three looks of one marker on the same spot: numbered from 1, current and received.
    /// Turning them on and off is left to the holder of the view.
    /// </summary>
    private static DailyMissionMarkerView Marker(Transform root, int i, Vector2 at)
    {
        var marker = new DailyMissionMarkerView();
        var box = UIBuilder.CreateRect(root, "Marker" + (i + 1), Centre, Centre, new Vector2(64f, 64f), at).transform;
        marker.plain = Circle(box, "Plain", new Color(0.35f, 0.38f, 0.5f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        marker.current = Circle(box, "Current", Gold, "!");
        marker.currentScale = marker.current.AddComponent<TweenScale>();
        marker.currentScale.from = new Vector3(0.8f);
        marker.currentScale.to = new Vector3(1.1f);
        marker.currentScale.duration = 0.5f;
        marker.currentScale.style = UITweener.Style.PingPong;
        marker.received = Circle(box, "Received", Get, KvText.Get(10002));
        return marker;
    }

    private static GameObject Circle(Transform parent, string name, Color colour, string label)
    {
        var image = UIBuilder.CreateImage(parent, name, Centre, new Vector2(64f, 64f), Vector2.Zero, colour);
        image.cornerRadius = 32f;
        UIBuilder.CreateText(image.transform, "Text", Centre, new Vector2(64f, 64f), Vector2.Zero, label, 28).color = new Color(0.1f, 0.1f, 0.15f);
        return image.gameObject;
    }

    private static void BuildMailTab(Transform root, MailMgr mail)
    {
        var list = UIBuilder.CreateScrollList(root, "MailList", Centre, new Vector2(640f, 900f), new Vector2(0f, -60f), Panel, 10f);
        mail.mailContents = list.content?.transform;
        var none = FromTable(UIBuilder.CreateText(root, "NoMoreMail", Centre, new Vector2(600f, 80f), new Vector2(0f, 0f), KvText.Get(27003), 34), StringNoMail);
        none.color = Soft;
        mail.m_textNoMoreMail = none.gameObject;
        // The template hangs under the tab root, outside the list's content, so it takes no place
        // among the mails.
        mail.mailTemplate = MailTemplate(root);
    }

    private static GameObject MailTemplate(Transform root)
    {
        var box = UIBuilder.CreateImage(root, "MailSlotTemplate", new Vector2(0.5f, 1f), new Vector2(620f, 130f), Vector2.Zero, Row);
        box.cornerRadius = 16f;
        // Off before MailSlot is added, since its OnEnable starts a countdown that would find 0
        // seconds left. Copies start inactive too, and MailMgr.InsertSlot turns them on after
        // SetInfo.
        box.gameObject.SetActive(false);
        var slot = box.gameObject.AddComponent<MailSlot>();
        var t = box.transform;
        var icons = new GameObject?[KindColours.Length];
        for (var k = 0; k < icons.Length; k++)
        {
            icons[k] = Icon(t, "Icon" + k, new Vector2(-250f, 0f), KindColours[k], KindLetters[k], 90f);
        }

        slot.m_arrImgIcon = icons;
        // The level text is a child of the coupon's icon and is shown and hidden with it. The
        // kind's value is used as an index here, so the icon array must reach both coupon kinds.
        slot.m_textLevel_CannonCoupon = UIBuilder.CreateText(icons[(int)eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL]!.transform, "Level", Centre, new Vector2(90f, 30f), new Vector2(0f, -30f), "", 24);
        slot.m_textLevel_CannonCoupon.color = new Color(0.1f, 0.1f, 0.15f);
        slot.m_textLevel_HeroCoupon = UIBuilder.CreateText(icons[(int)eREWARD_TYPE.UPGRADE_COUPON_HERO]!.transform, "Level", Centre, new Vector2(90f, 30f), new Vector2(0f, -30f), "", 24);
        slot.m_textLevel_HeroCoupon.color = new Color(0.1f, 0.1f, 0.15f);
        slot.m_textTitle = LeftText(t, "Title", new Vector2(300f, 50f), new Vector2(-40f, 28f), 30);
        slot.m_textTitle.color = Color.white;
        slot.m_textNum = LeftText(t, "Amount", new Vector2(150f, 44f), new Vector2(-115f, -28f), 28);
        slot.m_textNum.color = Gold;
        slot.m_textRemainTime = LeftText(t, "RemainTime", new Vector2(150f, 44f), new Vector2(40f, -28f), 28);
        slot.m_textRemainTime.color = Soft;
        slot.m_btnGet = Button(t, "Get", new Vector2(225f, 0f), new Vector2(140f, 80f), KvText.Get(27004), Get, StringGet);
        // On_Click_Get claims the index held by the slot on the bound object, so a copy's click
        // has to reach the copy's own MailSlot.
        slot.m_btnGet.BindClick(box.gameObject, nameof(MailSlot.On_Click_Get));
        return box.gameObject;
    }

    private static Popup_DailyMissionComplete BuildCompletePopup(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "canvasDailyMissionCompletePopup", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        root.SetActive(false);
        var popup = root.AddComponent<Popup_DailyMissionComplete>();
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(600f, 720f), Vector2.Zero, Panel);
        panel.cornerRadius = 24f;
        var t = panel.transform;
        FromTable(UIBuilder.CreateText(t, "Title", Centre, new Vector2(560f, 70f), new Vector2(0f, 290f), KvText.Get(27007), 42), StringAllClear).color = Color.white;
        Icon(t, "GemIcon", new Vector2(-70f, 170f), Gem, "D", 90f);
        popup.m_textRewardGem = UIBuilder.CreateText(t, "Amount", Centre, new Vector2(160f, 80f), new Vector2(60f, 170f), "0", 48, TextAnchor.MiddleLeft);
        popup.m_textRewardGem.color = Gold;
        string[] tips = ["Watch the advert to get the reward again.", "Clear every mission again tomorrow.", "Gems buy heroes and upgrades."];
        popup.m_arrObjTip = new GameObject[tips.Length];
        for (var i = 0; i < tips.Length; i++)
        {
            // The tips lie on one spot and are kept as separate objects, so one can be shown
            // without the others.
            var tip = FromTable(UIBuilder.CreateText(t, "Tip" + (i + 1), Centre, new Vector2(540f, 90f), new Vector2(0f, 40f), tips[i], 28), StringFirstTip + i);
            tip.color = Soft;
            popup.m_arrObjTip[i] = tip.gameObject;
        }

        popup.m_btnWatchAd = Button(t, "WatchAd", new Vector2(0f, -90f), new Vector2(420f, 90f), KvText.Get(27008), Get, StringWatchAd);
        popup.m_btnWatchAd.BindClick(root, nameof(Popup_DailyMissionComplete.OnClick_MissionClear_WatchAd_BonusGem));
        popup.m_adPulse = popup.m_btnWatchAd.gameObject.AddComponent<TweenScale>();
        popup.m_adPulse.from = Vector3.One;
        popup.m_adPulse.to = new Vector3(1.06f);
        popup.m_adPulse.duration = 0.6f;
        popup.m_adPulse.style = UITweener.Style.PingPong;
        Button(t, "Share", new Vector2(-110f, -220f), new Vector2(200f, 80f), KvText.Get(10715), Go, StringShare).BindClick(root, nameof(Popup_DailyMissionComplete.OnClick_Share));
        Button(t, "Exit", new Vector2(110f, -220f), new Vector2(200f, 80f), KvText.Get(27010), new Color(0.62f, 0.24f, 0.22f), StringExit)
            .BindClick(root, nameof(Popup_DailyMissionComplete.OnClick_Exit));
        return popup;
    }

    /// <summary>
    /// Corner, letter and font follow the size: 56 gives a radius of 16.8 and font 28, 90 gives 27
    /// and 45. The letter is raised by a tenth of the size.
    /// </summary>
    private static GameObject Icon(Transform parent, string name, Vector2 at, Color colour, string letter, float size = 56f)
    {
        var image = UIBuilder.CreateImage(parent, name, Centre, new Vector2(size, size), at, colour);
        image.cornerRadius = size * 0.3f;
        UIBuilder.CreateText(image.transform, "Letter", Centre, new Vector2(size, size), new Vector2(0f, size * 0.1f), letter, (int)(size * 0.5f)).color = new Color(0.1f, 0.1f, 0.15f);
        return image.gameObject;
    }

    /// <summary>
    /// The box is placed by its middle, so its left edge is at.x minus half the width: the mail
    /// title (-40 - 150) and amount (-115 - 75) both start at -190.
    /// </summary>
    private static Text LeftText(Transform parent, string name, Vector2 size, Vector2 at, int fontSize) =>
        UIBuilder.CreateText(parent, name, Centre, size, at, "", fontSize, TextAnchor.MiddleLeft);

    /// <summary>
    /// A labelId of 0 keeps the given label, as for the X of the close button; a positive id ties
    /// the label to the text table.
    /// </summary>
    private static Button Button(Transform parent, string name, Vector2 at, Vector2 size, string label, Color colour, int labelId = 0)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, size, at, label, colour));
        // Buttons are built under inactive objects, where a search without includeInactive would
        // not find the label.
        if (labelId > 0 && button.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            FromTable(text, labelId);
        }

        return button;
    }

    // The English text stays when the table has none for the player's language.
    private static Text FromTable(Text text, int id)
    {
        var table = text.gameObject.AddComponent<KvUITextFromTable>();
        table.tableId = id;
        table.m_text = text;
        // Called last, once the id and the target text are set above.
        table.SetString();
        return text;
    }
}
