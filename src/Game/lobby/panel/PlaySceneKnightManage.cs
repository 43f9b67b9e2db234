/*
 * Builds the management panel with its tabs, lists, counters and hints, the hero detail popup, and
 * the buttons and pointers that lead to the panel from lobby and battle. Most of what is created
 * is stored in fields of KvGameMaster, and clicks are sent to its methods by name, so this class
 * keeps no state of its own. Build makes the panel section by section, hides it, and then adds the
 * parts outside it and registers the master for its events. Without the lobby's windows it does
 * nothing. PlaySceneBulletPopups later relies on the weapon view and the toggles made here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The management panel over the lobby and the battle: counters, power section, the three tabs (launcher
/// upgrades, heroes, cannons) with their lists, the close buttons and the hero detail popup.
/// </summary>
[PlaySceneGroup(500)]
public static class PlaySceneKnightManage
{
    public static readonly Color TabColor = new(0.18f, 0.21f, 0.32f);
    /// <summary>
    /// Colour of the mark laid over a tab while it is on; it covers the whole back, so the two
    /// colours never mix.
    /// </summary>
    public static readonly Color TabOnColor = new(0.3f, 0.42f, 0.72f);
    /// <summary>
    /// Shared by the lists, the counters, the power row and the cannon slot area, which keeps the
    /// inset parts alike.
    /// </summary>
    public static readonly Color ListColor = new(0.08f, 0.1f, 0.16f, 0.9f);
    public static readonly Color GuideColor = new(0.95f, 0.78f, 0.22f, 0.95f);

    /// <summary>The panel box: 700 x 1200 a little under the middle, inside the design area.</summary>
    public static readonly Vector2 PanelSize = new(700f, 1200f);

    /// <summary>The tab views share one box under the tabs.</summary>
    public static readonly Vector2 ViewSize = new(680f, 800f);
    /// <summary>
    /// With a height of 800 the views run from 300 down to -500. That leaves 20 above the bottom
    /// buttons, which start at -520, while the tabs reach down to 282 and so tuck 18 under the
    /// view.
    /// </summary>
    public const float ViewY = -100f;

    /// <summary>The lobby's management button sits right of the start button.</summary>
    public static readonly Vector2 LobbyButtonAt = new(278f, -60f);
    /// <summary>
    /// Also used for the disabled twin and, enlarged, for the guide ring, so the three stay
    /// matched.
    /// </summary>
    public static readonly Vector2 LobbyButtonSize = new(140f, 130f);
    /// <summary>
    /// The 60 high pointer covers 10 to 70 and the button ends at 5, so the pointer floats just
    /// above it.
    /// </summary>
    public static readonly Vector2 LobbyPointerAt = new(238f, 40f);

    /// <summary>The battle's pointers, in the skill bar's frame: above the two management buttons.</summary>
    public static readonly Vector2 BattlePointerAt = new(218f, 210f);
    public const float PointerWidth = 260f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Leaves before anything is made, so the button bindings, the event listeners and the sale
        // rate below are skipped too.
        if (scene.lobbyWindows is not { } windows)
        {
            return;
        }

        var master = scene.master;
        // The dim is the root of the whole panel, and showing or hiding it does the same to
        // everything inside. Two master fields point to this one object.
        var dim = UIBuilder.CreateBlocker(windows, "KnightManage", KvPlayUiTemplates.Dim);
        master.knightObject = dim.gameObject;
        master.knightManageRoot = dim.gameObject;
        var panel = UIBuilder.CreateImage(dim.transform, "Panel", Centre, PanelSize, new Vector2(0f, -20f), KvPlayUiTemplates.PanelColor);
        panel.cornerRadius = 28f;
        // Parent of all sections. Their positions count from its middle, so the usable range is
        // -350 to 350 across and -600 to 600 upwards.
        var box = panel.transform;
        UIBuilder.CreateText(box, "Title", Centre, new Vector2(300f, 60f), new Vector2(0f, 555f), KvText.Get(40201), 44).color = KvPlayUiTemplates.CaptionColor;
        Button(box, master, "Cancel", "X", new Vector2(290f, 555f), new Vector2(80f, 64f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_CANCEL));

        BuildCounters(box, master);
        BuildPower(box, master);
        // The tabs come before the views so that the views, created later, draw over the tabs'
        // lower edge.
        BuildTabs(box, master);
        BuildWeaponView(box, master);
        BuildSpecialView(box, master);
        BuildCannonView(box, master);

        master.buttonKnightManageDelete = UIBuilder.CreateButton(box, "Delete", Centre, new Vector2(180f, 70f), new Vector2(-230f, -555f), KvText.Get(40202), KvUIListItemWeapon.LockColor);
        master.buttonKnightManageDelete.GetComponentInChildren<Text>(true)!.fontSize = 26;
        Button(box, master, "Share", KvText.Get(40203), new Vector2(0f, -555f), new Vector2(180f, 70f), KvPlayUiTemplates.ContinueColor, nameof(KvGameMaster.ON_CLICK_SHARE_KNIHGT_MANAGE));
        Button(box, master, "Confirm", KvText.Get(10002), new Vector2(230f, -555f), new Vector2(180f, 70f), KvPlayUiTemplates.PlayColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_CONFIRM));

        // Created after the views so that the hints lie on top of them. This one sits at the
        // bottom of the view box, and the next two share a place over the top of the list.
        master.tipBulletIcon = Guide(box, "TipBulletIcon", KvText.Get(40204), new Vector2(0f, -470f));
        master.tipWeaponBuy = Guide(box, "TipWeaponBuy", KvText.Get(40205), new Vector2(0f, 250f));
        master.tipSpecialUpgrade = Guide(box, "TipSpecialUpgrade", KvText.Get(40206), new Vector2(0f, 250f));
        // Hidden before KvUITimeScale is added further down, so that component starts on an
        // inactive object.
        dim.gameObject.SetActive(false);

        // Added to the same windows after the panel, which puts the detail popup in front of it.
        BuildDetailPopup(windows, master);
        if (scene.lobbyRoot is { } lobby)
        {
            BuildLobbyButton(lobby, master);
        }

        // The battle buttons are made elsewhere. If this one is missing, its click and the battle
        // pointers are left out while the rest of the panel still works.
        if (master.buttonKnightManageIngame is { } ingame)
        {
            ingame.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_KNIGHT_MANAGE_INGAME));
            if (ingame.transform.parent is { } bar)
            {
                BuildBattlePointers(bar, master);
            }
        }

        master.buttonFlightManageIngame?.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_FLIGHT_MANAGE_INGAME));

        // A battle stands still while the player manages the knights.
        dim.gameObject.AddComponent<KvUITimeScale>();
        // The names come from the master's own list, so an event added there is registered here
        // without a change to this loop.
        foreach (var name in KvGameMaster.KnightManageEvents)
        {
            JxEventListener.AddListener(name, master);
        }

        // The purchases charge the sale price the cards show.
        KvInven.sources.heroSaleRate ??= KvGameMaster.HeroSaleRateNow;
    }

    // Beside the start button: the live button, its look while the panel cannot be used yet, the new mark and the pointers.
    private static void BuildLobbyButton(Transform lobby, KvGameMaster master)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(lobby, "KnightManage", Centre, LobbyButtonSize, LobbyButtonAt, KvText.Get(40007), KvPlayUiTemplates.ContinueColor));
        button.GetComponentInChildren<Text>(true)!.fontSize = 28;
        // Sends true along with the click as the handler's argument.
        button.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_KNIGHT_MANAGE), true);
        master.WeaponManageLobbyEnable = button.gameObject;
        // A second button on exactly the same spot, hidden at first. Code that changes the state
        // has to switch both objects, or they overlap.
        var disabled = UIBuilder.CreateButton(lobby, "KnightManageDisabled", Centre, LobbyButtonSize, LobbyButtonAt, KvText.Get(40007), KvUIListItemWeapon.LockColor);
        disabled.GetComponentInChildren<Text>(true)!.fontSize = 28;
        disabled.interactable = false;
        master.WeaponManageLobbyDisable = disabled.gameObject;
        disabled.gameObject.SetActive(false);

        // A child of the live button, anchored to its top right corner, so it vanishes together
        // with the button when the disabled twin is shown.
        var fresh = UIBuilder.CreateText(button.transform, "New", new Vector2(1f, 1f), new Vector2(70f, 30f), new Vector2(-30f, -4f), KvText.Get(40131), 22);
        fresh.color = new Color(1f, 0.4f, 0.3f);
        master.textKnightNew = fresh.gameObject;
        fresh.gameObject.SetActive(false);

        // Stands out 6 beyond the button on each side and lets clicks pass through to it.
        var ring = UIBuilder.CreateImage(button.transform, "Guide", Centre, LobbyButtonSize + new Vector2(12f, 12f), Vector2.Zero, new Color(1f, 0.85f, 0.3f, 0.45f));
        ring.cornerRadius = 20f;
        ring.raycastTarget = false;
        // Moved to the front of the child list, so that the caption and the new mark are drawn
        // over the ring instead of being tinted by it.
        ring.transform.SetAsFirstSibling();
        master.rootGuideKnightManageButton = ring.gameObject;
        ring.gameObject.SetActive(false);

        // The three lobby pointers share one place and start hidden, so only one should be shown
        // at a time. Fields ending in _L belong to the lobby, those ending in _I to the battle.
        master.tutWeaponManage_L = Guide(lobby, "TutWeaponManage", KvText.Get(40207), LobbyPointerAt, PointerWidth);
        master.tipSpecialWeapon_L = Guide(lobby, "TipSpecialWeapon", KvText.Get(40208), LobbyPointerAt, PointerWidth);
        master.tipCannonManage_L = Guide(lobby, "TipCannonManage", KvText.Get(40209), LobbyPointerAt, PointerWidth);
    }

    // Above the battle's management button, clear of the skill buttons.
    private static void BuildBattlePointers(Transform bar, KvGameMaster master)
    {
        // The battle set has four pointers on one spot, also hidden at first. They hang on the
        // parent of the management button, so their position is in that bar's frame and not in the
        // panel's.
        master.tutWeaponManage_I = Guide(bar, "TutWeaponManage", KvText.Get(40207), BattlePointerAt, PointerWidth);
        master.tipWeaponManage_I = Guide(bar, "TipWeaponManage", KvText.Get(40210), BattlePointerAt, PointerWidth);
        master.tipSpecialWeapon_I = Guide(bar, "TipSpecialWeapon", KvText.Get(40208), BattlePointerAt, PointerWidth);
        master.tipCannonManage_I = Guide(bar, "TipCannonManage", KvText.Get(40209), BattlePointerAt, PointerWidth);
    }

    private static void BuildCounters(Transform box, KvGameMaster master)
    {
        // Two boxes of 320 at -170 and 170 leave 20 between them and 20 to the panel's edges.
        master.textKnightManageGoldHave = Counter(box, master, "Gold", KvText.Get(40014), -170f, PlaySceneSkills.GoldColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_MANAGE_GOLD));
        master.textKnightManageGemHave = Counter(box, master, "Gem", KvText.Get(40013), 170f, PlaySceneSkills.GemColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_MANAGE_GEM));
    }

    // A caption, the amount and a plus button that opens the store of that currency.
    private static Text Counter(Transform box, KvGameMaster master, string name, string caption, float x, Color color, string handler)
    {
        var back = UIBuilder.CreateImage(box, name + "Counter", Centre, new Vector2(320f, 64f), new Vector2(x, 480f), ListColor);
        back.cornerRadius = 14f;
        // Anchored to the left edge while the plus is anchored to the right one, so the 55 here
        // counts from the left side of the box.
        UIBuilder.CreateText(back.transform, "Caption", new Vector2(0f, 0.5f), new Vector2(90f, 40f), new Vector2(55f, 0f), caption, 24).color = Color.white;
        // Covers -55 to 75 from the middle, between the caption, which ends at -60, and the plus,
        // which starts at 98.
        var amount = UIBuilder.CreateText(back.transform, "Amount", Centre, new Vector2(130f, 44f), new Vector2(10f, 0f), "0", 30, TextAnchor.MiddleRight);
        amount.color = color;
        var plus = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Plus", new Vector2(1f, 0.5f), new Vector2(56f, 52f), new Vector2(-34f, 0f), "+", KvPlayUiTemplates.PlayColor));
        // The handler's name comes from the caller and is the only thing that ties the plus to a
        // particular currency.
        plus.BindClick(master.gameObject, handler);
        return amount;
    }

    private static void BuildPower(Transform box, KvGameMaster master)
    {
        var back = UIBuilder.CreateImage(box, "Power", Centre, new Vector2(660f, 70f), new Vector2(0f, 405f), ListColor);
        back.cornerRadius = 14f;
        // Anchor for the whole row: the x values below are distances from the left edge of the 660
        // wide box, not from its middle.
        var left = new Vector2(0f, 0.5f);
        master.imageKnightManageHeroIcon = UIBuilder.CreateImage(back.transform, "HeroIcon", left, new Vector2(44f, 44f), new Vector2(36f, 0f), new Color(0.9f, 0.75f, 0.35f));
        master.imageKnightManageHeroIcon.cornerRadius = 22f;
        // Takes the same place as the hero icon and starts hidden; the two are meant to be
        // swapped, not shown together.
        master.imageKnightManageCannonIcon = UIBuilder.CreateImage(back.transform, "CannonIcon", left, new Vector2(44f, 44f), new Vector2(36f, 0f), new Color(0.6f, 0.6f, 0.65f));
        master.imageKnightManageCannonIcon.cornerRadius = 8f;
        master.imageKnightManageCannonIcon.gameObject.SetActive(false);
        UIBuilder.CreateText(back.transform, "Caption", left, new Vector2(100f, 40f), new Vector2(115f, 0f), KvText.Get(40211), 24).color = Color.white;
        master.textKnightPower = UIBuilder.CreateText(back.transform, "Value", left, new Vector2(200f, 44f), new Vector2(270f, 0f), "0", 30, TextAnchor.MiddleLeft);
        master.textKnightPower.color = KvPlayUiTemplates.CaptionColor;

        UIBuilder.CreateText(back.transform, "KnightsCaption", left, new Vector2(110f, 40f), new Vector2(430f, 0f), KvText.Get(40007), 22).color = Color.white;
        // Right-aligned up to 545, with the slash from 545 to 565 and the total left-aligned from
        // 565. Both numbers therefore stay close to the slash however many digits they have.
        master.textKnightNumber = UIBuilder.CreateText(back.transform, "Number", left, new Vector2(60f, 40f), new Vector2(515f, 0f), "0", 26, TextAnchor.MiddleRight);
        UIBuilder.CreateText(back.transform, "Slash", left, new Vector2(20f, 40f), new Vector2(555f, 0f), "/", 26).color = Color.white;
        master.textKnightNumberTotal = UIBuilder.CreateText(back.transform, "Total", left, new Vector2(60f, 40f), new Vector2(595f, 0f), "0", 26, TextAnchor.MiddleLeft);
        master.textKnightNumber.color = master.textKnightNumberTotal.color = KvGameMaster.KnightCountColor;

        // The recruit cost sits left of the title.
        UIBuilder.CreateText(box, "GCCostCaption", Centre, new Vector2(80f, 40f), new Vector2(-290f, 555f), KvText.Get(40212), 22, TextAnchor.MiddleLeft).color = Color.white;
        // Belongs to the title line of the panel and not to the power row, hence the parent is the
        // box. It ends at -170, before the title, which starts at -150.
        master.textGCKnightCost = UIBuilder.CreateText(box, "GCCost", Centre, new Vector2(80f, 40f), new Vector2(-210f, 555f), "0", 24, TextAnchor.MiddleLeft);
        master.textGCKnightCost.color = PlaySceneSkills.GemColor;
    }

    private static void BuildTabs(Transform box, KvGameMaster master)
    {
        // One group for the three tabs, placed on the panel box, so that switching one on switches
        // the others off.
        var group = box.gameObject.AddComponent<ToggleGroup>();
        // Starts on, which has to agree with the views: the weapon view is the one built active.
        master.toggleKnightDisplayNormal = Tab(box, master, group, "TabWeapon", KvText.Get(40213), -220f, nameof(KvGameMaster.ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_KNIGHT), true);
        master.toggleKnightDisplaySpecial = Tab(box, master, group, "TabSpecial", KvText.Get(40214), 0f, nameof(KvGameMaster.ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_SPECIAL), false);
        master.toggleKnightDisplayCannon = Tab(box, master, group, "TabCannon", KvText.Get(40215), 220f, nameof(KvGameMaster.ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_CANNON), false);

        var special = master.toggleKnightDisplaySpecial.transform;
        // Hangs on the hero tab at its upper left corner, with the sale badge at the upper right,
        // so the two can show together.
        master.textKnightDisplaySpecialNewArrive = UIBuilder.CreateText(special, "NewArrive", new Vector2(0f, 1f), new Vector2(70f, 30f), new Vector2(40f, -2f), KvText.Get(40131), 22);
        master.textKnightDisplaySpecialNewArrive.color = new Color(1f, 0.4f, 0.3f);
        master.textKnightDisplaySpecialNewArrive.gameObject.SetActive(false);
        var badge = UIBuilder.CreateImage(special, "SaleHero", new Vector2(1f, 1f), new Vector2(86f, 62f), new Vector2(-20f, 6f), new Color(0.85f, 0.2f, 0.25f));
        badge.cornerRadius = 14f;
        master.m_objBubble_SaleHero = badge.gameObject;
        // The text here is only a starting value; the master keeps the field, so the ratio can be
        // set when a sale applies.
        master.m_textSaleHeroRatio = UIBuilder.CreateText(badge.transform, "Ratio", Centre, new Vector2(84f, 58f), Vector2.Zero, KvText.Get(40216), 20);
        master.m_textSaleHeroRatio.color = Color.white;
        badge.gameObject.SetActive(false);
    }

    // A tab: its back, a brighter face while on (the toggle's mark) and the label; a change calls the tab's handler.
    private static Toggle Tab(Transform box, KvGameMaster master, ToggleGroup group, string name, string label, float x, string handler, bool on)
    {
        // Tabs are 210 wide and stand 220 apart, which leaves a gap of 10.
        var back = UIBuilder.CreateImage(box, name, Centre, new Vector2(210f, 76f), new Vector2(x, 320f), TabColor);
        back.cornerRadius = 14f;
        var mark = UIBuilder.CreateImage(back.transform, "On", Centre, new Vector2(210f, 76f), Vector2.Zero, TabOnColor);
        mark.cornerRadius = 14f;
        // The mark covers the back, which is the part that has to receive the click.
        mark.raycastTarget = false;
        UIBuilder.CreateText(back.transform, "Label", Centre, new Vector2(200f, 50f), new Vector2(0f, 4f), label, 30).color = Color.white;
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = mark;
        // Set without notifying, because the views the handler works on have not been built at
        // this point.
        toggle.SetIsOnWithoutNotify(on);
        // Brought in line by hand with the silent start value, so that just the chosen tab looks
        // lit.
        mark.enabled = on;
        toggle.group = group;
        // Target and method are assigned last, after the start value and the group, so setting up
        // the tab cannot call the handler.
        toggle.changeTarget = master.gameObject;
        toggle.changeMethod = handler;
        return toggle;
    }

    /// <summary>
    /// Gives the three views the same box, so they replace each other in place; the caller decides
    /// which one starts active.
    /// </summary>
    private static GameObject View(Transform box, string name, bool active)
    {
        var view = UIBuilder.CreateBox(box, name, Centre, ViewSize, new Vector2(0f, ViewY));
        view.gameObject.SetActive(active);
        return view.gameObject;
    }

    private static void BuildWeaponView(Transform box, KvGameMaster master)
    {
        var view = View(box, "WeaponView", true);
        master.rootKnightView = view;
        // The order of the entries is the order of the rows, since each is built into the list's
        // content in turn.
        var list = UIBuilder.CreateScrollList(view.transform, "List", Centre, ViewSize, Vector2.Zero, ListColor, 10f);
        (ShipUpgradeType Type, string Caption)[] lines =
        [
            (ShipUpgradeType.MAIN_WEAPON_POWER, KvText.Get(40223)), (ShipUpgradeType.MAIN_WEAPON_COUNT, KvText.Get(40224)),
            (ShipUpgradeType.SKILL_FULL_ATTACK1, KvText.Get(40001)), (ShipUpgradeType.SKILL_LINE_ATTACK2, KvText.Get(40225)),
            (ShipUpgradeType.SKILL_RECOVER_HP3, KvText.Get(40003)),
        ];
        // The spread runs the query at once and stores the results, which matters because Build
        // creates a row each time it is called. The rows lie in the list already but stay hidden.
        master.knightTemplates = [.. lines.Select(l => Hidden(KvUIListItemWeapon.Build(list.content!.transform, l.Type, l.Caption).gameObject))];
    }

    private static void BuildSpecialView(Transform box, KvGameMaster master)
    {
        var view = View(box, "SpecialView", false);
        master.rootSpecialView = view;
        // The list starts empty, and the master keeps both the scroll area and the content object
        // that rows go into.
        master.scrollRectKnightManage = UIBuilder.CreateScrollList(view.transform, "List", Centre, ViewSize, Vector2.Zero, ListColor, 10f);
        master.specialContents = master.scrollRectKnightManage.content!.transform;
        // The template is a child of the view and not of the list content, so it does not take up
        // a row itself.
        master.knightTemplateSpecial = KvUIListItemSpecial.BuildTemplate(view.transform);
    }

    private static void BuildCannonView(Transform box, KvGameMaster master)
    {
        var view = View(box, "CannonView", false);
        master.rootCannonballView = view;
        // The view is split in two: 190 for the slots at the top and 590 for the balls at the
        // bottom, which leaves 20 of the 800 between them. Each offset is half the part's height,
        // so it sits flush with its edge.
        var slots = UIBuilder.CreateImage(view.transform, "SlotArea", new Vector2(0.5f, 1f), new Vector2(680f, 190f), new Vector2(0f, -95f), ListColor);
        slots.cornerRadius = 14f;
        master.cannonSlotArea = slots.rectTransform;
        // Anchored to the bottom edge: 295 is half of 590. If one part's height changes, its
        // offset and the other part have to follow.
        master.scrollRectCannonball = UIBuilder.CreateScrollList(view.transform, "BallList", new Vector2(0.5f, 0f), new Vector2(680f, 590f), new Vector2(0f, 295f), ListColor, 10f);
    }

    private static void BuildDetailPopup(Transform windows, KvGameMaster master)
    {
        // Has a dim of its own, so the panel behind it is covered while the detail is open.
        var dim = UIBuilder.CreateBlocker(windows, "KnightSpecialDetail", KvPlayUiTemplates.Dim);
        master.knightSpecialDetail = dim.gameObject;
        var box = UIBuilder.CreateImage(dim.transform, "Panel", Centre, new Vector2(620f, 700f), Vector2.Zero, KvPlayUiTemplates.PanelColor);
        box.cornerRadius = 28f;
        var t = box.transform;
        master.textKnightSpecialDetailName = UIBuilder.CreateText(t, "Name", Centre, new Vector2(560f, 60f), new Vector2(0f, 300f), string.Empty, 40);
        master.textKnightSpecialDetailName.color = KvPlayUiTemplates.CaptionColor;
        master.imageKnightSpecialDetail = UIBuilder.CreateImage(t, "Icon", Centre, new Vector2(150f, 150f), new Vector2(-180f, 170f), new Color(0.75f, 0.7f, 0.55f));
        master.imageKnightSpecialDetail.cornerRadius = 18f;
        // A bar as wide as the icon, 5 below it: the icon ends at 95 and the bar starts at 90.
        master.imageKnightSpecialDetailLevel = UIBuilder.CreateImage(t, "Level", Centre, new Vector2(150f, 30f), new Vector2(-180f, 75f), Color.white);
        UIBuilder.CreateText(t, "PowerCaption", Centre, new Vector2(140f, 40f), new Vector2(20f, 200f), KvText.Get(40211), 26).color = Color.white;
        master.textKnightSpecialDetailPower = UIBuilder.CreateText(t, "Power", Centre, new Vector2(120f, 50f), new Vector2(140f, 200f), "0", 34, TextAnchor.MiddleLeft);
        master.textKnightSpecialDetailPower.color = Color.white;
        // The mark and the amount next to it use the same colour, so the gain reads as one item
        // beside the plain power value.
        master.imageKnightSpecialDetailPowerup = UIBuilder.CreateImage(t, "PowerUpMark", Centre, new Vector2(24f, 24f), new Vector2(30f, 150f), KvUIListItemSpecial.BuyColor);
        master.imageKnightSpecialDetailPowerup.cornerRadius = 12f;
        master.textKnightSpecialDetailPowerUp = UIBuilder.CreateText(t, "PowerUp", Centre, new Vector2(160f, 40f), new Vector2(130f, 150f), "+0", 28, TextAnchor.MiddleLeft);
        master.textKnightSpecialDetailPowerUp.color = KvUIListItemSpecial.BuyColor;

        // Groups the two skill texts under one transform that the master keeps, so they can be
        // handled as a unit. The first text ends at -130, exactly where the second begins.
        var detail = UIBuilder.CreateBox(t, "Detail", Centre, new Vector2(560f, 300f), Vector2.Zero);
        master.transformKnightSpecialDetail = detail;
        master.textKnightSpecialDetail = UIBuilder.CreateText(detail.transform, "Skill", Centre, new Vector2(560f, 140f), new Vector2(0f, -60f), string.Empty, 26);
        master.textKnightSpecialDetail.color = Color.white;
        master.textKnightSpecialDetail2 = UIBuilder.CreateText(detail.transform, "Skill2", Centre, new Vector2(560f, 140f), new Vector2(0f, -200f), string.Empty, 26);
        master.textKnightSpecialDetail2.color = Color.white;

        master.toggleJoinWar = UIBuilder.CreateToggle(t, "JoinWar", Centre, new Vector2(-130f, -290f), KvText.Get(40217));
        Button(t, master, "Close", KvText.Get(40018), new Vector2(180f, -290f), new Vector2(180f, 70f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_KNIGHT_SPECIAL_DETAIL_CLOSE));
        // Closed at first, independently of the panel, so opening the panel does not bring up the
        // detail.
        dim.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shared by the panel and the detail popup. The click goes by name to the master's object, so
    /// callers pass nameof of a KvGameMaster method.
    /// </summary>
    private static Button Button(Transform parent, KvGameMaster master, string name, string label, Vector2 at, Vector2 size, Color color, string handler)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, size, at, label, color));
        button.BindClick(master.gameObject, handler);
        return button;
    }

    /// <summary>
    /// Makes a hint bar that starts hidden and returns the object to switch on. The width has a
    /// default for hints inside the panel; pointers pass a narrower one.
    /// </summary>
    private static GameObject Guide(Transform parent, string name, string caption, Vector2 at, float width = 420f)
    {
        var tip = UIBuilder.CreateImage(parent, name, Centre, new Vector2(width, 60f), at, GuideColor);
        tip.cornerRadius = 16f;
        // A hint may lie over rows or buttons, so it must not take the clicks meant for them.
        tip.raycastTarget = false;
        UIBuilder.CreateText(tip.transform, "Text", Centre, new Vector2(width - 16f, 50f), Vector2.Zero, caption, 24).color = GameScenes.Background;
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }

    /// <summary>
    /// Returns the row it was given, which lets it be used inside the expression that fills the
    /// template array.
    /// </summary>
    private static GameObject Hidden(GameObject row)
    {
        row.SetActive(false);
        return row;
    }
}
