/*
 * Exercises the small visual helpers of the game: tween triggers, fades, delayed deactivation,
 * particles on real time, panel animation and the frame rate display. The base class supplies the
 * host, and the tests advance it in frames of a sixtieth of a second, so 60 frames are one second.
 * Where a helper acts after a delay, the test looks once before and once after the expected
 * moment. Setting Time.timeScale to 0 tells helpers that follow real time from those that follow
 * game time. Many objects are switched off while their components are set up, because enabling
 * them is what starts the behaviour under test.
 */
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class EffectHelperTests : GameStaticsTest
{
    private const float Frame = 1f / 60f;

    private void Frames(int n) => host.StepFrames(n, Frame);

    /// <summary>
    /// Starts disabled, so a tween found enabled later was switched on by the code under test.
    /// </summary>
    private static TweenScale AddTweener(GameObject go)
    {
        var t = go.AddComponent<TweenScale>();
        t.duration = 0.5f;
        t.enabled = false;
        return t;
    }

    [Fact]
    public void TweenerPlayAndListenerFollowTheSubtreeRule()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var a = AddTweener(child);
        var b = AddTweener(child);
        // Playing without the subtree flag looks at the root alone, which has no tweener, so the
        // child's stays off.
        JxUITweener.Play(root, false);
        Assert.False(a.enabled);
        JxUITweener.Play(root, true);
        Assert.True(a.enabled && b.enabled);
        var calls = 0;
        // With the flag the listener goes to the first tweener found and not to the second. The
        // result tells whether there was one to take it, and a null object gives false instead of
        // an exception.
        Assert.True(JxUITweener.AddListener(root, () => calls++, true));
        Assert.Single(a.onFinished);
        Assert.Empty(b.onFinished);
        Assert.False(JxUITweener.AddListener(new GameObject("empty"), () => calls++, true));
        Assert.False(JxUITweener.AddListener(null, () => calls++, true));
    }

    [Fact]
    public void TriggerOnEnableRestartsItsDelayAtEveryEnabling()
    {
        var go = new GameObject("t");
        // Inactive during setup, so the trigger is first enabled when its delay and tweener list
        // are in place.
        go.SetActive(false);
        var tw = AddTweener(go);
        var trigger = go.AddComponent<JxTweenTrigger>();
        trigger.delay = 1f;
        trigger.arrayTweener = [tw];
        go.SetActive(true);
        Frames(30);
        go.SetActive(false);
        go.SetActive(true);
        // By now 80 frames have passed in all, or 1.33 seconds, but only 50 since the second
        // enabling. The tween is still off, so the first half second was not kept; 15 more frames
        // make 65, just past the one second delay.
        Frames(50);
        Assert.False(tw.enabled);
        Frames(15);
        Assert.True(tw.enabled);
    }

    [Fact]
    public void TriggerOnStartPlaysOnlyOnce()
    {
        var go = new GameObject("t");
        go.SetActive(false);
        var tw = AddTweener(go);
        var trigger = go.AddComponent<JxTweenTrigger>();
        trigger.trigger = JxTweenTrigger.Trigger.ON_START;
        trigger.arrayTweener = [tw];
        go.SetActive(true);
        Frames(3);
        Assert.True(tw.enabled);
        // Switched off by hand, so a second start by the trigger would show after the object is
        // enabled again.
        tw.enabled = false;
        go.SetActive(false);
        go.SetActive(true);
        Frames(3);
        Assert.False(tw.enabled);
    }

    [Fact]
    public void DeactivationWaitsInGameTime()
    {
        var go = new GameObject("d");
        go.SetActive(false);
        go.AddComponent<JxDeactivateObject>().deactivateDelay = 2f;
        go.SetActive(true);
        Time.timeScale = 0f;
        // Five seconds of real time pass, more than twice the delay, yet the object stays because
        // no game time has gone by.
        Frames(300);
        Assert.True(go.activeSelf);
        Time.timeScale = 1f;
        // 125 frames are 2.08 seconds, just over the delay of 2.
        Frames(125);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void CanvasFadeAddsAGroupAndStopsAtExactlyOne()
    {
        var go = new GameObject("c");
        go.SetActive(false);
        go.AddComponent<JxUICanvasFadein>();
        go.SetActive(true);
        // The test adds no CanvasGroup, so the one found here was made by the fade.
        var group = go.GetComponent<CanvasGroup>()!;
        Assert.NotNull(group);
        // Seven frames are 0.117 seconds and nine are 0.15. The final compare has no tolerance:
        // the alpha must end on 1 itself and not overshoot.
        Frames(7);
        Assert.True(group.alpha < 1f);
        Frames(2);
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>
    /// Thirty frames are half a second. At scale 0 only the effect with the helper moves; at scale
    /// 1 both move by 0.5, so the helper does not add its time on top of normal play.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(1f, 0.5f, 0.5f)]
    public void UnscaledParticlesMoveOnRealTimeOnlyWhilePlayIsHeld(float timeScale, float withHelper, float without)
    {
        ParticleSystem Effect(string name, bool helper)
        {
            var go = new GameObject(name);
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.duration = 10f;
            if (helper)
            {
                go.AddComponent<JxUnscaledParticle>();
            }

            return ps;
        }

        var helped = Effect("helped", true);
        var plain = Effect("plain", false);
        // One frame lets the components start before the times are noted, and the differences
        // below then cover only the 30 frames.
        Frames(1);
        Time.timeScale = timeScale;
        var (a, b) = (helped.systemTime, plain.systemTime);
        Frames(30);
        Assert.Equal(withHelper, helped.systemTime - a, 3);
        Assert.Equal(without, plain.systemTime - b, 3);
    }

    /// <summary>
    /// With reset_alpha the fade ends at 1; without it, at the 0.4 the image had before.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.4f)]
    public void GraphicsFadeInFromTransparentAndFadeOutDeactivates(bool resetAlpha, float end)
    {
        var go = new GameObject("f");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.alpha = 0.4f;
        go.AddComponent<JxUIFadein>().reset_alpha = resetAlpha;
        go.SetActive(true);
        Frames(1);
        // After one frame the alpha is below half its end value, so the fade began near
        // transparent and not at the old alpha.
        Assert.True(image.alpha < end * 0.5f, image.alpha.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Frames(15);
        Assert.Equal(end, image.alpha, 3);

        // After 10 frames, 0.17 seconds, the object is still fading; by 20 frames it is
        // transparent and switched off.
        go.GetComponent<JxUIFadein>()!.FadeoutDeactive();
        Frames(10);
        Assert.True(go.activeSelf);
        Frames(10);
        Assert.False(go.activeSelf);
        Assert.Equal(0f, image.alpha, 3);
    }

    /// <summary>
    /// Builds a controller with a child panel whose animator has a state for each direction. The
    /// lengths, 0.5 and 0.4 seconds, are what the tests below measure against, and the one frame at
    /// the end lets the components start.
    /// </summary>
    private (UIAppearCtrl Ctrl, GameObject Panel) Panel()
    {
        var root = new GameObject("ctrl");
        var panel = new GameObject("panel");
        panel.transform.SetParent(root.transform);
        var anim = panel.AddComponent<Animator>();
        var c = new AnimatorController();
        c.AddState("Appear", 0.5f, loop: false);
        c.AddState("DisAppear", 0.4f, loop: false);
        anim.controller = c;
        var ctrl = root.AddComponent<UIAppearCtrl>();
        Frames(1);
        return (ctrl, panel);
    }

    [Fact]
    public void DisappearDeactivatesAfterItsDelayInRealTimeEvenWhenPaused()
    {
        var (ctrl, panel) = Panel();
        ctrl.Appear();
        Time.timeScale = 0f;
        ctrl.Disappear(true, false);
        // The panel is still there after 50 frames, 0.83 seconds, and gone after 65, 1.08 seconds,
        // although game time stands still.
        Frames(50);
        Assert.True(panel.activeSelf);
        Frames(15);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void TheLastCallWinsAndAZeroDelayIsMeasuredOnce()
    {
        var (ctrl, panel) = Panel();
        ctrl.Appear(3f);
        Frames(60);
        ctrl.Appear();
        // The 3 seconds given to the first call would have run out 120 frames after the second
        // one. Waiting 200 shows that the later call cancelled it.
        Frames(200);
        Assert.True(panel.activeSelf);

        // A delay of 0 is replaced by the length of the DisAppear state, 0.4 seconds, and the
        // measured value stays in the field.
        ctrl.m_fDelayDeactive = 0f;
        ctrl.Disappear(false, false);
        Assert.Equal(0.4f, ctrl.m_fDelayDeactive, 3);
        // 0.67 seconds is longer than the delay, but the first argument was false, so the panel
        // stays active.
        Frames(40);
        Assert.True(panel.activeSelf);
        ctrl.Disappear(true, true);
        Frames(30);
        // A destroyed object converts to false, so this checks that the panel was destroyed and
        // not just switched off.
        Assert.False(panel);
    }

    [Fact]
    public void DisappearAfterAppearCancelsTheAnimatorSwitchOff()
    {
        var (ctrl, panel) = Panel();
        var anim = panel.GetComponent<Animator>()!;
        ctrl.Appear();
        Frames(12);
        ctrl.Disappear(true, false);
        Assert.Equal("DisAppear", anim.currentStateName);
        // 48 frames after Appear its 0.5 second animation would be over and the animator switched
        // off. It is still enabled, so Disappear cancelled that step; the panel goes later, by 62
        // frames after Disappear.
        Frames(36);
        Assert.True(anim.enabled && panel.activeSelf);
        Frames(26);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void DelayedAppearWakesItsInactiveObjectAndShowsThePanelLater()
    {
        var (ctrl, panel) = Panel();
        // An inactive object cannot run a routine, so the call has to activate the controller
        // before it can wait.
        ctrl.gameObject.SetActive(false);
        ctrl.DelayedAppear(0.5f);
        Assert.True(ctrl.gameObject.activeSelf);
        Assert.False(panel.activeSelf);
        Time.timeScale = 0f;
        // 28 frames are 0.47 seconds and 32 are 0.53, on either side of the half second delay,
        // with game time stopped.
        Frames(28);
        Assert.False(panel.activeSelf);
        Frames(4);
        Assert.True(panel.activeSelf);
        Assert.Equal("Appear", panel.GetComponent<Animator>()!.currentStateName);
    }

    [Theory]
    [InlineData(60, "60.00 FPS", 1f, 1f, 1f)]
    [InlineData(20, "20.00 FPS", 1f, 0.92156863f, 0.015686275f)]
    [InlineData(8, "8.00 FPS", 1f, 0f, 0f)]
    public void FrameRateDisplayShowsTheMeanRateInItsColour(int fps, string text, float r, float g, float b)
    {
        var display = JxHUDFPS.CreateOverlay(host);
        Time.timeScale = 0f;
        // As many frames as the rate, each one part of a second long, make one second of real
        // time. The mean is then the rate itself: 20 frames of 0.05 seconds show 20.00.
        host.StepFrames(fps, 1f / fps);
        var label = display.GetComponent<Text>()!;
        Assert.Equal(text, label.text);
        Assert.Equal(new Color(r, g, b), label.color);
    }

    /// <summary>
    /// The option is static: a click on a moves it from 0 to 1, and a click on b takes it on from
    /// there, back to 0.
    /// </summary>
    [Fact]
    public void TestOptionCyclesAndIsShared()
    {
        var a = new GameObject("a").AddComponent<TestOptionCtrl>();
        var b = new GameObject("b").AddComponent<TestOptionCtrl>();
        a.OnClick_TestOption();
        Assert.Equal(1, TestOptionCtrl.Option);
        b.OnClick_TestOption();
        Assert.Equal(0, TestOptionCtrl.Option);
    }

    [Fact]
    public void XmlSampleLogsTheCosts()
    {
        // Capturing starts before the component exists, so lines logged while it wakes are caught
        // too.
        using var log = new LogCapture();
        new GameObject("x").AddComponent<XMlTest>();
        Frames(1);
        var lines = log.Of(LogLevel.Info).ToList();
        Assert.Contains("[one by one] cost : 120", lines);
        Assert.Contains("[at once] name : Oak shield", lines);
    }
}
