namespace RwSocket;

/// <summary>Body of a mission report (progress to add) and of a mission claim (no progress).</summary>
public class MissionCount
{
    /// <summary>The mission's number, 1 to 4.</summary>
    public uint mis;
    public uint cnt;
}
