using Engine;
using Engine.Particles;

namespace Game;

/// <summary>Restarts or stops the particle systems of an object (and, when asked, its subtree).</summary>
public static class JxParticleSystem
{
    /// <summary>Restarts each system at time 0 (without its children) and plays it.</summary>
    public static void Play(GameObject target, bool includechildren)
    {
        ArgumentNullException.ThrowIfNull(target);
        JxUITweener.Walk<ParticleSystem>(target, includechildren, static p =>
        {
            p.Simulate(0f, withChildren: false, restart: true);
            p.Play(withChildren: false);
        });
    }

    public static void Stop(GameObject target, bool includechildren)
    {
        ArgumentNullException.ThrowIfNull(target);
        JxUITweener.Walk<ParticleSystem>(target, includechildren, static p => p.Stop(withChildren: false));
    }
}
