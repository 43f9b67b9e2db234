namespace Game;

public partial class KvUnitPlayer
{
    /// <summary>The launcher's state; listeners compare the numbers, so the values are fixed.</summary>
    public enum State
    {
        READY = 0,
        IDLE = 1,
        AIM = 2,
        AIM_LOCK = 3,
        ATTACK = 4,
        RETREAT = 5,
        WAIT = 6,
        BREAK = 7,
        STAGE_END = 8,
        END = 9,
    }
}
