using Engine;
using Engine.Particles;

namespace Game;

/// <summary>Keeps its particles moving on real time while a pausing popup holds play at time scale 0.</summary>
public sealed class JxUnscaledParticle : Behaviour
{
    public ParticleSystem? particleSystemCache;

    protected override void Awake() => particleSystemCache = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (particleSystemCache && Time.timeScale < 0.01f)
        {
            particleSystemCache!.Simulate(Time.unscaledDeltaTime, withChildren: true, restart: false);
        }
    }
}
