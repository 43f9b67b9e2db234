namespace Engine.Tweens;

/// <summary>How a tween of the tweening library repeats (the "looptype" argument).</summary>
public enum LoopType
{
    /// <summary>Runs once and ends.</summary>
    None,

    /// <summary>Starts again from the beginning after each pass.</summary>
    Loop,

    /// <summary>Runs back and forth.</summary>
    PingPong,
}
