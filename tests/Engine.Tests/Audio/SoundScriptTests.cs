/*
 * Gives SoundScript.Parse pairs of script text and file name, then checks the objects it builds or
 * the FormatException it throws. All the pairs of one call form a single set, so music in one text
 * may play sounds written in another. The file names matter only for the fault messages, which
 * point to a file and a line.
 */
using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

[Tier(TestTier.Pure)]
public sealed class SoundScriptTests
{
    /// <summary>
    /// Passed after the script under test, so drum names have to be resolved once all the texts are
    /// read, not as each line comes up.
    /// </summary>
    private const string Kit = """
        sound KICK
          tone sine freq 150 slide -5 attack 0.001 decay 0.2
        sound HAT
          tone noise decay 0.03 highpass 7000
        """;

    [Fact]
    public void A_script_reads_effects_and_music_with_sharps_repeats_drums_and_comments()
    {
        var set = SoundScript.Parse(("""
            # a comment line
            sound ZAP voices 3 jitter 0.05 gap 0.03 loud -14   # and a trailing one
              tone square freq 880 slide -4 duty 0.25 vibrato 0.5 6 jump 7 0.05 decay 0.1
              tone noise decay 0.02 highpass 3000 level -6
              echo 0.05 0.3 0.2
            music SONG tempo 120 steps 2
              voice lead saw attack 0.01 decay 0.1 sustain 0.5 release 0.05 level -3
              echo 0.2 0.3 0.25
              notes | C#5 - . Bb4 | A4*4 |
              drums kit k=KICK h=HAT level -6
              notes | k+h . h . |
            """, "a.txt"), (Kit, "kit.txt"));

        var zap = Assert.IsType<SoundEffect>(set.Find("ZAP"));
        Assert.Equal(new SoundTraits(3, 0.05f, 0.03f), zap.Traits);
        Assert.Equal(-14f, zap.Loudness);
        Assert.Equal(2, zap.Layers.Count);
        Assert.Equal((7f, 0.05f), (zap.Layers[0].JumpSemitones, zap.Layers[0].JumpAt));
        Assert.Equal(Waveform.Noise, zap.Layers[1].Wave);
        Assert.Equal(new Echo(0.05f, 0.3f, 0.2f), zap.Echo);

        var song = Assert.IsType<MusicPiece>(set.Find("SONG"));
        // Bar lines are dropped, and A4*4 becomes four steps that each strike the note, not one
        // long note.
        Assert.Equal(["C#5", "-", ".", "Bb4", "A4", "A4", "A4", "A4"], song.Voices[0].Steps);
        Assert.Equal(-3f, song.Voices[0].Level);
        Assert.Equal(0.2f, song.Voices[0].Echo.Delay);
        Assert.True(song.Voices[1].IsDrums);
        // The lead sets the length of eight steps, and the four drum steps fit into it twice.
        Assert.Equal(8, song.StepCount);
        // 60 s / 120 beats / 2 steps a beat = 0.25 s.
        Assert.Equal(0.25f, song.StepSeconds, 4);
        // An echo line that follows a voice belongs to that voice, so the piece itself keeps none.
        Assert.Equal(0, song.Echo.Delay);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 at 440 Hz: C#4 lies eight below, 440 *
    /// 2^(-8/12) = 277.18.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb2", 116.54f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) =>
        Assert.Equal(hz, SoundScript.NoteFrequency(note)!.Value, 1);

    /// <summary>
    /// A fault within a line is reported at that line. Drum names, drum steps and step counts are
    /// checked against the whole piece or set, so those faults point to the line that opens the
    /// music. Three steps against four fail because the longer voice is no whole multiple of the
    /// shorter.
    /// </summary>
    [Theory]
    [InlineData("sound A\n  tone square pitch 3", "x.txt line 2: unknown tone key \"pitch\"")]
    [InlineData("sound A\n  tone wobble", "x.txt line 2: \"wobble\" is no wave")]
    [InlineData("sound A\n  tone sine freq lots", "x.txt line 2: \"lots\" is not a number")]
    [InlineData("sound A\n  tone sine resonance 2", "x.txt line 2: 2 is outside 0..0.95")]
    [InlineData("sound A\nsound A", "x.txt line 2: sound \"A\" is already written at x.txt line 1")]
    [InlineData("  tone sine", "x.txt line 1: \"tone\" is not expected here")]
    [InlineData("music M\n  voice lead sine\n  notes H4", "x.txt line 3: \"H4\" is no note")]
    [InlineData("music M\n  drums kit k=NOPE\n  notes k", "x.txt line 1: drum \"k\" of M plays \"NOPE\", which is no sound of the set")]
    [InlineData("music M\n  drums kit k=KICK\n  notes k s", "x.txt line 1: M kit has step \"s\", but \"s\" is no drum of the voice")]
    [InlineData("music M\n  voice a sine\n  notes C4 C4 C4 C4\n  voice b sine\n  notes C4 C4 C4", "x.txt line 1: M b has 3 steps, which do not repeat evenly")]
    [InlineData("music M loop maybe", "x.txt line 1: loop is yes or no")]
    public void A_fault_names_the_file_and_line(string script, string message)
    {
        // With the kit present KICK can be found, so the case with step "s" fails for its step and
        // not for a missing sound.
        var e = Assert.Throws<FormatException>(() => SoundScript.Parse((script, "x.txt"), (Kit, "kit.txt")));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
