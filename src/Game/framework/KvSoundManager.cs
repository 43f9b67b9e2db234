using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// Plays every music clip and sound effect of the game. Other parts raise the sound events with a clip
/// number; each clip has one source, so a repeat restarts it. The music and effect switches live in the preferences.
/// The clips' sounds are the game's designed set (<see cref="KvSoundSet"/>), rendered on a worker thread while
/// the game starts when a device can be heard; a headless run renders nothing and stays silent.
/// </summary>
public sealed class KvSoundManager : Behaviour
{
    public const string PREF_MUSIC = "ENABLE_MUSIC";
    public const string PREF_EFFECT = "ENABLE_EFFECT_SOUND";

    /// <summary>The music clips, by <see cref="SOUND_BGM"/>.</summary>
    public AudioClip?[] arrayBGM = [.. Enumerable.Range(0, (int)SOUND_BGM.END).Select(i => AudioClip.Get(((SOUND_BGM)i).ToString()))];

    /// <summary>The effect clips, by <see cref="SOUND_FX"/>.</summary>
    public AudioClip?[] arrayFx = [.. Enumerable.Range(0, (int)SOUND_FX.END).Select(i => AudioClip.Get(((SOUND_FX)i).ToString()))];

    public AudioSource[] arrayComponentBGM = [];
    public AudioSource[] arrayComponentFx = [];

    /// <summary>The lost-run jingle: music, played once, silent while music is off.</summary>
    public AudioSource? componentLost;
    public bool enableEffect = true;
    public bool enableMusic = true;

    /// <summary>The render of the sound set on a worker, started when a device can hear it; null while silent.</summary>
    public Task? rendering;

    /// <summary>The music index last started, -1 until then.</summary>
    public int recent = -1;

    public static KvSoundManager? Static { get; internal set; }

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        GameEvents.EVENT_PLAY_SOUND_FX, GameEvents.EVENT_PLAY_SOUND_BGM, GameEvents.EVENT_STOP_SOUND_BGM, GameEvents.EVENT_PAUSE_SOUND_BGM, GameEvents.EVENT_RESUME_SOUND_BGM,
    ];

    protected override void Awake()
    {
        Static = this;
        KvSoundSet.Register();
        if (AudioSystem.Of(gameObject.Host).Backend.IsAvailable)
        {
            rendering = SoundBank.Shared.RenderInBackground(KvSoundSet.MusicNames);
        }

        foreach (var e in Events)
        {
            JxEventListener.AddListener(e, this);
        }

        arrayComponentBGM = [.. arrayBGM.Select(c => MakeSource(c, true, AudioChannel.Music))];
        arrayComponentFx = [.. arrayFx.Select(c => MakeSource(c, false, AudioChannel.Effects))];
        componentLost = MakeSource(AudioClip.Get(KvSoundSet.RUN_LOST), false, AudioChannel.Music);
        enableMusic = PlayerPrefs.GetInt(PREF_MUSIC, 1) == 1;
        enableEffect = PlayerPrefs.GetInt(PREF_EFFECT, 1) == 1;
        EnableMusic(enableMusic);
        EnableEffect(enableEffect);
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        if (ReferenceEquals(Static, this))
        {
            Static = null;
        }
    }

    private AudioSource MakeSource(AudioClip? clip, bool loop, AudioChannel channel)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        source.channel = channel;
        return source;
    }

    /// <summary>Switches the music on or off and keeps the choice.</summary>
    public void EnableMusic(bool on)
    {
        enableMusic = on;
        PlayerPrefs.SetInt(PREF_MUSIC, on ? 1 : 0);
        foreach (var source in arrayComponentBGM)
        {
            if (on)
            {
                source.UnPause();
            }
            else
            {
                source.Pause();
            }
        }

        if (!on)
        {
            componentLost?.Stop();
        }
    }

    /// <summary>Plays the lost-run jingle once while music is on (the battle music is paused under it).</summary>
    public void PlayLostJingle()
    {
        if (enableMusic && componentLost is not null)
        {
            componentLost.Play();
        }
    }

    /// <summary>Switches the effects on or off, keeps the choice and tells every effect-sound control.</summary>
    public void EnableEffect(bool on)
    {
        enableEffect = on;
        PlayerPrefs.SetInt(PREF_EFFECT, on ? 1 : 0);
        JxEventListener.Broadcast(GameEvents.EVENT_FX_SOUND_PAUSE, !on);
    }

    public bool IsEnableMusic() => enableMusic;

    public bool IsEnableEffect() => enableEffect;

    public void EVENT_PLAY_SOUND_FX(SOUND_FX fx)
    {
        var i = (int)fx;
        if (!enableEffect || i < 0 || i > (int)SOUND_FX.MISSILE_HIT || i >= arrayComponentFx.Length)
        {
            return;
        }

        var source = arrayComponentFx[i];
        source.Stop();
        source.Play();
    }

    public void EVENT_PLAY_SOUND_BGM(SOUND_BGM bgm, bool restart)
    {
        var index = (int)bgm;
        if (index < 0 || index > 2)
        {
            return;
        }

        componentLost?.Stop();
        for (var i = 0; i <= 2 && i < arrayComponentBGM.Length; i++)
        {
            var source = arrayComponentBGM[i];
            if (i == index)
            {
                if (restart || !source.isPlaying)
                {
                    source.Play();
                    recent = index;
                    if (!enableMusic)
                    {
                        source.Pause();
                    }
                }
            }
            else
            {
                source.Stop();
            }
        }
    }

    public void EVENT_STOP_SOUND_BGM(SOUND_BGM bgm)
    {
        var index = (int)bgm;
        if (index >= 0 && index <= 2 && index < arrayComponentBGM.Length)
        {
            arrayComponentBGM[index].Stop();
        }
    }

    public void EVENT_PAUSE_SOUND_BGM()
    {
        if (recent >= 0 && arrayComponentBGM[recent].isPlaying)
        {
            arrayComponentBGM[recent].Pause();
        }
    }

    public void EVENT_RESUME_SOUND_BGM()
    {
        if (recent >= 0 && enableMusic && !arrayComponentBGM[recent].isPlaying)
        {
            arrayComponentBGM[recent].UnPause();
        }
    }
}
