namespace RwSocket;

/// <summary>The attendance state.</summary>
public class UserAttend
{
    public byte daily;
    public byte daily_rewarded;
}
