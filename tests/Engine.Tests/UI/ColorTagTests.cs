/*
 * Checks how colour tags in a text are parsed, measured, wrapped and drawn. Draw builds a canvas
 * with one white text, lets the backend log the pieces it draws, and returns the text with that
 * log. The tests then compare the text's plain form and line data with the string, colour and
 * position of the logged pieces.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>Colour tags in texts: the tags are not drawn, the tagged stretch is drawn in its colour, the rest in the text's.</summary>
[Tier(TestTier.Host)]
public sealed class ColorTagTests
{
    private static (Text Text, List<DrawnText> Log) Draw(UIFixture f, string content, float width = 600f)
    {
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIBuilder.CreateText(canvas.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(width, 200f), Vector2.Zero, content, 30);
        text.color = Color.white;
        var log = new List<DrawnText>();
        // The log is attached just around the frame step, so it holds the pieces drawn there and
        // nothing from later frames.
        f.Backend.TextLog = log;
        f.Frames();
        f.Backend.TextLog = null;
        return (text, log);
    }

    [Fact]
    public void A_tagged_stretch_is_drawn_in_its_colour_after_the_plain_part()
    {
        using var f = new UIFixture();
        var (text, log) = Draw(f, "power <color=#00ff00>202</color>!");

        Assert.Equal("power 202!", text.plainText);
        Assert.Equal(["power ", "202", "!"], log.Select(d => d.Text));
        Assert.Equal(new Color(0f, 1f, 0f), log[1].Color);
        Assert.Equal(Color.white, log[0].Color);
        Assert.Equal(Color.white, log[2].Color);

        // The pieces follow each other at their measured widths (15 units a letter at size 30 headless).
        Assert.Equal(log[0].Position.X + (6 * 15f), log[1].Position.X, 3);
        Assert.Equal(log[1].Position.X + (3 * 15f), log[2].Position.X, 3);
    }

    /// <summary>
    /// An unclosed tag still colours and is taken out. A tag with a bad colour stays as text
    /// together with its closing tag, as does a closing tag that has no opening one.
    /// </summary>
    [Theory]
    [InlineData("<color=#00ff00>abc", "abc")]
    [InlineData("a <color=#zzzzzz>b</color>", "a <color=#zzzzzz>b</color>")]
    [InlineData("a </color> b", "a </color> b")]
    [InlineData("<color=#ff000080>x<color=#0000ff>y</color>z</color>", "xyz")]
    public void Tags_that_parse_are_taken_out_and_the_rest_stays_as_written(string content, string plain)
    {
        using var f = new UIFixture();
        var (text, log) = Draw(f, content);
        Assert.Equal(plain, text.plainText);
        Assert.Equal(plain, string.Concat(log.Select(d => d.Text)));
    }

    [Fact]
    public void Nested_tags_colour_their_own_stretch_and_alpha_multiplies()
    {
        using var f = new UIFixture();
        var (_, log) = Draw(f, "<color=#ff000080>x<color=#0000ff>y</color>z</color>");
        Assert.Equal(["x", "y", "z"], log.Select(d => d.Text));
        // Hex 80 is 128, so the alpha is 128 / 255 times the white text's alpha of 1.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), log[0].Color);
        // The inner tag gives no alpha and is drawn opaque; it does not take over the outer tag's
        // 80.
        Assert.Equal(new Color(0f, 0f, 1f), log[1].Color);
        Assert.Equal(log[0].Color, log[2].Color);
    }

    [Fact]
    public void Wrapping_and_the_preferred_width_ignore_the_tags()
    {
        using var f = new UIFixture();
        // The width is 157.5 units: "aaaa bbbb" needs 9 x 15 = 135 and fits, while all 14 letters
        // need 210 and wrap.
        var (text, log) = Draw(f, "aaaa <color=#ff0000>bbbb</color> cccc", width: 10.5f * 15f);
        Assert.Equal(14 * 15f, text.preferredWidth);
        Assert.Equal(["aaaa bbbb", "cccc"], Enumerable.Range(0, text.lineCount).Select(text.GetLine));
        // The space at the line break is not drawn, so the last piece starts with its first
        // letter.
        Assert.Equal(["aaaa ", "bbbb", "cccc"], log.Select(d => d.Text));
        Assert.Equal(new Color(1f, 0f, 0f), log[1].Color);
    }
}
