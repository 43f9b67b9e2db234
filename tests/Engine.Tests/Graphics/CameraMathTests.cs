/*
 * Checks the camera's screen maths against a headless 540 x 960 window, so positions can be worked
 * out by hand and no real window is opened. The constructor attaches a graphics system to the test
 * host, then each test places a camera through MakeCamera and compares projected points with known
 * pixels. Several tests go both ways, from world to screen and back, so an error in either
 * direction shows up. Others tie the same maths to the matrices given to the backend, to the
 * demo's viewport band and to the choice of main camera.
 */
using System.Numerics;
using Engine.Demo;
using Engine.Graphics;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Graphics;

[Tier(TestTier.Host)]
public sealed class CameraMathTests : IDisposable
{
    private readonly TestHost t = new();
    /// <summary>
    /// The size fixes the numbers used below: centre at (270, 480) and an aspect of 540 / 960 =
    /// 0.5625.
    /// </summary>
    private readonly HeadlessRenderBackend screen = new(540, 960);

    public CameraMathTests()
    {
        t.Host.AddSystem(new GraphicsSystem(screen));
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The rect is a fraction of the window: y 0.1 with height 0.8 leaves 96 of 960 pixels free at
    /// the bottom and at the top. The last case repeats the full window without perspective.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0f, 0.1f, 1f, 0.8f)]
    [InlineData(false, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    public void World_to_screen_to_world_round_trips(bool ortho, float x, float y, float w, float h)
    {
        var cam = MakeCamera(new Vector3(3f, 40f, -25f), new Vector3(58f, -10f, 0f));
        cam.orthographic = ortho;
        cam.orthographicSize = 30f;
        cam.rect = new Rect(x, y, w, h);
        foreach (var p in new[] { new Vector3(0f, 0f, 20f), new Vector3(-10f, 1f, 2f), new Vector3(10f, 3f, 38f) })
        {
            var s = cam.WorldToScreenPoint(p);
            // Z is the distance in front of the camera, and ScreenToWorldPoint needs it to pick
            // one point on the ray through the pixel.
            Assert.True(s.Z > 0f);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void Screen_axes_follow_the_world_axes()
    {
        // Looking straight along +z: +x is on the right, +y up, the origin of screen points bottom left.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > 480f);
        // A point behind the camera still gets a result; the negative Z is what tells a caller to
        // reject it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Z < 0f);

        // Turned 90 degrees about y, the camera looks along +x.
        cam.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        // This would come out at Z = -10 if the yaw turned the other way.
        var ahead = cam.WorldToScreenPoint(new Vector3(10f, 0f, 0f));
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(10f, ahead.Z, 4);
    }

    /// <summary>
    /// With a 90 degree view, half the height equals the distance because tan 45 is 1. Half the
    /// width is that times the aspect, 10 * 540 / 960 = 5.625, which must land on the right edge at
    /// 540.
    /// </summary>
    [Fact]
    public void Vertical_field_of_view_spans_the_viewport_height()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        // At distance 10 a 90 degree view is 20 high: y = 10 sits on the top edge.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0f, 10f, 10f)).Y, 2);
        // The width follows the aspect (540 / 960).
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(10f * 540f / 960f, 0f, 10f)).X, 2);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 900f)]
    public void Ray_through_a_ground_point_image_hits_the_ground_there(float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(0f, 38f, -18f), new Vector3(58f, 0f, 0f));
        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0f));
        // The division below needs a direction that is not level, and a downward one gives a
        // positive distance since the camera is above the ground.
        Assert.True(ray.direction.Y < 0f);
        // Solves origin.Y + t * direction.Y = 0 for t: from a height of 38 with direction.Y at
        // -0.8, t is 47.5.
        var hit = ray.GetPoint(-ray.origin.Y / ray.direction.Y);
        Assert.Equal(0f, hit.Y, 3);
        var back = cam.WorldToScreenPoint(hit);
        // One decimal is enough here, because the point has been through the ray and the
        // projection and has gathered float error.
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 3);
    }

    [Fact]
    public void Matrices_handed_to_the_backend_agree_with_the_screen_maths()
    {
        var cam = MakeCamera(new Vector3(2f, 30f, -20f), new Vector3(50f, 10f, 0f));
        cam.rect = new Rect(0f, 0.2f, 1f, 0.6f);
        var pass = cam.ToPass();
        var p = new Vector3(-5f, 1f, 12f);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // swapping the two would give other clip coordinates.
        var clip = Vector4.Transform(new Vector4(p, 1f), pass.View * pass.Projection);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var s = cam.WorldToScreenPoint(p);
        // Maps -1..1 onto the viewport in pixels. With this rect the viewport starts at y = 192
        // and is 576 high, so an ndc.Y of 0 lands on 192 + 288 = 480.
        Assert.Equal(pass.Viewport.x + ((ndc.X + 1f) * 0.5f * pass.Viewport.width), s.X, 2);
        Assert.Equal(pass.Viewport.y + ((ndc.Y + 1f) * 0.5f * pass.Viewport.height), s.Y, 2);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    /// <summary>
    /// The band keeps 9:16. At 1080 x 2340 it needs 1920 rows, 1920 / 2340 = 0.8205, and half of
    /// the rest is 0.0897. At 1536 x 2048 it needs 1152 columns, which is 0.75 with 0.125 on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2340, 0f, 0.0897f, 1f, 0.8205f)]
    [InlineData(1536, 2048, 0.125f, 0f, 0.75f, 1f)]
    public void Viewport_band_on_tall_and_wide_windows(int w, int h, float x, float y, float bw, float bh)
    {
        var band = DemoViewportFit.Band(w, h);
        Assert.Equal(x, band.x, 3);
        Assert.Equal(y, band.y, 3);
        Assert.Equal(bw, band.width, 3);
        Assert.Equal(bh, band.height, 3);

        // In the band, the camera's centre line still lands in the middle of its viewport.
        screen.SetScreenSize(w, h);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.rect = band;
        var c = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(band.center.X * w, c.X, 1);
        Assert.Equal(band.center.Y * h, c.Y, 1);
        // The aspect comes from the viewport and not the window: 1152 / 2048 in the third case,
        // although that window is 3:4.
        Assert.Equal(9f / 16f, cam.aspect, 2);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_and_cameras_draw_by_depth()
    {
        // This camera has no main tag, so it can't stand in for the main one once the other is
        // disabled.
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.depth = 5f;
        var b = new GameObject(t.Host, "Main") { tag = "MainCamera" }.AddComponent<Camera>();
        b.depth = -1f;
        Assert.Same(b, Camera.main);
        // Lower depth comes first, so b leads although it was made second.
        Assert.Equal([b, a], Camera.allCameras);
        // Disabling takes the camera out of both the main lookup and the list, which leaves only
        // a.
        b.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    /// <summary>
    /// Makes an untagged camera. The angles are in degrees, and a positive x tilts the view down,
    /// as the ground ray test relies on.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject(t.Host, "Camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }
}
