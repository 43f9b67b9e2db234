using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// A drop-down: shows the chosen option's text; a click opens the option list over everything else on its
/// canvas, a click on an option chooses it and reports the change, a click beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int index;
    private RectTransform? shownList;

    /// <summary>The options' texts, in order.</summary>
    public List<string> options = [];

    /// <summary>The text that shows the chosen option.</summary>
    public Text? captionText;

    /// <summary>Height of one option row in the open list, in design units.</summary>
    public float itemHeight = 60f;

    /// <summary>Font size of the option rows.</summary>
    public int itemFontSize = 28;

    public Color listColor = new(0.1f, 0.12f, 0.18f, 0.98f);
    public Color itemColor = new(0.22f, 0.26f, 0.36f);
    public Color chosenColor = new(0.3f, 0.5f, 0.85f);

    /// <summary>Callbacks of a change, with the new index.</summary>
    public UIEvent<int> onValueChanged = new();

    /// <summary>Object whose behaviours receive <see cref="changeMethod"/> with the new index.</summary>
    public GameObject? changeTarget;

    /// <summary>Name of the method called on a change.</summary>
    public string? changeMethod;

    /// <summary>The chosen option's index, kept inside the options; setting a new one reports it.</summary>
    public int value
    {
        get => index;
        set => Set(value, true);
    }

    /// <summary>The option list is open.</summary>
    public bool IsExpanded => shownList is not null && shownList;

    /// <summary>Sets the index without reporting it.</summary>
    public void SetValueWithoutNotify(int newIndex) => Set(newIndex, false);

    /// <summary>Writes the chosen option's text into the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null && captionText)
        {
            captionText.text = index >= 0 && index < options.Count ? options[index] : "";
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the option list below the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0)
        {
            return;
        }

        var root = RootCanvas();
        var rootRect = root.GetComponent<RectTransform>()!;
        var blocker = UIBuilder.CreateBlocker(root, name + " List");
        shownList = blocker.rectTransform;
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(Hide);

        var own = GetComponent<RectTransform>()!.designRect;
        var area = rootRect.designRect;
        var scale = rootRect.designScale.Y > 0f ? rootRect.designScale.Y : 1f;
        var width = own.width / scale;
        var height = (options.Count * itemHeight) + 8f;
        var left = (own.x - area.x) / scale;
        var top = (own.yMax - area.y) / scale;
        var areaHeight = area.height / scale;
        if (top + height > areaHeight && (own.y - area.y) / scale >= height)
        {
            top = ((own.y - area.y) / scale) - height;
        }

        top = Math.Clamp(top, 0f, Math.Max(0f, areaHeight - height));
        var panel = UIBuilder.CreateRect(blocker.transform, "Options", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(width, height), new Vector2(left, -top), new Vector2(0f, 1f));
        var back = panel.gameObject.AddComponent<Image>();
        back.color = listColor;
        back.cornerRadius = 10f;
        for (var i = 0; i < options.Count; i++)
        {
            var chosen = i;
            var row = UIBuilder.CreateButton(panel.transform, "Option" + i, new Vector2(0.5f, 1f), new Vector2(width - 8f, itemHeight - 4f), new Vector2(0f, -4f - (itemHeight / 2f) - (i * itemHeight)), options[i], i == index ? chosenColor : itemColor);
            row.GetComponentInChildren<Text>()!.fontSize = itemFontSize;
            row.onClick.AddListener(() =>
            {
                Hide();
                value = chosen;
            });
        }
    }

    /// <summary>Closes the option list; nothing when it is closed.</summary>
    public void Hide()
    {
        if (shownList is not null && shownList)
        {
            shownList.gameObject.SetActive(false);
            Destroy(shownList.gameObject);
        }

        shownList = null;
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        onValueChanged = new UIEvent<int>();
        shownList = null;
    }

    private void Set(int newIndex, bool notify)
    {
        newIndex = options.Count == 0 ? 0 : Math.Clamp(newIndex, 0, options.Count - 1);
        if (newIndex == index)
        {
            RefreshShownValue();
            return;
        }

        index = newIndex;
        RefreshShownValue();
        if (!notify)
        {
            return;
        }

        onValueChanged.Invoke(index);
        if (changeTarget is not null && !string.IsNullOrEmpty(changeMethod))
        {
            MethodByName.Send(changeTarget, changeMethod, index);
        }
    }

    // The outermost canvas above the drop-down: its list draws after everything the canvas holds.
    private Transform RootCanvas()
    {
        Transform root = transform;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<Canvas>() is not null)
            {
                root = t;
            }
        }

        return root;
    }
}
