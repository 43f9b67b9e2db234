using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The native window: portrait, resizable, Escape not bound to quit; owns the drawing, input and audio backends.</summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool open;
    private bool disposed;

    private RaylibWindow(AppOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (options.TargetFps > 0 ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(options.Width, options.Height, options.Title);
        open = true;
        // Escape is the game's back key, not a quit key.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);
        RL.SetTargetFPS(options.TargetFps);
        Renderer = new RaylibRenderBackend(options.FontFolder);
        Input = new RaylibInputSource();
        Audio = new RaylibAudioBackend();
    }

    /// <summary>Draws into the window.</summary>
    public RaylibRenderBackend Renderer { get; }

    /// <summary>Mouse, keys and the close button.</summary>
    public RaylibInputSource Input { get; }

    /// <summary>Sound output.</summary>
    public RaylibAudioBackend Audio { get; }

    /// <summary>True once the window's close button was pressed.</summary>
    public static bool CloseRequested => open && RL.WindowShouldClose();

    /// <summary>Refresh rate of the window's monitor (60 when it cannot be told).</summary>
    public static int RefreshRate
    {
        get
        {
            var hz = open ? RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()) : 0;
            return hz > 0 ? hz : 60;
        }
    }

    /// <summary>Caps the frame rate (0: uncapped).</summary>
    public static void SetFrameCap(int fps) => RL.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Seconds the last frame took.</summary>
    public static float FrameTime => RL.GetFrameTime();

    /// <summary>Minimised: the desktop's "in the background".</summary>
    public static bool Minimized => open && RL.IsWindowMinimized();

    /// <summary>Opens the window, or returns null with the reason when no display can be opened (raylib would crash the process).</summary>
    public static RaylibWindow? TryOpen(AppOptions options, out string reason)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (open)
        {
            reason = "a window is already open in this process";
            return null;
        }

        if (!DisplayCheck.CanOpenDisplay(out reason))
        {
            return null;
        }

        var window = new RaylibWindow(options);
        if (!RL.IsWindowReady())
        {
            window.Dispose();
            reason = "the window could not be created (no OpenGL 3.3 context?)";
            return null;
        }

        return window;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Audio.Dispose();
        Renderer.Dispose();
        RL.CloseWindow();
        open = false;
    }
}
