using System.Numerics;

namespace Engine;

/// <summary>
/// A body the physics moves: velocities, gravity, the kinematic flag, sleep, frozen axes. The
/// colliders on its object and below it move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;

    internal PhysicsBody Body { get; private set; } = new();

    internal bool Registered { get; set; }

    // Where the physics last put the transform; a different transform means the game moved it.
    internal Vector3 WrittenPosition { get; set; } = new(float.NaN);

    internal Quaternion WrittenRotation { get; set; }

    /// <summary>Velocity in units per second. Setting it does not wake a sleeping body.</summary>
    public Vector3 velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    /// <summary>Angular velocity in radians per second (world axes), held to <see cref="maxAngularVelocity"/>.</summary>
    public Vector3 angularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    /// <summary>The most radians per second the body may turn.</summary>
    public float maxAngularVelocity
    {
        get => Body.MaxAngularVelocity;
        set => Body.MaxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Mass; bodies that strike each other share the impulse by it.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(1e-7f, value);
            Body.InverseMass = 1f / massValue;
        }
    }

    /// <summary>Slowing of the velocity per second.</summary>
    public float drag
    {
        get => Body.Drag;
        set => Body.Drag = MathF.Max(0f, value);
    }

    /// <summary>Slowing of the turn per second.</summary>
    public float angularDrag
    {
        get => Body.AngularDrag;
        set => Body.AngularDrag = MathF.Max(0f, value);
    }

    /// <summary>A kinematic body is placed by the game, not moved by the physics; it stops others but nothing stops it.</summary>
    public bool isKinematic
    {
        get => Body.IsKinematic;
        set
        {
            if (value && !Body.IsKinematic)
            {
                Body.Velocity = Vector3.Zero;
                Body.AngularVelocity = Vector3.Zero;
            }

            Body.IsKinematic = value;
        }
    }

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool useGravity
    {
        get => Body.UseGravity;
        set => Body.UseGravity = value;
    }

    /// <summary>Axes on which the body neither moves nor turns.</summary>
    public RigidbodyConstraints constraints
    {
        get => Body.Constraints;
        set => Body.Constraints = value;
    }

    /// <summary>Kept for scene data: every sphere is swept through the step whatever the mode.</summary>
    public CollisionDetectionMode collisionDetectionMode { get; set; } = CollisionDetectionMode.Discrete;

    /// <summary>The body's position in the physics (the transform's after each step).</summary>
    public Vector3 position
    {
        get => Registered ? Body.Position : transform.position;
        set => MovePosition(value);
    }

    /// <summary>The body's rotation.</summary>
    public Quaternion rotation
    {
        get => Registered ? Body.Rotation : transform.rotation;
        set => MoveRotation(value);
    }

    /// <summary>Stops the body until <see cref="WakeUp"/>: it keeps its place and its velocities are cleared.</summary>
    public void Sleep()
    {
        Body.IsSleeping = true;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Lets a sleeping body move again.</summary>
    public void WakeUp() => Body.IsSleeping = false;

    /// <summary>True while the body sleeps.</summary>
    public bool IsSleeping() => Body.IsSleeping;

    /// <summary>Puts the body (and its transform) at a world point.</summary>
    public void MovePosition(Vector3 value)
    {
        transform.position = value;
        Body.Position = value;
        if (Registered)
        {
            PhysicsSystem.Of(gameObject.Host).World.BodyMoved(Body);
            WrittenPosition = transform.position;
        }
    }

    /// <summary>Turns the body (and its transform).</summary>
    public void MoveRotation(Quaternion value)
    {
        transform.rotation = value;
        Body.Rotation = value;
        WrittenRotation = transform.rotation;
    }

    /// <summary>Adds to the velocity: a force over the step, an impulse, or a change of velocity.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Body.IsKinematic)
        {
            Body.Velocity += Change(force, mode);
            Body.IsSleeping = false;
        }
    }

    /// <summary>Adds to the angular velocity (a change of velocity, or an impulse or force on a unit sphere of inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Body.IsKinematic)
        {
            Body.AngularVelocity += Change(torque, mode);
            Body.IsSleeping = false;
        }
    }

    // The change of (angular) velocity an amount makes in one physics step.
    private Vector3 Change(Vector3 amount, ForceMode mode)
    {
        var dt = gameObject.Host.TimeState.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => amount * (Body.InverseMass * dt),
            ForceMode.Acceleration => amount * dt,
            ForceMode.Impulse => amount * Body.InverseMass,
            _ => amount,
        };
    }

    /// <summary>The nearest enabled rigid body on the transform's object or above it.</summary>
    internal static Rigidbody? FindFor(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            var comps = cur.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && (rb.Registered || (rb.enabled && cur.gameObject.activeInHierarchy && !rb.IsDestroyed)))
                {
                    return rb;
                }
            }
        }

        return null;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        var old = Body;
        Body = new PhysicsBody
        {
            Velocity = old.Velocity,
            AngularVelocity = old.AngularVelocity,
            MaxAngularVelocity = old.MaxAngularVelocity,
            InverseMass = old.InverseMass,
            Drag = old.Drag,
            AngularDrag = old.AngularDrag,
            IsKinematic = old.IsKinematic,
            UseGravity = old.UseGravity,
            Constraints = old.Constraints,
            Owner = this,
        };
        Registered = false;
        WrittenPosition = new Vector3(float.NaN);
    }

    protected internal override void Awake() => Body.Owner = this;

    protected internal override void OnEnable()
    {
        Body.Owner = this;
        PhysicsSystem.Of(gameObject.Host).Register(this);
    }

    protected internal override void OnDisable() => PhysicsSystem.Of(gameObject.Host).Unregister(this);
}
