namespace Game;

public partial class KvGameMaster
{
    /// <summary>The states of the lobby and of a run; a state's routine is its name followed by "_STATE".</summary>
    public enum State
    {
        PREFARE = 0,
        IDLE = 1,
        RETRY_GAME = 2,
        START_GAME = 3,
        GOTO_IDLE = 4,
        READY = 5,
        ON_GAME = 6,
        BREAK = 7,
        BREAK_ONESHOT = 8,
        TIP = 9,
        GAMEOVER = 10,
        END = 11,
    }
}
