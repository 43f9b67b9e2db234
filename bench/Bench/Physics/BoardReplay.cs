/*
 * Replays a board scene in a bare PhysicsWorld and prints its speed, its allocations and checks on
 * the motion. Run writes the generated full board into the scenes folder, chooses the files and
 * passes each loaded scene to Report. An instance keeps the state its steps leave behind, so
 * Report builds several from one scene: throwaway ones to warm up, one to time and one to repeat
 * the run. Escapes, MeanSpeedKept and Fingerprint read the bodies as the last Step left them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Bench.Board;

/// <summary>A scene built in our physics world: boxes as static shapes, circles as swept spheres on the ground plane.</summary>
internal sealed class BoardReplay
{
    private const int BoxLayer = 0;
    private const int CircleLayer = 1;

    // Boxes reach well above and below the spheres' plane, so only their sides are ever struck.
    private const float BoxHalfHeight = 4f;

    /// <summary>
    /// Kept in scene order, and startSpeed uses the same indices: entry i of both belongs to
    /// Scene.Circles[i].
    /// </summary>
    private readonly List<PhysicsBody> circles = new();
    private readonly float[] startSpeed;

    public BoardReplay(BoardScene scene)
    {
        Scene = scene;
        World = new PhysicsWorld { Gravity = Vector3.Zero };
        // Circles pass through one another, so FullBoard may place them overlapping and only boxes
        // turn them.
        World.SetLayerCollision(CircleLayer, CircleLayer, false);
        foreach (var b in scene.Boxes)
        {
            var s = World.AddBox(new Vector3((float)b.X, 0f, (float)b.Z), new Vector3((float)b.Hx, BoxHalfHeight, (float)b.Hz), 0f, null, BoxLayer);
            s.Bounciness = 1f;
        }

        startSpeed = new float[scene.Circles.Count];
        for (var i = 0; i < scene.Circles.Count; i++)
        {
            var c = scene.Circles[i];
            var body = World.AddBody(new PhysicsBody
            {
                Position = new Vector3((float)c.X, 0f, (float)c.Z),
                Velocity = new Vector3((float)c.Vx, 0f, (float)c.Vz),
                UseGravity = false,
                AngularDrag = 0f,
                Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
            });
            var s = World.AddSphere(body.Position, (float)c.R, body, CircleLayer);
            s.Bounciness = 1f;
            circles.Add(body);
            // Read back from the body in single precision, so a circle that keeps its velocity
            // gives a ratio of exactly 1 in MeanSpeedKept.
            startSpeed[i] = body.Velocity.Length();
        }
    }

    public BoardScene Scene { get; }

    public PhysicsWorld World { get; }

    public void Step() => World.Step((float)Scene.Dt);

    /// <summary>Circles that ended inside a box or outside the enclosure (open to infinity in some direction).</summary>
    public int Escapes()
    {
        var n = 0;
        ReadOnlySpan<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var body in circles)
        {
            var s = body.Shapes[0];
            var escaped = false;
            foreach (var shape in World.Shapes)
            {
                // Resting against a side is no escape: with radius 0.6 the centre must be nearer
                // than 0.599 to the box, so a penetration of up to 0.001 is tolerated.
                if (shape.Kind == ShapeKind.Box && shape.Distance(s.Center, out _) < s.Radius - 1e-3f)
                {
                    escaped = true;
                }
            }

            foreach (var d in dirs)
            {
                // Inside closed walls a ray along each of the four axis directions meets a box. A
                // circle past the far wall finds nothing towards +z and is counted. The mask holds
                // only the box layer, so other circles cannot stand in for a wall.
                if (!World.Raycast(s.Center, d, float.PositiveInfinity, 1 << BoxLayer, false, out _))
                {
                    escaped = true;
                }
            }

            // A circle that fails both tests, or fails against several boxes, still adds one.
            n += escaped ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Averages each circle's final speed over its starting speed. Two circles that start at 60 and
    /// end at 60 and 30 give (1 + 0.5) / 2 = 0.75. A scene without circles gives 1, as does a
    /// circle that started at rest, which avoids a division by zero.
    /// </summary>
    public double MeanSpeedKept()
    {
        if (circles.Count == 0)
        {
            return 1;
        }

        double sum = 0;
        for (var i = 0; i < circles.Count; i++)
        {
            sum += startSpeed[i] > 0 ? circles[i].Velocity.Length() / startSpeed[i] : 1;
        }

        return sum / circles.Count;
    }

    /// <summary>Every circle's position and velocity, bit for bit, folded into one number.</summary>
    public ulong Fingerprint()
    {
        // The FNV-1a constants, applied to a whole 32-bit value at a time instead of a byte.
        // Multiplying after each XOR makes the order of circles and components count, and the raw
        // bits tell 0 from -0, so the slightest drift between two runs shows.
        var h = 14695981039346656037UL;
        foreach (var b in circles)
        {
            foreach (var f in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Position.Z, b.Velocity.X, b.Velocity.Y, b.Velocity.Z])
            {
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return h;
    }

    /// <summary>Runs every scene file given (or the scenes folder) and prints the figures.</summary>
    public static int Run(string[] args)
    {
        var dir = FindScenes();
        // Rewritten on every run, even when other files are named, and before the folder is
        // listed, so a run without arguments includes it.
        var fullBoard = Path.Combine(dir, "full-board.json");
        File.WriteAllText(fullBoard, BoardScene.FullBoard().ToJson());
        Console.WriteLine($"wrote {fullBoard}");

        var files = args.Length > 0 ? args : Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).ToArray();
        foreach (var file in files)
        {
            Report(file, BoardScene.Load(file));
        }

        return 0;
    }

    private static void Report(string file, BoardScene scene)
    {
        // Whole passes until the figure is steady, then a fresh pass of every step is measured.
        var warm = SteadyWarmUp.Run(() =>
        {
            var pass = new BoardReplay(scene);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < scene.Steps; i++)
            {
                pass.Step();
            }

            // Load refuses fewer than one step, but a scene built in code can have zero; the
            // divisor of 1 then avoids a division by zero.
            return clock.Elapsed.TotalMicroseconds / Math.Max(1, scene.Steps);
        });
        var run = new BoardReplay(scene);
        var measured = scene.Steps;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var slowest = 0.0;
        for (var i = 0; i < measured; i++)
        {
            // Both readings come from the running total, so the slowest step needs no second
            // stopwatch, though reading the clock is itself part of the total.
            var t0 = watch.Elapsed.TotalMicroseconds;
            run.Step();
            slowest = Math.Max(slowest, watch.Elapsed.TotalMicroseconds - t0);
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // An untimed second run from the same start; its fingerprint must equal the timed run's
        // for the output to say the physics is deterministic.
        var again = new BoardReplay(scene);
        for (var i = 0; i < scene.Steps; i++)
        {
            again.Step();
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{Path.GetFileName(file)}: {scene.Boxes.Count} boxes, {scene.Circles.Count} circles, {scene.Steps} steps of {scene.Dt} s"));
        Console.WriteLine(string.Create(inv, $"  time per step   {watch.Elapsed.TotalMicroseconds / Math.Max(1, measured):F1} us (slowest {slowest:F1} us, {measured} steps {SteadyWarmUp.Describe(warm)})"));
        Console.WriteLine(string.Create(inv, $"  bytes per step  {(double)bytes / Math.Max(1, measured):F1}"));
        Console.WriteLine(string.Create(inv, $"  contacts begun  {run.World.ContactsBegun}"));
        Console.WriteLine(string.Create(inv, $"  escapes         {run.Escapes()}"));
        Console.WriteLine(string.Create(inv, $"  mean speed kept {run.MeanSpeedKept():F6}"));
        Console.WriteLine(string.Create(inv, $"  deterministic   {(run.Fingerprint() == again.Fingerprint() ? "yes" : "NO")} ({run.Fingerprint():x16})"));
        BoardHostReplay.Report(scene);
    }

    private static string FindScenes()
    {
        // Climbs from the program's own folder to the drive's root and takes the first
        // bench/scenes it meets, so the working directory does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "bench", "scenes");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("bench/scenes not found above " + AppContext.BaseDirectory);
    }
}
