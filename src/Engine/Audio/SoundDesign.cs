namespace Engine.Audio;

/// <summary>A feedback echo: delay in seconds, feedback 0..0.9 and how much of it is heard.</summary>
public readonly record struct Echo(float Delay, float Feedback, float Mix)
{
    /// <summary>No echo.</summary>
    public static Echo None => default;

    /// <summary>True when it sounds.</summary>
    public bool IsOn => Delay > 0f && Mix > 0f;

    /// <summary>Seconds the repeats ring after the dry sound ends (until 60 dB down, at most 2 s).</summary>
    public float Tail => !IsOn ? 0f : Feedback <= 0.001f ? Delay : MathF.Min(2f, Delay * MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(MathF.Min(0.9f, Feedback))));
}

/// <summary>How a clip behaves when played often: voices at once, pitch spread and the shortest gap between two starts.</summary>
/// <param name="Voices">How many voices of the clip may sound at once (a restarted voice fades out meanwhile).</param>
/// <param name="Jitter">Each start's pitch is off by up to this fraction, so repeats do not drone.</param>
/// <param name="Gap">A start within this many seconds of the last one does not restart the sound.</param>
public readonly record struct SoundTraits(int Voices, float Jitter, float Gap)
{
    /// <summary>Two voices (a restart fades the old one under the new), no spread, no gap.</summary>
    public static SoundTraits Default => new(2, 0f, 0f);
}

/// <summary>A named sound of a set: an effect or a music piece, with its loudness and play traits.</summary>
public abstract class SoundDesign
{
    /// <summary>The clip name.</summary>
    public required string Name { get; init; }

    /// <summary>Where it was written ("file line N"), for messages.</summary>
    public string Source { get; init; } = string.Empty;

    /// <summary>Target loudness in dBFS: the RMS of its loudest 100 ms (NaN: the set's default for its kind).</summary>
    public float Loudness { get; set; } = float.NaN;

    /// <summary>How it plays when repeated.</summary>
    public SoundTraits Traits { get; set; } = SoundTraits.Default;

    /// <summary>Echo over the whole sound.</summary>
    public Echo Echo { get; set; }
}

/// <summary>A sound effect: layers of oscillators mixed together.</summary>
public sealed class SoundEffect : SoundDesign
{
    /// <summary>The oscillators, mixed.</summary>
    public List<SoundLayer> Layers { get; } = [];
}

/// <summary>One voice of a music piece: an instrument (or a drum kit) and its steps.</summary>
public sealed class MusicVoice
{
    /// <summary>Name of the voice (lead, bass, drums...).</summary>
    public required string Name { get; init; }

    /// <summary>The instrument each note plays (pitch and hold set by the note); null for drums.</summary>
    public SoundLayer? Instrument { get; init; }

    /// <summary>Drum letters to the names of the effects they play.</summary>
    public Dictionary<string, string> Drums { get; } = new(StringComparer.Ordinal);

    /// <summary>Level of the voice in dB.</summary>
    public float Level { get; set; }

    /// <summary>Echo over the voice.</summary>
    public Echo Echo { get; set; }

    /// <summary>One token a step: a note ("C#4"), drum letters ("k+h"), "-" holds, "." rests.</summary>
    public List<string> Steps { get; } = [];

    /// <summary>True for a drum voice.</summary>
    public bool IsDrums => Instrument is null;
}

/// <summary>A music piece: voices on a grid of steps at a tempo, looping or played once.</summary>
public sealed class MusicPiece : SoundDesign
{
    /// <summary>Beats a minute.</summary>
    public float Tempo { get; set; } = 120f;

    /// <summary>Steps a beat (2: eighth notes, 4: sixteenths).</summary>
    public int StepsPerBeat { get; set; } = 2;

    /// <summary>True for a loop (its end joins its start); false for a jingle played once.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The voices.</summary>
    public List<MusicVoice> Voices { get; } = [];

    /// <summary>Seconds a step.</summary>
    public float StepSeconds => 60f / Tempo / StepsPerBeat;

    /// <summary>Steps of the whole piece: its longest voice (shorter voices repeat to fill it).</summary>
    public int StepCount => Voices.Count == 0 ? 0 : Voices.Max(static v => v.Steps.Count);
}
