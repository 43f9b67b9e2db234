using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio device: one stream that our own mixer fills on the audio thread
/// (fades, voice limits, pitch spread, a soft limiter). Without a device it logs one warning and behaves like
/// the silent backend (voices still start, end and loop on their timelines).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Frames a refill of the stream: about 23 ms at 44.1 kHz, short enough that a hit is heard with its picture.
    private const int StreamFrames = 1024;

    // The device's callback is a plain function: it reads the mixer of the one open device from here.
    private static AudioMixer? streaming;

    private readonly HeadlessAudioBackend timeline = new(keepLog: false);
    private readonly AudioMixer mixer = new(SoundBank.SampleRate);
    private readonly bool available;
    private AudioStream stream;

    /// <summary>Opens the audio device and its stream (or notes that there is none).</summary>
    public RaylibAudioBackend()
    {
        RL.InitAudioDevice();
        available = RL.IsAudioDeviceReady();
        if (!available)
        {
            Debug.LogWarning("no audio device could be opened; the game runs silently");
            return;
        }

        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = RL.LoadAudioStream(SoundBank.SampleRate, 32, 1);
        streaming = mixer;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
    }

    public bool IsAvailable => available;

    /// <summary>The mixer behind the stream.</summary>
    public AudioMixer Mixer => mixer;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = timeline.Play(clip, settings);
        if (available)
        {
            mixer.Start(id, clip.name, clip.GetSamples(), clip.Traits, Clamped(settings));
        }

        return id;
    }

    public void Stop(int voice)
    {
        timeline.Stop(voice);
        mixer.Stop(voice);
    }

    public void Pause(int voice)
    {
        timeline.Pause(voice);
        mixer.Pause(voice);
    }

    public void Resume(int voice)
    {
        timeline.Resume(voice);
        mixer.Resume(voice);
    }

    public bool IsPlaying(int voice) => timeline.IsPlaying(voice);

    public float GetTime(int voice) => timeline.GetTime(voice);

    public void Update(int voice, in VoiceSettings settings)
    {
        timeline.Update(voice, settings);
        mixer.Update(voice, Clamped(settings));
    }

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        timeline.SetChannelVolume(channel, volume);
        mixer.SetChannelVolume(channel, volume);
    }

    public float GetChannelVolume(AudioChannel channel) => timeline.GetChannelVolume(channel);

    public void Tick(float seconds) => timeline.Tick(seconds);

    public void Dispose()
    {
        if (!available)
        {
            return;
        }

        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        streaming = null;
        RL.CloseAudioDevice();
    }

    private static VoiceSettings Clamped(in VoiceSettings s) => s with { Volume = Math.Clamp(s.Volume, 0f, 1f), Pitch = Math.Clamp(s.Pitch, 0.05f, 4f) };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (streaming is { } m)
        {
            m.Render(output);
        }
        else
        {
            output.Clear();
        }
    }
}
