/*
 * Runs the localization components in a live EngineHost and checks the text, sprite, font or quit
 * request they leave behind. The constructor resets the shared statics, starts a host on a fixed
 * clock and feeds the CSV loader from an in-memory table; Dispose ends the host and resets the
 * statics again. Tests that need a language create the hub first and the component after it.
 * Components that react to waking or enabling are checked at once, the others after one host.Step.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>
/// The statics touched here are process-wide. Sharing one xunit collection keeps these tests from
/// running in parallel with others that use them.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvLocalizationComponentTests : IDisposable
{
    /// <summary>
    /// A "/n" in a cell is the table's mark for a line break. Row 2 has an id but empty texts, row
    /// 3 has a placeholder, and there are columns for Korean and English only.
    /// </summary>
    private const string Strings = """
        id,Korean,English
        1,가/n나,Top/nBottom
        2,,
        3,{0}/n개,{0}/npieces
        """;

    private static readonly Sprite A = new("a", Color.red);
    private static readonly Sprite B = new("b", Color.green);
    private static readonly Sprite C = new("c", Color.blue);
    private static readonly Sprite Original = new("scene", Color.white);

    private readonly EngineHost host;

    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so every case starts with its
    /// own host and no hub.
    /// </summary>
    public KvLocalizationComponentTests()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        // Answers for one path and gives null for every other one, so the string table is the only
        // text this source supplies.
        JxCSVLoader.TextSource = path => path == "Data/string" ? Strings : null;
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The language is set after AddComponent, so anything that reads it must be created after this
    /// method returns.
    /// </summary>
    private static KvData Hub(KvLanguage language = KvLanguage.English)
    {
        var hub = new GameObject("01.Global").AddComponent<KvData>();
        hub.languageSelected = language;
        return hub;
    }

    /// <summary>A label holding a scene text, woken with its string id set as scene data would set it.</summary>
    private static (Text Text, KvUITextFromTable Label) Label(int tableId, string sceneText = "scene")
    {
        var go = new GameObject("label");
        // The object stays inactive while it is built. On an active object AddComponent would wake
        // the label at once, before tableId has its value.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = sceneText;
        var label = go.AddComponent<KvUITextFromTable>();
        label.tableId = tableId;
        go.SetActive(true);
        return (text, label);
    }

    /// <summary>
    /// Id 1 in English turns "Top/nBottom" into two lines. The scene text stays when the cell is
    /// empty (id 2), the language has no column (German) or the table has no such id (0). Applying
    /// the label's own id does not count as text set by script, so the flag stays false in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(KvLanguage.English, 1, "Top\nBottom")]
    [InlineData(KvLanguage.Korean, 1, "가\n나")]
    [InlineData(KvLanguage.English, 2, "scene")]
    [InlineData(KvLanguage.German, 1, "scene")]
    [InlineData(KvLanguage.English, 0, "scene")]
    public void A_label_shows_its_table_text_when_it_wakes(KvLanguage language, int id, string shown)
    {
        Hub(language);
        var (text, label) = Label(id);
        Assert.Equal(shown, text.text);
        Assert.False(label.m_bStringSettedFromScript);
    }

    /// <summary>
    /// No hub is created, so neither the label's waking nor the two later calls find a text, and a
    /// call that finds none leaves the flag false too.
    /// </summary>
    [Fact]
    public void A_label_without_a_hub_keeps_its_scene_text()
    {
        var (text, label) = Label(1);
        label.SetString(1);
        label.SetStringFormat(3, 5);
        Assert.Equal("scene", text.text);
        Assert.False(label.m_bStringSettedFromScript);
    }

    [Fact]
    public void Text_set_by_script_stays_when_the_own_id_is_applied_again()
    {
        Hub();
        var (text, label) = Label(1);
        label.SetString("from/nscript");
        // Without an argument the label applies its own id, 1. The flag raised by the call before
        // stops that; otherwise "Top\nBottom" would replace the script's text.
        label.SetString();
        Assert.Equal("from\nscript", text.text);
        Assert.True(label.m_bStringSettedFromScript);

        // The flag holds back only the label's own id: another explicit text still replaces the
        // earlier one.
        label.SetString("{0} of {1}", new object?[] { 2, 3 });
        Assert.Equal("2 of 3", text.text);
    }

    /// <summary>
    /// The two calls treat an empty cell differently. SetString(2) keeps the text yet raises the
    /// flag, while SetStringFormat(2, 7) changes neither.
    /// </summary>
    [Fact]
    public void An_id_with_an_empty_text_keeps_the_text_but_marks_it_set_by_script()
    {
        Hub();
        var (text, label) = Label(0);
        label.SetString(2);
        Assert.Equal("scene", text.text);
        Assert.True(label.m_bStringSettedFromScript);

        // Cleared by hand, because the flag left by SetString would hide whether SetStringFormat
        // raises it.
        label.m_bStringSettedFromScript = false;
        label.SetStringFormat(2, 7);
        Assert.Equal("scene", text.text);
        Assert.False(label.m_bStringSettedFromScript);
    }

    /// <summary>
    /// The Korean cell "{0}/n개" with "x/ny" first becomes "x/ny/n개", and then both marks turn into
    /// line breaks. Were the breaks replaced before formatting, the mark inside the argument would
    /// remain. The single argument goes to the label's own id, 3.
    /// </summary>
    [Fact]
    public void Formatting_comes_before_the_line_breaks()
    {
        Hub(KvLanguage.Korean);
        var (text, label) = Label(3);
        label.SetStringFormat("x/ny");
        Assert.Equal("x\ny\n개", text.text);
        Assert.True(label.m_bStringSettedFromScript);
    }

    /// <summary>
    /// A language's position in listLanguage picks the sprite: Korean 0 gives a, Japanese 1 gives
    /// b. English is not listed and takes the extra sprite at index 2, one past the last language.
    /// </summary>
    [Theory]
    [InlineData(KvLanguage.English, "c")]
    [InlineData(KvLanguage.Korean, "a")]
    [InlineData(KvLanguage.Japanese, "b")]
    public void Language_sprite_takes_the_listed_position_or_the_default_at_the_end(KvLanguage language, string shown)
    {
        Hub(language);
        var image = new GameObject("picture").AddComponent<Image>();
        image.sprite = Original;
        var pick = image.gameObject.AddComponent<KvUILangauageSprite>();
        pick.listLanguage = [KvLanguage.Korean, KvLanguage.Japanese];
        pick.listSprite = [A, B, C];
        // The lists are filled after the component was added to an active object, so the choice
        // shows only once a frame has run.
        host.Step(1f / 60f);
        Assert.Equal(shown, image.sprite!.name);
    }

    /// <summary>
    /// With one language and one sprite there is no extra entry to serve as default, so unlisted
    /// English leaves the image as it was.
    /// </summary>
    [Fact]
    public void Language_sprite_without_a_default_keeps_the_scene_sprite()
    {
        Hub(KvLanguage.English);
        var image = new GameObject("picture").AddComponent<Image>();
        image.sprite = Original;
        var pick = image.gameObject.AddComponent<KvUILangauageSprite>();
        pick.listLanguage = [KvLanguage.Korean];
        pick.listSprite = [A];
        host.Step(1f / 60f);
        Assert.Same(Original, image.sprite);
    }

    /// <summary>
    /// Korean matches entries 0 and 2, and the later one, C, wins.
    /// </summary>
    [Fact]
    public void Localized_sprite_applies_the_last_match_each_time_it_is_enabled()
    {
        var hub = Hub(KvLanguage.Korean);
        var go = new GameObject("picture");
        var image = go.AddComponent<Image>();
        image.sprite = Original;
        go.SetActive(false);
        var localize = go.AddComponent<KvUISpriteLocalize>();
        localize.listSprite =
        [
            new() { language = KvLanguage.Korean, spriteApply = A },
            new() { language = KvLanguage.English, spriteApply = B },
            new() { language = KvLanguage.Korean, spriteApply = C },
        ];
        go.SetActive(true);
        Assert.Same(C, image.sprite);

        hub.languageSelected = KvLanguage.English;
        // Switching the object off and on enables the component again, which makes it read the
        // changed language.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(B, image.sprite);

        // Turkish matches no entry, so the sprite from the last enable stays; it does not go back
        // to the scene's sprite.
        hub.languageSelected = KvLanguage.Turkish;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(B, image.sprite);
    }

    /// <summary>
    /// The first half has to run before a KvConfig exists, as it shows the label keeping its own
    /// font. With a config, entry 0 of arrayFont is taken.
    /// </summary>
    [Fact]
    public void Set_font_uses_the_first_configured_font_and_otherwise_keeps_the_label_font()
    {
        var kept = new GameObject("kept").AddComponent<Text>();
        kept.fontName = "Own.ttf";
        kept.gameObject.AddComponent<KvUISetFont>();
        host.Step(1f / 60f);
        Assert.Equal("Own.ttf", kept.fontName);

        var config = new GameObject("config").AddComponent<KvConfig>();
        config.arrayFont = ["NotoSansCJK-Regular.ttc", "DejaVuSans.ttf"];
        var text = new GameObject("label").AddComponent<Text>();
        text.gameObject.AddComponent<KvUISetFont>();
        host.Step(1f / 60f);
        Assert.Equal("NotoSansCJK-Regular.ttc", text.fontName);
    }

    [Fact]
    public void Quit_saves_the_preferences_and_ends_the_host()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"quit-{Guid.NewGuid():N}");
        // Storage points at a temporary folder, so real preferences are untouched. It is released
        // before the folder is deleted, and the deletion runs even when an assertion fails.
        try
        {
            using (LocalStorage.Use(new LocalStorage(folder)))
            {
                PlayerPrefs.SetInt("LANGUAGE", (int)KvLanguage.Korean);
                MyGlobals.Quit();
                Assert.True(host.QuitRequested);
                Assert.NotEmpty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
