/*
 * Builds a closed arena in which spheres bounce among blocks at a constant height. Build sets up
 * the camera, light and ground, then the walls and blocks through the Block helper, then the
 * monitor, and last the spheres, each of which it registers with the monitor. One seeded random
 * generator decides both which cells stay empty and how the spheres start, so the order of its
 * draws is part of the layout. The wall constants are also the limits that PhysicsDemoMonitor
 * tests against.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>
/// Physics demo: spheres bouncing through a board of blocks closed by four walls, seen from above,
/// with the colliders drawn as wireframes and a count of contacts and escapes (which stays 0).
/// </summary>
public static class PhysicsDemoScene
{
    public const int Spheres = 40;
    public const float Speed = 25f;
    public const float Radius = 0.6f;

    /// <summary>Inner faces of the walls: the board plus a launch band before its nearest row.</summary>
    public const float Left = -12f;
    public const float Right = 12f;
    /// <summary>
    /// The board begins at z = 0, so this leaves a band 8 deep in which the spheres start.
    /// </summary>
    public const float Near = -8f;
    public const float Far = DemoBoard.Rows * DemoBoard.TileSize;

    /// <summary>Builds the scene in the host; returns the monitor that counts contacts and escapes.</summary>
    public static PhysicsDemoMonitor Build(EngineHost host, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var rng = new Random(seed);
        var center = new Vector3(0f, 0f, (Near + Far) * 0.5f);

        var camGo = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        var rotation = EngineMath.FromEuler(72f, 0f, 0f);
        camGo.transform.rotation = rotation;
        camGo.transform.position = center + Vector3.Transform(new Vector3(0f, 0f, -82f), rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        camGo.AddComponent<DemoViewportFit>();

        var lightGo = new GameObject(host, "Light");
        lightGo.transform.rotation = EngineMath.FromEuler(60f, -20f, 0f);
        lightGo.AddComponent<Light>();

        var ground = new GameObject(host, "Ground");
        ground.transform.position = center;
        ground.transform.localScale = new Vector3(Right - Left + 2f, 1f, Far - Near + 2f);
        MeshRenderer.AddTo(ground, PrimitiveType.Plane, new Color(0.25f, 0.26f, 0.3f)).castShadows = false;

        // One material with full bounciness is shared by walls, blocks and spheres.
        var bouncy = new PhysicMaterial("bouncy") { bounciness = 1f };
        var wallColor = new Color(0.45f, 0.47f, 0.55f);
        // Each wall is 1 thick and its centre lies half of that outside the limit, which puts the
        // inner face exactly on Left. The side walls are 50 long, 2 more than the arena, so they
        // close the corners beside the near and far walls.
        Block(host, "Wall left", new Vector3(Left - 0.5f, 1f, center.Z), new Vector3(1f, 2f, Far - Near + 2f), wallColor, bouncy, false);
        Block(host, "Wall right", new Vector3(Right + 0.5f, 1f, center.Z), new Vector3(1f, 2f, Far - Near + 2f), wallColor, bouncy, false);
        Block(host, "Wall far", new Vector3(0f, 1f, Far + 0.5f), new Vector3(Right - Left, 2f, 1f), wallColor, bouncy, false);
        Block(host, "Wall near", new Vector3(0f, 1f, Near - 0.5f), new Vector3(Right - Left, 2f, 1f), wallColor, bouncy, false);

        for (var row = 0; row < DemoBoard.Rows; row++)
        {
            for (var col = 0; col < DemoBoard.Columns; col++)
            {
                // Leaves out about three cells in ten. The draw is made for each cell, so a change
                // to the board's size also shifts the numbers that the spheres get.
                if (rng.NextDouble() < 0.3)
                {
                    continue;
                }

                // Blocks are 3.8 wide on a 4-unit grid; the 0.2 gap is far narrower than a
                // sphere's 1.2, so spheres get through by way of the empty cells.
                var size = new Vector3(DemoBoard.TileSize * 0.95f, 2f, DemoBoard.TileSize * 0.95f);
                var color = DemoBoard.Palette[DemoBoard.ColorIndex(col, row)];
                Block(host, $"Block {col},{row}", DemoBoard.TileCenter(col, row) with { Y = 1f }, size, color, bouncy, true);
            }
        }

        var monitor = new GameObject(host, "Physics monitor").AddComponent<PhysicsDemoMonitor>();
        for (var i = 0; i < Spheres; i++)
        {
            var go = new GameObject(host, $"Sphere {i}");
            // Gives x from -11 to 11 and z from -7 to -1. With a radius of 0.6 a sphere starts at
            // least 0.4 clear of the walls and of the first row.
            go.transform.position = new Vector3(Left + 1f + ((float)rng.NextDouble() * (Right - Left - 2f)), 1f, Near + 1f + ((float)rng.NextDouble() * 6f));
            go.transform.localScale = new Vector3(Radius * 2f);
            MeshRenderer.AddTo(go, PrimitiveType.Sphere, Color.white);
            var sc = go.AddComponent<SphereCollider>();
            sc.sharedMaterial = bouncy;
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // With gravity off and Y frozen, the spheres stay at y = 1, the middle height of the
            // walls and blocks.
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            // Sweeps the sphere's path, so that a fast one doesn't skip through a thin wall
            // between two steps.
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            var a = rng.NextDouble() * Math.Tau;
            // Cosine and sine form a unit direction, so each sphere starts at the same speed
            // whatever its angle.
            rb.velocity = new Vector3((float)Math.Cos(a), 0f, (float)Math.Sin(a)) * Speed;
            monitor.Add(rb);
        }

        var debug = new GameObject(host, "Physics wireframes").AddComponent<PhysicsDebugRenderer>();
        debug.lineWidth = 0.06f;
        return monitor;
    }

    /// <summary>
    /// The renderer goes on before PhysicsDemoBlock, whose Start reads the base colour from it;
    /// walls pass false and never flash.
    /// </summary>
    private static void Block(EngineHost host, string name, Vector3 at, Vector3 size, Color color, PhysicMaterial material, bool flashes)
    {
        var go = new GameObject(host, name);
        go.transform.position = at;
        go.transform.localScale = size;
        MeshRenderer.AddTo(go, PrimitiveType.Cube, color).castShadows = false;
        var box = go.AddComponent<BoxCollider>();
        box.sharedMaterial = material;
        if (flashes)
        {
            go.AddComponent<PhysicsDemoBlock>();
        }
    }
}
