/*
 * Steps the physics demo frame by frame with a fixed seed, checking after each step that no sphere
 * has escaped. It then captures one further frame and looks for bright pixels at the spheres'
 * projected centres.
 */
using Engine.Demo;
using Engine.Graphics;
using Tests.Shared;

namespace Engine.Tests.Window;

/// <summary>Runs the physics demo in the real window: the spheres stay inside and are drawn where the physics puts them.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class PhysicsDemoWindowTests
{
    [SkippableFact]
    public void Physics_demo_draws_bouncing_spheres_and_none_escapes()
    {
        using var window = WindowRun.Open(targetFps: 0);
        var monitor = PhysicsDemoScene.Build(window.Host, seed: 2);
        while (window.Frame < 300)
        {
            window.StepTo(window.Frame + 1);
            Assert.Equal(0, monitor.escaped);
        }

        var shot = window.CaptureAt(301);
        var (w, h, rgba) = (shot.Width, shot.Height, shot.Rgba);

        // Spheres that never touched anything would also never escape, so contacts are required
        // too.
        Assert.True(monitor.contacts > 0);
        var cam = Camera.main!;
        var bright = 0;
        foreach (var sphere in monitor.spheres)
        {
            var s = cam.WorldToScreenPoint(sphere.position);
            var x = (int)s.X;
            var y = h - 1 - (int)s.Y;
            // A sphere outside the view is not read, yet it still counts in the total below.
            if (x < 0 || y < 0 || x >= w || y >= h)
            {
                continue;
            }

            var i = ((y * w) + x) * 4;
            bright += rgba[i] > 180 && rgba[i + 1] > 180 && rgba[i + 2] > 180 ? 1 : 0;
        }

        // A strict majority: with 9 spheres the division gives 4, so at least 5 must be bright.
        Assert.True(bright > monitor.spheres.Count / 2, $"only {bright} of {monitor.spheres.Count} spheres drawn where they are");
    }
}
