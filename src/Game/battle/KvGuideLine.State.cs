namespace Game;

public partial class KvGuideLine
{
    /// <summary>The guide's states; END has no routine and is never entered.</summary>
    public enum State
    {
        DISABLE = 0,
        AIMMING = 1,
        END = 2,
    }
}
