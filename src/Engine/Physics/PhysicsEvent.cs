using System.Numerics;

namespace Engine;

internal enum PhysicsEventType : byte
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>
/// One contact or trigger report of a step. The normal points from B toward A; the relative
/// velocity is B's velocity minus A's, both taken before the impact.
/// </summary>
internal struct PhysicsEvent
{
    public PhysicsEventType Type;
    public PhysicsShape A;
    public PhysicsShape B;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}
