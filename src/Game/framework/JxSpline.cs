using Engine;
using Engine.Animation;

namespace Game;

/// <summary>Plays and stops the skeletal effect animations of an object (and, when asked, its subtree).</summary>
public static class JxSpline
{
    public static void Play(GameObject? target, bool includechildren) => JxUITweener.Walk<SkeletonAnimation>(target, includechildren, static s =>
    {
        s.Reset();
        s.enabled = true;
    });

    public static void Stop(GameObject? target, bool includechildren) => JxUITweener.Walk<SkeletonAnimation>(target, includechildren, static s =>
    {
        s.Reset();
        s.enabled = false;
    });
}
