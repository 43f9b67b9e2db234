using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Demo;
using Engine.Graphics;
using Engine.Particles;
using Engine.Tweens;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One frame of the UI demo (layout, pointer routing, drawing through the headless backend) with extra
/// looping particle systems and looping tweens; once warm a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private EngineHost host = null!;

    [Params(8)]
    public int ParticleSystems { get; set; }

    [Params(50)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup() => host = Build(ParticleSystems, Tweens);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        host.MakeCurrent();
        host.Step(1f / 60f);
    }

    /// <summary>The scene, warmed: buffers grown, texts wrapped, pointers known.</summary>
    public static EngineHost Build(int particleSystems, int tweens)
    {
        var host = new EngineHost();
        host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(540, 960)));
        var pointer = new ScriptedPointer { Position = UiDemoScene.PlayButton };
        UISystem.For(host).PointerSource = pointer;
        var demo = UiDemoScene.Build(host);
        for (var i = 0; i < particleSystems; i++)
        {
            var go = new GameObject(host, $"Smoke {i}");
            go.transform.position = new Vector3(i * 2f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.rateOverTime = 60f;
            ps.maxParticles = 64;
            ps.style = ParticleStyle.Smoke;
        }

        for (var i = 0; i < tweens; i++)
        {
            var go = new GameObject(host, $"Bob {i}");
            Tween.MoveBy(go, Tween.Hash("y", 2.5f, "time", 0.5f, "looptype", LoopType.PingPong));
        }

        demo.burst!.loop = true;
        demo.burst.Play();
        host.StepFrames(240);
        return host;
    }

    /// <summary>Plain run: mean frame time and bytes allocated per frame once warm.</summary>
    public static void RunPlain(int frames)
    {
        using var host = Build(8, 50);
        host.MakeCurrent();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
        }

        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui frame: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} us mean over {frames} frames, {bytes / (double)frames:0.0} bytes allocated per frame");
    }
}
