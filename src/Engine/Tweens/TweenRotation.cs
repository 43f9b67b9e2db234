using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens the object's local rotation between two sets of Euler angles (degrees; more than 360 turns further).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>Starts a rotation tween from the current angles to <paramref name="euler"/>.</summary>
    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler)
    {
        var tw = Begin<TweenRotation>(go, duration);
        tw.from = go.transform.localEulerAngles;
        tw.to = euler;
        tw.FinishIfInstant();
        return tw;
    }

    protected override void OnUpdate(float eased, bool isFinished) => transform.localEulerAngles = Lerp(from, to, eased);
}
