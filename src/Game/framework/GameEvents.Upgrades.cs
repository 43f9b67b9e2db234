namespace Game;

public static partial class GameEvents
{
    /// <summary>The grade popup closed; nothing listens to it yet.</summary>
    public const string EVENT_UPGRADE_MG_CLOSE = nameof(EVENT_UPGRADE_MG_CLOSE);
}
