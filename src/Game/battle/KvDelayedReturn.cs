using Engine;

namespace Game;

/// <summary>Gives its pooled object back to the pool <see cref="delay"/> seconds of game time after each enabling.</summary>
public class KvDelayedReturn : Behaviour
{
    public float delay = 1.5f;

    private float startTime;
    private bool waiting;

    protected override void OnEnable()
    {
        // Taken again before the time ran out: the full delay starts over.
        startTime = Time.time;
        waiting = true;
    }

    protected override void OnDisable() => waiting = false;

    protected override void Update()
    {
        if (waiting && Time.time - startTime >= delay)
        {
            waiting = false;
            JxObjectPool.Static?.Return(gameObject);
        }
    }
}
