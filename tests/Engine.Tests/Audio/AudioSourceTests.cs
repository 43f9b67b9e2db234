/*
 * Plays clips through AudioSource components on a TestHost whose AudioSystem feeds a
 * HeadlessAudioBackend, so playback moves on only as frames are stepped. The tests act on a
 * source, then read its state or the backend's voice count and log of starts. xUnit builds a new
 * instance for each test, which gives each one a fresh host and backend. The tone tests at the end
 * need no source and check how a clip's name decides its sound.
 */
using Engine.Audio;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Audio;

[Tier(TestTier.Host)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly HeadlessAudioBackend backend = new();

    public AudioSourceTests()
    {
        t.Host.AddSystem(new AudioSystem(backend));
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_clip_plays_to_its_end_unless_it_loops()
    {
        var src = Source("HIT");
        src.Play();
        Assert.True(src.isPlaying);
        // The clip's length in seconds times 60 frames a second, plus two frames for the fraction
        // cut off by the cast and for the edge: 0.25 s would give 17.
        t.Frames((int)(src.clip!.length * 60f) + 2);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        t.Frames(120);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Paused_is_not_playing_and_unpause_resumes_but_stop_is_final()
    {
        var src = Source("BGM_1");
        src.loop = true;
        src.Play();
        t.Frames(10);
        var at = src.time;
        src.Pause();
        Assert.False(src.isPlaying);
        t.Frames(10);
        // The time is compared exactly, since a paused voice must not move at all over the ten
        // frames.
        Assert.Equal(at, src.time);
        src.UnPause();
        Assert.True(src.isPlaying);
        src.Stop();
        // UnPause may only bring back a paused voice. After Stop there is nothing left to resume.
        src.UnPause();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_restarts_one_voice_and_one_shots_layer_over_it()
    {
        var src = Source("COIN_GET");
        src.Play();
        src.Play();
        src.PlayOneShot(AudioClip.Get("CLICK"), 0.5f);
        // Three starts leave two voices: the second Play replaces the voice of the first, while
        // the one-shot gets its own. The log still holds all three starts in order.
        Assert.Equal(2, backend.VoiceCount);
        Assert.Equal(["COIN_GET", "COIN_GET", "CLICK"], backend.Started);
    }

    [Fact]
    public void Disabling_a_source_silences_it_and_play_on_awake_starts_it_on_enable()
    {
        var go = new GameObject(t.Host, "Speaker");
        // Kept inactive until the clip and loop are set, because enabling is the moment that
        // starts playback.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = AudioClip.Get("BGM_2");
        src.loop = true;
        go.SetActive(true);
        Assert.True(src.isPlaying);
        src.enabled = false;
        Assert.False(src.isPlaying);
        // Play on a disabled source must do nothing, or the silence gained by disabling could be
        // undone.
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Theory]
    [InlineData("BGM_1", ToneKind.Music)]
    [InlineData("THEME_OF_THE_BOMB", ToneKind.Music)]
    [InlineData("MOB_DEATH", ToneKind.Noise)]
    [InlineData("meteor_fall", ToneKind.Noise)]
    [InlineData("COIN_GET", ToneKind.Chime)]
    [InlineData("LEVEL_UP", ToneKind.Chime)]
    [InlineData("BUTTON_CLICK", ToneKind.Beep)]
    [InlineData("", ToneKind.Beep)]
    public void A_clip_name_picks_its_tone_by_the_first_matching_word_group(string name, ToneKind kind) =>
        Assert.Equal(kind, ToneSynth.Describe(name).Kind);

    [Fact]
    public void Clip_sounds_are_made_from_the_name_the_same_each_time()
    {
        Assert.Equal(ToneKind.Music, AudioClip.Get("BGM_1").Spec.Kind);
        Assert.Equal(ToneKind.Noise, AudioClip.Get("MOB_DEATH").Spec.Kind);
        Assert.Equal(ToneKind.Chime, AudioClip.Get("COIN_GET").Spec.Kind);
        // Clips are shared by name, so two lookups give the same object.
        Assert.Same(AudioClip.Get("X"), AudioClip.Get("X"));
        var a = ToneSynth.Synthesize("HIT");
        Assert.Equal(a, ToneSynth.Synthesize("HIT"));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // Guards the range check above, which a buffer of pure silence would also pass.
        Assert.Contains(a, s => MathF.Abs(s) > 0.1f);
    }

    private AudioSource Source(string clip)
    {
        // The object is active, so the source is enabled before it has a clip. That is why tests
        // using this helper call Play themselves.
        var src = new GameObject(t.Host, "Speaker").AddComponent<AudioSource>();
        src.clip = AudioClip.Get(clip);
        return src;
    }
}
