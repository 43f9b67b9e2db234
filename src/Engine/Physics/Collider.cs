using System.Numerics;

namespace Engine;

/// <summary>Base of the collision shapes: the trigger flag, the surface material and the body it belongs to.</summary>
public abstract class Collider : Behaviour
{
    private bool isTriggerValue;
    private Vector3 centerValue;
    private PhysicsShape? closestProbe;

    private protected Collider(ShapeKind kind) => Shape = NewShape(kind);

    internal PhysicsShape Shape { get; private set; }

    internal Rigidbody? Attached { get; set; }

    internal bool Registered { get; set; }

    /// <summary>A trigger reports what enters and leaves it and stops nothing.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            isTriggerValue = value;
            Shape.IsTrigger = value;
            Refresh();
        }
    }

    /// <summary>Centre in the object's own space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Refresh();
        }
    }

    /// <summary>The surface shared with other colliders, or null for the default (no bounce).</summary>
    public PhysicMaterial? sharedMaterial { get; set; }

    /// <summary>This collider's surface (made on first use).</summary>
    public PhysicMaterial material
    {
        get => sharedMaterial ??= new PhysicMaterial(name);
        set => sharedMaterial = value;
    }

    /// <summary>The body that moves this collider: the nearest enabled rigid body on its object or above it.</summary>
    public Rigidbody? attachedRigidbody => Registered ? Attached : Rigidbody.FindFor(transform);

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        // Worked out on a copy: the world's shape must keep its place until the next step moves it
        // there, or the step would never see that the transform moved.
        var probe = closestProbe ??= NewShape(Shape.Kind);
        WriteShape(probe);
        probe.Distance(position, out var closest);
        return closest;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        var world = new PhysicsWorld();
        var probe = NewShape(Shape.Kind);
        WriteShape(probe);
        probe.Layer = 0;
        probe.IsTrigger = false;
        world.AddShape(probe, null);
        var hit = world.Raycast(ray.origin, ray.direction, maxDistance, 1, false, out var h);
        hitInfo = hit ? new RaycastHit { point = h.Point, normal = h.Normal, distance = h.Distance, collider = this } : default;
        return hit;
    }

    /// <summary>Puts a changed setting into the physics at once, so queries before the next step see it.</summary>
    private protected void Refresh()
    {
        if (Registered && Sync())
        {
            PhysicsSystem.Of(gameObject.Host).World.ShapeMoved(Shape);
        }
    }

    /// <summary>Writes the world placement of the collider (from its transform) into a shape.</summary>
    internal abstract void WriteShape(PhysicsShape s);

    /// <summary>Refreshes the shape from the transform and settings; true when it changed.</summary>
    internal bool Sync()
    {
        var s = Shape;
        var center = s.Center;
        var half = s.HalfExtents;
        var radius = s.Radius;
        var cos = s.Cos;
        var sin = s.Sin;
        WriteShape(s);
        s.Layer = gameObject.layer & 31;
        s.IsTrigger = isTriggerValue;
        s.Bounciness = sharedMaterial?.bounciness ?? 0f;
        s.Owner = this;
        return center != s.Center || half != s.HalfExtents || radius != s.Radius || cos != s.Cos || sin != s.Sin;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        Shape = NewShape(Shape.Kind);
        Shape.IsTrigger = isTriggerValue;
        closestProbe = null;
        Attached = null;
        Registered = false;
    }

    protected internal sealed override void OnEnable() => PhysicsSystem.Of(gameObject.Host).Register(this);

    protected internal sealed override void OnDisable() => PhysicsSystem.Of(gameObject.Host).Unregister(this);

    /// <summary>The turn of the transform about the vertical axis (the only turn a box keeps).</summary>
    private protected static float Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Abs(f.X) < 1e-9f && MathF.Abs(f.Z) < 1e-9f ? 0f : MathF.Atan2(f.X, f.Z);
    }

    private PhysicsShape NewShape(ShapeKind kind) => new() { Kind = kind, Owner = this };
}
