namespace Engine.Audio;

/// <summary>
/// Mixes voices into one mono stream: every start fades in and every stop, pause or cut fades out (no clicks),
/// a clip sounds with at most its <see cref="SoundTraits.Voices"/> at once, a restart within its gap keeps the
/// sound going instead of hammering it, each start's pitch is spread by its jitter, the effects share a voice
/// cap, and a limiter (instant attack, slow release) holds the sum under -3 dBFS, so a pile of effects gets
/// quieter instead of clipping. Called from the audio thread; commands take a lock.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds a stopped or paused voice takes to fade out.</summary>
    public const float StopFade = 0.012f;

    /// <summary>Seconds a voice cut by a voice limit takes to fade out.</summary>
    public const float CutFade = 0.004f;

    /// <summary>Seconds a starting voice takes to fade in.</summary>
    public const float StartFade = 0.002f;

    /// <summary>Effect voices that may sound at once; the oldest is cut beyond.</summary>
    public const int MaxEffectVoices = 16;

    /// <summary>The sum never goes over this (-3 dBFS): above it the limiter turns the mix down.</summary>
    public const float Ceiling = 0.7f;

    // Seconds the limiter takes to give back most of its gain after a burst.
    private const float Release = 0.15f;

    private readonly Lock gate = new();
    private readonly Dictionary<int, Voice> byId = [];
    private readonly List<Voice> voices = [];
    private readonly Stack<Voice> spare = new();
    private readonly float[] channelVolume = [1f, 1f];

    // Its own draws: the game's random sequence must not depend on what was heard.
    private readonly Random random = new(7919);
    private readonly float releaseFactor;
    private long clock;
    private float envelope;

    /// <summary>A mixer at a sample rate.</summary>
    public AudioMixer(int sampleRate = SoundBank.SampleRate)
    {
        SampleRate = sampleRate;
        releaseFactor = MathF.Exp(-1f / (Release * sampleRate));
    }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Voices still sounding (fading ones included).</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate)
            {
                return voices.Count;
            }
        }
    }

    /// <summary>Voices sounding of a clip name.</summary>
    public int VoicesOf(string name)
    {
        lock (gate)
        {
            return voices.Count(v => v.Name == name);
        }
    }

    /// <summary>Starts a voice of a clip's samples under an id.</summary>
    public void Start(int id, string name, float[] samples, SoundTraits traits, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        lock (gate)
        {
            if (traits.Gap > 0f && Recent(name, traits.Gap) is { } recent)
            {
                // Started a moment ago: the same sound goes on under the new id.
                byId.Remove(recent.Id);
                recent.Id = id;
                recent.State = VoiceState.Playing;
                recent.Volume = settings.Volume;
                recent.Channel = settings.Channel;
                recent.Loop = settings.Loop;
                byId[id] = recent;
                return;
            }

            var v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.Id = id;
            v.Name = name;
            v.Samples = samples;
            v.Position = 0.0;
            v.Spread = traits.Jitter > 0f ? 1f + (traits.Jitter * ((2f * (float)random.NextDouble()) - 1f)) : 1f;
            v.Pitch = settings.Pitch;
            v.Volume = settings.Volume;
            v.Loop = settings.Loop;
            v.Channel = settings.Channel;
            v.Gain = 0f;
            v.Slew = 1f / MathF.Max(1f, StartFade * SampleRate);
            v.State = VoiceState.Playing;
            v.Cut = false;
            v.StartedAt = clock;
            voices.Add(v);
            byId[id] = v;
            Limit(v => v.Name == name, Math.Max(1, traits.Voices));
            if (settings.Channel == AudioChannel.Effects)
            {
                Limit(static v => v.Channel == AudioChannel.Effects, MaxEffectVoices);
            }
        }
    }

    /// <summary>Fades a voice out and forgets its id.</summary>
    public void Stop(int id)
    {
        lock (gate)
        {
            if (byId.Remove(id, out var v))
            {
                v.State = VoiceState.Stopping;
                v.Slew = MathF.Max(v.Slew, 1f / (StopFade * SampleRate));
            }
        }
    }

    /// <summary>Fades a voice out and holds it where it is.</summary>
    public void Pause(int id)
    {
        lock (gate)
        {
            if (byId.TryGetValue(id, out var v) && v.State == VoiceState.Playing)
            {
                v.State = VoiceState.Paused;
                v.Slew = 1f / (StopFade * SampleRate);
            }
        }
    }

    /// <summary>Fades a paused voice back in from where it was.</summary>
    public void Resume(int id)
    {
        lock (gate)
        {
            if (byId.TryGetValue(id, out var v) && v.State == VoiceState.Paused)
            {
                v.State = VoiceState.Playing;
                v.Slew = 1f / (StopFade * SampleRate);
            }
        }
    }

    /// <summary>Changes a voice's volume, pitch and looping (the volume glides, so no step is heard).</summary>
    public void Update(int id, in VoiceSettings settings)
    {
        lock (gate)
        {
            if (byId.TryGetValue(id, out var v))
            {
                v.Volume = settings.Volume;
                v.Pitch = settings.Pitch;
                v.Loop = settings.Loop;
                v.Channel = settings.Channel;
            }
        }
    }

    /// <summary>Volume of a channel, 0..1.</summary>
    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        lock (gate)
        {
            channelVolume[(int)channel] = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <summary>Mixes the next samples of every voice into the output (which it overwrites).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (var n = voices.Count - 1; n >= 0; n--)
            {
                if (!Mix(voices[n], output))
                {
                    var done = voices[n];
                    voices.RemoveAt(n);
                    if (byId.TryGetValue(done.Id, out var mapped) && ReferenceEquals(mapped, done))
                    {
                        byId.Remove(done.Id);
                    }

                    done.Samples = [];
                    spare.Push(done);
                }
            }

            clock += output.Length;
        }

        for (var i = 0; i < output.Length; i++)
        {
            // The envelope follows each peak at once and lets go slowly: the gain never lets a sample past the ceiling.
            var a = MathF.Abs(output[i]);
            envelope = a > envelope ? a : envelope * releaseFactor;

            // Silence would decay it into denormals, which are slow to multiply.
            envelope = envelope < 1e-9f ? 0f : envelope;
            if (envelope > Ceiling)
            {
                output[i] *= Ceiling / envelope;
            }
        }
    }

    // False when the voice has ended (played out, or faded out after a stop or a cut).
    private bool Mix(Voice v, Span<float> output)
    {
        var samples = v.Samples;
        var length = samples.Length;
        if (length == 0)
        {
            return false;
        }

        var step = Math.Max(0.01, v.Pitch * v.Spread);
        var target = v.State == VoiceState.Playing && !v.Cut ? v.Volume * channelVolume[(int)v.Channel] : 0f;
        var slew = v.Slew;
        var ending = v.State == VoiceState.Stopping || v.Cut;
        var pausing = v.State == VoiceState.Paused && !v.Cut;
        var loop = v.Loop;
        var gain = v.Gain;
        var position = v.Position;
        var alive = true;
        for (var i = 0; i < output.Length; i++)
        {
            gain = gain < target ? MathF.Min(target, gain + slew) : MathF.Max(target, gain - slew);
            if (gain <= 0f && target <= 0f && (pausing || ending))
            {
                alive = pausing;
                break;
            }

            var at = (int)position;
            var frac = (float)(position - at);
            var here = samples[at];
            var next = at + 1 < length ? samples[at + 1] : loop ? samples[0] : 0f;
            output[i] += (here + ((next - here) * frac)) * gain;
            position += step;
            if (position >= length)
            {
                if (!loop)
                {
                    alive = false;
                    break;
                }

                position -= length * Math.Floor(position / length);
            }
        }

        v.Gain = gain;
        v.Position = position;
        return alive;
    }

    private Voice? Recent(string name, float gap)
    {
        var since = clock - (long)(gap * SampleRate);
        Voice? best = null;
        foreach (var v in voices)
        {
            if (v.Name == name && !v.Cut && v.State != VoiceState.Paused && v.StartedAt >= since && (best is null || v.StartedAt > best.StartedAt))
            {
                best = v;
            }
        }

        return best;
    }

    // Cuts the oldest voices that match until no more than the cap of them sound.
    private void Limit(Func<Voice, bool> match, int cap)
    {
        var count = voices.Count(v => !v.Cut && match(v));
        while (count > cap)
        {
            Voice? oldest = null;
            foreach (var v in voices)
            {
                if (!v.Cut && match(v) && (oldest is null || Older(v, oldest)))
                {
                    oldest = v;
                }
            }

            oldest!.Cut = true;
            oldest.Slew = 1f / MathF.Max(1f, CutFade * SampleRate);
            count--;
        }
    }

    // Fading voices go first, then the earliest started.
    private static bool Older(Voice a, Voice b) =>
        (a.State == VoiceState.Stopping) != (b.State == VoiceState.Stopping) ? a.State == VoiceState.Stopping : a.StartedAt < b.StartedAt;

    private enum VoiceState
    {
        Playing,
        Paused,
        Stopping,
    }

    private sealed class Voice
    {
        public int Id { get; set; }

        public string Name { get; set; } = string.Empty;

        public float[] Samples { get; set; } = [];

        public double Position { get; set; }

        public float Spread { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public float Volume { get; set; }

        public bool Loop { get; set; }

        public AudioChannel Channel { get; set; }

        public float Gain { get; set; }

        public float Slew { get; set; }

        public VoiceState State { get; set; }

        public bool Cut { get; set; }

        public long StartedAt { get; set; }
    }
}
