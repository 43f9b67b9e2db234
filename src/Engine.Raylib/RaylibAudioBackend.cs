using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio device: one stream that our own mixer fills on the audio thread
/// (fades, voice limits, pitch spread, a limiter). Without a device it logs one warning and behaves like
/// the silent backend (voices still start, end and loop on their timelines).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Frames a refill of the stream: about 23 ms at 44.1 kHz, short enough that a hit is heard with its picture.
    private const int StreamFrames = 1024;

    // The device's callback is a plain function: it reads the mix of the one open device from here.
    private static MixingAudioBackend? streaming;

    // A fault on the audio thread, told on the main thread at the next tick (an exception there would end the process).
    private static string? fault;

    private readonly MixingAudioBackend mix;
    private AudioStream stream;

    /// <summary>Opens the audio device and its stream (or notes that there is none).</summary>
    public RaylibAudioBackend()
    {
        RL.InitAudioDevice();
        mix = new MixingAudioBackend(RL.IsAudioDeviceReady());
        if (!mix.IsAvailable)
        {
            Debug.LogWarning("no audio device could be opened; the game runs silently");
            return;
        }

        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = RL.LoadAudioStream(SoundBank.SampleRate, 32, 1);
        streaming = mix;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
    }

    public bool IsAvailable => mix.IsAvailable;

    /// <summary>The mixer behind the stream.</summary>
    public AudioMixer Mixer => mix.Mixer;

    public int Play(AudioClip clip, in VoiceSettings settings) => mix.Play(clip, settings);

    public void Stop(int voice) => mix.Stop(voice);

    public void Pause(int voice) => mix.Pause(voice);

    public void Resume(int voice) => mix.Resume(voice);

    public bool IsPlaying(int voice) => mix.IsPlaying(voice);

    public float GetTime(int voice) => mix.GetTime(voice);

    public void Update(int voice, in VoiceSettings settings) => mix.Update(voice, settings);

    public void SetChannelVolume(AudioChannel channel, float volume) => mix.SetChannelVolume(channel, volume);

    public float GetChannelVolume(AudioChannel channel) => mix.GetChannelVolume(channel);

    public void Tick(float seconds)
    {
        mix.Tick(seconds);
        if (Interlocked.Exchange(ref fault, null) is { } message)
        {
            Debug.LogError($"the sound mix failed and stops for this session: {message}");
        }
    }

    public void Dispose()
    {
        if (!mix.IsAvailable)
        {
            return;
        }

        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        streaming = null;
        RL.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (streaming is { } m)
            {
                m.Render(output);
                return;
            }
        }
        catch (Exception e)
        {
            // Nothing may leave the device's thread: silence from here on, and a message for the main thread.
            streaming = null;
            fault = e.Message;
        }

        output.Clear();
    }
}
