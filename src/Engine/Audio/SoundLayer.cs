namespace Engine.Audio;

/// <summary>The shape of an oscillator.</summary>
public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,
    Noise,
}

/// <summary>
/// One oscillator of a designed sound: shape, pitch with slide, vibrato and a jump, an envelope, filters
/// and a level. Times in seconds, frequencies in Hz, slides in octaves a second, levels in dB.
/// </summary>
public sealed class SoundLayer
{
    /// <summary>Oscillator shape.</summary>
    public Waveform Wave { get; set; } = Waveform.Square;

    /// <summary>Starting pitch (for noise: how often a new random value is drawn; 0 every sample).</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Pitch slide in octaves a second (negative falls).</summary>
    public float Slide { get; set; }

    /// <summary>Change of the slide in octaves a second, a second.</summary>
    public float SlideAccel { get; set; }

    /// <summary>Square duty cycle, 0..1.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Duty change a second.</summary>
    public float DutySlide { get; set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Vibrato rate in Hz.</summary>
    public float VibratoRate { get; set; }

    /// <summary>Pitch jump in semitones at <see cref="JumpAt"/> (the classic coin's second note).</summary>
    public float JumpSemitones { get; set; }

    /// <summary>When the jump happens, seconds after the layer starts.</summary>
    public float JumpAt { get; set; }

    /// <summary>Seconds of silence before the layer starts.</summary>
    public float Delay { get; set; }

    /// <summary>Rise from silence to full level.</summary>
    public float Attack { get; set; } = 0.003f;

    /// <summary>Fall from full level to the sustain level.</summary>
    public float Decay { get; set; } = 0.1f;

    /// <summary>Sustain level, 0..1; 0 ends the layer after its decay.</summary>
    public float Sustain { get; set; }

    /// <summary>Time at the sustain level (a note sets it from its length).</summary>
    public float Hold { get; set; }

    /// <summary>Fall from the sustain level to silence.</summary>
    public float Release { get; set; } = 0.05f;

    /// <summary>Low-pass cut-off at the start, Hz (0: none).</summary>
    public float LowPass { get; set; }

    /// <summary>Low-pass cut-off at the end of the layer (0: stays at the start's).</summary>
    public float LowPassEnd { get; set; }

    /// <summary>Low-pass resonance, 0..0.95.</summary>
    public float Resonance { get; set; }

    /// <summary>High-pass cut-off, Hz (0: none).</summary>
    public float HighPass { get; set; }

    /// <summary>Level in dB (0: full).</summary>
    public float Level { get; set; }

    /// <summary>Seconds from the layer's start to its last sound.</summary>
    public float Length => Delay + Attack + Decay + (Sustain > 0f ? Hold + Release : 0f);

    /// <summary>A copy (music voices change pitch and hold per note).</summary>
    public SoundLayer Copy() => (SoundLayer)MemberwiseClone();
}
