using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
}

/// <summary>One collision shape in the world: a sphere, or a box turned about the vertical axis at most.</summary>
internal sealed class PhysicsShape
{
    public int Id;
    public ShapeKind Kind;

    /// <summary>World centre.</summary>
    public Vector3 Center;

    /// <summary>Box half extents (world units, scale applied).</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere radius (world units).</summary>
    public float Radius;

    /// <summary>Cosine and sine of the box's turn about y (positive turns +z toward +x).</summary>
    public float Cos = 1f;
    public float Sin;

    public int Layer;
    public bool IsTrigger;
    public float Bounciness;

    /// <summary>The body that moves this shape, or null for a static shape.</summary>
    public PhysicsBody? Body;

    /// <summary>Centre minus the body's position, kept while the body moves within a step.</summary>
    public Vector3 BodyOffset;

    /// <summary>The component behind the shape (a collider), if any.</summary>
    public object? Owner;

    public bool InWorld;

    // Broad phase bookkeeping.
    public int CellMinX;
    public int CellMinZ;
    public int CellMaxX;
    public int CellMaxZ;
    public bool InGrid;
    public bool InMovingGrid;
    public bool Oversize;
    public int Stamp;

    /// <summary>Bounds of the shape in the world.</summary>
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    public bool IsDynamicSphere => Kind == ShapeKind.Sphere && Body is { IsKinematic: false };

    public void SetYaw(float radians)
    {
        Cos = MathF.Cos(radians);
        Sin = MathF.Sin(radians);
    }

    public void UpdateBounds()
    {
        Vector3 e;
        if (Kind == ShapeKind.Sphere)
        {
            e = new Vector3(Radius);
        }
        else
        {
            var c = MathF.Abs(Cos);
            var s = MathF.Abs(Sin);
            e = new Vector3((HalfExtents.X * c) + (HalfExtents.Z * s), HalfExtents.Y, (HalfExtents.X * s) + (HalfExtents.Z * c));
        }

        BoundsMin = Center - e;
        BoundsMax = Center + e;
    }

    /// <summary>World point to the box's own frame.</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var p = world - Center;
        return new Vector3((p.X * Cos) - (p.Z * Sin), p.Y, (p.X * Sin) + (p.Z * Cos));
    }

    /// <summary>World direction to the box's own frame.</summary>
    public Vector3 DirToLocal(Vector3 d) => new((d.X * Cos) - (d.Z * Sin), d.Y, (d.X * Sin) + (d.Z * Cos));

    /// <summary>Box-frame direction to the world.</summary>
    public Vector3 DirToWorld(Vector3 l) => new((l.X * Cos) + (l.Z * Sin), l.Y, (-l.X * Sin) + (l.Z * Cos));

    /// <summary>Box-frame point to the world.</summary>
    public Vector3 ToWorld(Vector3 l) => Center + DirToWorld(l);

    /// <summary>Distance from a world point to the shape's surface (0 inside) and the closest surface point.</summary>
    public float Distance(Vector3 p, out Vector3 closest)
    {
        if (Kind == ShapeKind.Sphere)
        {
            var rel = p - Center;
            var len = rel.Length();
            if (len <= Radius)
            {
                closest = p;
                return 0f;
            }

            closest = Center + (rel * (Radius / len));
            return len - Radius;
        }

        var local = ToLocal(p);
        var d = SweepMath.DistanceToBox(local, HalfExtents, out var q);
        closest = ToWorld(q);
        return d;
    }

    /// <summary>How far a sphere at a world point must move along a normal to stop overlapping the shape.</summary>
    public float Penetration(Vector3 p, float radius, Vector3 normal)
    {
        if (Kind == ShapeKind.Sphere)
        {
            // Centres that coincide (a copy put on its original) give no side to leave by.
            var apart = (p - Center).Length();
            return apart < 1e-6f ? 0f : radius + Radius - apart;
        }

        if (!Contains(p))
        {
            return radius - Distance(p, out _);
        }

        // Centre inside the box: to the face the normal leaves by, then the radius beyond it.
        var l = ToLocal(p);
        var n = DirToLocal(normal);
        var face = (HalfExtents.X * MathF.Abs(n.X)) + (HalfExtents.Y * MathF.Abs(n.Y)) + (HalfExtents.Z * MathF.Abs(n.Z));
        return radius + face - Vector3.Dot(l, n);
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool Contains(Vector3 p)
    {
        if (Kind == ShapeKind.Sphere)
        {
            return (p - Center).LengthSquared() <= Radius * Radius;
        }

        var l = ToLocal(p);
        return MathF.Abs(l.X) <= HalfExtents.X && MathF.Abs(l.Y) <= HalfExtents.Y && MathF.Abs(l.Z) <= HalfExtents.Z;
    }
}
