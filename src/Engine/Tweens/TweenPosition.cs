using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens the object's local (or world) position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>Tween the world position instead of the local one.</summary>
    public bool worldSpace;

    /// <summary>The position the tweener drives.</summary>
    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace)
            {
                transform.position = value;
            }
            else
            {
                transform.localPosition = value;
            }
        }
    }

    /// <summary>Starts a position tween from the current position to <paramref name="position"/>.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 position, bool worldSpace = false)
    {
        var tw = Begin<TweenPosition>(go, duration);
        tw.worldSpace = worldSpace;
        tw.from = tw.value;
        tw.to = position;
        tw.FinishIfInstant();
        return tw;
    }

    protected override void OnUpdate(float eased, bool isFinished) => value = Lerp(from, to, eased);
}
