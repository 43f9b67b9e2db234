/*
 * Render walks the collider list of the host's PhysicsSystem, and for each one ColorOf picks a
 * colour from its trigger flag and body state, then Draw turns its shape into DrawLine calls.
 * Positions come from the stored physics shape, not the transform, so a transform moved since the
 * last sync still shows at its old place. Nothing is kept between calls except the line width.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine;

/// <summary>
/// Debug view: draws every enabled collider of the host as a wireframe in each camera pass
/// (static grey, kinematic cyan, moving white, sleeping blue, triggers yellow).
/// </summary>
public sealed class PhysicsDebugRenderer : Renderer
{
    private const int CircleSegments = 24;

    public PhysicsDebugRenderer() => castShadows = false;

    /// <summary>Line width in world units (0 for one-pixel lines).</summary>
    public float lineWidth { get; set; }

    public override void Render(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var colliders = PhysicsSystem.Of(gameObject.Host).Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Draw(backend, c.Shape, ColorOf(c), lineWidth);
        }
    }

    /// <summary>Draws one shape's wireframe.</summary>
    internal static void Draw(IRenderBackend backend, PhysicsShape s, Color color, float width)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var h = s.HalfExtents;
            Span<Vector3> p = stackalloc Vector3[8];
            for (var k = 0; k < 8; k++)
            {
                // Bits 0, 1 and 2 of k choose the sign of x, y and z: k = 5 gives (+h.X, -h.Y,
                // +h.Z).
                p[k] = s.ToWorld(new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z));
            }

            for (var k = 0; k < 8; k++)
            {
                // Each corner joins the corners that differ from it in one coordinate.
                for (var bit = 1; bit < 8; bit <<= 1)
                {
                    // Starting only from the corner whose bit is clear draws each edge once: 24
                    // corner and bit pairs, half of them clear, make 12 edges.
                    if ((k & bit) == 0)
                    {
                        backend.DrawLine(p[k], p[k | bit], color, width);
                    }
                }
            }

            return;
        }

        Circle(backend, s.Center, Vector3.UnitX, Vector3.UnitZ, s.Radius, color, width);
        Circle(backend, s.Center, Vector3.UnitX, Vector3.UnitY, s.Radius, color, width);
        Circle(backend, s.Center, Vector3.UnitY, Vector3.UnitZ, s.Radius, color, width);
    }

    /// <summary>
    /// The ring is round only if u and v are perpendicular unit vectors.
    /// </summary>
    private static void Circle(IRenderBackend backend, Vector3 center, Vector3 u, Vector3 v, float r, Color color, float width)
    {
        var prev = center + (u * r);
        // The end is inclusive so that the last point, at a full turn, closes the ring; each of
        // the 24 steps spans 15 degrees.
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            var next = center + (u * (MathF.Cos(a) * r)) + (v * (MathF.Sin(a) * r));
            backend.DrawLine(prev, next, color, width);
            prev = next;
        }
    }

    private static Color ColorOf(Collider c)
    {
        if (c.isTrigger)
        {
            return new Color(1f, 0.9f, 0.2f);
        }

        var body = c.Attached?.Body;
        // Order matters: a kinematic body shows cyan even if its sleeping flag is set.
        return body is null ? new Color(0.6f, 0.6f, 0.6f)
            : body.IsKinematic ? new Color(0.3f, 0.9f, 0.9f)
            : body.IsSleeping ? new Color(0.3f, 0.4f, 1f)
            : Color.white;
    }
}
