/*
 * Runs the UI demo from its own input script through the host's input system, rather than through
 * a pointer set by the test. The systems are added before the scene is built, and the demo's state
 * is then checked at two points of one continuous run.
 */
using Engine.Demo;
using Engine.Graphics;
using Engine.Input;
using Engine.Tests.Core;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public class UiDemoTests
{
    [Fact]
    public void ScriptedMouseDrivesTheDemoThroughTheHostsInput()
    {
        using var t = new TestHost();
        t.Host.AddSystem(new InputSystem(ScriptedInputSource.Parse(UiDemoScene.Script)));
        var backend = new HeadlessRenderBackend(540, 960);
        t.Host.AddSystem(new GraphicsSystem(backend));
        var demo = UiDemoScene.Build(t.Host);

        t.Frames(50);
        Assert.Equal(2, demo.clicks);
        Assert.Equal(0.4f, demo.targetFill, 3);
        Assert.True(demo.burst!.particleCount > 0);
        Assert.True(demo.effect!.enabled);

        // Frames add up, so this ends at frame 130 and the click count includes the earlier two.
        // The expected values depend on the timing in UiDemoScene.Script.
        t.Frames(80);
        Assert.Equal(3, demo.clicks);
        Assert.False(demo.soundOn);
        Assert.Equal("Clicks: 3   Sound: off", demo.status!.text);
        Assert.True(demo.panel!.GetComponentInChildren<ScrollRect>()!.scrollOffset > 100f);
        Assert.Equal(0.2f, demo.targetFill, 3);
        Assert.True(backend.DrawCalls2D > 0);
    }
}
