namespace Game;

/// <summary>Where a notice shows.</summary>
public enum eNOTI_POSITION
{
    CENTER = 0,
    TOP = 1,
}
