using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="content"/> (anchored to the top of the viewport) moves with a drag or
/// the mouse wheel, kept within its height. Put a <see cref="RectMask"/> on the viewport to clip it.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private float offset;

    /// <summary>The moving box (a list's items); a child of the viewport.</summary>
    public RectTransform? content;

    /// <summary>The visible window (default: this object's box).</summary>
    public RectTransform? viewport;

    /// <summary>Scroll up and down.</summary>
    public bool vertical = true;

    /// <summary>Design units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Called with the normalised position when it changes.</summary>
    public UIEvent<float> onValueChanged = new();

    /// <summary>How far the content is scrolled down from its top, in local units.</summary>
    public float scrollOffset => offset;

    /// <summary>Largest offset: the content's height beyond the viewport's.</summary>
    public float maxOffset
    {
        get
        {
            var view = viewport ?? GetComponent<RectTransform>();
            return content is null || view is null ? 0f : MathF.Max(0f, content.rect.height - view.rect.height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => maxOffset <= 0f ? 1f : 1f - (offset / maxOffset);
        set => SetOffset((1f - Math.Clamp(value, 0f, 1f)) * maxOffset);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!vertical || content is null)
        {
            return;
        }

        // Design y runs down: dragging the finger up (negative delta) pulls the content up.
        var scale = content.designScale.Y > 0f ? content.designScale.Y : 1f;
        SetOffset(offset - (eventData.delta.Y / scale));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (vertical)
        {
            SetOffset(offset - (eventData.scrollDelta.Y * scrollSensitivity));
        }
    }

    /// <summary>Scrolls to an offset from the top, clamped.</summary>
    public void SetOffset(float value)
    {
        var clamped = Math.Clamp(value, 0f, maxOffset);
        var changed = clamped != offset;
        offset = clamped;
        Apply();
        if (changed)
        {
            onValueChanged.Invoke(verticalNormalizedPosition);
        }
    }

    protected internal override void LateUpdate()
    {
        // The content's height may have changed since the last layout.
        if (offset > maxOffset)
        {
            SetOffset(maxOffset);
        }
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        onValueChanged = new UIEvent<float>();
    }

    private void Apply()
    {
        if (content is null)
        {
            return;
        }

        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, offset);
    }
}
