namespace Game;

/// <summary>Which address set the board check and the game server use.</summary>
public enum SERVER_LOCATION
{
    LOCAL = 0,
    DEV1 = 1,
    REL = 2,
}
