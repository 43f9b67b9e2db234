using Engine;

namespace Game;

/// <summary>
/// The wait of a state stepped from <c>Update</c>, with a routine's timing: a frame wait ends in the next
/// frame, a wait of seconds in the first later frame whose game time has reached its end.
/// </summary>
public struct JxStepWait
{
    private int frame;
    private double until;

    /// <summary>Game time of the current host, unrounded, as routine waits read it.</summary>
    public static double GameTime => EngineHost.Current.TimeState.GameTime;

    /// <summary>Waits for the next frame.</summary>
    public void NextFrame() => Seconds(0f);

    /// <summary>Waits that many seconds of game time, and at least into the next frame.</summary>
    public void Seconds(float seconds)
    {
        frame = Time.frameCount;
        until = GameTime + seconds;
    }

    /// <summary>Whether the wait has ended.</summary>
    public readonly bool IsOver => Time.frameCount > frame && GameTime >= until;
}
