using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout box of a UI object: anchors and pivot as fractions of the parent box (y up, as the
/// transform's local position is), a size added to the anchor span, and the anchored position,
/// which is the transform's local position. The UI system fills <see cref="rect"/> and
/// <see cref="designRect"/> each frame.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, fractions of the parent box.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent box.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the box that sits at the anchored position, fractions of the box.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the span of the anchors (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point: the transform's local x and y.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }

        set => transform.localPosition = new Vector3(value, transform.localPosition.Z);
    }

    /// <summary>The box in its own space (origin at the pivot, y up), as last laid out.</summary>
    public Rect rect { get; internal set; }

    /// <summary>The box on screen in design units (origin top left, y down), scale included, as last laid out.</summary>
    public Rect designRect { get; internal set; }

    /// <summary>Design units per local unit of this box (the product of the scales up to the canvas).</summary>
    public Vector2 designScale { get; internal set; } = Vector2.One;

    /// <summary>The frame the box was last laid out (0: never).</summary>
    public int layoutFrame { get; internal set; }

    /// <summary>The box's size from its last layout.</summary>
    public Vector2 size => rect.size;

    /// <summary>Sets both anchors and the pivot at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2 pivotPoint)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = pivotPoint;
    }

    /// <summary>Anchors to the whole parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>
    /// Works out this box inside a parent box given in the parent's space (origin at the parent's pivot,
    /// y up): returns the pivot's position in the parent's space and the box in its own space.
    /// </summary>
    public (Vector2 PivotInParent, Rect Local) Resolve(Rect parent)
    {
        var aMin = parent.min + (anchorMin * parent.size);
        var aMax = parent.min + (anchorMax * parent.size);
        var size = aMax - aMin + sizeDelta;
        var pivotInParent = aMin + ((aMax - aMin) * pivot) + anchoredPosition;
        return (pivotInParent, new Rect(-pivot * size, size));
    }
}
