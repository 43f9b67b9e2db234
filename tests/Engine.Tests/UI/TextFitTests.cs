using System.Numerics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>
/// The one fitting rule of every label (half a unit a letter per unit of size headless): a text that fits keeps
/// its size; a longer one shrinks, to no less than the floor, until its lines fit the box, then wraps.
/// </summary>
[Tier(TestTier.Host)]
public sealed class TextFitTests
{
    // box width, box height, content, size set, size drawn, lines, overflows
    [Theory]
    [InlineData(300f, 40f, "aaaa bbbb", 30, 30f, 1, false)] // 135 wide at 30: fits as set
    [InlineData(200f, 40f, "aaaa bbbb cccc", 30, 27f, 1, false)] // 210 at 30 would take two lines in a one-line box
    [InlineData(200f, 100f, "aaaa bbbb cccc", 30, 30f, 2, false)] // a box two lines tall wraps instead
    [InlineData(120f, 40f, "aaaa bbbb cccc dddd", 30, 20f, 2, false)] // shrinks until its two lines stand in the box
    [InlineData(120f, 30f, "aaaa bbbb cccc dddd", 30, 19f, 2, true)] // at the legibility floor it still needs two lines
    [InlineData(120f, 40f, "aaaa bbbb cccc dddd", 60, 36f, 4, true)] // a large size stops at six tenths of itself
    [InlineData(100f, 100f, "aaaaaaaaa", 30, 22f, 1, false)] // a long word shrinks whole rather than being cut, though the box has two lines
    [InlineData(0f, 0f, "aaaa bbbb cccc", 30, 30f, 1, false)] // a box of no size takes the text as it comes
    public void A_label_shrinks_to_fit_its_box_then_wraps_as_the_box_allows(float width, float height, string content, int size, float drawn, int lines, bool overflows)
    {
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIBuilder.CreateText(canvas.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(width, height), Vector2.Zero, content, size);
        text.wrap = width > 0f;
        f.Frames();

        Assert.Equal(drawn, text.drawnSize);
        Assert.Equal(lines, text.lineCount);
        Assert.Equal(overflows, text.overflows);
    }

    [Fact]
    public void A_text_that_no_longer_fits_after_a_change_is_fitted_again()
    {
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIBuilder.CreateText(canvas.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(200f, 40f), Vector2.Zero, "aaaa", 30);
        f.Frames();
        Assert.Equal(30f, text.drawnSize);

        text.text = "aaaa bbbb cccc";
        f.Frames();
        Assert.Equal(1, text.lineCount);
        Assert.True(text.drawnSize < 30f && text.drawnWidth <= 200.5f, $"drawn at {text.drawnSize}, {text.drawnWidth} wide");
    }
}
