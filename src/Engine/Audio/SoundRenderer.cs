/*
 * Rendering runs in two stages: a raw mix chosen by the design's type, then scaling and, except
 * for looping music, end fades. Each raw path first works out how long its layers, notes and
 * echoes ring, allocates that many samples, and then lets RenderLayer and ApplyEcho add into them.
 * Music renders each drum sound once through the effect path and mixes the result in wherever it
 * is struck. The noise state starts from the design's name and is passed by reference from layer
 * to layer, so the order of layers and notes shapes the noise. Music lookups count on
 * SoundSet.Validate having passed.
 */
namespace Engine.Audio;

/// <summary>
/// Turns designed sounds into mono samples: oscillators with band-limited edges, envelopes, a state-variable
/// filter and a feedback echo; music as notes on a step grid, a loop's tail folded into its start so it joins
/// without a seam. Every sound is scaled to its loudness (held under a peak ceiling) and faded at its ends.
/// </summary>
public static class SoundRenderer
{
    /// <summary>No rendered sample goes over this (-1 dBFS).</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>Fade at the start of an effect, seconds (no click where it starts).</summary>
    public const float FadeIn = 0.002f;

    /// <summary>Fade at the end of an effect, seconds.</summary>
    public const float FadeOut = 0.008f;

    /// <summary>The samples of a design at a rate, at its loudness.</summary>
    public static float[] Render(SoundDesign design, SoundSet set, int rate)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(set);
        var samples = design switch
        {
            SoundEffect e => RenderEffectRaw(e, rate),
            MusicPiece m => RenderMusicRaw(m, set, rate),
            _ => throw new ArgumentException($"unknown design {design.GetType().Name}", nameof(design)),
        };
        // Scaling comes before the fades, which only lower samples, so the peak ceiling still
        // holds afterwards.
        Normalise(samples, SoundSet.LoudnessOf(design), rate);
        // A looping piece keeps its ends as they are: a fade there would be heard as a dip at each
        // repeat.
        if (design is not MusicPiece { Loop: true })
        {
            Fade(samples, rate);
        }

