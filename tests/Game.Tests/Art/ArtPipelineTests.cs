/*
 * Checks the path from art list to painted pages: parsing the list, placing pictures on pages,
 * painting and caching the pages, and unpacking the display font. The cache tests write a small
 * art folder, open it with ArtAtlas, start the background painting and block in Wait until the
 * pixels are ready. Files go under a temporary folder that belongs to the single test.
 */
using System.Buffers.Binary;
using Engine.Art;
using Tests.Shared;

namespace Game.Tests.Art;

/// <summary>The art list's reading, the atlas layout, the page cache and the WOFF unpacking, on small fixtures and the shipped font.</summary>
[Tier(TestTier.Pure)]
public sealed class ArtPipelineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share this folder or a cache
    /// in it; Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("art-pipeline-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("a,own,x.svg,64,,,", "7 cells")]
    [InlineData("a,own,x.svg,0,,,,", "size")]
    [InlineData("a,own,x.svg,64x2000,,,,", "size")]
    [InlineData("a,own,x.svg,64,,,,40", "slice")]
    [InlineData("a,own,x.svg,64,,,,\na,own,y.svg,64,,,,", "given twice")]
    public void A_bad_line_names_its_line_and_fault(string text, string fault)
    {
        // The header goes first because Parse takes a whole list. A valid row has 8 cells, that is
        // 7 commas; the first case has one comma too few.
        var e = Assert.Throws<FormatException>(() => ArtList.Parse(ArtList.Header + "\n" + text, "art.csv"));
        Assert.Contains("art.csv line ", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_layout_keeps_every_picture_on_its_page_apart_from_the_others()
    {
        // Widths cycle through 40 to 160 with period 5 and heights through 30 to 180 with period
        // 7, which makes 35 different sizes.
        var entries = Enumerable.Range(0, 400).Select(i => new ArtEntry($"s{i}", "own", "x.svg", 40 + (i % 5 * 30), 30 + (i % 7 * 25), null, null, null, 0)).ToList();
        var layout = AtlasLayout.Of(entries);
        Assert.True(layout.Pages.Count > 1, "400 pictures of up to 160 x 180 need more than one page");
        // Placements must come back in the order of the list, whatever order the layout packs them
        // in.
        Assert.Equal(entries.Select(e => e.Name), layout.Placements.Select(p => p.Entry.Name));
        foreach (var group in layout.Placements.GroupBy(p => p.Page))
        {
            var (w, h) = layout.Pages[group.Key];
            var list = group.ToList();
            Assert.All(list, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Entry.Width <= w && p.Y + p.Entry.Height <= h, $"{p.Entry.Name} leaves its page"));
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    // Two rectangles are apart if one ends at or before the other's start on
                    // either axis. Touching edges are allowed: a picture at x = 0 of width 40 is
                    // apart from one at x = 40.
                    var apart = a.X + a.Entry.Width <= b.X || b.X + b.Entry.Width <= a.X || a.Y + a.Entry.Height <= b.Y || b.Y + b.Entry.Height <= a.Y;
                    Assert.True(apart, $"{a.Entry.Name} and {b.Entry.Name} overlap");
                }
            }
        }
    }

    [Fact]
    public void Pages_are_painted_once_cached_and_painted_again_when_the_list_changes()
    {
        var art = Path.Combine(folder, "art");
        Directory.CreateDirectory(Path.Combine(art, ArtAtlas.FramesFolder));
        File.WriteAllText(Path.Combine(art, ArtAtlas.FramesFolder, "dot.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="32" height="32" viewBox="0 0 32 32"><circle cx="16" cy="16" r="12" fill="#ff0000"/></svg>""");
        // The closing line break matters: the later append relies on it to start a row of its own.
        File.WriteAllText(Path.Combine(art, ArtAtlas.ListFile), ArtList.Header + "\ndot,own,dot.svg,32,,,,\n");
        var cache = Path.Combine(folder, "cache");

        var first = ArtAtlas.Open(art, cache);
        Assert.False(first.IsCached);
        first.PrepareInBackground();
        var rgba = Wait(first);
        Assert.True(first.IsCached);
        var dot = first.Atlas.GetSprite("dot")!;
        // Pixel offset of the dot's centre: 16 is half its size of 32, 2048 the page's width in
        // pixels and 4 the bytes per pixel. The circle of radius 12 covers this point, so it must
        // be opaque red.
        var centre = ((((int)dot.rect.y + 16) * 2048) + (int)dot.rect.x + 16) * 4;
        Assert.Equal((255, 0, 0, 255), (rgba[centre], rgba[centre + 1], rgba[centre + 2], rgba[centre + 3]));

        Assert.True(ArtAtlas.Open(art, cache).IsCached, "a second start reads the pages it painted");
        File.AppendAllText(Path.Combine(art, ArtAtlas.ListFile), "dot2,own,dot.svg,64,,circle:#00ff00,,\n");
        var changed = ArtAtlas.Open(art, cache);
        Assert.False(changed.IsCached);
        // The key follows the list's content, so the added row makes the cached pages no longer
        // match.
        Assert.NotEqual(first.Key, changed.Key);
        changed.PrepareInBackground();
        _ = Wait(changed);
        // The cache folder is the same for both lists, so a single file means the first list's
        // page was removed when the second was painted.
        Assert.Single(Directory.GetFiles(cache, "atlas-*.png"));
    }

    [Fact]
    public void A_picture_the_set_lacks_leaves_empty_pages_and_no_crash()
    {
        var art = Path.Combine(folder, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, ArtAtlas.ListFile), ArtList.Header + "\ngone,own,missing.svg,32,,,,\n");
        var atlas = ArtAtlas.Open(art, Path.Combine(folder, "cache"));
        // Painting happens on a worker, so a missing picture must still end with the atlas ready;
        // otherwise Wait would run into its time limit.
        atlas.PrepareInBackground();
        Assert.Empty(Wait(atlas));
    }

    [Fact]
    public void The_display_font_unpacks_from_woff_into_a_truetype_file()
    {
        var woff = ArtAtlas.FindDisplayFont(Path.Combine(AppContext.BaseDirectory, "Art"));
        Assert.NotNull(woff);
        var ttf = WoffFont.ToTrueType(File.ReadAllBytes(woff));
        // The version number that opens a font file with TrueType outlines, stored big-endian like
        // the other fields read here.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var found = false;
        for (var i = 0; i < tables; i++)
        {
            // Table records follow the 12 byte header, 16 bytes each: tag, checksum, offset,
            // length. The offset is therefore read 8 bytes into the record.
            var record = ttf.AsSpan(12 + (i * 16));
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == 0x68656164)
            {
                // The head table's magic number sits 12 bytes into it.
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(offset + 12)));
                found = true;
            }
        }

        Assert.True(found, "no head table");
        // The unpacked font no longer has a WOFF header, so feeding it back must be refused.
        Assert.Throws<InvalidDataException>(() => WoffFont.ToTrueType(ttf));
    }

    /// <summary>
    /// Polls up to 600 times at 50 ms, which makes the 30 s named in the failure message, then
    /// returns the pixels of the first page. PrepareInBackground has to be called first.
    /// </summary>
    private static byte[] Wait(ArtAtlas atlas)
    {
        // The worker thread's own task: waited on with a bound, as a thread and not the game's clock.
        for (var i = 0; i < 600 && !atlas.Ready; i++)
        {
            Thread.Sleep(50);
        }

        Assert.True(atlas.Ready, "the pages were not prepared within 30 s");
        return atlas.PixelsIfReady(0)!;
    }
}
