namespace Engine.Animation;

/// <summary>The procedural motion a stand-in animation state plays, so that a change of state shows.</summary>
public enum AnimationMotion
{
    /// <summary>Holds the rest pose.</summary>
    None,

    /// <summary>Moves up and down once per pass.</summary>
    Bob,

    /// <summary>Blinks the graphics.</summary>
    Flash,

    /// <summary>Swells and shrinks back once per pass.</summary>
    Pulse,

    /// <summary>Grows from nothing to the rest scale, fading in (a panel appearing).</summary>
    PopIn,

    /// <summary>Shrinks from the rest scale to nothing, fading out (a panel disappearing).</summary>
    PopOut,

    /// <summary>Turns about the z axis once per pass.</summary>
    Spin,
}
