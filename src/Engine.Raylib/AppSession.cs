using System.Runtime.InteropServices;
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
            if (Directory.Exists(file))
            {
                error = $"input script {file} is a folder, not a file";
                return null;
            }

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

        if (options.Screenshot is { } shot && ScreenshotTarget(shot) is { } bad)
        {
            error = bad;
            return null;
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

    /// <summary>The fonts the window would miss on this machine, one line each with how to install it; null when all are there.</summary>
    public static string? MissingFonts(string? fontFolder = null) => Text.FontCatalog.MissingOnThisMachine(fontFolder);

    /// <summary>Why the screenshot asked for was not written, once <see cref="Run"/> has ended; null when it was (or none was asked).</summary>
    public string? ScreenshotError { get; private set; }

    // The folder is made before the window opens; a path that cannot take a file is refused there.
    private static string? ScreenshotTarget(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            return $"--screenshot {path} is a folder; give a file name such as {Path.Combine(path, "shot.png")}";
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path}: its folder cannot be made ({e.Message})";
        }
    }

    /// <summary>
    /// Runs frames until the limit, the window's close button, the game's quit, Ctrl+C or SIGTERM (the last two
    /// end it as a quit does, so the exit save runs); writes the screenshot of the last frame.
    /// </summary>
    public int Run()
    {
        var limit = Options.Frames;
        if (Options.Screenshot is not null && Window is null)
        {
            Debug.LogWarning("--screenshot needs the window; nothing is written when headless");
        }

        var started = DateTime.UtcNow;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        while (!Host.QuitRequested && (limit == 0 || FramesRun < limit))
        {
            var last = limit > 0 && FramesRun == limit - 1;
            if (last && Options.Screenshot is { } path && Window is not null)
            {
                Renderer.SaveScreenshot(path);
            }

            Step();
        }

        if (Options.Screenshot is { } shot && Window is not null)
        {
            var written = new FileInfo(Path.GetFullPath(shot));
            if (!written.Exists || written.LastWriteTimeUtc < started.AddSeconds(-2))
            {
                ScreenshotError = limit == 0
                    ? $"no screenshot was written to {shot}: it is taken of the last frame, so give --frames N"
                    : $"the screenshot could not be written to {shot}";
            }
        }

        // The window was closed (or the frames ran out) before the last frame asked: keep the one shown.
        return FramesRun;
    }

    // Runs on the signal's thread: the loop sees the request after its current frame and ends as on a quit.
    private void StopOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Host.RequestQuit();
    }

    /// <summary>Runs one frame: measured time in the window, a fixed 1/60 s headless or with <see cref="AppOptions.FixedStep"/>.</summary>
    public void Step()
    {
        if (Window is not null)
        {
            ApplyPacing();
        }
        else
        {
            PaceHeadless();
        }

        if (Window is not null && RaylibWindow.Minimized != minimized)
        {
            // Minimising is the desktop's way to the background; the game hears it as a pause and a resume.
            minimized = !minimized;
            Host.SendApplicationPause(minimized);
        }

        var dt = Window is null || Options.FixedStep || FramesRun == 0 ? AppOptions.FixedFrameSeconds : Math.Clamp(RaylibWindow.FrameTime, 0f, 0.25f);
        Host.Step(dt);
        FramesRun++;
        if (Window is not null && RaylibWindow.CloseRequested)
        {
            Host.RequestQuit();
        }
    }

    private int pacingVersion = -1;
    private bool minimized;
    private long nextHeadlessFrame;

    // Headless keeps the window's frame cap: a run of N frames lasts as long as with the window (the server's start,
    // the sign-in and what they log happen within it), and an endless one does not spin a core. --fps 0 runs flat out.
    private void PaceHeadless()
    {
        if (Options.TargetFps <= 0)
        {
            return;
        }

        var period = System.Diagnostics.Stopwatch.Frequency / Options.TargetFps;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (nextHeadlessFrame == 0 || now - nextHeadlessFrame > period)
        {
            // The first frame, or one late by more than a frame: the cap holds from here, nothing is made up.
            nextHeadlessFrame = now + period;
            return;
        }

        var wait = nextHeadlessFrame - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)wait / System.Diagnostics.Stopwatch.Frequency));
        }

        nextHeadlessFrame += period;
    }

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