        return samples;
    }

    /// <summary>Samples the design renders to, without rendering it.</summary>
    public static int SampleCount(SoundDesign design, SoundSet set, int rate)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(set);
        // These counts have to agree with the raw paths' arrays. A loop has no tail of its own
        // because the tail is folded back into it.
        return design switch
        {
            SoundEffect e => EffectCount(e, rate),
            MusicPiece { Loop: true } m => LoopCount(m, rate),
            MusicPiece m => LoopCount(m, rate) + TailCount(m, set, rate),
            _ => 0,
        };
    }

    private static int EffectCount(SoundEffect e, int rate)
    {
        // Max throws on an empty list, so an effect without layers counts as 0.01 s. With no echo
        // tail that gives (0.01 + 0.008) * 22050 = 396.9, so 397 samples.
        var dry = e.Layers.Count == 0 ? 0.01f : e.Layers.Max(static l => l.Length);
        return Math.Max(1, (int)MathF.Ceiling((dry + e.Echo.Tail + FadeOut) * rate));
    }

    /// <summary>
    /// The whole piece is rounded once, not step by step, so rounding errors don't add up over many
    /// steps.
    /// </summary>
    private static int LoopCount(MusicPiece m, int rate) => Math.Max(1, (int)MathF.Round(m.StepCount * m.StepSeconds * rate));

    private static float[] RenderEffectRaw(SoundEffect e, int rate)
    {
        var samples = new float[EffectCount(e, rate)];
        var seed = Seed(e.Name);
        foreach (var layer in e.Layers)
        {
            // The seed runs on from layer to layer, so two noise layers of one effect don't repeat
            // the same noise.
            RenderLayer(layer, samples, 0, rate, 1f, ref seed);
        }

        ApplyEcho(samples, e.Echo, rate);
        return samples;
    }

    private static float[] RenderMusicRaw(MusicPiece m, SoundSet set, int rate)
    {
        var loop = LoopCount(m, rate);
        var total = loop + TailCount(m, set, rate);
        var mix = new float[total];
        var voiceBuffer = new float[total];
        // Raw hits by sound name, shared by the piece's drum voices. A hit's noise is seeded from
        // its own name, so reusing it gives the same samples as rendering it again.
        var drums = new Dictionary<string, float[]>(StringComparer.Ordinal);
        var seed = Seed(m.Name);
        foreach (var voice in m.Voices)
        {
            // One buffer serves each voice in turn. Without clearing it, the next voice would
            // carry this one's notes and put them through its own echo.
            Array.Clear(voiceBuffer);
            foreach (var note in Notes(m, voice))
            {
                var start = (int)MathF.Round(note.Step * m.StepSeconds * rate);
                if (voice.IsDrums)
                {
                    foreach (var letter in note.Token.Split('+'))
                    {
                        var name = voice.Drums[letter];
                        if (!drums.TryGetValue(name, out var hit))
                        {
                            // The hit is neither normalised nor faded here; only its layers'
                            // levels and the voice's level set how loud it is. The cast relies on
                            // Validate having found an effect under this name.
                            drums[name] = hit = RenderEffectRaw((SoundEffect)set.Find(name)!, rate);
                        }

                        var n = Math.Min(hit.Length, total - start);
                        for (var i = 0; i < n; i++)
                        {
                            voiceBuffer[start + i] += hit[i];
                        }
                    }
                }
                else
                {
                    var layer = voice.Instrument!.Copy();
                    layer.Frequency = SoundScript.NoteFrequency(note.Token)!.Value;
                    // Hold takes what attack and decay leave of the note, so the release starts
                    // where its steps end. A 0.5 s note with attack 0.01 and decay 0.09 holds 0.4
                    // s. A note shorter than attack plus decay gets no hold and rings past its
                    // steps.
                    layer.Hold = MathF.Max(0f, (note.Steps * m.StepSeconds) - layer.Attack - layer.Decay);
                    RenderLayer(layer, voiceBuffer, start, rate, 1f, ref seed);
                }
            }

            ApplyEcho(voiceBuffer, voice.Echo, rate);
            var gain = Db(voice.Level);
            for (var i = 0; i < total; i++)
            {
                mix[i] += voiceBuffer[i] * gain;
            }
        }

        // The piece's echo goes on before folding, so its repeats past the loop's end are carried
        // to the start as well.
        ApplyEcho(mix, m.Echo, rate);
        if (!m.Loop)
        {
            return mix;
        }

        // What rings past the loop's end sounds again over its start, as it does when the loop repeats.
        var folded = new float[loop];
        // The modulo also handles a tail longer than the loop: with loop 1000 and total 2500,
        // samples 100, 1100 and 2100 all land on 100.
        for (var i = 0; i < total; i++)
        {
            folded[i % loop] += mix[i];
        }

        return folded;
    }

    // Samples past the last step that notes and echoes still ring.
    private static int TailCount(MusicPiece m, SoundSet set, int rate)
    {
        var end = m.StepCount * m.StepSeconds;
        var tail = 0f;
        foreach (var voice in m.Voices)
        {
            // Starting at zero means a voice that falls silent early still counts as ending with
            // the piece. In a 4 s piece, a note at 3.75 s that lasts 0.5 s gives a ring of 0.25 s.
            var ring = 0f;
            foreach (var note in Notes(m, voice))
            {
                // Of drums struck together, the longest counts; its length already includes its
                // own echo and fade.
                var length = voice.IsDrums
                    ? note.Token.Split('+').Max(letter => (float)EffectCount((SoundEffect)set.Find(voice.Drums[letter])!, rate) / rate)
                    : NoteLength(voice.Instrument!, note.Steps * m.StepSeconds);
                ring = MathF.Max(ring, (note.Step * m.StepSeconds) + length - end);
            }

            tail = MathF.Max(tail, ring + voice.Echo.Tail);
        }

        return (int)MathF.Ceiling((tail + m.Echo.Tail + FadeOut) * rate);
    }

    /// <summary>
    /// Sets Hold by the same rule as RenderMusicRaw. If the two differ, the buffer no longer fits
    /// the notes and RenderLayer cuts off their ends.
    /// </summary>
    private static float NoteLength(SoundLayer instrument, float seconds)
    {
        var l = instrument.Copy();
        l.Hold = MathF.Max(0f, seconds - l.Attack - l.Decay);
        return l.Length;
    }

    /// <summary>The notes of a voice, its steps repeated to fill the piece: start step, length in steps, token.</summary>
    internal static IEnumerable<(int Step, int Steps, string Token)> Notes(MusicPiece m, MusicVoice voice)
    {
        var count = m.StepCount;
        if (voice.Steps.Count == 0)
        {
            yield break;
        }

        for (var s = 0; s < count; s++)
        {
            var token = voice.Steps[s % voice.Steps.Count];
            // A hold is counted by the note before it, so it yields nothing itself; after a rest
            // or at the piece's start it is silent.
            if (token is "-" or ".")
            {
                continue;
            }

            var length = 1;
            if (!voice.IsDrums)
            {
                // A hold may run over the join of a repeated pattern but not past the piece's end.
                // With steps "- C4" in a piece of 4, C4 starts at 1 for two steps and at 3 for
                // one.
                while (s + length < count && voice.Steps[(s + length) % voice.Steps.Count] == "-")
                {
                    length++;
                }
            }

            yield return (s, length, token);
        }
    }

    /// <summary>Adds one layer into a buffer from a sample on, at a gain.</summary>
    internal static void RenderLayer(SoundLayer l, float[] into, int offset, int rate, float gain, ref uint seed)
    {
        var start = offset + (int)(l.Delay * rate);
        // Clipped to the buffer; the count is zero or less when the layer starts past its end.
        var count = Math.Min(into.Length - start, (int)MathF.Ceiling((l.Length - l.Delay) * rate));
        if (count <= 0)
        {
            return;
        }

        var level = gain * Db(l.Level);
        var phase = 0.0;
        var noise = 0f;
        // Starting at a full turn makes the first sample draw a noise value instead of holding the
        // initial zero.
        var noiseClock = 1.0;
        var lowPass = new Svf();
        var highPass = new Svf();
        var sweepTime = MathF.Max(1e-3f, l.Length - l.Delay);
        // Kept under half the rate because Tune's tangent runs away there. It also keeps dt at
        // 0.45 or less, so Blep's two edge zones can't overlap.
        var nyquist = rate * 0.45f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var env = Envelope(l, t);
            // Slide is in octaves per second and SlideAccel in octaves per second squared. Slide
            // -2 with accel 4 gives -1 + 0.5 = -0.5 octave after half a second.
            var octaves = (l.Slide * t) + (0.5f * l.SlideAccel * t * t);
            if (l.VibratoDepth > 0f)
            {
                octaves += l.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * l.VibratoRate * t);
            }

            if (l.JumpSemitones != 0f && t >= l.JumpAt)
            {
                octaves += l.JumpSemitones / 12f;
            }

            var freq = Math.Clamp(l.Frequency * MathF.Pow(2f, octaves), 1f, nyquist);
            var dt = freq / rate;
            float v;
            switch (l.Wave)
            {
                case Waveform.Noise:
                    // With no frequency a new value is drawn at each sample. Otherwise a value is
                    // held for one period: 100 Hz at rate 22050 holds it for about 220 samples.
                    noiseClock += l.Frequency <= 0f ? 1.0 : dt;
                    if (noiseClock >= 1.0)
                    {
                        noiseClock -= Math.Floor(noiseClock);
                        noise = NextNoise(ref seed);
                    }

                    v = noise;
                    break;
                case Waveform.Sine:
                    v = MathF.Sin(2f * MathF.PI * (float)phase);
                    break;
                case Waveform.Triangle:
                    v = (4f * MathF.Abs((float)phase - 0.5f)) - 1f;
                    break;
                case Waveform.Saw:
                    v = (2f * (float)phase) - 1f - Blep((float)phase, dt);
                    break;
                default:
                    var duty = Math.Clamp(l.Duty + (l.DutySlide * t), 0.05f, 0.95f);
                    var p = (float)phase;
                    // The pulse rises at phase 0 and falls at duty, and each edge is smoothed. The
                    // shift moves the falling edge to zero, where Blep expects it: p 0.1 with duty
                    // 0.25 becomes 0.85.
                    v = (p < duty ? 1f : -1f) + Blep(p, dt) - Blep((p - duty + 1f) % 1f, dt);
                    break;
            }

            // Adding up the step, instead of computing phase from t, lets the pitch change without
            // a jump in the wave.
            phase += dt;
            phase -= Math.Floor(phase);
            if (l.LowPass > 0f)
            {
                // Retuning costs a tangent and a power, so it is done every 32 samples; the first
                // sample is included, so the filter is tuned before use.
                if ((i & 31) == 0)
                {
                    // The sweep moves by equal ratios: from 8000 to 500 Hz it is at 2000 Hz
                    // halfway.
                    var cut = l.LowPassEnd > 0f ? l.LowPass * MathF.Pow(l.LowPassEnd / l.LowPass, MathF.Min(1f, t / sweepTime)) : l.LowPass;
                    lowPass.Tune(MathF.Min(cut, nyquist), l.Resonance, rate);
                }

                v = lowPass.Low(v);
            }

            if (l.HighPass > 0f)
            {
                if (i == 0)
                {
                    highPass.Tune(MathF.Min(l.HighPass, nyquist), 0f, rate);
                }

                v = highPass.High(v);
            }

            into[start + i] += v * env * level;
        }
    }

    /// <summary>The envelope 0..1 at seconds after the layer's delay.</summary>
    internal static float Envelope(SoundLayer l, float t)
    {
        // A stage of zero length is passed over by its comparison, so none of the divisions here
        // is by zero.
        if (t < l.Attack)
        {
            return t / l.Attack;
        }

        t -= l.Attack;
        if (t < l.Decay)
        {
            var u = 1f - (t / l.Decay);
            // Falls along a square curve from 1 to Sustain: with Sustain 0.5, halfway through the
            // decay it is 0.5 + 0.5 * 0.25 = 0.625.
            return l.Sustain + ((1f - l.Sustain) * u * u);
        }

        if (l.Sustain <= 0f)
        {
            return 0f;
        }

        t -= l.Decay;
        if (t < l.Hold)
        {
            return l.Sustain;
        }

        t -= l.Hold;
        if (t < l.Release)
        {
            var u = 1f - (t / l.Release);
            return l.Sustain * u * u;
        }

        return 0f;
    }

    private static void ApplyEcho(float[] samples, Echo echo, int rate)
    {
        if (!echo.IsOn)
        {
            return;
        }

        // At least one sample of delay, so the loop reads only wet values that are already worked
        // out.
        var d = Math.Max(1, (int)(echo.Delay * rate));
        var wet = new float[samples.Length];
        for (var i = d; i < samples.Length; i++)
        {
            // Each repeat feeds the next: with feedback 0.5 and mix 0.5 a click returns at 0.5,
            // 0.25, 0.125 of its height, d samples apart.
            wet[i] = samples[i - d] + (echo.Feedback * wet[i - d]);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] += echo.Mix * wet[i];
        }
    }

    // Scale to the loudness target, then down under the peak ceiling if needed.
    private static void Normalise(float[] samples, float loudnessDb, int rate)
    {
        var levels = SoundLevels.Measure(samples, rate);
        // Near silence is left alone; dividing by so small a value would blow it up.
        if (levels.LoudestRms <= 1e-6f)
        {
            return;
        }

        var scale = Db(loudnessDb) / levels.LoudestRms;
        // The ceiling wins over the loudness. For -15 dB with RMS 0.05 and peak 0.5, the scale of
        // 3.56 would put the peak at 1.78, so it drops to 1.78 and the sound stays quieter than
        // asked.
        if (levels.Peak * scale > PeakCeiling)
        {
            scale = PeakCeiling / levels.Peak;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>Raised-cosine fades at both ends, so a sound never starts or stops on a jump.</summary>
    public static void Fade(float[] samples, int rate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Each fade takes at most half the samples, so the two never overlap; a single sample is
        // left unchanged.
        var fadeIn = Math.Min(samples.Length / 2, (int)(FadeIn * rate));
        var fadeOut = Math.Min(samples.Length / 2, (int)(FadeOut * rate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeIn));
        }

        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeOut));
        }
    }

    /// <summary>Linear gain of a level in dB.</summary>
    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Correction for a step from -1 to 1 at phase 0, where t is the phase since the edge and dt
    /// the phase per sample. It is nonzero only within one sample of the edge, going from 0 up to 1
    /// before it and from -1 back to 0 after it, so the step passes through its middle.
    /// </summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static float NextNoise(ref uint s)
    {
        // xorshift32: the same noise every render of a name.
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s / (float)uint.MaxValue * 2f) - 1f;
    }

    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        // Zero is replaced because xorshift never leaves it, and the noise would be constant.
        return h == 0 ? 1u : h;
    }

    // A state-variable filter in its trapezoidal form: stable while the cut-off sweeps.
    private struct Svf
    {
        private float a1;
        private float a2;
        private float a3;
        private float k;
        /// <summary>
        /// The filter's memory between samples. Tune leaves it alone, so the cut-off can move while
        /// sound passes through; each layer needs its own instance.
        /// </summary>
        private float ic1;
        private float ic2;

        public void Tune(float cutoff, float resonance, int rate)
        {
            var g = MathF.Tan(MathF.PI * cutoff / rate);
            // Damping: resonance 0 gives 2, and 0.95 gives 0.1, which rings long.
            k = 2f - (2f * resonance);
            a1 = 1f / (1f + (g * (g + k)));
            a2 = g * a1;
            a3 = g * a2;
        }

        public float Low(float v0)
        {
            Step(v0, out _, out var v2);
            return v2;
        }

        public float High(float v0)
        {
            Step(v0, out var v1, out var v2);
            return v0 - (k * v1) - v2;
        }

        /// <summary>
        /// Advances the filter by one sample, giving the band-pass in v1 and the low-pass in v2.
        /// Both must be worked out before the memory is overwritten, and it must run once per
        /// sample.
        /// </summary>
        private void Step(float v0, out float v1, out float v2)
        {
            var v3 = v0 - ic2;
            v1 = (a1 * ic1) + (a2 * v3);
            v2 = ic2 + (a2 * ic1) + (a3 * v3);
            ic1 = (2f * v1) - ic1;
            ic2 = (2f * v2) - ic2;
        }
    }
}
