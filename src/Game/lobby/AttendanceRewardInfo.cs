namespace Game;

/// <summary>The reward of one attendance day.</summary>
public sealed record AttendanceRewardInfo(int m_iDay, eREWARD_TYPE m_eRewardType, int m_iSubID, int m_iAmount);
