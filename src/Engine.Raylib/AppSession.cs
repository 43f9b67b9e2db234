using Engine.Audio;
using Engine.Graphics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// One run of the desktop program: a host wired to the window (or to the headless backends), the
/// first scene built by the caller, and the frame loop with the frame limit and the screenshot.
/// </summary>
public sealed class AppSession : IDisposable
{
    private AppSession(AppOptions options, EngineHost host, IRenderBackend renderer, RaylibWindow? window)
    {
        Options = options;
        Host = host;
        Renderer = renderer;
        Window = window;
    }

    /// <summary>The options it runs with.</summary>
    public AppOptions Options { get; }

    /// <summary>The game's host.</summary>
    public EngineHost Host { get; }

    /// <summary>Where frames are drawn.</summary>
    public IRenderBackend Renderer { get; }

    /// <summary>The window (null when headless).</summary>
    public RaylibWindow? Window { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Builds the host and its systems. Without a display (and without --headless) returns null with
    /// the reason; a bad input script also returns null with the reason.
    /// </summary>
    public static AppSession? TryCreate(AppOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        IInputSource? script = null;
        if (options.InputFile is { } file)
        {
            try
            {
                script = ScriptedInputSource.Load(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error = $"input script {file}: {e.Message}";
                return null;
            }
        }

        RaylibWindow? window = null;
        if (!options.Headless)
        {
            window = RaylibWindow.TryOpen(options, out error);
            if (window is null)
            {
                return null;
            }
        }

        error = string.Empty;
        var host = new EngineHost();
        IRenderBackend renderer = window is null ? new HeadlessRenderBackend(options.Width, options.Height) : window.Renderer;
        IAudioBackend audio = window is null ? new HeadlessAudioBackend() : window.Audio;
        host.AddSystem(new InputSystem(script ?? (IInputSource?)window?.Input));
        host.AddSystem(new GraphicsSystem(renderer));
        host.AddSystem(new AudioSystem(audio));
        return new AppSession(options, host, renderer, window);
    }

    /// <summary>Runs frames until the limit, the window's close button or the game's quit; writes the screenshot of the last frame.</summary>
    public int Run()
    {
        var limit = Options.Frames;
        if (Options.Screenshot is not null && Window is null)
        {
            Debug.LogWarning("--screenshot needs the window; nothing is written when headless");
        }

        while (!Host.QuitRequested && (limit == 0 || FramesRun < limit))
        {
            var last = limit > 0 && FramesRun == limit - 1;
            if (last && Options.Screenshot is { } path && Window is not null)
            {
                Renderer.SaveScreenshot(path);
            }

            Step();
        }

        // The window was closed (or the frames ran out) before the last frame asked: keep the one shown.
        return FramesRun;
    }

    /// <summary>Runs one frame (measured time in the window, 1/60 s headless).</summary>
    public void Step()
    {
        if (Window is not null)
        {
            ApplyPacing();
        }

        if (Window is not null && RaylibWindow.Minimized != minimized)
        {
            // Minimising is the desktop's way to the background; the game hears it as a pause and a resume.
            minimized = !minimized;
            Host.SendApplicationPause(minimized);
        }

        var dt = Window is null || FramesRun == 0 ? 1f / 60f : Math.Clamp(RaylibWindow.FrameTime, 0f, 0.25f);
        Host.Step(dt);
        FramesRun++;
        if (Window is not null && RaylibWindow.CloseRequested)
        {
            Host.RequestQuit();
        }
    }

    private int pacingVersion = -1;
    private bool minimized;

    private void ApplyPacing()
    {
        var display = GraphicsSystem.Of(Host).Display;
        if (display.Version == pacingVersion)
        {
            return;
        }

        pacingVersion = display.Version;
        display.RefreshRate = RaylibWindow.RefreshRate;
        // The command line's cap holds until the game sets its own target.
        var cap = display.TargetFrameRate > 0 || pacingVersion > 0 ? display.EffectiveFrameCap(Options.TargetFps) : Options.TargetFps;
        RaylibWindow.SetFrameCap(cap);
    }

    /// <summary>Tells the game it quits (its quit callbacks run), keeps the preferences, then closes the window.</summary>
    public void Dispose()
    {
        Host.Quit();
        // Like a player's preferences store, changes not saved yet are written when the program ends.
        PlayerPrefs.Save();
        Host.Dispose();
        Window?.Dispose();
    }
}
