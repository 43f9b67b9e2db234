using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>Shakes its object's rotation by 2.5 degrees per axis for 20 seconds whenever it is enabled.</summary>
public sealed class JxITweenShake : Behaviour
{
    protected override void OnEnable() => Tween.ShakeRotation(gameObject, Tween.Hash("amount", new Vector3(2.5f, 2.5f, 2.5f), "time", 20f));
}
