namespace Game;

/// <summary>How a development screen is reached.</summary>
public enum DevScreenWay
{
    /// <summary>By the steps a player takes (the same calls a button makes).</summary>
    AsPlayer = 0,

    /// <summary>Filled with sample values; nothing the player owns changes.</summary>
    SampleValues = 1,
}
