/*
 * Turns script text into designs one line at a time, with the first word of a line choosing what
 * the rest means. ParseInto remembers the open design and the open voice, and lines such as tone,
 * notes and echo apply to those. The readers take words through a Words cursor, which checks
 * numbers and puts the file and line into its errors. All scripts go into one set, which is
 * validated only after the last of them. NoteFrequency checks notes here and gives the renderer
 * their pitch later.
 */
using System.Globalization;

namespace Engine.Audio;

/// <summary>
/// Reads sound scripts: plain text, one sound a block, in the manner of the classic effect generators.
/// <code>
/// sound NAME [voices N] [jitter F] [gap S] [loud DB]
///   tone WAVE key value ...        one oscillator (several tones are mixed)
///   echo DELAY FEEDBACK MIX
/// music NAME tempo BPM steps N [loop yes|no] [loud DB]
///   voice NAME WAVE key value ...  an instrument; its notes follow
///   drums NAME LETTER=SOUND ... [level DB]
///   echo DELAY FEEDBACK MIX        over the voice above
///   notes | C4 - E4 . | k . s+h . |   a step each: note, drum letters, - hold, . rest, X*N repeats
/// </code>
/// Tone keys: freq, slide, accel, duty, dutyslide, vibrato DEPTH RATE, jump SEMITONES AT, delay, attack,
/// decay, sustain, hold, release, lowpass, sweep (low-pass at the end), resonance, highpass, level (dB).
/// A <c>#</c> at the start of a line or after a space starts a comment.
/// </summary>
public static class SoundScript
{
    /// <summary>Reads scripts into one set; a fault throws <see cref="FormatException"/> naming the file and line.</summary>
    public static SoundSet Parse(params (string Text, string File)[] scripts)
    {
        ArgumentNullException.ThrowIfNull(scripts);
        var set = new SoundSet();
        foreach (var (text, file) in scripts)
        {
            ParseInto(set, text ?? string.Empty, file);
        }

        // Runs after all scripts are read, so a drum may name a sound written further down or in
        // another script.
        set.Validate();
        return set;
    }

