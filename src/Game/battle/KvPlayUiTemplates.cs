/*
 * Builds the play screen's widgets from code instead of loaded prefabs. Register files the start
 * dialog's builder under its key, and the dialog then fills whatever root object it is given; the
 * pause menu, the two tips and the bullet panel are built by direct calls that return the finished
 * component. Each builder lays out rectangles through UIBuilder, adds the controller component,
 * and hands it the widgets it drives. Clicks are bound by method name to the object that carries
 * the controller, so controller and bind target must stay on the same object. Apart from the
 * colours and the key, no state is kept between calls.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The play screen's widgets built in code: the start dialog template ("DIALOG_PLAY"), the pause menu,
/// the drag and recall tips and the bullet panel.
/// </summary>
[KvTemplateSet]
public static class KvPlayUiTemplates
{
    public const string DialogPlay = "DIALOG_PLAY";

    public static readonly Color PanelColor = new(0.13f, 0.16f, 0.25f, 0.97f);
    public static readonly Color PlayColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color AdColor = new(0.85f, 0.55f, 0.12f);
    public static readonly Color CloseColor = new(0.7f, 0.25f, 0.25f);
    public static readonly Color ContinueColor = new(0.22f, 0.45f, 0.8f);
    /// <summary>
    /// Two strengths of backdrop: 0.55 behind the start dialog, 0.3 behind the pause menu so the
    /// field stays readable.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PauseDim = new(0f, 0f, 0f, 0.3f);
    public static readonly Color FingerColor = new(1f, 0.92f, 0.8f);
    public static readonly Color CaptionColor = new(1f, 0.85f, 0.3f);
    public static readonly Color SlotEmpty = new(0.25f, 0.25f, 0.28f, 0.85f);
    public static readonly Color SlotStocked = new(0.18f, 0.42f, 0.62f, 0.95f);

    /// <summary>
    /// Anchor for nearly all widgets here, so their positions are offsets from the middle of the
    /// parent; titles have positive y and closing buttons at the bottom negative y.
    /// </summary>
    private static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>
    /// Hands over the method itself rather than a built object, so this has to run before the
    /// dialog is requested by its key.
    /// </summary>
    public static void Register() => KvBattleTemplates.Register(DialogPlay, BuildDialog);

    private static void BuildDialog(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta stretch the root over its whole
        // parent.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var canvas = root.AddComponent<Canvas>();
        // Below the pause canvas, which uses 40.
        canvas.sortingOrder = 30;
        canvas.fitDesignArea = true;
        UIBuilder.CreateBlocker(root.transform, "Dim", Dim);
        // The panel reaches 260 up and down from its centre. Title, Play, PlayWithAd and Close
        // cover y 160 to 220, 22 to 118, -98 to -2 and -211 to -139, so a taller button needs the
        // others moved.
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(560f, 520f), Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        // Texts are looked up once, while the widget is built; a later change of language does not
        // reach labels that already exist.
        var title = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(500f, 60f), new Vector2(0f, 190f), KvText.Get(40099), 40);
        title.color = CaptionColor;

        // Sits on root because the clicks below are bound to root by method name; nameof keeps
        // those names in step when a handler is renamed.
        var dialog = root.AddComponent<KvUIDialogPlay>();
        dialog.buttonPlayImmediately = UIBuilder.CreateButton(panel.transform, "Play", Centre, new Vector2(440f, 96f), new Vector2(0f, 70f), KvText.Get(40100), PlayColor);
        dialog.buttonPlayImmediately.BindClick(root, nameof(KvUIDialogPlay.ON_CLICK_START_IMMEDIATELY));
        // Both start buttons begin locked and take no click until interactable is set to true.
        // Close stays usable from the start.
        dialog.buttonPlayImmediately.interactable = false;
        dialog.buttonPlayWithAd = UIBuilder.CreateButton(panel.transform, "PlayWithAd", Centre, new Vector2(440f, 96f), new Vector2(0f, -50f), string.Empty, AdColor);
        dialog.buttonPlayWithAd.BindClick(root, nameof(KvUIDialogPlay.ON_CLICK_START_WITH_AD));
        dialog.buttonPlayWithAd.interactable = false;
        // The button is created without a caption, so its Text child is kept for the dialog to
        // fill in later. Passing true also finds it on an inactive object.
        dialog.textPlayWithAd = dialog.buttonPlayWithAd.GetComponentInChildren<Text>(true);
        // Relies on CreateButton making a Text child even for an empty label; without one this
        // throws.
        dialog.textPlayWithAd!.fontSize = 26;
        var close = UIBuilder.CreateButton(panel.transform, "Close", Centre, new Vector2(240f, 72f), new Vector2(0f, -175f), KvText.Get(10718), CloseColor);
        close.BindClick(root, nameof(KvUIDialogPlay.ON_CLICK_CLOSE));
    }

    /// <summary>The pause menu on its own canvas, switched off; its object is the game master's pause root.</summary>
    public static KvUIPopupPause BuildPauseMenu()
    {
        var canvas = UIBuilder.CreateCanvas("PauseCanvas", 40);
        canvas.fitDesignArea = true;
        var root = UIBuilder.CreateRect(canvas.transform, "PauseMenu", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Just the inner root is switched off, while the canvas stays active. Showing the menu
        // therefore means activating the object that holds KvUIPopupPause, not the canvas.
        root.gameObject.SetActive(false);
        // Small and see-through enough that the frozen volley shows around it.
        UIBuilder.CreateBlocker(root.transform, "Dim", PauseDim);
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(560f, 560f), new Vector2(0f, 60f), PanelColor);
        panel.cornerRadius = 28f;
        var title = UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(500f, 60f), new Vector2(0f, 220f), KvText.Get(40101), 44);
        title.color = CaptionColor;

        // SwitchRow returns the On toggle first; the tuple assignments below depend on that order,
        // and swapping it would invert the switches.
        var music = SwitchRow(panel.transform, "Music", 125f, 10702);
        var effects = SwitchRow(panel.transform, "Effects", 35f, 40102);
        var menu = root.gameObject.AddComponent<KvUIPopupPause>();
        (menu.toggleBGM_On, menu.toggleBGM_Off) = music;
        (menu.toggleFxSound_On, menu.toggleFxSound_Off) = effects;

        // The object holding KvUIPopupPause, and so the target of all three clicks.
        var go = root.gameObject;
        UIBuilder.CreateButton(panel.transform, "Continue", Centre, new Vector2(440f, 90f), new Vector2(0f, -75f), KvText.Get(40103), ContinueColor)
            .BindClick(go, nameof(KvUIPopupPause.ON_CLICK_CONTINUE));
        UIBuilder.CreateButton(panel.transform, "Exit", Centre, new Vector2(440f, 90f), new Vector2(0f, -185f), KvText.Get(27010), CloseColor)
            .BindClick(go, nameof(KvUIPopupPause.ON_CLICK_EXIT));
        // The panel's half size is 280 and the button spans 194 to 266 on both axes, which puts it
        // in the top right corner, 14 inside the edges.
        UIBuilder.CreateButton(panel.transform, "Close", Centre, new Vector2(72f, 72f), new Vector2(230f, 230f), "X", CloseColor)
            .BindClick(go, nameof(KvUIPopupPause.ON_CLICK_CLOSE));
        return menu;
    }

    // A label and an On / Off pair of toggles.
    private static (Toggle On, Toggle Off) SwitchRow(Transform panel, string name, float y, int textId)
    {
        var text = UIBuilder.CreateText(panel, name, Centre, new Vector2(160f, 56f), new Vector2(-175f, y), KvText.Get(textId), 30, TextAnchor.MiddleLeft);
        text.color = Color.white;
        // Centres 160 apart and 150 wide after Narrow leave a gap of 10; at the stock width the
        // pair would overlap. The object names contain the translated caption, so they change with
        // the text table and are no good for a fixed lookup by name.
        var on = UIBuilder.CreateToggle(panel, name + KvText.Get(10706), Centre, new Vector2(70f, y), KvText.Get(10706));
        var off = UIBuilder.CreateToggle(panel, name + KvText.Get(10707), Centre, new Vector2(230f, y), KvText.Get(10707));
        Narrow(on);
        Narrow(off);
        return (on, off);
    }

    // The stock toggle is 320 wide; two sit side by side here.
    private static void Narrow(Toggle toggle)
    {
        var rt = toggle.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(150f, 64f);
        // Looks for a direct child called "Label"; if there is none, the toggle is still narrowed
        // and its caption is left as it was.
        if (toggle.transform.Find("Label")?.GetComponent<RectTransform>() is { } label)
        {
            label.sizeDelta = new Vector2(80f, 56f);
            label.anchoredPosition = new Vector2(105f, 0f);
        }
    }

    /// <summary>The drag tip under a holder at the launcher, switched off.</summary>
    public static KvUITipShoot BuildTipShoot(Transform parent) => BuildTip<KvUITipShoot>(parent, "TipShoot", "TOUCH", "DRAG UP");

    /// <summary>The recall tip under a holder, switched off.</summary>
    public static KvUITipRecall BuildTipRecall(Transform parent) => BuildTip<KvUITipRecall>(parent, "TipRecall", "TOUCH", "SWIPE DOWN");

    /// <summary>
    /// Shared by both tips, which differ in component type, names and captions. Everything hangs
    /// under a small holder that stays active; the tip inside it is what gets shown and hidden, and
    /// the returned component sits on the tip.
    /// </summary>
    private static T BuildTip<T>(Transform parent, string name, string touch, string drag)
        where T : KvUITipFinger, new()
    {
        var holder = UIBuilder.CreateBox(parent, name + "Holder", Centre, new Vector2(10f, 10f));
        var tip = UIBuilder.CreateBox(holder.transform, name, Centre, new Vector2(120f, 120f));
        tip.gameObject.SetActive(false);

        // The effect is the tip's child, so it is shown and hidden with it, but it keeps its first place.
        var fx = UIBuilder.CreateImage(tip.transform, "FxClick", Centre, new Vector2(90f, 90f), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f));
        // A radius of half the side turns the square into a disc: 45 of 90 here, 28 of 56 for the
        // finger, 13 of 26 for the nail. Resize both together.
        fx.cornerRadius = 45f;
        // The tip's graphics all ignore raycasts, so they do not catch the very touch they ask
        // for.
        fx.raycastTarget = false;
        var particles = fx.gameObject.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.startSpeed = 220f;
        particles.startSize = 12f;
        particles.startLifetime = 0.45f;
        particles.burstCount = 14;
        particles.startColor = CaptionColor;
        // CaptionColor with zero alpha, so sparks fade out without shifting hue; change the two
        // together.
        particles.endColor = new Color(1f, 0.85f, 0.3f, 0f);
        particles.flat = true;
        // Has its own switch: activating the tip alone leaves the effect hidden.
        fx.gameObject.SetActive(false);

        var finger = UIBuilder.CreateImage(tip.transform, "Finger", Centre, new Vector2(56f, 56f), Vector2.Zero, FingerColor);
        finger.cornerRadius = 28f;
        finger.raycastTarget = false;
        var nail = UIBuilder.CreateImage(finger.transform, "Nail", Centre, new Vector2(26f, 26f), new Vector2(0f, 8f), new Color(0.95f, 0.7f, 0.6f));
        nail.cornerRadius = 13f;
        nail.raycastTarget = false;

        // Both captions occupy the same spot and start hidden, so they are meant to be shown one
        // at a time.
        var touchText = Caption(tip.transform, "TouchText", touch, new Vector2(0f, -70f));
        var dragText = Caption(tip.transform, "DragText", drag, new Vector2(0f, -70f));

        // Added while the tip is still inactive, so the fields are filled before it is first
        // shown.
        var component = tip.gameObject.AddComponent<T>();
        component.imageTipfinger = finger;
        component.imageTouchText = touchText;
        component.imageDragText = dragText;
        component.objectFxClick = fx.gameObject;
        component.particleClick = particles;
        return component;
    }

    /// <summary>
    /// Returns the backing image; the text is its child, so switching that one object shows or
    /// hides both.
    /// </summary>
    private static Image Caption(Transform tip, string name, string label, Vector2 at)
    {
        var back = UIBuilder.CreateImage(tip, name, Centre, new Vector2(220f, 48f), at, new Color(0f, 0f, 0f, 0.6f));
        back.cornerRadius = 14f;
        back.raycastTarget = false;
        var text = UIBuilder.CreateText(back.transform, "Text", Centre, new Vector2(210f, 44f), Vector2.Zero, label, 28);
        text.color = CaptionColor;
        text.raycastTarget = false;
        back.gameObject.SetActive(false);
        return back;
    }

    /// <summary>A bullet panel of a row of slots, each with its empty and its stocked look.</summary>
    public static KvUIBulletPannel BuildBulletPanel(Transform parent, int slots, Vector2 at)
    {
        const float slotSize = 80f;
        const float gap = 6f;
        // Five slots give 5 * 80 + 4 * 6 = 424. Expects at least one slot: zero would give an
        // empty array and a width of -6.
        var width = (slots * slotSize) + ((slots - 1) * gap);
        var box = UIBuilder.CreateBox(parent, "BulletPanel", Centre, new Vector2(width, slotSize), at);
        var panel = box.gameObject.AddComponent<KvUIBulletPannel>();
        panel.m_bullets = new KvUIBulletPannel.KvUIBullet?[slots];
        for (var i = 0; i < slots; i++)
        {
            // Centre of slot i, counted from the left edge. With five slots: -212 + 40 = -172 for
            // the first, then -86, 0, 86 and 172.
            var x = (-width / 2f) + (slotSize / 2f) + (i * (slotSize + gap));
            var slot = UIBuilder.CreateBox(box.transform, "Slot" + i, Centre, new Vector2(slotSize, slotSize), new Vector2(x, 0f));
            panel.m_bullets[i] = new KvUIBulletPannel.KvUIBullet
            {
                normal = Look(slot.transform, "Normal", SlotEmpty, new Color(0.75f, 0.75f, 0.78f), new Color(0.5f, 0.5f, 0.5f, 0.8f)),
                surplus = Look(slot.transform, "Surplus", SlotStocked, Color.white, Color.white),
            };
            // The two looks lie exactly on top of each other, so one must be off; a new slot
            // begins with the empty look.
            panel.m_bullets[i]!.surplus!.root!.SetActive(false);
        }

        return panel;
    }

    /// <summary>
    /// One look of a slot. Its 80 by 80 background repeats slotSize from BuildBulletPanel, so
    /// change both together. The icon covers y -12 to 32 and the number -39 to -11, which just fits
    /// inside.
    /// </summary>
    private static KvUIBulletPannel.KvUIBulletStatus Look(Transform slot, string name, Color back, Color digits, Color tint)
    {
        var root = UIBuilder.CreateImage(slot, name, Centre, new Vector2(80f, 80f), Vector2.Zero, back);
        root.cornerRadius = 12f;
        root.raycastTarget = false;
        var icon = UIBuilder.CreateImage(root.transform, "Icon", Centre, new Vector2(44f, 44f), new Vector2(0f, 10f), tint);
        icon.cornerRadius = 22f;
        icon.raycastTarget = false;
        var qty = UIBuilder.CreateText(root.transform, "Qty", Centre, new Vector2(78f, 28f), new Vector2(0f, -25f), "0", 22);
        qty.color = digits;
        qty.raycastTarget = false;
        return new KvUIBulletPannel.KvUIBulletStatus { root = root.gameObject, icon = icon, qty = qty };
    }
}
