/*
 * Checks where UI rectangles end up in design units, with y running down, after anchors, pivots,
 * scale, scrolling and world projection are applied. Each test builds a small tree with UIBuilder,
 * steps the fixture's frames so that layout runs, and then reads designRect or the scroll state.
 * Positions given to the builder run up while design coordinates run down, so a positive y offset
 * lowers the expected y. Later changes to the pointer or a transform need further frames before
 * they show.
 */
using System.Numerics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public class LayoutTests
{
    // Design 720 x 1280 fitted into the window: a wider window adds width, a taller one adds height,
    // split evenly on both sides of the design area.
    [Theory]
    [InlineData(540, 960, 0f, 0f, 720f, 1280f)]
    [InlineData(1080, 960, -360f, 0f, 1080f, 1280f)]
    [InlineData(540, 1400, 0f, -293.3333f, 720f, 1573.3333f)]
    public void AnchorsFollowTheWindowEdges(int windowWidth, int windowHeight, float left, float top, float right, float bottom)
    {
        // Both wider and taller cases use 4/3 design units a pixel: 1080 pixels become 1440 units,
        // 720 more than the design, so 360 go to each side; 1400 pixels become 1866.67, so 293.33
        // go above and below.
        using var f = new UIFixture(windowWidth, windowHeight);
        var canvas = UIBuilder.CreateCanvas("Canvas");
        // With anchors and pivot all at the top right, the offset (-20, -30) places the
        // rectangle's own corner 20 left of and 30 below the window's corner.
        var topRight = UIBuilder.CreateRect(canvas.transform, "TopRight", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(100f, 50f), new Vector2(-20f, -30f), new Vector2(1f, 1f));
        var centre = UIBuilder.CreateBox(canvas.transform, "Centre", new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), new Vector2(0f, 40f));
        // Where the anchors are apart, the size is added to the span between them: -40 leaves the
        // bar 20 short at either side, while 120 is its full height because both y anchors are 0.
        var bar = UIBuilder.CreateRect(canvas.transform, "BottomBar", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 120f), new Vector2(0f, 0f), new Vector2(0.5f, 0f));
        var stretched = UIBuilder.CreateRect(canvas.transform, "Full", Vector2.Zero, Vector2.One, Vector2.Zero);

        f.Frames();

        AssertRect(Rect.MinMaxRect(right - 120f, top + 30f, right - 20f, top + 80f), topRight.designRect);
        // The offset of 40 up moves the centre to 40 above the middle, and half the height of 100
        // puts the top edge at 90 above it.
        AssertRect(new Rect(((left + right) / 2f) - 100f, ((top + bottom) / 2f) - 90f, 200f, 100f), centre.designRect);
        AssertRect(Rect.MinMaxRect(left + 20f, bottom - 120f, right - 20f, bottom), bar.designRect);
        AssertRect(Rect.MinMaxRect(left, top, right, bottom), stretched.designRect);
    }

    [Fact]
    public void ChildrenFollowTheirParentsScaleAndTheDesignAreaCanvasIgnoresTheBars()
    {
        using var f = new UIFixture(1080, 960);
        var canvas = UIBuilder.CreateCanvas("Canvas");
        canvas.fitDesignArea = true;
        var panel = UIBuilder.CreateBox(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        panel.transform.localScale = new Vector3(2f, 2f, 1f);
        var corner = UIBuilder.CreateRect(panel.transform, "Corner", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, 10f), new Vector2(5f, -5f), new Vector2(0f, 1f));

        f.Frames();

        // 200 units at scale 2 are 400, centred on (360, 640), which gives 160..560 by 440..840.
        AssertRect(new Rect(160f, 440f, 400f, 400f), panel.designRect);
        // The parent's scale applies to the child's offset as well as its size: 5 becomes 10, so x
        // is 160 + 10 and y 440 + 10, and 20 x 10 becomes 40 x 20.
        AssertRect(new Rect(170f, 450f, 40f, 20f), corner.designRect);
        Assert.Equal(new Vector2(2f, 2f), corner.designScale);
    }

    [Fact]
    public void VerticalListStacksItemsAndScrollsWithinItsContent()
    {
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var list = UIBuilder.CreateScrollList(canvas.transform, "List", new Vector2(0.5f, 0.5f), new Vector2(400f, 300f), Vector2.Zero, Engine.Graphics.Color.gray, spacing: 10f);
        var items = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            items.Add(UIBuilder.CreateBox(list.content!.transform, $"Item{i}", new Vector2(0.5f, 1f), new Vector2(0f, 100f)));
        }

        f.Frames(2);

        // 10 + 5 x 100 + 4 x 10 + 10 = 560 high in a 300 high view.
        Assert.Equal(560f, list.content!.rect.height, 3);
        // The furthest scroll is the content less the view, 560 - 300.
        Assert.Equal(260f, list.maxOffset, 3);
        Assert.Equal(list.viewport!.designRect.y + 10f, items[0].designRect.y, 3);
        Assert.Equal(list.viewport!.designRect.y + 120f, items[1].designRect.y, 3);

        // A drag up by 100 design units pulls the content up by 100; the wheel and a long drag stop at the end.
        f.Pointer.Press(new Vector2(360f, 700f));
        f.Frames();
        f.Pointer.MoveTo(new Vector2(360f, 600f));
        f.Frames(2);
        Assert.Equal(100f, list.scrollOffset, 3);
        // This asks for 1100 units in all from the press point, far past the 260 available, so the
        // offset must be clamped.
        f.Pointer.MoveTo(new Vector2(360f, -400f));
        f.Frames(2);
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(260f, list.scrollOffset, 3);
        // The normalized position runs against the offset: 0 is the end of the list.
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        // The pointer was released far above the list, so it goes back over the view before the
        // wheel is turned.
        f.Pointer.MoveTo(new Vector2(360f, 640f));
        f.Pointer.Scroll(2f);
        f.Frames(2);
        // Scroll(2) takes 120 units off the 260, 60 for each unit of wheel.
        Assert.Equal(140f, list.scrollOffset, 3);
    }

    [Fact]
    public void WorldCanvasSitsAtItsObjectsScreenPointAndHidesBehindTheCamera()
    {
        using var f = new UIFixture(540, 960);
        // A stand-in projection: world x, y are screen pixels (bottom-left origin), z the depth.
        f.UI.WorldToScreen = static p => p;
        var block = new GameObject("Block");
        block.transform.position = new Vector3(270f, 480f, 10f);
        var label = UIBuilder.CreateCanvas("HitPoints", 0, RenderMode.WorldSpace);
        // The false argument keeps the label's local transform instead of its world one, so it
        // follows the block from the block's own position.
        label.transform.SetParent(block.transform, false);
        label.rectTransform.sizeDelta = new Vector2(80f, 20f);
        label.worldScale = 1.5f;
        label.worldOffset = new Vector3(0f, 75f, 0f);
        var bar = UIBuilder.CreateImage(label.transform, "Bar", new Vector2(0f, 0.5f), new Vector2(40f, 20f), new Vector2(20f, 0f), Engine.Graphics.Color.red);

        f.Frames();
        // Screen (270, 555) is design (360, 540); the canvas is 120 x 30 around it; the bar fills its left half.
        AssertRect(new Rect(300f, 525f, 120f, 30f), label.designRect);
        AssertRect(new Rect(300f, 525f, 60f, 30f), bar.rectTransform.designRect);
        Assert.Null(f.UI.Raycast(new Vector2(310f, 540f))); // labels over the board never take the board's touches

        // The depth is now negative and x and y are unchanged, so the depth alone has to hide the
        // label.
        block.transform.position = new Vector3(270f, 480f, -5f);
        f.Frames();
        Assert.False(label.isVisible);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Two decimals are enough here, since expected values such as 293.3333 are themselves
        // rounded.
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
