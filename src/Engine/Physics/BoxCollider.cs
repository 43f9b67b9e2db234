using System.Numerics;

namespace Engine;

/// <summary>A box: centre and size in the object's own space; of the object's rotation it keeps the turn about the vertical axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public BoxCollider()
        : base(ShapeKind.Box)
    {
    }

    /// <summary>Edge lengths before scaling.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            Refresh();
        }
    }

    internal override void WriteShape(PhysicsShape s)
    {
        var t = transform;
        s.Center = t.TransformPoint(center);
        s.HalfExtents = Vector3.Abs(size * t.lossyScale) * 0.5f;
        s.SetYaw(Yaw(t.rotation));
    }
}
