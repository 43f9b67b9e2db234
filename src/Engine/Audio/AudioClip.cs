namespace Engine.Audio;

/// <summary>A sound by name; its samples are synthesised from the name when a backend first plays it.</summary>
public sealed class AudioClip : EngineObject
{
    private static readonly Dictionary<string, AudioClip> Named = new(StringComparer.Ordinal);

    private AudioClip(string name)
    {
        this.name = name;
        Spec = ToneSynth.Describe(name);
    }

    /// <summary>What it sounds like.</summary>
    public ToneSpec Spec { get; }

    /// <summary>Length in seconds.</summary>
    public float length => Spec.Length;

    /// <summary>Samples per second of the synthesised sound.</summary>
    public int frequency => 22050;

    /// <summary>Mono.</summary>
    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samples => (int)(length * frequency);

    /// <summary>True for a music clip (plays on the music channel by default).</summary>
    public bool isMusic => Spec.Kind == ToneKind.Music;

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
