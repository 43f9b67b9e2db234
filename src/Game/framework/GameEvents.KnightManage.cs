namespace Game;

public static partial class GameEvents
{
    /// <summary>A cannon ball changed (argument: the cannon's slot): the panel rewrites its power section.</summary>
    public const string EVENT_UI_KNIGHT_MANAGE_POWER = nameof(EVENT_UI_KNIGHT_MANAGE_POWER);

    /// <summary>The hero upgrade dialog closed (argument: the hero id): the panel is built afresh.</summary>
    public const string EVENT_UPGRADE_KNIGHT_CLOSE = nameof(EVENT_UPGRADE_KNIGHT_CLOSE);
}
