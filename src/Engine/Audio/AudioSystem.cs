namespace Engine.Audio;

/// <summary>The host's sound output: advances voices once a frame in real time.</summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>A system playing through a backend.</summary>
    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>Where voices play.</summary>
    public IAudioBackend Backend { get; set; }

    /// <summary>Master volume (the listener's), 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The host's audio system, added with a silent backend when the host has none.</summary>
    public static AudioSystem Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<AudioSystem>() ?? host.AddSystem(new AudioSystem(new HeadlessAudioBackend()));
    }

    /// <summary>Volume of the music or effect channel.</summary>
    public void SetChannelVolume(AudioChannel channel, float volume) => Backend.SetChannelVolume(channel, volume);

    public void OnFrameEnd(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Backend.Tick(host.TimeState.UnscaledDeltaTime);
    }
}
