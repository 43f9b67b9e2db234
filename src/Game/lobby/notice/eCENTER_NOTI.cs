namespace Game;

/// <summary>The toasts raised by id; each value is its string id in the text table.</summary>
public enum eCENTER_NOTI
{
    DAILY_MISSION_ONE_PROGRESS = 80001,
    DAILY_MISSION_TWO_PROGRESS = 80002,
    DAILY_MISSION_THREE_PROGRESS = 80003,
    DAILY_MISSION_FOUR_PROGRESS = 80004,
    COPY_COMPLETE = 80005,
    HELD_BACK_CONFIRMED = 80006,
}
