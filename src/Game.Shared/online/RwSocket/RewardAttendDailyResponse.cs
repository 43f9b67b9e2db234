namespace RwSocket;

/// <summary>Answer of the attendance read and claim.</summary>
public class RewardAttendDailyResponse
{
    public bool success;
    public UserAttend? attend;
}
