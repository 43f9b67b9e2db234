namespace Engine.Audio;

/// <summary>Silent output that keeps each voice's timeline (so playing, looping and ending behave as heard), and a log of what was started.</summary>
/// <param name="keepLog">False for a timeline behind a real output: a long session then keeps no ever-growing log.</param>
public sealed class HeadlessAudioBackend(bool keepLog = true) : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = [];

    // Ended voices, handed out again: a sound played allocates nothing once warm.
    private readonly Stack<Voice> spare = new();
    private readonly float[] channelVolume = [1f, 1f];
    private readonly List<int> finished = [];
    private int nextId = 1;

    public bool IsAvailable => false;

    /// <summary>Names of the clips started, in order (tests read it).</summary>
    public List<string> Started { get; } = [];

    /// <summary>Voices alive now.</summary>
    public int VoiceCount => voices.Count;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextId++;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Settings = settings;
        v.Time = 0f;
        v.Paused = false;
        voices[id] = v;
        if (keepLog)
        {
            Started.Add(clip.name);
        }

        return id;
    }

    public void Stop(int voice) => Release(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Settings = settings;
        }
    }

    public void SetChannelVolume(AudioChannel channel, float volume) => channelVolume[(int)channel] = Math.Clamp(volume, 0f, 1f);

    public float GetChannelVolume(AudioChannel channel) => channelVolume[(int)channel];

    public void Tick(float seconds)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused)
            {
                continue;
            }

            v.Time += seconds * MathF.Max(0.01f, MathF.Abs(v.Settings.Pitch));
            var len = MathF.Max(1e-3f, v.Clip.length);
            if (v.Time >= len)
            {
                if (v.Settings.Loop)
                {
                    v.Time %= len;
                }
                else
                {
                    finished.Add(id);
                }
            }
        }

        foreach (var id in finished)
        {
            Release(id);
        }
    }

    private void Release(int id)
    {
        if (voices.Remove(id, out var v))
        {
            v.Clip = null!;
            spare.Push(v);
        }
    }

    private sealed class Voice
    {
        public AudioClip Clip { get; set; } = null!;

        public VoiceSettings Settings { get; set; }

        public float Time { get; set; }

        public bool Paused { get; set; }
    }
}
