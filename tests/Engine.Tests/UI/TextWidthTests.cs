/*
 * Checks that a text's preferred width can be read without stepping a frame, from its content and
 * font size alone. Headless letters are half the font size wide, so size 30 gives 15 units each.
 */
using System.Numerics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>A text's preferred width, known before it is first drawn, so a box can be sized to it.</summary>
[Tier(TestTier.Host)]
public sealed class TextWidthTests
{
    [Theory]
    [InlineData("", 0f)]
    [InlineData("abcd", 4 * 15f)]
    [InlineData("ab\ncdefgh\r\nxy", 6 * 15f)]
    public void The_preferred_width_is_the_longest_line_unwrapped_at_the_font_size(string content, float width)
    {
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIBuilder.CreateText(canvas.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(20f, 40f), Vector2.Zero, content, 30);

        // The box is 20 wide and has no effect on the result. Line ends take no width, so the
        // middle line of six letters gives 90.
        Assert.Equal(width, text.preferredWidth);
        // No lines exist yet, which shows that no layout was needed for the width.
        Assert.Equal(0, text.lineCount);
    }

    [Fact]
    public void The_width_follows_a_new_text_and_size_at_once()
    {
        using var f = new UIFixture();
        var text = UIBuilder.CreateText(UIBuilder.CreateCanvas("c").transform, "t", new Vector2(0.5f, 0.5f), new Vector2(20f, 40f), Vector2.Zero, "ab", 20);
        Assert.Equal(20f, text.preferredWidth);
        text.text = "abcdef";
        text.fontSize = 40;
        // Six letters at 20 units each; both setters take effect without a frame in between.
        Assert.Equal(120f, text.preferredWidth);
    }
}
