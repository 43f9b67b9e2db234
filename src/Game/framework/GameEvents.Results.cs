namespace Game;

/// <summary>The events that open the currency stores when a purchase or a continue is short of money.</summary>
public static partial class GameEvents
{
    public const string EVENT_OPEN_STORE_GOLD = nameof(EVENT_OPEN_STORE_GOLD);
    public const string EVENT_OPEN_STORE_GEM = nameof(EVENT_OPEN_STORE_GEM);
}
