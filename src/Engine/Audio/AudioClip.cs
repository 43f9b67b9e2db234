namespace Engine.Audio;

/// <summary>A sound by name: its designed sound in the <see cref="SoundBank"/>, else a tone made from the name.</summary>
public sealed class AudioClip : EngineObject
{
    private static readonly Dictionary<string, AudioClip> Named = new(StringComparer.Ordinal);

    private AudioClip(string name)
    {
        this.name = name;
        Spec = ToneSynth.Describe(name);
    }

    /// <summary>The hashed tone it plays when the bank has no design of its name.</summary>
    public ToneSpec Spec { get; }

    /// <summary>The designed sound, or null when it falls back to the hashed tone.</summary>
    public SoundDesign? Design => SoundBank.Shared.Find(name);

    /// <summary>True when the clip has a designed sound.</summary>
    public bool IsDesigned => Design is not null;

    /// <summary>How it plays when repeated (voices, pitch spread, gap).</summary>
    public SoundTraits Traits => Design?.Traits ?? SoundTraits.Default;

    /// <summary>Length in seconds.</summary>
    public float length => SoundBank.Shared.Seconds(name) ?? Spec.Length;

    /// <summary>Samples per second.</summary>
    public int frequency => SoundBank.SampleRate;

    /// <summary>Mono.</summary>
    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samples => (int)(length * frequency);

    /// <summary>True for a music clip (plays on the music channel by default).</summary>
    public bool isMusic => Design is { } d ? d is MusicPiece { Loop: true } : Spec.Kind == ToneKind.Music;

    /// <summary>The rendered samples (rendered on first need, then kept).</summary>
    public float[] GetSamples() => SoundBank.Shared.Samples(name);

    /// <summary>The clip of a name (one instance per name).</summary>
    public static AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Named)
        {
            if (!Named.TryGetValue(name, out var clip))
            {
                Named[name] = clip = new AudioClip(name);
            }

            return clip;
        }
    }
}
