/*
 * Checks when DrawnRest.Appearing reports that drawn content is still on its way in. The test
 * places a text inside a row, starts one kind of tween on either of them, steps some frames, and
 * passes the graphics collected from the UI to Appearing.
 */
using System.Numerics;
using Engine.Tweens;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>What the screen checks wait for: a drawn text is still appearing while a tween that ends moves it; a loop never ends, so it does not count.</summary>
[Tier(TestTier.Host)]
public sealed class DrawnRestTests
{
    [Theory]
    [InlineData("pop-in tweener", 5, true)]
    [InlineData("pop-in tweener", 20, false)]
    [InlineData("pop-in tween on the parent", 5, true)]
    [InlineData("pop-in tween on the parent", 20, false)]
    [InlineData("delayed tween", 10, true)]
    [InlineData("looping pulse", 5, false)]
    public void A_text_is_appearing_exactly_while_a_tween_that_ends_still_moves_it(string tween, int frames, bool appearing)
    {
        using var f = new UIFixture();
        var canvas = UIBuilder.CreateCanvas("c");
        var row = UIBuilder.CreateText(canvas.transform, "row", new Vector2(0.5f, 0.5f), new Vector2(300f, 60f), Vector2.Zero, "", 30);
        var text = UIBuilder.CreateText(row.transform, "t", new Vector2(0.5f, 0.5f), new Vector2(200f, 40f), Vector2.Zero, "TOUCH", 30);
        switch (tween)
        {
            case "pop-in tweener":
                TweenScale.Begin(text.gameObject, 0.2f, Vector3.One).from = new Vector3(0.25f);
                break;
            case "pop-in tween on the parent":
                // The tween sits on the row and not on the text, so it is found just by looking at
                // the text's parents too.
                Tween.ScaleFrom(row.gameObject, Tween.Hash("scale", new Vector3(0.25f), "time", 0.2f));
                break;
            case "delayed tween":
                // After ten frames the one-second delay is still running; a tween that has yet to
                // start counts as appearing.
                Tween.ScaleFrom(text.gameObject, Tween.Hash("scale", new Vector3(0.25f), "time", 0.2f, "delay", 1f));
                break;
            default:
                var pulse = TweenScale.Begin(text.gameObject, 0.5f, new Vector3(1.1f));
                pulse.style = UITweener.Style.PingPong;
                break;
        }

        f.Frames(frames);
        var drawn = new List<DrawnGraphic>();
        f.UI.CollectDrawn(drawn);

        // Without the text in the list, the rows that expect false would pass without testing
        // anything.
        Assert.Contains(drawn, d => ReferenceEquals(d.Graphic, text));
        Assert.Equal(appearing, DrawnRest.Appearing(f.Host, drawn));
    }
}
