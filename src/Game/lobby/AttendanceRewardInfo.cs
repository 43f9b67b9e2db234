namespace Game;

/// <summary>The reward of one attendance day; <see cref="m_iID"/> is the item id the calendar names (the knight or hero of such a day).</summary>
public sealed record AttendanceRewardInfo(int m_iDay, eREWARD_TYPE m_eRewardType, int m_iSubID, int m_iAmount)
{
    public int m_iID { get; init; }
}
