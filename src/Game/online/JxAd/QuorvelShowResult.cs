namespace JxAd;

/// <summary>How a show on the engine maker's network ended.</summary>
public enum QuorvelShowResult
{
    UNKNOWN = 0,
    SKIPPED = 1,
    COMPLETED = 2,
    FAILED = 3,
}
