namespace Engine.Audio;

/// <summary>
/// Voices on their timelines (as <see cref="HeadlessAudioBackend"/> keeps them, for the game's questions) mixed
/// into samples by an <see cref="AudioMixer"/>; a device pulls them with <see cref="Render"/>.
/// </summary>
/// <param name="available">True when something hears the mix (a device); the game renders its sounds only then.</param>
public sealed class MixingAudioBackend(bool available = true) : IAudioBackend
{
    private readonly HeadlessAudioBackend timeline = new(keepLog: false);

    public bool IsAvailable => available;

    /// <summary>The mixer behind the output.</summary>
    public AudioMixer Mixer { get; } = new(SoundBank.SampleRate);

    /// <summary>Fills the output with the next samples of the mix (any thread).</summary>
    public void Render(Span<float> output) => Mixer.Render(output);

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = timeline.Play(clip, settings);
        if (available)
        {
            Mixer.Start(id, clip.name, clip.GetSamples(), clip.Traits, Clamped(settings));
        }

        return id;
    }

    public void Stop(int voice)
    {
        timeline.Stop(voice);
        Mixer.Stop(voice);
    }

    public void Pause(int voice)
    {
        timeline.Pause(voice);
        Mixer.Pause(voice);
    }

    public void Resume(int voice)
    {
        timeline.Resume(voice);
        Mixer.Resume(voice);
    }

    public bool IsPlaying(int voice) => timeline.IsPlaying(voice);

    public float GetTime(int voice) => timeline.GetTime(voice);

    public void Update(int voice, in VoiceSettings settings)
    {
        timeline.Update(voice, settings);
        Mixer.Update(voice, Clamped(settings));
    }

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        timeline.SetChannelVolume(channel, volume);
        Mixer.SetChannelVolume(channel, volume);
    }

    public float GetChannelVolume(AudioChannel channel) => timeline.GetChannelVolume(channel);

    public void Tick(float seconds) => timeline.Tick(seconds);

    private static VoiceSettings Clamped(in VoiceSettings s) => s with { Volume = Math.Clamp(s.Volume, 0f, 1f), Pitch = Math.Clamp(s.Pitch, 0.05f, 4f) };
}
