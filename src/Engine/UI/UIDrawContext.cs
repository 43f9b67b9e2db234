using Engine.Graphics;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself: the backend, its box in design units, its alpha and turn.</summary>
public sealed class UIDrawContext
{
    private readonly Dictionary<string, FontHandle> fonts = new(StringComparer.Ordinal);

    internal UIDrawContext(IRenderBackend backend) => Backend = backend;

    /// <summary>The drawing backend (overlay calls only).</summary>
    public IRenderBackend Backend { get; internal set; }

    /// <summary>The graphic's box in design units (origin top left, y down).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The graphic's box size in its own units, before any scale.</summary>
    public System.Numerics.Vector2 LocalSize { get; internal set; }

    /// <summary>The font file of Latin titles, buttons and numbers, or null to draw them in the default font.</summary>
    public string? DisplayFont { get; internal set; }

    /// <summary>The frames rounded boxes are drawn with, or null for plain shapes.</summary>
    public UIFrames? Frames { get; internal set; }

    /// <summary>The alpha of the canvas groups above, times the animator's.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Turn of the graphic in degrees, clockwise on screen.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Design units per local unit of the graphic (for sizes such as font size).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Seconds of real time since the UI started (for looks that pulse).</summary>
    public float RealTime { get; internal set; }

    /// <summary>A colour with the graphic's state tint and the group alpha multiplied in.</summary>
    public Color Final(Graphic graphic, Color color)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var c = color * graphic.StateTint;
        c.a *= Alpha * graphic.AnimationAlpha;
        return c;
    }

    /// <summary>The font of a name (null or empty: the default), loaded once.</summary>
    public FontHandle Font(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return FontHandle.Default;
        }

        if (!fonts.TryGetValue(name, out var font))
        {
            font = Backend.LoadFont(name);
            fonts[name] = font;
        }

        return font;
    }

    internal void ForgetFonts() => fonts.Clear();
}
