namespace Game;

/// <summary>The magic box's animation states; each name is also the name of the box's clip.</summary>
public enum eBOX_STATE
{
    Idle = 0,
    open = 1,
    reward = 2,
    close = 3,
    game_start = 4,
    game_end = 5,
}
