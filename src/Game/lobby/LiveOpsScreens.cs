/*
 * Puts the live operations' interface together object by object: a builder creates widgets, stores
 * them in the fields of a manager or popup component and returns that component to the caller.
 * Popup builders start from PopupRoot, which hands back a switched-off root; the popup component
 * goes on that root because the buttons call their handlers there by name. BuildBuff, BuildSeason,
 * BuildEventMarks and BuildSaleBubble keep the manager's object switched off until its fields are
 * filled. Captions are read from KvText while a builder runs. No built widget is remembered here,
 * so a second call makes a second set.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Builds the live operations' widgets in code: the ad buff's buttons and popup, the event badges, the
/// hero-sale bubble and the event popups, the season's lobby line and ranking popup, and the toast and
/// ticker canvas. Each builder places its widgets under the parents it is given.
/// </summary>
public static class LiveOpsScreens
{
    /// <summary>
    /// In these colours the fourth number is the opacity, and those with three numbers leave it to
    /// the constructor's default. The panel at 0.97 lets a trace of the background through.
    /// </summary>
    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.22f, 0.97f);
    public static readonly Color FrameColor = new(0.35f, 0.42f, 0.6f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.35f);
    public static readonly Color BodyColor = new(0.9f, 0.92f, 0.97f);
    /// <summary>
    /// Black at 0.6 leaves 40 percent of the brightness of what it covers, so a button or bar stays
    /// readable under its cover.
    /// </summary>
    public static readonly Color CoverColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color BuffColor = new(0.75f, 0.3f, 0.85f);
    public static readonly Color AdColor = new(0.2f, 0.6f, 0.3f);
    public static readonly Color CloseColor = new(0.45f, 0.5f, 0.62f);
    public static readonly Color BadgeColor = new(0.85f, 0.25f, 0.2f);
    public static readonly Color BubbleColor = new(0.95f, 0.75f, 0.15f);
    public static readonly Color ToastColor = new(0.05f, 0.06f, 0.1f, 0.88f);
    public static readonly Color TickerColor = new(0.05f, 0.06f, 0.1f, 0.8f);
    /// <summary>
    /// Kept see-through because the player's line is laid over the plain lines of the ranking.
    /// </summary>
    public static readonly Color MyLineColor = new(0.3f, 0.55f, 0.95f, 0.45f);
    /// <summary>
    /// The index is the rank minus one: 0 gold, 1 silver, 2 bronze. Line makes one medal image per
    /// entry, so the array's length also sets how many ranks have a medal.
    /// </summary>
    [StaticCache("fixed medal colours")]
    public static readonly Color[] MedalColors = [new(1f, 0.8f, 0.2f), new(0.8f, 0.82f, 0.86f), new(0.8f, 0.5f, 0.25f)];

    /// <summary>Where the ranking's five lines stand (design units from the panel's centre, y up).</summary>
    public const float FirstLineY = 150f;
    /// <summary>
    /// The lines are 76 high, so a step of 84 leaves a gap of 8 between neighbours.
    /// </summary>
    public const float LineStep = 84f;

    /// <summary>
    /// Shared by the ticker's panel and its text, so both keep the same width.
    /// </summary>
    private const float TickerWidth = 640f;

    /// <summary>The toasts' and the ticker's canvas: over the popups, under the fade curtain.</summary>
    public const int NoticeSortingOrder = 16000;

    /// <summary>
    /// Handed to every widget placed here as its anchor, so positions count from the middle of the
    /// parent: (0, 220) on a popup panel is 220 above its centre.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Pairs an event kind with the text ids of its popup's title and body. TextsOf searches it
    /// from the top, so the first entry of a kind counts; a kind without an entry still gets a
    /// popup, titled with its enum name.
    /// </summary>
    [StaticCache("fixed popup texts")]
    private static readonly (eEVENT Kind, int TitleId, int BodyId)[] EventTexts =
    [
        (eEVENT.SALE_GOLD, 40226, 40227),
        (eEVENT.SALE_GEM, 40228, 40229),
        (eEVENT.EXP_DOUBLE, 40230, 40231),
        (eEVENT.GEM_DOUBLE, 40232, 40233),
        (eEVENT.GOLD_DOUBLE, 40234, 40235),
        (eEVENT.SALE_HERO, 40236, 40237),
        (eEVENT.BOSS_MATCH, 40238, 40239),
    ];

    /// <summary>The buff manager on the given object, its two buttons and its popup.</summary>
    public static BuffSystemMgr BuildBuff(GameObject holder, Transform lobbyParent, Vector2 lobbyAt, Transform battleParent, Vector2 battleAt, Transform popupParent)
    {
        ArgumentNullException.ThrowIfNull(holder);
        // The holder belongs to the caller, so its state is noted and put back at the end: one
        // that came in switched off stays off. While it is off, the manager can be added and given
        // its buttons and popup before it becomes active.
        var wasActive = holder.activeSelf;
        holder.SetActive(false);
        var buff = holder.AddComponent<BuffSystemMgr>();
        (buff.m_LobbyButton, buff.m_LobbyCover, buff.m_LobbyText) = BuffButton(lobbyParent, "LobbyBuffButton", lobbyAt);
        (buff.m_GameButton, buff.m_GameCover, buff.m_GameText) = BuffButton(battleParent, "GameBuffButton", battleAt);
        // The popup has to be in the field before the holder is switched back on, or the manager
        // could become active without it.
        buff.m_PopupBuff = BuildBuffPopup(popupParent);
        holder.SetActive(wasActive);
        return buff;
    }

    private static (Button, Image, Text) BuffButton(Transform parent, string name, Vector2 at)
    {
        // The button gets no caption of its own, since a caption would lie under the cover. The
        // two labels are added after the cover instead, and later children are drawn on top.
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(112f, 112f), at, "", BuffColor));
        var cover = UIBuilder.CreateImage(button.transform, "Cover", Centre, new Vector2(112f, 112f), Vector2.Zero, CoverColor);
        cover.cornerRadius = 16f;
        // A filled image shows only the share given by fillAmount. It starts at 1, so the whole
        // button is dimmed until the amount is lowered.
        cover.type = ImageType.Filled;
        cover.fillMethod = FillMethod.Vertical;
        cover.fillOrigin = 1;
        cover.fillAmount = 1f;
        // The cover has the same size as the button and lies over it, so it must let touches
        // through or the button could not be pressed.
        cover.raycastTarget = false;
        Label(button.transform, "Caption", new Vector2(100f, 36f), new Vector2(0f, 24f), KvText.Get(40107), 28, Color.white);
        var time = Label(button.transform, "Time", new Vector2(108f, 36f), new Vector2(0f, -24f), "00:00", 28, Color.white);
        return (button, cover, time);
    }

    /// <summary>The buff popup, hidden: time left over its cover bar, the advert button and close.</summary>
    public static Popup_Buff BuildBuffPopup(Transform parent)
    {
        var (root, panel) = PopupRoot(parent, "Popup_Buff", new Vector2(580f, 560f));
        // The component goes on the root, not on the panel, because both buttons below name the
        // root as the target of their handlers.
        var popup = root.AddComponent<Popup_Buff>();
        Label(panel, "Title", new Vector2(520f, 60f), new Vector2(0f, 220f), KvText.Get(40108), 44, TitleColor);
        Label(panel, "Desc", new Vector2(520f, 100f), new Vector2(0f, 130f), KvText.Get(40109), 28, BodyColor);
        var bar = UIBuilder.CreateImage(panel, "Bar", Centre, new Vector2(440f, 90f), new Vector2(0f, 10f), BuffColor);
        bar.cornerRadius = 14f;
        // The cover is a child of the bar with the same 440 by 90 size, so at fillAmount 1 it
        // hides the bar's full width. The time label comes after it and so stays bright.
        popup.m_Cover = UIBuilder.CreateImage(bar.transform, "Cover", Centre, new Vector2(440f, 90f), Vector2.Zero, CoverColor);
        popup.m_Cover.cornerRadius = 14f;
        popup.m_Cover.type = ImageType.Filled;
        popup.m_Cover.fillMethod = FillMethod.Horizontal;
        popup.m_Cover.fillOrigin = 1;
        popup.m_Cover.fillAmount = 1f;
        popup.m_TimeText = Label(bar.transform, "Time", new Vector2(420f, 80f), Vector2.Zero, "00:00", 56, Color.white);
        // Buttons are 220 wide, so centres at -130 and 130 give spans of -240 to -20 and 20 to
        // 240: a gap of 40 between them, inside the panel's half width of 290.
        Button(panel, "AdButton", KvText.Get(40110), new Vector2(-130f, -170f), AdColor, root, nameof(Popup_Buff.ON_CLICK_BUFF_AD_BUTTON));
        Button(panel, "Close", KvText.Get(10718), new Vector2(130f, -170f), CloseColor, root, nameof(Popup_Buff.OnClose_BuffPopup));
        return popup;
    }

    /// <summary>The event badges at one spot (they swap there) with the manager on their parent object.</summary>
    public static EventMarkCtrl BuildEventMarks(Transform parent, Vector2 at)
    {
        var holder = UIBuilder.CreateBox(parent, "EventMarks", Centre, new Vector2(150f, 56f), at).gameObject;
        // This holder is made here, so there is no earlier state to keep: it goes off while the
        // controller and its badges are set up, and on at the end.
        holder.SetActive(false);
        var marks = holder.AddComponent<EventMarkCtrl>();
        // The position in this list is the badge's index in the array: 0 double experience, 1
        // double gems, 2 double gold, 3 gem sale. Reordering the entries changes which badge an
        // index means.
        marks.m_arrEventMark =
        [
            Badge(holder.transform, "MarkExpDouble", KvText.Get(40111)),
            Badge(holder.transform, "MarkGemDouble", KvText.Get(40112)),
            Badge(holder.transform, "MarkGoldDouble", KvText.Get(40113)),
            Badge(holder.transform, "MarkGemSale", KvText.Get(40114)),
        ];
        holder.SetActive(true);
        return marks;
    }

    private static GameObject Badge(Transform parent, string name, string caption)
    {
        // Badges are all placed at the holder's centre, so they overlap exactly and only one
        // should show at a time. The radius of 28 is half the height of 56, which gives fully
        // round ends.
        var badge = UIBuilder.CreateImage(parent, name, Centre, new Vector2(150f, 56f), Vector2.Zero, BadgeColor);
        badge.cornerRadius = 28f;
        var button = KvUiSound.AddTo(badge.gameObject.AddComponent<Button>());
        // The button is added by hand to an existing image, so it has to be told which graphic it
        // belongs to.
        button.targetGraphic = badge;
        // The click goes to the parent, so the parent passed in must be the object that carries
        // the EventMarkCtrl.
        button.BindClick(parent.gameObject, nameof(EventMarkCtrl.OnClick_EventMark));
        Label(badge.transform, "Text", new Vector2(140f, 48f), Vector2.Zero, caption, 28, Color.white);
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>The hero-sale bubble with its controller on the parent side.</summary>
    public static SaleBubbleCtrl BuildSaleBubble(Transform parent, Vector2 at)
    {
        var holder = UIBuilder.CreateBox(parent, "SaleBubble", Centre, new Vector2(200f, 64f), at).gameObject;
        holder.SetActive(false);
        // The controller sits on the holder and the visible bubble is a child, so hiding the
        // bubble does not switch off the controller that has to show it again.
        var ctrl = holder.AddComponent<SaleBubbleCtrl>();
        var bubble = UIBuilder.CreateImage(holder.transform, "Bubble", Centre, new Vector2(200f, 64f), Vector2.Zero, BubbleColor);
        bubble.cornerRadius = 30f;
        // The bubble is only a sign: touches pass through it to whatever lies behind.
        bubble.raycastTarget = false;
        Label(bubble.transform, "Text", new Vector2(190f, 56f), Vector2.Zero, KvText.Get(40115), 30, new Color(0.2f, 0.1f, 0.02f));
        bubble.gameObject.SetActive(false);
        ctrl.m_objbubble_SaleHero = bubble.gameObject;
        holder.SetActive(true);
        return ctrl;
    }

    /// <summary>The popup of one event kind, hidden: its title and picture, the period block, the 24-hour box and close.</summary>
    public static Popup_Event BuildEventPopup(Transform parent, eEVENT kind)
    {
        var (title, body) = TextsOf(kind);
        var (root, panel) = PopupRoot(parent, "Popup_Event_" + kind, new Vector2(600f, 720f));
        var popup = root.AddComponent<Popup_Event>();
        popup.m_eEventType = kind;
        // The blocks are stacked by height from the panel's centre: the picture spans 0 to 300,
        // the period block -140 to -20, the tick box -222 to -158 and the close button -332 to
        // -248. Changing one height means checking its neighbours.
        popup.m_sprBG = UIBuilder.CreateImage(panel, "Picture", Centre, new Vector2(540f, 300f), new Vector2(0f, 150f), PictureColor(kind));
        popup.m_sprBG.cornerRadius = 18f;
        Label(popup.m_sprBG.transform, "Title", new Vector2(500f, 80f), new Vector2(0f, 60f), title, 52, Color.white);
        Label(popup.m_sprBG.transform, "Body", new Vector2(500f, 90f), new Vector2(0f, -50f), body, 30, Color.white);
        var period = UIBuilder.CreateBox(panel, "Period", Centre, new Vector2(540f, 120f), new Vector2(0f, -80f)).gameObject;
        // The block is kept as one object so that both period lines can be shown or hidden
        // together. Their texts start empty and are filled through the popup's fields.
        popup.m_objTime = period;
        popup.m_textDay = Label(period.transform, "Day", new Vector2(540f, 50f), new Vector2(0f, 28f), "", 32, BodyColor);
        popup.m_textTime = Label(period.transform, "Level", new Vector2(540f, 50f), new Vector2(0f, -28f), "", 30, TitleColor);
        popup.m_objCheckIcon = NoMoreBox(panel, root, nameof(Popup_Event.OnClick_CheckNoMorePopup));
        // The handler's name is put together from the enum name, for example
        // OnClick_CloseEventPopup_SALE_GOLD. The compiler cannot check it, so renaming an eEVENT
        // value or adding a kind needs a method of the matching name on Popup_Event.
        Button(panel, "Close", KvText.Get(10718), new Vector2(0f, -290f), CloseColor, root, "OnClick_CloseEventPopup_" + kind);
        return popup;
    }

    /// <summary>The gem promotion popup, hidden.</summary>
    public static Popup_Event_Gem BuildGemEventPopup(Transform parent)
    {
        var (root, panel) = PopupRoot(parent, "Popup_Event_Gem", new Vector2(600f, 720f));
        var popup = root.AddComponent<Popup_Event_Gem>();
        // With no period block here, the picture is 80 taller than in the other event popups. Its
        // centre is 40 lower to make up for it: 110 plus 190 puts the top edge at 300 again, and
        // the bottom ends at -80.
        popup.m_imgBG = UIBuilder.CreateImage(panel, "Picture", Centre, new Vector2(540f, 380f), new Vector2(0f, 110f), PictureColor(eEVENT.SALE_GEM));
        popup.m_imgBG.cornerRadius = 18f;
        Label(popup.m_imgBG.transform, "Title", new Vector2(500f, 80f), new Vector2(0f, 90f), KvText.Get(40116), 52, Color.white);
        Label(popup.m_imgBG.transform, "Body", new Vector2(500f, 130f), new Vector2(0f, -40f), KvText.Get(40117), 32, Color.white);
        popup.m_objCheckIcon = NoMoreBox(panel, root, nameof(Popup_Event_Gem.OnClick_CheckNoMorePopup));
        Button(panel, "Close", KvText.Get(10718), new Vector2(0f, -290f), CloseColor, root, nameof(Popup_Event_Gem.OnClick_CloseGoldEventPopup));
        return popup;
    }

    private static GameObject NoMoreBox(Transform panel, GameObject root, string handler)
    {
        // The button's own colour has opacity 0, so it is not seen but makes the whole 460 by 64
        // row, text included, the touch area instead of the small square alone.
        var box = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "NoMore", Centre, new Vector2(460f, 64f), new Vector2(0f, -190f), "", new Color(1f, 1f, 1f, 0f)));
        box.BindClick(root, handler);
        var square = UIBuilder.CreateImage(box.transform, "Box", Centre, new Vector2(48f, 48f), new Vector2(-200f, 0f), new Color(0.9f, 0.9f, 0.95f));
        square.cornerRadius = 8f;
        // Square and tick lie over the button and let touches through to it.
        square.raycastTarget = false;
        var tick = UIBuilder.CreateImage(square.transform, "Tick", Centre, new Vector2(30f, 30f), Vector2.Zero, new Color(0.15f, 0.6f, 0.25f));
        tick.raycastTarget = false;
        tick.gameObject.SetActive(false);
        Label(box.transform, "Text", new Vector2(380f, 56f), new Vector2(30f, 0f), KvText.Get(40118), 28, BodyColor);
        // The tick is returned, not the row: the popup switches this object on and off to show the
        // choice, while the empty square stays visible.
        return tick.gameObject;
    }

    /// <summary>The lobby's season bar (best score and rank; a touch opens the ranking) with its manager on the holder, and the ranking popup.</summary>
    public static SeasonSystemMgr BuildSeason(GameObject holder, Transform lobbyParent, Vector2 at, Transform popupParent)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var wasActive = holder.activeSelf;
        // Same order as in BuildBuff: the manager's button, texts and popup are set while the
        // holder is off, then the caller's state returns.
        holder.SetActive(false);
        var season = holder.AddComponent<SeasonSystemMgr>();
        // No click is bound here; the manager receives the button in its field.
        season.rankLobbyRankButton = KvUiSound.AddTo(UIBuilder.CreateButton(lobbyParent, "SeasonButton", Centre, new Vector2(280f, 84f), at, "", FrameColor));
        var box = season.rankLobbyRankButton.transform;
        Label(box, "Caption", new Vector2(150f, 30f), new Vector2(-62f, 20f), KvText.Get(40119), 22, TitleColor);
        season.textBestScore = Label(box, "BestScore", new Vector2(150f, 38f), new Vector2(-62f, -16f), "0", 30, Color.white);
        Label(box, "RankCaption", new Vector2(110f, 30f), new Vector2(78f, 20f), KvText.Get(40120), 22, TitleColor);
        // The rank shows the manager's own Unranked text and the score "0" until real values are
        // written into these labels.
        season.textRank = Label(box, "Rank", new Vector2(110f, 38f), new Vector2(78f, -16f), SeasonSystemMgr.Unranked, 30, Color.white);
        season.popupSeasonRanking = BuildRankingPopup(popupParent);
        holder.SetActive(wasActive);
        return season;
    }

    /// <summary>The ranking popup, hidden: five lines with medals for ranks 1 to 3 and the player's lit line.</summary>
    public static Popup_SeasonRanking BuildRankingPopup(Transform parent)
    {
        var (root, panel) = PopupRoot(parent, "Popup_SeasonRanking", new Vector2(620f, 720f));
        var popup = root.AddComponent<Popup_SeasonRanking>();
        Label(panel, "Title", new Vector2(560f, 64f), new Vector2(0f, 290f), KvText.Get(40121), 44, TitleColor);
        // Same size and anchor as a plain line, so it can be moved exactly onto one through myPos.
        // It waits one step above the first line, at 150 + 84 = 234.
        var own = UIBuilder.CreateImage(panel, "MyLine", Centre, new Vector2(580f, 76f), new Vector2(0f, FirstLineY + LineStep), MyLineColor);
        own.cornerRadius = 14f;
        own.raycastTarget = false;
        popup.myPos = own.rectTransform;
        popup.myItem = Line(own.transform);
        for (var i = 0; i < Popup_SeasonRanking.LineCount; i++)
        {
            // With y upward, each line is one step lower: i = 0 stands at 150, 1 at 66, 2 at -18,
            // 3 at -102 and 4 at -186. The last one ends at -224, which leaves 24 above the close
            // button's top edge at -248.
            var anchor = UIBuilder.CreateBox(panel, "Line" + i, Centre, new Vector2(580f, 76f), new Vector2(0f, FirstLineY - (i * LineStep)));
            popup.linePos[i] = anchor;
            // The line's widgets are children of its anchor, so moving the anchor moves medals and
            // texts together. Both arrays belong to the popup and need room for LineCount entries.
            popup.lineItems[i] = Line(anchor.transform);
        }

        // The lit line is drawn over the plain lines, so it sits last among the panel's children; it
        // shows from the first time the player stands in the shown lines.
        own.transform.SetAsLastSibling();
        own.gameObject.SetActive(false);
        Button(panel, "Close", KvText.Get(10718), new Vector2(0f, -290f), CloseColor, root, nameof(Popup_SeasonRanking.OnClose_SeasonRankingPopup));
        return popup;
    }

    /// <summary>
    /// Fills one ranking line, plain or lit, with the same layout. The medals share one spot and
    /// start hidden, and the rank text stands there too, drawn over them because it is added later.
    /// The name spans -180 to 100 and the score 120 to 280, so a long name has 20 units before the
    /// score begins.
    /// </summary>
    private static Popup_SeasonRanking.rankItem Line(Transform line)
    {
        var medals = new Image?[MedalColors.Length];
        for (var m = 0; m < medals.Length; m++)
        {
            var medal = UIBuilder.CreateImage(line, "Medal" + (m + 1), Centre, new Vector2(52f, 52f), new Vector2(-250f, 0f), MedalColors[m]);
            // Half of the 52 size, which makes the medal a circle.
            medal.cornerRadius = 26f;
            medal.raycastTarget = false;
            medal.gameObject.SetActive(false);
            medals[m] = medal;
        }

        return new Popup_SeasonRanking.rankItem
        {
            imgMedal = medals,
            textRank = Label(line, "Rank", new Vector2(60f, 50f), new Vector2(-250f, 0f), "", 30, Color.white),
            textName = Label(line, "Name", new Vector2(280f, 50f), new Vector2(-40f, 0f), "", 30, Color.white, TextAnchor.MiddleLeft),
            textScore = Label(line, "Score", new Vector2(160f, 50f), new Vector2(200f, 0f), "", 30, TitleColor, TextAnchor.MiddleRight),
        };
    }

    /// <summary>The toasts' and the ticker's canvas with both managers, under a persistent object (the global root).</summary>
    public static (UICenterNotiMgr Toasts, NotiAlarmMgr Ticker) BuildNotices(GameObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        // The child gets the name that UICenterNotiMgr defines, so the name is kept in one place.
        var canvasObject = Templates.AddChild(holder, UICenterNotiMgr.CanvasObjectName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = NoticeSortingOrder;
        canvas.fitDesignArea = true;

        var toasts = canvasObject.AddComponent<UICenterNotiMgr>();
        toasts.m_canvas = canvasObject.transform;
        // The enum's value is the index of the template, so the array must be long enough for both
        // positions. Centre toasts stand at y 0 and top ones at 500, where they reach up to 548
        // and stay below the ticker, which begins at 558.
        toasts.m_arrNotiTemplate[(int)eNOTI_POSITION.CENTER] = ToastTemplate(canvasObject.transform, "NotiCenter", 0f);
        toasts.m_arrNotiTemplate[(int)eNOTI_POSITION.TOP] = ToastTemplate(canvasObject.transform, "NotiTop", 500f);

        // Narrower than the screen so the pop-in's overshoot stays on it.
        var panel = UIBuilder.CreateImage(canvasObject.transform, "NoticeTicker", Centre, new Vector2(TickerWidth, 64f), new Vector2(0f, 590f), TickerColor);
        panel.raycastTarget = false;
        // The mask cuts off whatever leaves the panel, so a moving text is seen only inside the
        // ticker's strip.
        panel.gameObject.AddComponent<RectMask>();
        var text = Label(panel.transform, "Text", new Vector2(TickerWidth, 50f), Vector2.Zero, "", 32, TitleColor);
        // Without wrapping, a long notice stays on one line and runs past the label's width
        // instead of breaking into a second line that the strip has no height for.
        text.wrap = false;
        // The manager sits on the canvas object, not on the panel, so it stays active while the
        // panel is hidden between notices.
        var ticker = canvasObject.AddComponent<NotiAlarmMgr>();
        ticker.m_text = text;
        ticker.m_textRectTans = text.rectTransform;
        ticker.m_scriptAppearCtrl = Appearing(panel.gameObject, destroyWhenGone: false);
        text.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return (toasts, ticker);
    }

    private static GameObject ToastTemplate(Transform parent, string name, float y)
    {
        var toast = UIBuilder.CreateImage(parent, name, Centre, new Vector2(640f, 96f), new Vector2(0f, y), ToastColor);
        toast.cornerRadius = 24f;
        toast.raycastTarget = false;
        Label(toast.transform, "Text", new Vector2(600f, 84f), Vector2.Zero, "", 30, Color.white);
        // The appear control is set up on the template, so a copy brings its own. Destroying a
        // finished toast then removes that copy and leaves the template for the next one.
        Appearing(toast.gameObject, destroyWhenGone: true);
        toast.gameObject.SetActive(false);
        return toast.gameObject;
    }

    // A panel that pops in and out on real time; a finished toast copy is destroyed, the ticker only hidden.
    private static UIAppearCtrl Appearing(GameObject target, bool destroyWhenGone)
    {
        var controller = new AnimatorController();
        controller.AddState("Appear", PopupTemplates.AppearTime, loop: false, AnimationMotion.PopIn);
        controller.AddState("DisAppear", PopupTemplates.DisappearTime, loop: false, AnimationMotion.PopOut);
        var animator = target.AddComponent<Animator>();
        animator.controller = controller;
        // Unscaled time keeps the pop-in and pop-out running when the game's time scale is 0.
        animator.updateMode = Animator.UpdateMode.UnscaledTime;
        var appear = target.AddComponent<UIAppearCtrl>();
        appear.m_anim = animator;
        // The same object is animated and switched off, so the whole panel goes, children
        // included.
        appear.m_objAppearTarget = target;
        appear.m_objDisableTarget = target;
        // The wait equals the length of the DisAppear state, so the panel is removed when its
        // pop-out has ended. A shorter wait would cut the motion off, a longer one would leave the
        // panel standing.
        appear.m_fDelayDeactive = PopupTemplates.DisappearTime;
        appear.m_bDestroyAfterDisappear = destroyWhenGone;
        return appear;
    }

    // A hidden popup root over the whole screen that eats the touches behind it, with its centred panel.
    /// <summary>A hidden popup: a dimming blocker over the parent with a framed panel of the size in its centre.</summary>
    public static (GameObject Root, Transform Panel) PopupRoot(Transform parent, string name, Vector2 size)
    {
        var root = UIBuilder.CreateBlocker(parent, name, new Color(0f, 0f, 0f, 0.55f)).gameObject;
        // Switched off before anything is added, so components that the builders put on the root
        // do not become active until the popup is opened.
        root.SetActive(false);
        // The frame is 8 larger than the panel in both directions, which leaves a border of 4 on
        // each side: a 600 by 720 panel gets a 608 by 728 frame.
        var frame = UIBuilder.CreateImage(root.transform, "Frame", Centre, size + new Vector2(8f, 8f), Vector2.Zero, FrameColor);
        frame.cornerRadius = 30f;
        var panel = UIBuilder.CreateImage(frame.transform, "Panel", Centre, size, Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        return (root, panel.transform);
    }

    /// <summary>
    /// Gives the popups' captioned buttons one size and adds the click sound. The handler is found
    /// by name on the target, so the target must carry the component with that method.
    /// </summary>
    private static void Button(Transform panel, string name, string label, Vector2 at, Color color, GameObject target, string handler) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(220f, 84f), at, label, color)).BindClick(target, handler);

    /// <summary>
    /// Creates the text with the shared centre anchor and sets the colour afterwards. Callers that
    /// change the text later keep the returned label.
    /// </summary>
    public static Text Label(Transform parent, string name, Vector2 size, Vector2 at, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIBuilder.CreateText(parent, name, Centre, size, at, text, fontSize, alignment);
        label.color = color;
        return label;
    }

    private static (string Title, string Body) TextsOf(eEVENT kind)
    {
        foreach (var (k, title, body) in EventTexts)
        {
            if (k == kind)
            {
                return (KvText.Get(title), KvText.Get(body));
            }
        }

        // An unlisted kind shows its enum name as the title and leaves the body empty, so building
        // the popup does not fail.
        return (kind.ToString(), "");
    }

    /// <summary>
    /// Both gold events share one colour. Kinds not named here, BOSS_MATCH among them, take the
    /// last one, so a new kind works without an entry.
    /// </summary>
    private static Color PictureColor(eEVENT kind) => kind switch
    {
        eEVENT.SALE_GEM => new Color(0.2f, 0.45f, 0.85f),
        eEVENT.GEM_DOUBLE => new Color(0.15f, 0.55f, 0.75f),
        eEVENT.GOLD_DOUBLE or eEVENT.SALE_GOLD => new Color(0.75f, 0.55f, 0.1f),
        eEVENT.EXP_DOUBLE => new Color(0.3f, 0.6f, 0.25f),
        eEVENT.SALE_HERO => new Color(0.7f, 0.25f, 0.35f),
        _ => new Color(0.45f, 0.25f, 0.6f),
    };
}
