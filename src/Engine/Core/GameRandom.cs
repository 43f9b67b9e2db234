namespace Engine;

/// <summary>The engine's random draws, per host so a seeded run repeats: integer ranges exclude their maximum, float ranges include both ends.</summary>
public static class GameRandom
{
    [ThreadStatic]
    private static Random? fallback;

    private static Random Source => EngineHost.TryCurrent?.Random ?? (fallback ??= new Random());

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)Source.NextDouble());

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Source.NextDouble();

    /// <summary>Restarts the current host's sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        var host = EngineHost.TryCurrent;
        if (host is not null)
        {
            host.Random = new Random(seed);
        }
        else
        {
            fallback = new Random(seed);
        }
    }
}
