using Engine.Graphics;

namespace Engine.UI;

/// <summary>Base of buttons and toggles: interactable flag and the looks of the normal, hover, pressed and disabled states.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool hovered;
    private bool pressed;

    /// <summary>The state a selectable shows.</summary>
    public enum State
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    /// <summary>Takes clicks; when false it shows the disabled look and ignores touches (but still blocks them).</summary>
    public bool interactable = true;

    /// <summary>The graphic whose colour follows the state (default: the graphic on this object).</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The state shown now.</summary>
    /// <remarks>A press that slides off shows the normal look until it comes back.</remarks>
    public State currentState => !IsInteractable() ? State.Disabled : pressed && hovered ? State.Pressed : hovered ? State.Highlighted : State.Normal;

    /// <summary>Interactable itself and not under a group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                if (!g.interactable)
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
        ApplyLook();
    }

    protected internal override void LateUpdate() => ApplyLook();

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressed = IsInteractable();

        // A press lands on it, so the pointer is over it (even if the enter was missed while it was hidden).
        hovered = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressed = false;

    private void ApplyLook()
    {
        if (targetGraphic is null || !targetGraphic)
        {
            return;
        }

        targetGraphic.SelectableState = currentState;
        targetGraphic.StateTint = currentState switch
        {
            State.Highlighted => highlightedColor,
            State.Pressed => pressedColor,
            State.Disabled => disabledColor,
            _ => normalColor,
        };
    }
}
