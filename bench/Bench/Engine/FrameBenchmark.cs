using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Engine;

/// <summary>One frame with 2,000 active behaviours, each with a per-frame callback and a running routine.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private EngineHost host = null!;

    [Params(2000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost();
        for (var i = 0; i < Behaviours; i++)
        {
            var b = new GameObject("b" + i).AddComponent<Ticker>();
            b.StartCoroutine(b.Loop());
        }

        // Warm: starts run, lists and snapshots grow to their steady size.
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        host.MakeCurrent();
        host.Step(1f / 60f);
    }

    private sealed class Ticker : Behaviour
    {
        private int frames;
        private int loops;

        protected internal override void Update() => frames++;

        public IEnumerator Loop()
        {
            while (true)
            {
                loops++;
                yield return null;
            }
        }
    }
}
