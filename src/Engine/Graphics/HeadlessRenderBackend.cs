using System.Numerics;

namespace Engine.Graphics;

/// <summary>Draws nothing; keeps a screen size, hands out texture ids and counts the calls (for tests and benchmarks).</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly Dictionary<int, TextureHandle> textures = [];
    private int nextTextureId = 1;
    private int nextFontId = 1;
    private int clipDepth;

    /// <summary>A headless screen of the given pixel size (the default window's 540 x 960).</summary>
    public HeadlessRenderBackend(int screenWidth = 540, int screenHeight = 960)
    {
        SetScreenSize(screenWidth, screenHeight);
    }

    public bool IsHeadless => true;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public Letterbox Letterbox => Letterbox.For(ScreenWidth, ScreenHeight);

    /// <summary>Frames ended so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>3D draw calls (boxes, spheres, planes, lines, blobs) in the current or last frame.</summary>
    public int DrawCalls3D { get; private set; }

    /// <summary>Overlay draw calls (shapes, images, texts) in the current or last frame.</summary>
    public int DrawCalls2D { get; private set; }

    /// <summary>Camera passes begun in the current or last frame.</summary>
    public int CameraPasses { get; private set; }

    /// <summary>The last pass begun (tests read its matrices and viewport).</summary>
    public CameraPass LastPass { get; private set; }

    /// <summary>The last light set.</summary>
    public LightState Light { get; private set; } = LightState.Default;

    /// <summary>Pretends the window was resized.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void BeginFrame()
    {
        DrawCalls3D = 0;
        DrawCalls2D = 0;
        CameraPasses = 0;
    }

    public void EndFrame() => FrameCount++;

    public void SetLight(in LightState light) => Light = light;

    public void BeginCamera(in CameraPass pass)
    {
        LastPass = pass;
        CameraPasses++;
    }

    public void EndCamera()
    {
    }

    public void DrawBox(in Matrix4x4 model, Color color, TextureHandle texture = default) => DrawCalls3D++;

    public void DrawSphere(in Matrix4x4 model, Color color, TextureHandle texture = default) => DrawCalls3D++;

    public void DrawPlane(in Matrix4x4 model, Color color, TextureHandle texture = default) => DrawCalls3D++;

    public void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0f) => DrawCalls3D++;

    public void DrawShadowBlob(Vector3 groundCenter, float radius, float strength) => DrawCalls3D++;

    public void BeginOverlay() => clipDepth = 0;

    public void EndOverlay() => clipDepth = 0;

    public void FillRect(Rect rect, Color color) => DrawCalls2D++;

    public void FillRoundedRect(Rect rect, float radius, Color color) => DrawCalls2D++;

    public void DrawRectOutline(Rect rect, float thickness, Color color, float radius = 0f) => DrawCalls2D++;

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls2D++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls2D++;

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls2D++;

    public void DrawTexture(TextureHandle texture, Rect dest, Rect source, Color tint, float rotation = 0f) => DrawCalls2D++;

    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        DrawCalls2D++;
        TextLog?.Add(new DrawnText(text, position, color));
    }

    /// <summary>When set, every text drawn is added to it (tests read what was written where, in which colour).</summary>
    public List<DrawnText>? TextLog { get; set; }

    /// <summary>A fixed-pitch estimate: half the size per character, the size per line.</summary>
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing = 0f) => EstimateText(text, size, spacing);

    public void PushClip(Rect rect) => clipDepth++;

    public void PopClip() => clipDepth = Math.Max(0, clipDepth - 1);

    public FontHandle LoadFont(string? nameOrPath, int baseSize = 48) => nameOrPath is null ? FontHandle.Default : new FontHandle(nextFontId++);

    public void RequestGlyphs(string text)
    {
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var handle = new TextureHandle(nextTextureId++, width, height);
        textures[handle.Id] = handle;
        return handle;
    }

    /// <summary>Reads nothing: a 1 x 1 texture stands in for any existing file.</summary>
    public TextureHandle LoadTexture(string path) => File.Exists(path) ? CreateTexture(1, 1, [255, 255, 255, 255]) : TextureHandle.None;

    /// <summary>
    /// Decodes nothing: a PNG's header gives the texture its size and the texture is recorded in
    /// <see cref="PictureTextures"/>; bytes that are no PNG give none, as a real decoder would.
    /// </summary>
    public TextureHandle LoadTexture(ReadOnlySpan<byte> encoded)
    {
        if (!Png.TryReadSize(encoded, out var width, out var height))
        {
            Debug.LogWarning($"picture of {encoded.Length} bytes is no PNG; no texture");
            return TextureHandle.None;
        }

        var handle = CreateTexture(width, height, []);
        PictureTextures.Add(handle);
        return handle;
    }

    /// <summary>Every texture made from picture bytes, in order.</summary>
    public List<TextureHandle> PictureTextures { get; } = [];

    public void ReleaseTexture(TextureHandle texture) => textures.Remove(texture.Id);

    public bool SaveScreenshot(string path) => false;

    /// <summary>The fixed-pitch text size estimate the headless backend uses.</summary>
    public static Vector2 EstimateText(string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        var width = longest == 0 ? 0f : (longest * size * 0.5f) + ((longest - 1) * spacing);
        return new Vector2(width, lines * size);
    }
}
