/*
 * Runs whole frames through the graphics system and checks what it asks the backend to draw, and
 * in which order. The constructor attaches a recording backend and places one main camera at z =
 * -10, looking along +z. Each test adds boxes, lights, lines or overlay drawers, steps the host
 * and compares the backend's text log. The log is emptied when a frame begins, so each check sees
 * only the last frame stepped, and a change needs another step before it shows.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Graphics;

[Tier(TestTier.Host)]
public sealed class GraphicsSystemTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly RecordingBackend backend = new();

    public GraphicsSystemTests()
    {
        t.Host.AddSystem(new GraphicsSystem(backend));
        var cam = new GameObject(t.Host, "Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Camera_draws_only_its_layers_and_skips_disabled_renderers()
    {
        Box(0f, 0f, 1f, layer: 0);
        Box(1f, 0f, 1f, layer: 5);
        var hidden = Box(2f, 0f, 1f, layer: 0);
        hidden.enabled = false;
        // The mask has one bit per layer, so 1 << 0 lets only layer 0 through. The box on layer 5
        // drops out by the mask, and the third one because it is disabled.
        Camera.main!.cullingMask = 1 << 0;
        t.Frames();
        Assert.Equal(["light", "camera SolidColor", "box 0,0 a1", "end camera", "overlay", "end overlay", "end"], backend.Log);

        // -1 has all bits set, so layer 5 passes as well.
        Camera.main!.cullingMask = -1;
        hidden.enabled = true;
        t.Frames();
        Assert.Equal(3, backend.Log.Count(l => l.StartsWith("box", StringComparison.Ordinal)));
    }

    [Fact]
    public void Transparent_renderers_draw_after_opaque_ones_far_to_near()
    {
        // An alpha below 1 makes a box transparent. Seen from z = -10 the three are 12, 18 and 15
        // away, so the opaque one goes first, then the transparent ones at 18 and 12. Blending
        // needs the far one drawn before the near one.
        Box(0f, 2f, 0.5f);
        Box(0f, 8f, 0.5f);
        Box(0f, 5f, 1f);
        t.Frames();
        var boxes = backend.Log.Where(l => l.StartsWith("box", StringComparison.Ordinal)).ToList();
        Assert.Equal(["box 0,5 a1", "box 0,8 a0.5", "box 0,2 a0.5"], boxes);
    }

    [Fact]
    public void Light_shadow_switch_drops_blobs_for_casters_above_the_ground()
    {
        var light = new GameObject(t.Host, "Light").AddComponent<Light>();
        light.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        // Three boxes cover the cases: one above the ground that casts, one that isn't above it,
        // and one above it that has casting turned off.
        var lifted = Box(0f, 0f, 1f);
        lifted.transform.position = new Vector3(0f, 3f, 0f);
        var grounded = Box(3f, 0f, 1f);
        grounded.transform.position = new Vector3(3f, 0f, 0f);
        var noCast = Box(6f, 0f, 1f);
        noCast.transform.position = new Vector3(6f, 3f, 0f);
        noCast.castShadows = false;

        t.Frames();
        Assert.DoesNotContain(backend.Log, l => l.StartsWith("blob", StringComparison.Ordinal));

        light.shadows = LightShadows.Hard;
        // With the ground at 1, the box at height 3 is above it and the one at 0 is below.
        GraphicsSystem.Of(t.Host).ShadowGroundHeight = 1f;
        t.Frames();
        Assert.Contains("light shadows", backend.Log);
        // Only the lifted box gets a blob, drawn at 1.02, which is 0.02 over the ground height.
        Assert.Equal(["blob 1.02"], backend.Log.Where(l => l.StartsWith("blob", StringComparison.Ordinal)));

        // The switch persists: every later frame keeps drawing the shadow until it is turned off.
        t.Frames(3);
        // Exactly one, not three, because each frame starts a new log.
        Assert.Single(backend.Log, l => l.StartsWith("blob", StringComparison.Ordinal));
        light.shadows = LightShadows.None;
        t.Frames();
        Assert.DoesNotContain(backend.Log, l => l.StartsWith("blob", StringComparison.Ordinal));
    }

    [Fact]
    public void Overlay_drawers_run_by_order_after_the_cameras()
    {
        var gs = GraphicsSystem.Of(t.Host);
        // Added in the reverse of the expected order, so the result can't come from the order of
        // adding.
        gs.AddOverlay(new Drawer(5, "top"));
        gs.AddOverlay(new Drawer(-1, "bottom"));
        Box(0f, 0f, 1f);
        t.Frames();
        var i = backend.Log.IndexOf("overlay");
        Assert.True(i > backend.Log.IndexOf("end camera"));
        // The two entries right after the overlay opens must be the texts, with the lower order
        // first and so underneath.
        Assert.Equal(["text bottom", "text top"], backend.Log.Skip(i + 1).Take(2));
    }

    [Fact]
    public void Line_renderer_draws_each_segment_and_closes_a_loop()
    {
        var line = new GameObject(t.Host, "Line").AddComponent<LineRenderer>();
        // Three points make two segments. The width runs from 0.2 to 0.4 with 0.3 at the middle
        // point, and each segment is drawn with its average: 0.25 and 0.35.
        line.positionCount = 3;
        line.SetPosition(1, new Vector3(0f, 0f, 5f));
        line.SetPosition(2, new Vector3(5f, 0f, 5f));
        line.startWidth = 0.2f;
        line.endWidth = 0.4f;
        t.Frames();
        Assert.Equal(["line 0.25", "line 0.35"], backend.Log.Where(l => l.StartsWith("line", StringComparison.Ordinal)));
        line.loop = true;
        t.Frames();
        // The loop adds a third segment from the last point back to the first.
        Assert.Equal(3, backend.Log.Count(l => l.StartsWith("line", StringComparison.Ordinal)));
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_of_the_shared_one()
    {
        var shared = new Material { color = Color.red };
        var a = Box(0f, 0f, 1f);
        var b = Box(1f, 0f, 1f);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, so the blue must not reach b or the
        // shared material. Writing through sharedMaterial would change both boxes.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, b.drawColor);
        Assert.Equal(Color.blue, a.drawColor);
        Assert.Equal(Color.red, shared.color);
    }

    /// <summary>
    /// Places a white cube at height 0. The x, z and alpha are what the log prints, so they also
    /// serve to tell boxes apart.
    /// </summary>
    private MeshRenderer Box(float x, float z, float alpha, int layer = 0)
    {
        var go = new GameObject(t.Host, "Box") { layer = layer };
        go.transform.position = new Vector3(x, 0f, z);
        return MeshRenderer.AddTo(go, PrimitiveType.Cube, Color.white.WithAlpha(alpha));
    }

    /// <summary>
    /// Writes its own text to the backend, so the log shows when each drawer ran.
    /// </summary>
    private sealed class Drawer(int order, string text) : IOverlayDrawer
    {
        public int OverlayOrder => order;

        public void DrawOverlay(IRenderBackend backend) => backend.DrawText(FontHandle.Default, text, Vector2.Zero, 10f, Color.white);
    }
}
