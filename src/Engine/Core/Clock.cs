namespace Engine;

/// <summary>The device clocks the game reads; tests swap in a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Device local time.</summary>
    DateTime Now { get; }

    /// <summary>UTC time.</summary>
    DateTime UtcNow { get; }

    /// <summary>Milliseconds since the system started.</summary>
    long TickCount64 { get; }
}

/// <summary>The real system clocks.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;

    public long TickCount64 => Environment.TickCount64;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public long TickCount64 { get; set; } = 1_000_000;

    /// <summary>Moves every clock forward.</summary>
    public void Advance(TimeSpan span)
    {
        UtcNow += span;
        TickCount64 += (long)span.TotalMilliseconds;
    }
}

/// <summary>The clocks of the current host.</summary>
public static class Clock
{
    private static IClock Source => EngineHost.TryCurrent?.Clock ?? SystemClock.Instance;

    /// <summary>Device local time.</summary>
    public static DateTime Now => Source.Now;

    /// <summary>UTC time.</summary>
    public static DateTime UtcNow => Source.UtcNow;

    /// <summary>Milliseconds since the system started.</summary>
    public static long TickCount64 => Source.TickCount64;
}
