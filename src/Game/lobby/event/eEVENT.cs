namespace Game;

/// <summary>The kinds of live event; the server's event type is this value.</summary>
public enum eEVENT
{
    SALE_GOLD = 0,
    SALE_GEM = 1,
    EXP_DOUBLE = 2,
    GEM_DOUBLE = 3,
    GOLD_DOUBLE = 4,
    SALE_HERO = 5,
    BOSS_MATCH = 6,
    END = 7,
}
