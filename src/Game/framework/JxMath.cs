using Engine;

namespace Game;

/// <summary>Maths helpers of the in-house library.</summary>
public abstract class JxMath
{
    /// <summary>A random integer between the bounds, both included (reversed bounds are swapped).</summary>
    public static int Random_RANGE(int minValue, int maxValue)
    {
        long lo = Math.Min(minValue, maxValue);
        long hi = Math.Max(minValue, maxValue);
        long r = GameRandom.Range(0, int.MaxValue);
        // The span is counted in 64 bits so a range as wide as the whole int range works.
        return (int)(lo + (r % (hi - lo + 1)));
    }
}
