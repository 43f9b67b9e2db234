namespace Game;

public static partial class GameEvents
{
    /// <summary>A confirmed hero upgrade was applied (the hero's id): the upgrade-done screen shows it.</summary>
    public const string EVENT_UPGRADE_KNIGHT = nameof(EVENT_UPGRADE_KNIGHT);
}
