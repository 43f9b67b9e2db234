namespace Engine.Audio;

/// <summary>Sound output: voices started from clips, controlled by id (0 = no voice).</summary>
public interface IAudioBackend
{
    /// <summary>False when sound cannot be heard (no device, headless); everything still works silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns its id.</summary>
    int Play(AudioClip clip, in VoiceSettings settings);

    /// <summary>Stops and forgets a voice.</summary>
    void Stop(int voice);

    /// <summary>Pauses a voice where it is.</summary>
    void Pause(int voice);

    /// <summary>Resumes a paused voice.</summary>
    void Resume(int voice);

    /// <summary>True while the voice sounds (not paused, not finished).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    /// <summary>Changes a playing voice's volume, pitch and looping.</summary>
    void Update(int voice, in VoiceSettings settings);

    /// <summary>Volume of a channel, 0..1, multiplying its voices.</summary>
    void SetChannelVolume(AudioChannel channel, float volume);

    /// <summary>Volume of a channel.</summary>
    float GetChannelVolume(AudioChannel channel);

    /// <summary>Advances voices by real seconds (ends finished ones, restarts loops).</summary>
    void Tick(float seconds);
}
