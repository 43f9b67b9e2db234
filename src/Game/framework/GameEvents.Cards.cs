namespace Game;

/// <summary>The events of the management panel's hero cards, cannon-ball slots and cannon popups.</summary>
public static partial class GameEvents
{
    /// <summary>A cannon or ship popup closed; raised for anyone who follows them.</summary>
    public const string EVENT_UPGRADE_CANNON_CLOSE = nameof(EVENT_UPGRADE_CANNON_CLOSE);
}
