using System.Numerics;

namespace Engine.Graphics;

/// <summary>A polyline through points, with widths and colours blended from start to end.</summary>
public class LineRenderer : Renderer
{
    private Vector3[] points = [];

    /// <summary>Points in world space (true) or in the object's local space (false).</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    /// <summary>Width at the first point, world units.</summary>
    public float startWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point.</summary>
    public float endWidth { get; set; } = 0.1f;

    /// <summary>Scales both widths.</summary>
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>Colour at the first point (multiplied by the material's).</summary>
    public Color startColor { get; set; } = Color.white;

    /// <summary>Colour at the last point.</summary>
    public Color endColor { get; set; } = Color.white;

    /// <summary>Number of points; growing keeps the old ones and adds zero points.</summary>
    public int positionCount
    {
        get => points.Length;
        set => Array.Resize(ref points, Math.Max(0, value));
    }

    /// <summary>Sets one point; out-of-range indices are ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)points.Length)
        {
            points[index] = position;
        }
    }

    /// <summary>One point (zero when out of range).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    /// <summary>Replaces all points.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points = (Vector3[])positions.Clone();
    }

    public override (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (points.Length == 0)
            {
                return (transform.position, 0f);
            }

            var sum = Vector3.Zero;
            foreach (var p in points)
            {
                sum += ToWorld(p);
            }

            return (sum / points.Length, 0f);
        }
    }

    public override void Render(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var n = points.Length;
        var segments = loop && n > 2 ? n : n - 1;
        if (segments <= 0)
        {
            return;
        }

        var tint = drawColor;
        for (var i = 0; i < segments; i++)
        {
            var t = segments == 1 ? 0.5f : (i + 0.5f) / segments;
            var color = Color.LerpUnclamped(startColor, endColor, t) * tint;
            var width = (startWidth + ((endWidth - startWidth) * t)) * widthMultiplier;
            backend.DrawLine(ToWorld(points[i]), ToWorld(points[(i + 1) % n]), color, width);
        }
    }

    private Vector3 ToWorld(Vector3 p) => useWorldSpace ? p : transform.TransformPoint(p);
}
