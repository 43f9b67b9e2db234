namespace Game;

public partial class KvUnitSecondaryWeapon
{
    /// <summary>The weapon's state; RETURN is the laser's only.</summary>
    public enum State
    {
        IDLE = 0,
        SEARCH = 1,
        LOOKAT = 2,
        FIRE = 3,
        RETURN = 4,
        END = 5,
    }

    // Where FIRE stands between two of its steps.
    private enum FireStep
    {
        FirstWait,
        ShotWait,
        Loop,
    }
}
