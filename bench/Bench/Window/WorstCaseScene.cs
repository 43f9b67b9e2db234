/*
 * Builds a heavy scene whose layout is the same on every run, so that frame times can be compared.
 * Build creates the camera, light, board, walls, spheres, particles, digits and HUD, using Box,
 * WorldText and MakeIconTexture for the repeated pieces. After that the scene runs by its
 * components: RisingDigit and HudClock change their texts each frame or second, taking ready-made
 * strings from the shared Numbers table. The host needs its graphics system before Build is
 * called, because the icon texture is made through its backend.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Demo;
using Engine.Graphics;
using Engine.Particles;
using Engine.UI;

namespace Bench.Window;

/// <summary>
/// The battle's worst case as a fixed scene: a full 6 x 10 board of boxes with their hit-point texts,
/// floor tiles, walls, 300 moving spheres, 50 particles, 30 rising digits and a HUD of 20 texts and
/// 10 images, under a shadow-casting light, seen like the battle's camera sees the board.
/// </summary>
internal static class WorstCaseScene
{
    public const int Spheres = 300;
    /// <summary>
    /// Serves as both the emission rate and the cap of the particle system; with a lifetime of one
    /// second the two agree on 50 alive.
    /// </summary>
    public const int Particles = 50;
    public const int Digits = 30;
    public const int HudTexts = 20;
    public const int HudImages = 10;

    /// <summary>Numbers drawn on boxes and digits, made once so that the scene itself allocates nothing per frame.</summary>
    internal static readonly string[] Numbers = [.. Enumerable.Range(0, 1000).Select(i => (i * 37 % 1000).ToString(CultureInfo.InvariantCulture))];

    public static void Build(EngineHost host, bool shadows)
    {
        host.MakeCurrent();
        // The fixed seed gives the spheres the same paths in each run. Every sphere draws five
        // numbers in a set order, so adding a draw changes all the spheres after it.
        var rng = new Random(7);
        var center = DemoBoard.Center;

        var camGo = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        var rotation = EngineMath.FromEuler(70f, 0f, 0f);
        camGo.transform.rotation = rotation;
        // The offset is turned together with the camera, so a different pitch swings the camera
        // around the board's centre at the same distance of 110.
        camGo.transform.position = center + Vector3.Transform(new Vector3(0f, 0f, -110f), rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.farClipPlane = 1000f;
        cam.backgroundColor = new Color(0.35f, 0.55f, 0.75f);
        camGo.AddComponent<DemoViewportFit>();

        var light = new GameObject(host, "Light");
        light.transform.rotation = EngineMath.FromEuler(55f, -25f, 0f);
        light.AddComponent<Light>().shadows = shadows ? LightShadows.Hard : LightShadows.None;

        const float tile = DemoBoard.TileSize;
        for (var row = 0; row < DemoBoard.Rows; row++)
        {
            for (var col = 0; col < DemoBoard.Columns; col++)
            {
                var floor = new GameObject(host, $"Floor {col},{row}");
                floor.transform.position = DemoBoard.TileCenter(col, row);
                floor.transform.localScale = new Vector3(tile, 1f, tile);
                // Checkerboard: tile 0,0 gets 0.42 and its neighbour 1,0 gets 0.36.
                var shade = (col + row) % 2 == 0 ? 0.42f : 0.36f;
                MeshRenderer.AddTo(floor, PrimitiveType.Plane, new Color(shade, shade + 0.05f, shade)).castShadows = false;

                var box = new GameObject(host, $"Box {col},{row}");
                // A box 2 high centred at height 1 stands on height 0. Its sides take nine tenths
                // of the tile, which leaves a gap between neighbours.
                box.transform.position = DemoBoard.TileCenter(col, row) with { Y = 1f };
                box.transform.localScale = new Vector3(tile * 0.9f, 2f, tile * 0.9f);
                MeshRenderer.AddTo(box, PrimitiveType.Cube, DemoBoard.Palette[DemoBoard.ColorIndex(col, row)]);
                // Spreads the board's numbers over the table: number 10 gives index 130, which
                // holds "810".
                WorldText(box.transform, Numbers[DemoBoard.Number(col, row) * 13 % Numbers.Length], 40, new Vector3(0f, 1.2f, 0f));
            }
        }

        var wall = new Color(0.5f, 0.5f, 0.58f);
        // Centres lie at half the height, so the walls stand on height 0. The side walls span 12
        // to 13 on either side, and the far wall, 26 wide, reaches their outer faces.
        Box(host, "Wall left", new Vector3(-12.5f, 1.5f, 16f), new Vector3(1f, 3f, 52f), wall);
        Box(host, "Wall right", new Vector3(12.5f, 1.5f, 16f), new Vector3(1f, 3f, 52f), wall);
        Box(host, "Wall far", new Vector3(0f, 1.5f, 40.5f), new Vector3(26f, 3f, 1f), wall);
        Box(host, "Rampart", new Vector3(0f, 0.75f, -2f), new Vector3(24f, 1.5f, 1.5f), new Color(0.6f, 0.45f, 0.3f));
        var ground = new GameObject(host, "Ground");
        // Lies slightly below 0 so that it shares no plane with surfaces at that height, where
        // equal depths would flicker.
        ground.transform.position = center with { Y = -0.02f, Z = 12f };
        ground.transform.localScale = new Vector3(60f, 1f, 90f);
        MeshRenderer.AddTo(ground, PrimitiveType.Plane, new Color(0.25f, 0.4f, 0.25f)).castShadows = false;

        for (var i = 0; i < Spheres; i++)
        {
            var s = new GameObject(host, $"Knight {i}");
            s.transform.localScale = new Vector3(1.2f);
            MeshRenderer.AddTo(s, PrimitiveType.Sphere, DemoBoard.Palette[i % DemoBoard.Palette.Length] * 0.5f + Color.white * 0.5f);
            var m = s.AddComponent<DemoMover>();
            m.center = center with { Z = center.Z - 2f };
            // The radii range from 1 to 11 across and 1 to 21 along the board, upper ends
            // excluded, so the spheres spread out instead of following one track.
            m.radius = new Vector2(1f + ((float)rng.NextDouble() * 10f), 1f + ((float)rng.NextDouble() * 20f));
            m.height = 2.6f + ((float)rng.NextDouble() * 1.5f);
            m.speed = 0.5f + (float)rng.NextDouble();
            m.phase = (float)(rng.NextDouble() * Math.PI * 2.0);
        }

        var sparks = new GameObject(host, "Hit effect");
        sparks.transform.position = center with { Y = 3f };
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.startLifetime = 1f;
        ps.rateOverTime = Particles;
        ps.burstCount = 0;
        ps.maxParticles = Particles;
        ps.startSpeed = 8f;
        ps.startSize = 0.6f;
        ps.startColor = new Color(1f, 0.8f, 0.3f);
        ps.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        ps.randomSeed = 3;
        sparks.AddComponent<ParticleSystemRenderer>();
        // Runs the system ahead by one lifetime, so that the measured scene starts with its
        // particles out instead of building up from none.
        ps.Simulate(1f);
        ps.Play();

        for (var i = 0; i < Digits; i++)
        {
            var holder = new GameObject(host, $"Digit {i}");
            // On a 6 x 10 board digit 7 goes to column 1, row 9. The pattern repeats only after 30
            // steps, so the 30 digits stand on 30 different tiles.
            holder.transform.position = DemoBoard.TileCenter(i % DemoBoard.Columns, i * 7 % DemoBoard.Rows) with { Y = 3f };
            var text = WorldText(holder.transform, Numbers[i], 34, Vector3.Zero);
            var rise = holder.AddComponent<RisingDigit>();
            rise.text = text;
            // Phases run from 0 to 29/30, which spreads the text changes over the second instead
            // of putting them all in one frame.
            rise.phase = i / (float)Digits;
        }

        var hud = UIBuilder.CreateCanvas("HUD", 10);
        hud.fitDesignArea = true;
        var texture = MakeIconTexture(GraphicsSystem.Of(host).Backend);
        for (var i = 0; i < HudImages; i++)
        {
            // Even images share the one icon texture, odd ones have no sprite and are
            // half-transparent black, so both kinds of image are drawn.
            var sprite = i % 2 == 0 ? new Sprite("icon", texture) : null;
            UIBuilder.CreateImage(hud.transform, $"Icon {i}", new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(44f + (i % 5 * 140f), -44f - (i / 5 * 1160f)), i % 2 == 0 ? Color.white : new Color(0f, 0f, 0f, 0.5f), sprite);
        }

        for (var i = 0; i < HudTexts; i++)
        {
            // Five labels to a row. The rows lie at -44 and -84, and from label 10 on a further
            // 1000 lower, at -1124 and -1164, so the texts sit at both ends of the HUD.
            var t = UIBuilder.CreateText(hud.transform, $"Label {i}", new Vector2(0f, 1f), new Vector2(160f, 40f), new Vector2(120f + (i % 5 * 140f), -44f - (i / 5 * 40f) - (i >= 10 ? 1000f : 0f)), "Gold 12345", 26, TextAnchor.MiddleLeft);
            t.color = Color.white;
            if (i == 0)
            {
                // A turn timer: changes every second, as the battle's does.
                t.gameObject.AddComponent<HudClock>().text = t;
            }
        }
    }

    private static void Box(EngineHost host, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(host, name);
        go.transform.position = position;
        go.transform.localScale = size;
        // As on the battle field: walls and rampart cast no shadow (a disc as wide as a wall is long).
        MeshRenderer.AddTo(go, PrimitiveType.Cube, color).castShadows = false;
    }

    /// <summary>
    /// Gives each text a world-space canvas of its own, so the boxes and digits add 90 canvases.
    /// The text is returned for callers that change it later, as the digits do; the boxes' texts
    /// stay as set.
    /// </summary>
    private static Text WorldText(Transform parent, string value, int fontSize, Vector3 offset)
    {
        var go = new GameObject(parent.gameObject.Host, "Text");
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.takesTouches = false;
        canvas.worldOffset = offset;
        canvas.rectTransform.sizeDelta = new Vector2(160f, 50f);
        var text = go.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = false;
        text.color = Color.white;
        return text;
    }

    private static TextureHandle MakeIconTexture(IRenderBackend backend)
    {
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                // A disc of radius 14 around pixel 16,16, compared in squares: 16,3 gives 169 and
                // is inside, 16,2 gives exactly 196 and is outside, where alpha is 0.
                var inside = ((x - 16) * (x - 16)) + ((y - 16) * (y - 16)) < 196;
                rgba[i] = 250;
                rgba[i + 1] = (byte)(inside ? 200 : 120);
                rgba[i + 2] = 40;
                rgba[i + 3] = (byte)(inside ? 255 : 0);
            }
        }

        return backend.CreateTexture(size, size, rgba);
    }
}

/// <summary>A damage digit: rises and fades over a second, then shows the next number.</summary>
internal sealed class RisingDigit : Behaviour
{
    public Text? text;

    /// <summary>
    /// Offset in seconds, as a fraction from 0 up to but not including 1; it also shifts which
    /// number is picked.
    /// </summary>
    public float phase;

    /// <summary>
    /// Read once in Start, so the object must be in place by then. Each frame's position is
    /// computed from it, so the rise does not drift.
    /// </summary>
    private Vector3 start;

    private int shown;

    protected internal override void Start() => start = transform.position;

    protected internal override void Update()
    {
        // At time 2.5 with phase 0.7 the sum is 3.2: t is 0.2, the digit is 0.6 above its start
        // with alpha 0.84, and n is 3.
        var t = (Time.time + phase) % 1f;
        transform.position = start + new Vector3(0f, t * 3f, 0f);
        var n = (int)(Time.time + phase);
        if (text is not null)
        {
            // n steps in the same frame in which t falls back to 0, so a new number appears at the
            // bottom. As shown starts at 0, the text given at creation stays until n reaches 1.
            if (n != shown)
            {
                shown = n;
                text.text = WorstCaseScene.Numbers[(n * 31 + (int)(phase * 97)) % WorstCaseScene.Numbers.Length];
            }

            text.color = new Color(1f, 1f, 1f, 1f - (t * 0.8f));
        }
    }
}

/// <summary>A HUD text that counts the seconds.</summary>
internal sealed class HudClock : Behaviour
{
    public Text? text;

    protected internal override void Update()
    {
        if (text is not null)
        {
            // Assigned every frame, but it is the same string object throughout a second, so
            // nothing is allocated. Seconds 1, 2 and 3 show 37, 74 and 111, and the sequence
            // repeats after 1000 seconds.
            text.text = WorstCaseScene.Numbers[(int)Time.time % WorstCaseScene.Numbers.Length];
        }
    }
}
