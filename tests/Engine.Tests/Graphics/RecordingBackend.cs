/*
 * Stands in for a real renderer in tests by turning each drawing call into a short text entry in
 * Log. Questions that need an answer, such as sizes, text measures and handles, go to an inner
 * headless backend and leave no entry. Tests compare the entries literally or filter them by
 * prefix, so changing a text here breaks their expectations. Rects and Circles keep the geometry
 * that the short entries leave out.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>A headless backend that writes down what it was asked to draw, in order.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private readonly HeadlessRenderBackend inner = new();

    public List<string> Log { get; } = [];

    public bool IsHeadless => true;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public Letterbox Letterbox => inner.Letterbox;

    /// <summary>
    /// Only Log starts afresh with each frame; Rects and Circles keep growing until a test clears
    /// them.
    /// </summary>
    public void BeginFrame() => Log.Clear();

    public void EndFrame() => Log.Add("end");

    /// <summary>
    /// Of the light, only the shadow switch is recorded.
    /// </summary>
    public void SetLight(in LightState light) => Log.Add(light.Shadows ? "light shadows" : "light");

    public void BeginCamera(in CameraPass pass) => Log.Add($"camera {pass.Clear}");

    public void EndCamera() => Log.Add("end camera");

    /// <summary>
    /// M41 and M43 are the x and z of the translation in a row-vector matrix; the height is left
    /// out. The format keeps at most one decimal and drops a trailing zero, so a box at (0, 5) with
    /// alpha 1 reads "box 0,5 a1".
    /// </summary>
    public void DrawBox(in Matrix4x4 model, Color color, TextureHandle texture = default) => Log.Add($"box {model.M41:0.#},{model.M43:0.#} a{color.a:0.#}");

    public void DrawSphere(in Matrix4x4 model, Color color, TextureHandle texture = default) => Log.Add($"sphere {model.M41:0.#},{model.M43:0.#}");

    public void DrawPlane(in Matrix4x4 model, Color color, TextureHandle texture = default) => Log.Add("plane");

    /// <summary>
    /// Two decimals, as averaged segment widths such as 0.25 would be rounded away with one.
    /// </summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0f) => Log.Add($"line {width:0.##}");

    /// <summary>
    /// Records only the height, which is enough to see which ground level a shadow was laid on.
    /// </summary>
    public void DrawShadowBlob(Vector3 groundCenter, float radius, float strength) => Log.Add($"blob {groundCenter.Y:0.##}");

    public void BeginOverlay() => Log.Add("overlay");

    public void EndOverlay() => Log.Add("end overlay");

    /// <summary>Rectangles filled, plain or rounded, in order.</summary>
    public List<Rect> Rects { get; } = [];

    public void FillRect(Rect rect, Color color)
    {
        Log.Add("rect");
        Rects.Add(rect);
    }

    /// <summary>
    /// Logged under another word than a plain rectangle, but added to the same list, so Rects holds
    /// both kinds in drawing order.
    /// </summary>
    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        Log.Add("panel");
        Rects.Add(rect);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color, float radius = 0f) => Log.Add("outline");

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Log.Add("circle");
        Circles.Add((center, radius));
    }

    public List<(Vector2 Center, float Radius)> Circles { get; } = [];

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Log.Add("triangle");

    /// <summary>
    /// This entry also begins with "line", so a filter on that prefix counts it together with the
    /// 3D lines.
    /// </summary>
    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color) => Log.Add("line2d");

    public void DrawTexture(TextureHandle texture, Rect dest, Rect source, Color tint, float rotation = 0f) => Log.Add("texture");

    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color, float spacing = 0f) => Log.Add($"text {text}");

    /// <summary>
    /// Layout code needs real numbers, so the headless backend measures the text instead of a zero
    /// size being returned.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing = 0f) => inner.MeasureText(font, text, size, spacing);

    public void PushClip(Rect rect) => Log.Add("clip");

    public void PopClip() => Log.Add("unclip");

    public FontHandle LoadFont(string? nameOrPath, int baseSize = 48) => inner.LoadFont(nameOrPath, baseSize);

    /// <summary>
    /// Accepted without an entry, so asking for glyphs doesn't disturb a comparison of the log.
    /// </summary>
    public void RequestGlyphs(string text)
    {
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);

    public TextureHandle LoadTexture(string path) => inner.LoadTexture(path);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encoded) => inner.LoadTexture(encoded);

    public void ReleaseTexture(TextureHandle texture) => inner.ReleaseTexture(texture);

    /// <summary>
    /// No picture exists to save, so the caller is told that it failed.
    /// </summary>
    public bool SaveScreenshot(string path) => false;
}
