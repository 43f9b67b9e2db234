/*
 * Checks the sound designs as data and as rendered samples, without a host or an audio device. The
 * tests read one lazily built pair, the loaded set and a sample array per designed clip, so the
 * costly rendering happens once for the class. Names from the clip list and the two enums are
 * checked against the designs, then the samples are measured for level, peak and clicks at the
 * ends.
 */
using Engine.Audio;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>The shipped sound scripts: every clip designed, and the rendered set balanced and click-free.</summary>
[Tier(TestTier.Pure)]
public sealed class SoundSetTests
{
    private const int Rate = SoundBank.SampleRate;

    // "A few dB": an effect may stand out from the effects' middle by no more than this.
    private const float EffectSpreadDb = 3f;

    // Music sits at least this far under the effects.
    private const float MusicUnderEffectsDb = 6f;

    /// <summary>
    /// Static because xUnit makes a new instance for each test. Clips without a design are skipped
    /// here, so a missing one fails its own theory case instead of breaking the shared value for
    /// the other tests.
    /// </summary>
    private static readonly Lazy<(SoundSet Set, Dictionary<string, float[]> Samples)> Rendered = new(static () =>
    {
        var set = KvSoundSet.Load();
        var samples = KvSoundSet.ClipNames.Where(set.Contains).ToDictionary(static n => n, n => SoundRenderer.Render(set.Find(n)!, set, Rate));
        return (set, samples);
    });

    public static TheoryData<string> Clips => [.. KvSoundSet.ClipNames];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_of_the_game_has_its_designed_sound_not_the_hashed_tone(string clip)
    {
        Assert.True(Rendered.Value.Set.Contains(clip), $"{clip} has no design in {KvSoundSet.EffectsPath}.txt or {KvSoundSet.MusicPath}.txt: it would play the hashed tone");
        KvSoundSet.Register();
        Assert.True(AudioClip.Get(clip).IsDesigned);
    }

    [Fact]
    public void Every_effect_and_music_value_is_a_clip_of_the_set()
    {
        // END is left out because it has no clip of its own.
        foreach (var fx in Enum.GetValues<SOUND_FX>().Where(static f => f != SOUND_FX.END))
        {
            Assert.Contains(fx.ToString(), KvSoundSet.ClipNames);
        }

        foreach (var bgm in Enum.GetValues<SOUND_BGM>().Where(static b => b != SOUND_BGM.END))
        {
            Assert.Contains(bgm.ToString(), KvSoundSet.ClipNames);
        }
    }

    [Fact]
    public void Effects_are_within_a_few_dB_of_each_other_music_sits_under_them_and_nothing_reaches_full_scale()
    {
        var (set, samples) = Rendered.Value;
        var levels = samples.ToDictionary(static p => p.Key, static p => SoundLevels.Measure(p.Value, Rate));
        // The lost-run jingle does not loop, so it is named here to be judged by the music limit
        // and kept out of the effects' middle.
        var isMusic = (string n) => set.Find(n) is MusicPiece { Loop: true } || n == KvSoundSet.RUN_LOST;
        var effects = levels.Where(p => !isMusic(p.Key)).Select(static p => p.Value.LoudestDb).Order().ToList();
        // The median, so one stray effect cannot shift the reference; with an even count it is the
        // upper of the two middle values.
        var middle = effects[effects.Count / 2];
        var faults = new List<string>();
        foreach (var (name, l) in levels)
        {
            if (l.Peak > SoundRenderer.PeakCeiling + 1e-4f)
            {
                faults.Add($"{name} peaks at {l.PeakDb:0.0} dBFS");
            }

            // Music has only an upper limit, effects a limit both ways. With a middle of -12 dB,
            // music may reach -18 dB and effects must lie between -15 and -9 dB.
            if (isMusic(name) ? l.LoudestDb > middle - MusicUnderEffectsDb : MathF.Abs(l.LoudestDb - middle) > EffectSpreadDb)
            {
                faults.Add($"{name} is {l.LoudestDb:0.0} dB (RMS {l.RmsDb:0.0}) against the effects' {middle:0.0}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Sounds_played_once_start_and_end_at_silence_and_loops_join_without_a_step()
    {
        var (set, samples) = Rendered.Value;
        var faults = new List<string>();
        foreach (var (name, s) in samples)
        {
            if (set.Find(name) is MusicPiece { Loop: true })
            {
                // When the piece loops, its last sample is followed by its first. That jump may be
                // as large as the largest one between neighbours inside the piece, which is what
                // typical holds.
                var seam = MathF.Abs(s[0] - s[^1]);
                var typical = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
                if (seam > typical)
                {
                    faults.Add($"{name} loops with a step of {seam:0.000} (its largest inside is {typical:0.000})");
                }
            }
            else if (MathF.Abs(s[0]) > 1e-3f || MathF.Abs(s[^1]) > 1e-3f)
            {
                faults.Add($"{name} starts at {s[0]:0.0000} and ends at {s[^1]:0.0000}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Clips_that_fire_in_bursts_spread_their_pitch_and_keep_a_gap()
    {
        var set = Rendered.Value.Set;
        foreach (var fx in new[] { SOUND_FX.HIT, SOUND_FX.MISSILE_HIT, SOUND_FX.MOB_DEATH, SOUND_FX.BLOCK, SOUND_FX.CRITICAL, SOUND_FX.CANNON_FIRE, SOUND_FX.COIN_GET })
        {
            // Both traits must be above zero, so that quick repeats differ in pitch and cannot
            // start at the same instant.
            var traits = set.Find(fx.ToString())!.Traits;
            Assert.True(traits is { Jitter: > 0f, Gap: > 0f }, $"{fx}: {traits}");
        }
    }
}
