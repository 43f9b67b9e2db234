using System.Numerics;
using Engine.Demo;
using Tests.Shared;

namespace Engine.Tests.Window;

/// <summary>Opens the real window (under Xvfb in CI), draws the demo and reads the screen back.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Demo_board_colours_are_where_the_camera_puts_them()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"smoke-{Guid.NewGuid():N}.png");
        using (var window = WindowRun.Open(targetFps: 0))
        {
            var cam = DemoScene.Build(window.Host);
            window.StepTo(59);
            window.Session.Renderer.SaveScreenshot(shot);
            var capture = window.CaptureAt(60);
            var (w, h, rgba) = (capture.Width, capture.Height, capture.Rgba);
            Assert.Equal((540, 960), (w, h));

            // The four corners of the board: a mirrored picture would swap their colours.
            foreach (var (col, row) in new[] { (0, 0), (5, 0), (0, 9), (5, 9) })
            {
                // A point on the box's top face, off the centre where the number is written.
                var world = DemoBoard.TileCenter(col, row) + new Vector3(-1.1f, 1f, -1.1f);
                var s = cam.WorldToScreenPoint(world);
                Assert.InRange(s.X, 0f, w - 1);
                Assert.InRange(s.Y, 0f, h - 1);
                var px = Pixel(rgba, w, (int)MathF.Round(s.X), h - 1 - (int)MathF.Round(s.Y));
                var expected = DemoBoard.ColorIndex(col, row);
                Assert.True(Nearest(px) == expected, $"tile {col},{row} at screen {s.X:0},{s.Y:0} shows {px}, expected palette {expected}");
            }

            // Column 0 is on the left and row 9 farther up the screen than row 0.
            Assert.True(cam.WorldToScreenPoint(DemoBoard.TileCenter(0, 0)).X < w / 2f);
            Assert.True(cam.WorldToScreenPoint(DemoBoard.TileCenter(0, 9)).Y > cam.WorldToScreenPoint(DemoBoard.TileCenter(0, 0)).Y);
        }

        try
        {
            Assert.True(File.Exists(shot), "the screenshot was not written");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static Vector3 Pixel(byte[] rgba, int w, int x, int y)
    {
        var i = ((y * w) + x) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static int Nearest(Vector3 px)
    {
        // Compare hues, not brightness: the faces are shaded by the light.
        var n = Vector3.Normalize(px + new Vector3(1e-3f));
        var best = -1;
        var bestDot = float.MinValue;
        for (var i = 0; i < DemoBoard.Palette.Length; i++)
        {
            var c = DemoBoard.Palette[i];
            var d = Vector3.Dot(n, Vector3.Normalize(new Vector3(c.r, c.g, c.b)));
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }

        return best;
    }
}
