namespace Game;

public partial class KvUnitMyBase
{
    /// <summary>A knight's states; CAPTURE and RUN_AWAY are never entered.</summary>
    public enum State
    {
        READY = 0,
        FIRE = 1,
        RETREAT = 2,
        CAPTURE = 3,
        REDIRECT = 4,
        RUN_AWAY = 5,
        END = 6,
    }
}
