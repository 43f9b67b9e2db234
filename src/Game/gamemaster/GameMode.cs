namespace Game;

/// <summary>The mode of a run.</summary>
public enum GameMode
{
    NORMAL = 0,
    CHALLENGE = 1,
}
