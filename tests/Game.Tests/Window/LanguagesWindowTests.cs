using System.Collections;
using Engine;
using Engine.UI;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// Opens a sample of screens (the lobby, the management panel, a result, the settings, a store, the tutorial) in
/// every language in the real window, at both phone sizes, and fails on a text wider than its box, a text that
/// does not fit even at its smallest size or a text under the legibility floor, measured once the screen rests.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class LanguagesWindowTests : IDisposable
{
    private const int FrameBudget = 1800;

    private static readonly string[] Sample = ["lobby.counters", "panel.weapon", "result.clear", "settings.window", "store.gem", "tutorial.welcome"];

    private readonly OfflineGameStart start = new();

    public void Dispose() => start.Dispose();

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_sample_screens_fit_their_texts_in_every_language(int width, int height)
    {
        using var window = WindowRun.Open(width, height);
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, FrameBudget, "the lobby is never ready");

        var screens = Sample.Select(name => DevScreens.Find(name) ?? throw new InvalidOperationException($"no screen {name}")).ToList();
        var problems = new List<string>();
        try
        {
            foreach (var language in Enum.GetValues<KvLanguage>())
            {
                KvText.Choose(language);
                var gallery = DevGallery.Place(Path.Combine(Folder(width, height), language.ToString()));
                gallery.screens = screens;
                gallery.afterShot = screen => Inspect(window.Host, $"{language} {screen.Name}", problems);
                StepUntil(window, () => gallery.done, FrameBudget * screens.Count, $"the {language} walk never ends");
                problems.AddRange(gallery.failures.Select(f => $"{language}: {f}"));
                EngineObject.Destroy(gallery.gameObject);
                window.StepTo(window.Frame + 1);
            }
        }
        finally
        {
            KvText.Choose(KvLanguage.English);
        }

        Assert.True(problems.Count == 0, $"{problems.Count} problems at {width} x {height}:\n  " + string.Join("\n  ", problems));
    }

    // At the frame the picture was taken: every shown text is legible and fits, at the size it was drawn.
    private static IEnumerator Inspect(EngineHost host, string where, List<string> problems)
    {
        problems.AddRange(Legibility.Problems(host).Select(p => $"{where}: {p}"));
        var drawn = new List<DrawnGraphic>();
        UISystem.For(host).CollectDrawn(drawn);
        foreach (var d in drawn)
        {
            if (d.Graphic is Text { overflows: true } text && d.Alpha > 0.02f && !string.IsNullOrWhiteSpace(text.text))
            {
                problems.Add($"{where}: text \"{text.text.Replace('\n', ' ')}\" ({text.gameObject.name}) does not fit its box even at {text.drawnSize:0.#}");
            }
        }

        yield break;
    }

    private static string Folder(int width, int height)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                return Path.Combine(dir.FullName, "artifacts", "languages", $"{width}x{height}");
            }
        }

        return Path.Combine(Path.GetTempPath(), "rk-languages", $"{width}x{height}");
    }

    private static void StepUntil(WindowRun window, Func<bool> done, int frames, string failure)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
