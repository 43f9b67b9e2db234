namespace RwSocket;

/// <summary>The operators' live events.</summary>
public class AdminEventResponse
{
    public bool success;
    public List<AdminEvent>? events;
}
