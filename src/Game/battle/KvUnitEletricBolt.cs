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
    private bool showing;
    private JxStepWait wait;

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

    /// <summary>Enters the recorded state; ACTIVE starts the flash and its timer, stepped from <see cref="LateUpdate"/> so a strike allocates nothing.</summary>
    public override void NextState()
    {
        showing = m_State == State.ACTIVE;
        if (!showing)
        {
            return;
        }

        if (particles)
        {
            particles!.Clear();
            particles.Play();
        }

        wait.Seconds(duration);
    }

    public override void StopState() => showing = false;

    // Hidden from outside, the flash is over: only a new Play shows it again.
    protected override void OnDisable()
    {
        base.OnDisable();
        showing = false;
    }

    // After the frame's routines, where its own routine's wait ended: the pet's strike loop still sees it lit that frame.
    protected override void LateUpdate()
    {
        if (!showing || !wait.IsOver)
        {
            return;
        }

        showing = false;
        if (particles)
        {
            particles!.Stop();
        }

        gameObject.SetActive(false);
    }
}
