namespace Game;

/// <summary>The look of an attendance day slot.</summary>
public enum eATTENDANCE_REWARD_STATUS
{
    /// <summary>Not taken: today before its claim is confirmed, and the days to come.</summary>
    NORMAL = 0,

    /// <summary>Earlier days, and today when it was taken before the window opened.</summary>
    RECEIVED = 1,

    /// <summary>Today, taken in this opening: the tick shows.</summary>
    CURRENT = 2,
}
