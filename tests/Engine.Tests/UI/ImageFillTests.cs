/*
 * Checks how a filled UI image is cut down to its fill amount, by recording the draw calls of one
 * frame. Each test passes a method, amount and origin to Draw, which swaps a recorder in as the
 * UI's backend, builds the image and steps the fixture once. The tests then compare recorded
 * rectangles and triangles with figures worked out by hand.
 */
using System.Numerics;
using Engine.Tests.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public class ImageFillTests
{
    // A 200 x 100 bar centred in the design area: x 260..460, y 590..690 (y runs down).
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 260f, 590f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 410f, 590f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 260f, 665f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 260f, 590f, 200f, 25f)]
    public void FilledImageDrawsOnlyItsPartFromTheOriginEdge(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var f = new UIFixture();
        var recorder = Draw(f, new Vector2(200f, 100f), method, 0.25f, origin);

        // A quarter of 200 is 50, so horizontal origin 1 starts at 460 - 50 = 410; vertical origin
        // 0 is the bottom edge, 690 - 25 = 665.
        var r = Assert.Single(recorder.Rects);
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 12)]
    [InlineData(1f, 0)]
    public void RadialFillIsAPieOfTrianglesAndFullOrEmptyNeedsNone(float amount, int triangles)
    {
        using var f = new UIFixture();
        var recorder = Draw(f, new Vector2(80f, 80f), FillMethod.Radial360, amount, 0);

        Assert.Equal(triangles, recorder.Log.Count(l => l == "triangle"));
        // A full radial image falls back to one plain rectangle, while an amount of 0 draws
        // neither shape.
        Assert.Equal(amount >= 1f ? 1 : 0, recorder.Rects.Count);
    }

    /// <summary>Draws one filled image centred on the canvas for a frame and returns what was drawn.</summary>
    private static RecordingBackend Draw(UIFixture f, Vector2 size, FillMethod method, float amount, int origin)
    {
        var recorder = new RecordingBackend();
        f.UI.Backend = recorder;
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var image = UIBuilder.CreateImage(canvas.transform, "Fill", new Vector2(0.5f, 0.5f), size, Vector2.Zero, Engine.Graphics.Color.green);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        f.Frames();
        return recorder;
    }
}
