using Engine.UI;

namespace Engine.Tweens;

/// <summary>Tweens the alpha of the object's canvas group, or else of its graphic (text, image).</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    /// <summary>The alpha the tweener drives.</summary>
    public float value
    {
        get
        {
            if (GetComponent<CanvasGroup>() is { } group)
            {
                return group.alpha;
            }

            return GetComponent<Graphic>() is { } g ? g.color.a : 1f;
        }

        set
        {
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = value;
                return;
            }

            if (GetComponent<Graphic>() is { } g)
            {
                g.alpha = value;
            }
        }
    }

    /// <summary>Starts an alpha tween from the current alpha to <paramref name="alpha"/>.</summary>
    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var tw = Begin<TweenAlpha>(go, duration);
        tw.from = tw.value;
        tw.to = alpha;
        tw.FinishIfInstant();
        return tw;
    }

    protected override void OnUpdate(float eased, bool isFinished) => value = Lerp(from, to, eased);
}
