namespace Game;

public static partial class GameEvents
{
    /// <summary>A ship (or cannon) upgrade popup closed; nothing listens to it yet.</summary>
    public const string EVENT_UPGRADE_CANNON_CLOSE = nameof(EVENT_UPGRADE_CANNON_CLOSE);

    /// <summary>The grade popup closed; nothing listens to it yet.</summary>
    public const string EVENT_UPGRADE_MG_CLOSE = nameof(EVENT_UPGRADE_MG_CLOSE);
}
