using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays synthesised clips through raylib's audio device. Without a device it logs one warning and
/// behaves like the silent backend (voices still start, end and loop on their timelines).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int SampleRate = 22050;
    private readonly HeadlessAudioBackend timeline = new(keepLog: false);
    private readonly Dictionary<string, Sound> sounds = [];
    private readonly Dictionary<int, (Sound Alias, VoiceSettings Settings, bool Paused)> live = [];
    private readonly float[] channelVolume = [1f, 1f];
    private readonly List<int> ended = [];
    private readonly bool available;

    /// <summary>Opens the audio device (or notes that there is none).</summary>
    public RaylibAudioBackend()
    {
        RL.InitAudioDevice();
        available = RL.IsAudioDeviceReady();
        if (!available)
        {
            Debug.LogWarning("no audio device could be opened; the game runs silently");
        }
    }

    public bool IsAvailable => available;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = timeline.Play(clip, settings);
        if (available)
        {
            var alias = RL.LoadSoundAlias(SoundFor(clip));
            Apply(alias, settings);
            RL.PlaySound(alias);
            live[id] = (alias, settings, false);
        }

        return id;
    }

    public void Stop(int voice)
    {
        timeline.Stop(voice);
        Drop(voice);
    }

    public void Pause(int voice)
    {
        timeline.Pause(voice);
        if (live.TryGetValue(voice, out var v))
        {
            RL.PauseSound(v.Alias);
            live[voice] = v with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        timeline.Resume(voice);
        if (live.TryGetValue(voice, out var v))
        {
            RL.ResumeSound(v.Alias);
            live[voice] = v with { Paused = false };
        }
    }

    public bool IsPlaying(int voice) => timeline.IsPlaying(voice);

    public float GetTime(int voice) => timeline.GetTime(voice);

    public void Update(int voice, in VoiceSettings settings)
    {
        timeline.Update(voice, settings);
        if (live.TryGetValue(voice, out var v))
        {
            Apply(v.Alias, settings);
            live[voice] = v with { Settings = settings };
        }
    }

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        timeline.SetChannelVolume(channel, volume);
        channelVolume[(int)channel] = Math.Clamp(volume, 0f, 1f);
        foreach (var v in live.Values)
        {
            Apply(v.Alias, v.Settings);
        }
    }

    public float GetChannelVolume(AudioChannel channel) => channelVolume[(int)channel];

    public void Tick(float seconds)
    {
        timeline.Tick(seconds);
        if (!available)
        {
            return;
        }

        ended.Clear();
        foreach (var (id, v) in live)
        {
            if (!timeline.IsPlaying(id) && !v.Paused)
            {
                ended.Add(id);
            }
            else if (!v.Paused && v.Settings.Loop && !RL.IsSoundPlaying(v.Alias))
            {
                RL.PlaySound(v.Alias);
            }
        }

        foreach (var id in ended)
        {
            Drop(id);
        }
    }

    public void Dispose()
    {
        foreach (var id in live.Keys.ToList())
        {
            Drop(id);
        }

        foreach (var s in sounds.Values)
        {
            RL.UnloadSound(s);
        }

        sounds.Clear();
        if (available)
        {
            RL.CloseAudioDevice();
        }
    }

    private void Apply(Sound s, in VoiceSettings settings)
    {
        RL.SetSoundVolume(s, Math.Clamp(settings.Volume, 0f, 1f) * channelVolume[(int)settings.Channel]);
        RL.SetSoundPitch(s, Math.Clamp(settings.Pitch, 0.05f, 4f));
    }

    private void Drop(int voice)
    {
        if (live.Remove(voice, out var v))
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.name, out var sound))
        {
            return sound;
        }

        var samples = ToneSynth.Synthesize(clip.name, SampleRate);
        var pcm = (short*)RL.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        sounds[clip.name] = sound;
        return sound;
    }
}
