using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Builds UI objects in code: canvases, boxes and the common widgets with their usual parts.</summary>
public static class UIBuilder
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child object with a layout box: anchored at one point (min = max) or stretched between two.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(parent.gameObject.Host, name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A box of a size anchored at one point of the parent (0.5, 0.5 is the centre).</summary>
    public static RectTransform CreateBox(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default) =>
        CreateRect(parent, name, anchor, anchor, size, anchoredPosition);

    /// <summary>A coloured (or sprite) image.</summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Color color, Sprite? sprite = null)
    {
        var rt = CreateBox(parent, name, anchor, size, anchoredPosition);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A text filling its box.</summary>
    public static Text CreateText(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, string text, int fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateBox(parent, name, anchor, size, anchoredPosition);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A button: a rounded coloured image with a centred label as its child.</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, string label, Color color)
    {
        var image = CreateImage(parent, name, anchor, size, anchoredPosition, color);
        image.cornerRadius = 16f;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = CreateText(image.transform, "Text", new Vector2(0.5f, 0.5f), size, Vector2.Zero, label, (int)MathF.Min(36f, size.Y * 0.5f));
        text.color = Color.white;
        return button;
    }

    /// <summary>A toggle: a box with a check mark inside and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, string label, bool isOn = true)
    {
        var rt = CreateBox(parent, name, anchor, new Vector2(320f, 64f), anchoredPosition);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0f);
        var box = CreateImage(rt.transform, "Background", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(32f, 0f), new Color(0.9f, 0.9f, 0.95f));
        box.cornerRadius = 8f;
        var mark = CreateImage(box.transform, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), Vector2.Zero, new Color(0.15f, 0.6f, 0.25f));
        mark.raycastTarget = false;
        var text = CreateText(rt.transform, "Label", new Vector2(0f, 0.5f), new Vector2(240f, 56f), new Vector2(190f, 0f), label, 28, TextAnchor.MiddleLeft);
        text.color = Color.white;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        mark.enabled = isOn;
        return toggle;
    }

    /// <summary>A slider bar of a size: a dark bar, the fill in its colour and a white handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Color fill, float value = 0f)
    {
        var rt = CreateBox(parent, name, anchor, size, anchoredPosition);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.color = new Color(0.1f, 0.1f, 0.14f, 0.9f);
        slider.fillColor = fill;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A drop-down: a rounded box showing the chosen option with an arrow at its right end.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, IEnumerable<string> options, Color color, int fontSize = 28)
    {
        var image = CreateImage(parent, name, anchor, size, anchoredPosition, color);
        image.cornerRadius = 12f;
        var caption = CreateText(image.transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(size.X - 70f, size.Y), new Vector2(-25f, 0f), "", fontSize, TextAnchor.MiddleLeft);
        caption.color = Color.white;
        var arrow = CreateText(image.transform, "Arrow", new Vector2(1f, 0.5f), new Vector2(40f, size.Y), new Vector2(-30f, 0f), "v", fontSize);
        arrow.color = Color.white;
        var dropdown = image.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        dropdown.options.AddRange(options);
        dropdown.itemFontSize = fontSize;
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>A transparent image over the whole parent that eats every touch (a modal blocker).</summary>
    public static Image CreateBlocker(Transform parent, string name = "Blocker", Color? tint = null)
    {
        var rt = CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = tint ?? new Color(0f, 0f, 0f, 0f);
        return image;
    }

    /// <summary>A vertical scroll list: a clipped viewport with a content box that stacks its children.</summary>
    public static ScrollRect CreateScrollList(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Color background, float spacing = 8f)
    {
        var view = CreateImage(parent, name, anchor, size, anchoredPosition, background);
        view.gameObject.AddComponent<RectMask>();
        var content = CreateRect(view.transform, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(0.5f, 1f));
        var layout = content.gameObject.AddComponent<VerticalLayout>();
        layout.spacing = spacing;
        layout.paddingTop = spacing;
        layout.paddingBottom = spacing;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        return scroll;
    }
}
