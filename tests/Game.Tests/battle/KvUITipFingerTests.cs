/*
 * Checks which captions and effects the drag and recall tips show over time, and where the tips
 * stand. The constructor makes a canvas and steps the host once; each test then builds a tip on it
 * and activates it. Trace steps the host and Shown turns each resulting state into three letters.
 * Successive Trace calls continue on the same clock, so their seconds add up within a test.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The drag and recall tips loop on game time and restart from the press when shown again.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUITipFingerTests : GameStaticsTest
{
    private const float Dt = 0.05f;

    // Touch caption, drag caption and click effect over one loop: press, touch, slide, drag caption, again.
    private const string Loop = "--- T-F --F -DF ---";

    private readonly Canvas canvas;

    public KvUITipFingerTests()
    {
        host.MakeCurrent();
        canvas = UIBuilder.CreateCanvas("canvas");
        host.Step(Dt);
    }

    public static TheoryData<string, float> Tips => new() { { "shoot", 1f }, { "recall", -1f } };

    private KvUITipFinger Build(string kind) =>
        kind == "shoot" ? KvPlayUiTemplates.BuildTipShoot(canvas.transform) : KvPlayUiTemplates.BuildTipRecall(canvas.transform);

    private static string Shown(KvUITipFinger tip) =>
        (tip.imageTouchText!.gameObject.activeSelf ? "T" : "-") + (tip.imageDragText!.gameObject.activeSelf ? "D" : "-")
        + (tip.objectFxClick!.activeSelf ? "F" : "-");

    // What shows at the end of each step over the seconds, each change once.
    private string Trace(KvUITipFinger tip, float seconds)
    {
        var seen = new List<string>();
        // Rounding keeps a float quotient that lands just under a whole number from losing a step:
        // 2.3 s must give 46 steps.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            host.Step(Dt);
            var now = Shown(tip);
            if (seen.Count == 0 || seen[^1] != now)
            {
                seen.Add(now);
            }
        }

        return string.Join(" ", seen);
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void One_loop_lasts_2_95_s_and_the_click_effect_stays_where_the_finger_first_touched(string kind, float direction)
    {
        var tip = Build(kind);
        var start = tip.transform.localPosition;
        tip.gameObject.SetActive(true);
        var fxAt = tip.objectFxClick!.transform.position;

        Assert.Equal("--- T-F --F -DF", Trace(tip, 2.3f));
        Assert.Equal(start.Y + (direction * KvUITipFinger.SlideDistance), tip.transform.localPosition.Y, 3);
        Assert.Equal(fxAt, tip.objectFxClick.transform.position);

        // Still on at 2.9 s, started over by 3.0 s.
        Assert.Equal("-DF", Trace(tip, 0.6f));
        // The calls so far add up to 3.0 s, just past the restart. The next 2.95 s therefore begin
        // on one press and run into the following one, which is why Loop starts and ends with
        // "---".
        Assert.EndsWith("---", Trace(tip, 0.1f));
        Assert.Equal(start, tip.transform.localPosition);
        Assert.Equal(Loop, Trace(tip, 2.95f));
    }

    [Fact]
    public void Shown_again_mid_slide_the_tip_starts_over_from_the_press_and_the_old_slide_is_off()
    {
        var tip = Build("shoot");
        var start = tip.transform.localPosition;
        tip.gameObject.SetActive(true);
        Trace(tip, 1.3f);
        Assert.NotEqual(start, tip.transform.localPosition);

        tip.gameObject.SetActive(false);
        tip.gameObject.SetActive(true);
        Assert.Equal(start, tip.transform.localPosition);
        // The first sample still has the click effect on, where a first showing gives "---".
        Assert.Equal("--F T-F", Trace(tip, 0.8f));
        Assert.Equal(start, tip.transform.localPosition);
    }

    [Fact]
    public void Under_a_pausing_popup_the_tip_stands_still()
    {
        var tip = Build("recall");
        tip.gameObject.SetActive(true);
        Trace(tip, 0.4f);
        var guide = new GameObject("guide");
        guide.AddComponent<KvPauseForGuide>();

        // Five seconds outlast a whole loop, so a tip that kept running would show more than
        // "---". The touch caption then appears only once the 0.4 s before the pause are joined by
        // time after it.
        Assert.Equal("---", Trace(tip, 5f));
        guide.SetActive(false);
        Assert.Equal("--- T-F", Trace(tip, 0.4f));
    }
}
