namespace RwSocket;

/// <summary>Answer of the time-box read and claim.</summary>
public class RewardTreasureResponse
{
    public bool success;
    public UserTreasure? treasure;
    public bool ad;
}
