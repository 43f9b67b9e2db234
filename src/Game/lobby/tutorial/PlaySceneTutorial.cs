using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The first-battle tutorial's chain: a welcome bubble, then each segment's steps in turn, on a layer over the
/// management panel and its popups that shows only while the panel does. The panel starts the chain the first
/// time it shows while a tutorial runs.
/// </summary>
[PlaySceneGroup(700)]
public static class PlaySceneTutorial
{
    public const string LayerName = "TutorialLayer";

    public static readonly Color BubbleColor = new(0.16f, 0.2f, 0.34f, 0.97f);
    public static readonly Color OkColor = new(0.25f, 0.55f, 0.32f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color FrameColor = new(1f, 0.86f, 0.35f, 0.9f);

    /// <summary>Where the bubble sits: over the lower part of the panel, clear of its tabs and counters.</summary>
    public static readonly Vector2 BubbleAt = new(0f, -150f);

    public static string WelcomeText => KvText.Get(40165);

    public static string ClosingText => KvText.Get(40166);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.master.knightObject is not { } panel || Layer(scene) is not { } layer)
        {
            return;
        }

        var starter = UIBuilder.CreateBox(panel.transform, "TutorialStarter", Centre, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<KvTutorialStarter>();
        starter.firstStep = Chain(scene, layer);
    }

    /// <summary>
    /// Builds the chain from its end: each segment links its last step to what follows and returns its first step;
    /// a segment the scene cannot give (its screens were not built) returns null and is passed over.
    /// </summary>
    public static KvTutorial Chain(PlaySceneContext scene, Transform layer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        KvTutorial tail = PlaySceneTutorialShip.Build(scene, null) ?? BuildClosing(layer);
        tail = PlaySceneTutorialKnight.Build(scene, tail) ?? tail;
        tail = PlaySceneTutorialAmmo.Build(scene, tail) ?? tail;
        var welcome = BuildWelcome(layer);
        welcome.nextTutorial = tail;
        return welcome;
    }

    /// <summary>
    /// The layer the steps live on: over the lobby's windows, after the panel and the bullet popups, shown only while
    /// the panel is (a purchase that sends the player to a store closes the panel; the step waits for its return).
    /// </summary>
    public static Transform? Layer(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.lobbyWindows is not { } windows)
        {
            return null;
        }

        if (windows.Find(LayerName) is { } built)
        {
            return built;
        }

