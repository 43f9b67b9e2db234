/*
 * Plays the game's sounds through MixingAudioBackend and measures the samples that come out. Each
 * simulated frame steps the host, which handles the broadcasts, and then pulls one frame of audio
 * with Render, so game time and audio time advance together. One test overloads the mixer and
 * checks level and voice counts, the other checks the fade when music is switched.
 */
using Engine;
using Engine.Audio;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>The game's sounds through the real mixer, as a busy battle raises them, pulled a frame at a time as a device would.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SoundVolleyTests : GameStaticsTest
{
    /// <summary>
    /// One sixtieth of a second of samples, matching the 1/60 s host step.
    /// </summary>
    private const int FrameSamples = SoundBank.SampleRate / 60;

    private static readonly SOUND_FX[] Volley = [SOUND_FX.HIT, SOUND_FX.HIT, SOUND_FX.CRITICAL, SOUND_FX.MOB_DEATH, SOUND_FX.BLOCK, SOUND_FX.MISSILE_HIT, SOUND_FX.CANNON_FIRE, SOUND_FX.COIN_GET];

    private readonly MixingAudioBackend audio = new();

    public SoundVolleyTests()
    {
        host.AddSystem(new AudioSystem(audio));
        PlayerPrefs.DeleteAll();
    }

    [Fact]
    public void Forty_knights_striking_every_frame_over_the_battle_music_neither_clip_nor_pile_up_voices()
    {
        var m = new GameObject("Sound").AddComponent<KvSoundManager>();
        host.Step(1f / 60f);
        // Unlike the headless backend, this one needs real samples, so the manager has a rendering
        // to show.
        Assert.NotNull(m.rendering);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_2, true);
        var mix = new List<float>();
        var frame = new float[FrameSamples];
        var most = 0;
        for (var f = 0; f < 120; f++)
        {
            // Forty knights' worth of hits, kills, shields and crits a frame, more than the game's own limits let through.
            for (var k = 0; k < 5; k++)
            {
                foreach (var fx in Volley)
                {
                    JxEventListener.Broadcast("EVENT_PLAY_SOUND_FX", fx);
                }
            }

            host.Step(1f / 60f);
            audio.Render(frame);
            mix.AddRange(frame);
            most = Math.Max(most, audio.Mixer.VoiceCount);
        }

        var levels = SoundLevels.Measure(mix.ToArray(), SoundBank.SampleRate);
        // Peaks near full scale are tolerated if rare: fewer than one sample in a thousand may
        // exceed 0.95.
        var hard = mix.Count(static s => MathF.Abs(s) > 0.95f);
        Assert.True(levels.Peak < 1f && hard < mix.Count / 1000, $"peak {levels.PeakDb:0.0} dBFS, {hard} samples above 0.95");
        Assert.True(levels.LoudestDb < -3f, $"the volley's loudest 100 ms is {levels.LoudestDb:0.0} dBFS");
        // The extra voice is the music, which does not count against the effect limit.
        Assert.True(most <= AudioMixer.MaxEffectVoices + 1, $"{most} voices at once");
        // HIT is asked for ten times a frame, twice per pass over Volley, yet may hold three
        // voices at most.
        Assert.True(audio.Mixer.VoicesOf("HIT") <= 3);
    }

    [Fact]
    public void Switching_music_off_fades_it_out_and_on_brings_it_back_where_it_was()
    {
        var m = new GameObject("Sound").AddComponent<KvSoundManager>();
        host.Step(1f / 60f);
        JxEventListener.Broadcast("EVENT_PLAY_SOUND_BGM", SOUND_BGM.BGM_2, true);
        var frame = new float[FrameSamples];
        for (var f = 0; f < 30; f++)
        {
            host.Step(1f / 60f);
            audio.Render(frame);
        }

        Assert.True(SoundLevels.Measure(frame, SoundBank.SampleRate).Rms > 1e-3f);
        m.EnableMusic(false);
        audio.Render(frame);
        // The first buffer may still carry the fade; the second overwrites it and must be fully
        // silent. No host step lies between, so rendering alone carries the fade through.
        audio.Render(frame);
        Assert.Equal(0f, frame.Max(MathF.Abs));
        m.EnableMusic(true);
        audio.Render(frame);
        audio.Render(frame);
        Assert.True(SoundLevels.Measure(frame, SoundBank.SampleRate).Rms > 1e-3f);
    }
}
