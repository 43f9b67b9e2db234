namespace Engine.Graphics;

/// <summary>The window as the game sees it: its drawable size in pixels (origin bottom left).</summary>
public static class Screen
{
    /// <summary>Drawable width in pixels.</summary>
    public static int width => GraphicsSystem.Of(EngineHost.Current).Backend.ScreenWidth;

    /// <summary>Drawable height in pixels.</summary>
    public static int height => GraphicsSystem.Of(EngineHost.Current).Backend.ScreenHeight;

    /// <summary>Pixels per inch the game assumes (a desktop monitor).</summary>
    public static float dpi => 96f;

    /// <summary>The display mode: the window's size and the monitor's refresh rate.</summary>
    public static Resolution currentResolution
    {
        get
        {
            var g = GraphicsSystem.Of(EngineHost.Current);
            return new Resolution(g.Backend.ScreenWidth, g.Backend.ScreenHeight, g.Display.RefreshRate);
        }
    }

    /// <summary>Whether full screen was asked for (the desktop window stays a window).</summary>
    public static bool fullScreen
    {
        get => GraphicsSystem.Of(EngineHost.Current).Display.FullScreen;
        set => GraphicsSystem.Of(EngineHost.Current).Display.FullScreen = value;
    }

    /// <summary>Asks for a render resolution; recorded, the desktop window keeps its size and the letterbox fits the picture.</summary>
    public static void SetResolution(int width, int height, bool fullscreen) =>
        GraphicsSystem.Of(EngineHost.Current).Display.SetResolution(width, height, fullscreen);

    /// <summary>The design area fitted in the window.</summary>
    public static Letterbox letterbox => GraphicsSystem.Of(EngineHost.Current).Backend.Letterbox;
}
