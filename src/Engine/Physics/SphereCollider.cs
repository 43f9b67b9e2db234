using System.Numerics;

namespace Engine;

/// <summary>A sphere: centre in the object's own space, radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public SphereCollider()
        : base(ShapeKind.Sphere)
    {
    }

    /// <summary>Radius before scaling.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Refresh();
        }
    }

    internal override void WriteShape(PhysicsShape s)
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        s.Center = t.TransformPoint(center);
        s.Radius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
