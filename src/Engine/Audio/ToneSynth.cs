namespace Engine.Audio;

/// <summary>The kind of sound made for a clip name.</summary>
public enum ToneKind
{
    /// <summary>A decaying tone.</summary>
    Beep,

    /// <summary>Two rising notes (coins, rewards, success).</summary>
    Chime,

    /// <summary>A noise burst (hits, deaths, explosions).</summary>
    Noise,

    /// <summary>A looping arpeggio (music).</summary>
    Music,
}

/// <summary>What a clip name sounds like: kind, base frequency and length.</summary>
public readonly record struct ToneSpec(ToneKind Kind, float Frequency, float Length);

/// <summary>
/// The fallback of a clip name with no designed sound in the <see cref="SoundBank"/>: a short synthesised
/// sound, the same for the same name (kind chosen by words in the name, pitch and length by a hash of it).
/// </summary>
public static class ToneSynth
{
    private static readonly string[] NoiseWords = ["HIT", "DEATH", "DIE", "EXPLO", "CRASH", "METEO", "THUNDER", "BOMB", "FIRE", "BREAK", "SMASH"];
    private static readonly string[] ChimeWords = ["COIN", "GOLD", "GET", "REWARD", "SUCCESS", "GACHA", "LEVEL", "WIN", "CLEAR", "GEM"];
    private static readonly string[] MusicWords = ["BGM", "MUSIC", "THEME"];

    /// <summary>The sound of a clip name.</summary>
    public static ToneSpec Describe(string name)
    {
        var upper = (name ?? string.Empty).ToUpperInvariant();
        var h = Hash(upper);
        if (MusicWords.Any(upper.Contains))
        {
            return new ToneSpec(ToneKind.Music, 196f + (h % 7 * 22f), 4f);
        }

        if (NoiseWords.Any(upper.Contains))
        {
            return new ToneSpec(ToneKind.Noise, 0f, 0.12f + (h % 5 * 0.04f));
        }

        if (ChimeWords.Any(upper.Contains))
        {
            return new ToneSpec(ToneKind.Chime, 660f + (h % 6 * 55f), 0.3f);
        }

        return new ToneSpec(ToneKind.Beep, 330f + (h % 12 * 60f), 0.1f + (h % 4 * 0.05f));
    }

    /// <summary>Mono samples (-1..1) of a clip name at a sample rate.</summary>
    public static float[] Synthesize(string name, int sampleRate = 22050)
    {
        var spec = Describe(name);
        var n = Math.Max(1, (int)(spec.Length * sampleRate));
        var samples = new float[n];
        var rng = new Random((int)Hash(name ?? string.Empty));
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var u = (float)i / n;
            samples[i] = spec.Kind switch
            {
                ToneKind.Noise => (float)((rng.NextDouble() * 2.0) - 1.0) * MathF.Pow(1f - u, 2f) * 0.6f,
                ToneKind.Chime => Sine(spec.Frequency * (u < 0.45f ? 1f : 1.5f), t) * (1f - u) * 0.5f,
                ToneKind.Music => MusicSample(spec.Frequency, t, spec.Length),
                _ => Sine(spec.Frequency, t) * MathF.Exp(-u * 4f) * 0.5f,
            };
        }

        // Short fades so that starts and stops never click.
        var fade = Math.Min(n / 4, sampleRate / 200);
        for (var i = 0; i < fade; i++)
        {
            var k = (float)i / fade;
            samples[i] *= k;
            samples[n - 1 - i] *= k;
        }

        return samples;
    }

    private static float MusicSample(float root, float t, float length)
    {
        // Root, third, fifth, octave; one note per quarter second, looping cleanly over the clip.
        ReadOnlySpan<float> steps = [1f, 1.25f, 1.5f, 2f, 1.5f, 1.25f, 1f, 0.75f];
        var beat = 0.25f;
        var index = (int)(t / beat) % steps.Length;
        var inBeat = (t % beat) / beat;
        var env = MathF.Exp(-inBeat * 3f);
        _ = length;
        return (Sine(root * steps[index], t) * 0.25f * env) + (Sine(root * 0.5f, t) * 0.08f);
    }

    private static float Sine(float freq, float t) => MathF.Sin(2f * MathF.PI * freq * t);

    private static uint Hash(string s)
    {
        // FNV-1a: stable across runs (string.GetHashCode is randomised).
        var h = 2166136261u;
        foreach (var ch in s)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h;
    }
}
