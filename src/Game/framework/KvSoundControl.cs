using Engine;
using Engine.Audio;

namespace Game;

/// <summary>Put on an object with its own audio source: the effect switch turns that source on and off.</summary>
public sealed class KvSoundControl : Behaviour
{
    public AudioSource? audioSource;

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_FX_SOUND_PAUSE, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable()
    {
        var manager = KvSoundManager.Static;
        var source = GetComponent<AudioSource>();
        if (manager && source is not null)
        {
            source.enabled = manager!.IsEnableEffect();
        }
    }

    public void EVENT_FX_SOUND_PAUSE(bool pause)
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.enabled = !pause;
        }
    }
}
