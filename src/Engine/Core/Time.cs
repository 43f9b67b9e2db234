namespace Engine;

/// <summary>The current host's clocks: game time (scaled), real time (unscaled) and the physics step.</summary>
public static class Time
{
    private static HostTime T => EngineHost.Current.TimeState;

    /// <summary>Scaled seconds of this frame; inside a physics step the step itself, which is game time already (the time scale changes how often steps come, not their length).</summary>
    public static float deltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time => (float)T.GameTime;

    /// <summary>Unscaled seconds since the host started, counted per frame.</summary>
    public static float unscaledTime => (float)T.UnscaledTime;

    /// <summary>Real seconds since the host started.</summary>
    public static float realtimeSinceStartup => (float)T.UnscaledTime;

    /// <summary>The physics step, 0.02 s by default.</summary>
    public static float fixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>Game time at the current physics step.</summary>
    public static float fixedTime => (float)T.FixedTime;

    /// <summary>Game-time speed: 0 stops physics steps and game-time waits, 1 is normal.</summary>
    public static float timeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Frames begun since the host started.</summary>
    public static int frameCount => T.FrameCount;

    /// <summary>True while physics steps run (fixed updates and contacts).</summary>
    public static bool inFixedTimeStep => T.InFixedStep;
}

/// <summary>Per-host time state behind <see cref="Time"/>.</summary>
public sealed class HostTime
{
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double GameTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    internal double FixedAccumulator { get; set; }
}
