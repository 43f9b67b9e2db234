namespace RwSocket;

/// <summary>A live event set by the operators; its dates are Korea time.</summary>
public class AdminEvent
{
    public ulong idx;
    public int type;
    public int level_min;
    public int level_max;

    /// <summary>How <see cref="country"/> is applied.</summary>
    public int condition;
    public string? country;
    public string? start_date;
    public string? end_date;
}
