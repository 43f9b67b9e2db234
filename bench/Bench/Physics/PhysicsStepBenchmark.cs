using BenchmarkDotNet.Attributes;

namespace Bench.Board;

/// <summary>One physics step of the full board with 300 spheres in flight.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private BoardReplay replay = null!;

    [Params(60.0, 500.0)]
    public double Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        replay = new BoardReplay(BoardScene.FullBoard(speed: Speed, steps: 1_000_000));
        for (var i = 0; i < 100; i++)
        {
            replay.Step();
        }
    }

    [Benchmark]
    public void Step() => replay.Step();
}
