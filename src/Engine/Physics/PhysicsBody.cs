using System.Numerics;

namespace Engine;

/// <summary>A moving body of the world: its pose, velocities and flags, and the shapes it carries.</summary>
internal sealed class PhysicsBody
{
    public int Id;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;

    /// <summary>Where the body was when the step began (moving pairs are swept from it).</summary>
    public Vector3 StepStart;
    public Vector3 AngularVelocity;
    public float MaxAngularVelocity = 7f;
    public float InverseMass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public bool IsSleeping;
    public RigidbodyConstraints Constraints;
    public bool InWorld;
    public object? Owner;
    public readonly List<PhysicsShape> Shapes = new(1);

    /// <summary>The one solid sphere this body is swept with, when it carries exactly that.</summary>
    public PhysicsShape? SweptSphere
    {
        get
        {
            PhysicsShape? found = null;
            for (var i = 0; i < Shapes.Count; i++)
            {
                var s = Shapes[i];
                if (s.IsTrigger)
                {
                    continue;
                }

                if (s.Kind != ShapeKind.Sphere || found is not null)
                {
                    return null;
                }

                found = s;
            }

            return found;
        }
    }
}
