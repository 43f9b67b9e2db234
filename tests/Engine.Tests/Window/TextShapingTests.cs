using Engine.Raylib.Text;
using Tests.Shared;

namespace Engine.Tests.Window;

[Tier(TestTier.Pure)]
public sealed class TextShapingTests
{
    [Theory]
    [InlineData("\u0628\u0628\u0628", "\uFE91\uFE92\uFE90")] // beh: initial, medial, final
    [InlineData("\u0628", "\uFE8F")] // alone: isolated
    [InlineData("\u062F\u0628", "\uFEA9\uFE8F")] // dal does not join forward
    [InlineData("\u0644\u0627", "\uFEFB")] // lam-alef ligature
    [InlineData("\u0628\u0644\u0627", "\uFE91\uFEFC")] // joined lam-alef takes its final form
    public void Arabic_letters_take_their_joined_forms(string logical, string forms)
    {
        Assert.Equal(forms, ArabicShaper.JoinForms(logical));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("\u0627\u0628 12", "12 \u0628\u0627")] // right-to-left line: runs from the right, digits keep their order
    [InlineData("Hi \u0627\u0628 x", "Hi \u0628\u0627 x")] // left-to-right line: only the Arabic run turns
    [InlineData("\u0627(\u0628)", "(\u0628)\u0627")] // brackets are mirrored in a right-to-left run
    public void Lines_are_laid_out_in_visual_order(string logical, string visual)
    {
        Assert.Equal(visual, ArabicShaper.Reorder(logical));
    }

    [Fact]
    public void Latin_text_is_left_alone()
    {
        const string text = "Türkçe 한국어 日本語\nline two";
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Theory]
    [InlineData(0x41, "Latin")]
    [InlineData(0x11F, "Latin")] // Turkish g with breve
    [InlineData(0xD55C, "Cjk")] // Hangul
    [InlineData(0x3042, "Cjk")] // hiragana
    [InlineData(0x4E2D, "Cjk")]
    [InlineData(0x0628, "Arabic")]
    [InlineData(0xFE91, "Arabic")]
    public void Codepoints_go_to_the_face_of_their_script(int cp, string script)
    {
        Assert.Equal(script, FontCatalog.ScriptOf(cp).ToString());
    }

    [Fact]
    public void Faces_missing_from_the_searched_folders_are_named_with_the_package_that_brings_them()
    {
        var empty = Directory.CreateTempSubdirectory("no-fonts-").FullName;
        try
        {
            var lines = new FontCatalog([empty]).Missing()!.Split(Environment.NewLine);
            Assert.Equal(3, lines.Length);
            var cjk = Assert.Single(lines, l => l.StartsWith("no CJK", StringComparison.Ordinal));
            Assert.Contains("NotoSansCJK-Regular.ttc", cjk, StringComparison.Ordinal);
            Assert.Contains("fonts-noto-cjk", cjk, StringComparison.Ordinal);
            Assert.Contains(empty, cjk, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void A_font_collection_is_read_as_its_first_font()
    {
        // ttcf header with one font at offset 16; that font's directory has 1 table.
        var ttc = new byte[16 + 12 + 16 + 4];
        "ttcf"u8.CopyTo(ttc);
        ttc[11] = 1; // one font
        ttc[15] = 16; // at offset 16
        "OTTO"u8.CopyTo(ttc.AsSpan(16));
        ttc[16 + 5] = 1; // numTables = 1
        "cmap"u8.CopyTo(ttc.AsSpan(28));
        var path = Path.Combine(Path.GetTempPath(), $"test-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, ttc);
        try
        {
            var font = FontCatalog.ReadSingleFont(path);
            Assert.Equal("OTTO"u8.ToArray(), font[..4]);
            Assert.Equal("cmap"u8.ToArray(), font[12..16]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
