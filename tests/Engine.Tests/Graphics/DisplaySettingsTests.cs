/*
 * Checks how the display settings turn the target rate and vertical sync into a frame cap, and
 * that the static screen and quality properties write through to the current host's graphics
 * system.
 */
using Engine.Graphics;
using Tests.Shared;

namespace Engine.Tests.Graphics;

[Tier(TestTier.Host)]
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// A positive target wins over the sync: 30 stays 30. With -1 the refresh rate is divided by
    /// the sync count, so 144 / 2 gives 72.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 60, 60)]
    [InlineData(-1, 2, 144, 72)]
    [InlineData(-1, 0, 60, 0)] // no vertical sync and no target: the window's own cap
    [InlineData(30, 1, 60, 30)]
    public void Frame_cap_follows_the_target_then_the_vertical_sync(int target, int vsync, int hz, int cap)
    {
        var d = new DisplaySettings { RefreshRate = hz, TargetFrameRate = target, VSyncCount = vsync };
        Assert.Equal(cap, d.EffectiveFrameCap(0));
    }

    [Fact]
    public void Resolution_requests_are_recorded_and_the_window_keeps_its_size()
    {
        var backend = new HeadlessRenderBackend(540, 960);
        using var host = new EngineHost();
        host.AddSystem(new GraphicsSystem(backend));
        Screen.SetResolution(590, 1280, true);
        Assert.Equal((590, 1280), GraphicsSystem.Of(host).Display.RequestedResolution);
        Assert.True(Screen.fullScreen);
        // The request is only stored, so the reported size is still the backend's own.
        Assert.Equal(new Resolution(540, 960, 60), Screen.currentResolution);
        QualitySettings.vSyncCount = 2;
        Assert.Equal(2, GraphicsSystem.Of(host).Display.VSyncCount);
    }
}
