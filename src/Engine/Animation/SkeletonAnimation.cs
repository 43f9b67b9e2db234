using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// The skeletal screen-effect stand-in (gold gains, level-ups, new records): a burst of rays and a ring
/// with its caption popping in the middle, played over <see cref="duration"/> seconds of game time while
/// enabled. Reset starts it again from the beginning.
/// </summary>
public sealed class SkeletonAnimation : Graphic
{
    private const int Rays = 14;
    private float time;

    /// <summary>Name of the animation played.</summary>
    public string animationName = "animation";

    /// <summary>Text shown in the middle ("LEVEL UP", "+100").</summary>
    public string caption = "";

    /// <summary>Seconds of one pass.</summary>
    public float duration = 1.2f;

    /// <summary>Plays again after each pass (else it ends and draws nothing).</summary>
    public bool loop;

    /// <summary>Speed multiplier.</summary>
    public float timeScale = 1f;

    /// <summary>Colour of the rays and the ring.</summary>
    public Color burstColor = new(1f, 0.85f, 0.2f);

    /// <summary>Caption size in local units.</summary>
    public int captionSize = 44;

    /// <summary>A skeleton effect never takes touches.</summary>
    public SkeletonAnimation() => raycastTarget = false;

    /// <summary>Seconds into the current pass.</summary>
    public float currentTime => time;

    /// <summary>Length of the current animation in seconds.</summary>
    public float currentAnimationLength => duration;

    /// <summary>True once a non-looping pass has ended.</summary>
    public bool isComplete => !loop && time >= duration;

    /// <summary>Back to the start of the animation.</summary>
    public void Reset() => time = 0f;

    protected internal override void Update()
    {
        time += Time.deltaTime * timeScale;
        if (loop && duration > 0f && time >= duration)
        {
            time %= duration;
        }
    }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (duration <= 0f || isComplete)
        {
            return;
        }

        var p = Math.Clamp(time / duration, 0f, 1f);
        var b = context.Backend;
        var r = context.Rect;
        var center = r.center;
        var reach = MathF.Max(r.width, r.height) * 0.5f;
        var grow = Easing.Evaluate(EaseType.EaseOutCubic, p);
        var fade = 1f - Easing.Evaluate(EaseType.EaseInQuad, p);
        var c = context.Final(this, burstColor * color);
        c.a *= fade;

        for (var i = 0; i < Rays; i++)
        {
            var angle = (i * MathF.Tau / Rays) + (p * 0.8f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var inner = reach * 0.25f * grow;
            var outer = reach * (0.35f + (0.65f * grow)) * (i % 2 == 0 ? 1f : 0.7f);
            b.DrawLine2D(center + (dir * inner), center + (dir * outer), 6f * context.Scale, c);
        }

        b.FillCircle(center, reach * 0.2f * (1f + grow), c.WithAlpha(c.a * 0.35f));

        if (caption.Length > 0)
        {
            var pop = Easing.Evaluate(EaseType.EaseOutBack, Math.Min(1f, p * 3f));
            var size = captionSize * context.Scale * MathF.Max(0.05f, pop);
            var font = FontHandle.Default;
            var m = b.MeasureText(font, caption, size);
            var tc = context.Final(this, color);
            tc.a *= fade;
            b.DrawText(font, caption, center - (m * 0.5f), size, tc);
        }
    }
}
