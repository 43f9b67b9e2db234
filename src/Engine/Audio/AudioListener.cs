namespace Engine.Audio;

/// <summary>The ears of the scene (on the main camera); its static volume scales every sound.</summary>
public class AudioListener : Behaviour
{
    /// <summary>Master volume of the current host, 0..1.</summary>
    public static float volume
    {
        get => AudioSystem.Of(EngineHost.Current).MasterVolume;
        set => AudioSystem.Of(EngineHost.Current).MasterVolume = Math.Clamp(value, 0f, 1f);
    }
}
