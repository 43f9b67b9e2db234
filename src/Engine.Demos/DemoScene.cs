/*
 * Assembles the board scene from code: camera, light, ground, numbered tiles, one large moving
 * ball and an optional load of small spheres. Build makes the host current before it creates
 * anything, and creates the overlay ahead of the tiles and spheres because both hand it their
 * labels. Positions, colours and numbers of the tiles come from DemoBoard, while DemoMover drives
 * the spheres from then on. The extra spheres depend only on the options, so equal options give
 * the same scene.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Demo;

/// <summary>
/// The scene shown until the game's own scenes exist: a 6 x 10 board of coloured boxes with numbers,
/// a sphere moving over it, a perspective camera framing it from above and in front, a title.
/// </summary>
public static class DemoScene
{
    /// <summary>Camera placement: pitch and distance from the board's middle.</summary>
    public const float CameraPitch = 58f;

    public const float CameraDistance = 72f;

    /// <summary>Builds the scene in the host; returns the camera.</summary>
    public static Camera Build(EngineHost host, DemoOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new DemoOptions();
        host.MakeCurrent();

        var camGo = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        var rotation = EngineMath.FromEuler(CameraPitch, 0f, 0f);
        camGo.transform.rotation = rotation;
        // Steps back from the board's middle along the view direction, so the camera looks
        // straight at it whatever the pitch. At 58 degrees and 72 units it ends up about 61 high
        // and 38 nearer than the middle, at z = -18.
        camGo.transform.position = DemoBoard.Center + Vector3.Transform(new Vector3(0f, 0f, -CameraDistance), rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Color(0.12f, 0.14f, 0.2f);
        camGo.AddComponent<DemoViewportFit>();
        camGo.AddComponent<Audio.AudioListener>();

        var lightGo = new GameObject(host, "Light");
        lightGo.transform.rotation = EngineMath.FromEuler(55f, -25f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        // Matches the top of the tiles: they are centred at 0.5 and scaled to a height of 1.
        GraphicsSystem.Of(host).ShadowGroundHeight = 1f;

        var ground = new GameObject(host, "Ground");
        // Set slightly below zero; the scale beneath is the board's 24 by 40 plus 4 each way, so
        // 28 by 44.
        ground.transform.position = DemoBoard.Center with { Y = -0.01f };
        ground.transform.localScale = new Vector3((DemoBoard.Columns * DemoBoard.TileSize) + 4f, 1f, (DemoBoard.Rows * DemoBoard.TileSize) + 4f);
        MeshRenderer.AddTo(ground, PrimitiveType.Plane, new Color(0.3f, 0.3f, 0.33f)).castShadows = false;

        var overlay = new GameObject(host, "Overlay").AddComponent<DemoOverlay>();
        for (var row = 0; row < DemoBoard.Rows; row++)
        {
            for (var col = 0; col < DemoBoard.Columns; col++)
            {
                var tile = new GameObject(host, $"Tile {col},{row}");
                tile.transform.position = DemoBoard.TileCenter(col, row) with { Y = 0.5f };
                // At 0.9 a tile covers 3.6 of its 4 units, which leaves a gap of 0.4 between
                // neighbours.
                tile.transform.localScale = new Vector3(DemoBoard.TileSize * 0.9f, 1f, DemoBoard.TileSize * 0.9f);
                MeshRenderer.AddTo(tile, PrimitiveType.Cube, DemoBoard.Palette[DemoBoard.ColorIndex(col, row)]).castShadows = false;
                overlay.AddLabel(tile.transform, DemoOverlay.NumberText(DemoBoard.Number(col, row)), 30f, new Vector3(0f, 0.5f, 0f));
            }
        }

        var ball = new GameObject(host, "Ball");
        ball.transform.localScale = new Vector3(3f, 3f, 3f);
        MeshRenderer.AddTo(ball, PrimitiveType.Sphere, new Color(0.95f, 0.95f, 0.95f));
        var mover = ball.AddComponent<DemoMover>();
        mover.center = DemoBoard.Center;

        // Each sphere takes five numbers in a fixed order: both radii, height, speed and phase.
        // Adding, removing or reordering a draw changes the placement for a given seed, while
        // raising ExtraSpheres leaves the earlier spheres as they were.
        var rng = new Random(options.Seed);
        for (var i = 0; i < options.ExtraSpheres; i++)
        {
            var s = new GameObject(host, $"Sphere {i}");
            s.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            MeshRenderer.AddTo(s, PrimitiveType.Sphere, DemoBoard.Palette[i % DemoBoard.Palette.Length]);
            var m = s.AddComponent<DemoMover>();
            m.center = DemoBoard.Center;
            // The radii stay below 11 and 19, inside the board's half sizes of 12 and 20, so the
            // small spheres keep over the board.
            m.radius = new Vector2(2f + ((float)rng.NextDouble() * 9f), 2f + ((float)rng.NextDouble() * 17f));
            m.height = 1.5f + ((float)rng.NextDouble() * 4f);
            m.speed = 0.3f + (float)rng.NextDouble();
            m.phase = (float)(rng.NextDouble() * Math.PI * 2.0);
            if (i < options.ExtraTexts)
            {
                overlay.AddLabel(s.transform, DemoOverlay.NumberText(i), 18f, new Vector3(0f, 0.8f, 0f));
            }
        }

        return cam;
    }
}
