namespace RwSocket;

/// <summary>The ship upgrade rows; a ship-upgrade item names its row by these values.</summary>
public enum ShipUpgradeType
{
    NONE = 0,
    MAIN_WEAPON_POWER = 1,
    MAIN_WEAPON_COUNT = 2,
    SKILL_FULL_ATTACK1 = 3,
    SKILL_LINE_ATTACK2 = 4,
    SKILL_RECOVER_HP3 = 5,
}
