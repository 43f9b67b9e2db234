/*
 * Times a board scene through scene objects and colliders, so the cost can be set beside the bare
 * physics world that BoardReplay steps. BoardReplay.Report calls Report last for each scene;
 * Report warms up on repeated Measure calls, then prints the figures of one more. Measure builds
 * its host, boxes and circles anew each time, so a pass starts from the scene's own positions. The
 * passes do share Counter's static tally, which Report must clear before the measured one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Bench.Board;

/// <summary>The same scene as scene objects with colliders and bodies, stepped through the host's physics system.</summary>
internal static class BoardHostReplay
{
    public static void Report(BoardScene scene)
    {
        var warm = SteadyWarmUp.Run(() => Measure(scene).PerStep);
        // Warm-up passes have already raised the static tally, so it goes back to zero here;
        // otherwise the printed callbacks would cover several passes.
        Counter.Calls = 0;
        var (perStep, bytes) = Measure(scene);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"  as components  {perStep:F1} us and {bytes:F1} bytes per step, {Counter.Calls} contact callbacks, {SteadyWarmUp.Describe(warm)}"));
    }

    // One fresh host with the scene's objects, every step timed.
    private static (double PerStep, double Bytes) Measure(BoardScene scene)
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var physics = PhysicsSystem.Of(host);
        physics.gravity = Vector3.Zero;
        Game.GameIdentity.Register();
        var unit = LayerMask.NameToLayer("unit");
        Physics.IgnoreLayerCollision(unit, unit);
        var bouncy = new PhysicMaterial { bounciness = 1f };
        var i = 0;
        foreach (var b in scene.Boxes)
        {
            var go = new GameObject(host, "box " + i++);
            go.transform.position = new Vector3((float)b.X, 0f, (float)b.Z);
            var box = go.AddComponent<BoxCollider>();
            // The scene holds half extents while a BoxCollider takes full sizes: Hx 1.9 becomes
            // 3.8. The height of 8 matches BoardReplay's half height of 4.
            box.size = new Vector3((float)b.Hx * 2f, 8f, (float)b.Hz * 2f);
            box.sharedMaterial = bouncy;
        }

        var bodies = new List<Rigidbody>();
        foreach (var c in scene.Circles)
        {
            var go = new GameObject(host, "circle " + i++) { layer = unit };
            go.transform.position = new Vector3((float)c.X, 0f, (float)c.Z);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = (float)c.R;
            sphere.sharedMaterial = bouncy;
            go.AddComponent<Counter>();
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            rb.velocity = new Vector3((float)c.Vx, 0f, (float)c.Vz);
            bodies.Add(rb);
        }

        var dt = (float)scene.Dt;
        var measured = scene.Steps;
        // Taken after the objects are built, so construction is left out; it counts only what this
        // thread allocates.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var s = 0; s < measured; s++)
        {
            physics.OnFixedStep(host, dt);
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (watch.Elapsed.TotalMicroseconds / Math.Max(1, measured), (double)bytes / Math.Max(1, measured));
    }

    // A contact handler on every circle, so the callbacks are part of the cost.
    private sealed class Counter : Behaviour
    {
        public static long Calls;

        public override void OnCollisionEnter(Collision collision) => Calls++;
    }
}
