using System.Collections;
using Engine;
using Engine.Input;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// Opens the lobby and then runs the screen gallery in the real window: every registered development screen is
/// written as a picture, is legible and, when it is a popup, closes with Escape.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class DevScreensWindowTests : IDisposable
{
    // Frames a step may take, 30 s of game time: the boot logo's second and the fades fit many times over.
    private const int FrameBudget = 1800;

    // Frames a popup has to close after the Escape key is let go.
    private const int CloseFrames = 30;

    private const int EscapePresses = 4;

    private readonly OfflineGameStart start = new();

    public void Dispose() => start.Dispose();

    [SkippableFact]
    public void The_gallery_writes_every_registered_screen_legible_and_each_popup_closes_with_Escape()
    {
        // Offline and on the fixed clock, so nothing waits on the wall clock: frames run as fast as they are drawn.
        using var window = WindowRun.Open(targetFps: 0);
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, FrameBudget, "the lobby is never ready");
        Legibility.CaptureStill(window);
        Legibility.Check(window.Host, "lobby");

        Assert.NotEmpty(DevScreens.All);
        var folder = GalleryFolder();
        var problems = new List<string>();
        var gallery = DevGallery.Place(folder);
        gallery.afterShot = screen => Inspect(window.Host, screen, problems);
        StepUntil(window, () => gallery.done, FrameBudget * DevScreens.All.Count, "the gallery never ends");

        Assert.True(gallery.failures.Count == 0, string.Join("\n", gallery.failures));
        foreach (var screen in DevScreens.All)
        {
            var file = DevGallery.FileOf(folder, screen.Name);
            Assert.True(File.Exists(file), $"screen \"{screen.Name}\" has no picture in {folder}");
            if (Blank(PngPixels.Read(file)))
            {
                problems.Add($"screen \"{screen.Name}\": its picture {file} is one colour");
            }
        }

        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n  " + string.Join("\n  ", problems));
    }

    // Runs inside the gallery's walk, at the frame its picture was taken: the layout checked is the one drawn.
    private static IEnumerator Inspect(EngineHost host, DevScreen screen, List<string> problems)
    {
        problems.AddRange(Legibility.Problems(host).Select(p => $"screen \"{screen.Name}\" is not legible: {p}"));
        var before = KvSceneManager.Static?.PopupCount() ?? 0;
        if (before == 0)
        {
            // Nothing to close: a lobby, battle or result screen, or a window with its own close only.
            yield break;
        }

        // A queue (rewards shown one after another) closes one popup a press: a few presses may be needed.
        var input = InputSystem.Of(host);
        var kept = input.Source;
        var after = before;
        for (var press = 0; press < EscapePresses && after >= before; press++)
        {
            input.Source = ScriptedInputSource.Parse($"{host.TimeState.FrameCount + 1} key Escape\n");
            // Until the popup has closed, at most CloseFrames: a closed one is not waited out.
            for (var i = 0; i < CloseFrames && (KvSceneManager.Static?.PopupCount() ?? 0) >= before; i++)
            {
                yield return null;
            }

            after = KvSceneManager.Static?.PopupCount() ?? 0;
        }

        input.Source = kept;
        if (after >= before)
        {
            problems.Add($"screen \"{screen.Name}\" ({screen.Source}) does not close with Escape: {before} close actions before, {after} after {EscapePresses} presses");
        }
    }

    // One colour over the whole picture: nothing was drawn (or only the clear colour).
    private static bool Blank(WindowShot shot)
    {
        var first = shot.Rgba.AsSpan(0, 4);
        for (var i = 4; i < shot.Rgba.Length; i += 4)
        {
            if (!shot.Rgba.AsSpan(i, 3).SequenceEqual(first[..3]))
            {
                return false;
            }
        }

        return true;
    }

    // artifacts/gallery/ at the top of the repository, which the CI keeps; a fresh folder each run.
    private static string GalleryFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
        {
            dir = dir.Parent;
        }

        var folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "gallery");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        return folder;
    }

    private static void StepUntil(WindowRun window, Func<bool> done, int budget, string failure)
    {
        var limit = window.Frame + budget;
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
