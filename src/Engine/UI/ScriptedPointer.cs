using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer driven by code: tests and demos move it, press and release it, turn the wheel.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private Vector2 scroll;

    /// <summary>Design position of the pointer.</summary>
    public Vector2 Position { get; set; }

    /// <summary>True while the button or finger is down.</summary>
    public bool Pressed { get; set; }

    /// <summary>False hides the pointer (a touch screen with no finger on it).</summary>
    public bool Present { get; set; } = true;

    /// <summary>Moves the pointer.</summary>
    public void MoveTo(Vector2 position) => Position = position;

    /// <summary>Moves the pointer and presses it.</summary>
    public void Press(Vector2 position)
    {
        Position = position;
        Pressed = true;
    }

    /// <summary>Releases the pointer where it is.</summary>
    public void Release() => Pressed = false;

    /// <summary>Turns the wheel for the next frame.</summary>
    public void Scroll(float notches) => scroll += new Vector2(0f, notches);

    /// <inheritdoc/>
    public void Read(List<PointerSample> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Present)
        {
            into.Add(new PointerSample(0, Position, Pressed, scroll));
        }

        scroll = Vector2.Zero;
    }
}
