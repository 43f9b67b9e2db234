/*
 * Builds the hero and cannon upgrade screens of the play scene and hands their widgets to the game
 * master through its fields. PlayScene finds Build by the group attribute and runs the groups in
 * rising order while the master's object is still inactive, so the fields are filled before it
 * wakes. Build makes one canvas for the hero screens and one for the cannon purchase, then fills
 * the cannon tab if the master already holds its slot area and ball list. The panels are left
 * inactive, and their buttons call back to the master by method name.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The overlay over the management panel with the new-hero and upgrade-done screens, the cannon purchase
/// confirmation, and the cannon tab's slots and ball list inside the panel's cannon view.
/// </summary>
[PlaySceneGroup(620)]
public static class PlaySceneUpgrades
{
    public const string OverlayCanvasName = "CanvasOverlayGC";
    public const string ConfirmCanvasName = "CanvasCannonBuy";

    /// <summary>The overlay draws over the panel, its popups and the clear screens, under the stores and rewards.</summary>
    public const int OverlaySortingOrder = 35;

    /// <summary>
    /// Higher orders draw on top: 25 lies over the battle canvas at 10 and under the clear and
    /// result screens at 30 and this group's own overlay at 35.
    /// </summary>
    public const int ConfirmSortingOrder = 25;

    /// <summary>
    /// Backs the cannon slot buttons as well as the frames round icons and stars, so a change here
    /// shows in all of them.
    /// </summary>
    public static readonly Color IconSlotColor = new(0.22f, 0.26f, 0.38f, 1f);
    public static readonly Color LabelColor = new(0.85f, 0.88f, 0.95f);
    /// <summary>
    /// Indexed by cannon kind. The length sets how many pictures the purchase window gets and where
    /// a slot's kind is clamped, so a new kind needs an entry here and in the three string id
    /// tables below, at the same index.
    /// </summary>
    [StaticCache("fixed colours of the three cannon kinds")]
    private static readonly Color[] CannonKindColors = [new(0.3f, 0.75f, 0.95f), new(0.95f, 0.55f, 0.25f), new(0.85f, 0.3f, 0.35f)];

    // String ids of the three cannon kinds: names, attack kinds, descriptions.
    [StaticCache("fixed string ids")]
    private static readonly int[] CannonKindTitles = [10611, 10612, 10613];

    [StaticCache("fixed string ids")]
    private static readonly int[] CannonKindAttacks = [10614, 10615, 10616];

    [StaticCache("fixed string ids")]
    private static readonly int[] CannonKindTexts = [10617, 10618, 10619];

    /// <summary>
    /// Stands in when the static data is not loaded or lists no second weapons, so the tab still
    /// gets a row of slots.
    /// </summary>
    private const int DefaultSlots = 6;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The cannon tab depends on fields that must be set on the master before this runs. Where one
    /// is null its step is skipped without an error, while the overlay and the purchase window are
    /// built regardless.
    /// </summary>
    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        var overlay = PlayScene.CreateCanvas(OverlayCanvasName, OverlaySortingOrder);
        BuildOverlay(master, overlay.transform);
        var confirm = PlayScene.CreateCanvas(ConfirmCanvasName, ConfirmSortingOrder);
        BuildCannonBuyConfirm(master, confirm.transform);
        if (master.cannonSlotArea is { } area)
        {
            // The pattern accepts only a count above zero: 4 keys give 4 slots, while 0 keys or a
            // null KvData.Static fail the match and give 6.
            BuildCannonSlots(master, area.transform, KvData.Static?.GetSecondWeapon().GetKeys().Count() is > 0 and var n ? n : DefaultSlots);

            // The cards' group runs before the slots exist: their upgrade buttons go on now.
            PlaySceneCards.AddCannonUpgradeButtons(master);
        }

        // Needs both the scroll list and its content. Rows belong to the content, while the
        // template is built from the list's own transform, which keeps it apart from the rows.
        if (master.scrollRectCannonball is { content: { } balls } list)
        {
            master.cannonBallContents = balls.transform;
            master.cannonBallTemplate = KvUIListItemCannonball.BuildTemplate(list.transform);
        }
    }

    /// <summary>One button per cannon slot: its cannon, a plus to buy one or a lock, and the cannon's damage.</summary>
    internal static void BuildCannonSlots(KvGameMaster master, Transform area, int slots)
    {
        const float Pitch = 112f;
        // Five parallel arrays share the slot index: element i in each belongs to the button named
        // "Slot" plus i. They are replaced as a set, so code that reads one may use the same index
        // in the others.
        master.arrayCannonSlot = new GameObject?[slots];
        master.arrayImageCannonSlot = new Image?[slots];
        master.arrayPlusCannonSlot = new GameObject?[slots];
        master.arrayLockCannonSlot = new GameObject?[slots];
        master.arrayCannonPowerSlot = new Text?[slots];
        var c = System.Globalization.CultureInfo.InvariantCulture;
        for (var i = 0; i < slots; i++)
        {
            // Centres the row on the area whatever the count. With 6 slots the middle index is
            // 2.5, so x runs -280, -168, -56, 56, 168, 280; the pitch of 112 leaves 8 between
            // buttons 104 wide.
            var x = (i - ((slots - 1) / 2f)) * Pitch;
            var slot = KvUiSound.AddTo(UIBuilder.CreateButton(area, "Slot" + i.ToString(c), Centre, new Vector2(104f, 170f), new Vector2(x, 0f), string.Empty, IconSlotColor));
            // The slot index travels with the click, so one handler serves the whole row. The plus
            // button below passes the same index to a handler of its own.
            slot.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_CANNON_SELECT), i);
            // Without static data the kind falls back to 0. The clamp on the next line keeps an
            // unknown kind inside the colour table: with three colours, 5 becomes 2 and -1 becomes
            // 0.
            var kind = KvData.Static?.GetSecondWeapon().GetWeaponType(i) ?? 0;
            var cannon = UIBuilder.CreateImage(slot.transform, "Cannon", Centre, new Vector2(80f, 80f), new Vector2(0f, 25f), CannonKindColors[Math.Clamp(kind, 0, CannonKindColors.Length - 1)]);
            cannon.cornerRadius = 40f;
            var plus = KvUiSound.AddTo(UIBuilder.CreateButton(slot.transform, "Plus", Centre, new Vector2(80f, 80f), new Vector2(0f, 25f), "+", KvPlayUiTemplates.PlayColor));
            plus.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_CANNON_PLUS), i);
            var locked = UIBuilder.CreateImage(slot.transform, "Lock", Centre, new Vector2(80f, 80f), new Vector2(0f, 25f), new Color(0.35f, 0.35f, 0.4f));
            locked.cornerRadius = 12f;
            Label(locked.transform, "Text", KvText.Get(40022), Vector2.Zero, new Vector2(76f, 40f), 20);
            var power = Label(slot.transform, "Power", "0", new Vector2(0f, -50f), new Vector2(96f, 40f), 26);
            power.color = KvPlayUiTemplates.CaptionColor;
            // Switches off the text component and leaves its object active, unlike the cannon and
            // the lock, whose objects are deactivated. To show the number, set enabled; SetActive
            // on the object would not do it.
            power.enabled = false;
            (master.arrayCannonSlot[i], master.arrayImageCannonSlot[i], master.arrayPlusCannonSlot[i], master.arrayLockCannonSlot[i], master.arrayCannonPowerSlot[i]) =
                (slot.gameObject, cannon, plus.gameObject, locked.gameObject, power);
            // Cannon, plus and lock occupy the same spot, so one of them should show at a time.
            // Each slot starts on the plus.
            cannon.gameObject.SetActive(false);
            locked.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Showing a hero screen takes two switches, since the root and each panel under it start
    /// inactive: activating the panel alone shows nothing while the root is off.
    /// </summary>
    internal static void BuildOverlay(KvGameMaster master, Transform canvas)
    {
        var root = UIBuilder.CreateBlocker(canvas, "RootGC", new Color(0f, 0f, 0f, 0.75f));
        master.rootGC = root.gameObject;
        // The start and end objects carry no graphics; they are inactive children of the root that
        // the master can switch by reference.
        master.animGCStart = Empty(root.transform, "AnimGCStart");
        master.animGCEnd = Empty(root.transform, "AnimGCEnd");
        master.animGetSpecial = BuildNewHero(master, root.transform);
        master.animUpgradeDone = BuildUpgradeDone(master, root.transform);
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Only the texts and the icon that change with the hero are stored on the master. The title,
    /// the power caption and the button keep what they are given here. The returned panel becomes
    /// animGetSpecial.
    /// </summary>
    private static GameObject BuildNewHero(KvGameMaster master, Transform parent)
    {
        var panel = Panel(parent, "AnimGetSpecial", new Vector2(620f, 860f));
        Label(panel, "Title", KvText.Get(40023), new Vector2(0f, 360f), new Vector2(560f, 70f), 48).color = KvPlayUiTemplates.CaptionColor;
        master.imageGetSpecialKnightIcon = Icon(panel, "Icon", new Vector2(0f, 190f), 220f);
        master.textGetSpecialName = Label(panel, "Name", string.Empty, new Vector2(0f, 40f), new Vector2(560f, 60f), 40);
        // The caption is right-aligned at x -110 and the number left-aligned at 110, so the two
        // meet about the panel's middle and read as one line whatever the number's length.
        Label(panel, "PowerCaption", KvText.Get(40024), new Vector2(-110f, -30f), new Vector2(200f, 44f), 28, TextAnchor.MiddleRight).color = LabelColor;
        master.textGetSpecialAttack = Label(panel, "Power", "0", new Vector2(110f, -30f), new Vector2(200f, 50f), 36, TextAnchor.MiddleLeft);
        master.textGetSpecialDesc = Label(panel, "Desc", string.Empty, new Vector2(0f, -120f), new Vector2(560f, 100f), 26);
        master.textGetSpecialDesc2 = Label(panel, "Desc2", string.Empty, new Vector2(0f, -225f), new Vector2(560f, 100f), 26);
        // The button scrolls the rebuilt list to the new card; the back key takes the plain confirm.
        Button(panel, master, "Confirm", KvText.Get(10002), new Vector2(0f, -350f), KvPlayUiTemplates.PlayColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_GC_CONFIRM), new Vector2(260f, 90f));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Lays out a comparison: the old values stand in the left column, the new ones in the right,
    /// with an arrow between them on each row. Fields ending in Prev or Before belong to the left
    /// column, and swapping them would show the upgrade backwards.
    /// </summary>
    private static GameObject BuildUpgradeDone(KvGameMaster master, Transform parent)
    {
        var panel = Panel(parent, "AnimUpgradeDone", new Vector2(660f, 900f));
        master.textUpgradeDoneTitle = Label(panel, "Title", KvText.Get(40025), new Vector2(0f, 385f), new Vector2(600f, 70f), 44);
        master.textUpgradeDoneTitle.color = KvPlayUiTemplates.CaptionColor;
        master.imageUpgradeDoneIcon = Icon(panel, "Icon", new Vector2(0f, 240f), 180f);

        const float Left = -160f;
        const float Right = 160f;
        master.imageStarBefore = Stars(panel, "StarBefore", new Vector2(Left, 110f));
        Arrow(panel, "StarArrow", 110f);
        master.imageStarAfter = Stars(panel, "StarAfter", new Vector2(Right, 110f));

        Label(panel, "PowerCaption", KvText.Get(40024), new Vector2(0f, 45f), new Vector2(300f, 40f), 26).color = LabelColor;
        master.textUpgradeDoneAttackPrev = Label(panel, "PowerPrev", "0", new Vector2(Left, 0f), new Vector2(260f, 50f), 36);
        Arrow(panel, "PowerArrow", 0f);
        master.textUpgradeDoneAttack = Label(panel, "Power", "0", new Vector2(Right, 0f), new Vector2(260f, 50f), 36);
        master.textUpgradeDoneAttack.color = KvPlayUiTemplates.CaptionColor;

        master.textUpgradeDoneDescPrev = Label(panel, "DescPrev", string.Empty, new Vector2(Left, -100f), new Vector2(270f, 110f), 22);
        Arrow(panel, "DescArrow", -100f);
        master.textUpgradeDoneDesc = Label(panel, "Desc", string.Empty, new Vector2(Right, -100f), new Vector2(270f, 110f), 22);
        master.textUpgradeDoneDesc2Prev = Label(panel, "Desc2Prev", string.Empty, new Vector2(Left, -225f), new Vector2(270f, 110f), 22);
        // The one arrow kept on the master, because the second description row can be empty and
        // its arrow then has to go. The star, power and first description arrows stay with the
        // panel.
        master.imageSecondArrow = Arrow(panel, "SecondArrow", -225f);
        master.textUpgradeDoneDesc2 = Label(panel, "Desc2", string.Empty, new Vector2(Right, -225f), new Vector2(270f, 110f), 22);

        // Unlike the new-hero button this one is kept in a field, so the master can reach it after
        // the build.
        master.buttonCloseUpgradeDone = Button(panel, master, "Close", KvText.Get(10002), new Vector2(0f, -365f), KvPlayUiTemplates.PlayColor,
            nameof(KvGameMaster.ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM), new Vector2(260f, 90f));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Puts the window's component on the blocker itself, so the component, the dimmed backdrop and
    /// the panel go on and off together with the root.
    /// </summary>
    internal static void BuildCannonBuyConfirm(KvGameMaster master, Transform canvas)
    {
        var root = UIBuilder.CreateBlocker(canvas, "CannonBuyConfirm", new Color(0f, 0f, 0f, 0.6f));
        var confirm = root.gameObject.AddComponent<KvUICannonBuyConfirm>();
        var panel = Panel(root.transform, "Panel", new Vector2(620f, 760f));
        confirm.TextTitle = Label(panel, "Title", KvText.Get(10149), new Vector2(0f, 310f), new Vector2(560f, 64f), 42);
        confirm.TextTitle.color = KvPlayUiTemplates.CaptionColor;
        confirm.sprImages = new Image?[CannonKindColors.Length];
        for (var kind = 0; kind < CannonKindColors.Length; kind++)
        {
            // The pictures for the kinds are stacked on one spot and all are left active here, so
            // a viewer sees the right one only once the others are switched off. The index in
            // sprImages is the kind.
            var picture = UIBuilder.CreateImage(panel, "Kind" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture), Centre, new Vector2(170f, 170f),
                new Vector2(0f, 175f), CannonKindColors[kind]);
            picture.cornerRadius = 85f;
            confirm.sprImages[kind] = picture;
        }

        confirm.TextAttackType = Label(panel, "AttackType", string.Empty, new Vector2(0f, 55f), new Vector2(560f, 44f), 30);
        confirm.TextAttackType.color = LabelColor;
        confirm.TextDescript = Label(panel, "Descript", string.Empty, new Vector2(0f, -30f), new Vector2(560f, 96f), 26);
        // The spreads make new collections, so a change made through the component cannot reach
        // the shared static tables.
        confirm.strIdTitle = [.. CannonKindTitles];
        confirm.strIdAttackType = [.. CannonKindAttacks];
        confirm.strIdDescript = [.. CannonKindTexts];

        // The can-buy line carries the price; the grade notice stands in its place at grade 0.
        master.textCannonCanBuy = Label(panel, "CanBuy", KvText.Get(40026), new Vector2(-60f, -130f), new Vector2(200f, 50f), 30, TextAnchor.MiddleRight);
        master.textCannonCanBuy.color = LabelColor;
        // A child of the can-buy line, so hiding that line takes the price with it. Its x counts
        // from the parent: -60 plus 180 puts it at 120 on the panel.
        master.textCannonBuyPrice = Label(master.textCannonCanBuy.transform, "Price", "100", new Vector2(180f, 0f), new Vector2(160f, 50f), 34, TextAnchor.MiddleLeft);
        master.textCannonBuyPrice.color = KvPlayUiTemplates.CaptionColor;
        // Shares the row at y -130 with the can-buy line, and both start active. Whoever opens the
        // window has to hide one, or they overlap.
        master.textCannonMustGrade = Label(panel, "MustGrade", KvText.Get(40027), new Vector2(0f, -130f), new Vector2(560f, 50f), 26);
        master.textCannonMustGrade.color = PlaySceneResults.MarkColor;
        // Using nameof ties the handler string to the method, so a rename cannot leave the button
        // with a stale name.
        master.buttonCannonBuy = Button(panel, master, "Buy", KvText.Get(40028), new Vector2(-140f, -270f), PlaySceneResults.GoldColor, nameof(KvGameMaster.ON_CLICK_CANNON_BUY_CONFIRM), new Vector2(240f, 90f));
        Button(panel, master, "Cancel", KvText.Get(40029), new Vector2(140f, -270f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_CANNON_BUY_CANCEL), new Vector2(240f, 90f));
        root.gameObject.SetActive(false);
        master.cannonBuyConfirm = confirm;
    }

    private static GameObject Empty(Transform parent, string name)
    {
        var go = UIBuilder.CreateRect(parent, name, Centre, Centre, Vector2.Zero).gameObject;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Returns the inner picture, not the frame, so callers that swap or hide the icon leave the
    /// slot in place. A size of 220 gives a frame of 240, a border of 10 on each side.
    /// </summary>
    private static Image Icon(Transform parent, string name, Vector2 at, float size)
    {
        // The slot frames the icon, so the layout holds while a hero has no picture.
        var slot = UIBuilder.CreateImage(parent, name + "Slot", Centre, new Vector2(size + 20f, size + 20f), at, IconSlotColor);
        slot.cornerRadius = 24f;
        return UIBuilder.CreateImage(slot.transform, name, Centre, new Vector2(size, size), Vector2.Zero, Color.white);
    }

    /// <summary>
    /// Returns the strip inside the frame: 200 by 40 in 220 by 54, which leaves 10 at the sides and
    /// 7 above and below.
    /// </summary>
    private static Image Stars(Transform parent, string name, Vector2 at)
    {
        var frame = UIBuilder.CreateImage(parent, name + "Frame", Centre, new Vector2(220f, 54f), at, IconSlotColor);
        frame.cornerRadius = 16f;
        return UIBuilder.CreateImage(frame.transform, name, Centre, new Vector2(200f, 40f), Vector2.Zero, Color.white);
    }

    // A clear image carrying the arrow sign, so the second arrow hides with its object.
    private static Image Arrow(Transform parent, string name, float y)
    {
        var arrow = UIBuilder.CreateImage(parent, name, Centre, new Vector2(40f, 40f), new Vector2(0f, y), Color.clear);
        Label(arrow.transform, "Sign", ">", Vector2.Zero, new Vector2(40f, 40f), 34).color = KvPlayUiTemplates.CaptionColor;
        return arrow;
    }

    // The same widgets as the clear and result screens.
    private static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        PlaySceneResults.Label(parent, name, text, at, size, fontSize, anchor);

    private static Button Button(Transform parent, KvGameMaster master, string name, string label, Vector2 at, Color color, string handler, Vector2 size) =>
        PlaySceneResults.Button(parent, master, name, label, at, color, handler, size);

    private static Transform Panel(Transform parent, string name, Vector2 size) => PlaySceneResults.Panel(parent, name, size);
}
