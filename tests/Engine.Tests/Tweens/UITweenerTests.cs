/*
 * Checks the tweeners that are components on an object, set up through fields and stepped by a
 * TestHost. One test follows a single run through delay, easing, finish and replay; the other
 * samples the eased value of repeating styles through a nested probe. Fields are set first, then
 * ResetToBeginning puts the tweener at its start before frames are stepped.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tweens;
using Tests.Shared;

namespace Engine.Tests.Tweens;

[Tier(TestTier.Host)]
public class UITweenerTests
{
    [Theory]
    [InlineData(UITweener.Method.Linear, 1f, false)]
    [InlineData(UITweener.Method.EaseInOut, 1f, false)]
    [InlineData(UITweener.Method.BounceOut, 1f, false)]
    [InlineData(UITweener.Method.EaseIn, 0f, true)]
    public void OnceTweenerEndsAtItsTargetFinishesOnceAndDisablesItself(UITweener.Method method, float timeScale, bool realTime)
    {
        using var t = new TestHost();
        var go = new GameObject("Label");
        var tw = go.AddComponent<TweenPosition>();
        tw.from = new Vector3(0f, -50f, 0f);
        tw.to = new Vector3(12.3f, 45.6f, 0f);
        tw.duration = 0.4f;
        tw.delay = 0.1f;
        tw.method = method;
        tw.ignoreTimeScale = realTime;
        var finished = 0;
        tw.AddOnFinished(() => finished++);
        tw.ResetToBeginning();
        // ResetToBeginning applies the start value at once, with no frame stepped in between.
        Assert.Equal(tw.from, go.transform.localPosition);

        t.Host.TimeState.TimeScale = timeScale;
        t.Frames(3);
        Assert.Equal(tw.from, go.transform.localPosition); // still in its delay
        t.Frames(60);

        Assert.Equal(tw.to, go.transform.localPosition);
        Assert.Equal(1, finished);
        Assert.False(tw.enabled);

        // Reset and play forward runs it again from the start.
        tw.ResetToBeginning();
        // The tweener disabled itself at its end, so a second finish shows that it is running
        // again.
        tw.PlayForward();
        t.Frames(60);
        Assert.Equal(2, finished);
    }

    /// <summary>
    /// PingPong folds the time back: 1.25 s is 0.25 into the way down, giving 0.75, and 2.25 s is
    /// 0.25 into the next way up.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Loop, 0.25f, 0.25f)]
    [InlineData(UITweener.Style.Loop, 0.75f, 0.75f)]
    [InlineData(UITweener.Style.PingPong, 0.75f, 0.75f)]
    [InlineData(UITweener.Style.PingPong, 1.25f, 0.75f)]
    [InlineData(UITweener.Style.PingPong, 2.25f, 0.25f)]
    public void RepeatingTweenerWrapsOrTurnsAndNeverFinishes(UITweener.Style style, float seconds, float expected)
    {
        using var t = new TestHost();
        var go = new GameObject("Pulse");
        var tw = go.AddComponent<TweenAlphaProbe>();
        tw.style = style;
        tw.duration = 1f;
        var finished = 0;
        tw.AddOnFinished(() => finished++);
        tw.ResetToBeginning();

        // Rounded because the float quotient may fall just below a whole number, and the cast
        // alone would then drop a step.
        t.Host.StepFrames((int)MathF.Round(seconds / 0.05f), 0.05f);

        Assert.Equal(expected, tw.Value, 3);
        Assert.True(tw.enabled);
        Assert.Equal(0, finished);
    }

    /// <summary>A tweener that only records its eased value.</summary>
    private sealed class TweenAlphaProbe : UITweener
    {
        public float Value { get; private set; }

        protected override void OnUpdate(float eased, bool isFinished) => Value = eased;
    }
}
