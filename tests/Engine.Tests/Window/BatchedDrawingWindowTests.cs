/*
 * Draws small scenes through the renderer and compares pixels of the captured frame with colours
 * worked out on the CPU. Apart from the overlay test, which opens its own session, the tests go
 * through DrawAndRead: it opens a window session, aims a camera straight down, draws a grey
 * ground, runs the test's draw callback, captures the frame, and hands a probe callback the means
 * to read pixels. Several tests also check the frame's draw call count, so a change in batching
 * shows up even when the picture stays right. In those that use DrawAndRead, the ground accounts
 * for one call.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Raylib;
using Tests.Shared;

namespace Engine.Tests.Window;

/// <summary>
/// Draws straight through the window's backend under a camera looking down, unlit, and reads the
/// screen back: batched drawing must look exactly like drawing one object at a time.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class BatchedDrawingWindowTests
{
    /// <summary>
    /// White ambient light leaves nothing for direction to add in ambient + (1 - ambient) * n·l, so
    /// a surface shows its own colour whichever way it faces.
    /// </summary>
    private static readonly LightState Unlit = new(-Vector3.UnitY, Color.white, 1f, Color.white, false);
    private static readonly Color Ground = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The layers sit at heights 1, 4, 7 and 10 and are drawn bottom to top, so the right blend is
    /// simply the draw order. The sphere has radius 2 and spans heights 5 to 9, so it cuts neither
    /// neighbouring box.
    /// </summary>
    [SkippableFact]
    public void Translucent_objects_blend_in_the_order_they_were_drawn_across_shapes()
    {
        var layers = new (Color Color, bool Sphere, float Size)[]
        {
            (new Color(1f, 0f, 0f, 0.5f), false, 6f),
            (new Color(0f, 0f, 1f, 0.5f), false, 5f),
            (new Color(0f, 1f, 0f, 0.5f), true, 4f),
            // A box after the sphere: drawn with the other boxes, it would end up under the sphere.
            (new Color(1f, 1f, 0f, 0.5f), false, 3f),
        };
        // Filled in by the callback, because the session that owns the counts is disposed before
        // DrawAndRead returns.
        RenderCounts counts = default;
        var px = DrawAndRead(10f, b =>
        {
            for (var i = 0; i < layers.Length; i++)
            {
                var (color, sphere, size) = layers[i];
                var model = Matrix4x4.CreateScale(size, 0.2f, size) * Matrix4x4.CreateTranslation(0f, 1f + (3f * i), 0f);
                if (sphere)
                {
                    // The sphere needs its own uniform scale; the model above is flattened to a
                    // thickness of 0.2 for boxes.
                    b.DrawSphere(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, 1f + (3f * i), 0f), color);
                }
                else
                {
                    b.DrawBox(model, color);
                }
            }
        }, (cam, read) => read(cam.WorldToScreenPoint(Vector3.Zero)), c => counts = c);

        var expected = new Vector3(Ground.r, Ground.g, Ground.b);
        foreach (var (c, _, _) in layers)
        {
            // Each layer covers half of what lies beneath: grey 0.5 becomes (0.75, 0.25, 0.25)
            // after red and ends at about (0.59, 0.78, 0.16) after yellow. Were the last box
            // blended before the sphere, red would end near 0.34 instead, far outside the
            // tolerance.
            expected = Vector3.Lerp(expected, new Vector3(c.r, c.g, c.b), c.a);
        }

        AssertNear(expected * 255f, px[0]);
        // The ground, the two boxes in one run, the sphere, the last box.
        Assert.Equal(4, counts.DrawCalls);
    }

    /// <summary>
    /// The boxes are 2 wide at x = -3, 0 and 3, so they do not overlap and grouping them by texture
    /// cannot alter the picture. The third object returns to the first texture, which is what makes
    /// three objects cost two calls.
    /// </summary>
    [SkippableFact]
    public void Textured_objects_batched_per_texture_keep_each_ones_texture_tint_and_place()
    {
        // Two textures handed out in turn, each object with its own tint.
        var objects = new (int Texture, Color Tint, float X)[]
        {
            (0, Color.white, -3f),
            (1, new Color(0.5f, 0.5f, 0.5f), 0f),
            (0, new Color(0.5f, 1f, 1f), 3f),
        };
        var texels = new[] { new Color(1f, 0.5f, 0f), new Color(0f, 1f, 1f) };
        RenderCounts counts = default;
        var px = DrawAndRead(10f, b =>
        {
            // Textures belong to the renderer of the current session, so they have to be created
            // inside the callback. At one texel each, filtering has no second colour to mix in.
            var handles = texels.Select(t => b.CreateTexture(1, 1, Texel(t))).ToArray();
            foreach (var (texture, tint, x) in objects)
            {
                // A box of height 1 centred at height 1 has its top at 1.5, the height the probe
                // below uses.
                b.DrawBox(Matrix4x4.CreateScale(2f, 1f, 2f) * Matrix4x4.CreateTranslation(x, 1f, 0f), tint, handles[texture]);
            }
        }, (cam, read) => [.. objects.Select(o => read(cam.WorldToScreenPoint(new Vector3(o.X, 1.5f, 0f)))[0])], c => counts = c);

        for (var i = 0; i < objects.Length; i++)
        {
            var (texture, tint, _) = objects[i];
            var t = texels[texture];
            // The texture and tint multiply per channel: the third object gives (1, 0.5, 0) *
            // (0.5, 1, 1) = (0.5, 0.5, 0), about 127, 127, 0 on screen.
            AssertNear(new Vector3(t.r * tint.r, t.g * tint.g, t.b * tint.b) * 255f, px[i]);
        }

        // The ground, then one call per texture.
        Assert.Equal(3, counts.DrawCalls);
    }

    /// <summary>
    /// Four probes pin down both the number of sides and the rotation. Turned by half a step, the
    /// disc would have a corner under the third probe, which would then read black instead of
    /// ground.
    /// </summary>
    [SkippableFact]
    public void Shadow_blob_is_a_sixteen_sided_disc_with_a_corner_pointing_away()
    {
        const float radius = 8f;
        // Distance from the centre to the middle of a side: 8 * cos(11.25°) is about 7.85. The
        // third probe, at 7.96, therefore lies between the side and the circle of radius 8, a gap
        // of under three pixels at this zoom.
        var apothem = radius * MathF.Cos(MathF.PI / 16f);
        var corner = Vector3.UnitZ;
        // Half of the 22.5° step between corners, so this direction points at the middle of the
        // side next to the +Z corner.
        var edge = new Vector3(MathF.Sin(MathF.PI / 16f), 0f, MathF.Cos(MathF.PI / 16f));
        var points = new[]
        {
            corner * (radius * 0.97f), // inside, near a corner
            edge * (apothem * 0.97f), // inside, near the middle of a side
            edge * (radius * 0.995f), // outside the side, though inside the circle through the corners
            corner * (radius * 1.03f), // past the corner
        };
        var px = DrawAndRead(20f, b => b.DrawShadowBlob(new Vector3(0f, 0.02f, 0f), radius, 1f), (cam, read) => [.. points.Select(p => read(cam.WorldToScreenPoint(p))[0])], _ => { });

        AssertNear(Vector3.Zero, px[0]);
        AssertNear(Vector3.Zero, px[1]);
        AssertNear(new Vector3(Ground.r, Ground.g, Ground.b) * 255f, px[2]);
        AssertNear(new Vector3(Ground.r, Ground.g, Ground.b) * 255f, px[3]);
    }

    [SkippableFact]
    public void Wide_lines_stay_unlit_in_their_own_colour_and_share_one_draw()
    {
        var color = new Color(0.2f, 0.6f, 0.9f);
        RenderCounts counts = default;
        var px = DrawAndRead(10f, b =>
        {
            // A wireframe's worth of ribbons under a light that shades everything else.
            for (var i = 0; i < 40; i++)
            {
                var z = -8f + (i * 0.4f);
                b.DrawLine(new Vector3(-6f, 1f, z), new Vector3(6f, 1f, z), color, 0.2f);
            }
        }, (cam, read) => read(cam.WorldToScreenPoint(new Vector3(0f, 1f, 0f))), c => counts = c, LightState.Default);

        AssertNear(new Vector3(color.r, color.g, color.b) * 255f, px[0]);
        // One call for the ground and one for the 40 lines together.
        Assert.Equal(2, counts.DrawCalls);
    }

    /// <summary>
    /// The plane is drawn after the sphere, so the result depends on comparing depth at the
    /// sphere's true surface in each pixel, under both projections.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spheres_shade_by_their_surface_and_hide_behind_a_nearer_surface_where_it_cuts_them(bool orthographic)
    {
        // A sphere of radius 3 on the ground, cut by a plane at height 2: looking down, the cap inside
        // radius sqrt(5) rises above the plane and the ring outside it is under the plane.
        var tint = new Color(0.8f, 0.7f, 0.6f);
        var cover = new Color(0.1f, 0.6f, 0.2f);
        var light = LightState.Default;
        // These lie up to 1.98 from the axis, inside the cut at sqrt(5), about 2.24; the plane's
        // probes start at 2.47 and stay within the sphere's radius of 3, where the sphere passes
        // below the plane.
        var onSphere = new[] { new Vector2(0f, 0f), new Vector2(1.5f, 0f), new Vector2(0f, -1.5f), new Vector2(-1.4f, 1.4f) };
        var onPlane = new[] { new Vector2(2.6f, 0f), new Vector2(0f, 2.9f), new Vector2(-2.1f, -1.3f) };
        // Lifts a point of the ground plan onto the upper half of the sphere. It needs a length of
        // at most 3, or the square root is NaN.
        Vector3 Surface(Vector2 p) => new(p.X, MathF.Sqrt(9f - p.LengthSquared()), p.Y);
        var px = DrawAndRead(10f, b =>
        {
            b.DrawSphere(Matrix4x4.CreateScale(6f), tint);
            b.DrawPlane(Matrix4x4.CreateScale(20f, 1f, 20f) * Matrix4x4.CreateTranslation(0f, 2f, 0f), cover);
        }, (cam, read) => [.. onSphere.Select(p => read(cam.WorldToScreenPoint(Surface(p)))[0]), .. onPlane.Select(p => read(cam.WorldToScreenPoint(new Vector3(p.X, 2f, p.Y)))[0])], _ => { }, light, orthographic);

        var ambient = new Vector3(light.Ambient.r, light.Ambient.g, light.Ambient.b);
        for (var i = 0; i < onSphere.Length; i++)
        {
            // The sphere is centred on the origin, so a surface point divided by the radius is its
            // unit normal.
            var n = Surface(onSphere[i]) / 3f;
            var shade = ambient + ((Vector3.One - ambient) * MathF.Max(Vector3.Dot(n, -light.Direction), 0f));
            AssertNear(new Vector3(tint.r, tint.g, tint.b) * shade * 255f, px[i]);
        }

        // The plane's normal points straight up, so its dot product with the reversed light
        // direction is just -Direction.Y.
        var flat = new Vector3(cover.r, cover.g, cover.b) * (ambient + ((Vector3.One - ambient) * -light.Direction.Y));
        for (var i = 0; i < onPlane.Length; i++)
        {
            // The probe callback returns the sphere's pixels first, so the plane's start after
            // them.
            AssertNear(flat * 255f, px[onSphere.Length + i]);
        }
    }

    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_textured_sphere_wraps_its_texture_once_around_its_own_axis(float turn)
    {
        // Four colours around the equator, each four texels wide so that filtering blends them only
        // near their edges: seen from above, each quarter of the sphere shows one.
        var colours = new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), new Color(1f, 1f, 0f) };
        var model = Matrix4x4.CreateScale(6f) * Matrix4x4.CreateFromQuaternion(EngineMath.FromEuler(0f, turn, 0f));
        // The inverse takes a world point back to the sphere's own axes, so the expected colour
        // follows the turn. The scale it also undoes does not affect the angle.
        Matrix4x4.Invert(model, out var toObject);
        // Sixteen points at 22.5° steps on a circle of radius 1.5, raised onto the sphere of
        // radius 3, to a height of about 2.6.
        var probes = Enumerable.Range(0, 16).Select(k => k * MathF.Tau / 16f).Select(a => new Vector3(1.5f * MathF.Cos(a), 0f, 1.5f * MathF.Sin(a))).Select(p => p with { Y = MathF.Sqrt(9f - p.LengthSquared()) }).ToArray();
        var px = DrawAndRead(10f, b =>
        {
            var texture = b.CreateTexture(16, 1, [.. colours.SelectMany(c => Enumerable.Repeat(c, 4)).SelectMany(Texel)]);
            b.DrawSphere(model, Color.white, texture);
        }, (cam, read) => [.. probes.Select(p => read(cam.WorldToScreenPoint(p))[0])], _ => { });

        var checkedTexels = 0;
        for (var i = 0; i < probes.Length; i++)
        {
            // u runs with the angle from the object's x axis toward its z axis.
            var o = Vector3.Transform(probes[i], toObject);
            var u = MathF.Atan2(o.Z, o.X) / MathF.Tau;
            // Subtracting the floor wraps the negative half of Atan2's range into 0 to 1: an angle
            // of -90° gives u = -0.25, then 0.75, then quarter 3.
            var quarter = (u - MathF.Floor(u)) * 4f;
            // Keeps probes whose position within a quarter is 0.2 to 0.8. The outer texel centres
            // of a colour lie at 0.125 and 0.875, so in between linear filtering mixes equal
            // texels.
            if (MathF.Abs(quarter - MathF.Floor(quarter) - 0.5f) > 0.3f)
            {
                continue;
            }

            var t = colours[(int)MathF.Floor(quarter) % colours.Length];
            AssertNear(new Vector3(t.r, t.g, t.b) * 255f, px[i]);
            checkedTexels++;
        }

        // Guards against a pass in which nothing was compared. For the three turns given, 12 of
        // the 16 probes qualify.
        Assert.True(checkedTexels >= 8, $"only {checkedTexels} probes fell inside a texel");
    }

    [SkippableFact]
    public void Overlay_shapes_and_texts_share_one_draw_and_keep_their_colours_when_the_atlas_grows()
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 0, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        var b = session.Window!.Renderer;
        var shapes = new (Rect Rect, Color Color)[]
        {
            (new Rect(40f, 40f, 200f, 120f), new Color(0.2f, 0.6f, 0.9f)),
            (new Rect(300f, 40f, 200f, 120f), new Color(0.9f, 0.3f, 0.1f)),
            (new Rect(40f, 400f, 200f, 120f), new Color(0.1f, 0.8f, 0.3f)),
        };
        b.BeginFrame();
        b.BeginOverlay();
        b.FillRect(shapes[0].Rect, shapes[0].Color);
        b.DrawText(FontHandle.Default, "Gold 120", new Vector2(40f, 200f), 40f, Color.white);
        b.FillRect(shapes[1].Rect, shapes[1].Color);
        // A letter no text has used yet: the atlas is rebuilt in the middle of the frame.
        b.DrawText(FontHandle.Default, "\u03A9 42", new Vector2(300f, 200f), 40f, Color.white);
        // The corner radius of 16 leaves the centre, where the pixel is read, fully covered.
        b.FillRoundedRect(shapes[2].Rect, 16f, shapes[2].Color);
        b.EndOverlay();
        b.RequestCapture();
        b.EndFrame();

        var (w, _, rgba) = b.LastCapture!.Value;
        foreach (var (rect, color) in shapes)
        {
            var at = b.Letterbox.DesignToWindow(rect.center);
            // Window coordinates count rows from the top, as the capture does, so there is no flip
            // here, unlike in DrawAndRead.
            var i = (((int)at.Y * w) + (int)at.X) * 4;
            AssertNear(new Vector3(color.r, color.g, color.b) * 255f, new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]));
        }

        // The rectangles and texts before the atlas change, the text after it, the rounded box.
        Assert.Equal(3, b.LastFrameCounts.DrawCalls);
    }

    /// <summary>
    /// Renders one frame and returns what the probe reads from it. Both callbacks run before the
    /// session is disposed, so the probe may still use the camera, but results must leave as plain
    /// values. Without a light the scene is drawn with Unlit.
    /// </summary>
    private static Vector3[] DrawAndRead(float halfHeight, Action<RaylibRenderBackend> draw, Func<Camera, Func<Vector3, Vector3[]>, Vector3[]> probe, Action<RenderCounts> counted, LightState? light = null, bool orthographic = true)
    {
        // A machine without a display skips the test; a session that fails to open despite a
        // display fails it.
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 0, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        session.Host.MakeCurrent();
        var go = new GameObject(session.Host, "Camera");
        go.transform.rotation = EngineMath.FromEuler(90f, 0f, 0f);
        go.transform.position = new Vector3(0f, 50f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        // Half the view's height in world units: 10 spreads 20 units over 960 rows, 48 pixels to a
        // unit.
        cam.orthographicSize = halfHeight;
        // The same ground height in view either way.
        cam.fieldOfView = 2f * MathF.Atan(halfHeight / 50f) * EngineMath.Rad2Deg;
        cam.farClipPlane = 100f;

        var b = session.Window!.Renderer;
        b.BeginFrame();
        b.SetLight(light ?? Unlit);
        b.BeginCamera(cam.ToPass());
        b.DrawPlane(Matrix4x4.CreateScale(200f, 1f, 200f), Ground);
        draw(b);
        b.EndCamera();
        // The capture has to be requested before the frame ends; the counts and the capture are
        // read after it.
        b.RequestCapture();
        b.EndFrame();
        counted(b.LastFrameCounts);
        var (w, h, rgba) = b.LastCapture!.Value;
        return probe(cam, s =>
        {
            var x = (int)MathF.Round(s.X);
            // Screen points count up from the bottom and capture rows down from the top, so s.Y =
            // 0 reads row h - 1. Nothing is clamped, so a probe must lie within the view.
            var y = h - 1 - (int)MathF.Round(s.Y);
            var i = ((y * w) + x) * 4;
            return [new Vector3(rgba[i], rgba[i + 1], rgba[i + 2])];
        });
    }

    private static byte[] Texel(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return [r, g, b, a];
    }

    /// <summary>
    /// The tolerance is a distance over the three channels together, on the 0 to 255 scale: being
    /// off by 2 in each gives about 3.5 and passes, by 3 in each about 5.2 and fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 4f, $"expected about {expected}, got {actual}");
}
