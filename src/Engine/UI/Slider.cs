using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// A horizontal slider from 0 to 1: a bar filled from the left up to <see cref="value"/>, with a round handle
/// at the fill's end. An interactable slider follows a press and a drag along it.
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IDragHandler
{
    private float current;

    /// <summary>The filled part's colour (the bar's own is <see cref="Graphic.color"/>).</summary>
    public Color fillColor = new(0.3f, 0.75f, 0.35f);

    public Color handleColor = Color.white;

    /// <summary>Whether the handle is drawn.</summary>
    public bool showHandle = true;

    /// <summary>Takes presses and drags; a progress bar sets it off.</summary>
    public bool interactable = true;

    /// <summary>Callbacks of a change, with the new value.</summary>
    public UIEvent<float> onValueChanged = new();

    /// <summary>The position, 0 to 1; setting it clamps and reports a change.</summary>
    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>Sets the position without reporting it.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        FollowPointer(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        FollowPointer(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>The value at a design point: where it lies between the bar's ends, clamped.</summary>
    public static float ValueAt(Rect bar, Vector2 designPoint) =>
        bar.width <= 0f ? 0f : Math.Clamp((designPoint.X - bar.x) / bar.width, 0f, 1f);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        onValueChanged = new UIEvent<float>();
    }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var r = context.Rect;
        if (r.width <= 0f || r.height <= 0f)
        {
            return;
        }

        var b = context.Backend;
        var radius = r.height * 0.5f;
        var back = context.Final(this, color);
        if (back.a > 0f)
        {
            b.FillRoundedRect(r, radius, back);
        }

        var fill = context.Final(this, fillColor);
        var width = r.width * current;
        if (fill.a > 0f && width > 0f)
        {
            b.FillRoundedRect(new Rect(r.x, r.y, width, r.height), MathF.Min(radius, width * 0.5f), fill);
        }

        var handle = context.Final(this, handleColor);
        if (showHandle && handle.a > 0f)
        {
            // The handle stays inside the bar at both ends, so a full bar still fits its box.
            var x = r.x + radius + ((r.width - (2f * radius)) * current);
            b.FillCircle(new Vector2(x, r.y + radius), radius, handle);
        }
    }

    private void FollowPointer(Vector2 designPoint)
    {
        if (interactable && isActiveAndEnabled)
        {
            value = ValueAt(rectTransform.designRect, designPoint);
        }
    }

    private void Set(float input, bool notify)
    {
        var next = float.IsNaN(input) ? 0f : Math.Clamp(input, 0f, 1f);
        if (next == current)
        {
            return;
        }

        current = next;
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }
}
