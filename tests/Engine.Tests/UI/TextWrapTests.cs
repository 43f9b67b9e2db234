/*
 * Checks line breaking by giving the box a width in letters, stepping one frame and reading back
 * the lines the text was split into.
 */
using System.Numerics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>Where a text too wide for its box breaks into lines (15 units a letter at size 30 headless).</summary>
[Tier(TestTier.Host)]
public sealed class TextWrapTests
{
    [Theory]
    [InlineData("aaaa bbbb cccc", 9f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 4f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 10.5f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 7f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("aaaa bbbb", 9f, new[] { "aaaa bbbb" })]
    [InlineData("aaaabbbb", 5f, new[] { "aaaab", "bbb" })]
    public void A_line_breaks_after_the_last_whole_word_that_fits_and_a_fit_ending_at_a_word_keeps_it(string content, float letters, string[] lines)
    {
        // At 7 letters "aaaa bb" would fit, but the break goes back to the space; "aaaabbbb" has
        // no space, so it is cut after its fifth letter.
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIBuilder.CreateText(canvas.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(letters * 15f, 200f), Vector2.Zero, content, 30);
        f.Frames();

        // Comparing whole sequences also catches an extra line or a space left at a break.
        Assert.Equal(lines, Enumerable.Range(0, text.lineCount).Select(text.GetLine));
    }
}
