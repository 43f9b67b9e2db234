namespace Game;

public static partial class GameEvents
{
    /// <summary>A ship (or cannon) upgrade popup closed; nothing listens to it yet.</summary>
    public const string EVENT_UPGRADE_CANNON_CLOSE = nameof(EVENT_UPGRADE_CANNON_CLOSE);

    /// <summary>The grade popup closed; nothing listens to it yet.</summary>
    public const string EVENT_UPGRADE_MG_CLOSE = nameof(EVENT_UPGRADE_MG_CLOSE);

    /// <summary>The hero upgrade dialog closed, with the hero it showed: the management panel is built afresh.</summary>
    public const string EVENT_UPGRADE_KNIGHT_CLOSE = nameof(EVENT_UPGRADE_KNIGHT_CLOSE);
}
