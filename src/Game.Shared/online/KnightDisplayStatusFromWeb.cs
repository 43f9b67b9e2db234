using Engine;

namespace Game;

/// <summary>The server's display state of one knight, hero or bullet id; it overrides the table's "display" and "new".</summary>
public class KnightDisplayStatusFromWeb
{
    /// <summary>Korea time runs at UTC+9 all year.</summary>
    public static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    public int m_iKnightID;
    public int m_iDisplayLevel;
    public int m_iNew;

    /// <summary>The moment the item opens, written in Korea time.</summary>
    public DateTime m_dtOpenTime;

    public KnightDisplayStatusFromWeb()
    {
    }

    public KnightDisplayStatusFromWeb(int knightId, int displayLevel, int isNew, DateTime openTimeKorea)
    {
        m_iKnightID = knightId;
        m_iDisplayLevel = displayLevel;
        m_iNew = isNew;
        m_dtOpenTime = openTimeKorea;
    }

    /// <summary>-1 until the open moment has passed, then the server's display level.</summary>
    public int GetDisplayLevel()
    {
        // comparing in UTC is the same as comparing local now with the open time moved to local time
        var openUtc = DateTime.SpecifyKind(m_dtOpenTime, DateTimeKind.Unspecified) - KoreaOffset;
        return Clock.UtcNow <= openUtc ? -1 : m_iDisplayLevel;
    }
}
