/*
 * Builds a single-panel interface that exercises buttons, a toggle, filled images, a scroll list,
 * tweens, particles and a skeleton effect. Build creates the widgets from the canvas inward and
 * finally hands the ones that change to UiDemoController, which does the work once the scene runs.
 * Clicks and the toggle reach the controller by method name, through the canvas object that
 * carries it. The public points and the Script repeat the layout in design units, so they must
 * change together with the offsets in Build.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Demo;

/// <summary>
/// The UI demo: a panel that pops in, with two buttons, a toggle, a fill bar and a dial, a pulsing
/// label, a scroll list, a particle burst and a burst effect on each play click.
/// </summary>
public static class UiDemoScene
{
    /// <summary>Design points of the widgets the script touches.</summary>
    public static readonly Vector2 PlayButton = new(230f, 360f);

    /// <summary>
    /// The panel's centre is (360, 640) with y counted downward. The button's offset of (130, 280)
    /// in Build counts y upward, so it lands at 360 + 130 = 490 and 640 - 280 = 360. Script has the
    /// same numbers typed in.
    /// </summary>
    public static readonly Vector2 ResetButton = new(490f, 360f);

    public static readonly Vector2 SoundToggle = new(360f, 470f);

    /// <summary>
    /// From the offset (0, -200): 640 + 200 = 840. The list is 420 high and so spans 630 to 1050,
    /// which keeps the scripted drag from 900 to 820 inside it.
    /// </summary>
    public static readonly Vector2 ListCentre = new(360f, 840f);

    /// <summary>The colour of the panel (for pixel checks).</summary>
    public static readonly Color PanelColor = new(0.16f, 0.18f, 0.26f);

    /// <summary>The colour of the bar's fill.</summary>
    public static readonly Color FillColor = new(0.2f, 0.8f, 0.35f);

    /// <summary>A scripted run: hover and click play twice, switch the sound off, scroll and drag the list, click reset and play.</summary>
    public const string Script = """
        units design
        10 move 230 360
        20 tap 230 360
        40 tap 230 360
        60 tap 360 470
        70 move 360 840
        72 scroll -2
        80 drag 360 900 360 820 8
        100 tap 490 360
        120 tap 230 360
        """;

    /// <summary>Builds the demo in the host; returns its controller.</summary>
    public static UiDemoController Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();

        var camGo = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.07f, 0.08f, 0.12f);

        var canvas = UIBuilder.CreateCanvas("DemoCanvas");
        // Sits on the canvas object itself, because that object is the target given to the click
        // and toggle bindings below.
        var controller = canvas.gameObject.AddComponent<UiDemoController>();
        var screen = canvas.gameObject;

        var panelImage = UIBuilder.CreateImage(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(620f, 1040f), Vector2.Zero, PanelColor);
        panelImage.cornerRadius = 28f;
        var panel = panelImage.transform;
        var anim = panel.gameObject.AddComponent<Animator>();
        var controllerData = new AnimatorController();
        // Appear runs once for 0.45 seconds and then passes to the looping Idle through the exit
        // transition. Both names are repeated there as strings and must match.
        controllerData.AddState("Appear", 0.45f, loop: false, AnimationMotion.PopIn);
        controllerData.AddState("Idle", 1f, loop: true);
        controllerData.AddExitTransition("Appear", "Idle");
        anim.controller = controllerData;
        // Unscaled time lets the panel pop in even when game time is paused.
        anim.updateMode = Animator.UpdateMode.UnscaledTime;

        var title = UIBuilder.CreateText(panel, "Title", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, 450f), "UI demo", 48);
        title.color = Color.white;
        var headline = UIBuilder.CreateText(panel, "Headline", new Vector2(0.5f, 0.5f), new Vector2(560f, 50f), new Vector2(0f, 380f), "Tap the buttons", 34);
        headline.color = new Color(1f, 0.85f, 0.3f);
        var pulse = headline.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.15f, 1.15f, 1f);
        pulse.duration = 0.8f;
        // Swings back and forth between normal size and 15 percent larger, so the label never
        // jumps back to its start.
        pulse.style = UITweener.Style.PingPong;
        pulse.method = UITweener.Method.EaseInOut;

        var play = UIBuilder.CreateButton(panel, "Play", new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), new Vector2(-130f, 280f), "Play", new Color(0.2f, 0.6f, 0.3f));
        // The handler is a private method of UiDemoController found by this string, so the
        // compiler won't notice if one is renamed without the other.
        play.BindClick(screen, "ON_CLICK_PLAY");
        var reset = UIBuilder.CreateButton(panel, "Reset", new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), new Vector2(130f, 280f), "Reset", new Color(0.7f, 0.25f, 0.25f));
        reset.BindClick(screen, "ON_CLICK_RESET");

        var toggle = UIBuilder.CreateToggle(panel, "Sound", new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), "Sound", isOn: true);
        toggle.changeTarget = screen;
        // Also bound by name; the method takes the new state as a bool.
        toggle.changeMethod = "OnSoundToggled";

        var barBack = UIBuilder.CreateImage(panel, "BarBack", new Vector2(0.5f, 0.5f), new Vector2(400f, 40f), new Vector2(-60f, 80f), new Color(0.08f, 0.09f, 0.12f));
        // Purely decorative, so it is kept from taking the pointer; the fill, the dial and the
        // list items are treated alike.
        barBack.raycastTarget = false;
        // At 392 by 32 inside 400 by 40, the fill leaves a border of 4 on each side.
        var bar = UIBuilder.CreateImage(barBack.transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(392f, 32f), Vector2.Zero, FillColor);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the controller's initial targetFill of 0; otherwise the bar
        // would drain as soon as the scene runs.
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        var dial = UIBuilder.CreateImage(panel, "Dial", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(220f, 80f), new Color(0.3f, 0.7f, 1f));
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0f;
        dial.raycastTarget = false;

        var list = UIBuilder.CreateScrollList(panel, "List", new Vector2(0.5f, 0.5f), new Vector2(480f, 420f), new Vector2(0f, -200f), new Color(0.1f, 0.11f, 0.16f));
        for (var i = 0; i < 12; i++)
        {
            var item = UIBuilder.CreateImage(list.content!.transform, $"Item {i}", new Vector2(0.5f, 1f), new Vector2(0f, 70f), Vector2.Zero, i % 2 == 0 ? new Color(0.22f, 0.25f, 0.34f) : new Color(0.19f, 0.21f, 0.29f));
            item.raycastTarget = false;
            // Objects are named from 0 but labelled from 1, so Item 0 reads "Item 1".
            var label = UIBuilder.CreateText(item.transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(440f, 60f), Vector2.Zero, $"Item {i + 1}", 28, TextAnchor.MiddleLeft);
            label.color = new Color(0.85f, 0.88f, 0.95f);
        }

        // Must read the same as what the controller's Refresh writes for no clicks and sound on,
        // because Refresh first runs on a click or toggle.
        var status = UIBuilder.CreateText(panel, "Status", new Vector2(0.5f, 0.5f), new Vector2(560f, 44f), new Vector2(0f, -460f), "Clicks: 0   Sound: on", 28);
        status.color = new Color(0.8f, 0.82f, 0.9f);

        var burstGo = new GameObject(host, "Burst");
        // Passing false keeps the local transform as it is, so the burst is centred on the play
        // button and moves with it.
        burstGo.transform.SetParent(play.transform, false);
        var burst = burstGo.AddComponent<ParticleSystem>();
        // Nothing is emitted until ON_CLICK_PLAY calls Play.
        burst.playOnAwake = false;
        burst.flat = true;
        burst.burstCount = 48;
        // Room for two full bursts of 48, so a second click within the 0.8-second lifetime still
        // has particles to use.
        burst.maxParticles = 96;
        burst.startSpeed = 420f;
        burst.startSize = 16f;
        burst.startLifetime = 0.8f;
        burst.gravity = 700f;
        burst.drag = 1.2f;
        burst.duration = 0.3f;
        burst.startColor = new Color(1f, 0.9f, 0.3f);
        burst.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        // Runs on real time like the bar and the panel, so a click still shows its burst while
        // play is paused.
        burst.useUnscaledTime = true;

        var effect = UIBuilder.CreateRect(panel, "Effect", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), new Vector2(0f, 120f)).gameObject.AddComponent<SkeletonAnimation>();
        effect.animationName = "gain_gold";
        effect.duration = 1.1f;
        // Stays off until a play click, when the controller sets its caption, resets it and
        // enables it.
        effect.enabled = false;

        // The controller checks these fields for null and skips what is missing, so a forgotten
        // assignment shows up as a part that doesn't react, not as an exception. Without bar the
        // dial stays still too, as it copies the bar's fill.
        controller.status = status;
        controller.headline = headline;
        controller.bar = bar;
        controller.dial = dial;
        controller.burst = burst;
        controller.effect = effect;
        controller.panel = panel.gameObject;
        return controller;
    }
}
