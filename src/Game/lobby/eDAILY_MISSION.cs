namespace Game;

/// <summary>The four daily missions; on the wire a mission's number is its index + 1, its table row index + 10001.</summary>
public enum eDAILY_MISSION
{
    STAGE_CONTINUE = 0,
    USE_PRINCESS_SKILL = 1,
    STAGE_CLEAR = 2,
    ALL_CLEAR = 3,
}
