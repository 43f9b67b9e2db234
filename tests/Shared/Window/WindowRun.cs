using Engine;
using Engine.Raylib;

namespace Tests.Shared;

/// <summary>
/// The real window for one test: opens it (the test is skipped where no display can be opened), steps
/// frames and reads the screen back. Window tests belong to the "Window" collection. The game runs on the fixed
/// clock: a frame is 1/60 s of game time however long the machine took to draw it, so frame counts mean the same
/// on a quiet and a busy machine; a frame waits for the game server's answers to what the game asked before it runs.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private WindowRun(AppSession session) => Session = session;

    /// <summary>The desktop session behind the window.</summary>
    public AppSession Session { get; }

    /// <summary>The session's engine host.</summary>
    public EngineHost Host => Session.Host;

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Opens a window of the size (540 x 960 shows the 720 x 1280 design at 0.75).</summary>
    public static WindowRun Open(int width = 540, int height = 960, int targetFps = 60)
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        var session = AppSession.TryCreate(new AppOptions { Width = width, Height = height, TargetFps = targetFps, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        return new WindowRun(session);
    }

    /// <summary>Steps frames until <paramref name="frame"/> frames have run, each once the game server has answered (<see cref="FixedClock"/>).</summary>
    public void StepTo(int frame)
    {
        while (Frame < frame)
        {
            FixedClock.AwaitAnswers(Host);
            Session.Step();
            Frame++;
        }
    }

    /// <summary>Steps up to frame <paramref name="frame"/>, capturing what that last frame drew.</summary>
    public WindowShot CaptureAt(int frame)
    {
        StepTo(frame - 1);
        Session.Window!.Renderer.RequestCapture();
        FixedClock.AwaitAnswers(Host);
        Session.Step();
        Frame++;
        var (w, h, rgba) = Session.Window.Renderer.LastCapture!.Value;
        return new WindowShot(w, h, rgba);
    }

    public void Dispose() => Session.Dispose();
}
