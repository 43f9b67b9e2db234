namespace Engine.Input;

/// <summary>Where input comes from: the window, a script, a test.</summary>
public interface IInputSource
{
    /// <summary>Fills the state of frame number <paramref name="frame"/> (1 for the first); the frame holds the previous state on entry.</summary>
    void Poll(InputFrame state, int frame, int screenWidth, int screenHeight);
}
