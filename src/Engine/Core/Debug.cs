namespace Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The platform log. Lines go to the sinks (the console by default); tests can capture them.</summary>
public static class Debug
{
    private static readonly Lock Gate = new();
    private static Action<LogLevel, string>[] sinks = [ConsoleSink];

    /// <summary>Lowest level written; info lines are dropped in quiet runs.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception?.ToString() ?? "null exception");

    /// <summary>Adds a sink; returns a handle that removes it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }

        return new SinkHandle(sink);
    }

    /// <summary>Turns the console output on or off (off for quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        foreach (var sink in sinks)
        {
            sink(level, message);
        }
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        if (!ConsoleEnabled)
        {
            return;
        }

        // Warnings and errors on stderr, where a run's faults are looked for, with or without a window.
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        });
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                sinks = Array.FindAll(sinks, s => s != sink);
            }
        }
    }
}

/// <summary>Collects log lines while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable handle;
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly int threadId = Environment.CurrentManagedThreadId;

    public LogCapture(bool allThreads = false)
    {
        handle = Debug.AddSink((level, message) =>
        {
            if (!allThreads && Environment.CurrentManagedThreadId != threadId)
            {
                return;
            }

            lock (lines)
            {
                lines.Add((level, message));
            }
        });
    }

    /// <summary>The captured lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Captured lines of one level.</summary>
    public IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose() => handle.Dispose();
}
