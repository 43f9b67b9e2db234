namespace Game;

/// <summary>The kind of reward shown to the player.</summary>
public enum eREWARD_TYPE
{
    GOLD = 0,
    GEM = 1,
    PARTS = 2,
    BULLET = 3,
    WEAPON = 4,
    SPECIAL = 5,
    UPGRADE_COUPON_CANNONBALL = 6,
    UPGRADE_COUPON_HERO = 7,
    UNKNOWN = 8,
}
