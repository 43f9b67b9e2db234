namespace RwSocket;

/// <summary>The item id of a coupon item.</summary>
public enum CouponType
{
    CANNON_BALL = 1,
    HERO = 2,
}
