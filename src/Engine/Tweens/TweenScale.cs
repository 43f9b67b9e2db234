using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    /// <summary>The scale the tweener drives.</summary>
    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>Starts a scale tween from the current scale to <paramref name="scale"/>.</summary>
    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var tw = Begin<TweenScale>(go, duration);
        tw.from = tw.value;
        tw.to = scale;
        tw.FinishIfInstant();
        return tw;
    }

    protected override void OnUpdate(float eased, bool isFinished) => value = Lerp(from, to, eased);
}
