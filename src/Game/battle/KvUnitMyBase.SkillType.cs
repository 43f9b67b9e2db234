namespace Game;

public partial class KvUnitMyBase
{
    /// <summary>The values of the ammo table's two skill-type columns.</summary>
    public enum SkillType
    {
        NONE = 0,
        CRITICAL = 1,
        BUFF_SPEED = 2,
        BUFF_CRITICAL = 3,
        BUFF_FORTRESS = 4,
        CLONE = 5,
        JUMP_OVER = 6,
        STUN = 7,
        TRANSFER = 8,
        BUFF_CRITICAL_DAMAGE = 9,
        END = 10,
    }
}
