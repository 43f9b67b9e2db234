/*
 * Creates the notice windows as object trees and hands back the parts that other code switches,
 * fills or reads. PlaySceneNotices calls the four Build methods and stores their results on the
 * game master; the attendance window also keeps references to its parts in the AttendanceMgr on
 * its own root. Slot, NoPopupToggle, Button and Label do the repeated work, with positions given
 * as offsets from the parent's centre. Handlers are bound by name, so a handler and the string
 * naming it must be renamed together.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// Builds the windows of the lobby's notices in code: the attendance window with its six day slots, the event
/// page's popup, the app-link promotion and the three new-arrival popups. Their buttons call the game master's
/// handlers by name.
/// </summary>
public static class NoticeScreens
{
    public static readonly Color OkColor = new(0.22f, 0.42f, 0.7f);
    public static readonly Color TickColor = new(0.2f, 0.7f, 0.3f);
    /// <summary>
    /// These shared colours come from LiveOpsScreens, so a change there recolours the notices too.
    /// </summary>
    private static readonly Color PanelColor = LiveOpsScreens.PanelColor;
    private static readonly Color FrameColor = LiveOpsScreens.FrameColor;
    private static readonly Color TitleColor = LiveOpsScreens.TitleColor;
    private static readonly Color BodyColor = LiveOpsScreens.BodyColor;
    private static readonly Color GoColor = LiveOpsScreens.AdColor;
    private static readonly Color CloseColor = LiveOpsScreens.CloseColor;

    /// <summary>String id of the reset-time line ("Resets daily at {0}:{1}").</summary>
    public const int ResetTimeStringId = 10235;

    /// <summary>Slot size and the grid's steps, in design units.</summary>
    public static readonly Vector2 SlotSize = new(184f, 236f);

    // Slot looks by state: NORMAL, RECEIVED, CURRENT.
    [StaticCache("fixed slot looks")]
    private static readonly Color[] StateColors = [new(0.24f, 0.3f, 0.46f), new(0.16f, 0.17f, 0.21f), new(0.62f, 0.48f, 0.14f)];

    // Reward icons: gold, gem, parts, knight (bullets), cannon-ball coupon, hero coupon.
    [StaticCache("fixed icon looks")]
    private static readonly (string Name, Color Colour, string Letter)[] Icons =
    [
        ("Gold", new Color(0.95f, 0.76f, 0.2f), "G"),
        ("Gem", new Color(0.45f, 0.85f, 0.95f), "D"),
        ("Parts", new Color(0.7f, 0.7f, 0.75f), "P"),
        ("Knight", new Color(0.9f, 0.5f, 0.3f), "B"),
        ("CouponBall", new Color(0.6f, 0.9f, 0.5f), "C"),
        ("CouponHero", new Color(0.85f, 0.6f, 0.95f), "C"),
    ];

    /// <summary>
    /// The position in this array ties a popup to its handlers and its stamp: entry 0 gets the
    /// suffix 01 and NewArriveNoPopupKeys[0]. Reordering or adding entries therefore means changing
    /// the keys and the game master's handlers as well.
    /// </summary>
    [StaticCache("fixed new-arrival texts")]
    private static readonly (int TitleId, int BodyId, Color Colour)[] Arrivals =
    [
        (40240, 40241, new Color(0.7f, 0.25f, 0.35f)),
        (40242, 40243, new Color(0.2f, 0.45f, 0.75f)),
        (40244, 40245, new Color(0.3f, 0.55f, 0.3f)),
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The attendance window, hidden, with its manager on its root.</summary>
    public static AttendanceMgr BuildAttendance(Transform parent)
    {
        var (root, panel) = PopupRoot(parent, "Attendance", new Vector2(640f, 960f));
        // The manager is added first because the length of its own array sets the number of slots,
        // and the parts built below go into its fields.
        var mgr = root.AddComponent<AttendanceMgr>();
        Label(panel, "Title", new Vector2(560f, 70f), new Vector2(0f, 420f), KvText.Get(40122), 46, TitleColor);
        Label(panel, "Desc", new Vector2(580f, 50f), new Vector2(0f, 360f), KvText.Get(40123), 28, BodyColor);
        for (var i = 0; i < mgr.m_arrRewardSlot.Length; i++)
        {
            // Three columns 200 apart and rows 260 apart, filled from the left: index 4 is column
            // 1, row 1, so (0, -60). Slots of 184 by 236 leave gaps of 16 and 24. A third row
            // would be centred at -320, over the lines below the grid.
            var at = new Vector2(((i % 3) - 1) * 200f, 200f - ((i / 3) * 260f));
            mgr.m_arrRewardSlot[i] = Slot(panel, i, at);
        }

        var taken = Label(panel, "AlreadyTaken", new Vector2(580f, 50f), new Vector2(0f, -250f), KvText.Get(40124), 28, TitleColor);
        taken.gameObject.SetActive(false);
        mgr.m_textAlreadyAquired = taken.gameObject;
        var time = Label(panel, "ResetTime", new Vector2(580f, 46f), new Vector2(0f, -310f), "", 26, BodyColor);
        mgr.m_textTime = time.gameObject.AddComponent<KvUITextFromTable>();
        mgr.m_textTime.tableId = ResetTimeStringId;
        // This button calls the manager on the window's own root, not the game master; nameof
        // keeps the name in step with the method.
        mgr.m_btnOK = Button(panel, "OK", KvText.Get(10002), new Vector2(0f, -400f), OkColor, root, nameof(AttendanceMgr.OnClick_OK));
        return mgr;
    }

    /// <summary>
    /// Builds one day as a box with three full-size layouts on the same spot, one per state, and
    /// stores their parts under the state's index. Everything is created up front, so Refresh only
    /// switches objects and sets texts or a sprite.
    /// </summary>
    private static AttendanceSlotCtrl Slot(Transform panel, int index, Vector2 at)
    {
        var box = UIBuilder.CreateBox(panel, "Day" + (index + 1), Centre, SlotSize, at);
        var slot = box.gameObject.AddComponent<AttendanceSlotCtrl>();
        // StateColors must keep the enum's order, since s is colour index, enum value and array
        // index at once. A fourth colour would run past the slot's arrays of three.
        for (var s = 0; s < StateColors.Length; s++)
        {
            var layout = UIBuilder.CreateImage(box.transform, ((eATTENDANCE_REWARD_STATUS)s).ToString(), Centre, SlotSize, Vector2.Zero, StateColors[s]);
            layout.cornerRadius = 18f;
            layout.raycastTarget = false;
            slot.m_arrObjEachStatus[s] = layout.gameObject;
            // The RECEIVED layout is dimmed: greyer texts, and icon colours at 55%, so a red of
            // 0.9 becomes 0.495.
            var faded = s == (int)eATTENDANCE_REWARD_STATUS.RECEIVED;
            Label(layout.transform, "Day", new Vector2(170f, 40f), new Vector2(0f, 88f), KvText.Format(40218, index + 1), 28, faded ? new Color(0.6f, 0.62f, 0.68f) : Color.white);
            var icons = new Image[Icons.Length];
            for (var k = 0; k < Icons.Length; k++)
            {
                var (name, colour, letter) = Icons[k];
                var icon = UIBuilder.CreateImage(layout.transform, name, Centre, new Vector2(96f, 96f), new Vector2(0f, 8f), faded ? new Color(colour.r * 0.55f, colour.g * 0.55f, colour.b * 0.55f) : colour);
                icon.cornerRadius = 16f;
                icon.raycastTarget = false;
                Label(icon.transform, "Letter", new Vector2(90f, 80f), Vector2.Zero, letter, 52, new Color(0.1f, 0.1f, 0.15f));
                icon.gameObject.SetActive(false);
                icons[k] = icon;
            }

            // These indices follow the order of Icons; reordering that table alone would show the
            // wrong picture for a reward without raising an error.
            slot.m_imgRewardIcon_Gold[s] = icons[0];
            slot.m_imgRewardIcon_Gem[s] = icons[1];
            slot.m_imgRewardIcon_Parts[s] = icons[2];
            slot.m_imgRewardIcon_Knight[s] = icons[3];
            slot.m_imgRewardIcon_UpgradeCoupon_CannonBall[s] = icons[4];
            slot.m_imgRewardIcon_UpgradeCoupon_Hero[s] = icons[5];
            // Hidden unless the reward is a coupon, when the slot's ShowLevel switches the badge
            // on and writes its text.
            var level = UIBuilder.CreateImage(layout.transform, "Level", Centre, new Vector2(84f, 34f), new Vector2(0f, -34f), new Color(0.1f, 0.1f, 0.15f, 0.85f));
            level.cornerRadius = 10f;
            level.raycastTarget = false;
            slot.m_textRewardLevel[s] = Label(level.transform, "Text", new Vector2(80f, 30f), Vector2.Zero, "", 22, Color.white);
            level.gameObject.SetActive(false);
            slot.m_objRewardLevel[s] = level.gameObject;
            slot.m_textRewardAmount[s] = Label(layout.transform, "Amount", new Vector2(170f, 40f), new Vector2(0f, -72f), "", 30, faded ? new Color(0.6f, 0.62f, 0.68f) : TitleColor);
            // This extra line ends at -117, just inside the slot's lower edge at -118.
            if (faded)
            {
                Label(layout.transform, "Received", new Vector2(170f, 30f), new Vector2(0f, -102f), KvText.Get(40125), 22, new Color(0.55f, 0.75f, 0.55f));
            }

            layout.gameObject.SetActive(false);
        }

        // The tick hangs on the box and not on a layout, so hiding the layouts leaves it alone and
        // Refresh switches it separately. A radius of 26 on a side of 52 makes it round.
        var tick = UIBuilder.CreateImage(box.transform, "Tick", Centre, new Vector2(52f, 52f), new Vector2(64f, 44f), TickColor);
        tick.cornerRadius = 26f;
        tick.raycastTarget = false;
        Label(tick.transform, "Mark", new Vector2(50f, 46f), Vector2.Zero, "✓", 34, Color.white);
        tick.gameObject.SetActive(false);
        slot.m_objCheckIcon = tick.gameObject;
        return slot;
    }

    /// <summary>The event page's popup, hidden: go to the page, close.</summary>
    public static GameObject BuildEventPage(Transform parent, GameObject master)
    {
        var (root, panel) = PopupRoot(parent, "EventPage", new Vector2(600f, 500f));
        var picture = UIBuilder.CreateImage(panel, "Picture", Centre, new Vector2(540f, 240f), new Vector2(0f, 90f), new Color(0.45f, 0.25f, 0.6f));
        picture.cornerRadius = 18f;
        picture.raycastTarget = false;
        Label(picture.transform, "Title", new Vector2(500f, 70f), new Vector2(0f, 45f), KvText.Get(40126), 48, Color.white);
        Label(picture.transform, "Body", new Vector2(500f, 90f), new Vector2(0f, -45f), KvText.Get(40127), 28, Color.white);
        Button(panel, "GoToPage", KvText.Get(40128), new Vector2(-130f, -160f), GoColor, master, "ON_CLICK_GOTO_EVENT_PAGE");
        Button(panel, "Close", KvText.Get(10718), new Vector2(130f, -160f), CloseColor, master, "ON_CLICK_GOTO_EVENT_PAGE_CLOSE");
        return root;
    }

    /// <summary>The app-link promotion, hidden: its downloaded picture, the 24-hour box, go to the app, close.</summary>
    public static (GameObject Root, RawImage Picture, Toggle NoPopup) BuildAppLink(Transform parent, GameObject master)
    {
        var (root, panel) = PopupRoot(parent, "AppLink", new Vector2(600f, 660f));
        Label(panel, "Title", new Vector2(540f, 64f), new Vector2(0f, 270f), KvText.Get(40129), 42, TitleColor);
        // The frame is 8 larger than the picture in both directions, which leaves an edge of 4 all
        // round.
        var frame = UIBuilder.CreateImage(panel, "PictureFrame", Centre, new Vector2(548f, 248f), new Vector2(0f, 95f), new Color(0.05f, 0.06f, 0.1f));
        frame.raycastTarget = false;
        var picture = UIBuilder.CreateRect(frame.transform, "Picture", Centre, Centre, new Vector2(540f, 240f)).gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var toggle = NoPopupToggle(panel, new Vector2(0f, -95f), master, "ON_CLICK_APPLINK_NO_POPUP24_01", KvGameMaster.ApplinkNoPopupKey);
        Button(panel, "Go", KvText.Get(40130), new Vector2(-130f, -230f), GoColor, master, "ON_CLICK_APP_LINK");
        Button(panel, "Close", KvText.Get(10718), new Vector2(130f, -230f), CloseColor, master, "ON_CLICK_APPLINK_CLOSE");
        return (root, picture, toggle);
    }

    /// <summary>The new arrivals' root, hidden, with its three popups (each a picture, the 24-hour box and close).</summary>
    public static (GameObject Root, GameObject[] Popups, Toggle[] NoPopup) BuildNewArrivals(Transform parent, GameObject master)
    {
        // One blocker serves all the popups, which are stacked on the same centre. Root and popups
        // are hidden separately, so a popup shows only when both it and the root are active.
        var root = UIBuilder.CreateBlocker(parent, "NewArrivals", new Color(0f, 0f, 0f, 0.55f)).gameObject;
        var popups = new GameObject[Arrivals.Length];
        var toggles = new Toggle[Arrivals.Length];
        for (var i = 0; i < Arrivals.Length; i++)
        {
            // Two digits complete the handler names: index 0 gives 01 and so
            // ON_CLICK_NEW_ARRIVE_CLOSE01. The invariant culture keeps the device's language
            // settings out of them.
            var n = (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var (title, body, colour) = (KvText.Get(Arrivals[i].TitleId), KvText.Get(Arrivals[i].BodyId), Arrivals[i].Colour);
            var popup = UIBuilder.CreateImage(root.transform, "NewArrive" + n, Centre, new Vector2(608f, 668f), Vector2.Zero, FrameColor);
            popup.cornerRadius = 30f;
            var panel = UIBuilder.CreateImage(popup.transform, "Panel", Centre, new Vector2(600f, 660f), Vector2.Zero, PanelColor);
            panel.cornerRadius = 28f;
            var picture = UIBuilder.CreateImage(panel.transform, "Picture", Centre, new Vector2(540f, 330f), new Vector2(0f, 130f), colour);
            picture.cornerRadius = 18f;
            picture.raycastTarget = false;
            Label(picture.transform, "Badge", new Vector2(200f, 44f), new Vector2(0f, 120f), KvText.Get(40131), 34, TitleColor);
            Label(picture.transform, "Title", new Vector2(500f, 70f), new Vector2(0f, 50f), title, 48, Color.white);
            Label(picture.transform, "Body", new Vector2(500f, 100f), new Vector2(0f, -60f), body, 28, Color.white);
            // NewArriveNoPopupKeys needs an entry for each arrival, or this index throws while the
            // scene is being built.
            toggles[i] = NoPopupToggle(panel.transform, new Vector2(0f, -110f), master, "ON_CLICK_NEW_ARRIVE_NO_POPUP24_" + n, KvGameMaster.NewArriveNoPopupKeys[i]);
            Button(panel.transform, "Close", KvText.Get(10718), new Vector2(0f, -230f), CloseColor, master, "ON_CLICK_NEW_ARRIVE_CLOSE" + n);
            popup.gameObject.SetActive(false);
            popups[i] = popup.gameObject;
        }

        root.SetActive(false);
        // Popups and toggles come back in the order of Arrivals, so one index addresses a popup
        // and its box.
        return (root, popups, toggles);
    }

    // The 24-hour box: its state follows the stamp whenever its popup shows, its change goes to the game master.
    private static Toggle NoPopupToggle(Transform panel, Vector2 at, GameObject master, string handler, string key)
    {
        // The off state is only a start: NoPopupToggleSync sets the box from its stamp on each
        // enable, without notifying, so showing the popup does not call the change handler.
        var toggle = UIBuilder.CreateToggle(panel, "NoPopup24", Centre, at, KvText.Get(40118), isOn: false);
        toggle.GetComponent<RectTransform>()!.sizeDelta = new Vector2(480f, 64f);
        // Relies on the builder naming the child Label; without such a child this line throws.
        var label = toggle.transform.Find("Label")!.GetComponent<RectTransform>()!;
        label.sizeDelta = new Vector2(400f, 56f);
        label.anchoredPosition = new Vector2(270f, 0f);
        toggle.changeTarget = master;
        toggle.changeMethod = handler;
        // The component reads its key in OnEnable, so the key set here counts from the next time
        // the popup is switched on.
        toggle.gameObject.AddComponent<NoPopupToggleSync>().key = key;
        return toggle;
    }

    /// <summary>
    /// A change to the popup frame in LiveOpsScreens reaches the attendance, event page and
    /// app-link windows; the new arrivals build their own frame.
    /// </summary>
    private static (GameObject Root, Transform Panel) PopupRoot(Transform parent, string name, Vector2 size) => LiveOpsScreens.PopupRoot(parent, name, size);

    /// <summary>
    /// Gives the notice buttons one size and the interface sound, then binds the click by name to a
    /// method on target.
    /// </summary>
    private static Button Button(Transform panel, string name, string label, Vector2 at, Color color, GameObject target, string handler)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(220f, 84f), at, label, color));
        button.BindClick(target, handler);
        return button;
    }

    private static Text Label(Transform parent, string name, Vector2 size, Vector2 at, string text, int fontSize, Color color) =>
        LiveOpsScreens.Label(parent, name, size, at, text, fontSize, color);
}
