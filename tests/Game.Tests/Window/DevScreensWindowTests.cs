using Engine;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>Opens the lobby and then every registered development screen in the real window, and checks each is legible.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class DevScreensWindowTests : IDisposable
{
    // Frames a step may take at 60 a second: the boot logo's second and the fades fit many times over.
    private const int FrameBudget = 1800;

    private readonly OfflineGameStart start = new();

    public void Dispose() => start.Dispose();

    [SkippableFact]
    public void The_lobby_and_every_registered_screen_open_and_are_legible()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        Legibility.CaptureStill(window);
        Legibility.Check(window.Host, "lobby");

        Assert.NotEmpty(DevScreens.All);
        foreach (var screen in DevScreens.All)
        {
            // Each screen over a fresh lobby, so one screen's popups never stand in another's check.
            DropToasts();
            SceneSystem.Of(window.Host).LoadNow(KvSceneManager.PlaySceneName);
            var opener = DevScreenOpener.Place(screen.Name);
            StepUntil(window, () => opener.shown || opener.failure is not null, $"screen \"{screen.Name}\" ({screen.Source}) is never shown");
            Assert.True(opener.failure is null, $"screen \"{screen.Name}\" ({screen.Source}) failed to open: {opener.failure}");
            Legibility.CaptureStill(window);
            Legibility.Check(window.Host, screen.Name);
            EngineObject.Destroy(opener.gameObject);
        }
    }

    // Toasts live on the persistent root and outlast the lobby's reload: one still queued would pop, on its real-time
    // timer, in the middle of a later screen's check.
    private static void DropToasts()
    {
        if (EngineObject.FindObjectOfType<UICenterNotiMgr>() is not { } toasts)
        {
            return;
        }

        toasts.StopAllCoroutines();
        toasts.m_que.Clear();
        toasts.m_quePos.Clear();
        toasts.m_bRunning = false;
        var ticker = EngineObject.FindObjectOfType<NotiAlarmMgr>()?.m_scriptAppearCtrl;
        foreach (var shown in (toasts.m_canvas ?? toasts.transform).GetComponentsInChildren<UIAppearCtrl>())
        {
            if (shown != ticker && !toasts.m_arrNotiTemplate.Contains(shown.gameObject))
            {
                EngineObject.Destroy(shown.gameObject);
            }
        }
    }

    private static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        var limit = window.Frame + FrameBudget;
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
