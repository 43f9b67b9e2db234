using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench.Framework;

/// <summary>Take and return of a warm pooled instance, as the battle does many times a second.</summary>
[MemoryDiagnoser]
public class PoolBench
{
    private EngineHost host = null!;
    private JxObjectPool pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        var template = new GameObject("shot");
        template.SetActive(false);
        JxObjectPool.TemplateSource = _ => [template];
        pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        host.Step(1f / 60f);
        // Some taken neighbours so the return walk is not trivially short.
        for (var i = 0; i < 32; i++)
        {
            pool.Take("shot");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public GameObject? TakeAndReturn()
    {
        var instance = pool.Take("shot");
        pool.Return(instance);
        return instance;
    }
}
