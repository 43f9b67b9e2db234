using System.Numerics;

namespace Engine;

/// <summary>
/// Exact sweeps and ray tests of the physics: a sphere moving against a box (its rounded shape:
/// three face slabs, twelve edge cylinders, eight corner spheres), against a sphere, and plain rays.
/// Boxes are given in their own frame (centred on the origin, half extents h).
/// </summary>
internal static class SweepMath
{
    /// <summary>
    /// Earliest t in [0, tMax] at which a sphere of radius r starting at o and moving along d touches
    /// the box; initial overlap reports t = 0. The normal points from the box to the sphere centre.
    /// </summary>
    public static bool SweepSphereBox(Vector3 o, Vector3 d, float r, Vector3 h, float tMax, out float t, out Vector3 normal)
    {
        t = 0f;
        var q = Vector3.Clamp(o, -h, h);
        var gap = o - q;
        var gap2 = gap.LengthSquared();
        if (gap2 < r * r)
        {
            normal = gap2 > 1e-12f ? gap / MathF.Sqrt(gap2) : InsideNormal(o, h);
            return true;
        }

        var expanded = h + new Vector3(r);
        var axisNormal = default(Vector3);
        var startsInCorner = MathF.Abs(o.X) <= expanded.X && MathF.Abs(o.Y) <= expanded.Y && MathF.Abs(o.Z) <= expanded.Z;
        if (!startsInCorner)
        {
            if (!RayBox(o, d, expanded, tMax, out var tEnter, out axisNormal))
            {
                normal = default;
                return false;
            }

            if (OutsideAxes(o + (d * tEnter), h) <= 1)
            {
                t = tEnter;
                normal = axisNormal;
                return true;
            }
        }

        // Edge or corner region: the true entry is on a slab, an edge cylinder or a corner sphere.
        var best = float.MaxValue;
        for (var k = 0; k < 3; k++)
        {
            var hk = h;
            SetAxis(ref hk, k, Axis(h, k) + r);
            if (RayBox(o, d, hk, tMax, out var ts, out _) && ts < best)
            {
                best = ts;
            }
        }

        for (var k = 0; k < 3; k++)
        {
            var i = (k + 1) % 3;
            var j = (k + 2) % 3;
            for (var s = 0; s < 4; s++)
            {
                var ei = (s & 1) == 0 ? -Axis(h, i) : Axis(h, i);
                var ej = (s & 2) == 0 ? -Axis(h, j) : Axis(h, j);
                if (RayCylinder(o, d, k, i, j, ei, ej, Axis(h, k), r, out var tc) && tc < best && tc <= tMax)
                {
                    best = tc;
                }
            }
        }

        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
            if (RaySphere(o - corner, d, r, out var tc) && tc < best && tc <= tMax)
            {
                best = tc;
            }
        }

        if (best > tMax)
        {
            normal = default;
            return false;
        }

