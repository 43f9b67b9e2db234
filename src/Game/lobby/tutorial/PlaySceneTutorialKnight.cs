using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The tutorial's knight lesson inside the management panel: the tutorial's knight gets a row of its own (the
/// WEAPON tab lists the launcher's upgrade lines, not knights), the player is given that knight, buys a second
/// one and reloads a spare bullet into it. Four steps: the row, the free knight, the purchase, the reload.
/// </summary>
public static class PlaySceneTutorialKnight
{
    /// <summary>The tutorial's knight and the bullet it fires: the first rows of their tables.</summary>
    public const int KnightSlot = 0;
    public const int BulletSlot = 0;

    public static readonly Color RowColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color FrameDim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color CardColor = new(0.12f, 0.15f, 0.24f, 0.98f);
    public static readonly Color GlowColor = new(1f, 0.9f, 0.4f, 0f);

    /// <summary>The row's card covers the top of the WEAPON tab's list, under the tabs; the bubbles sit under it.</summary>
    public static readonly Vector2 CardAt = new(0f, 105f);
    public static readonly Vector2 CardSize = new(670f, 320f);
    public static readonly Vector2 RowAt = CardAt + new Vector2(0f, -30f);
    public static readonly Vector2 RowSize = new(640f, 200f);
    public static readonly Vector2 BubbleAt = new(0f, -215f);
    public static readonly Vector2 BubbleSize = new(620f, 260f);

    /// <summary>The row's two buttons, right of its texts; the purchase step's own BUY covers the row's.</summary>
    public static readonly Vector2 BuyAt = new(-110f, 45f);
    public static readonly Vector2 ReloadAt = new(-110f, -45f);
    public static readonly Vector2 RowButtonSize = new(190f, 74f);

    public static string RowText => KvText.Get(40156);
    public static string ClickText => KvText.Get(40157);
    public static string BuyText => KvText.Get(40158);
    public static string ReloadText => KvText.Get(40159);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Builds the lesson (inactive) under the management panel and returns its first step; the last one leads to
    /// <paramref name="next"/>, or ends the tutorial when that is null. Without the panel there is no lesson.
    /// </summary>
    public static KvTutorial? Build(PlaySceneContext scene, KvTutorial? next)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.master.knightObject is not { } panel)
        {
            return null;
        }

        // Gathered before the lesson exists, so its own controls are not among them.
        var blocked = PanelControls(scene.master);
        var root = UIBuilder.CreateBox(panel.transform, "KnightLesson", Centre, new Vector2(720f, 1280f), Vector2.Zero);
        var lesson = root.gameObject.AddComponent<KvTutorialKnightLesson>();
        lesson.weaponId = KvTutorial.WeaponAtSlot(KnightSlot);
        BuildFrame(root.transform, lesson);
        var row = lesson.row!;

        var open = Hidden(root.transform, "OpenLesson", lesson, nameof(KvTutorialKnightLesson.Open));
        var close = Hidden(root.transform, "CloseLesson", lesson, nameof(KvTutorialKnightLesson.Close));
        var handOver = Hidden(root.transform, "HandOverReload", lesson, nameof(KvTutorialKnightLesson.HandOverReload));

        var intro = NewStep<KvTutorial_Weapon>(root.transform, "KnightRowStep", blocked, RowText, "NEXT");
        (intro.m_weapon_item, intro.m_weapon_Slot, intro.enterClickButton) = (row, KnightSlot, open);

        var click = NewStep<KvTutorial_Weapon_Click>(root.transform, "KnightClickStep", blocked, ClickText, "NEXT");
        (click.m_weapon_item, click.m_weapon_Slot) = (row, KnightSlot);

        var buy = NewStep<KvTutorial_Weapon_Buy>(root.transform, "KnightBuyStep", blocked, BuyText, null);
        (buy.m_weapon_Slot, buy.m_bullet_Slot) = (KnightSlot, BulletSlot);
        BuildPurchaseButton(buy);
        buy.textAmmo = SpareLine(buy.transform.Find("Bubble")!);

        var reload = NewStep<KvTutorial_Weapon_Road>(root.transform, "KnightReloadStep", blocked, ReloadText, null);
        (reload.m_weapon_item, reload.m_weapon_Slot, reload.enterClickButton, reload.leaveClickButton) = (row, KnightSlot, handOver, close);
        Ring(reload.transform, RowAt + new Vector2((RowSize.X / 2f) + ReloadAt.X, ReloadAt.Y));

        intro.nextTutorial = click;
        click.nextTutorial = buy;
        buy.nextTutorial = reload;
        reload.nextTutorial = next;
        lesson.steps = [intro, click, buy, reload];
        return intro;
    }

    /// <summary>
    /// The panel's own controls that are usable when the lesson starts: the tabs, the title row, the counters' store
    /// buttons, the ship rows and the bullet strip. The delete button and the other tabs' views keep their own state.
    /// </summary>
    private static Selectable[] PanelControls(KvGameMaster master)
    {
        var skip = new[] { master.rootSpecialView, master.rootCannonballView }.Where(static v => v).Select(static v => v!.transform).ToList();
        return [.. master.knightObject!.GetComponentsInChildren<Selectable>(true).Where(s =>
            s.interactable && s != master.buttonKnightManageDelete && s.GetComponentInParent<KvTutorial>() is null
            && !skip.Any(v => Under(s.transform, v)))];
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // The frame dims the panel (and eats its touches) and holds the knight row under a caption.
    private static void BuildFrame(Transform root, KvTutorialKnightLesson lesson)
    {
        var dim = UIBuilder.CreateBlocker(root, "LessonFrame", FrameDim);
        lesson.frame = dim.gameObject;
        var card = UIBuilder.CreateImage(dim.transform, "Card", Centre, CardSize, CardAt, CardColor);
        card.cornerRadius = 24f;
        var caption = UIBuilder.CreateText(card.transform, "Caption", Centre, new Vector2(600f, 50f), new Vector2(0f, 125f), KvText.Get(40160), 34);
        caption.color = KvPlayUiTemplates.CaptionColor;
        lesson.row = BuildRow(dim.transform, lesson);
        dim.gameObject.SetActive(false);
    }

    /// <summary>
    /// A knight's row: its icon with the flash and the glow the reload plays, its name, the knights held against
    /// their room, its bullet's power, the spare bullets, the join toggle and the BUY and RELOAD buttons. It is
    /// a row of no upgrade line, so the panel never files or refreshes it.
    /// </summary>
    private static KvUIListItemWeapon BuildRow(Transform parent, KvTutorialKnightLesson lesson)
    {
        var back = UIBuilder.CreateImage(parent, "KnightRow", Centre, RowSize, RowAt, RowColor);
        back.cornerRadius = 18f;
        var row = back.gameObject.AddComponent<KvUIListItemWeapon>();
        row.ammoId = lesson.AmmoId;
        var t = back.transform;

        var iconAt = new Vector2(75f, 25f);
        var glow = UIBuilder.CreateImage(t, "Glow", Left, new Vector2(190f, 190f), iconAt, GlowColor);
        glow.cornerRadius = 95f;
        glow.raycastTarget = false;
        var fade = glow.gameObject.AddComponent<TweenAlpha>();
        (fade.from, fade.to, fade.duration, fade.enabled) = (0.9f, 0f, 0.7f, false);
        var grow = glow.gameObject.AddComponent<TweenScale>();
        (grow.from, grow.to, grow.duration, grow.enabled) = (new Vector3(0.6f), new Vector3(1.2f), 0.7f, false);
        row.BuyEffect = glow.gameObject;

        var icon = UIBuilder.CreateImage(t, "Icon", Left, new Vector2(110f, 110f), iconAt, Color.white, LobbySprites.Take("icon_knight_01"));
        icon.cornerRadius = 24f;
        icon.raycastTarget = false;
        lesson.imageIcon = icon;
        var flash = UIBuilder.CreateImage(t, "IconFlash", Left, new Vector2(110f, 110f), iconAt, new Color(1f, 1f, 1f, 0.5f));
        flash.cornerRadius = 24f;
        flash.raycastTarget = false;
        var pop = flash.gameObject.AddComponent<TweenScale>();
        (pop.from, pop.to, pop.duration, pop.enabled) = (Vector3.One, new Vector3(1.3f, 1.3f, 1f), KvUIListItemWeapon.FlashSeconds, false);
        flash.gameObject.SetActive(false);
        row.weaponIconTemp = [flash];
        row.toggleEquip = JoinToggle(t, new Vector2(75f, -65f));

        lesson.textName = Line(t, "Name", new Vector2(150f, 60f), 230f, "", 32, KvPlayUiTemplates.CaptionColor);
        Line(t, "HaveCaption", new Vector2(150f, 18f), 150f, KvText.Get(40161), 22, Color.white);
        row.textHave = Line(t, "Have", new Vector2(305f, 18f), 90f, "0/0", 26, Color.white);
        row.textPower = Line(t, "Power", new Vector2(150f, -24f), 240f, "", 24, Color.white);
        Line(t, "SpareCaption", new Vector2(150f, -64f), 180f, KvText.Get(40162), 22, Color.white);
        lesson.textSpare = Line(t, "Spare", new Vector2(335f, -64f), 60f, "0", 26, Color.white);

        row.buttonWeaponBuy = RowButton(t, "Buy", KvText.Get(40028), BuyAt, KvPlayUiTemplates.PlayColor);
        row.buttonAmmoRoad = RowButton(t, "Reload", KvText.Get(40163), ReloadAt, KvPlayUiTemplates.ContinueColor);
        return row;
    }

    private static Toggle JoinToggle(Transform parent, Vector2 at)
    {
        var back = UIBuilder.CreateImage(parent, "Join", Left, new Vector2(130f, 44f), at, new Color(0f, 0f, 0f, 0f));
        var box = UIBuilder.CreateImage(back.transform, "Box", Left, new Vector2(36f, 36f), new Vector2(22f, 0f), new Color(0.9f, 0.9f, 0.95f));
        box.cornerRadius = 6f;
        var mark = UIBuilder.CreateImage(box.transform, "Check", Centre, new Vector2(24f, 24f), Vector2.Zero, new Color(0.15f, 0.6f, 0.25f));
        mark.raycastTarget = false;
        Line(back.transform, "Label", new Vector2(48f, 0f), 80f, KvText.Get(40164), 22, Color.white);
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static Button RowButton(Transform parent, string name, string label, Vector2 at, Color colour)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Right, RowButtonSize, at, label, colour));
        button.GetComponentInChildren<Text>(true)!.fontSize = 28;
        return button;
    }

    /// <summary>
    /// The purchase step's BUY over the row's own: the price in the currency the purchase charges, with its mark.
    /// The row's buttons are switched off by the step before it, so the step brings its own.
    /// </summary>
    private static void BuildPurchaseButton(KvTutorial_Weapon_Buy step)
    {
        var at = RowAt + new Vector2((RowSize.X / 2f) + BuyAt.X, BuyAt.Y);
        Ring(step.transform, at);
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(step.transform, "Buy", Centre, RowButtonSize, at, "", KvPlayUiTemplates.PlayColor));
        var t = button.transform;
        Line(t, "Caption", new Vector2(12f, 0f), 70f, KvText.Get(40028), 26, Color.white);
        step.priceIconGem = Coin(t, "Gem", PlaySceneBulletPopups.GemColor, "D");
        step.priceIconGold = Coin(t, "Gold", PlaySceneBulletPopups.GoldColor, "G");
        step.textPriceBuy = Line(t, "Price", new Vector2(120f, 0f), 66f, "", 26, Color.white);
        step.nextStepButton = button;
    }

    // A frame of four bars round the button a step waits for: drawn over the row, it leaves the button itself clear.
    private static void Ring(Transform parent, Vector2 at)
    {
        const float bar = 6f;
        var outer = RowButtonSize + new Vector2(2f * (bar + 4f), 2f * (bar + 4f));
        var holder = UIBuilder.CreateBox(parent, "Ring", Centre, outer, at);
        (Vector2 Size, Vector2 At)[] bars =
        [
            (new Vector2(outer.X, bar), new Vector2(0f, (outer.Y - bar) / 2f)), (new Vector2(outer.X, bar), new Vector2(0f, -(outer.Y - bar) / 2f)),
            (new Vector2(bar, outer.Y), new Vector2(-(outer.X - bar) / 2f, 0f)), (new Vector2(bar, outer.Y), new Vector2((outer.X - bar) / 2f, 0f)),
        ];
        foreach (var (size, place) in bars)
        {
            var image = UIBuilder.CreateImage(holder.transform, "Bar", Centre, size, place, new Color(1f, 0.85f, 0.3f, 0.95f));
            image.raycastTarget = false;
        }
    }

    private static GameObject Coin(Transform parent, string name, Color colour, string letter)
    {
        var coin = UIBuilder.CreateImage(parent, name, Left, new Vector2(30f, 30f), new Vector2(98f, 0f), colour);
        coin.cornerRadius = 15f;
        coin.raycastTarget = false;
        var mark = UIBuilder.CreateText(coin.transform, "Letter", Centre, new Vector2(30f, 26f), Vector2.Zero, letter, 20);
        mark.color = new Color(0.1f, 0.1f, 0.15f);
        mark.raycastTarget = false;
        return coin.gameObject;
    }

    // The purchase bubble's last line: how many bullets wait to be loaded.
    private static Text SpareLine(Transform bubble)
    {
        Line(bubble, "SpareCaption", new Vector2(190f, -85f), 190f, KvText.Get(40162), 24, Color.white);
        return Line(bubble, "Spare", new Vector2(390f, -85f), 80f, "0", 26, KvPlayUiTemplates.CaptionColor);
    }

    /// <summary>A step: a full-screen holder (inactive) with its bubble under the row and, when named, its next button in the bubble.</summary>
    private static T NewStep<T>(Transform root, string name, Selectable[] blocked, string text, string? next)
        where T : KvTutorial, new()
    {
        var holder = UIBuilder.CreateBox(root, name, Centre, new Vector2(720f, 1280f), Vector2.Zero);
        holder.gameObject.SetActive(false);
        var bubble = UIBuilder.CreateImage(holder.transform, "Bubble", Centre, BubbleSize, BubbleAt, PlaySceneTutorial.BubbleColor);
        bubble.cornerRadius = 24f;
        var words = UIBuilder.CreateText(bubble.transform, "Text", Centre, new Vector2(570f, 150f), new Vector2(0f, next is null ? 20f : 40f), text, 26);
        words.color = Color.white;
        var step = holder.gameObject.AddComponent<T>();
        step.noInteractGroups = blocked;
        if (next is not null)
        {
            step.nextStepButton = KvUiSound.AddTo(UIBuilder.CreateButton(bubble.transform, "Next", Centre, new Vector2(200f, 70f), new Vector2(0f, -85f), next, PlaySceneTutorial.OkColor));
        }

        return step;
    }

    // A button nobody sees: a step's enter or leave click runs the lesson's handler through it.
    private static Button Hidden(Transform root, string name, KvTutorialKnightLesson lesson, string handler)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(root, false);
        holder.SetActive(false);
        var button = holder.AddComponent<Button>();
        button.BindClick(lesson.gameObject, handler);
        return button;
    }

    private static Text Line(Transform parent, string name, Vector2 at, float width, string value, int size, Color colour)
    {
        // Left-anchored boxes are placed by their centre: shift by half the width so "at" is the left edge.
        var text = UIBuilder.CreateText(parent, name, Left, new Vector2(width, size + 12f), at + new Vector2(width / 2f, 0f), value, size, TextAnchor.MiddleLeft);
        text.color = colour;
        text.raycastTarget = false;
        return text;
    }
}
