using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Raylib;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>Runs the game's start-up in the real window: logo, loading screen, lobby, and the back key there.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class StartupWindowTests : IDisposable
{
    private const int LogoFrames = 4;

    private readonly OfflineGameStart start = new();

    public void Dispose() => start.Dispose();

    [SkippableFact]
    public void The_game_starts_in_the_window_and_reaches_the_lobby()
    {
        Skip.IfNot(DisplayCheck.CanOpenDisplay(out var reason), $"no display can be opened: {reason}");
        // On the fixed clock: the logo's second and the fades are 60 frames a second however slowly they are drawn.
        using var session = AppSession.TryCreate(new AppOptions { Width = 540, Height = 960, TargetFps = 60, FixedStep = true }, out var error);
        Assert.True(session is not null, error);
        DesktopGame.Start(session.Host);

        // Four frames are a fifteenth of the logo's second.
        var frames = LogoFrames;
        var logo = Capture(session, frames);
        Assert.Equal(GameScenes.BootSceneName, SceneManager.GetActiveScene().name);
        Assert.True(Near(Pixel(logo, 100, 520), GameScenes.LogoColor), "the boot logo is not drawn");

        while (SceneManager.GetActiveScene().name != KvSceneManager.PlaySceneName && frames < 1200)
        {
            session.Step();
            frames++;
        }

        Assert.Equal(KvSceneManager.PlaySceneName, SceneManager.GetActiveScene().name);
        Assert.True(KvData.Static!.dataStageTable.readDone);
        var curtain = KvSceneManager.Static!.imageFade!.gameObject;
        while ((KvSceneManager.Static.onFading || curtain.activeSelf) && frames < 1200)
        {
            session.Step();
            frames++;
        }

        var lobby = Capture(session, 1);
        Assert.False(curtain.activeSelf);

        // Escape in the lobby asks to leave; a second Escape closes the question again.
        var now = Time.frameCount;
        InputSystem.Of(session.Host).Source = ScriptedInputSource.Parse($"{now + 2} key Escape\n{now + 12} key Escape\n");
        Assert.True(Near(Pixel(lobby, 100, 280), PlaySceneLobby.TitleColor), "the lobby is not drawn");
        var exit = KvGameMaster.Static!.objectExitPopup!;
        Capture(session, 10);
        Assert.True(exit.activeSelf);

        // The exit question holds no close action: the back key toggles it.
        Assert.Equal(0, KvSceneManager.Static.PopupCount());
        Capture(session, 20);
        Assert.False(exit.activeSelf);
        Assert.Equal(0, KvSceneManager.Static.PopupCount());
    }

    private static (int W, byte[] Rgba) Capture(AppSession session, int frames)
    {
        for (var i = 0; i < frames - 1; i++)
        {
            session.Step();
        }

        session.Window!.Renderer.RequestCapture();
        session.Step();
        var (w, _, rgba) = session.Window.Renderer.LastCapture!.Value;
        return (w, rgba);
    }

    // Design units to the 540 x 960 window's pixels (scale 0.75).
    private static Vector3 Pixel((int W, byte[] Rgba) shot, float designX, float designY)
    {
        var i = ((((int)(designY * 0.75f)) * shot.W) + (int)(designX * 0.75f)) * 4;
        return new Vector3(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]) / 255f;
    }

    private static bool Near(Vector3 px, Engine.Graphics.Color c) => Vector3.Distance(px, new Vector3(c.r, c.g, c.b)) < 0.12f;
}
