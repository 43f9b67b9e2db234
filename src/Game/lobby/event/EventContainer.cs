namespace Game;

/// <summary>One scheduled live event, its times already in local time.</summary>
public sealed class EventContainer
{
    public ulong idx;

    public DateTime StartTime = DateTime.MinValue;

    public DateTime EndTime = DateTime.MinValue;

    public int LevelMin;

    public int LevelMax = 1_000_000;

    /// <summary>0 no country rule, -1 the listed countries are excluded, any other value only they are included.</summary>
    public int ConditionFlag;

    /// <summary>Country codes separated by commas.</summary>
    public string TargetContries = "";
}
