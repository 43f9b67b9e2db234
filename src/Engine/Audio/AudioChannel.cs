namespace Engine.Audio;

/// <summary>The two mixer channels: music and effects, each with its own volume.</summary>
public enum AudioChannel
{
    Effects = 0,
    Music = 1,
}
