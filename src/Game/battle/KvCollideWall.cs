using Engine;

namespace Game;

/// <summary>
/// A side wall that keeps knights from bouncing sideways for ever: a body that meets it with too
/// little speed along the board's length gets one unit more of it.
/// </summary>
public class KvCollideWall : Behaviour
{
    public const string EventSpeedup = GameEvents.EVENT_UNIT_SPEEDUP;

    /// <summary>The depth speed below which a hit is nudged.</summary>
    public const float BaseCheckValue = 3.25f;

    /// <summary>The knights of the volley are sped up.</summary>
    public bool speedup;

    public float checkValue;
    public float checkValueSpeedup;

    protected override void Awake()
    {
        JxEventListener.AddListener(EventSpeedup, this);
        checkValue = BaseCheckValue;
        checkValueSpeedup = (KvConfig.Static?.speedIncreaseRatio ?? 3f) * BaseCheckValue;
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_UNIT_SPEEDUP(bool on) => speedup = on;

    public override void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (collision.rigidbody is { } rb)
        {
            rb.velocity = Nudge(rb.velocity);
        }
    }

    /// <summary>The velocity after a wall hit: a small depth speed moves one unit further from zero; none stays none.</summary>
    public System.Numerics.Vector3 Nudge(System.Numerics.Vector3 v)
    {
        var threshold = speedup ? checkValueSpeedup : checkValue;
        // Exactly level stays level: the launcher's time limits end a turn whose knight slides for ever.
        if (MathF.Abs(v.Z) < threshold && v.Z != 0f)
        {
            v.Z += v.Z > 0f ? 1f : -1f;
        }

        return v;
    }
}
