namespace Engine.Audio;

/// <summary>How a voice plays: volume 0..1, pitch (speed factor), looping, channel.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, AudioChannel Channel);
