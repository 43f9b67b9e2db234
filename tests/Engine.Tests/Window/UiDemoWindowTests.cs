using System.Numerics;
using Engine.Demo;
using Engine.Graphics;
using Engine.Input;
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
        // At 60 frames a second the scripted frames meet the panel after its pop-in, as a player would.
        using var window = WindowRun.Open();
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(UiDemoScene.Script);
        var demo = UiDemoScene.Build(window.Host);
        var shot = window.CaptureAt(140);

        Assert.Equal(3, demo.clicks);
        Assert.False(demo.soundOn);

        Assert.True(Near(shot.DesignPixel(60, 1150), UiDemoScene.PanelColor), "panel colour missing at its lower left");
        Assert.True(Near(shot.DesignPixel(115, 560), UiDemoScene.FillColor), "the fill bar's filled part is missing");
        Assert.False(Near(shot.DesignPixel(450, 560), UiDemoScene.FillColor), "the fill bar is fuller than its amount");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
    }

    private static bool Near(Vector3 px, Color c) => WindowShot.Near(px, c, 0.12f);
}
