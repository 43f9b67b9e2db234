namespace RwSocket;

/// <summary>The time box's stock.</summary>
public class UserTreasure
{
    public uint seconds;

    /// <summary>The wave recorded at the last claim; 0 is read as 1.</summary>
    public uint stages;
}
