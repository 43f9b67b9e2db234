namespace Game;

public partial class KvSpell
{
    /// <summary>The kind of a spell, the single argument of the spell events.</summary>
    public enum Type
    {
        METHO = 0,
        SPEAR_TRAP = 1,
        HEAL = 2,
        FIREBALL = 3,
        STRONG = 4,
        END = 5,
    }
}
