namespace Engine.Audio;

/// <summary>Plays a clip: one main voice (play, stop, pause, unpause, loop) plus any number of one-shots.</summary>
public class AudioSource : Behaviour
{
    private readonly List<int> oneShots = [];
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private int voice;
    private bool paused;

    /// <summary>The clip of the main voice.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Priority 0 (highest) to 256; kept for scene data (every voice plays here).</summary>
    public int priority { get; set; } = 128;

    /// <summary>The channel it plays on; null: music for music clips, effects otherwise.</summary>
    public AudioChannel? channel { get; set; }

    /// <summary>Volume 0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            Push();
        }
    }

    /// <summary>Speed and pitch factor.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = value;
            Push();
        }
    }

    /// <summary>Whether the main voice loops.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            Push();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            Push();
        }
    }

    /// <summary>True while the main voice sounds (a paused voice is not playing).</summary>
    public bool isPlaying => voice != 0 && Backend.IsPlaying(voice);

    /// <summary>Seconds into the main voice's clip.</summary>
    public float time => voice != 0 ? Backend.GetTime(voice) : 0f;

    private IAudioBackend Backend => AudioSystem.Of(gameObject.Host).Backend;

    /// <summary>Plays the clip from the start (cutting the main voice if it was playing).</summary>
    public void Play()
    {
        StopMain();
        if (clip is null || !isActiveAndEnabled)
        {
            return;
        }

        voice = Backend.Play(clip, Settings(clip, volumeValue, loopValue));
        paused = false;
    }

    /// <summary>Stops the main voice and the one-shots.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots)
        {
            Backend.Stop(v);
        }

        oneShots.Clear();
    }

    /// <summary>Pauses the main voice.</summary>
    public void Pause()
    {
        if (voice != 0 && !paused)
        {
            Backend.Pause(voice);
            paused = true;
        }
    }

    /// <summary>Resumes a paused main voice (a stopped one stays stopped).</summary>
    public void UnPause()
    {
        if (voice != 0 && paused)
        {
            Backend.Resume(voice);
            paused = false;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at volume times the scale.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled)
        {
            return;
        }

        oneShots.RemoveAll(v => !Backend.IsPlaying(v));
        oneShots.Add(Backend.Play(shot, Settings(shot, volumeValue * volumeScale, false)));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private VoiceSettings Settings(AudioClip c, float v, bool looping)
    {
        var master = AudioSystem.Of(gameObject.Host).MasterVolume;
        var ch = channel ?? (c.isMusic ? AudioChannel.Music : AudioChannel.Effects);
        return new VoiceSettings(muteValue ? 0f : v * master, pitchValue, looping, ch);
    }

    private void Push()
    {
        if (voice != 0 && clip is not null && IsAttached)
        {
            Backend.Update(voice, Settings(clip, volumeValue, loopValue));
        }
    }

    private void StopMain()
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
            voice = 0;
        }

        paused = false;
    }
}
