/*
 * Builds stage records from generated CSV text and measures the work in two ways. The benchmark
 * method drives the whole coroutine and counts its frames, while RunPlain times each MoveNext
 * alone and prints totals. Both make a new parser through Loaded, which must load the text before
 * CoroutineRead is stepped.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game;

namespace Bench.Tables;

/// <summary>Building the stage records of a 25,000-row table with the frame-stepped reader (500 rows a frame).</summary>
[MemoryDiagnoser]
public class StageBuildBench
{
    private string text = "";

    [Params(25_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup() => text = StageTableGenerator.Build(Rows);

    [Benchmark]
    public int BuildAllFrames()
    {
        // Loading the text is part of the measured work here, unlike in RunOnce, whose watch
        // starts after it.
        var parser = Loaded(text);
        var frames = 0;
        var read = parser.CoroutineRead(false);
        while (read.MoveNext())
        {
            frames++;
        }

        return frames;
    }

    internal static KvCSVParserStage Loaded(string text)
    {
        var parser = new KvCSVParserStage();
        parser.LoadFromText("Data/stage", text, 0, false);
        return parser;
    }

    /// <summary>Plain runner: the time of each frame's slice of the build, after one warm-up build.</summary>
    public static void RunPlain(int rows)
    {
        var text = StageTableGenerator.Build(rows);
        RunOnce(text, print: false);
        RunOnce(text, print: true);
    }

    private static void RunOnce(string text, bool print)
    {
        var parser = Loaded(text);
        var read = parser.CoroutineRead(false);
        var slices = new List<double>();
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            // The MoveNext that returns false leaves the loop before its time is added, so slices
            // holds one entry per yielded frame.
            if (!read.MoveNext())
            {
                break;
            }

            slices.Add(watch.Elapsed.TotalMilliseconds - start);
        }

        if (print)
        {
            Console.WriteLine($"stage build: {parser.dicData.Count} records, {parser.dicDataQuick.Count} challenge stages, {slices.Count} frames");
            Console.WriteLine($"  whole build {slices.Sum():F1} ms; per frame mean {slices.Average():F2} ms, max {slices.Max():F2} ms");
        }
    }
}
