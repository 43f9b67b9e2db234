/*
 * Builds the five upgrade popups in code and wires them to the game master. Build makes the
 * canvas, Place lets one method per screen create the widgets, store them in the popup's fields
 * and return the popup hidden, and BindLobby and BindPanel add the opening buttons to screens that
 * already exist. The small helpers at the end give the screens their common frame, labels, price
 * buttons and effects. Widgets created later lie above earlier ones, so the order of the calls
 * matters wherever things overlap.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The ship info, ship upgrade and level-up popups, the grade popup and the hero upgrade dialog on their own
/// canvas over the lobby and the management panel; the lobby's ship panel opens the ship info and its
/// commander the grade popup.
/// </summary>
[PlaySceneGroup(520)]
public static class PlaySceneFlight
{
    public const string CanvasName = "CanvasFlightPopups";

    /// <summary>Over the lobby (20) and the run screens (30), under the upgrade-done overlay (35), the stores and the reward popup (40).</summary>
    public const int SortingOrder = 34;

    public static readonly Color PanelColor = KvPlayUiTemplates.PanelColor;
    public static readonly Color GoldColor = new(0.8f, 0.6f, 0.15f);
    public static readonly Color GemColor = new(0.25f, 0.45f, 0.85f);
    public static readonly Color CouponColor = new(0.55f, 0.3f, 0.75f);
    public static readonly Color IconColor = new(0.35f, 0.38f, 0.5f);

    /// <summary>
    /// The anchor of nearly all widgets here, so positions count from the middle of the parent with
    /// y upwards. On the 640 high ship info panel the edges are at 320 and -320, and the title at
    /// 270, 56 high, reaches from 242 to 298.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Place(scene.master, PlayScene.CreateCanvas(CanvasName, SortingOrder).transform);
        // Both binding steps need the lobby and the management panel to be there already. Where
        // their anchor widget is missing they return without adding a button, and the popups
        // themselves are still built.
        BindLobby(scene.master);
        BindPanel(scene.master);
    }

    /// <summary>Builds the five screens on a canvas and hands them to the game master.</summary>
    internal static void Place(KvGameMaster master, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(master);
        master.m_scriptFlightInfo = BuildInfo(canvas);
        // Built ahead of the ship upgrade popup, which keeps a reference to it.
        var levelUp = BuildLevelUp(canvas);
        master.m_scriptFlightUpgrade = BuildUpgrade(canvas, levelUp);
        // Being built first put the level-up screen below the ship upgrade popup, so it is moved
        // above it here. The grade popup and the hero dialog are created afterwards and still come
        // later on the canvas.
        levelUp.transform.SetAsLastSibling();
        // The same popup once more, as its object; both fields must be replaced together.
        master.flightUpgradePopup = master.m_scriptFlightUpgrade.gameObject;
        master.m_scriptMGUpgrade = BuildGrade(canvas);
        master.dialogUpgrade = BuildHeroDialog(canvas);
    }

    // The ship level on the lobby's ship panel opens the ship info and the commander the grade popup. Both stay small and at the
    // panel's left: the panel lies faded under the battle, where a wider button would take the aiming touches.
    private static void BindLobby(KvGameMaster master)
    {
        // An empty array, an unset first image or an image without a parent all end in the return
        // below.
        var commander = master.imageCommanderGrades.Length > 0 ? master.imageCommanderGrades[0] : null;
        if (commander?.transform.parent is not { } panel)
        {
            return;
        }

        // Reused for buttons anchored at the centre, so they meet the commander only while its
        // image is anchored there too.
        var at = commander.GetComponent<RectTransform>()!.anchoredPosition;
        // A clear image draws nothing but gives the button an area to touch. At 90 wide and 66 to
        // the right it covers 21 to 111 from the commander's middle; the grade button covers -28
        // to 28, and being created later it lies on top where the two meet.
        var ship = UIBuilder.CreateImage(panel, "ShipInfoButton", Centre, new Vector2(90f, 48f), at + new Vector2(66f, 0f), Color.clear);
        KvUiSound.AddTo(ship.gameObject.AddComponent<Button>()).BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_FLIGHT_INFO));
        var grade = UIBuilder.CreateImage(panel, "GradeButton", Centre, new Vector2(56f, 56f), at, Color.clear);
        KvUiSound.AddTo(grade.gameObject.AddComponent<Button>()).BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_GRADE_UPGRADE));
    }

    // The management panel's title row has room between the title and its close button for the ship info button.
    private static void BindPanel(KvGameMaster master)
    {
        if (master.rootKnightView?.transform.parent is not { } box)
        {
            return;
        }

        // At 88 wide around x 192 the button takes 148 to 236 of the title row; a wider one would
        // come closer to the title or to the close button.
        KvUiSound.AddTo(UIBuilder.CreateButton(box, "ShipInfo", Centre, new Vector2(88f, 56f), new Vector2(192f, 555f), KvText.Get(40008), GemColor))
            .BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_FLIGHT_INFO));
    }

    private static Popup_FlightInfo BuildInfo(Transform canvas)
    {
        var (root, p) = Frame(canvas, "PopupFlightInfo", new Vector2(600f, 640f));
        var popup = root.AddComponent<Popup_FlightInfo>();
        popup.m_textName = Label(p, "Title", KvText.Get(40008), new Vector2(0f, 270f), new Vector2(540f, 56f), 40, KvPlayUiTemplates.CaptionColor);
        popup.m_textCurLevel = Label(p, "ShipName", string.Empty, new Vector2(0f, 205f), new Vector2(540f, 50f), 34);
        // Created before the icon at the same place, so that it lies behind it. The order is the
        // same in the other popups with a glitter.
        popup.m_objGlitter = Glitter(p, new Vector2(0f, 60f), 220f);
        popup.m_imgCurIcon = Icon(p, "Icon", new Vector2(0f, 60f), 180f);
        Label(p, "PartsCaption", KvText.Get(30002), new Vector2(-200f, -80f), new Vector2(140f, 44f), 28, KvPlayUiTemplates.CaptionColor);
        // Aligned to the right, with the needed parts aligned to the left, so that both numbers
        // stay close to the slash whatever their length: this text ends at 65, the slash covers 65
        // to 95 and the other text starts at 100.
        popup.m_textHaveParts = Label(p, "PartsHave", "0", new Vector2(-10f, -80f), new Vector2(150f, 44f), 32, null, TextAnchor.MiddleRight);
        Label(p, "PartsSlash", "/", new Vector2(80f, -80f), new Vector2(30f, 44f), 32);
        popup.m_textRequireParts = Label(p, "PartsNeed", "0", new Vector2(175f, -80f), new Vector2(150f, 44f), 32, null, TextAnchor.MiddleLeft);
        popup.m_sliderParts = UIBuilder.CreateSlider(p, "PartsSlider", Centre, new Vector2(480f, 28f), new Vector2(0f, -135f), PlaySceneHud.PartsColor);
        // The slider only displays progress. It can't be dragged, and it takes no touches of its
        // own.
        popup.m_sliderParts.interactable = false;
        popup.m_sliderParts.raycastTarget = false;
        popup.m_btnUpgrade = Pulsing(UIBuilder.CreateButton(p, "Upgrade", Centre, new Vector2(240f, 84f), new Vector2(-135f, -240f), KvText.Get(40170), KvPlayUiTemplates.PlayColor));
        Close(p, new Vector2(135f, -240f), root, nameof(Popup_FlightInfo.OnClose_FlightInfoPopup));
        popup.m_objEffectUpgradeSuccess = Success(p, new Vector2(0f, 150f));
        // Hidden last, once the fields are filled; the popup stays closed until its root is
        // activated.
        root.SetActive(false);
        return popup;
    }

    private static Popup_FlightUpgrade BuildUpgrade(Transform canvas, Popup_FlightLevelUp levelUp)
    {
        var (root, p) = Frame(canvas, "PopupFlightUpgrade", new Vector2(620f, 760f));
        var popup = root.AddComponent<Popup_FlightUpgrade>();
        // The link through which the upgrade popup can reach the level-up screen; it is the reason
        // for the build order in Place.
        popup.m_FlightLevelUp = levelUp;
        popup.m_textName = Label(p, "ShipName", string.Empty, new Vector2(0f, 320f), new Vector2(560f, 56f), 38, KvPlayUiTemplates.CaptionColor);
        popup.m_textCurLevel = Label(p, "CurLevel", KvText.Get(40171), new Vector2(-170f, 245f), new Vector2(220f, 50f), 34);
        Label(p, "Arrow", "->", new Vector2(0f, 245f), new Vector2(80f, 50f), 34);
        popup.m_textNextLevel = Label(p, "NextLevel", KvText.Get(40172), new Vector2(170f, 245f), new Vector2(220f, 50f), 34, Popup_FlightLevelUp.Higher);
        // Placed at the right-hand icon, the look after the upgrade, and not at the present one.
        popup.m_objGlitter = Glitter(p, new Vector2(170f, 100f), 200f);
        popup.m_imgBeforeIcon = Icon(p, "BeforeIcon", new Vector2(-170f, 100f), 160f);
        popup.m_imgAfterIcon = Icon(p, "AfterIcon", new Vector2(170f, 100f), 160f);
        popup.scriptSkeletorAnim_NextLevel = Skeleton(p, "NextLevelAnim", new Vector2(170f, 100f));
        Label(p, "PartsCaption", KvText.Get(30002), new Vector2(0f, -20f), new Vector2(200f, 40f), 26, KvPlayUiTemplates.CaptionColor);
        popup.m_textParts = Label(p, "Parts", "0 / 0", new Vector2(0f, -62f), new Vector2(440f, 48f), 34);
        (popup.m_btnUpgrade_Gold, popup.m_textUpgradePrice_Gold) = PriceButton(p, "UpgradeGold", KvText.Get(40173), new Vector2(-150f, -175f), GoldColor);
        (popup.m_btnUpgrade_Gem, popup.m_textUpgradePrice_Gem) = PriceButton(p, "UpgradeGem", KvText.Get(40013), new Vector2(150f, -175f), GemColor);
        // The animations lie on the two price buttons, the coupon one at the gem button's place.
        // The buttons are 260 wide around -150 and 150, which leaves a gap of 40 between them;
        // moving a button means moving its animation too.
        popup.scriptSkeletorAnim_Gold = Skeleton(p, "GoldAnim", new Vector2(-150f, -175f));
        popup.scriptSkeletorAnim_Coupon = Skeleton(p, "CouponAnim", new Vector2(150f, -175f));
        Close(p, new Vector2(0f, -300f), root, nameof(Popup_FlightUpgrade.OnClose_FlightUpgradePopup));
        popup.m_objEffectUpgradeSuccess = Success(p, new Vector2(0f, 170f));
        root.SetActive(false);
        return popup;
    }

    private static Popup_FlightLevelUp BuildLevelUp(Transform canvas)
    {
        var (root, p) = Frame(canvas, "PopupFlightLevelUp", new Vector2(600f, 720f));
        var popup = root.AddComponent<Popup_FlightLevelUp>();
        Label(p, "Title", KvText.Get(40174), new Vector2(0f, 310f), new Vector2(540f, 56f), 42, KvPlayUiTemplates.CaptionColor);
        popup.m_textLevel = Label(p, "Level", "001", new Vector2(0f, 235f), new Vector2(300f, 70f), 56);
        popup.m_imgIcon = Icon(p, "Icon", new Vector2(0f, 110f), 140f);
        (popup.m_textBeforeHP, popup.m_textAfterHP) = Row(p, "HP", KvText.Get(40175), 0f);
        (popup.m_textBeforeLife, popup.m_textAfterLife) = Row(p, "Life", KvText.Get(40077), -60f);
        (popup.m_textBeforeCount, popup.m_textAfterCount) = Row(p, "Count", KvText.Get(40038), -120f);
        (popup.m_textBeforeSkill, popup.m_textAfterSkill) = Row(p, "Skill", KvText.Get(40176), -180f);

        // The power row is not part of this screen's reveal; its texts stay empty.
        popup.m_textBeforePower = Label(p, "BeforePower", string.Empty, new Vector2(-40f, -240f), new Vector2(120f, 44f), 30);
        // The pair continues the 60 step of the rows above, at -240 after -180, but without the
        // caption and arrow that Row would add.
        popup.m_textAfterPower = Label(p, "AfterPower", string.Empty, new Vector2(150f, -240f), new Vector2(120f, 44f), 30);
        // Bound to the root, since the popup component sits there and not on the panel or the
        // button.
        KvUiSound.AddTo(UIBuilder.CreateButton(p, "Ok", Centre, new Vector2(240f, 84f), new Vector2(0f, -300f), KvText.Get(10002), KvPlayUiTemplates.PlayColor))
            .BindClick(root, nameof(Popup_FlightLevelUp.OnClose_FlightLevelUpPopup));
        root.SetActive(false);
        return popup;
    }

    private static Popup_MGUpgrade BuildGrade(Transform canvas)
    {
        var (root, p) = Frame(canvas, "PopupGradeUpgrade", new Vector2(600f, 720f));
        var popup = root.AddComponent<Popup_MGUpgrade>();
        Label(p, "Title", KvText.Get(40177), new Vector2(0f, 310f), new Vector2(540f, 56f), 40, KvPlayUiTemplates.CaptionColor);
        popup.m_objGlitter = Glitter(p, new Vector2(0f, 180f), 200f);
        // The portrait goes into the field called m_imgCannonBallIcon.
        popup.m_imgCannonBallIcon = Icon(p, "Portrait", new Vector2(0f, 180f), 160f);
        Label(p, "NowCaption", KvText.Get(40178), new Vector2(-150f, 60f), new Vector2(220f, 40f), 26, KvPlayUiTemplates.CaptionColor);
        popup.m_textCurLevel = Label(p, "CurLevel", "0", new Vector2(-150f, 10f), new Vector2(220f, 60f), 48);
        popup.m_textCurPower = Label(p, "CurPower", string.Empty, new Vector2(-150f, -40f), new Vector2(240f, 40f), 28);
        Label(p, "Arrow", "->", new Vector2(0f, 10f), new Vector2(60f, 60f), 40);
        Label(p, "NextCaption", KvText.Get(40085), new Vector2(150f, 60f), new Vector2(220f, 40f), 26, KvPlayUiTemplates.CaptionColor);
        popup.m_textNextPower = Label(p, "NextPower", string.Empty, new Vector2(150f, -40f), new Vector2(240f, 40f), 28, Popup_FlightLevelUp.Higher);
        // The next level has a line of its own below the two columns, 540 wide, while its
        // animation stays to the right of the arrow.
        popup.m_textNextLevel = Label(p, "NextLevel", string.Empty, new Vector2(0f, -105f), new Vector2(540f, 44f), 30, Popup_FlightLevelUp.Higher);
        popup.scriptSkeletorAnim_NextLevel = Skeleton(p, "NextLevelAnim", new Vector2(150f, 10f));
        (popup.m_btnUpgrade_Gold, popup.m_textUpgradePrice_Gold) = PriceButton(p, "UpgradeGold", KvText.Get(40170), new Vector2(0f, -205f), GoldColor);
        popup.m_btnUpgrade_Gold.BindClick(root, nameof(Popup_MGUpgrade.OnClick_UpgradeWithGold));
        // A grey plate of the same size and place as the gold button, to be shown in its stead. It
        // has no Button component, so it answers no click, and it needs its own price text because
        // the gold button's text disappears with that button.
        var disabled = UIBuilder.CreateImage(p, "GoldDisabled", Centre, new Vector2(260f, 110f), new Vector2(0f, -205f), new Color(0.4f, 0.4f, 0.42f));
        disabled.cornerRadius = 16f;
        popup.m_textUpgradePrice_Gold_Disabled = Label(disabled.transform, "Price", string.Empty, Vector2.Zero, new Vector2(240f, 44f), 32);
        popup.m_objDisabledBtn_UpgradeGold = disabled.gameObject;
        disabled.gameObject.SetActive(false);
        // The third widget at the same spot. Only the gold button starts visible; showing the
        // coupon button calls for hiding the other two, or they overlap.
        popup.m_btnUpgrade_Coupon = UIBuilder.CreateButton(p, "UpgradeCoupon", Centre, new Vector2(260f, 110f), new Vector2(0f, -205f), KvText.Get(40179), CouponColor);
        popup.m_btnUpgrade_Coupon.gameObject.SetActive(false);
        popup.scriptSkeletorAnim_Gold = Skeleton(p, "GoldAnim", new Vector2(0f, -205f));
        popup.scriptSkeletorAnim_Coupon = Skeleton(p, "CouponAnim", new Vector2(0f, -205f));
        Close(p, new Vector2(0f, -310f), root, nameof(Popup_MGUpgrade.OnClose_MGUpgradePopup));
        popup.m_objEffectUpgradeSuccess = Success(p, new Vector2(0f, 260f));
        root.SetActive(false);
        return popup;
    }

    private static KvUIDialogUpgrade BuildHeroDialog(Transform canvas)
    {
        var (root, p) = Frame(canvas, "DialogHeroUpgrade", new Vector2(660f, 840f));
        var dialog = root.AddComponent<KvUIDialogUpgrade>();
        dialog.textName = Label(p, "Name", string.Empty, new Vector2(0f, 360f), new Vector2(600f, 56f), 38, KvPlayUiTemplates.CaptionColor);
        dialog.imageIcon = Icon(p, "Icon", new Vector2(-200f, 245f), 140f);
        // Overlaps the lower right corner of the icon: the icon ends at x -130 and y 175, and the
        // star covers -148 to -92 and 167 to 223. Created after the icon, so it lies on top.
        dialog.imageStar = UIBuilder.CreateImage(p, "Star", Centre, new Vector2(56f, 56f), new Vector2(-120f, 195f), Color.white);
        dialog.textCurLevel = Label(p, "Level", string.Empty, new Vector2(90f, 245f), new Vector2(300f, 60f), 40);
        dialog.scriptSkeletonAnim_NextLevel = Skeleton(p, "NextLevelAnim", new Vector2(90f, 245f));
        Label(p, "NowCaption", KvText.Get(40178), new Vector2(-150f, 140f), new Vector2(260f, 36f), 24, KvPlayUiTemplates.CaptionColor);
        Label(p, "NextCaption", KvText.Get(40180), new Vector2(150f, 140f), new Vector2(260f, 36f), 24, KvPlayUiTemplates.CaptionColor);
        dialog.textBefore0 = Label(p, "Before0", string.Empty, new Vector2(-150f, 95f), new Vector2(280f, 44f), 28);
        dialog.textAfter0 = Label(p, "After0", string.Empty, new Vector2(150f, 95f), new Vector2(280f, 44f), 28, Popup_FlightLevelUp.Higher);
        // Skill texts take the panel's width, so before and after stand one above the other, 40
        // apart, while the short power values above stand side by side.
        dialog.textBefore1 = Label(p, "Before1", string.Empty, new Vector2(0f, 35f), new Vector2(600f, 40f), 22);
        dialog.textAfter1 = Label(p, "After1", string.Empty, new Vector2(0f, -5f), new Vector2(600f, 40f), 22, Popup_FlightLevelUp.Higher);
        dialog.textBefore2 = Label(p, "Before2", string.Empty, new Vector2(0f, -60f), new Vector2(600f, 40f), 22);
        dialog.textAfter2 = Label(p, "After2", string.Empty, new Vector2(0f, -100f), new Vector2(600f, 40f), 22, Popup_FlightLevelUp.Higher);
        (dialog.buttonUpgrade_GoldGem, dialog.textCostGem) = PriceButton(p, "UpgradeGem", KvText.Get(40013), new Vector2(-160f, -215f), GemColor);
        dialog.buttonUpgrade_GoldGem.BindClick(root, nameof(KvUIDialogUpgrade.OnClick_TryUpgrade_Gem));
        // The plate for an unusable gem button, with its own price text. RefreshUI writes the same
        // cost into both price texts and switches this plate off.
        var disabled = UIBuilder.CreateImage(p, "GemDisabled", Centre, new Vector2(260f, 110f), new Vector2(-160f, -215f), new Color(0.4f, 0.4f, 0.42f));
        disabled.cornerRadius = 16f;
        dialog.textCostGem_Disabled = Label(disabled.transform, "Price", string.Empty, Vector2.Zero, new Vector2(240f, 44f), 32);
        dialog.m_objDisabledBtn_UpgradeGem = disabled.gameObject;
        disabled.gameObject.SetActive(false);
        var (coupon, couponText) = PriceButton(p, "UpgradeCoupon", KvText.Get(40181), new Vector2(160f, -215f), CouponColor);
        // Fixed, because CoTryUpgrade pays with exactly one coupon whatever the level.
        couponText.text = "x1";
        coupon.BindClick(root, nameof(KvUIDialogUpgrade.OnClick_TryUpgrade_Coupon));
        dialog.buttonUpgrade_Coupon = coupon;
        dialog.scriptSkeletonAnim_Gem = Skeleton(p, "GemAnim", new Vector2(-160f, -215f));
        dialog.scriptSkeletonAnim_Coupon = Skeleton(p, "CouponAnim", new Vector2(160f, -215f));
        dialog.buttonCancel = Close(p, new Vector2(0f, -345f), root, nameof(KvUIDialogUpgrade.OnClose_HeroUpgradePopup), KvText.Get(40029));
        root.SetActive(false);
        return dialog;
    }

    // A full-screen dim that takes every touch and a centred panel.
    private static (GameObject Root, Transform Panel) Frame(Transform canvas, string name, Vector2 size)
    {
        // Anchored from corner to corner, so the root fills the canvas on any screen size. It
        // carries the popup component and is what gets shown and hidden, while the widgets go on
        // the panel.
        var root = UIBuilder.CreateRect(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        // Created before the panel, so that it lies behind it and doesn't cover the buttons.
        UIBuilder.CreateBlocker(root.transform, "Dim", KvPlayUiTemplates.Dim);
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, size, Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        return (root, panel.transform);
    }

    private static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color? color = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = UIBuilder.CreateText(parent, name, Centre, size, at, text, fontSize, anchor);
        // A colour can't be a constant default value, so null stands for white.
        label.color = color ?? Color.white;
        // Labels lie on top of buttons, as the prices do, and must let the touch through to them.
        label.raycastTarget = false;
        return label;
    }

    private static Image Icon(Transform parent, string name, Vector2 at, float size)
    {
        // The plate colour is what shows while no sprite is set.
        var icon = UIBuilder.CreateImage(parent, name, Centre, new Vector2(size, size), at, IconColor);
        icon.cornerRadius = 18f;
        icon.raycastTarget = false;
        return icon;
    }

    private static (Text Before, Text After) Row(Transform parent, string name, string caption, float y)
    {
        // The four columns follow one another: caption -280 to -100, before -75 to 55, arrow 45 to
        // 95, after 95 to 225. The name goes into the object names, so "HP" gives "BeforeHP" and
        // "AfterHP".
        Label(parent, name + "Caption", caption, new Vector2(-190f, y), new Vector2(180f, 44f), 28, KvPlayUiTemplates.CaptionColor, TextAnchor.MiddleLeft);
        var before = Label(parent, "Before" + name, string.Empty, new Vector2(-10f, y), new Vector2(130f, 44f), 30);
        Label(parent, name + "Arrow", "->", new Vector2(70f, y), new Vector2(50f, 44f), 28);
        var after = Label(parent, "After" + name, string.Empty, new Vector2(160f, y), new Vector2(130f, 44f), 30);
        return (before, after);
    }

    // A caption over a price, in one button.
    private static (Button Button, Text Price) PriceButton(Transform parent, string name, string caption, Vector2 at, Color color)
    {
        var button = Pulsing(KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(260f, 110f), at, caption, color)));
        // Relies on CreateButton naming its caption child "Text"; with another name this throws
        // while the scene is being built.
        var label = button.transform.Find("Text")!.GetComponent<Text>()!;
        label.fontSize = 26;
        var rt = label.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(250f, 40f);
        // Moves the caption up to make room for the price: 40 high around 24 it covers 4 to 44,
        // and the price, 46 high around -22, covers -45 to 1. Both fit the button's half height of
        // 55.
        rt.anchoredPosition = new Vector2(0f, 24f);
        var price = Label(button.transform, "Price", string.Empty, new Vector2(0f, -22f), new Vector2(250f, 46f), 34);
        return (button, price);
    }

    private static Button Close(Transform parent, Vector2 at, GameObject target, string method, string caption = "CLOSE")
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, "Close", Centre, new Vector2(240f, 84f), at, caption, KvPlayUiTemplates.CloseColor));
        // The target must be the object with the popup component, and the method is found by its
        // name, so callers pass the root and a nameof.
        button.BindClick(target, method);
        return button;
    }

    // A usable button swells gently; the popups switch the pulse with the button.
    private static Button Pulsing(Button button)
    {
        // FlightLook.Usable looks for this component on the button itself, enables it with the
        // button and sets the scale back to one when the button is unusable.
        var pulse = button.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        // A button 260 wide swells to 273 and shrinks again, 0.6 seconds each way.
        pulse.to = new Vector3(1.05f);
        pulse.duration = 0.6f;
        pulse.style = UITweener.Style.PingPong;
        // Off until the popup declares the button usable.
        pulse.enabled = false;
        return button;
    }

    // The glitter behind an icon: it grows and fades out when played, unseen before.
    private static GameObject Glitter(Transform parent, Vector2 at, float size)
    {
        // Fully transparent at first, so nothing shows before the first play. Half the size as
        // corner radius makes the square a disc.
        var glitter = UIBuilder.CreateImage(parent, "Glitter", Centre, new Vector2(size, size), at, new Color(1f, 0.9f, 0.4f, 0f));
        glitter.cornerRadius = size * 0.5f;
        glitter.raycastTarget = false;
        var fade = glitter.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0.9f;
        fade.to = 0f;
        fade.duration = 0.8f;
        // Both tweeners start disabled and are set going by FlightLook.Glitter. They last equally
        // long, so the growth ends just as the alpha reaches 0 and nothing remains visible.
        fade.enabled = false;
        var grow = glitter.gameObject.AddComponent<TweenScale>();
        // A glitter of size 220 grows from 132 to 286, and so comes out from behind an icon of
        // 180.
        grow.from = new Vector3(0.6f);
        grow.to = new Vector3(1.3f);
        grow.duration = 0.8f;
        grow.enabled = false;
        return glitter.gameObject;
    }

    // "UPGRADED!" that fades out over real time each time it is shown again.
    private static GameObject Success(Transform parent, Vector2 at)
    {
        var text = Label(parent, "UpgradeSuccess", KvText.Get(40182), at, new Vector2(400f, 60f), 44, KvPlayUiTemplates.CaptionColor);
        // Left enabled, unlike the glitter's tweeners, because showing the object is what starts
        // it; FlightLook.Restart switches it off and on for that. The text holds for 0.6 seconds
        // and is gone after 1.4.
        var fade = text.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.delay = 0.6f;
        fade.duration = 0.8f;
        text.gameObject.SetActive(false);
        return text.gameObject;
    }

    // The place of an effect animation; there is no art for it yet, so it stays hidden.
    private static SkeletonAnimation Skeleton(Transform parent, string name, Vector2 at)
    {
        var rt = UIBuilder.CreateBox(parent, name, Centre, new Vector2(120f, 120f), at);
        // The component exists although nothing is drawn, so the popups have an object in these
        // fields to reset or place.
        var animation = rt.gameObject.AddComponent<SkeletonAnimation>();
        rt.gameObject.SetActive(false);
        return animation;
    }
}
