
namespace Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and reports the change.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;
    private ToggleGroup? toggleGroup;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    /// <summary>Callbacks of a change, with the new value.</summary>
    public UIEvent<bool> onValueChanged = new();

    /// <summary>Object whose behaviours receive <see cref="changeMethod"/> with the new value.</summary>
    public GameObject? changeTarget;

    /// <summary>Name of the method called on a change.</summary>
    public string? changeMethod;

    /// <summary>On or off; setting a new value reports it.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>The group in which only one toggle is on at a time, or none.</summary>
    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            toggleGroup?.Register(this);
            if (on)
            {
                toggleGroup?.TurnOthersOff(this);
            }
        }
    }

    /// <summary>Sets the value without reporting it.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable() && !(on && toggleGroup is { allowSwitchOff: false }))
        {
            isOn = !isOn;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowMark();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        onValueChanged = new UIEvent<bool>();
    }

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }

        on = value;
        ShowMark();
        if (on)
        {
            toggleGroup?.TurnOthersOff(this);
        }

        if (!notify)
        {
            return;
        }

        onValueChanged.Invoke(value);
        if (changeTarget is not null && !string.IsNullOrEmpty(changeMethod))
        {
            MethodByName.Send(changeTarget, changeMethod, value);
        }
    }

    private void ShowMark()
    {
        if (graphic is not null && graphic)
        {
            graphic.enabled = on;
        }
    }
}
