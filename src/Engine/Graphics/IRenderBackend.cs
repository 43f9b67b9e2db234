using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Everything the engine draws goes through this: 3D camera passes in world units and a 2D overlay
/// in design units (720 x 1280, origin top left, y down, letterboxed into the window). Calls outside
/// their pass are ignored by the backends. Implementations: the Raylib window and the headless one.
/// </summary>
public interface IRenderBackend
{
    /// <summary>True when nothing reaches a screen (tests, benchmarks, --headless).</summary>
    bool IsHeadless { get; }

    /// <summary>Drawable width of the window in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Drawable height of the window in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>How the design space sits in the window this frame.</summary>
    Letterbox Letterbox { get; }

    /// <summary>Starts a frame (the window calls it; game code does not).</summary>
    void BeginFrame();

    /// <summary>Ends and presents a frame.</summary>
    void EndFrame();

    // ---- 3D ----

    /// <summary>Sets the main light used by the following camera passes.</summary>
    void SetLight(in LightState light);

    /// <summary>Starts a camera pass: clears per the flags inside the viewport and sets the matrices.</summary>
    void BeginCamera(in CameraPass pass);

    /// <summary>Ends the current camera pass.</summary>
    void EndCamera();

    /// <summary>A unit cube (edges 1, centred on the origin) placed by the model matrix.</summary>
    void DrawBox(in Matrix4x4 model, Color color, TextureHandle texture = default);

    /// <summary>A sphere of diameter 1 centred on the origin, placed by the model matrix.</summary>
    void DrawSphere(in Matrix4x4 model, Color color, TextureHandle texture = default);

    /// <summary>A 1 x 1 square on the x-z plane facing +y, centred on the origin, placed by the model matrix.</summary>
    void DrawPlane(in Matrix4x4 model, Color color, TextureHandle texture = default);

    /// <summary>A line in world units; width in world units (0 draws a thin one-pixel line).</summary>
    void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0f);

    /// <summary>A dark translucent disc on the ground under a shadow caster (used while the light casts shadows).</summary>
    void DrawShadowBlob(Vector3 groundCenter, float radius, float strength);

    // ---- 2D overlay, design units ----

    /// <summary>Starts the overlay: later 2D calls land on top of every camera.</summary>
    void BeginOverlay();

    /// <summary>Ends the overlay (any clip left pushed is dropped).</summary>
    void EndOverlay();

    /// <summary>A filled rectangle.</summary>
    void FillRect(Rect rect, Color color);

    /// <summary>A filled rectangle with rounded corners (radius in design units).</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    /// <summary>The outline of a rectangle, optionally rounded.</summary>
    void DrawRectOutline(Rect rect, float thickness, Color color, float radius = 0f);

    /// <summary>A filled circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A filled triangle (any winding).</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A straight 2D line.</summary>
    void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>
    /// A texture drawn into dest, tinted; source is in texels (zero size = whole texture); the
    /// rotation (degrees, clockwise on screen) turns about the dest's centre.
    /// </summary>
    void DrawTexture(TextureHandle texture, Rect dest, Rect source, Color tint, float rotation = 0f);

    /// <summary>Text with its top-left corner at position; size is the line height in design units; '\n' breaks lines.</summary>
    void DrawText(FontHandle font, string text, Vector2 position, float size, Color color, float spacing = 0f);

    /// <summary>Width and height the text takes with the same arguments as <see cref="DrawText"/>.</summary>
    Vector2 MeasureText(FontHandle font, string text, float size, float spacing = 0f);

    /// <summary>Restricts later overlay drawing to rect (intersected with the current clip).</summary>
    void PushClip(Rect rect);

    /// <summary>Restores the clip before the last <see cref="PushClip"/>.</summary>
    void PopClip();

    // ---- resources ----

    /// <summary>A font from a TTF/OTF path, a file name looked up in the font folders, or null for the default.</summary>
    FontHandle LoadFont(string? nameOrPath, int baseSize = 48);

    /// <summary>Makes sure the glyphs of text are loaded before it is drawn (the UI calls it when a text changes).</summary>
    void RequestGlyphs(string text);

    /// <summary>A texture from RGBA bytes (width x height x 4, rows top to bottom).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>A texture from an image file (PNG); TextureHandle.None with a warning when it cannot be read.</summary>
    TextureHandle LoadTexture(string path);

    /// <summary>A texture from encoded picture bytes (PNG), such as a downloaded picture; TextureHandle.None with a warning when they cannot be read.</summary>
    TextureHandle LoadTexture(ReadOnlySpan<byte> encoded);

    /// <summary>Frees a texture; unknown handles are ignored.</summary>
    void ReleaseTexture(TextureHandle texture);

    /// <summary>Writes the last drawn frame to a PNG file; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}
