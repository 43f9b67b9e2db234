using System.Numerics;
using Engine.Demo;
using Engine.Graphics;
using Engine.Input;
using Engine.Raylib;
using Tests.Shared;

namespace Engine.Tests.Window;

/// <summary>Runs the UI demo in the real window with scripted mouse input and reads the screen back.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class UiDemoWindowTests
{
    [SkippableFact]
    public void Ui_demo_reacts_to_scripted_mouse_and_draws_its_widgets()
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        // At 60 frames a second the scripted frames meet the panel after its pop-in, as a player would.
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 60 }, out var error);
        Assert.True(session is not null, error);
        InputSystem.Of(session.Host).Source = ScriptedInputSource.Parse(UiDemoScene.Script);
        var demo = UiDemoScene.Build(session.Host);
        for (var i = 0; i < 139; i++)
        {
            session.Step();
        }

        session.Window!.Renderer.RequestCapture();
        session.Step();
        var (w, h, rgba) = session.Window.Renderer.LastCapture!.Value;

        Assert.Equal(3, demo.clicks);
        Assert.False(demo.soundOn);

        // Design to window pixels: 540 x 960 shows the 720 x 1280 design at 0.75.
        Assert.True(Near(Pixel(rgba, w, 60, 1150), UiDemoScene.PanelColor), "panel colour missing at its lower left");
        Assert.True(Near(Pixel(rgba, w, 115, 560), UiDemoScene.FillColor), "the fill bar's filled part is missing");
        Assert.False(Near(Pixel(rgba, w, 450, 560), UiDemoScene.FillColor), "the fill bar is fuller than its amount");
        Assert.Equal((540, 960), (w, h));
    }

    private static Vector3 Pixel(byte[] rgba, int w, float designX, float designY)
    {
        var x = (int)(designX * 0.75f);
        var y = (int)(designY * 0.75f);
        var i = ((y * w) + x) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
    }

    private static bool Near(Vector3 px, Color c) => Vector3.Distance(px, new Vector3(c.r, c.g, c.b)) < 0.12f;
}
