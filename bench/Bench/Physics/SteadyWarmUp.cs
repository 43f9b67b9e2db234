namespace Bench.Board;

/// <summary>
/// Runs whole throwaway passes of a replay until the time per step of two passes in a row agrees
/// within <see cref="Tolerance"/>: the runtime has then optimised the code the measured pass runs.
/// </summary>
internal static class SteadyWarmUp
{
    public const double Tolerance = 0.05;
    private const int MaxPasses = 30;

    /// <summary>The passes run and whether the figure settled; <paramref name="pass"/> gives its time per step in microseconds.</summary>
    public static (int Passes, bool Steady) Run(Func<double> pass)
    {
        var previous = double.NaN;
        for (var n = 1; n <= MaxPasses; n++)
        {
            var perStep = pass();
            if (Math.Abs(perStep - previous) <= Tolerance * previous)
            {
                return (n, true);
            }

            previous = perStep;
        }

        return (MaxPasses, false);
    }

    /// <summary>How the output names the warm-up.</summary>
    public static string Describe((int Passes, bool Steady) warm) =>
        warm.Steady
            ? $"after {warm.Passes} warm-up passes, the last two within {Tolerance:P0} of each other"
            : $"after {warm.Passes} warm-up passes, NOT steady";
}
