/*
 * Builds the two bullet popups, one for buying and one for synthesis, and the row of bullet slots
 * in the weapon tab. Build hands both popups to BulletPopupsController on the master object, then
 * adds the slots if the weapon tab and the bullet data are there. BuildBuy and BuildUpgrade start
 * from Frame, put their popup component on the frame's root and fill its fields through the small
 * helpers further down. Price icons, button pulses and bursts start hidden or switched off.
 * PlaySceneKnightManage has to run first, because it creates the weapon tab and the three tab
 * toggles read here.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The management panel's bullet popups among the lobby's windows: buying one bullet and synthesising
/// bullets into a stronger kind. Built after the panel, so they draw over it. The WEAPON tab gets a strip
/// of bullet slots under its rows; a slot opens the purchase popup on its bullet.
/// </summary>
[PlaySceneGroup(640)]
public static class PlaySceneBulletPopups
{
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.23f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.35f);
    /// <summary>
    /// Tints the gold price icon and also the purchase burst, so a change shows in both places.
    /// </summary>
    public static readonly Color GoldColor = new(0.95f, 0.76f, 0.2f);
    /// <summary>
    /// Tints the gem price icon and also the synthesis burst with its sparks.
    /// </summary>
    public static readonly Color GemColor = new(0.45f, 0.85f, 0.95f);
    public static readonly Color LockColor = new(0.55f, 0.57f, 0.62f);
    public static readonly Color BuyColor = new(0.25f, 0.55f, 0.32f);
    public static readonly Color SynthesisColor = new(0.42f, 0.33f, 0.62f);
    public static readonly Color CloseColor = new(0.62f, 0.24f, 0.22f);

    /// <summary>
    /// Used as the anchor for nearly every element, so positions are offsets from the parent's
    /// middle, with x to the right and y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f);
    private static readonly Color Line = new(0.85f, 0.88f, 0.95f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Falls back to the lobby root when there is no separate windows layer. With neither there
        // is no parent for the popups, so the build stops with an exception instead of leaving
        // them out.
        var windows = scene.lobbyWindows ?? scene.lobbyRoot ?? throw new InvalidOperationException("the bullet popups need the lobby's windows");
        var master = scene.master;
        // The toggles go in as a lambda, so they are read from the master when the controller asks
        // for them and not at this moment.
        BulletPopupsController.AddTo(scene.masterObject, BuildBuy(windows), BuildUpgrade(windows),
            () => [master.toggleKnightDisplayNormal, master.toggleKnightDisplaySpecial, master.toggleKnightDisplayCannon]);
        // Without the weapon tab or the bullet table only the slot row is left out; the popups
        // above exist either way.
        if (scene.master.rootKnightView is { } weaponTab && KvData.Static?.GetBullet() is { } bullets)
        {
            // One slot per key in the bullet table, so the row grows with the data.
            BuildBulletSlots(weaponTab.transform, bullets.GetKeys().Count, scene.masterObject);
        }
    }

    /// <summary>
    /// A row of bullet slots along the bottom of the WEAPON tab, filled by the bullet panel's refresh; each slot is a
    /// button that opens the purchase popup on its bullet.
    /// </summary>
    public static KvUIBulletPannel BuildBulletSlots(Transform weaponTab, int slots, GameObject master)
    {
        const float size = 70f;
        const float gap = 6f;
        // Slots plus the gaps between them, one gap fewer than slots: 5 slots give 5 * 70 + 4 * 6
        // = 374.
        var width = (slots * size) + ((slots - 1) * gap);
        // Anchored to the middle of the tab's bottom edge. With its centre 48 up and a height of
        // 70, the row covers 13 to 83 above that edge.
        var strip = UIBuilder.CreateBox(weaponTab, "BulletSlots", new Vector2(0.5f, 0f), new Vector2(width, size), new Vector2(0f, 48f));
        var panel = strip.gameObject.AddComponent<KvUIBulletPannel>();
        // The entries are null until the loop below fills them, and the panel's index is the same
        // as the slot's index.
        panel.m_bullets = new KvUIBulletPannel.KvUIBullet?[slots];
        for (var i = 0; i < slots; i++)
        {
            // Centre of slot i, measured from the middle of the strip. With 5 slots the first is
            // at -187 + 35 = -152, each next one is 76 further, and the last is at 152, so the row
            // is symmetric.
            var x = (-width / 2f) + (size / 2f) + (i * (size + gap));
            // The button itself is fully transparent and has no label; what the player sees are
            // the two looks placed on it below.
            var slot = KvUiSound.AddTo(UIBuilder.CreateButton(strip.transform, "Slot" + i, Centre, new Vector2(size, size), new Vector2(x, 0f), "", new Color(0f, 0f, 0f, 0f)));
            // The slot index travels with the click and tells the master which bullet was chosen,
            // so slot order must stay in step with the bullet order the handler expects.
            slot.BindClick(master, nameof(KvGameMaster.ON_CLICK_BULLET_BUY), i);
            // Two complete looks lie on the same spot, a grey one and a bright one, so a refresh
            // can switch between them by activating one root and hiding the other.
            panel.m_bullets[i] = new KvUIBulletPannel.KvUIBullet
            {
                normal = SlotLook(slot.transform, "Normal", new Color(0.2f, 0.22f, 0.28f), new Color(0.75f, 0.75f, 0.78f), new Color(0.5f, 0.5f, 0.5f, 0.8f), size),
                surplus = SlotLook(slot.transform, "Surplus", new Color(0.28f, 0.34f, 0.5f), Color.white, Color.white, size),
            };
            // Start on the normal look only; with both roots active the surplus look would cover
            // it, being created later.
            panel.m_bullets[i]!.surplus!.root!.SetActive(false);
        }

        return panel;
    }

    /// <summary>
    /// Builds one look as a backing with an icon and a number, and returns the three parts the
    /// panel has to change later. The caller's colours are the only difference between the two
    /// looks.
    /// </summary>
    private static KvUIBulletPannel.KvUIBulletStatus SlotLook(Transform slot, string name, Color back, Color digits, Color tint, float size)
    {
        var root = UIBuilder.CreateImage(slot, name, Centre, new Vector2(size, size), Vector2.Zero, back);
        root.cornerRadius = 12f;
        // The look covers the button completely, so it must let clicks through; the same goes for
        // the icon and the number.
        root.raycastTarget = false;
        var icon = UIBuilder.CreateImage(root.transform, "Icon", Centre, new Vector2(38f, 38f), new Vector2(0f, 9f), tint);
        // Half of the icon's 38, which makes it a circle.
        icon.cornerRadius = 19f;
        icon.raycastTarget = false;
        // Centred 22 below the middle and 26 high, the number ends at -35, exactly the lower edge
        // of a 70 slot.
        var qty = UIBuilder.CreateText(root.transform, "Qty", Centre, new Vector2(size - 2f, 26f), new Vector2(0f, -22f), "0", 20);
        qty.color = digits;
        qty.raycastTarget = false;
        return new KvUIBulletPannel.KvUIBulletStatus { root = root.gameObject, icon = icon, qty = qty };
    }

    /// <summary>
    /// Creates the purchase popup, hidden, and returns its component with the fields filled.
    /// Numbers and prices are placeholders here, since the texts start as "0" or empty.
    /// </summary>
    public static Popup_BulletBuy BuildBuy(Transform parent)
    {
        var (root, panel) = Frame(parent, "BulletBuyPopup", new Vector2(600f, 700f), KvText.Get(40186));
        var popup = root.AddComponent<Popup_BulletBuy>();
        // The size has to repeat the one given to Frame, because the cross is placed from it.
        Close(panel, 600f, 700f, root, nameof(Popup_BulletBuy.OnClose_UpgradePopup));
        popup.m_imgSourceIcon1 = Icon(panel, "Icon", new Vector2(0f, 170f), 150f);
        // Shares the icon's centre and is created after it, so the burst plays on top of the
        // picture. At 240 against 150 it reaches 45 past the icon on each side.
        popup.m_effect_Buy = Effect(panel, "BuyEffect", new Vector2(0f, 170f), 240f, GoldColor, particles: false);
        popup.m_textPower = Label(panel, "Power", new Vector2(0f, 60f), new Vector2(520f, 50f), 34, TitleColor);
        popup.m_textTotal = Stat(panel, "Total", KvText.Get(40187), 0f);
        popup.m_textInUsed = Stat(panel, "InUse", KvText.Get(40188), -50f);
        popup.m_textSurplus = Stat(panel, "Surplus", KvText.Get(40189), -100f);

        var buy = ActionButton(panel, "BuyOne", new Vector2(-140f, -220f), KvText.Get(40190), BuyColor);
        popup.m_btnBuy_One = buy;
        // Gold, gem and lock occupy the same spot left of the price and all start hidden, so
        // whoever shows one must hide the others.
        popup.m_img_Gold = CurrencyIcon(buy.transform, "Gold", GoldColor, "G");
        popup.m_img_Gem = CurrencyIcon(buy.transform, "Gem", GemColor, "D");
        popup.m_img_Lock = LockIcon(buy.transform);
        popup.m_textPriceBuy = Price(buy.transform, "Price");

        // Gets an empty caption so that ActionButton adds none; this button has no price line, and
        // its larger caption is centred on the next line instead.
        var synthesis = ActionButton(panel, "GotoUpgrade", new Vector2(140f, -220f), "", SynthesisColor);
        Label(synthesis.transform, "Caption", Vector2.Zero, new Vector2(240f, 50f), 28, Color.white).text = KvText.Get(40191);
        popup.m_btnGoto_Upgrade = synthesis;
        return popup;
    }

    /// <summary>
    /// Creates the synthesis popup, hidden, laid out as source plus source leading to a result,
    /// with two buttons that each carry their own price. The title uses the same text id as the
    /// button in the purchase popup, so both change together.
    /// </summary>
    public static Popup_BulletUpgrade BuildUpgrade(Transform parent)
    {
        var (root, panel) = Frame(parent, "BulletUpgradePopup", new Vector2(640f, 580f), KvText.Get(40191));
        var popup = root.AddComponent<Popup_BulletUpgrade>();
        Close(panel, 640f, 580f, root, nameof(Popup_BulletUpgrade.OnClose_UpgradePopup));
        // The row runs left to right without overlap: first source -270 to -170, plus sign to
        // -130, second source to -30, arrow 0 to 60, result 100 to 240. Moving or resizing one
        // part means checking its neighbours.
        popup.m_imgSourceIcon1 = Icon(panel, "Source1", new Vector2(-220f, 100f), 100f);
        Label(panel, "Plus", new Vector2(-150f, 100f), new Vector2(40f, 50f), 36, Line).text = "+";
        popup.m_imgSourceIcon2 = Icon(panel, "Source2", new Vector2(-80f, 100f), 100f);
        Label(panel, "Arrow", new Vector2(30f, 100f), new Vector2(60f, 50f), 36, Line).text = ">>";
        popup.m_imgDestIcon = Icon(panel, "Result", new Vector2(170f, 100f), 140f);
        // Lies over the result icon, and is the only effect here that also gets sparks.
        popup.m_effect_Upgrade = Effect(panel, "UpgradeEffect", new Vector2(170f, 100f), 230f, GemColor, particles: true);
        popup.m_textSourcePower1 = Label(panel, "SourcePower1", new Vector2(-220f, 20f), new Vector2(140f, 40f), 22, Line);
        popup.m_textSourcePower2 = Label(panel, "SourcePower2", new Vector2(-80f, 20f), new Vector2(140f, 40f), 22, Line);
        popup.m_textDestPower = Label(panel, "ResultPower", new Vector2(170f, 0f), new Vector2(200f, 44f), 28, TitleColor);

        var one = ActionButton(panel, "UpgradeOne", new Vector2(-150f, -170f), KvText.Get(40192), SynthesisColor);
        // The click is sent by method name to the root, so the popup component has to stay on that
        // object; nameof makes a rename show up at compile time.
        one.BindClick(root, nameof(Popup_BulletUpgrade.OnClick_UpgradeOne));
        popup.m_btnUpgrade_One = one;
        popup.m_imgUpdage_One_Gold = CurrencyIcon(one.transform, "Gold", GoldColor, "G");
        popup.m_imgUpdage_One_Gem = CurrencyIcon(one.transform, "Gem", GemColor, "D");
        popup.m_textPriceUpgradeOne = Price(one.transform, "Price");

        var max = ActionButton(panel, "UpgradeMax", new Vector2(150f, -170f), KvText.Get(40193), SynthesisColor);
        max.BindClick(root, nameof(Popup_BulletUpgrade.OnClick_UpgradeMax));
        popup.m_btnUpgrade_Max = max;
        popup.m_imgUpdage_Max_Gold = CurrencyIcon(max.transform, "Gold", GoldColor, "G");
        popup.m_imgUpdage_Max_Gem = CurrencyIcon(max.transform, "Gem", GemColor, "D");
        popup.m_textPriceUpgradeMax = Price(max.transform, "Price");
        return popup;
    }

    /// <summary>
    /// Returns two objects with different jobs: the root carries the popup component, receives
    /// clicks and is switched on and off, while the panel is the parent for the visible content.
    /// </summary>
    private static (GameObject Root, Transform Panel) Frame(Transform parent, string name, Vector2 size, string title)
    {
        // Anchors from zero to one stretch the root over its whole parent, so the dim covers the
        // full area.
        var root = UIBuilder.CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        root.SetActive(false);
        // Created before the panel so that it lies behind it, keeping input from what is
        // underneath the popup.
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, size, Vector2.Zero, PanelColor);
        panel.cornerRadius = 24f;
        // The title centre is 50 below the upper edge: a height of 700 gives 350 - 50 = 300, the
        // same line as the close button.
        Label(panel.transform, "Title", new Vector2(0f, (size.Y / 2f) - 50f), new Vector2(400f, 56f), 38, TitleColor).text = title;
        return (root, panel.transform);
    }

    /// <summary>
    /// Puts the cross 50 in from the top right corner. For 600 by 700 that is (250, 300), which
    /// leaves 14 between the 72 wide button and the panel's edge.
    /// </summary>
    private static void Close(Transform panel, float width, float height, GameObject root, string method) =>
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(72f, 72f), new Vector2((width / 2f) - 50f, (height / 2f) - 50f), "X", CloseColor))
            .BindClick(root, method);

    private static Image Icon(Transform parent, string name, Vector2 at, float size)
    {
        var icon = UIBuilder.CreateImage(parent, name, Centre, new Vector2(size, size), at, Color.white);
        icon.cornerRadius = size * 0.25f;
        icon.raycastTarget = false;
        return icon;
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, Color colour)
    {
        var text = UIBuilder.CreateText(parent, name, Centre, size, at, "", fontSize);
        text.color = colour;
        text.raycastTarget = false;
        return text;
    }

    // A caption on the left, its number on the right.
    private static Text Stat(Transform panel, string name, string caption, float y)
    {
        var label = UIBuilder.CreateText(panel, name + "Caption", Centre, new Vector2(240f, 44f), new Vector2(-110f, y), caption, 28, TextAnchor.MiddleLeft);
        label.color = Line;
        // Right-aligned from 30 to 230, while the caption ends at 10, so long numbers grow towards
        // the caption without reaching it.
        var value = UIBuilder.CreateText(panel, name, Centre, new Vector2(200f, 44f), new Vector2(130f, y), "0", 30, TextAnchor.MiddleRight);
        value.color = Color.white;
        return value;
    }

    // A pulsing button with its caption on top and room for a price line below.
    private static Button ActionButton(Transform panel, string name, Vector2 at, string caption, Color colour)
    {
        // The button's own label stays empty because the caption sits above the middle and the
        // price below it.
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, name, Centre, new Vector2(260f, 120f), at, "", colour));
        if (caption.Length > 0)
        {
            Label(button.transform, "Caption", new Vector2(0f, 28f), new Vector2(240f, 40f), 24, Color.white).text = caption;
        }

        var pulse = button.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.05f, 1.05f, 1f);
        pulse.duration = 0.6f;
        pulse.style = UITweener.Style.PingPong;
        // Off at first, so the button rests at its normal size; enabling the tween makes it swing
        // between 1 and 1.05, taking 0.6 seconds each way.
        pulse.enabled = false;
        return button;
    }

    /// <summary>
    /// A round coin with a letter, returned hidden. The letter is a child, so it appears and
    /// disappears with the coin.
    /// </summary>
    private static Image CurrencyIcon(Transform button, string name, Color colour, string letter)
    {
        var icon = UIBuilder.CreateImage(button, name, Centre, new Vector2(40f, 40f), new Vector2(-70f, -22f), colour);
        icon.cornerRadius = 20f;
        icon.raycastTarget = false;
        Label(icon.transform, "Letter", Vector2.Zero, new Vector2(40f, 30f), 22, Ink).text = letter;
        icon.gameObject.SetActive(false);
        return icon;
    }

    // A padlock: a shackle over a body.
    private static Image LockIcon(Transform button)
    {
        // The holder is invisible and only groups the parts, so one SetActive call shows or hides
        // the whole lock. It has the place and size of a currency icon and can stand in for one.
        var holder = UIBuilder.CreateImage(button, "Lock", Centre, new Vector2(40f, 40f), new Vector2(-70f, -22f), new Color(0f, 0f, 0f, 0f));
        holder.raycastTarget = false;
        var shackle = UIBuilder.CreateImage(holder.transform, "Shackle", Centre, new Vector2(22f, 24f), new Vector2(0f, 8f), LockColor);
        shackle.cornerRadius = 11f;
        shackle.raycastTarget = false;
        // A dark inset turns the solid rounded shape into a ring.
        var hole = UIBuilder.CreateImage(shackle.transform, "Hole", Centre, new Vector2(12f, 14f), new Vector2(0f, 1f), Ink);
        hole.cornerRadius = 6f;
        hole.raycastTarget = false;
        // Created after the shackle to cover its lower end: the body reaches up to 4 and the
        // shackle down to -4.
        var body = UIBuilder.CreateImage(holder.transform, "Body", Centre, new Vector2(34f, 24f), new Vector2(0f, -8f), LockColor);
        body.cornerRadius = 5f;
        body.raycastTarget = false;
        holder.gameObject.SetActive(false);
        return holder;
    }

    private static Text Price(Transform button, string name)
    {
        // Starts where the icon ends: the text's left edge is 25 - 75 = -50, and the icon's right
        // edge is -70 + 20 = -50.
        var text = UIBuilder.CreateText(button, name, Centre, new Vector2(150f, 40f), new Vector2(25f, -22f), "", 28, TextAnchor.MiddleLeft);
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    // A burst with a pop (and sparks), stopped until a confirmed purchase plays it.
    private static GameObject Effect(Transform parent, string name, Vector2 at, float size, Color colour, bool particles)
    {
        // The box stays active; what is switched off are the components on it, so playing the
        // effect means enabling those.
        var box = UIBuilder.CreateBox(parent, name, Centre, new Vector2(size, size), at);
        var burst = box.gameObject.AddComponent<SkeletonAnimation>();
        burst.burstColor = colour;
        burst.duration = 0.8f;
        burst.enabled = false;
        var pop = box.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.6f, 0.6f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.35f;
        pop.method = UITweener.Method.BounceIn;
        pop.enabled = false;
        if (particles)
        {
            var sparks = box.gameObject.AddComponent<ParticleSystem>();
            sparks.playOnAwake = false;
            sparks.startSpeed = 240f;
            sparks.startSize = 12f;
            sparks.startLifetime = 0.5f;
            sparks.burstCount = 18;
            sparks.startColor = colour;
            // Same colour with zero alpha, so the sparks fade out over their half second without
            // changing hue.
            sparks.endColor = new Color(colour.r, colour.g, colour.b, 0f);
        }

        return box.gameObject;
    }
}
