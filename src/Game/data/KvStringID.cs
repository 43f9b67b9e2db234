namespace Game;

/// <summary>String ids of the reward names the reward displays show.</summary>
public static class KvStringID
{
    public const int GOLD = 30000;
    public const int GEM = 30001;
    public const int PARTS = 30002;
    public const int SHIP_LEVEL = 11001;
}
