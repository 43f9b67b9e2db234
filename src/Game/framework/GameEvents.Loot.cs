namespace Game;

public static partial class GameEvents
{
    /// <summary>The rampart was hit: the launcher plays its hit animation.</summary>
    public const string EVENT_PRINCESS_DAMAGE = nameof(EVENT_PRINCESS_DAMAGE);

    /// <summary>Open the gold store (the lobby's store button, a purchase short of gold).</summary>
    public const string EVENT_OPEN_STORE_GOLD = nameof(EVENT_OPEN_STORE_GOLD);

    /// <summary>Open the gem store (the lobby's store button, a purchase short of gems).</summary>
    public const string EVENT_OPEN_STORE_GEM = nameof(EVENT_OPEN_STORE_GEM);
}
