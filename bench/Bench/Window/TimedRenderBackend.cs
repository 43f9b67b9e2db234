/*
 * Wraps a render backend and measures the time its calls take, so that a benchmark can subtract it
 * from the frame's wall time. Each timed method reads the stopwatch, forwards the call and hands
 * the difference to Add, which books it both in one running total and under a Part. The reader
 * collects these with TakeTicks and TakeParts, which each empty only their own counter, so one can
 * be read per frame and the other per run. Presenting is kept out of both and reported through
 * PresentSeconds.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Raylib;

namespace Bench.Window;

/// <summary>
/// Forwards every call to the window's backend and adds up the time spent inside it, so that a frame
/// splits into our code (the rest of the step), the backend with raylib's batching, and the present.
/// </summary>
internal sealed class TimedRenderBackend(IRenderBackend inner) : IRenderBackend
{
    /// <summary>
    /// One slot per Part, indexed by the member's numeric value. This relies on the members
    /// counting up from 0 without gaps; a member added without an explicit value gets its slot by
    /// itself.
    /// </summary>
    private readonly long[] parts = new long[Enum.GetValues<Part>().Length];
    /// <summary>
    /// Grows by the same amounts as the slots of parts, but is emptied separately, so the two agree
    /// only over a span in which both were taken at its start.
    /// </summary>
    private long ticks;

    /// <summary>What the backend's time went on.</summary>
    public enum Part
    {
        /// <summary>
        /// BeginFrame, and EndFrame without its present.
        /// </summary>
        Frame,
        Light,
        CameraStart,
        CameraEnd,
        /// <summary>
        /// Boxes, spheres, planes and 3D lines.
        /// </summary>
        Mesh,
        Shadow,
        /// <summary>
        /// 2D fills, outlines and lines, and also the opening and closing of overlays and clips.
        /// </summary>
        Shape,
        Image,
        /// <summary>
        /// Drawing and measuring text, and glyph requests.
        /// </summary>
        Text,
    }

    /// <summary>Stopwatch ticks spent in each part since the last <see cref="TakeParts"/>.</summary>
    public long[] TakeParts()
    {
        // The caller gets a copy because the array itself is cleared and filled again by later
        // calls.
        var copy = (long[])parts.Clone();
        Array.Clear(parts);
        return copy;
    }

    /// <summary>Stopwatch ticks spent in the backend since the last <see cref="TakeTicks"/>, present excluded.</summary>
    public long TakeTicks()
    {
        var t = ticks;
        ticks = 0;
        return t;
    }

    /// <summary>Seconds the last present took (swap, frame cap, event polling).</summary>
    public double PresentSeconds => (inner as RaylibRenderBackend)?.LastPresentSeconds ?? 0.0;

    /// <summary>
    /// With a backend other than raylib's there are no counts to read and the result is the default
    /// value; PresentSeconds likewise falls back to 0.
    /// </summary>
    public RenderCounts Counts => (inner as RaylibRenderBackend)?.LastFrameCounts ?? default;

    /// <summary>
    /// The only place where the counters grow, which keeps the total equal to the sum of the parts
    /// over any common span.
    /// </summary>
    private void Add(Part part, long elapsed)
    {
        ticks += elapsed;
        parts[(int)part] += elapsed;
    }

    public bool IsHeadless => inner.IsHeadless;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public Letterbox Letterbox => inner.Letterbox;

    public void BeginFrame()
    {
        var t = Stopwatch.GetTimestamp();
        inner.BeginFrame();
        Add(Part.Frame, Stopwatch.GetTimestamp() - t);
    }

    public void EndFrame()
    {
        var t = Stopwatch.GetTimestamp();
        inner.EndFrame();
        // The present happens inside the inner EndFrame, so it is taken off again here, after the
        // call, when PresentSeconds describes this frame. If EndFrame takes 16 ms and 14 ms of
        // that is the present, 2 ms goes to Frame. Without the subtraction the present would be
        // counted twice, as the reader also takes it off the step.
        Add(Part.Frame, Stopwatch.GetTimestamp() - t - (long)(PresentSeconds * Stopwatch.Frequency));
    }

    public void SetLight(in LightState light)
    {
        var t = Stopwatch.GetTimestamp();
        inner.SetLight(light);
        Add(Part.Light, Stopwatch.GetTimestamp() - t);
    }

    public void BeginCamera(in CameraPass pass)
    {
        var t = Stopwatch.GetTimestamp();
        inner.BeginCamera(pass);
        Add(Part.CameraStart, Stopwatch.GetTimestamp() - t);
    }

    public void EndCamera()
    {
        var t = Stopwatch.GetTimestamp();
        inner.EndCamera();
        Add(Part.CameraEnd, Stopwatch.GetTimestamp() - t);
    }

    public void DrawBox(in Matrix4x4 model, Color color, TextureHandle texture = default)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawBox(model, color, texture);
        Add(Part.Mesh, Stopwatch.GetTimestamp() - t);
    }

    public void DrawSphere(in Matrix4x4 model, Color color, TextureHandle texture = default)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawSphere(model, color, texture);
        Add(Part.Mesh, Stopwatch.GetTimestamp() - t);
    }

    public void DrawPlane(in Matrix4x4 model, Color color, TextureHandle texture = default)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawPlane(model, color, texture);
        Add(Part.Mesh, Stopwatch.GetTimestamp() - t);
    }

    public void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0f)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawLine(from, to, color, width);
        Add(Part.Mesh, Stopwatch.GetTimestamp() - t);
    }

    public void DrawShadowBlob(Vector3 groundCenter, float radius, float strength)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawShadowBlob(groundCenter, radius, strength);
        Add(Part.Shadow, Stopwatch.GetTimestamp() - t);
    }

    public void BeginOverlay()
    {
        var t = Stopwatch.GetTimestamp();
        inner.BeginOverlay();
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void EndOverlay()
    {
        var t = Stopwatch.GetTimestamp();
        inner.EndOverlay();
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void FillRect(Rect rect, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        inner.FillRect(rect, color);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        inner.FillRoundedRect(rect, radius, color);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color, float radius = 0f)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawRectOutline(rect, thickness, color, radius);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        inner.FillCircle(center, radius, color);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        inner.FillTriangle(a, b, c, color);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawLine2D(from, to, thickness, color);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void DrawTexture(TextureHandle texture, Rect dest, Rect source, Color tint, float rotation = 0f)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawTexture(texture, dest, source, tint, rotation);
        Add(Part.Image, Stopwatch.GetTimestamp() - t);
    }

    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        var t = Stopwatch.GetTimestamp();
        inner.DrawText(font, text, position, size, color, spacing);
        Add(Part.Text, Stopwatch.GetTimestamp() - t);
    }

    /// <summary>
    /// Measuring counts as backend time even when nothing is drawn afterwards, so text layout shows
    /// up partly under Text and not wholly as our code.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing = 0f)
    {
        var t = Stopwatch.GetTimestamp();
        var m = inner.MeasureText(font, text, size, spacing);
        Add(Part.Text, Stopwatch.GetTimestamp() - t);
        return m;
    }

    /// <summary>
    /// Clip changes are booked as Shape, having no part of their own.
    /// </summary>
    public void PushClip(Rect rect)
    {
        var t = Stopwatch.GetTimestamp();
        inner.PushClip(rect);
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    public void PopClip()
    {
        var t = Stopwatch.GetTimestamp();
        inner.PopClip();
        Add(Part.Shape, Stopwatch.GetTimestamp() - t);
    }

    /// <summary>
    /// Passed on without timing, like the texture and screenshot calls below. If a font is loaded
    /// in a measured frame, its time therefore falls into the share of our code.
    /// </summary>
    public FontHandle LoadFont(string? nameOrPath, int baseSize = 48) => inner.LoadFont(nameOrPath, baseSize);

    public void RequestGlyphs(string text)
    {
        var t = Stopwatch.GetTimestamp();
        inner.RequestGlyphs(text);
        Add(Part.Text, Stopwatch.GetTimestamp() - t);
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);

    public TextureHandle LoadTexture(string path) => inner.LoadTexture(path);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> encoded) => inner.LoadTexture(encoded);

    /// <summary>
    /// The wrapper keeps no record of handles: textures belong to the inner backend, and one made
    /// through either object can be released through this one.
    /// </summary>
    public void ReleaseTexture(TextureHandle texture) => inner.ReleaseTexture(texture);

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
}
