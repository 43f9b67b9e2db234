namespace Game;

public partial class KvUnitBlock
{
    /// <summary>The kind of an enemy block.</summary>
    public enum Type
    {
        NORMAL = 0,
        LEADER = 1,
        BOSS = 2,
        JAIL = 3,
        REDIRECTOR = 4,
        GOLD = 5,
        BOMB = 6,
        END = 7,
    }
}
