using Engine;

namespace Game;

/// <summary>
/// The one place that sets the game's time scale: 0 while any popup that pauses play is open,
/// otherwise the slow-motion factor while a slow motion runs, otherwise 1. Pausing popups and the
/// slow motion report here instead of writing the time scale themselves, so neither undoes the other.
/// </summary>
public static class TimeScaleArbiter
{
    private static int pausingOpen;
    private static float? slowFactor;

    /// <summary>Pausing popups open now.</summary>
    public static int pausingCount => pausingOpen;

    /// <summary>The factor of the running slow motion, or null.</summary>
    public static float? slowMotion => slowFactor;

    /// <summary>The scale the rules give now.</summary>
    public static float scale => pausingOpen > 0 ? 0f : slowFactor ?? 1f;

    /// <summary>A popup that pauses play has opened.</summary>
    public static void PausingOpened()
    {
        pausingOpen++;
        Apply();
    }

    /// <summary>A popup that pauses play has closed; never below none.</summary>
    public static void PausingClosed()
    {
        pausingOpen = Math.Max(0, pausingOpen - 1);
        Apply();
    }

    /// <summary>A slow motion begins at the given factor.</summary>
    public static void SlowMotionStarted(float factor)
    {
        slowFactor = Math.Max(0f, factor);
        Apply();
    }

    /// <summary>The slow motion has ended.</summary>
    public static void SlowMotionEnded()
    {
        slowFactor = null;
        Apply();
    }

    /// <summary>Forgets every pause and slow motion (a new host, tests).</summary>
    [ResetsStatics(nameof(pausingOpen), nameof(slowFactor))]
    public static void Reset()
    {
        pausingOpen = 0;
        slowFactor = null;
    }

    private static void Apply()
    {
        if (EngineHost.TryCurrent is not null)
        {
            Time.timeScale = scale;
        }
    }
}
