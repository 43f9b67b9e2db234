/*
 * Builds the friend windows from code, along with the lobby button that opens the first of them.
 * Place creates all four and stores them on the game master, while each Build method makes a
 * window, attaches its behaviour and assigns the parts that behaviour fills later. Window supplies
 * the common frame and leaves it inactive, so behaviours are added to a hidden object. Buttons are
 * tied to a target object and a method name, which means the component with that method has to sit
 * on that object.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The friend window, the lend-my-hero list, the hero ability panel and the info page, built in code.</summary>
public static class FriendScreens
{
    // Over the clear and result screens (30), since a wave clear opens the friend window over them.
    public const int FriendListSortingOrder = 50;
    /// <summary>
    /// The orders rise along the way the windows open: the hero list (52) comes from the friend
    /// window (50) and the ability panel (54) from the hero list, so each covers the one that
    /// opened it. The info page (56) lies over them all.
    /// </summary>
    public const int MyHeroSetSortingOrder = 52;
    public const int AbilitySortingOrder = 54;
    public const int InfoSortingOrder = 56;

    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.23f);
    public static readonly Color RowColor = new(0.2f, 0.23f, 0.33f);
    public static readonly Color ListColor = new(0.09f, 0.1f, 0.16f);
    public static readonly Color SelectColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color FacebookColor = new(0.23f, 0.35f, 0.6f);
    public static readonly Color CloseColor = new(0.45f, 0.25f, 0.25f);
    public static readonly Color IconColor = new(0.75f, 0.6f, 0.35f);
    public static readonly Color Soft = new(0.82f, 0.86f, 0.94f);
    public static readonly Color PowerColor = new(1f, 0.78f, 0.35f);

    /// <summary>
    /// Serves as the anchor for most elements, so their positions are offsets from the middle of
    /// the parent, with positive Y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the four windows hidden and hands them to the game master.</summary>
    public static void Place(KvGameMaster master)
    {
        // A null master throws before any canvas is created, so no windows are left without an
        // owner.
        ArgumentNullException.ThrowIfNull(master);
        // The builders return their behaviours, of which only the game object is stored; BuildInfo
        // returns the object itself.
        master.canvasFriendList = BuildFriendList().gameObject;
        master.canvasFriendMyHeroSet = BuildMyHeroSet().gameObject;
        master.canvasFriendHeroSkill = BuildAbility().gameObject;
        master.canvasFriendInfo = BuildInfo();
    }

    /// <summary>The lobby's friend button, which opens the window to look only.</summary>
    public static Button BuildLobbyButton(Transform parent, GameObject master, Vector2 at) =>
        MagicBoxScreens.Button(parent, "FriendButton", at, new Vector2(160f, 76f), KvText.Get(40137), FacebookColor, master, nameof(KvGameMaster.ON_CLICK_FRIEND_LIST), false);

    public static FriendMgr BuildFriendList()
    {
        var (go, panel) = Window("CanvasFriendList", FriendListSortingOrder, new Vector2(660f, 1080f));
        var mgr = go.AddComponent<FriendMgr>();
        MagicBoxScreens.Label(panel, "Title", new Vector2(0f, 490f), KvText.Get(40137), 44, Color.white);
        // The target is the canvas object, where FriendMgr was just added, not the panel that
        // holds the button.
        MagicBoxScreens.Button(panel, "Close", new Vector2(270f, 490f), new Vector2(80f, 70f), "X", CloseColor, go, nameof(FriendMgr.On_Click_Popup_Close));
        MagicBoxScreens.Button(panel, "Info", new Vector2(-270f, 490f), new Vector2(80f, 70f), "?", FacebookColor, go, nameof(FriendMgr.On_Click_Popup_Info));
        // Starts empty; FriendMgr writes the counters when they arrive and the reset time on each
        // opening.
        mgr.m_textRemainCount = MagicBoxScreens.Label(panel, "RemainCount", new Vector2(0f, 420f), "", 30, Color.white);
        mgr.m_textRemainTime = MagicBoxScreens.Label(panel, "RemainTime", new Vector2(0f, 375f), "", 28, Soft);

        // The box is 170 high around Y 250 and so spans 165 to 335. The list below spans -535 to
        // 155, which leaves a gap of 10 and stays inside the panel's lower edge at -540. Changing
        // one height means moving the other.
        var mine = UIBuilder.CreateImage(panel, "MyHero", Centre, new Vector2(600f, 170f), new Vector2(0f, 250f), RowColor);
        mine.cornerRadius = 18f;
        MagicBoxScreens.Label(mine.transform, "Caption", new Vector2(0f, 58f), KvText.Get(40138), 26, Soft);
        mgr.knightMyHeroIcon = UIBuilder.CreateImage(mine.transform, "Icon", Centre, new Vector2(100f, 100f), new Vector2(-235f, -15f), IconColor);
        // Only the object is kept for the power icon, since FriendMgr shows or hides it but does
        // not change its picture.
        mgr.objPowerIcon = UIBuilder.CreateImage(mine.transform, "PowerIcon", Centre, new Vector2(30f, 30f), new Vector2(-150f, 5f), PowerColor).gameObject;
        mgr.textMyHeroPower = Left(mine.transform, "Power", new Vector2(-15f, 5f), 30, PowerColor);
        mgr.textMyHeroName = Left(mine.transform, "Name", new Vector2(-15f, -40f), 30, Color.white);
        mgr.objMyHeroSetButton = MagicBoxScreens.Button(mine.transform, "SetMyHero", new Vector2(205f, -20f), new Vector2(170f, 76f), KvText.Get(40139), SelectColor, go,
            nameof(FriendMgr.On_Click_Popup_MyHero_Set)).gameObject;

        var list = UIBuilder.CreateScrollList(panel, "Friends", Centre, new Vector2(620f, 690f), new Vector2(0f, -190f), ListColor, 10f);
        // Rows are parented to the list's content, not to the list itself; if there is no content,
        // friendContents is null and AddRow does nothing.
        mgr.friendContents = list.content?.transform;
        // The template hangs on the panel, outside the list, and is inactive. Copies start out
        // hidden and are activated by AddRow once filled.
        mgr.friendTemplate = FriendRow(panel);
        return mgr;
    }

    public static FriendMyHeroSet BuildMyHeroSet()
    {
        var (go, panel) = Window("CanvasFriendMyHeroSet", MyHeroSetSortingOrder, new Vector2(640f, 1040f));
        var set = go.AddComponent<FriendMyHeroSet>();
        MagicBoxScreens.Label(panel, "Title", new Vector2(0f, 470f), KvText.Get(40140), 42, Color.white);
        MagicBoxScreens.Button(panel, "Close", new Vector2(260f, 470f), new Vector2(80f, 70f), "X", CloseColor, go, nameof(FriendMyHeroSet.On_Click_Popup_MyHero_Set_Close));

        // From top to bottom the selected box spans 415 to 265, the row in use 260 to 160 and the
        // list 140 to -480, all within a panel that ends at -520.
        var mine = UIBuilder.CreateImage(panel, "Selected", Centre, new Vector2(580f, 150f), new Vector2(0f, 340f), RowColor);
        mine.cornerRadius = 18f;
        MagicBoxScreens.Label(mine.transform, "Caption", new Vector2(0f, 50f), KvText.Get(40141), 26, Soft);
        set.knightMyHeroIcon = UIBuilder.CreateImage(mine.transform, "Icon", Centre, new Vector2(90f, 90f), new Vector2(-225f, -15f), IconColor);
        set.textMyHeroPower = Left(mine.transform, "Power", new Vector2(-40f, 0f), 30, PowerColor);
        set.textMyHeroName = Left(mine.transform, "Name", new Vector2(-40f, -40f), 30, Color.white);

        // A real row, not a template, despite the name of the field: FriendMyHeroSet fills it in
        // place and hides it when there is no hero to show.
        set.heroTemplateUse = HeroRow(panel, "InUse", new Vector2(0f, 210f), true);
        var list = UIBuilder.CreateScrollList(panel, "Heroes", Centre, new Vector2(600f, 620f), new Vector2(0f, -170f), ListColor, 10f);
        set.heroContents = list.content?.transform;
        set.heroTemplate = HeroRow(panel, "HeroTemplate", Vector2.Zero, false);
        // Hidden here because HeroRow leaves its row active, which suits the row in use but not a
        // template that is only copied.
        set.heroTemplate.SetActive(false);
        return set;
    }

    public static FriendMyHeroAbilityDesc BuildAbility()
    {
        var (go, panel) = Window("CanvasFriendHeroSkill", AbilitySortingOrder, new Vector2(620f, 760f));
        var desc = go.AddComponent<FriendMyHeroAbilityDesc>();
        MagicBoxScreens.Button(panel, "Close", new Vector2(250f, 330f), new Vector2(80f, 70f), "X", CloseColor, go, nameof(FriendMyHeroAbilityDesc.On_Click_Popup_MyHero_AbilityDesc_Close));
        desc.imageKnightSpecialDetail = UIBuilder.CreateImage(panel, "Icon", Centre, new Vector2(130f, 130f), new Vector2(-190f, 230f), IconColor);
        desc.textKnightSpecialDetailName = Left(panel, "Name", new Vector2(30f, 270f), 36, Color.white);
        // The star image gets its sprite when a hero is shown and is hidden if there is none for
        // the level.
        desc.imageKnightSpecialDetailLevel = UIBuilder.CreateImage(panel, "Level", Centre, new Vector2(150f, 36f), new Vector2(0f, 220f), PowerColor);
        desc.textKnightSpecialDetailPower = Left(panel, "Power", new Vector2(30f, 170f), 32, PowerColor);
        desc.imageKnightSpecialDetailPowerup = UIBuilder.CreateImage(panel, "PowerUpIcon", Centre, new Vector2(28f, 28f), new Vector2(175f, 170f), SelectColor);
        desc.textKnightSpecialDetailPowerUp = UIBuilder.CreateText(panel, "PowerUp", Centre, new Vector2(120f, 44f), new Vector2(245f, 170f), "", 30);
        desc.textKnightSpecialDetailPowerUp.color = new Color(0.5f, 0.95f, 0.55f);

        // Both skill texts hang on this block so that they move together. The first sits at 60 and
        // the second at -80; with a single skill the block drops by 75, which puts the first text
        // at -15, near the middle.
        var block = UIBuilder.CreateRect(panel, "Skills", Centre, Centre, new Vector2(560f, 300f), new Vector2(0f, 0f));
        desc.transformKnightSpecialDetail = block;
        desc.textKnightSpecialDetail = UIBuilder.CreateText(block.transform, "Skill1", Centre, new Vector2(540f, 120f), new Vector2(0f, 60f), "", 28);
        desc.textKnightSpecialDetail.color = Color.white;
        desc.textKnightSpecialDetail2 = UIBuilder.CreateText(block.transform, "Skill2", Centre, new Vector2(540f, 120f), new Vector2(0f, -80f), "", 28);
        desc.textKnightSpecialDetail2.color = Soft;
        return desc;
    }

    /// <summary>How borrowing and lending work, in a few plain lines.</summary>
    public static GameObject BuildInfo()
    {
        // Holds fixed text only, so nothing has to be filled in when it opens and FriendInfoPage
        // is attached just for its close button.
        var (go, panel) = Window("CanvasFriendInfo", InfoSortingOrder, new Vector2(600f, 560f));
        go.AddComponent<FriendInfoPage>();
        MagicBoxScreens.Label(panel, "Title", new Vector2(0f, 220f), KvText.Get(40142), 40, Color.white);
        var text = UIBuilder.CreateText(panel, "Text", Centre, new Vector2(540f, 300f), new Vector2(0f, 20f),
            KvText.Get(40143), 28);
        text.color = Soft;
        MagicBoxScreens.Button(panel, "Close", new Vector2(0f, -210f), new Vector2(200f, 76f), KvText.Get(10002), CloseColor, go, nameof(FriendInfoPage.On_Click_Close));
        return go;
    }

    private static GameObject FriendRow(Transform parent)
    {
        // Anchored to the top middle of its parent, unlike the hero rows. At 600 wide it fits the
        // 620 wide friend list.
        var row = UIBuilder.CreateImage(parent, "FriendTemplate", new Vector2(0.5f, 1f), new Vector2(600f, 110f), Vector2.Zero, RowColor);
        row.cornerRadius = 16f;
        var go = row.gameObject;
        // Added before the parts are made so that each can be assigned to the slot; copies made
        // from the template carry the slot along, and AddRow finds it with GetComponent.
        var slot = go.AddComponent<FriendSlot>();
        slot.knightIcon = UIBuilder.CreateImage(row.transform, "Icon", Centre, new Vector2(86f, 86f), new Vector2(-245f, 0f), IconColor);
        slot.textPower = Left(row.transform, "Power", new Vector2(-20f, 22f), 28, PowerColor);
        slot.textFriendName = Left(row.transform, "Name", new Vector2(-20f, -22f), 30, Color.white);
        var mark = UIBuilder.CreateImage(row.transform, "Facebook", Centre, new Vector2(44f, 44f), new Vector2(90f, 22f), FacebookColor);
        mark.cornerRadius = 8f;
        UIBuilder.CreateText(mark.transform, "F", Centre, new Vector2(44f, 44f), Vector2.Zero, "f", 32).color = Color.white;
        // The object of the whole mark is stored, so hiding it also hides the letter parented to
        // it.
        slot.objFacebookMark = mark.gameObject;
        // The click target is the row's own object, where FriendSlot sits.
        slot.buttonSelect = MagicBoxScreens.Button(row.transform, "Select", new Vector2(210f, 0f), new Vector2(150f, 70f), KvText.Get(40144), SelectColor, go, nameof(FriendSlot.On_Click_Select));
        go.SetActive(false);
        return go;
    }

    private static GameObject HeroRow(Transform parent, string name, Vector2 at, bool inUse)
    {
        // The row in use gets a greenish background to set it apart from the rows that can be
        // chosen.
        var row = UIBuilder.CreateImage(parent, name, new Vector2(0.5f, 0.5f), new Vector2(580f, 100f), at, inUse ? new Color(0.22f, 0.3f, 0.26f) : RowColor);
        row.cornerRadius = 16f;
        var go = row.gameObject;
        var slot = go.AddComponent<FriendMyHeroSlot>();
        slot.knightIcon = UIBuilder.CreateImage(row.transform, "Icon", Centre, new Vector2(80f, 80f), new Vector2(-240f, 0f), IconColor);
        slot.textPower = Left(row.transform, "Power", new Vector2(-50f, 20f), 28, PowerColor);
        slot.textName = Left(row.transform, "Name", new Vector2(-50f, -20f), 28, Color.white);
        MagicBoxScreens.Button(row.transform, "Ability", new Vector2(120f, 0f), new Vector2(120f, 64f), KvText.Get(40145), FacebookColor, go, nameof(FriendMyHeroSlot.On_Click_Show_Ability));
        // The hero already lent needs no button to lend it, so its row offers only the ability
        // panel. In the other rows the two buttons meet edge to edge: Ability spans 60 to 180 and
        // Select 180 to 280.
        if (!inUse)
        {
            MagicBoxScreens.Button(row.transform, "Select", new Vector2(230f, 0f), new Vector2(100f, 64f), KvText.Get(40146), SelectColor, go, nameof(FriendMyHeroSlot.On_Click_Select));
        }

        return go;
    }

    private static (GameObject Window, Transform Panel) Window(string name, int order, Vector2 size)
    {
        var canvas = UIBuilder.CreateCanvas(name, order);
        canvas.fitDesignArea = true;
        // Switched off before any behaviour is added, since enabling FriendMgr sends requests and
        // enabling FriendMyHeroSet starts its coroutine; neither should happen while the windows
        // are being built.
        canvas.gameObject.SetActive(false);
        // Made before the panel so that it lies behind it, darkening the screen behind the window
        // with black at 60 percent.
        UIBuilder.CreateBlocker(canvas.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(canvas.transform, "Panel", Centre, size, Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        return (canvas.gameObject, panel.transform);
    }

    private static Text Left(Transform parent, string name, Vector2 at, int size, Color color)
    {
        // The position is the middle of a box 260 wide, so the text starts 130 to the left of it:
        // at -20 in a friend row it begins at -150, clear of the icon that ends at -202. The
        // height follows the font, 44 for size 30.
        var text = UIBuilder.CreateText(parent, name, Centre, new Vector2(260f, size + 14f), at, "", size, TextAnchor.MiddleLeft);
        text.color = color;
        return text;
    }
}
