using System.Numerics;

namespace Engine.Input;

/// <summary>What an input source reports for one frame: the pointer, buttons and keys held, the scroll.</summary>
public sealed class InputFrame
{
    private readonly bool[] keys = new bool[(int)KeyCode.Count];

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Buttons held: bit 0 left, 1 right, 2 middle.</summary>
    public int MouseButtons { get; set; }

    /// <summary>Scroll this frame (y: wheel up positive).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Set by a source that wants the game to quit (the window's close button, a script's quit).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>True while the key is held.</summary>
    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)keys.Length && keys[(int)key];

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key < (uint)keys.Length)
        {
            keys[(int)key] = held;
        }
    }

    /// <summary>Copies another frame.</summary>
    public void CopyFrom(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        MousePosition = other.MousePosition;
        MouseButtons = other.MouseButtons;
        Scroll = other.Scroll;
        QuitRequested = other.QuitRequested;
        Array.Copy(other.keys, keys, keys.Length);
    }

    /// <summary>Nothing held, no scroll (the pointer stays).</summary>
    public void ClearHeld()
    {
        MouseButtons = 0;
        Scroll = Vector2.Zero;
        QuitRequested = false;
        Array.Clear(keys);
    }
}
