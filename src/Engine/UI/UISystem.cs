using System.Numerics;
using Engine.Graphics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The UI of one host: lays out every canvas, routes the pointers to the top widget under them (before
/// the world sees them), and draws the canvases in order on the overlay. A touch that began on a widget
/// that takes touches is claimed: <see cref="IsPointerClaimed"/> tells the world's input to leave it alone.
/// </summary>
public sealed class UISystem : IEngineSystem, IOverlayDrawer
{
    /// <summary>Design units a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private static readonly Comparison<Canvas> ByOrder = static (a, b) => a.SortKey.CompareTo(b.SortKey);

    private readonly List<Canvas> canvases = new(8);
    private readonly List<DrawItem> items = new(256);
    private readonly List<PointerSample> samples = new(4);
    private readonly Dictionary<int, PointerState> pointers = [];
    private readonly UIDrawContext context;
    private readonly InputPointer inputPointer = new();
    private GraphicsSystem? graphics;
    private EngineHost? host;
    private int layoutFrame;

    /// <summary>
    /// A UI drawing through a backend. With none given it draws through the host's graphics system, as one
    /// of its overlay drawers, once it runs in a host that has one; else headless.
    /// </summary>
    public UISystem(IRenderBackend? backend = null)
    {
        context = new UIDrawContext(backend ?? new HeadlessRenderBackend());
        OwnBackend = backend is not null;
    }

    private bool OwnBackend { get; }

    /// <summary>Over the other overlay drawers.</summary>
    public int OverlayOrder => 1000;

    /// <summary>Drawn after the cameras.</summary>
    public int Order => 1000;

    /// <summary>The drawing backend; its window size decides the canvases' size.</summary>
    public IRenderBackend Backend
    {
        get => context.Backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            context.Backend = value;
            context.ForgetFonts();
        }
    }

    /// <summary>Where pointers come from; none reads the host's input (the mouse as the one touch).</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>World point to screen pixel (bottom-left origin, z the depth in front of the camera) for world canvases; none uses the main camera.</summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>Begin and end the overlay around the canvases (off when the window's renderer does it).</summary>
    public bool ManageOverlay { get; set; } = true;

    /// <summary>Canvases enabled now.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Widgets drawn at the last layout.</summary>
    public int DrawnItems => items.Count;

    /// <summary>Width of the longest '\n'-separated line of a text at a size, in the font of that name.</summary>
    internal float MeasureLongestLine(string? fontName, string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        var font = context.Font(fontName);
        Backend.RequestGlyphs(text);
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            widest = Math.Max(widest, Backend.MeasureText(font, line.TrimEnd('\r'), size).X);
        }

        return widest;
    }

    /// <summary>Adds the graphics of the last layout, in draw order, to a list (for checks over a whole screen).</summary>
    public void CollectDrawn(List<DrawnGraphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var it in items)
        {
            if (it.Graphic is { } g)
            {
                var alpha = g.color.a * g.StateTint.a * it.Alpha * g.AnimationAlpha;
                into.Add(new DrawnGraphic(g, it.Rect, it.LocalSize, it.Scale, alpha, it.Clipped ? it.Clip : null));
            }
        }
    }

    /// <summary>The frames rounded colour boxes are drawn with (buttons, panels, popups); null keeps plain shapes.</summary>
    public UIFrames? Frames
    {
        get => context.Frames;
        set => context.Frames = value;
    }

    /// <summary>The font file Latin titles, buttons and numbers draw with (texts without a font of their own); null keeps the default.</summary>
    public string? DisplayFont
    {
        get => context.DisplayFont;
        set => context.DisplayFont = value;
    }

    /// <summary>The font the texts of a name draw with (null or empty: the default), loaded once.</summary>
    public FontHandle Font(string? name) => context.Font(name);

    /// <summary>The host's UI, added (headless) on first use.</summary>
    public static UISystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<UISystem>() is { } ui)
        {
            return ui;
        }

        ui = host.AddSystem(new UISystem());
        ui.Attach(host);
        return ui;
    }

    /// <summary>True when the press of that pointer began on a widget that takes touches (kept until released).</summary>
    public bool IsPointerClaimed(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.Claimed;

    /// <summary>True when any pointer is claimed by the UI.</summary>
    public bool AnyPointerClaimed
    {
        get
        {
            foreach (var p in pointers.Values)
            {
                if (p.Claimed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True when a widget that takes touches lies under a design point.</summary>
    public bool IsPointerOverUI(Vector2 designPoint) => Raycast(designPoint) is not null;

    /// <summary>True when a widget that takes touches lies under a screen pixel (bottom-left origin, as input positions are).</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint) => IsPointerOverUI(Backend.Letterbox.ScreenToDesign(screenPoint));

    /// <summary>The top graphic that takes touches at a design point, as last laid out.</summary>
    public Graphic? Raycast(Vector2 designPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Graphic is not { } g || !it.Blocks || !g.raycastTarget || !g.isActiveAndEnabled)
            {
                continue;
            }

            if (it.Clipped && !it.Clip.Contains(designPoint))
            {
                continue;
            }

            if (g.Raycast(designPoint, it.Rect))
            {
                return g;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public void OnFrameStart(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Attach(host);
        Layout(host);
        var source = PointerSource;
        if (source is null && host.GetSystem<InputSystem>() is { } input)
        {
            inputPointer.Input = input;
            inputPointer.Letterbox = Backend.Letterbox;
            source = inputPointer;
        }

        if (source is null)
        {
            return;
        }

        samples.Clear();
        source.Read(samples);
        foreach (var s in samples)
        {
            Route(s);
        }
    }

    /// <inheritdoc/>
    public void OnRender(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Under a graphics system the canvases are drawn in its overlay pass instead.
        if (graphics is null)
        {
            Layout(host);
            Draw(host);
        }
    }

    /// <inheritdoc/>
    public void DrawOverlay(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (host is null)
        {
            return;
        }

        context.Backend = backend;
        Layout(host);
        var manage = ManageOverlay;
        ManageOverlay = false;
        try
        {
            Draw(host);
        }
        finally
        {
            ManageOverlay = manage;
        }
    }

    /// <summary>Joins the host's graphics system as an overlay drawer (once), taking its backend unless one was given.</summary>
    private void Attach(EngineHost h)
    {
        host = h;
        if (graphics is not null || h.GetSystem<GraphicsSystem>() is not { } gs)
        {
            return;
        }

        graphics = gs;
        if (!OwnBackend)
        {
            Backend = gs.Backend;
        }

        gs.AddOverlay(this);
    }

    /// <inheritdoc/>
    public void OnComponentDestroyed(Component component)
    {
        if (component is Canvas c)
        {
            Unregister(c);
        }
    }

    /// <summary>Draws the canvases as last laid out (the overlay is begun and ended here when <see cref="ManageOverlay"/>).</summary>
    public void Draw(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var b = Backend;
        context.RealTime = (float)host.TimeState.UnscaledTime;
        if (ManageOverlay)
        {
            b.BeginOverlay();
        }

        var clipOn = false;
        var clip = default(Rect);
        foreach (var it in items)
        {
            if (it.Clipped != clipOn || (it.Clipped && it.Clip != clip))
            {
                if (clipOn)
                {
                    b.PopClip();
                }

                clipOn = it.Clipped;
                clip = it.Clip;
                if (clipOn)
                {
                    b.PushClip(clip);
                }
            }

            context.Rect = it.Rect;
            context.LocalSize = it.LocalSize;
            context.Alpha = it.Alpha;
            context.Rotation = it.Rotation;
            context.Scale = it.Scale.Y;
            if (it.Graphic is { } g)
            {
                g.Draw(context);
            }
            else
            {
                it.Drawable?.DrawOnCanvas(context, it.Origin, it.Scale);
            }
        }

        if (clipOn)
        {
            b.PopClip();
        }

        if (ManageOverlay)
        {
            b.EndOverlay();
        }
    }

    /// <summary>Lays out every canvas now (done at the start of each frame and again before drawing).</summary>
    public void Layout(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        layoutFrame = host.TimeState.FrameCount + 1;
        items.Clear();
        // Sorted every layout: sorting orders are plain fields that screens change at will.
        canvases.Sort(ByOrder);

        var window = Backend.Letterbox.WindowInDesign;
        foreach (var canvas in canvases)
        {
            if (!canvas || !canvas.isActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            LayoutCanvas(canvas, window);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private static bool IsNested(Canvas canvas)
    {
        // A canvas inside another canvas is drawn as part of it.
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
        {
            if (t.GetComponent<Canvas>() is { } outer && outer.enabled)
            {
                return true;
            }
        }

        return false;
    }

    private void LayoutCanvas(Canvas canvas, Rect window)
    {
        var rt = canvas.rectTransform;
        Rect area;
        var scale = 1f;
        switch (canvas.renderMode)
        {
            case RenderMode.ScreenSpaceCamera:
                var v = canvas.worldCamera is { } viewCam && viewCam ? viewCam.rect : canvas.viewportRect;
                area = new Rect(window.x + (v.x * window.width), window.y + ((1f - v.y - v.height) * window.height), v.width * window.width, v.height * window.height);
                break;
            case RenderMode.WorldSpace:
                var world = canvas.transform.position + canvas.worldOffset;
                Vector3 screen;
                if (WorldToScreen is { } project)
                {
                    screen = project(world);
                }
                else if (graphics?.MainCamera is { } cam)
                {
                    screen = cam.WorldToScreenPoint(world);
                }
                else
                {
                    canvas.isVisible = false;
                    return;
                }

                canvas.isVisible = screen.Z > 0f;
                if (!canvas.isVisible)
                {
                    return;
                }

                var at = Backend.Letterbox.ScreenToDesign(new Vector2(screen.X, screen.Y));
                scale = canvas.worldScale;
                var size = rt.sizeDelta * scale;
                area = new Rect(at.X - (rt.pivot.X * size.X), at.Y - ((1f - rt.pivot.Y) * size.Y), size.X, size.Y);
                break;
            default:
                area = canvas.fitDesignArea ? new Rect(0f, 0f, Backend.Letterbox.DesignWidth, Backend.Letterbox.DesignHeight) : window;
                break;
        }

        canvas.designRect = area;
        var localSize = area.size / scale;
        var local = new Rect(-rt.pivot * localSize, localSize);
        rt.rect = local;
        rt.designRect = area;
        rt.designScale = new Vector2(scale, scale);
        rt.layoutFrame = layoutFrame;
        var pivotDesign = new Vector2(area.x + (rt.pivot.X * area.width), area.yMax - (rt.pivot.Y * area.height));
        var touches = canvas.takesTouches && canvas.renderMode != RenderMode.WorldSpace;
        var node = new Node(pivotDesign, new Vector2(scale, scale), local, 1f, touches, default, false, 0f);
        node = ApplyGroup(canvas.gameObject, node);
        AddItems(canvas.gameObject, node, area);
        VisitChildren(canvas.transform, node);
    }

    private void VisitChildren(Transform parent, Node node)
    {
        if (parent.GetComponent<VerticalLayout>() is { enabled: true } layout && parent.GetComponent<RectTransform>() is { } selfRt)
        {
            layout.Arrange(selfRt);
        }

        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.gameObject;
            if (!go.activeSelf)
            {
                continue;
            }

            Visit(child, node);
        }
    }

    private void Visit(Transform t, Node parent)
    {
        var go = t.gameObject;
        var s = t.localScale;
        var scale = parent.Scale * new Vector2(s.X, s.Y);
        Vector2 pivotInParent;
        Rect local;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            (pivotInParent, local) = rt.Resolve(parent.Local);
        }
        else
        {
            var p = t.localPosition;
            pivotInParent = new Vector2(p.X, p.Y);
            local = default;
            rt = null;
        }

        var pivotDesign = parent.PivotDesign + new Vector2(pivotInParent.X * parent.Scale.X, -pivotInParent.Y * parent.Scale.Y);
        var x0 = pivotDesign.X + (local.x * scale.X);
        var x1 = pivotDesign.X + (local.xMax * scale.X);
        var y0 = pivotDesign.Y - (local.yMax * scale.Y);
        var y1 = pivotDesign.Y - (local.y * scale.Y);
        var design = Rect.MinMaxRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        if (rt is not null)
        {
            rt.rect = local;
            rt.designRect = design;
            rt.designScale = scale;
            rt.layoutFrame = layoutFrame;
        }

        var rotation = parent.Rotation - t.localEulerAngles.Z;
        var node = new Node(pivotDesign, scale, local, parent.Alpha, parent.Blocks, parent.Clip, parent.Clipped, rotation);
        node = ApplyGroup(go, node);
        if (go.GetComponent<RectMask>() is { enabled: true })
        {
            node = node with { Clip = node.Clipped ? Rect.Intersect(node.Clip, design) : design, Clipped = true };
        }

        AddItems(go, node, design);
        VisitChildren(t, node);
    }

    private static Node ApplyGroup(GameObject go, Node node)
    {
        if (go.GetComponent<CanvasGroup>() is { enabled: true } g)
        {
            node = g.ignoreParentGroups
                ? node with { Alpha = g.alpha, Blocks = g.blocksRaycasts }
                : node with { Alpha = node.Alpha * g.alpha, Blocks = node.Blocks && g.blocksRaycasts };
        }

        return node;
    }

    private void AddItems(GameObject go, Node node, Rect design)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.enabled:
                    items.Add(new DrawItem(g, null, design, node.Local.size, node.PivotDesign, node.Scale, node.Alpha, node.Rotation, node.Blocks, node.Clip, node.Clipped));
                    break;
                case IUIDrawable d when components[i] is Behaviour { enabled: true }:
                    items.Add(new DrawItem(null, d, design, node.Local.size, node.PivotDesign, node.Scale, node.Alpha, node.Rotation, false, node.Clip, node.Clipped));
                    break;
            }
        }
    }

    private void Route(PointerSample s)
    {
        if (!pointers.TryGetValue(s.Id, out var p))
        {
            p = new PointerState(s.Id);
            pointers[s.Id] = p;
        }

        var data = p.Data;
        var began = s.Pressed && !p.WasPressed;
        var ended = !s.Pressed && p.WasPressed;
        data.delta = p.Seen ? s.Position - data.position : Vector2.Zero;
        data.position = s.Position;
        data.scrollDelta = s.Scroll;
        p.Seen = true;

        if (!s.Pressed && !ended)
        {
            p.Claimed = false;
        }

        var hit = Raycast(s.Position);
        var hitObject = hit?.gameObject;
        data.pointerEnter = hitObject;

        var enter = Find<IPointerEnterHandler>(hitObject);
        if (!ReferenceEquals(enter, p.Hover))
        {
            if (p.Hover is IPointerExitHandler exit && Alive(p.Hover))
            {
                exit.OnPointerExit(data);
            }

            p.Hover = enter;
            enter?.OnPointerEnter(data);
        }

        if (began)
        {
            p.Claimed = hit is not null;
            data.pressPosition = s.Position;
            data.dragging = false;
            data.eligibleForClick = true;
            p.Down = Find<IPointerDownHandler>(hitObject);
            p.Click = Find<IPointerClickHandler>(hitObject);
            p.Drag = Find<IDragHandler>(hitObject);
            data.pointerPress = (p.Click as Component ?? p.Down as Component)?.gameObject;
            p.Down?.OnPointerDown(data);
        }
        else if (s.Pressed && p.Drag is not null && Alive(p.Drag))
        {
            if (!data.dragging && Vector2.Distance(data.pressPosition, s.Position) >= DragThreshold)
            {
                data.dragging = true;
                data.eligibleForClick = false;
                p.Drag.OnBeginDrag(data);
            }

            if (data.dragging && data.delta != Vector2.Zero)
            {
                p.Drag.OnDrag(data);
            }
        }

        if (ended)
        {
            if (p.Down is IPointerUpHandler up && Alive(p.Down))
            {
                up.OnPointerUp(data);
            }
            else if (p.Click is IPointerUpHandler up2 && Alive(p.Click))
            {
                up2.OnPointerUp(data);
            }

            if (data.eligibleForClick && p.Click is not null && Alive(p.Click) && ReferenceEquals(Find<IPointerClickHandler>(hitObject), p.Click))
            {
                p.Click.OnPointerClick(data);
            }

            if (data.dragging && p.Drag is not null && Alive(p.Drag))
            {
                p.Drag.OnEndDrag(data);
            }

            data.dragging = false;
            data.eligibleForClick = false;
            data.pointerPress = null;
            p.Down = null;
            p.Click = null;
            p.Drag = null;
        }

        if (s.Scroll != Vector2.Zero && Find<IScrollHandler>(hitObject) is { } scroll)
        {
            scroll.OnScroll(data);
        }

        p.WasPressed = s.Pressed;
    }

    private static bool Alive(object handler) => handler is Behaviour b && b.isActiveAndEnabled;

    private static T? Find<T>(GameObject? go)
        where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T found && components[i] is Behaviour b && b.isActiveAndEnabled)
                {
                    return found;
                }
            }

            if (t.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The host's input as the UI's pointer: the mouse (the one touch) in design units.</summary>
    private sealed class InputPointer : IPointerSource
    {
        public InputSystem? Input { get; set; }

        public Letterbox Letterbox { get; set; }

        public void Read(List<PointerSample> into)
        {
            if (Input is not { } input)
            {
                return;
            }

            var frame = input.Current;
            into.Add(new PointerSample(0, Letterbox.ScreenToDesign(frame.MousePosition), (frame.MouseButtons & 1) != 0, frame.Scroll));
        }
    }

    private readonly record struct Node(Vector2 PivotDesign, Vector2 Scale, Rect Local, float Alpha, bool Blocks, Rect Clip, bool Clipped, float Rotation);

    private readonly record struct DrawItem(Graphic? Graphic, IUIDrawable? Drawable, Rect Rect, Vector2 LocalSize, Vector2 Origin, Vector2 Scale, float Alpha, float Rotation, bool Blocks, Rect Clip, bool Clipped);

    private sealed class PointerState(int id)
    {
        public PointerEventData Data { get; } = new() { pointerId = id };

        public bool WasPressed { get; set; }

        public bool Seen { get; set; }

        public bool Claimed { get; set; }

        public IPointerEnterHandler? Hover { get; set; }

        public IPointerDownHandler? Down { get; set; }

        public IPointerClickHandler? Click { get; set; }

        public IDragHandler? Drag { get; set; }
    }
}
