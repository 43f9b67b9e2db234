using Engine;

namespace Game;

/// <summary>
/// The timer of a one-shot effect: after <see cref="duration"/> seconds of game time, or at its next frame
/// once marked <see cref="destructQuickly"/>, the effect goes back to the pool and leaves the running list.
/// </summary>
public class KvEffectAutoDestruct : Behaviour
{
    public float duration;

    public bool destructQuickly;

    private float elapsed;
    private bool armed;
    private int armedFrame = -1;

    /// <summary>Whether the timer is counting.</summary>
    public bool isArmed => armed;

    /// <summary>Starts counting from 0 toward <paramref name="seconds"/>, from the next frame on.</summary>
    public void Arm(float seconds)
    {
        duration = seconds;
        destructQuickly = false;
        elapsed = 0f;
        armed = true;
        armedFrame = Time.frameCount;
    }

    /// <summary>Ends the effect at its next frame.</summary>
    public void DestructQucikly() => destructQuickly = true;

    protected override void Update()
    {
        // The frame of the play itself does not count, as a routine started then would first step in the next.
        if (!armed || Time.frameCount == armedFrame)
        {
            return;
        }

        if (!destructQuickly && elapsed <= duration)
        {
            elapsed += Time.deltaTime;
            return;
        }

        Finish();
    }

    protected override void OnDisable()
    {
        // Put away from outside (a pool clear, a scene switch): it no longer runs.
        if (armed)
        {
            armed = false;
            KvFxControl.listAutoDestruct.Remove(this);
            destructQuickly = false;
        }
    }

    private void Finish()
    {
        armed = false;
        KvFxControl.listAutoDestruct.Remove(this);
        destructQuickly = false;
        if (JxObjectPool.Static is { } pool)
        {
            pool.Return(gameObject);
        }
    }
}
