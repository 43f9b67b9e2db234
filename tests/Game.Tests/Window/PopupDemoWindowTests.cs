using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Raylib;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>Runs the popups demo in the real window with scripted taps and back keys and reads the screen back.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class PopupDemoWindowTests : IDisposable
{
    public PopupDemoWindowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [SkippableFact]
    public void Message_busy_and_network_popups_open_and_close_by_button_and_back_key()
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 60 }, out var error);
        Assert.True(session is not null, error);
        InputSystem.Of(session.Host).Source = ScriptedInputSource.Parse(PopupDemo.Script);
        var demo = PopupDemo.Build(session.Host);
        var frame = 0;

        // The message popup, over its darkened background.
        var shot = RunTo(session, ref frame, 70);
        Assert.Equal(1, Open());
        Assert.True(Near(Pixel(shot, 90, 460), PopupTemplates.MessagePanelColor), "message panel missing");
        var dimmed = (PopupDemo.PanelColor * 0.4f) + (new Color(0.039215688f, 0.039215688f, 0.039215688f) * 0.6f);
        Assert.True(Near(Pixel(shot, 360, 980), dimmed), "the background does not darken the screen");

        // Its OK button closes it; the second message goes by the back key.
        RunTo(session, ref frame, 105);
        Assert.Equal(0, Open());
        RunTo(session, ref frame, 150);
        Assert.Equal(1, Open());
        RunTo(session, ref frame, 185);
        Assert.Equal(0, Open());

        // The busy popup ignores the back key and goes when its request ends.
        shot = RunTo(session, ref frame, 240);
        Assert.Equal(1, Open());
        Assert.Equal(1, demo.idleBackKeys);
        Assert.True(Near(Pixel(shot, 360, 590), PopupTemplates.BusyPanelColor), "busy panel missing");
        RunTo(session, ref frame, 310);
        Assert.Equal(0, Open());

        // The network popup: OK retries the request; the second one goes by the back key and retries too.
        shot = RunTo(session, ref frame, 365);
        Assert.Equal(1, Open());
        Assert.True(Near(Pixel(shot, 90, 460), PopupTemplates.NetworkPanelColor), "network panel missing");
        RunTo(session, ref frame, 395);
        Assert.Equal((0, 1), (Open(), demo.retries));
        RunTo(session, ref frame, 440);
        Assert.Equal(1, Open());
        shot = RunTo(session, ref frame, 490);
        Assert.Equal((0, 2), (Open(), demo.retries));
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
        Assert.True(Near(Pixel(shot, 360, 980), PopupDemo.PanelColor), "a background stayed on screen");
    }

    private static int Open() => PopupMgr.Static!.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => !p.isClosing);

    /// <summary>Steps up to the frame and captures it.</summary>
    private static (int W, byte[] Rgba) RunTo(AppSession session, ref int frame, int target)
    {
        while (frame < target - 1)
        {
            session.Step();
            frame++;
        }

        session.Window!.Renderer.RequestCapture();
        session.Step();
        frame++;
        var (w, _, rgba) = session.Window.Renderer.LastCapture!.Value;
        return (w, rgba);
    }

    // 540 x 960 shows the 720 x 1280 design at 0.75.
    private static Vector3 Pixel((int W, byte[] Rgba) shot, float designX, float designY)
    {
        var i = ((((int)(designY * 0.75f)) * shot.W) + (int)(designX * 0.75f)) * 4;
        return new Vector3(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]) / 255f;
    }

    private static bool Near(Vector3 px, Color c) => Vector3.Distance(px, new Vector3(c.r, c.g, c.b)) < 0.08f;
}
