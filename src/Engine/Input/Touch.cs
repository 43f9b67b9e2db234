using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on the screen (here the mouse's left button); position in screen pixels, origin bottom left.</summary>
public struct Touch
{
    public int fingerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Where the touch began.</summary>
    public Vector2 rawPosition { get; set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>Seconds since the touch last changed.</summary>
    public float deltaTime { get; set; }

    public int tapCount { get; set; }

    public TouchPhase phase { get; set; }
}
