namespace GameServer.Live;

/// <summary>The server's time: the system clock plus a development offset, and its day, which starts at midnight Korea time.</summary>
public sealed class LiveClock
{
    private static readonly TimeSpan Korea = TimeSpan.FromHours(9);
    private long offsetTicks;

    /// <summary>Moves the server's clock (development control and tests; never a wait).</summary>
    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));
        set => Interlocked.Exchange(ref offsetTicks, value.Ticks);
    }

    public DateTime UtcNow => DateTime.UtcNow + Offset;

    /// <summary>The server day of a moment, as "yyyy-MM-dd" of its Korea date.</summary>
    public static string DayOf(DateTime utc) => (utc + Korea).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public string Today => DayOf(UtcNow);

    /// <summary>A Korea-time text "yyyy-MM-dd HH:mm:ss" as UTC, or null when it is not one.</summary>
    public static DateTime? ParseKorea(string? text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var at)
            ? DateTime.SpecifyKind(at - Korea, DateTimeKind.Utc)
            : null;
}
