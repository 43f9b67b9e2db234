using Engine.Demo;
using Engine.Graphics;
using Engine.Raylib;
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
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 0 }, out var error);
        Assert.True(session is not null, error);
        var monitor = PhysicsDemoScene.Build(session.Host, seed: 2);
        for (var i = 0; i < 300; i++)
        {
            session.Step();
            Assert.Equal(0, monitor.escaped);
        }

        session.Window!.Renderer.RequestCapture();
        session.Step();
        var (w, h, rgba) = session.Window.Renderer.LastCapture!.Value;

        Assert.True(monitor.contacts > 0);
        var cam = Camera.main!;
        var bright = 0;
        foreach (var sphere in monitor.spheres)
        {
            var s = cam.WorldToScreenPoint(sphere.position);
            var x = (int)s.X;
            var y = h - 1 - (int)s.Y;
            if (x < 0 || y < 0 || x >= w || y >= h)
            {
                continue;
            }

            var i = ((y * w) + x) * 4;
            bright += rgba[i] > 180 && rgba[i + 1] > 180 && rgba[i + 2] > 180 ? 1 : 0;
        }

        Assert.True(bright > monitor.spheres.Count / 2, $"only {bright} of {monitor.spheres.Count} spheres drawn where they are");
    }
}
