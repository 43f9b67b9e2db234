/*
 * Checks how the fixed 720 x 1280 design area is fitted into a window of another shape, and how
 * points are mapped between the two. One scale serves both axes, and the leftover space is split
 * into equal bars.
 */
using System.Numerics;
using Engine.Graphics;
using Tests.Shared;

namespace Engine.Tests.Graphics;

[Tier(TestTier.Pure)]
public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280. At 1280 x 720 that is 0.5625, so the area
    /// is 405 wide and each side bar is (1280 - 405) / 2 = 437.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.5625f, 437.5f, 0f)] // wide: bars left and right
    [InlineData(540, 1170, 0.75f, 0f, 105f)] // tall phone: bars above and below
    public void Design_space_is_fitted_by_one_scale_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.For(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.Offset.X, 3);
        Assert.Equal(oy, lb.Offset.Y, 3);
        Assert.Equal(new Vector2(720f, 1280f) * scale, lb.DesignArea.size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1170)]
    [InlineData(777, 1111)]
    public void Mouse_points_map_back_to_design_coordinates(int w, int h)
    {
        var lb = Letterbox.For(w, h);
        foreach (var design in new[] { Vector2.Zero, new Vector2(360f, 640f), new Vector2(720f, 1280f), new Vector2(100f, 1200f) })
        {
            var screen = lb.DesignToScreen(design);
            var back = lb.ScreenToDesign(screen);
            Assert.True(Vector2.Distance(design, back) < 1e-3f, $"{design} came back as {back}");
        }

        // Screen points count from the bottom: the design's top-left corner is high on the screen.
        Assert.Equal(h - lb.Offset.Y, lb.DesignToScreen(Vector2.Zero).Y, 3);
    }

    [Fact]
    public void Bars_lie_outside_the_design_area()
    {
        var lb = Letterbox.For(1280, 720);
        // The left bar ends at 437.5, so x = 100 lies inside it.
        Assert.False(lb.IsInsideDesign(new Vector2(100f, 360f)));
        Assert.True(lb.IsInsideDesign(new Vector2(640f, 360f)));
        var whole = lb.WindowInDesign;
        // The window's edges in design units: -437.5 / 0.5625 is about -778 on the left, and about
        // 1498 on the right.
        Assert.True(whole.xMin < 0f && whole.xMax > 720f);
        Assert.Equal(0f, whole.yMin, 3);
        Assert.Equal(1280f, whole.yMax, 3);
    }
}
