namespace Game;

public static partial class GameEvents
{
    /// <summary>A bullet purchase or synthesis popup closed (no argument).</summary>
    public const string EVENT_UPGRADE_BULLET_CLOSE = nameof(EVENT_UPGRADE_BULLET_CLOSE);
}
