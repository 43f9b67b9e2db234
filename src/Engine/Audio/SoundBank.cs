using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// The designed sounds a game registers, rendered once each and kept (a render is waited for, never
/// repeated); a name with no design gets the hashed tone of <see cref="ToneSynth"/>.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Samples a second of every rendered sound.</summary>
    public const int SampleRate = 44100;

    private readonly Lock gate = new();
    private volatile Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> tones = new(StringComparer.Ordinal);
    private long renderTicks;

    /// <summary>The bank every clip plays from.</summary>
    public static SoundBank Shared { get; } = new();

    /// <summary>The registered set, or null.</summary>
    public SoundSet? Set { get; private set; }

    /// <summary>Time spent rendering so far (all threads).</summary>
    public TimeSpan RenderTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref renderTicks));

    /// <summary>Makes a set the designed sounds (the same set again changes nothing).</summary>
    public void Register(SoundSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        lock (gate)
        {
            if (ReferenceEquals(Set, set))
            {
                return;
            }

            var next = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var design in set.All)
            {
                next[design.Name] = new Entry(this, design, set);
            }

            Set = set;
            entries = next;
        }
    }

    /// <summary>The design of a name, or null when it falls back to the hashed tone.</summary>
    public SoundDesign? Find(string name) => entries.GetValueOrDefault(name)?.Design;

    /// <summary>Length in seconds of a designed sound (known before it is rendered), or null.</summary>
    public float? Seconds(string name) => entries.TryGetValue(name, out var e) ? (float)e.Count / SampleRate : null;

    /// <summary>True when the name's samples are ready.</summary>
    public bool IsRendered(string name) => entries.TryGetValue(name, out var e) && e.Samples.IsValueCreated;

    /// <summary>The samples of a name: its design's (rendered now, or waited for if a render is under way) or the hashed tone.</summary>
    public float[] Samples(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (entries.TryGetValue(name, out var entry))
        {
            return entry.Samples.Value;
        }

        lock (tones)
        {
            if (!tones.TryGetValue(name, out var tone))
            {
                tones[name] = tone = ToneSynth.Synthesize(name, SampleRate);
            }

            return tone;
        }
    }

    /// <summary>Renders every designed sound on a worker thread, the named ones first; the task ends when all are ready.</summary>
    public Task RenderInBackground(IEnumerable<string>? first = null)
    {
        var snapshot = entries;
        var order = (first ?? []).Where(snapshot.ContainsKey).Concat(snapshot.Keys).Distinct(StringComparer.Ordinal).ToList();
        return Task.Factory.StartNew(
            () =>
            {
                foreach (var name in order)
                {
                    _ = snapshot[name].Samples.Value;
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
    }

    private sealed class Entry
    {
        public Entry(SoundBank bank, SoundDesign design, SoundSet set)
        {
            Design = design;
            Count = SoundRenderer.SampleCount(design, set, SampleRate);
            Samples = new Lazy<float[]>(
                () =>
                {
                    var start = Stopwatch.GetTimestamp();
                    var samples = SoundRenderer.Render(design, set, SampleRate);
                    Interlocked.Add(ref bank.renderTicks, Stopwatch.GetTimestamp() - start);
                    return samples;
                },
                LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public SoundDesign Design { get; }

        public int Count { get; }

        public Lazy<float[]> Samples { get; }
    }
}
