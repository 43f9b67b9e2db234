using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Raylib;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The development battle in the real window: the field is framed between the HUD bars on screens of three shapes.</summary>
[Collection("Window")]
[Tier(TestTier.Window)]
public sealed class BattleFieldWindowTests : IDisposable
{
    public BattleFieldWindowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [SkippableTheory]
    [InlineData(540, 960, false)]
    [InlineData(540, 1170, true)]
    [InlineData(768, 1024, false)]
    public void The_whole_board_shows_between_the_hud_bars(int width, int height, bool band)
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        using var session = AppSession.TryCreate(new AppOptions { Width = width, Height = height, TargetFps = 60, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        var scene = BattleDevScene.Build(session.Host, AppConfig.FromValues([])).scene!.field;
        var camera = scene.mainCamera!;
        var flexible = scene.flexibleRect!;
        var target = new Rect(0f, flexible.m_fY, 1f, flexible.m_fHeight);
        for (var i = 0; i < 600 && (camera.rect != target || !DevRunReady()); i++)
        {
            session.Step();
        }

        Assert.Equal(target, camera.rect);
        session.Window!.Renderer.RequestCapture();
        session.Step();
        var (w, h, rgba) = session.Window.Renderer.LastCapture!.Value;

        // Every corner of the board and the launcher's row lie inside the camera's picture, between the counters and the skill bar.
        var letterbox = Screen.letterbox;
        var row = BattleScene.SpawnPoint;
        foreach (var corner in new[] { new Vector3(-12f, 0f, 40f), new Vector3(12f, 0f, 40f), new Vector3(-12f, 0f, 0f), new Vector3(12f, 0f, 0f), row with { X = -10f }, row with { X = 10f } })
        {
            var s = camera.WorldToScreenPoint(corner);
            Assert.True(camera.pixelRect.Contains(new Vector2(s.X, s.Y)), $"{corner} falls outside the picture at {s}");
            var design = letterbox.ScreenToDesign(new Vector2(s.X, s.Y));
            Assert.InRange(design.Y, FlexibleCamRectCtrl.FieldTop, FlexibleCamRectCtrl.FieldBottom);
        }

        // The middle of the board shows the floor, the side walls their grey, and outside a band nothing is drawn.
        var floor = Pixel(camera, w, h, rgba, new Vector3(2f, 0f, 20f));
        Assert.True(floor.G > floor.R + 20 && floor.G > floor.B + 20, $"floor pixel {floor}");
        var wall = Pixel(camera, w, h, rgba, new Vector3(12.5f, 6f, 20f));
        Assert.True(Math.Abs(wall.R - wall.G) < 30 && wall.R > 80, $"wall pixel {wall}");
        if (band)
        {
            var above = At(w, rgba, w / 2, 10);
            Assert.True(above.R + above.G + above.B < 30, $"pixel above the band {above}");
        }
    }

    // The battle loop runs (the start banner is gone) and the camera stands in the battle view.
    private static bool DevRunReady() => KvGameMaster.Static is { m_State: KvGameMaster.State.ON_GAME, gameStarted: true };

    private static (int R, int G, int B) Pixel(Camera camera, int w, int h, byte[] rgba, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return At(w, rgba, (int)s.X, h - 1 - (int)s.Y);
    }

    private static (int R, int G, int B) At(int w, byte[] rgba, int x, int y)
    {
        var i = ((y * w) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
