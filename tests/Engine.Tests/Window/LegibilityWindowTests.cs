/*
 * Builds one screen of widgets that should pass the legibility check, adds at most one faulty
 * widget chosen by the case name, lets the window draw a few frames, and then asks Legibility for
 * its problems. A faulty case must yield exactly one problem containing the expected text, which
 * also shows that the shared widgets raise none. The expected numbers are in design units on a 720
 * x 1280 screen.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.Window;

/// <summary>The legibility check over screens drawn in the real window with the real font.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class LegibilityWindowTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [SkippableTheory]
    [InlineData("fine", null)]
    [InlineData("small", "text \"Tiny\" (Screen/Tiny): font size 18 design units is under 19")]
    [InlineData("scaled", "text \"Shrunk\" (Screen/Group/Shrunk): font size 18 design units")]
    [InlineData("wide", "text \"A label far too long for its box\" (Screen/Wide): a line is")]
    [InlineData("tall", "2 line(s) need 38 of height, its box has 30")]
    [InlineData("outside", "image (Screen/Off): its box x 620..820, y 590..690 leaves the 720 x 1280 screen")]
    public void A_screen_passes_or_names_the_text_or_box_that_breaks_a_rule(string screen, string? problem)
    {
        using var window = WindowRun.Open();
        window.Host.MakeCurrent();
        _ = new GameObject(window.Host, "Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UIBuilder.CreateCanvas("Screen");
        canvas.fitDesignArea = true;
        var root = canvas.transform;
        UIBuilder.CreateImage(root, "Panel", Centre, new Vector2(600f, 400f), Vector2.Zero, new Color(0.2f, 0.3f, 0.5f));
        UIBuilder.CreateText(root, "Title", Centre, new Vector2(560f, 60f), new Vector2(0f, 100f), "Fits well", 28);

        // What the check must leave alone: a hidden small text, and a list running past the screen inside its clipped view.
        UIBuilder.CreateText(root, "Hidden", Centre, new Vector2(200f, 40f), new Vector2(0f, -100f), "Hidden", 10).color = new Color(1f, 1f, 1f, 0f);
        var list = UIBuilder.CreateScrollList(root, "List", Centre, new Vector2(400f, 300f), new Vector2(0f, -400f), new Color(0.1f, 0.1f, 0.1f));
        // The view spans rows 890 to 1190 of the screen; twelve stacked rows of 60 need 720, so
        // they would end at 1610, well past 1280.
        for (var i = 0; i < 12; i++)
        {
            UIBuilder.CreateText(list.content!.transform, "Row" + i, new Vector2(0.5f, 1f), new Vector2(360f, 60f), Vector2.Zero, "Row " + i, 28);
        }

        switch (screen)
        {
            case "small":
                // One unit under the limit of 19, with a box roomy enough that size is the sole
                // fault.
                UIBuilder.CreateText(root, "Tiny", Centre, new Vector2(200f, 40f), new Vector2(0f, 200f), "Tiny", 18);
                break;
            case "scaled":
                var group = UIBuilder.CreateBox(root, "Group", Centre, new Vector2(400f, 100f), new Vector2(0f, 200f));
                // The check must count the parent's scale: size 24 passes by itself, but 24 * 0.75
                // = 18 does not.
                group.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
                UIBuilder.CreateText(group.transform, "Shrunk", Centre, new Vector2(300f, 60f), Vector2.Zero, "Shrunk", 24);
                break;
            case "wide":
                // Without wrapping the label stays on one line, so it overruns the 120 wide box
                // instead of growing taller.
                UIBuilder.CreateText(root, "Wide", Centre, new Vector2(120f, 40f), new Vector2(0f, 200f), "A label far too long for its box", 28).wrap = false;
                break;
            case "tall":
                // Two lines even at the smallest size it may shrink to.
                UIBuilder.CreateText(root, "Tall", Centre, new Vector2(70f, 30f), new Vector2(0f, 200f), "one two three", 28);
                break;
            case "outside":
                // The centre lands at x = 360 + 360 = 720, on the screen's right edge, so a width
                // of 200 spans 620 to 820; vertically 640 ± 50 gives 590 to 690.
                UIBuilder.CreateImage(root, "Off", Centre, new Vector2(200f, 100f), new Vector2(360f, 0f), Color.white);
                break;
        }

        // The frames must run before the check, so that it judges a screen that has been through
        // layout and drawing.
        window.CaptureAt(3);
        var problems = Legibility.Problems(window.Host);

        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // The count matters as much as the text: a complaint about the hidden text or the
            // clipped rows would make it two or more.
            Assert.True(problems.Count == 1 && problems[0].Contains(problem, StringComparison.Ordinal), string.Join("\n", problems));
        }
    }
}