        t = best;
        var hit = o + (d * best);
        var n = hit - Vector3.Clamp(hit, -h, h);
        var len = n.Length();
        normal = len > 1e-7f ? n / len : (axisNormal != default ? axisNormal : InsideNormal(hit, h));
        return true;
    }

    /// <summary>Ray against a box: entry distance in [0, tMax] and the face normal. A ray starting inside misses.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 h, float tMax, out float tEnter, out Vector3 normal)
    {
        tEnter = 0f;
        normal = default;
        var tExit = tMax;
        var enter = -1f;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var k = 0; k < 3; k++)
        {
            var ok = Axis(o, k);
            var dk = Axis(d, k);
            var hk = Axis(h, k);
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < -hk || ok > hk)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / dk;
            var t1 = (-hk - ok) * inv;
            var t2 = (hk - ok) * inv;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                enterAxis = k;
                enterSign = sign;
            }

            if (t2 < tExit)
            {
                tExit = t2;
            }

            if (enter > tExit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || enter < 0f || enter > tMax)
        {
            return false;
        }

        tEnter = enter;
        SetAxis(ref normal, enterAxis, enterSign);
        return true;
    }

    /// <summary>Ray from o (relative to the sphere's centre) along d against a sphere of radius r; entry only.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0f;
        var a = d.LengthSquared();
        if (a < 1e-18f)
        {
            return false;
        }

        return EarliestRoot(a, Vector3.Dot(o, d), o.LengthSquared() - (r * r), out t);
    }

    /// <summary>
    /// The entry root t = (-b - sqrt(b² - ac)) / a of a t² + 2b t + c = 0 for a point moving into a round
    /// shape: none when it starts inside (c &lt; 0), moves away (b &gt; 0) or passes by.
    /// </summary>
    private static bool EarliestRoot(float a, float b, float c, out float t)
    {
        t = 0f;
        if (c < 0f || b > 0f)
        {
            return false;
        }

        var disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f;
    }

    /// <summary>Sphere of radius r moving from o along d against a sphere of radius r2 at c; the normal points to the mover.</summary>
    public static bool SweepSphereSphere(Vector3 o, Vector3 d, float r, Vector3 c, float r2, float tMax, out float t, out Vector3 normal)
    {
        var rel = o - c;
        var sum = r + r2;
        var len2 = rel.LengthSquared();
        if (len2 < sum * sum)
        {
            t = 0f;
            normal = len2 > 1e-12f ? rel / MathF.Sqrt(len2) : Vector3.UnitY;
            return true;
        }

        if (!RaySphere(rel, d, sum, out t) || t > tMax)
        {
            normal = default;
            return false;
        }

        normal = Vector3.Normalize(rel + (d * t));
        return true;
    }

    /// <summary>Distance from a point to the box (0 inside) and the closest point on it.</summary>
    public static float DistanceToBox(Vector3 p, Vector3 h, out Vector3 closest)
    {
        closest = Vector3.Clamp(p, -h, h);
        return (p - closest).Length();
    }

    /// <summary>How many axes of p lie outside the box (beyond a hair of tolerance).</summary>
    public static int OutsideAxes(Vector3 p, Vector3 h)
    {
        var n = 0;
        const float Tol = 1e-5f;
        if (MathF.Abs(p.X) > h.X + Tol)
        {
            n++;
        }

        if (MathF.Abs(p.Y) > h.Y + Tol)
        {
            n++;
        }

        if (MathF.Abs(p.Z) > h.Z + Tol)
        {
            n++;
        }

        return n;
    }

    /// <summary>The normal of the nearest face for a point inside the box.</summary>
    public static Vector3 InsideNormal(Vector3 p, Vector3 h)
    {
        var dx = h.X - MathF.Abs(p.X);
        var dy = h.Y - MathF.Abs(p.Y);
        var dz = h.Z - MathF.Abs(p.Z);
        if (dx <= dy && dx <= dz)
        {
            return new Vector3(p.X < 0f ? -1f : 1f, 0f, 0f);
        }

        return dz <= dy ? new Vector3(0f, 0f, p.Z < 0f ? -1f : 1f) : new Vector3(0f, p.Y < 0f ? -1f : 1f, 0f);
    }

    public static float Axis(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    public static void SetAxis(ref Vector3 v, int k, float value)
    {
        if (k == 0)
        {
            v.X = value;
        }
        else if (k == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    // Edge cylinder along axis k through (ei, ej) on axes i, j, of half length hk.
    private static bool RayCylinder(Vector3 o, Vector3 d, int k, int i, int j, float ei, float ej, float hk, float r, out float t)
    {
        t = 0f;
        var di = Axis(d, i);
        var dj = Axis(d, j);
        var a = (di * di) + (dj * dj);
        if (a < 1e-18f)
        {
            return false;
        }

        var mi = Axis(o, i) - ei;
        var mj = Axis(o, j) - ej;
        if (!EarliestRoot(a, (mi * di) + (mj * dj), (mi * mi) + (mj * mj) - (r * r), out t))
        {
            return false;
        }

        var along = Axis(o, k) + (Axis(d, k) * t);
        return along >= -hk && along <= hk;
    }
}
