using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// The frames rounded colour boxes are drawn with: a panel, and a button by its state. Each is a nine-slice
/// sprite drawn white and tinted with the box's colour, so the builders' colours still tell the kinds apart.
/// </summary>
public sealed class UIFrames
{
    /// <summary>Frame of panels, popups and plain rounded boxes.</summary>
    public Sprite? Panel { get; init; }

    /// <summary>Frame of a button at rest or hovered.</summary>
    public Sprite? Button { get; init; }

    /// <summary>Frame of a button held down.</summary>
    public Sprite? ButtonPressed { get; init; }

    /// <summary>Frame of a button that cannot be pressed.</summary>
    public Sprite? ButtonDisabled { get; init; }

    /// <summary>Corner radius of the frames' pictures in texels: a box's corner radius is scaled against it.</summary>
    public float Radius { get; init; } = 16f;

    /// <summary>The frame a graphic is drawn with, or null to keep its plain shape.</summary>
    public Sprite? For(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.SelectableState switch
        {
            null => Panel,
            Selectable.State.Pressed => ButtonPressed ?? Button,
            Selectable.State.Disabled => ButtonDisabled ?? Button,
            _ => Button,
        };
    }
}
