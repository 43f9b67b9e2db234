using System.Numerics;
using Engine.Graphics;
using Engine.Input;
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
        using var window = WindowRun.Open();
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(PopupDemo.Script);
        var demo = PopupDemo.Build(window.Host);

        // The message popup, over its darkened background.
        var shot = window.CaptureAt(70);
        Assert.Equal(1, Open());
        Assert.True(Near(shot.DesignPixel(90, 460), PopupTemplates.MessagePanelColor), "message panel missing");
        var dimmed = (PopupDemo.PanelColor * 0.4f) + (new Color(0.039215688f, 0.039215688f, 0.039215688f) * 0.6f);
        Assert.True(Near(shot.DesignPixel(360, 980), dimmed), "the background does not darken the screen");

        // Its OK button closes it; the second message goes by the back key.
        window.CaptureAt(105);
        Assert.Equal(0, Open());
        window.CaptureAt(150);
        Assert.Equal(1, Open());
        window.CaptureAt(185);
        Assert.Equal(0, Open());

        // The busy popup ignores the back key and goes when its request ends.
        shot = window.CaptureAt(240);
        Assert.Equal(1, Open());
        Assert.Equal(1, demo.idleBackKeys);
        Assert.True(Near(shot.DesignPixel(360, 590), PopupTemplates.BusyPanelColor), "busy panel missing");
        window.CaptureAt(310);
        Assert.Equal(0, Open());

        // The network popup: OK retries the request; the second one goes by the back key and retries too.
        shot = window.CaptureAt(365);
        Assert.Equal(1, Open());
        Assert.True(Near(shot.DesignPixel(90, 460), PopupTemplates.NetworkPanelColor), "network panel missing");
        window.CaptureAt(395);
        Assert.Equal((0, 1), (Open(), demo.retries));
        window.CaptureAt(440);
        Assert.Equal(1, Open());
        shot = window.CaptureAt(490);
        Assert.Equal((0, 2), (Open(), demo.retries));
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
        Assert.True(Near(shot.DesignPixel(360, 980), PopupDemo.PanelColor), "a background stayed on screen");
    }

    private static int Open() => PopupMgr.Static!.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => !p.isClosing);

    private static bool Near(Vector3 px, Color c) => WindowShot.Near(px, c, 0.08f);
}
