using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.Raylib.Text;

/// <summary>
/// One drawable font: an atlas built from the Latin, CJK and Arabic faces, holding the codepoints
/// asked for so far; new codepoints rebuild the atlas (rare: texts come from a fixed table).
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    private static readonly Dictionary<string, byte[]> FileCache = [];
    private readonly FontCatalog catalog;
    private readonly string? primary;
    private readonly int baseSize;
    private readonly SortedSet<int> codepoints = [];
    private RlFont font;
    private bool owned;

    public RaylibFont(FontCatalog catalog, string? primary, int baseSize)
    {
        this.catalog = catalog;
        this.primary = primary;
        this.baseSize = baseSize;
        // Printable ASCII, Latin-1 and Latin Extended-A (Turkish) plus common punctuation up front.
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 0x180; c++)
        {
            codepoints.Add(c);
        }

        foreach (var c in "–—‘’“”•…€™↑↓←→★☆×÷")
        {
            codepoints.Add(c);
        }

        Rebuild();
    }

    /// <summary>The raylib font to draw with.</summary>
    public RlFont Font => font;

    /// <summary>True when at least one TTF face could be used.</summary>
    public bool HasFaces => owned;

    /// <summary>One opaque white texel of the atlas (at the middle of a 3 x 3 patch), or null: shapes drawn from it share the text's batch.</summary>
    public Rectangle? WhiteTexel { get; private set; }

    /// <summary>Adds the codepoints of text; rebuilds the atlas when some were missing.</summary>
    public void Ensure(string text)
    {
        if (!owned)
        {
            return;
        }

        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp >= 32 && codepoints.Add(cp))
            {
                added = true;
            }
        }

        if (added)
        {
            Rebuild();
        }
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            owned = false;
        }
    }

    private void Rebuild()
    {
        // Group codepoints by the face that draws them.
        var groups = new Dictionary<string, List<int>>();
        foreach (var cp in codepoints)
        {
            var script = FontCatalog.ScriptOf(cp);
            var face = script == Script.Latin && primary is not null ? primary : catalog.FaceFor(script);
            if (face is null)
            {
                continue;
            }

            if (!groups.TryGetValue(face, out var list))
            {
                groups[face] = list = [];
            }

            list.Add(cp);
        }

        if (groups.Count == 0)
        {
            font = Raylib_cs.Raylib.GetFontDefault();
            WhiteTexel = null;
            return;
        }

        var parts = new List<(IntPtr Glyphs, int Count)>();
        var total = 0;
        foreach (var (path, list) in groups)
        {
            byte[] data;
            try
            {
                if (!FileCache.TryGetValue(path, out data!))
                {
                    FileCache[path] = data = FontCatalog.ReadSingleFont(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.LogWarning($"font {path} cannot be read ({e.Message}); its glyphs are skipped");
                continue;
            }

            var cps = list.ToArray();
            var (size, shiftY) = path == catalog.Cjk && path != LatinFace ? CjkSize(data) : (baseSize, 0);
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = cps)
            {
                glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            }

            for (var i = 0; glyphs != null && shiftY != 0 && i < cps.Length; i++)
            {
                glyphs[i].OffsetY += shiftY;
            }

            if (glyphs == null)
            {
                Debug.LogWarning($"font {path} could not be rasterised; its {cps.Length} glyphs are skipped");
                continue;
            }

            parts.Add(((IntPtr)glyphs, cps.Length));
            total += cps.Length;
        }

        if (total == 0)
        {
            font = Raylib_cs.Raylib.GetFontDefault();
            WhiteTexel = null;
            return;
        }

        var merged = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        var at = 0;
        foreach (var (ptr, count) in parts)
        {
            Buffer.MemoryCopy((void*)ptr, merged + at, sizeof(GlyphInfo) * (total - at), sizeof(GlyphInfo) * count);
            at += count;
            // The glyph images now belong to the merged array; only the old array itself is freed.
            Raylib_cs.Raylib.MemFree((void*)ptr);
        }

        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(merged, &recs, total, baseSize, 4, 0);
        var white = PaintWhitePatch(atlas);
        var next = new RlFont
        {
            BaseSize = baseSize,
            GlyphCount = total,
            GlyphPadding = 4,
            Glyphs = merged,
            Recs = recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        // Mipmaps keep small text (a wide window shrinks the design space) from shimmering.
        var texture = next.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(&texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        next.Texture = texture;

        if (owned)
        {
            // Texts and shapes batched so far this frame point at the old atlas: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
        }

        Dispose();
        font = next;
        owned = true;
        WhiteTexel = white;
    }

    private string? LatinFace => primary ?? catalog.Latin;

    /// <summary>
    /// The size at which the CJK face is rasterised so that an ideograph stands as tall as the Latin face's
    /// capitals times <see cref="IdeographToCapHeight"/> (Noto CJK's ideographs would draw a tenth smaller
    /// than DejaVu's capitals at the same size), and the shift that puts its baseline on the Latin one.
    /// </summary>
    private (int Size, int ShiftY) CjkSize(byte[] cjk)
    {
        if (LatinFace is not { } latinPath || !FileCache.TryGetValue(latinPath, out var latin) && !TryRead(latinPath, out latin))
        {
            return (baseSize, 0);
        }

        var cap = Measure(latin, baseSize, 'H');
        var ideograph = Measure(cjk, baseSize, IdeographProbe);
        if (cap.Height <= 0 || ideograph.Height <= 0)
        {
            return (baseSize, 0);
        }

        var scale = Math.Clamp(IdeographToCapHeight * cap.Height / ideograph.Height, 1f, MaxCjkScale);
        var size = (int)MathF.Round(baseSize * scale);
        // Both faces have an "H": its bottom is the baseline.
        var cjkCap = Measure(cjk, size, 'H');
        return (size, cjkCap.Height <= 0 ? 0 : (cap.OffsetY + cap.Height) - (cjkCap.OffsetY + cjkCap.Height));
    }

    /// <summary>A CJK ideograph reads as big as a Latin capital when it stands about this much taller.</summary>
    internal const float IdeographToCapHeight = 1.12f;

    private const float MaxCjkScale = 1.5f;

    // 国: a full-height ideograph with flat top and bottom strokes.
    private const int IdeographProbe = 0x56FD;

    private static bool TryRead(string path, out byte[] data)
    {
        try
        {
            FileCache[path] = data = FontCatalog.ReadSingleFont(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            data = [];
            return false;
        }
    }

    // The bitmap height and top offset of one glyph rasterised at a size.
    private static (int Height, int OffsetY) Measure(byte[] data, int size, int codepoint)
    {
        GlyphInfo* glyph;
        fixed (byte* d = data)
        {
            glyph = Raylib_cs.Raylib.LoadFontData(d, data.Length, size, &codepoint, 1, FontType.Default);
        }

        if (glyph == null)
        {
            return (0, 0);
        }

        var result = (glyph->Image.Height, glyph->OffsetY);
        Raylib_cs.Raylib.UnloadFontData(glyph, 1);
        return result;
    }

    // The bottom-right corner, where the packer puts glyphs last if at all; the texel's neighbours are
    // white too, so filtering reads pure white.
    private static Rectangle? PaintWhitePatch(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 4 || atlas.Height < 4)
        {
            return null;
        }

        var data = (byte*)atlas.Data;
        for (var y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * 2;
                data[i] = 255;
                data[i + 1] = 255;
            }
        }

        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    /// <summary>Codepoints of text not yet in the atlas (for the log).</summary>
    public string Missing(string text)
    {
        var sb = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!codepoints.Contains(rune.Value))
            {
                sb.Append(rune.ToString());
            }
        }

        return sb.ToString();
    }
}
