using Engine.Graphics;

namespace Engine.UI;

/// <summary>Base of everything the UI draws: a colour, a box, and whether it takes touches.</summary>
public abstract class Graphic : Behaviour, Tweens.IFadable
{
    /// <summary>Colour, alpha included, multiplied into what is drawn.</summary>
    public Color color = Color.white;

    /// <summary>Takes touches (and so hides them from what lies under it, the world included).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplied in by a button's or toggle's state (normal, hover, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.white;

    /// <summary>The state of the button or toggle this graphic shows, or null when it belongs to none.</summary>
    internal Selectable.State? SelectableState { get; set; }

    /// <summary>Alpha multiplied in by an animator's flash.</summary>
    internal float AnimationAlpha { get; set; } = 1f;

    /// <summary>The colour's alpha.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The layout box (added when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic is drawn on, if any.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>True when a design point touches this graphic (its box unless a subclass says otherwise).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 designPoint, Rect designRect) => designRect.Contains(designPoint);

    /// <summary>Draws the graphic into the box the context gives.</summary>
    protected internal abstract void Draw(UIDrawContext context);
}
