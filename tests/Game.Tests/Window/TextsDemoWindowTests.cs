using Engine;
using Engine.Raylib;
using Engine.UI;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>Shows table texts in the real window, changes the language and reads the screen back.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class TextsDemoWindowTests : IDisposable
{
    public TextsDemoWindowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [SkippableFact]
    public void Table_texts_draw_in_English_then_in_Korean_after_the_language_changes()
    {
        using var window = WindowRun.Open(targetFps: 0);
        var hub = TextsDemo.Build(window.Host);

        var english = window.CaptureAt(window.Frame + 11);
        Assert.Equal("Congratulations!", Label("Title"));
        Assert.Equal("The network connection is unstable.\nPlease try again.", Label("Body"));
        var englishInk = Ink(english);
        Assert.True(englishInk > 2000, $"only {englishInk} text pixels drawn in English. {AppSession.MissingFonts()}");

        TextsDemo.SwitchLanguage();
        var korean = window.CaptureAt(window.Frame + 11);
        Assert.Equal(KvLanguage.Korean, hub.languageSelected);
        Assert.Equal("축하합니다!", Label("Title"));
        Assert.Equal("네트워크 연결이 불안정합니다.\n다시 시도해 주세요.", Label("Body"));
        // Hangul strokes are thinner than the Latin letters at the same size, so fewer pixels light up.
        var koreanInk = Ink(korean);
        Assert.True(koreanInk > 1500, $"only {koreanInk} text pixels drawn in Korean. {AppSession.MissingFonts()}");

        // Hangul glyphs, not the English ones again (nor the empty boxes of a font without them).
        var changed = 0;
        ForArea((x, y) => changed += Bright(english, x, y) != Bright(korean, x, y) ? 1 : 0);
        Assert.True(changed > 1000, $"only {changed} pixels changed with the language. {AppSession.MissingFonts()}");
    }

    private static string Label(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Visits the window pixels of the demo's text area (540 x 960 shows the design at 0.75).</summary>
    private static void ForArea(Action<int, int> visit)
    {
        var a = TextsDemo.TextArea;
        for (var y = (int)(a.y * 0.75f); y < (int)(a.yMax * 0.75f); y++)
        {
            for (var x = (int)(a.x * 0.75f); x < (int)(a.xMax * 0.75f); x++)
            {
                visit(x, y);
            }
        }
    }

    private static int Ink(WindowShot shot)
    {
        var n = 0;
        ForArea((x, y) => n += Bright(shot, x, y) ? 1 : 0);
        return n;
    }

    // The labels are white on a dark panel.
    private static bool Bright(WindowShot shot, int x, int y)
    {
        var i = ((y * shot.Width) + x) * 4;
        return shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2] > 3 * 150;
    }
}
