namespace RwSocket;

/// <summary>The attendance calendar's rewards.</summary>
public class AdminAttendResponse
{
    public bool success;
    public List<AdminAttend>? attends;
}
