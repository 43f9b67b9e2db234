using System.Globalization;
using Engine.Net;

namespace Engine.Services;

/// <summary>Analytics and attribution stand-in: every event with its parameters is appended to a local log file, one JSON line each.</summary>
public sealed class AnalyticsLog
{
    private readonly string path;
    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;

    /// <param name="utcNow">The engine's clock (the host's); the system clock when null.</param>
    public AnalyticsLog(string folder, Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "analytics.log");
    }

    /// <summary>The log file.</summary>
    public string FilePath => path;

    /// <summary>Appends one event.</summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var line = JsonCodec.Serialize(new Entry { time = utcNow().ToString("O", CultureInfo.InvariantCulture), name = name, parameters = parameters?.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture)) });
        lock (gate)
        {
            File.AppendAllText(path, line + "\n");
        }
    }

    /// <summary>Event names written so far (oldest first).</summary>
    public IReadOnlyList<string> ReadNames()
    {
        lock (gate)
        {
            if (!File.Exists(path))
            {
                return [];
            }

            return [.. File.ReadAllLines(path).Select(l => JsonCodec.TryDeserialize<Entry>(l, out var e) ? e!.name : "")];
        }
    }

    private sealed class Entry
    {
        public string time = "";
        public string name = "";
        public Dictionary<string, string?>? parameters;
    }
}
