using Engine;
using Engine.Audio;

namespace Game;

/// <summary>Put on a control: plays its click sound through the one-shot UI player.</summary>
public sealed class KvUiSound : Behaviour
{
    public AudioClip? audioClip = AudioClip.Get("UI_CLICK");
    public float volume = 1f;
    public float pitch = 1f;

    public void PlaySound() => JxUtil.PlaySound(audioClip, volume, pitch);
}
