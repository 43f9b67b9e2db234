namespace RwSocket;

/// <summary>The kind of a server item or a mail item.</summary>
public enum ItemType
{
    NONE = 0,
    LEVEL = 10,
    EXP = 20,
    GOLD = 30,
    GEM = 40,
    WAVE = 50,
    SHIP_UPGRADE = 60,
    TUTORIAL = 70,
    BULLET = 80,
    WEAPON = 90,
    SPECIAL = 100,
    SECONDRY_WEAPON = 110,
    SECONDARY_WEAPON_AMMO = 120,
    COUPON = 130,
    PARTS = 140,
    STRONG_WEAPON = 150,
    BULLET_AUTO_EQUIP = 200,
    BULLET_ID = 300,
    WEAPON_ID = 301,
    SPECIAL_ID = 302,
}
