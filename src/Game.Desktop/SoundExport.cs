/*
 * Renders the game's clips to WAV files without a window and prints one table row of measured
 * levels for each. Run loads the sound set, registers it with the shared SoundBank, then takes
 * each clip's samples from the bank, writes them and measures the same samples. Program calls it
 * and returns its result as the exit code.
 */
using System.Globalization;
using Engine.Audio;

namespace Game.Desktop;

/// <summary>The development command --sounds DIR: renders every clip of the game to DIR/NAME.wav and prints its levels.</summary>
internal static class SoundExport
{
    internal const string Usage = "  --sounds DIR        render every sound of the game to DIR/NAME.wav (16-bit mono) and print its length, peak and RMS";

    /// <summary>Writes the files and the table; 0 when every clip had its designed sound, 1 when one fell back, 4 when the scripts are faulty.</summary>
    internal static int Run(string folder, TextWriter output)
    {
        SoundSet set;
        try
        {
            set = KvSoundSet.Load();
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"error: sound scripts: {e.Message}");
            return 4;
        }

        // Must come before the loop, which asks the bank, not the set, for samples.
        SoundBank.Shared.Register(set);
        Directory.CreateDirectory(folder);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"{"clip",-14} {"kind",-7} {"seconds",8} {"peak dB",8} {"RMS dB",8} {"loud dB",8}");
        var fallbacks = 0;
        var started = System.Diagnostics.Stopwatch.StartNew();
        foreach (var name in KvSoundSet.ClipNames)
        {
            var design = set.Find(name);
            // A clip without a design is still rendered and written; it only counts towards the
            // failing exit code.
            fallbacks += design is null ? 1 : 0;
            var samples = SoundBank.Shared.Samples(name);
            WavFile.Write(Path.Combine(folder, name + ".wav"), samples, SoundBank.SampleRate);
            var l = SoundLevels.Measure(samples, SoundBank.SampleRate);
            // Arms are tried in order, so the looping case has to stand before the plain
            // MusicPiece case, which would match it too.
            var kind = design switch { null => "TONE", MusicPiece { Loop: true } => "loop", MusicPiece => "jingle", _ => "effect" };
            output.WriteLine(string.Create(c, $"{name,-14} {kind,-7} {l.Seconds,8:0.000} {l.PeakDb,8:0.0} {l.RmsDb,8:0.0} {l.LoudestDb,8:0.0}"));
        }

        output.WriteLine(string.Create(c, $"{KvSoundSet.ClipNames.Count} clips in {folder}, rendered in {started.Elapsed.TotalMilliseconds:0} ms; loud = RMS of the loudest 100 ms"));
        if (fallbacks > 0)
        {
            Console.Error.WriteLine($"error: {fallbacks} clips have no designed sound (TONE above)");
            return 1;
        }

        return 0;
    }
}
