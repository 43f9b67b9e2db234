namespace Engine.Audio;

/// <summary>Levels of a rendered buffer: length, peak, RMS over the whole and over its loudest 100 ms, and the jumps at its ends.</summary>
public readonly record struct SoundLevels(float Seconds, float Peak, float Rms, float LoudestRms, float StartJump, float EndJump)
{
    /// <summary>Window of the loudest-part measure, seconds.</summary>
    public const float Window = 0.1f;

    /// <summary>Peak in dBFS.</summary>
    public float PeakDb => ToDb(Peak);

    /// <summary>Whole-buffer RMS in dBFS.</summary>
    public float RmsDb => ToDb(Rms);

    /// <summary>RMS of the loudest 100 ms in dBFS (how loud it is heard).</summary>
    public float LoudestDb => ToDb(LoudestRms);

    /// <summary>dBFS of a linear level (-120 for silence).</summary>
    public static float ToDb(float linear) => linear <= 1e-6f ? -120f : 20f * MathF.Log10(linear);

    /// <summary>Measures a buffer.</summary>
    public static SoundLevels Measure(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.Length == 0)
        {
            return default;
        }

        var peak = 0f;
        var sum = 0.0;
        var window = Math.Max(1, Math.Min(samples.Length, (int)(Window * rate)));
        var hop = Math.Max(1, window / 10);
        var windowSum = 0.0;
        var loudest = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
            windowSum += s * s;
            if (i >= window)
            {
                windowSum -= samples[i - window] * samples[i - window];
            }

            if (i >= window - 1 && (i % hop == 0 || i == samples.Length - 1))
            {
                loudest = Math.Max(loudest, windowSum);
            }
        }

        var n = samples.Length;
        return new SoundLevels(
            (float)n / rate,
            peak,
            (float)Math.Sqrt(sum / n),
            (float)Math.Sqrt(Math.Max(0.0, loudest) / window),
            MathF.Abs(samples[0]),
            MathF.Abs(samples[n - 1]));
    }
}
