using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Game;

namespace Bench.Framework;

/// <summary>
/// The sound set's cost at start and while playing: reading the scripts on the main thread (goal 50 ms in a cold
/// process; inside the game, after its warm-up, it takes about 15 ms), rendering
/// every clip on one worker as the game does (goal 1 s, well before the lobby's music is wanted) and the mixer's
/// share of the audio thread with 16 effects and a music loop sounding (goal under 5 % of one core, so the
/// audio thread leaves the frame's cores alone; about 1.5 % on a quiet machine). The goals hold
/// on the process's processor time, so a busy machine does not move them; wall time is printed beside.
/// </summary>
public static class SoundSetBenchmark
{
    public const double ReadGoalMs = 50;
    public const double RenderGoalMs = 1000;
    public const double MixGoalPercent = 5;

    public static int RunPlain()
    {
        var c = CultureInfo.InvariantCulture;
        var watch = Stopwatch.StartNew();
        var cpu = Cpu();
        var set = KvSoundSet.Load();
        SoundBank.Shared.Register(set);
        var (read, readWall) = (Cpu() - cpu, watch.Elapsed.TotalMilliseconds);

        watch.Restart();
        cpu = Cpu();
        SoundBank.Shared.RenderInBackground(KvSoundSet.MusicNames).Wait();
        var (render, renderWall) = (Cpu() - cpu, watch.Elapsed.TotalMilliseconds);

        var rendered = KvSoundSet.ClipNames.Select(static n => (Name: n, Ms: Time(() => SoundRenderer.Render(SoundBank.Shared.Find(n)!, SoundBank.Shared.Set!, SoundBank.SampleRate)))).ToList();
        foreach (var (name, ms) in rendered.OrderByDescending(static r => r.Ms).Take(6))
        {
            Console.WriteLine(string.Create(c, $"  render {name,-14} {ms,7:0.0} ms (warm)"));
        }

        var mixer = new AudioMixer();
        mixer.Start(1, "BGM_2", SoundBank.Shared.Samples("BGM_2"), SoundTraits.Default, new VoiceSettings(1f, 1f, true, AudioChannel.Music));
        var effects = KvSoundSet.ClipNames.Where(static n => !n.StartsWith("BGM", StringComparison.Ordinal)).Take(16).ToList();
        var buffer = new float[1024];
        var seconds = 20;
        var blocks = seconds * SoundBank.SampleRate / buffer.Length;
        watch.Restart();
        cpu = Cpu();
        for (var b = 0; b < blocks; b++)
        {
            // Every effect restarted about ten times a second, as a busy battle does.
            if (b % 4 == 0)
            {
                foreach (var (name, i) in effects.Select(static (n, i) => (n, i)))
                {
                    mixer.Stop(100 + i + ((b - 4) * 100));
                    mixer.Start(100 + i + (b * 100), name, SoundBank.Shared.Samples(name), SoundBank.Shared.Find(name)!.Traits, new VoiceSettings(1f, 1f, false, AudioChannel.Effects));
                }
            }

            mixer.Render(buffer);
        }

        var mix = (Cpu() - cpu) / (seconds * 1000.0) * 100.0;
        var mixWall = watch.Elapsed.TotalMilliseconds / (seconds * 1000.0) * 100.0;
        Console.WriteLine(string.Create(c, $"read and register the scripts  {read,8:0.0} ms processor, {readWall,7:0.0} ms wall (goal {ReadGoalMs} ms, cold in this process)"));
        Console.WriteLine(string.Create(c, $"render {rendered.Count} clips on one worker {render,8:0.0} ms processor, {renderWall,7:0.0} ms wall (goal {RenderGoalMs} ms)"));
        Console.WriteLine(string.Create(c, $"mix 16 effects and a loop       {mix,8:0.00} % of a core, {mixWall,5:0.00} % wall (goal {MixGoalPercent} %)"));
        var met = read <= ReadGoalMs && render <= RenderGoalMs && mix <= MixGoalPercent;
        Console.WriteLine(met ? "goals: met" : "goals: MISSED");
        return met ? 0 : 1;
    }

    private static double Cpu() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
