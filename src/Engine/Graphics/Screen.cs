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

    /// <summary>The design area fitted in the window.</summary>
    public static Letterbox letterbox => GraphicsSystem.Of(EngineHost.Current).Backend.Letterbox;
}
