using System.Numerics;

namespace Engine.UI;

/// <summary>Stacks the active children top to bottom at their own heights, full width, and sizes this box to fit them.</summary>
public sealed class VerticalLayout : Behaviour
{
    /// <summary>Space above the first and below the last child.</summary>
    public float paddingTop;

    public float paddingBottom;

    /// <summary>Space between children.</summary>
    public float spacing;

    /// <summary>Grow this box's height to the children's (a scroll list's content).</summary>
    public bool fitHeight = true;

    /// <summary>Places the children; the UI system calls it before laying them out.</summary>
    internal void Arrange(RectTransform self)
    {
        var y = paddingTop;
        var t = transform;
        var placed = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (placed++ > 0)
            {
                y += spacing;
            }

            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(0f, rt.sizeDelta.Y);
            rt.anchoredPosition = new Vector2(0f, -y);
            y += rt.sizeDelta.Y;
        }

        if (fitHeight)
        {
            self.sizeDelta = new Vector2(self.sizeDelta.X, y + paddingBottom);
        }
    }
}
