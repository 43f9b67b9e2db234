/*
 * Drives KvSoundManager, KvSoundControl and JxUtil.PlaySound through a headless audio backend and
 * checks which clips start, which sources play and what the preferences hold. Most requests go out
 * as JxEventListener broadcasts, as in the game, and the backend's Started list shows the outcome
 * in order. The manager, the preferences and the listeners are static state, so the class shares
 * the GameStatics collection, whose tests do not run in parallel. Preferences a test depends on
 * have to be stored before the manager is created, because it reads them as it starts.
 */
using Engine;
using Engine.Audio;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SoundTests : GameStaticsTest
{
    private readonly HeadlessAudioBackend audio = new();

    public SoundTests()
    {
        host.AddSystem(new AudioSystem(audio));
        // Runs before each test, so a switch stored by an earlier one cannot decide how the
        // manager starts.
        PlayerPrefs.DeleteAll();
    }

    /// <summary>
    /// Adds the manager and steps one frame, so that it has started and listens before the test
    /// broadcasts anything.
    /// </summary>
    private KvSoundManager Manager()
    {
        var m = new GameObject("Sound").AddComponent<KvSoundManager>();
        host.Step(1f / 60f);
        return m;
    }

    /// <summary>
    /// The enum value doubles as the index into the manager's music sources.
    /// </summary>
    private AudioSource Music(KvSoundManager m, SOUND_BGM b) => m.arrayComponentBGM[(int)b];

    [Fact]
    public void EffectsPlayOneVoicePerClipAndNothingWhenOffOrOutOfRange()
    {
        var m = Manager();
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", SOUND_FX.HIT);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", SOUND_FX.HIT);
        // Two starts but one voice: the repeat takes over the clip's voice instead of adding a
        // second.
        Assert.Equal(2, audio.Started.Count(n => n == "HIT"));
        Assert.Equal(1, audio.VoiceCount);
        // Values outside the effects, above and below, must be ignored without an exception.
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", (SOUND_FX)29);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", (SOUND_FX)(-1));
        m.EnableEffect(false);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", SOUND_FX.COIN_GET);
        Assert.Equal(["HIT", "HIT"], audio.Started);
        // The fallback is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, PlayerPrefs.GetInt(KvSoundManager.PREF_EFFECT, 1));
    }

    [Fact]
    public void MusicOffAtStartLeavesTheClipPausedUntilSwitchedOn()
    {
        PlayerPrefs.SetInt(KvSoundManager.PREF_MUSIC, 0);
        var m = Manager();
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_1, true);
        Assert.False(Music(m, SOUND_BGM.BGM_1).isPlaying);
        // The piece is remembered although it stays silent, which lets EnableMusic(true) start it
        // below without a new play event.
        Assert.Equal(0, m.recent);
        // A pause and resume pair must not get round the switch.
        JxEventListener.Broadcast("EVENT_PAUSE_SOUND_BGM");
        JxEventListener.Broadcast("EVENT_RESUME_SOUND_BGM");
        Assert.False(Music(m, SOUND_BGM.BGM_1).isPlaying);
        m.EnableMusic(true);
        Assert.True(Music(m, SOUND_BGM.BGM_1).isPlaying);
    }

    [Fact]
    public void MusicWithoutRestartKeepsPlayingAndStopsTheOthers()
    {
        var m = Manager();
        // Pausing before any music was asked for has to be harmless; -1 means that no piece has
        // been chosen yet.
        JxEventListener.Broadcast("EVENT_PAUSE_SOUND_BGM");
        Assert.Equal(-1, m.recent);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_1, true);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_2, true);
        var starts = audio.Started.Count;
        // With false as the last argument, a piece that is already playing goes on and no new
        // start is recorded.
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_2, false);
        Assert.Equal(starts, audio.Started.Count);
        Assert.True(Music(m, SOUND_BGM.BGM_2).isPlaying);
        Assert.False(Music(m, SOUND_BGM.BGM_1).isPlaying);
        JxEventListener.Broadcast("EVENT_STOP_SOUND_BGM", SOUND_BGM.BGM_2);
        // A stopped piece is not a paused one: resume leaves it silent, although recent still
        // points to it.
        JxEventListener.Broadcast("EVENT_RESUME_SOUND_BGM");
        Assert.False(Music(m, SOUND_BGM.BGM_2).isPlaying);
        Assert.Equal(1, m.recent);
    }

    [Fact]
    public void The_lost_run_jingle_plays_as_music_stops_when_music_is_switched_off_and_gives_way_to_the_next_music()
    {
        var m = Manager();
        m.PlayLostJingle();
        Assert.True(m.componentLost!.isPlaying);
        Assert.Equal(AudioChannel.Music, m.componentLost.channel);
        m.EnableMusic(false);
        Assert.False(m.componentLost.isPlaying);
        m.PlayLostJingle();
        Assert.False(m.componentLost.isPlaying);
        m.EnableMusic(true);
        m.PlayLostJingle();
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_2, true);
        Assert.False(m.componentLost.isPlaying);
        // Three of the events above started a clip: the first jingle, the one after music came
        // back on, and BGM_2. The jingle asked for while music was off left no entry.
        Assert.Equal([KvSoundSet.RUN_LOST, KvSoundSet.RUN_LOST, "BGM_2"], audio.Started);
    }

    [Fact]
    public void A_headless_run_plays_the_designed_clips_on_their_timelines_and_renders_nothing()
    {
        var m = Manager();
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_3, true);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", SOUND_FX.SPELL_METEO);
        host.StepFrames(30);

        Assert.True(Music(m, SOUND_BGM.BGM_3).clip!.IsDesigned);
        Assert.True(Music(m, SOUND_BGM.BGM_3).isPlaying);
        Assert.False(audio.IsAvailable);
        // The backend reports itself unavailable, so no rendering is begun; clips still advance
        // and count as playing.
        Assert.Null(m.rendering);
    }

    /// <summary>
    /// A stored -1 stands for no preference at all, which means on. Only 1 reads as on; 2 reads as
    /// off and is written back as 0.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(2, false, 0)]
    [InlineData(0, false, 0)]
    public void SwitchesReadTheirPreferenceAndWriteItBack(int stored, bool on, int written)
    {
        if (stored >= 0)
        {
            PlayerPrefs.SetInt(KvSoundManager.PREF_MUSIC, stored);
        }

        var m = Manager();
        Assert.Equal(on, m.IsEnableMusic());
        // The fallback -5 matches no expected value, so the test fails if the manager wrote
        // nothing.
        Assert.Equal(written, PlayerPrefs.GetInt(KvSoundManager.PREF_MUSIC, -5));
    }

    [Fact]
    public void EffectSwitchTurnsEveryCreatedControlsSourceOffActiveOrNot()
    {
        var m = Manager();
        var a = new GameObject("a");
        a.AddComponent<AudioSource>().playOnAwake = false;
        a.AddComponent<KvSoundControl>();
        var b = new GameObject("b");
        b.AddComponent<AudioSource>().playOnAwake = false;
        b.AddComponent<KvSoundControl>();
        // Inactive when the switch is thrown, so the manager has to reach controls that are not
        // active too.
        b.SetActive(false);
        m.EnableEffect(false);
        Assert.False(a.GetComponent<AudioSource>()!.enabled);
        Assert.False(b.GetComponent<AudioSource>()!.enabled);
        // Made after the switch was thrown and activated last, so its control must pick up the off
        // state by itself.
        var c = new GameObject("c");
        c.SetActive(false);
        c.AddComponent<AudioSource>().playOnAwake = false;
        c.AddComponent<KvSoundControl>();
        c.SetActive(true);
        Assert.False(c.GetComponent<AudioSource>()!.enabled);
    }

    [Fact]
    public void OneShotUiSoundIsThrottledPerClip()
    {
        new GameObject("cam").AddComponent<Engine.Graphics.Camera>();
        host.Step(1f / 60f);
        var click = AudioClip.Get("UI_CLICK");
        var other = AudioClip.Get("UI_OTHER");
        Assert.NotNull(JxUtil.PlaySound(click, 1f, 1f));
        host.Step(0.05f);
        // Measured from the first click, the clip is refused at 0.05, 0.25 and 0.30 s, the middle
        // time at a volume of 0.005. UI_OTHER plays at 0.05 s, so the wait is kept per clip.
        Assert.Null(JxUtil.PlaySound(click, 1f, 1f));
        Assert.NotNull(JxUtil.PlaySound(other, 1f, 1f));
        host.Step(0.2f);
        Assert.Null(JxUtil.PlaySound(click, 0.005f, 1f));
        host.Step(0.05f);
        Assert.Null(JxUtil.PlaySound(click, 1f, 1f));
        Assert.Equal(["UI_CLICK", "UI_OTHER"], audio.Started);
    }

    [Fact]
    public void OneShotUsesTheListenersOwnSourceAndReadsTheFactorOnce()
    {
        // Stored before the first PlaySound, because the factor is read once and then kept; the
        // later change to 1 has no effect.
        PlayerPrefs.SetFloat("Sound", 0.5f);
        var cam = new GameObject("cam");
        cam.AddComponent<Engine.Graphics.Camera>();
        cam.AddComponent<AudioListener>();
        var own = cam.AddComponent<AudioSource>();
        host.Step(1f / 60f);
        Assert.Same(own, JxUtil.PlaySound(AudioClip.Get("UI_CLICK"), 1f, 1.5f));
        Assert.True(own.playOnAwake);
        Assert.Equal((50, 1.5f), (own.priority, own.pitch));
        PlayerPrefs.SetFloat("Sound", 1f);
        Assert.Equal(0.5f, JxUtil.soundVolume);
        // A clip not played before, so throttling cannot explain the null: 0.02 at the kept factor
        // of 0.5 comes to 0.01, which is too quiet to play.
        Assert.Null(JxUtil.PlaySound(AudioClip.Get("UI_OTHER"), 0.02f, 1f));
    }

    [Fact]
    public void WipedPreferencesBringBackBothSwitchesAtTheNextStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rk-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (LocalStorage.Use(new LocalStorage(folder)))
            {
                Manager().EnableMusic(false);
                KvSoundManager.Static!.EnableEffect(false);
                // Saved first, so the folder really holds both switches as off before they are
                // wiped.
                PlayerPrefs.Save();
                new GameObject("tools").AddComponent<PrefsReseter>().DeleteAll();
            }

            // A new storage on the same folder sees only what reached the disk, as a restarted
            // game would.
            using (LocalStorage.Use(new LocalStorage(folder)))
            {
                var m = Manager();
                Assert.True(m.IsEnableMusic() && m.IsEnableEffect());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_global_object_carries_the_manager_from_start_up_on_with_the_stored_switches()
    {
        using var kit = new AppTestKit(host);
        PlayerPrefs.SetInt(KvSoundManager.PREF_MUSIC, 0);
        GameScenes.Start(host);
        Assert.True(kit.FramesUntil(KvSceneManager.PlaySceneName) > 0);
        var manager = KvSoundManager.Static;
        Assert.NotNull(manager);
        Assert.Equal(KvSceneStarter.GlobalName, manager.gameObject.name);
        Assert.False(manager.IsEnableMusic());
        Assert.True(manager.IsEnableEffect());

        JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", SOUND_FX.COIN_GET);
        Assert.Contains("COIN_GET", audio.Started);
        SceneManager.LoadScene(KvBack.LoadSceneName);
        Assert.True(kit.FramesUntil(KvSceneManager.PlaySceneName) > 0);
        // A second pass through the loading scene must keep the first manager, not build another.
        Assert.Same(manager, KvSoundManager.Static);
    }

    [Fact]
    public void A_click_in_the_popup_demo_plays_the_click_sound_on_the_demo_and_the_popup_buttons()
    {
        using var kit = new AppTestKit(host, registerScenes: false);
        // The first tap falls within the 10 frames run below and opens a popup; the second falls
        // within the next 30 and presses a button on it.
        host.AddSystem(new Engine.Input.InputSystem(Engine.Input.ScriptedInputSource.Parse("""
            units design
            3 tap 360 490
            30 tap 360 760
            """)));
        Game.Desktop.PopupDemo.Build(host);
        kit.Frames(10);
        Assert.Equal(["UI_CLICK"], audio.Started);
        Assert.NotNull(KvSoundManager.Static);
        kit.Frames(30);
        Assert.Equal(["UI_CLICK", "UI_CLICK"], audio.Started);
        // Any popup still under the canvas must already be closing, which shows that the second
        // tap hit its button and not just a spot that clicks.
        Assert.DoesNotContain(PopupMgr.Static!.m_canvas!.GetComponentsInChildren<PopupCtrl>(), p => !p.isClosing);
    }
}
