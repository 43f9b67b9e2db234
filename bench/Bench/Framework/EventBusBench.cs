using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench.Framework;

/// <summary>
/// The bus with a full board of 60 blocks listening: a broadcast with two arguments, and the
/// registration and removal the blocks do when they are enabled and disabled.
/// </summary>
[MemoryDiagnoser]
public class EventBusBench
{
    private const int Blocks = 60;
    private static readonly string[] BlockEvents = ["EVENT_BENCH_HIT", "EVENT_BENCH_MOVE", "EVENT_BENCH_SPELL", "EVENT_BENCH_END"];

    private readonly object?[] hitArgs = [3, 1.5f];
    private EngineHost host = null!;
    private BenchBlock[] blocks = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        blocks = new BenchBlock[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            blocks[i] = new GameObject("block" + i).AddComponent<BenchBlock>();
            Register(blocks[i]);
        }

        // A registry as wide as the game's: every event name has a key.
        for (var i = 0; i < 142; i++)
        {
            JxEventListener.Broadcast("EVENT_OTHER_" + i);
        }

        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        JxEventListener.ResetStatics();
    }

    /// <summary>The reflection path: an argument array built once by the sender, each handler called through its invoker.</summary>
    [Benchmark(Baseline = true)]
    public void Broadcast60() => JxEventListener.Broadcast("EVENT_BENCH_HIT", hitArgs);

    /// <summary>The reflection path as a call site used to reach it: the arguments boxed into a new array per broadcast.</summary>
    [Benchmark]
    public void Broadcast60NewArray() => JxEventListener.Broadcast("EVENT_BENCH_HIT", new object?[] { 3, 1.5f });

    /// <summary>The usual call site: two typed arguments, a call bound once per handler class, no array.</summary>
    [Benchmark]
    public void Broadcast60NewArgs() => JxEventListener.Broadcast("EVENT_BENCH_HIT", 3, 1.5f);

    /// <summary>All 60 blocks remove themselves and register again.</summary>
    [Benchmark]
    public void RemoveAndRegister60()
    {
        foreach (var block in blocks)
        {
            JxEventListener.RemoveListener(block);
        }

        foreach (var block in blocks)
        {
            Register(block);
        }
    }

    private static void Register(BenchBlock block)
    {
        foreach (var name in BlockEvents)
        {
            JxEventListener.AddListener(name, block);
        }
    }

    public sealed class BenchBlock : Behaviour
    {
        public int Hp = 1_000_000;

        public void EVENT_BENCH_HIT(int damage, float ratio) => Hp -= (int)(damage * ratio);

        public void EVENT_BENCH_MOVE()
        {
        }

        public void EVENT_BENCH_SPELL(int kind) => Hp += kind;

        public void EVENT_BENCH_END()
        {
        }
    }
}