    private static void ParseInto(SoundSet set, string text, string file)
    {
        // Both start empty for each script, so a block can't continue from one text into the next.
        SoundDesign? current = null;
        MusicVoice? voice = null;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            line = WithoutComment(line);

            // Splitting on the carriage return too lets Windows line ends pass without sticking to
            // the last word.
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            var at = $"{file} line {n + 1}";
            var reader = new Words(words, at);
            var keyword = reader.Next();
            // The when guards tie a keyword to its block. A tone under music, or notes before any
            // voice, falls through to the default and fails like an unknown word.
            switch (keyword)
            {
                case "sound":
                    current = new SoundEffect { Name = reader.Next(), Source = at };
                    // Closes the voice of an earlier piece, so that an echo line here goes to the
                    // new design.
                    voice = null;
                    ReadHeader(reader, current);
                    // The design joins the set with only its header read; the lines that follow
                    // fill in the same object. A name already in the set throws here.
                    set.Add(current);
                    break;
                case "music":
                    current = new MusicPiece { Name = reader.Next(), Source = at };
                    voice = null;
                    ReadHeader(reader, current);
                    set.Add(current);
                    break;
                case "tone" when current is SoundEffect effect:
                    effect.Layers.Add(ReadLayer(reader));
                    break;
                case "voice" when current is MusicPiece piece:
                    voice = new MusicVoice { Name = reader.Next(), Instrument = ReadLayer(reader) };
                    // The level moves from the instrument to the voice because the renderer
                    // applies both: left in place, -6 dB would come out as -12. It also puts drums
                    // and instruments under the same voice gain.
                    voice.Level = voice.Instrument!.Level;
                    voice.Instrument.Level = 0f;
                    piece.Voices.Add(voice);
                    break;
                case "drums" when current is MusicPiece piece:
                    voice = new MusicVoice { Name = reader.Next() };
                    ReadDrums(reader, voice);
                    piece.Voices.Add(voice);
                    break;
                // Several notes lines under one voice add to the same run of steps.
                case "notes" when voice is not null:
                    ReadNotes(reader, voice);
                    break;
                case "echo" when current is not null:
                    // The arguments are read left to right, so they must stay in the script's
                    // order: delay, feedback, mix. Feedback stops at 0.9 so that the repeats die
                    // away.
                    var echo = new Echo(reader.Number(0f, 2f), reader.Number(0f, 0.9f), reader.Number(0f, 1f));
                    // In music the place of the line decides: before the first voice it covers the
                    // whole piece, after one it covers that voice only. A later echo for the same
                    // target replaces the earlier one.
                    if (voice is not null)
                    {
                        voice.Echo = echo;
                    }
                    else
                    {
                        current.Echo = echo;
                    }

                    reader.End();
                    break;
                default:
                    throw new FormatException($"{at}: \"{keyword}\" is not expected here");
            }
        }
    }

    // A comment starts with a # at the line's start or after a space; the # of a sharp (F#3) is none.
    private static string WithoutComment(string line)
    {
        // "F#3 # bass" is cut to "F#3 ": the first # follows a letter, the second a space.
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }

    private static void ReadHeader(Words reader, SoundDesign design)
    {
        // The new traits are gathered in a local and stored once at the end; keys not given keep
        // the values the design came with.
        var traits = design.Traits;
        while (reader.More)
        {
            var key = reader.Next();
            switch (key)
            {
                case "voices":
                    // The cast drops the fraction, so 3.7 gives 3 voices.
                    traits = traits with { Voices = (int)reader.Number(1f, 16f) };
                    break;
                case "jitter":
                    traits = traits with { Jitter = reader.Number(0f, 0.5f) };
                    break;
                case "gap":
                    traits = traits with { Gap = reader.Number(0f, 1f) };
                    break;
                case "loud":
                    design.Loudness = reader.Number(-60f, 0f);
                    break;
                // Only music takes this key; on a sound it ends as an unknown key.
                case "tempo" when design is MusicPiece piece:
                    piece.Tempo = reader.Number(20f, 400f);
                    break;
                case "steps" when design is MusicPiece piece:
                    piece.StepsPerBeat = (int)reader.Number(1f, 8f);
                    break;
                case "loop" when design is MusicPiece piece:
                    piece.Loop = reader.Next() switch
                    {
                        "yes" => true,
                        "no" => false,
                        var other => throw new FormatException($"{reader.At}: loop is yes or no, not \"{other}\""),
                    };
                    break;
                default:
                    throw new FormatException($"{reader.At}: unknown key \"{key}\" of {design.Name}");
            }
        }

        design.Traits = traits;
    }

    /// <summary>
    /// Reads the wave, then key and value pairs to the end of the line, for tones and instruments
    /// alike. A key given twice keeps its last value.
    /// </summary>
    private static SoundLayer ReadLayer(Words reader)
    {
        var wave = reader.Next();
        var layer = new SoundLayer
        {
            Wave = wave switch
            {
                "square" => Waveform.Square,
                "saw" => Waveform.Saw,
                "triangle" => Waveform.Triangle,
                "sine" => Waveform.Sine,
                "noise" => Waveform.Noise,
                _ => throw new FormatException($"{reader.At}: \"{wave}\" is no wave (square, saw, triangle, sine, noise)"),
            },
        };
        // Frequency 0 makes the renderer draw new noise at each sample. This is set before the
        // keys are read, so a freq key can still choose a coarser noise.
        if (layer.Wave == Waveform.Noise)
        {
            layer.Frequency = 0f;
        }

        while (reader.More)
        {
            var key = reader.Next();
            switch (key)
            {
                case "freq": layer.Frequency = reader.Number(0f, 20000f); break;
                case "slide": layer.Slide = reader.Number(-40f, 40f); break;
                case "accel": layer.SlideAccel = reader.Number(-200f, 200f); break;
                case "duty": layer.Duty = reader.Number(0.01f, 0.99f); break;
                case "dutyslide": layer.DutySlide = reader.Number(-10f, 10f); break;
                case "vibrato":
                    // Takes two numbers. If the rate is left out, the next key is read in its
                    // place and reported as not a number.
                    layer.VibratoDepth = reader.Number(0f, 24f);
                    layer.VibratoRate = reader.Number(0f, 100f);
                    break;
                case "jump":
                    layer.JumpSemitones = reader.Number(-48f, 48f);
                    layer.JumpAt = reader.Number(0f, 10f);
                    break;
                case "delay": layer.Delay = reader.Number(0f, 10f); break;
                case "attack": layer.Attack = reader.Number(0f, 10f); break;
                case "decay": layer.Decay = reader.Number(0f, 10f); break;
                case "sustain": layer.Sustain = reader.Number(0f, 1f); break;
                case "hold": layer.Hold = reader.Number(0f, 30f); break;
                case "release": layer.Release = reader.Number(0f, 10f); break;
                case "lowpass": layer.LowPass = reader.Number(20f, 20000f); break;
                // Has an effect only along with lowpass, as the renderer skips the filter without
                // it.
                case "sweep": layer.LowPassEnd = reader.Number(20f, 20000f); break;
                // The limit keeps the filter's damping at 0.1 or more, so its ringing fades.
                case "resonance": layer.Resonance = reader.Number(0f, 0.95f); break;
                case "highpass": layer.HighPass = reader.Number(20f, 20000f); break;
                case "level": layer.Level = reader.Number(-60f, 12f); break;
                default: throw new FormatException($"{reader.At}: unknown tone key \"{key}\"");
            }
        }

        return layer;
    }

    /// <summary>
    /// Fills the letter table that the voice's steps refer to. Whether each sound exists is left to
    /// Validate, since it may not have been read yet.
    /// </summary>
    private static void ReadDrums(Words reader, MusicVoice voice)
    {
        while (reader.More)
        {
            var word = reader.Next();
            if (word == "level")
            {
                voice.Level = reader.Number(-60f, 12f);
                continue;
            }

            var eq = word.IndexOf('=', StringComparison.Ordinal);
            // Both sides of the = must have text, so "k=kick" passes while "=kick" and "k=" fail.
            // A + is refused because steps use it to join drums, as in "s+h".
            if (eq <= 0 || eq == word.Length - 1 || word.Contains('+', StringComparison.Ordinal))
            {
                throw new FormatException($"{reader.At}: a drum is LETTER=SOUND, not \"{word}\"");
            }

            voice.Drums[word[..eq]] = word[(eq + 1)..];
        }
    }

    private static void ReadNotes(Words reader, MusicVoice voice)
    {
        while (reader.More)
        {
            var token = reader.Next();
            // Bar lines are for the reader's eye only: they add no step, and the bar's length is
            // not checked.
            if (token == "|")
            {
                continue;
            }

            var times = 1;
            var star = token.IndexOf('*', StringComparison.Ordinal);
            // Needs a token before the star. "C4*2" strikes the note twice, while "C4 -*3" strikes
            // it once and holds it for four steps.
            if (star > 0)
            {
                // NumberStyles.None takes digits only, so a sign or an empty count fails just as a
                // count out of range does.
                if (!int.TryParse(token[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out times) || times is < 1 or > 256)
                {
                    throw new FormatException($"{reader.At}: \"{token}\" repeats a step 1 to 256 times");
                }

                token = token[..star];
            }

            // Drum tokens pass unchecked here; Validate later compares their letters with the
            // voice's drums.
            if (!voice.IsDrums && token is not "-" and not "." && NoteFrequency(token) is null)
            {
                throw new FormatException($"{reader.At}: \"{token}\" is no note (C4, F#3, Bb2, - or .)");
            }

            for (var i = 0; i < times; i++)
            {
                voice.Steps.Add(token);
            }
        }
    }

    /// <summary>The frequency of a note name ("A4" = 440 Hz, "C#5", "Bb2"), or null.</summary>
    public static float? NoteFrequency(string note)
    {
        if (string.IsNullOrEmpty(note) || note.Length < 2)
        {
            return null;
        }

        int? semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => null,
        };
        if (semitone is null)
        {
            return null;
        }

        var i = 1;
        var s = semitone.Value;
        // The flat sign is a small b only, while the note letter may have either case: "bb3" is B
        // flat 3, but "BB3" gives null.
        if (note[i] is '#' or 'b')
        {
            s += note[i] == '#' ? 1 : -1;
            i++;
        }

        // Also catches a name without an octave, such as "C#", where nothing is left to parse.
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
        {
            return null;
        }

        // Counts semitones so that A4 is (4 + 1) * 12 + 9 = 69, which gives exactly 440 Hz, and C4
        // is 60, about 261.6 Hz. An accidental may cross the octave: Cb4 is 59, the same as B3.
        var midi = ((octave + 1) * 12) + s;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// A cursor over the words of one line. Next and Number move it forward, so the order of calls
    /// is the order of the script's syntax.
    /// </summary>
    private sealed class Words(string[] words, string at)
    {
        private int index;

        public string At => at;

        public bool More => index < words.Length;

        public string Next() => index < words.Length ? words[index++] : throw new FormatException($"{at}: the line ends too soon");

        public float Number(float min, float max)
        {
            var word = Next();
            // Reads with a decimal point whatever the system's culture. NaN has to be refused
            // here, since both range comparisons below are false for it and would let it through.
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw new FormatException($"{at}: \"{word}\" is not a number");
            }

            // Both limits are themselves allowed.
            if (value < min || value > max)
            {
                throw new FormatException($"{at}: {word} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            }

            return value;
        }

        /// <summary>
        /// For lines with a fixed number of words; the other readers go on until More is false and
        /// so leave nothing over.
        /// </summary>
        public void End()
        {
            if (More)
            {
                throw new FormatException($"{at}: \"{words[index]}\" is more than the line takes");
            }
        }
    }
}
