using Engine;
using Engine.Audio;

namespace Game;

/// <summary>Put on a control: plays its click sound through the one-shot UI player.</summary>
public sealed class KvUiSound : Behaviour
{
    public AudioClip? audioClip = AudioClip.Get(KvSoundSet.UI_CLICK);
    public float volume = 1f;
    public float pitch = 1f;

    public void PlaySound() => JxUtil.PlaySound(audioClip, volume, pitch);

    // The control's click is wired here, so every copy of a template gets it too.
    protected override void Awake() => GetComponent<Engine.UI.Button>()?.onClick.AddListener(PlaySound);

    /// <summary>Gives a control its click sound; the control, for chaining.</summary>
    public static Engine.UI.Button AddTo(Engine.UI.Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.gameObject.AddComponent<KvUiSound>();
        return button;
    }
}
