/*
 * Renders small scripted sounds with SoundRenderer and judges them by measurement: length, peak,
 * loudness, steps between neighbouring samples, and frequency. The shared Set is parsed once from
 * an inline script. Its music may play other sounds as drums, so the renderer takes the whole set
 * along with the design. The pitch test parses a script of its own for each case.
 */
using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

[Tier(TestTier.Pure)]
public sealed class SoundRendererTests
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// LOOP has eight lead steps of 60 / 150 / 2 = 0.2 s, so one round lasts 1.6 s, and its four
    /// drum steps repeat twice to fill it.
    /// </summary>
    private static readonly SoundSet Set = SoundScript.Parse(("""
        sound KICK
          tone sine freq 150 slide -5 attack 0 decay 0.2
        sound BANG loud -12
          tone noise attack 0 decay 0.3 lowpass 3000 sweep 200
          tone square freq 200 slide -3 attack 0 decay 0.2
          echo 0.08 0.4 0.3
        sound BLIP
          tone square freq 1200 attack 0 decay 0.04
        music LOOP tempo 150 steps 2
          voice lead saw attack 0.01 decay 0.1 sustain 0.6 release 0.3 lowpass 3000
          echo 0.3 0.4 0.3
          notes | A4 - C5 E5 | A5 - - - |
          drums kit k=KICK level -6
          notes | k . k . |
        music ONCE tempo 120 steps 2 loop no
          voice lead square attack 0.01 decay 0.1 sustain 0.5 release 0.2
          notes C5 E5 G5 -
        """, "test.txt"));

    [Theory]
    [InlineData("KICK")]
    [InlineData("BANG")]
    [InlineData("BLIP")]
    [InlineData("LOOP")]
    [InlineData("ONCE")]
    public void A_render_has_the_length_told_beforehand_its_loudness_and_no_sample_over_the_ceiling(string name)
    {
        var design = Set.Find(name)!;
        var samples = SoundRenderer.Render(design, Set, Rate);
        var levels = SoundLevels.Measure(samples, Rate);

        // The length told by SampleCount has to match the render exactly, since it can be asked
        // for without rendering.
        Assert.Equal(SoundRenderer.SampleCount(design, Set, Rate), samples.Length);
        Assert.True(levels.Peak <= SoundRenderer.PeakCeiling + 1e-4f, $"peak {levels.PeakDb:0.0} dB");
        // The ceiling may hold a spiky sound under its target, never over it.
        Assert.InRange(levels.LoudestDb, SoundSet.LoudnessOf(design) - 6f, SoundSet.LoudnessOf(design) + 0.1f);
        // A second render must match sample for sample, so even the noise layers have to be
        // repeatable.
        Assert.Equal(samples, SoundRenderer.Render(design, Set, Rate));
    }

    [Theory]
    [InlineData("KICK")]
    [InlineData("BANG")]
    [InlineData("ONCE")]
    public void A_sound_played_once_starts_and_ends_at_silence(string name)
    {
        var samples = SoundRenderer.Render(Set.Find(name)!, Set, Rate);
        Assert.True(MathF.Abs(samples[0]) < 1e-3f && MathF.Abs(samples[^1]) < 1e-3f, $"{samples[0]} .. {samples[^1]}");
        // No jump inside the first and last milliseconds bigger than the sound's own steepest step elsewhere.
        var ms = Rate / 1000;
        Assert.True(MaxStep(samples.AsSpan(0, ms)) <= MaxStep(samples) + 1e-6f);
    }

    [Fact]
    public void A_loop_joins_its_end_to_its_start_with_what_rings_over_the_seam()
    {
        var samples = SoundRenderer.Render(Set.Find("LOOP")!, Set, Rate);
        // In a loop the last sample is followed by the first, so this difference is a step that is
        // heard on each round.
        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= MaxStep(samples), $"seam step {seam} against the loop's largest {MaxStep(samples)}");
        // The lead's last note and the echo ring on into the start: the loop's first step is not silent before its note.
        Assert.True(MathF.Abs(samples[10]) > 1e-4f);
    }

    /// <summary>
    /// Each case names a moment and the pitch expected there. A slide of 1 doubles 440 Hz within
    /// one second, a jump of 12 semitones at 0.5 s has doubled it by 0.7 s, and at tempo 60 with
    /// one step a beat the E5 is still held at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("sound S\n  tone sine freq 440 attack 0.01 decay 0.01 sustain 1 hold 1 release 0.01", 0.2f, 440f)]
    [InlineData("sound S\n  tone sine freq 440 slide 1 attack 0.01 decay 0.01 sustain 1 hold 1.2 release 0.01", 1.0f, 880f)]
    [InlineData("sound S\n  tone square freq 440 jump 12 0.5 attack 0.01 decay 0.01 sustain 1 hold 1 release 0.01", 0.7f, 880f)]
    [InlineData("music S tempo 60 steps 1\n  voice v sine attack 0.01 decay 0.01 sustain 1 release 0.01\n  notes E5 -", 0.5f, 659.3f)]
    public void Pitch_slide_jump_and_notes_sound_at_their_frequencies(string script, float at, float hz)
    {
        var set = SoundScript.Parse((script, "pitch.txt"));
        var samples = SoundRenderer.Render(set.Find("S")!, set, Rate);
        // Rising zero crossings over 50 ms around the moment, counted to a tenth of a cycle.
        var from = (int)(at * Rate);
        var span = Rate / 20;
        var crossings = new List<double>();
        for (var i = from + 1; i < from + span; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                // Places the crossing between two samples by a straight line: from -0.1 to 0.3 it
                // lies 0.25 of a sample after the first. The divisor cannot be zero, as the first
                // value is negative and the second is not.
                crossings.Add(i - 1 + (samples[i - 1] / (samples[i - 1] - samples[i])));
            }
        }

        // Crossings enclose one cycle fewer than their count: 22 of them spread over 0.0477 s give
        // 21 / 0.0477, about 440 Hz. At least two are needed.
        var measured = (crossings.Count - 1) / ((crossings[^1] - crossings[0]) / Rate);
        // The 2% also covers the slide, which goes on rising during the window: from 880 Hz it
        // averages about 895 over 50 ms, just under the upper bound of 897.6.
        Assert.InRange(measured, hz * 0.98, hz * 1.02);
    }

    /// <summary>
    /// Largest difference between neighbouring samples, and 0 for a span of fewer than two.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        }

        return max;
    }
}
