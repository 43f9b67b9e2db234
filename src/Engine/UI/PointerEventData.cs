using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer as the UI sees it: positions in design units (origin top left, y down).</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's id (0 for the mouse and the first touch).</summary>
    public int pointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>True while the current press is a drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>True while the press may still become a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>The object the current press went to, if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The top object under the pointer, if any.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>Set by a handler to stop nothing else; kept for callers that mark events they used.</summary>
    public bool used { get; set; }
}
