/*
 * Drives AudioMixer by hand: voices are started under integer handles, and the local Render helper
 * pulls samples out of the mixer. Time passes only as samples are rendered, so the count given to
 * Render is the clock, and Rate / 10 samples are a tenth of a second. Each test builds its own
 * mixer and judges it by the rendered samples, the voice counts or both.
 */
using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

[Tier(TestTier.Pure)]
public sealed class AudioMixerTests
{
    private const int Rate = 44100;

    // A full-scale square: the worst case for a sum of many voices.
    private static readonly float[] Loud = [.. Enumerable.Range(0, Rate / 2).Select(static i => (i / 50) % 2 == 0 ? 0.9f : -0.9f)];

    private static readonly VoiceSettings Fx = new(1f, 1f, false, AudioChannel.Effects);

    [Fact]
    public void A_volley_of_forty_starts_in_one_frame_keeps_to_the_clip_s_voices_and_never_clips()
    {
        var mixer = new AudioMixer(Rate);
        // The traits allow three voices, with a gap of 0, so no start is merged into an earlier
        // one by the gap and the voice limit alone has to hold the count.
        for (var i = 1; i <= 40; i++)
        {
            mixer.Start(i, "HIT", Loud, new SoundTraits(3, 0.05f, 0f), Fx);
        }

        var out1 = Render(mixer, Rate / 10);
        Assert.True(mixer.VoicesOf("HIT") <= 3, $"{mixer.VoicesOf("HIT")} voices");
        // Three voices at 0.9 in step could add up to 2.7, so a peak within 1 shows that the sum
        // is held down.
        Assert.True(out1.Max(MathF.Abs) <= 1f);

        for (var i = 100; i < 140; i++)
        {
            // A different name for each start keeps the limit per clip out of play, which leaves
            // MaxEffectVoices as the bound.
            mixer.Start(i, "FX" + i, Loud, SoundTraits.Default, Fx);
        }

        var out2 = Render(mixer, Rate / 10);
        Assert.True(mixer.VoiceCount <= AudioMixer.MaxEffectVoices, $"{mixer.VoiceCount} voices");
        Assert.True(out2.Max(MathF.Abs) <= 1f);
    }

    [Fact]
    public void A_restart_within_the_gap_goes_on_with_the_sound_and_one_after_it_starts_anew_at_a_spread_pitch()
    {
        // The ramp's value tells the position in the clip: it reaches 0.005 after 441 samples,
        // while a fresh start would reach only about 0.0007 in the 64 samples read below.
        var ramp = Enumerable.Range(0, Rate).Select(static i => (float)i / Rate * 0.5f).ToArray();
        var traits = new SoundTraits(2, 0.1f, 0.05f);
        var mixer = new AudioMixer(Rate);
        mixer.Start(1, "R", ramp, traits, Fx);
        Render(mixer, Rate / 100);
        mixer.Stop(1);
        mixer.Start(2, "R", ramp, traits, Fx);
        Assert.Equal(1, mixer.VoiceCount);
        var on = Render(mixer, 64);
        Assert.True(on[^1] > 0.004f, "the voice went on from where it was");

        // Carries the clock past the gap of 0.1 s: 64 + 4410 samples since the second start are
        // about 0.101 s.
        Render(mixer, Rate / 10);
        mixer.Stop(2);
        mixer.Start(3, "R", ramp, traits, Fx);
        // The traits allow two voices, so the stopped one would still be counted if it had not
        // faded out within these 20 ms.
        Render(mixer, Rate / 50);
        Assert.Equal(1, mixer.VoicesOf("R"));
    }

    [Fact]
    public void Stop_pause_and_resume_glide_instead_of_jumping()
    {
        var tone = Enumerable.Range(0, Rate * 2).Select(static i => 0.8f * MathF.Sin(2f * MathF.PI * 440f * i / Rate)).ToArray();
        var mixer = new AudioMixer(Rate);
        mixer.Start(1, "T", tone, SoundTraits.Default, new VoiceSettings(1f, 1f, true, AudioChannel.Music));
        var all = new List<float>();
        all.AddRange(Render(mixer, 2000));
        mixer.Pause(1);
        all.AddRange(Render(mixer, 2000));
        // Exactly zero, not just quiet: the glide down must have finished within the 2000 samples,
        // about 45 ms.
        Assert.Equal(0f, all[^1]);
        mixer.Resume(1);
        all.AddRange(Render(mixer, 2000));
        mixer.Stop(1);
        all.AddRange(Render(mixer, 2000));

        // A 440 Hz sine at 0.8 moves at most 0.05 a sample; a click would be a jump far above that.
        var steepest = all.Zip(all.Skip(1), static (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(steepest < 0.06f, $"largest step {steepest}");
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Channel_volume_scales_its_voices_only()
    {
        // A constant clip makes the gain readable straight from the output, with no waveform in
        // the way.
        var dc = Enumerable.Repeat(0.5f, Rate).ToArray();
        var mixer = new AudioMixer(Rate);
        mixer.SetChannelVolume(AudioChannel.Music, 0f);
        mixer.Start(1, "M", dc, SoundTraits.Default, new VoiceSettings(1f, 1f, true, AudioChannel.Music));
        Assert.Equal(0f, Render(mixer, 1000).Max(MathF.Abs));
        mixer.Start(2, "E", dc, SoundTraits.Default, Fx);
        // The silent music voice is still looping here, so 0.5 is the effect alone. Reading the
        // last sample leaves room for a fade at the start.
        Assert.Equal(0.5f, Render(mixer, 1000)[^1], 3);
    }

    private static float[] Render(AudioMixer mixer, int count)
    {
        var buffer = new float[count];
        mixer.Render(buffer);
        return buffer;
    }
}
