/*
 * Builds the cannon and cannon-ball upgrade popups on a canvas of their own, adds sale texts to
 * the gem store, and puts an upgrade button on the cannon slot pictures. Build stores both popups
 * on the master. Each popup comes from Window, and then gets its labels, price buttons, stacked
 * button states and success effect from the helpers, which fill the fields of the popup component.
 * The store must already exist when Build runs, or the sale look is left out without an error.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The management panel's cannon and cannon-ball upgrade popups, and the gem store's sale look (added to the
/// store that the skill and store group builds).
/// </summary>
[PlaySceneGroup(630)]
public static class PlaySceneCards
{
    /// <summary>Above the lobby and the management panel, below the stores that a short purchase opens.</summary>
    public const int PopupSortingOrder = 36;

    public static readonly Color GemColor = new(0.45f, 0.75f, 1f);
    public static readonly Color GoldColor = new(1f, 0.85f, 0.3f);
    public static readonly Color SaleColor = new(1f, 0.42f, 0.42f);
    public static readonly Color UpgradeColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color CouponColor = new(0.5f, 0.35f, 0.7f);
    /// <summary>
    /// Backing for a button state that cannot be used; it replaces the button's own colour.
    /// </summary>
    private static readonly Color Disabled = new(0.35f, 0.36f, 0.4f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        // A separate canvas, because the sorting order applies to a canvas and these popups have
        // to rise above the panel as a group.
        var canvas = PlayScene.CreateCanvas("CanvasPanelPopups", PopupSortingOrder);
        // Takes the master object as well, since this popup is closed by the master; the ball
        // popup closes itself and needs only a parent.
        master.m_scriptUpgradeCannon = BuildCannonUpgrade(canvas.transform, scene.masterObject);
        master.m_scriptUpgradeCannonBall = BuildBallUpgrade(canvas.transform);
        // A missing store root, or a root without the store component, skips just the sale look.
        if (master.storeGemRoot?.GetComponent<CanvasShopGemCtrl>() is { } store)
        {
            AddSaleLook(store);
        }

        AddCannonUpgradeButtons(master);
    }

    /// <summary>Each cannon slot's picture carries the button that opens its upgrade popup, so it shows with the cannon.</summary>
    public static void AddCannonUpgradeButtons(KvGameMaster master)
    {
        ArgumentNullException.ThrowIfNull(master);
        // Empty entries are passed over but still count, so the number sent with a click is the
        // index in this array. The check for an existing child called "Upgrade" also makes a
        // repeated call harmless, as long as that name is kept in step with the one created below.
        for (var slot = 0; slot < master.arrayImageCannonSlot.Length; slot++)
        {
            // The slots' own group may have added them already.
            if (master.arrayImageCannonSlot[slot] is { } picture && picture.transform.Find("Upgrade") is null)
            {
                var button = KvUiSound.AddTo(UIBuilder.CreateButton(picture.transform, "Upgrade", Centre, new Vector2(80f, 32f), new Vector2(0f, -30f), KvText.Get(40194), UpgradeColor));
                // The argument lets the search include inactive objects, because the picture may
                // be hidden while its cannon is absent.
                button.GetComponentInChildren<Text>(true)!.fontSize = 20;
                button.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_MACHINEGUN_UPGRADE), slot);
            }
        }
    }

    /// <summary>
    /// Fills the popup's fields for an upgrade paid in gems. The fields ending in _Gold hold the
    /// gem button, its gem-coloured price and its disabled look here, so don't read those names as
    /// the currency.
    /// </summary>
    public static Popup_CannonUpgrade BuildCannonUpgrade(Transform parent, GameObject master)
    {
        var (root, panel) = Window(parent, "CannonUpgradePopup", 720f);
        var popup = root.AddComponent<Popup_CannonUpgrade>();
        popup.m_textName = Label(panel, "Name", 300f, 44, GoldColor);
        popup.m_textCurLevel = Label(panel, "CurLevel", 240f, 34, Color.white);
        popup.m_imgCannonBallIcon = UIBuilder.CreateImage(panel, "Picture", Centre, new Vector2(180f, 180f), new Vector2(0f, 95f), Color.white);
        popup.m_imgCannonBallIcon.cornerRadius = 24f;
        // Shares the centre of the picture and is created after it, so the level animation plays
        // in front.
        popup.scriptSkeletorAnim_NextLevel = Anim(panel, "AnimNextLevel", new Vector2(0f, 95f));
        popup.m_textCurPower = Label(panel, "CurPower", -30f, 30, Color.white);
        Label(panel, "Arrow", -72f, 26, GoldColor).text = "▼";
        popup.m_textNextPower = Label(panel, "NextPower", -112f, 30, GemColor);

        // Glow, button, disabled look and animation are stacked on one spot, and creation order is
        // drawing order: the glow has to come first to stay behind the button as a rim.
        popup.m_objBtnEffect_Gold = Glow(panel, "BtnEffectGold", new Vector2(0f, -230f), GemColor);
        // The price text is written straight into the popup through an out argument, which in C#
        // works for a field but not for a property.
        popup.m_btnUpgrade_Gold = PriceButton(panel, "UpgradeGem", new Vector2(0f, -230f), KvText.Get(40170), GemColor, UpgradeColor, out popup.m_textUpgradePrice_Gold);
        popup.m_btnUpgrade_Gold.BindClick(root, nameof(Popup_CannonUpgrade.OnClick_UpgradeWithGem));
        // Hidden at first. Its price has the same place and size as the one on the button, so
        // swapping the two doesn't make the number jump.
        popup.m_objDisabledBtn_UpgradeGold = DisabledLook(panel, "DisabledGem", new Vector2(0f, -230f), GemColor, out popup.m_textUpgradePrice_Gold_Disabled);
        popup.scriptSkeletorAnim_Gold = Anim(panel, "AnimGold", new Vector2(0f, -230f));

        // Cannons have no coupon path: these stay hidden.
        popup.m_objBtnEffect_Coupon = Glow(panel, "BtnEffectCoupon", new Vector2(0f, -230f), CouponColor);
        popup.m_objBtnEffect_Coupon.SetActive(false);
        popup.m_btnUpgrade_Coupon = PriceButton(panel, "UpgradeCoupon", new Vector2(0f, -230f), KvText.Get(40179), Color.white, CouponColor, out _);
        popup.m_btnUpgrade_Coupon.gameObject.SetActive(false);
        popup.m_objDisabledBtn_UpgradeCoupon = DisabledLook(panel, "DisabledCoupon", new Vector2(0f, -230f), Color.white, out _);
        popup.scriptSkeletorAnim_Coupon = Anim(panel, "AnimCoupon", new Vector2(0f, -230f));

        (popup.m_objEffectUpgradeSuccess, popup.m_objGlitter) = Success(panel, new Vector2(0f, 95f));
        // Bound to the master, unlike the close button of the ball popup. The height repeats the
        // one given to Window, because the button is placed from it.
        CloseButton(panel, 720f).BindClick(master, nameof(KvGameMaster.ON_CLICK_MG_UPGRADE_CANCEL));
        return popup;
    }

    /// <summary>
    /// Fills the ball popup, which offers two ways to pay side by side. Here the _Gold fields
    /// really are gold, and both pay buttons as well as the close button call the popup on the
    /// root.
    /// </summary>
    public static Popup_CannonBallUpgrade BuildBallUpgrade(Transform parent)
    {
        var (root, panel) = Window(parent, "CannonBallUpgradePopup", 760f);
        var popup = root.AddComponent<Popup_CannonBallUpgrade>();
        Label(panel, "Title", 320f, 40, GoldColor).text = KvText.Get(40195);
        popup.m_textCurLevel = Label(panel, "CurLevel", 260f, 34, Color.white);
        popup.m_imgCannonBallIcon = UIBuilder.CreateImage(panel, "Icon", Centre, new Vector2(150f, 150f), new Vector2(0f, 130f), Color.white);
        // Half of 150, so the ball's picture is round.
        popup.m_imgCannonBallIcon.cornerRadius = 75f;
        popup.scriptSkeletorAnim_NextLevel = Anim(panel, "AnimNextLevel", new Vector2(0f, 130f));
        popup.m_textCurPower = Label(panel, "CurPower", 10f, 30, Color.white);
        Label(panel, "Arrow", -32f, 26, GoldColor).text = "▼";
        popup.m_textNextPower = Label(panel, "NextPower", -72f, 30, GoldColor);

        // Two 250 wide buttons at -135 and 135 cover -260 to -10 and 10 to 260. The glows are 16
        // wider, which still leaves 4 between them, so a wider button needs a new position too.
        popup.m_objBtnEffect_Gold = Glow(panel, "BtnEffectGold", new Vector2(-135f, -220f), GoldColor, 250f);
        popup.m_btnUpgrade_Gold = PriceButton(panel, "UpgradeGold", new Vector2(-135f, -220f), KvText.Get(40170), GoldColor, UpgradeColor, out popup.m_textUpgradePrice_Gold, 250f);
        popup.m_btnUpgrade_Gold.BindClick(root, nameof(Popup_CannonBallUpgrade.OnClick_UpgradeWithGold));
        popup.m_objDisabledBtn_UpgradeGold = DisabledLook(panel, "DisabledGold", new Vector2(-135f, -220f), GoldColor, out popup.m_textUpgradePrice_Gold_Disabled, 250f);
        popup.scriptSkeletorAnim_Gold = Anim(panel, "AnimGold", new Vector2(-135f, -220f));

        popup.m_objBtnEffect_Coupon = Glow(panel, "BtnEffectCoupon", new Vector2(135f, -220f), CouponColor, 250f);
        // Only the coupon's glow is hidden here; the gold one is left active.
        popup.m_objBtnEffect_Coupon.SetActive(false);
        popup.m_btnUpgrade_Coupon = PriceButton(panel, "UpgradeCoupon", new Vector2(135f, -220f), KvText.Get(40196), Color.white, CouponColor, out var couponText, 250f);
        // The coupon line is a fixed text set once. It goes into a local and not into the popup,
        // so the popup has no field for changing it later.
        couponText.text = KvText.Get(40197);
        popup.m_btnUpgrade_Coupon.BindClick(root, nameof(Popup_CannonBallUpgrade.OnClick_UpgradeWithCoupon));
        popup.scriptSkeletorAnim_Coupon = Anim(panel, "AnimCoupon", new Vector2(135f, -220f));

        (popup.m_objEffectUpgradeSuccess, popup.m_objGlitter) = Success(panel, new Vector2(0f, 130f));
        CloseButton(panel, 760f).BindClick(root, nameof(Popup_CannonBallUpgrade.OnClose_CannonUpgradePopup));
        return popup;
    }

    /// <summary>The sale title and term replace the store's own title while the gem sale runs.</summary>
    public static void AddSaleLook(CanvasShopGemCtrl store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Uses the store itself as parent when it has no child called "Panel".
        var panel = store.transform.Find("Panel") ?? store.transform;
        var title = panel.Find("Title");
        var sale = UIBuilder.CreateText(panel, "SaleTitle", Centre, new Vector2(600f, 56f), new Vector2(0f, 455f), KvText.Get(40198), 44);
        sale.color = SaleColor;
        var term = UIBuilder.CreateText(panel, "SaleTerm", Centre, new Vector2(620f, 30f), new Vector2(0f, 411f), string.Empty, 24);
        term.color = Color.white;
        // The term starts empty and takes its text from the table entry with this id.
        term.gameObject.AddComponent<KvUITextFromTable>().tableId = CanvasShopGemCtrl.SaleTermTextId;
        store.m_textEventTerm = term;
        // These two arrays are the sets to swap when a sale starts or ends: the sale title and its
        // term on one side, the normal title on the other.
        store.m_arrObjEventUIs = [sale.gameObject, term.gameObject];
        // A store without a title gets an empty array instead of one with a null in it, so code
        // that walks the array needs no check.
        store.m_arrObjNormalUIs = title is null ? [] : [title.gameObject];
        // Kept in a field of its own and in neither array, so switching the sale on or off does
        // not decide whether the warning shows.
        var warning = UIBuilder.CreateText(panel, "GuestWarning", Centre, new Vector2(600f, 30f), new Vector2(0f, 300f), KvText.Get(40199), 20);
        warning.color = SaleColor;
        store.m_objGuestWarningMsg = warning.gameObject;
        // The store starts in its normal look: the three added texts are hidden and its own title
        // is left as it was.
        sale.gameObject.SetActive(false);
        term.gameObject.SetActive(false);
        warning.gameObject.SetActive(false);
    }

    /// <summary>
    /// Gives a hidden root that covers the parent, and a panel of fixed 600 width on it. The popup
    /// component belongs on the root, the content on the panel.
    /// </summary>
    private static (GameObject root, Transform panel) Window(Transform parent, string name, float height)
    {
        var root = UIBuilder.CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        root.SetActive(false);
        UIBuilder.CreateBlocker(root.transform, "Dim", KvPlayUiTemplates.Dim);
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(600f, height), Vector2.Zero, KvPlayUiTemplates.PanelColor);
        panel.cornerRadius = 26f;
        return (root, panel.transform);
    }

    private static Text Label(Transform parent, string name, float y, int size, Color colour)
    {
        // The row is 16 higher than the font size, so size 44 gives 60, and it is centred across
        // the panel; callers choose only the height at which it sits.
        var text = UIBuilder.CreateText(parent, name, Centre, new Vector2(540f, size + 16f), new Vector2(0f, y), string.Empty, size);
        text.color = colour;
        return text;
    }

    /// <summary>
    /// Builds a button with a caption above and a price below. The price text is handed out empty
    /// for the caller to keep, and the width has a default that suits a single button in the 600
    /// panel.
    /// </summary>
    private static Button PriceButton(Transform parent, string name, Vector2 at, string caption, Color priceColour, Color colour, out Text price, float width = 340f)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(width, 110f), at, string.Empty, colour));
        button.GetComponent<Image>()!.cornerRadius = 20f;
        UIBuilder.CreateText(button.transform, "Caption", Centre, new Vector2(width - 20f, 40f), new Vector2(0f, 22f), caption, 28).color = Color.white;
        price = UIBuilder.CreateText(button.transform, "Price", Centre, new Vector2(width - 20f, 40f), new Vector2(0f, -24f), string.Empty, 30);
        price.color = priceColour;
        var pulse = button.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        // One number fills all three axes, so the button grows evenly by 4 percent.
        pulse.to = new Vector3(1.04f);
        pulse.duration = 0.5f;
        pulse.style = UITweener.Style.PingPong;
        // The pulse waits until it is enabled; otherwise the button would swing from the moment
        // the popup opens.
        pulse.enabled = false;
        return button;
    }

    /// <summary>
    /// A plain image in the button's size with only a price on it. It has no click handler, which
    /// is what makes it the unusable state.
    /// </summary>
    private static GameObject DisabledLook(Transform parent, string name, Vector2 at, Color priceColour, out Text price, float width = 340f)
    {
        var look = UIBuilder.CreateImage(parent, name, Centre, new Vector2(width, 110f), at, Disabled);
        look.cornerRadius = 20f;
        price = UIBuilder.CreateText(look.transform, "Price", Centre, new Vector2(width - 20f, 40f), new Vector2(0f, -24f), string.Empty, 30);
        price.color = priceColour;
        look.gameObject.SetActive(false);
        return look.gameObject;
    }

    private static GameObject Glow(Transform parent, string name, Vector2 at, Color colour, float width = 340f)
    {
        // Extends 8 beyond the button on each side (340 + 16 = 356, 110 + 16 = 126) and ignores
        // clicks, so the rim does not catch input.
        var glow = UIBuilder.CreateImage(parent, name, Centre, new Vector2(width + 16f, 126f), at, colour.WithAlpha(0.25f));
        glow.cornerRadius = 24f;
        glow.raycastTarget = false;
        return glow.gameObject;
    }

    /// <summary>
    /// Returns the component and not its object, because the popup plays the animation through it.
    /// The box is just a 200 by 200 area to play in.
    /// </summary>
    private static SkeletonAnimation Anim(Transform parent, string name, Vector2 at)
    {
        var box = UIBuilder.CreateBox(parent, name, Centre, new Vector2(200f, 200f), at);
        var anim = box.gameObject.AddComponent<SkeletonAnimation>();
        anim.duration = 0.8f;
        return anim;
    }

    /// <summary>
    /// Returns the holder and the disc inside it separately: the holder is switched on to show the
    /// effect, and the disc carries the two tweens that have to be started.
    /// </summary>
    private static (GameObject success, GameObject glitter) Success(Transform parent, Vector2 at)
    {
        var success = UIBuilder.CreateBox(parent, "UpgradeSuccess", Centre, new Vector2(300f, 300f), at).gameObject;
        var glitter = UIBuilder.CreateImage(success.transform, "Glitter", Centre, new Vector2(260f, 260f), Vector2.Zero, GoldColor.WithAlpha(0.5f));
        glitter.cornerRadius = 130f;
        glitter.raycastTarget = false;
        var fade = glitter.gameObject.AddComponent<TweenAlpha>();
        (fade.from, fade.to, fade.duration) = (1f, 0f, 0.6f);
        fade.enabled = false;
        // Runs as long as the fade, so the disc is at its largest, 260 * 1.3 = 338, just as it
        // disappears. Change both durations together.
        var grow = glitter.gameObject.AddComponent<TweenScale>();
        (grow.from, grow.to, grow.duration) = (new Vector3(0.6f), new Vector3(1.3f), 0.6f);
        grow.enabled = false;
        success.SetActive(false);
        return (success, glitter.gameObject);
    }

    /// <summary>
    /// The 255 belongs to the fixed width of 600, 45 in from the edge, while the height differs per
    /// popup: 720 gives 360 - 45 = 315.
    /// </summary>
    private static Button CloseButton(Transform panel, float height) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(72f, 72f), new Vector2(255f, (height / 2f) - 45f), "X", KvPlayUiTemplates.CloseColor));
}
