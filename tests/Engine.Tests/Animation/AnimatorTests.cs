/*
 * Checks the animator and the skeleton effect by stepping a TestHost through frames of known
 * length and reading back state, scale and logged events. The animator tests share one builder,
 * which wires a small state machine to a component that records event calls, so the order and
 * number of log entries show when events fired. Each test opens its host first, then creates its
 * objects, then steps time. The skeleton test builds its own object and reads the effect's clock
 * instead of a log.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Animation;

[Tier(TestTier.Host)]
public class AnimatorTests
{
    /// <summary>
    /// Receives animation events on the animator's own GameObject. The controller names the
    /// handlers only as strings, so renaming a method here breaks the tests without a compile
    /// error.
    /// </summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> Calls { get; } = [];

        private void OnHit() => Calls.Add("hit");

        private void OnStep(string which) => Calls.Add(which);
    }

    private static (Animator Animator, EventLog Log) Make()
    {
        var go = new GameObject("Knight");
        var log = go.AddComponent<EventLog>();
        // No start state is named; the tests expect "idle", the first one added.
        var controller = new AnimatorController();
        controller.AddState("idle", 1f, loop: true, AnimationMotion.Bob).AddEvent(0.5f, "OnHit");
        controller.AddState("run", 0.4f, loop: true, AnimationMotion.Pulse).AddEvent(0f, "OnStep", "run-start");
        controller.AddState("Appear", 0.5f, loop: false, AnimationMotion.PopIn).AddEvent(0.5f, "OnStep", "appeared");
        controller.AddState("DisAppear", 0.25f, loop: false, AnimationMotion.PopOut);
        controller.AddState("attack", 0.3f, loop: false).AddEvent(0.1f, "OnStep", "swing");
        // A null source matches whatever state is playing: "attack" is later taken from "run",
        // though no transition joins those two.
        controller.AddTransition(null, "run", "run");
        controller.AddTransition("run", "idle", "idle");
        controller.AddTransition(null, "attack", "attack");
        controller.AddExitTransition("attack", "idle");
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, log);
    }

    // Frame lengths from small to longer than a whole pass: the event at 0.5 s fires once per pass.
    [Theory]
    [InlineData(1f / 60f, 190)]
    [InlineData(0.25f, 13)]
    [InlineData(1.5f, 2)]
    public void LoopingStateFiresItsEventOncePerPass(float dt, int frames)
    {
        using var t = new TestHost();
        var (animator, log) = Make();
        t.Host.StepFrames(frames, dt);

        var seconds = dt * frames;
        // The event falls at 0.5, 1.5, 2.5 s and so on. All three rows give 3: 190 frames of 1/60
        // s make about 3.17 s, and floor(2.67) + 1 = 3.
        var passes = (int)MathF.Floor(seconds - 0.5f) + 1;
        Assert.Equal(passes, log.Calls.Count);
        Assert.Equal("idle", animator.currentStateName);
    }

    [Fact]
    public void TriggersMoveBetweenStatesAndOneShotStatesFireOnceThenExit()
    {
        using var t = new TestHost();
        var (animator, log) = Make();
        t.Frames();

        animator.SetTrigger("run");
        t.Frames(); // enters run: the start event fires on entry
        Assert.Equal("run", animator.currentStateName);
        Assert.False(animator.IsTriggerSet("run"));
        t.Host.StepFrames(10, 0.1f); // 1.0 s of a 0.4 s loop: two more starts
        Assert.Equal(["run-start", "run-start", "run-start"], log.Calls);

        log.Calls.Clear();
        animator.SetTrigger("attack");
        // 0.5 s covers the swing at 0.1 s and the exit at 0.3 s. The 0.2 s or so left in idle
        // stays short of its 0.5 s event, so no "hit" is logged.
        t.Host.StepFrames(10, 0.05f);
        Assert.Equal(["swing"], log.Calls);
        Assert.Equal("idle", animator.currentStateName);

        // A trigger no transition takes stays set until reset.
        animator.SetTrigger("gameover");
        t.Frames(5);
        Assert.True(animator.IsTriggerSet("gameover"));
        animator.ResetTrigger("gameover");
        Assert.False(animator.IsTriggerSet("gameover"));
    }

    [Fact]
    public void PlayRestartsOnlyWhenAskedAndReportsTheStateLength()
    {
        using var t = new TestHost();
        var (animator, log) = Make();
        // With the time scale at 0, only unscaled time can move this animator.
        animator.updateMode = Animator.UpdateMode.UnscaledTime;
        t.Host.TimeState.TimeScale = 0f; // panels animate while play is paused

        animator.Play("Appear");
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).length);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Appear"));
        t.Host.StepFrames(4, 0.1f);
        animator.Play("Appear"); // already playing: goes on
        // 0.4 s + 0.2 s passes the event at 0.5 s; had the second Play restarted the state, only
        // 0.2 s would have run and nothing would be logged.
        t.Host.StepFrames(2, 0.1f);
        Assert.Equal(["appeared"], log.Calls);
        Assert.Equal(Vector3.One, animator.transform.localScale);

        animator.Play("Appear", 0, 0f); // from its beginning
        // One second is twice the state's length, yet it adds a single "appeared" because the
        // state does not loop.
        t.Host.StepFrames(10, 0.1f);
        Assert.Equal(["appeared", "appeared"], log.Calls);

        animator.Play("DisAppear");
        Assert.Equal(0.25f, animator.currentStateLength);
        // Disabled before any frame runs, so the state's time must still be 0 after a second of
        // stepping.
        animator.enabled = false;
        t.Host.StepFrames(10, 0.1f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        animator.enabled = true;
        animator.Rebind();
        Assert.Equal("idle", animator.currentStateName);
        Assert.Equal(Vector3.One, animator.transform.localScale);
    }

    [Fact]
    public void SkeletonEffectRunsItsLengthOnGameTimeAndResetsToTheStart()
    {
        using var t = new TestHost();
        var effect = new GameObject("LevelUp").AddComponent<SkeletonAnimation>();
        effect.duration = 0.5f;
        effect.caption = "LEVEL UP";
        Assert.Equal(0.5f, effect.currentAnimationLength);

        t.Host.TimeState.TimeScale = 0f;
        t.Frames(60);
        Assert.Equal(0f, effect.currentTime);

        t.Host.TimeState.TimeScale = 1f;
        t.Frames(40);
        Assert.True(effect.isComplete);
        effect.Reset();
        Assert.False(effect.isComplete);
        // Without this the effect would play again after Reset, and the time would not stay at 0.
        effect.enabled = false;
        t.Frames(40);
        Assert.Equal(0f, effect.currentTime);
    }
}
