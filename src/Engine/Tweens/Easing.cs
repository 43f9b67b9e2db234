/*
 * Maps the progress of an animation to an eased value with pure functions that share no state. The
 * EaseType overload of Evaluate holds the formulas and pins both ends; the UITweener overload
 * clamps linear progress itself and sends the other named methods through the first one. The
 * bounce kinds are all built from BounceOut. Parse accepts numeric text as well as names, and a
 * number that matches no kind is eased as linear by the fallback arm.
 */
namespace Engine.Tweens;

/// <summary>Easing curves: progress 0..1 in, eased progress out (0 at 0 and exactly 1 at 1).</summary>
public static class Easing
{
    /// <summary>The eased value of progress t for the library's easing kinds.</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // The ends are answered before the formulas because some only come near them: EaseInExpo
        // would give 2^-10, about 0.001, at 0, and EaseOutExpo about 0.999 at 1.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Most Out curves mirror the In curve as 1 - In(1 - t), and most InOut curves join In(2t)
        // / 2 to 1 - In(2 - 2t) / 2 at the middle. EaseInOutQuad gives 0.125 at 0.25 and 0.875 at
        // 0.75. Results can leave 0..1: EaseInBack is about -0.088 at 0.5 and EaseOutElastic is
        // 1.25 at 0.1, so callers must cope with overshoot. In the Back curves the two constants
        // differ by 1, which makes them end on 1.
        return ease switch
        {
            EaseType.Linear => t,
            EaseType.EaseInQuad => t * t,
            EaseType.EaseOutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            EaseType.EaseInCubic => t * t * t,
            EaseType.EaseOutCubic => 1f - MathF.Pow(1f - t, 3f),
            EaseType.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            EaseType.EaseInQuart => MathF.Pow(t, 4f),
            EaseType.EaseOutQuart => 1f - MathF.Pow(1f - t, 4f),
            EaseType.EaseInOutQuart => t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - (MathF.Pow((-2f * t) + 2f, 4f) / 2f),
            EaseType.EaseInQuint => MathF.Pow(t, 5f),
            EaseType.EaseOutQuint => 1f - MathF.Pow(1f - t, 5f),
            EaseType.EaseInOutQuint => t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - (MathF.Pow((-2f * t) + 2f, 5f) / 2f),
            EaseType.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            EaseType.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
            EaseType.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.EaseInExpo => MathF.Pow(2f, (10f * t) - 10f),
            EaseType.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.EaseInOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            EaseType.EaseInCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.EaseOutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            EaseType.EaseInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * t, 2f))) / 2f
                : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f,
            EaseType.EaseInBack => (2.70158f * t * t * t) - (1.70158f * t * t),
            EaseType.EaseOutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
            EaseType.EaseInOutBack => t < 0.5f
                ? MathF.Pow(2f * t, 2f) * ((3.5949095f * 2f * t) - 2.5949095f) / 2f
                : ((MathF.Pow((2f * t) - 2f, 2f) * ((3.5949095f * ((t * 2f) - 2f)) + 2.5949095f)) + 2f) / 2f,
            EaseType.EaseInBounce => 1f - BounceOut(1f - t),
            EaseType.EaseOutBounce => BounceOut(t),
            EaseType.EaseInOutBounce => t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f,
            EaseType.EaseInElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * (2f * MathF.PI / 3f)),
            EaseType.EaseOutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f,
            EaseType.EaseInOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f) + 1f,
            EaseType.Spring => (MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t,
            _ => t,
        };
    }

    /// <summary>The eased value of progress t for the UI tweeners' methods.</summary>
    public static float Evaluate(UITweener.Method method, float t) => method switch
    {
        UITweener.Method.Linear => Math.Clamp(t, 0f, 1f),
        UITweener.Method.EaseIn => Evaluate(EaseType.EaseInSine, t),
        UITweener.Method.EaseOut => Evaluate(EaseType.EaseOutSine, t),
        UITweener.Method.EaseInOut => Evaluate(EaseType.EaseInOutSine, t),
        UITweener.Method.BounceIn => Evaluate(EaseType.EaseInBounce, t),
        UITweener.Method.BounceOut => Evaluate(EaseType.EaseOutBounce, t),
        _ => Math.Clamp(t, 0f, 1f),
    };

    /// <summary>Parses an easing name as callers write it ("easeOutCubic", "linear"); linear when unknown.</summary>
    public static EaseType Parse(string? name) =>
        Enum.TryParse<EaseType>(name, ignoreCase: true, out var e) ? e : EaseType.Linear;

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own low point; t is expected in 0..1. The In
    /// and InOut kinds reach it through mirrored or halved progress.
    /// </summary>
    private static float BounceOut(float t)
    {
        // Equal to d squared, so the first arc reaches exactly 1 at t = 1 / d, about 0.364.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the second arc on its low point of 0.75. At t = 0.5 the shifted value is
            // about -0.045, which gives about 0.766.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            // This arc is half as wide as the one before, so it rises a quarter as far: 0.0625
            // above 0.9375, again meeting 1 at both edges.
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        // The last arc ends at t = 1, which is 0.125 / d past its centre: 0.015625 + 0.984375 = 1.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
