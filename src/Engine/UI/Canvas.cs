using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Overlay canvases cover the window in design units (720 x 1280 fitted by the
/// letterbox, wider or taller with the bars), camera canvases cover a camera's viewport, world canvases
/// sit at the screen point of their object's world position. Canvases draw by <see cref="sortingOrder"/>
/// within their kind (world, then camera, then overlay) and take touches in the reverse order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int nextSerial;

    /// <summary>Where the canvas is laid out.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among canvases of the same kind; higher is drawn later, on top.</summary>
    public int sortingOrder;

    /// <summary>For camera canvases: the camera whose viewport the canvas covers (none: <see cref="viewportRect"/>).</summary>
    public Graphics.Camera? worldCamera;

    /// <summary>For camera canvases without a camera: the viewport, normalised to the window (x, y of the lower-left corner).</summary>
    public Rect viewportRect = new(0f, 0f, 1f, 1f);

    /// <summary>For world canvases: design units per canvas unit at the projected point.</summary>
    public float worldScale = 1f;

    /// <summary>For world canvases: added to the object's world position before it is projected.</summary>
    public Vector3 worldOffset;

    /// <summary>Lay out in exactly the 720 x 1280 design area rather than the whole window.</summary>
    public bool fitDesignArea;

    /// <summary>Overlay and camera canvases take touches on their widgets; false lets every touch pass. World canvases (labels over 3D objects) never take touches.</summary>
    public bool takesTouches = true;

    internal int Serial { get; private set; } = Interlocked.Increment(ref nextSerial);

    /// <summary>For world canvases: true when the projected point was in front of the camera last frame.</summary>
    public bool isVisible { get; internal set; } = true;

    /// <summary>The canvas box on screen in design units, as last laid out.</summary>
    public Rect designRect { get; internal set; }

    /// <summary>The canvas's layout box (added when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => UISystem.For(Host).Register(this);

    protected internal override void OnDisable() => Host.GetSystem<UISystem>()?.Unregister(this);

    protected internal override void OnDestroy() => Host.GetSystem<UISystem>()?.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();

        // A copy from a template is a canvas of its own in the draw order.
        Serial = Interlocked.Increment(ref nextSerial);
    }

    /// <summary>The order key: kind first (world under camera under overlay), then sorting order, then age.</summary>
    internal (int Kind, int Order, int Serial) SortKey =>
        (renderMode switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 }, sortingOrder, Serial);
}
