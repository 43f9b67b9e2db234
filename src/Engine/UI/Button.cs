
namespace Engine.UI;

/// <summary>
/// A button: a click (press and release on it, without dragging away) calls <see cref="onClick"/> and the
/// handler bound by name (<see cref="clickMethod"/> on the behaviours of <see cref="clickTarget"/>).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Callbacks of a click.</summary>
    public UIEvent onClick = new();

    /// <summary>Object whose behaviours receive <see cref="clickMethod"/>.</summary>
    public GameObject? clickTarget;

    /// <summary>Name of the method called on a click.</summary>
    public string? clickMethod;

    /// <summary>Argument passed when the bound method takes one.</summary>
    public object? clickArgument;

    /// <summary>Binds a handler by name (a scene's wiring of a button to its screen's handler).</summary>
    public void BindClick(GameObject target, string method, object? argument = null)
    {
        clickTarget = target;
        clickMethod = method;
        clickArgument = argument;
    }

    /// <summary>Clicks the button as a touch would (nothing when it is not interactable or not active).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
        if (clickTarget is not null && !string.IsNullOrEmpty(clickMethod))
        {
            MethodByName.Send(clickTarget, clickMethod, clickArgument);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    internal override void ResetEngineState()
    {
        base.ResetEngineState();

        // A copy made from a template gets its own callback list, as the template's wiring is copied.
        var copy = new UIEvent();
        onClick = copy;
    }
}
