using System.Numerics;
using Engine.Animation;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Demo;

/// <summary>The UI demo's screen: its click handlers (bound by name), the fill bar that eases to its target, the effects.</summary>
public sealed class UiDemoController : Behaviour
{
    public Text? status;
    public Text? headline;
    public Image? bar;
    public Image? dial;
    public ParticleSystem? burst;
    public SkeletonAnimation? effect;
    public GameObject? panel;

    /// <summary>Clicks on the play button so far.</summary>
    public int clicks { get; private set; }

    /// <summary>Where the bar is heading.</summary>
    public float targetFill { get; private set; }

    /// <summary>The sound switch as last reported.</summary>
    public bool soundOn { get; private set; } = true;

    protected override void Update()
    {
        if (bar is null)
        {
            return;
        }

        // Ease toward the target on real time so the bar moves even while play is paused.
        var f = bar.fillAmount + ((targetFill - bar.fillAmount) * MathF.Min(1f, Time.unscaledDeltaTime * 8f));
        bar.fillAmount = MathF.Abs(f - targetFill) < 0.001f ? targetFill : f;
        if (dial is not null)
        {
            dial.fillAmount = bar.fillAmount;
        }
    }

    private void ON_CLICK_PLAY()
    {
        clicks++;
        targetFill = targetFill >= 0.999f ? 0.2f : MathF.Min(1f, targetFill + 0.2f);
        if (headline is not null)
        {
            headline.text = $"Played {clicks}x";
        }

        burst?.Play();
        if (effect is not null)
        {
            effect.caption = $"+{clicks * 100}";
            effect.Reset();
            effect.enabled = true;
        }

        Refresh();
    }

    private void ON_CLICK_RESET()
    {
        targetFill = 0f;
        if (panel is not null)
        {
            Tween.ShakePosition(panel, Tween.Hash("amount", new Vector3(12f, 6f, 0f), "time", 0.4f, "ignoretimescale", true));
        }

        Refresh();
    }

    private void OnSoundToggled(bool on)
    {
        soundOn = on;
        Refresh();
    }

    private void Refresh()
    {
        if (status is not null)
        {
            status.text = $"Clicks: {clicks}   Sound: {(soundOn ? "on" : "off")}";
        }
    }
}
