using System.Collections;
using Engine;
using Engine.Particles;

namespace Game;

/// <summary>The pet's bolt: shown for a moment of game time after each <see cref="Play"/>, then hidden.</summary>
public class KvUnitEletricBolt : KvUnit<KvUnitEletricBolt.State>
{
    public enum State
    {
        IDLE = 0,
        ACTIVE = 1,
        END = 2,
    }

    /// <summary>Seconds of game time the bolt shows.</summary>
    public float duration = 0.35f;

    private ParticleSystem? particles;

    protected override void Awake()
    {
        base.Awake();
        particles = GetComponent<ParticleSystem>();
    }

    /// <summary>Shows the bolt and starts its flash.</summary>
    public void Play()
    {
        gameObject.SetActive(true);
        Goto(State.ACTIVE);
    }

    protected IEnumerator ACTIVE_STATE()
    {
        if (particles)
        {
            particles!.Clear();
            particles.Play();
        }

        yield return new WaitForSeconds(duration);
        if (particles)
        {
            particles!.Stop();
        }

        gameObject.SetActive(false);
    }
}