        var layer = UIBuilder.CreateRect(windows, LayerName, Vector2.Zero, Vector2.One, Vector2.Zero);
        layer.gameObject.AddComponent<CanvasGroup>();
        layer.gameObject.AddComponent<KvTutorialLayer>().panel = scene.master.knightObject;
        return layer.transform;
    }

    /// <summary>A step's object, inactive, over the whole screen with a dim that takes every touch the step does not.</summary>
    public static T NewStep<T>(Transform layer, string name)
        where T : KvTutorial, new()
    {
        var root = UIBuilder.CreateRect(layer, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        root.gameObject.SetActive(false);
        UIBuilder.CreateBlocker(root.transform, "Dim", DimColor);
        return root.gameObject.AddComponent<T>();
    }

    /// <summary>A bubble with the step's words; returns its text.</summary>
    public static Text Bubble(KvTutorial step, string text, Vector2 at, float height = 170f)
    {
        ArgumentNullException.ThrowIfNull(step);
        var bubble = UIBuilder.CreateImage(step.transform, "Bubble", Centre, new Vector2(600f, height), at, BubbleColor);
        bubble.cornerRadius = 24f;
        bubble.raycastTarget = false;
        var words = UIBuilder.CreateText(bubble.transform, "Text", Centre, new Vector2(560f, height - 30f), Vector2.Zero, text, 28);
        words.raycastTarget = false;
        return words;
    }

    /// <summary>
    /// Lifts a control over the dim in its exact place: a pulsing frame behind it, a holder for it (the step's
    /// highlight parent) and, when asked, a clear button of its size over it that catches the touches instead.
    /// </summary>
    public static Button? Spot(KvTutorial step, Selectable target, bool ownButton)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(target);
        var shape = target.GetComponent<RectTransform>()!;
        var (at, scale) = PlaceIn(shape, step.transform);
        var size = shape.sizeDelta * scale;

        var frame = UIBuilder.CreateImage(step.transform, "Frame", Centre, size + new Vector2(24f, 24f), at, FrameColor);
        frame.cornerRadius = 18f;
        frame.raycastTarget = false;
        var pulse = frame.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.06f, 1.06f, 1f);
        pulse.duration = 0.5f;
        pulse.style = UITweener.Style.PingPong;

        var holder = UIBuilder.CreateBox(step.transform, "Spot", Centre, size, at);
        holder.transform.localScale = new Vector3(scale, scale, 1f);
        step.highlightObject = target.gameObject;
        step.hightlightParent = holder.transform;
        if (!ownButton)
        {
            return null;
        }

        return KvUiSound.AddTo(UIBuilder.CreateButton(step.transform, "Next", Centre, size, at, "", new Color(0f, 0f, 0f, 0f)));
    }

    /// <summary>
    /// Where a box's pivot sits in another box's space, by the layout rules alone (the design screen as the root),
    /// and the scale between them: a holder placed there shows a lifted box where it was.
    /// </summary>
    public static (Vector2 At, float Scale) PlaceIn(RectTransform target, Transform space)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(space);
        var (targetAt, targetScale) = FromRoot(target.transform);
        var (spaceAt, spaceScale) = FromRoot(space);
        return ((targetAt - spaceAt) / spaceScale, targetScale / spaceScale);
    }

    // The pivot's place on the design screen (origin at its centre) and the scale down to the box.
    private static (Vector2 At, float Scale) FromRoot(Transform node)
    {
        var path = new List<Transform>();
        for (var at = node; at is not null; at = at.parent)
        {
            path.Add(at);
        }

        path.Reverse();
        var (width, height) = (GameIdentity.DesignWidth, GameIdentity.DesignHeight);
        var rect = new Rect(-width / 2f, -height / 2f, width, height);
        var offset = Vector2.Zero;
        var scale = 1f;

        // The root (the canvas) fills the design screen with its pivot at the centre.
        foreach (var step in path.Skip(1))
        {
            var p = new Vector2(step.localPosition.X, step.localPosition.Y);
            if (step.GetComponent<RectTransform>() is { } shape)
            {
                (p, rect) = shape.Resolve(rect);
            }

            offset += p * scale;
            scale *= step.localScale.X;
        }

        return (offset, scale);
    }

    /// <summary>The panel's welcome bubble: its OK leads on.</summary>
    public static KvTutorial BuildWelcome(Transform parent) => OkBubble(parent, "TutorialWelcome", WelcomeText);

    /// <summary>A plain last step: the chain's end when no segment closes it.</summary>
    public static KvTutorial BuildClosing(Transform parent) => OkBubble(parent, "TutorialClosing", ClosingText);

    private static KvTutorial OkBubble(Transform parent, string name, string text)
    {
        var step = NewStep<KvTutorial>(parent, name);
        var bubble = UIBuilder.CreateImage(step.transform, "Bubble", Centre, new Vector2(600f, 250f), BubbleAt, BubbleColor);
        bubble.cornerRadius = 24f;
        UIBuilder.CreateText(bubble.transform, "Text", Centre, new Vector2(560f, 130f), new Vector2(0f, 45f), text, 26);
        step.nextStepButton = KvUiSound.AddTo(UIBuilder.CreateButton(bubble.transform, "Ok", Centre, new Vector2(200f, 70f), new Vector2(0f, -70f), KvText.Get(10002), OkColor));
        return step;
    }
}
