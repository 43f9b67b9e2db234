using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// The design space (the application's design size, origin top left, y down) fitted into a window by one
/// uniform scale and centred; the bars outside it are still drawable with design coordinates beyond the edges.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float DesignWidth, float DesignHeight)
{
    /// <summary>A letterbox for the application's design size (<see cref="AppIdentity.DesignSize"/>).</summary>
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var (width, height) = AppIdentity.DesignSize;
        return new(windowWidth, windowHeight, width, height);
    }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale => WindowWidth <= 0 || WindowHeight <= 0 ? 1f : MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);

    /// <summary>Window pixel (top-left origin) of the design origin.</summary>
    public Vector2 Offset => new((WindowWidth - (DesignWidth * Scale)) * 0.5f, (WindowHeight - (DesignHeight * Scale)) * 0.5f);

    /// <summary>The design area in window pixels (top-left origin).</summary>
    public Rect DesignArea => new(Offset, new Vector2(DesignWidth, DesignHeight) * Scale);

    /// <summary>The whole window in design units (wider or taller than the design size when barred).</summary>
    public Rect WindowInDesign
    {
        get
        {
            var min = WindowToDesign(Vector2.Zero);
            var max = WindowToDesign(new Vector2(WindowWidth, WindowHeight));
            return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Design point to window pixel (both top-left origin).</summary>
    public Vector2 DesignToWindow(Vector2 design) => Offset + (design * Scale);

    /// <summary>Window pixel (top-left origin) to design point.</summary>
    public Vector2 WindowToDesign(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Screen pixel (bottom-left origin, as input positions are) to design point (top-left origin).</summary>
    public Vector2 ScreenToDesign(Vector2 screen) => WindowToDesign(new Vector2(screen.X, WindowHeight - screen.Y));

    /// <summary>Design point (top-left origin) to screen pixel (bottom-left origin).</summary>
    public Vector2 DesignToScreen(Vector2 design)
    {
        var w = DesignToWindow(design);
        return new Vector2(w.X, WindowHeight - w.Y);
    }

    /// <summary>Design rectangle to window pixels.</summary>
    public Rect DesignToWindow(Rect design) => new(DesignToWindow(design.position), design.size * Scale);

    /// <summary>True when the window pixel lies on the design area (not on a bar).</summary>
    public bool IsInsideDesign(Vector2 window) => DesignArea.Contains(window);
}
