using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Engine.Graphics;
using SkiaSharp;

namespace Engine.Art;

/// <summary>
/// The art list made into sprite atlases. The sprites' places come from the list alone, so opening costs a
/// read of the list and our own frames; the pages are painted once (on a worker thread, or when first drawn)
/// and kept as PNG files in a cache folder under a key of everything they are made from, so a changed list,
/// frame, icon set or painter paints them again.
/// </summary>
public sealed class ArtAtlas
{
    /// <summary>The list's file name in the art folder.</summary>
    public const string ListFile = "art.csv";

    /// <summary>The folder of our own SVG files in the art folder.</summary>
    public const string FramesFolder = "frames";

    /// <summary>The folder of the icon sets (one folder a set, each with its icons.json) in the art folder.</summary>
    public const string SetsFolder = "sets";

    /// <summary>The folder of the display font packages in the art folder.</summary>
    public const string FontsFolder = "fonts";

    private readonly string artFolder;
    private readonly string cacheFolder;
    private readonly AtlasLayout layout;
    private readonly string? woffPath;
    private readonly Lazy<byte[][]> pages;
    private readonly Lazy<byte[]?[]> pixels;
    private Task? preparing;

    private ArtAtlas(string artFolder, string cacheFolder, IReadOnlyList<ArtEntry> entries, string key, string? woffPath, string atlasName)
    {
        this.artFolder = artFolder;
        this.cacheFolder = cacheFolder;
        this.woffPath = woffPath;
        Entries = entries;
        Key = key;
        layout = AtlasLayout.Of(entries);
        pages = new Lazy<byte[][]>(ReadOrPaint, LazyThreadSafetyMode.ExecutionAndPublication);
        pixels = new Lazy<byte[]?[]>(DecodePages, LazyThreadSafetyMode.ExecutionAndPublication);
        Atlas = new SpriteAtlas(atlasName);
        var textures = new Texture2D[layout.Pages.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            var page = i;
            textures[i] = Texture2D.FromPixelLoader(() => PixelsIfReady(page), layout.Pages[i].Width, layout.Pages[i].Height, $"{atlasName} page {i}");
        }

        foreach (var p in layout.Placements)
        {
            var s = p.Entry.Slice;
            Atlas.Add(new Sprite(p.Entry.Name, textures[p.Page], new Rect(p.X, p.Y, p.Entry.Width, p.Entry.Height), new System.Numerics.Vector4(s, s, s, s)));
        }
    }

    /// <summary>The sprites by name.</summary>
    public SpriteAtlas Atlas { get; }

    /// <summary>The list's entries.</summary>
    public IReadOnlyList<ArtEntry> Entries { get; }

    /// <summary>The cache key of the pages (a hash of the list, our frames, the sets, the font and the painter).</summary>
    public string Key { get; }

    /// <summary>How many pages the atlas has.</summary>
    public int PageCount => layout.Pages.Count;

    /// <summary>True when the cache holds every page for this key.</summary>
    public bool IsCached => Enumerable.Range(0, PageCount).All(i => File.Exists(PagePath(i)));

    /// <summary>Reads the list of an art folder; throws with the file and line when the list is bad.</summary>
    public static ArtAtlas Open(string artFolder, string cacheFolder, string atlasName = "Art")
    {
        var listPath = Path.Combine(artFolder, ListFile);
        var listText = File.ReadAllText(listPath);
        var entries = ArtList.Parse(listText, listPath);
        var woff = FindDisplayFont(artFolder);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"painter {ArtPainter.Version}\n{listText}"));
        foreach (var own in entries.Where(e => e.IsOwn).Select(e => e.Icon).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(artFolder, FramesFolder, own);
            hash.AppendData(Encoding.UTF8.GetBytes(own));
            if (File.Exists(path))
            {
                hash.AppendData(File.ReadAllBytes(path));
            }
        }

        // A set's version shows in its files' sizes; its icons are read only when pages are painted.
        foreach (var set in entries.Where(e => !e.IsOwn).Select(e => e.Source).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            var icons = new FileInfo(Path.Combine(artFolder, SetsFolder, set, "icons.json"));
            hash.AppendData(Encoding.UTF8.GetBytes($"{set} {(icons.Exists ? icons.Length : -1)}"));
        }

        hash.AppendData(Encoding.UTF8.GetBytes($"font {(woff is null ? -1 : new FileInfo(woff).Length)}"));
        var key = Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        return new ArtAtlas(artFolder, cacheFolder, entries, key, woff, atlasName);
    }

    /// <summary>The display font's WOFF file in an art folder, or null when none was unpacked there.</summary>
    public static string? FindDisplayFont(string artFolder)
    {
        var fonts = Path.Combine(artFolder, FontsFolder);
        return Directory.Exists(fonts) ? Directory.EnumerateFiles(fonts, "*.woff", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault() : null;
    }

    /// <summary>The display font as a TrueType file in the cache folder (unpacked once), or null without one.</summary>
    public string? DisplayFontFile()
    {
        if (woffPath is null)
        {
            return null;
        }

        var ttf = Path.Combine(cacheFolder, Path.GetFileNameWithoutExtension(woffPath) + ".ttf");
        if (!File.Exists(ttf))
        {
            Directory.CreateDirectory(cacheFolder);
            WriteAtomic(ttf, WoffFont.ToTrueType(File.ReadAllBytes(woffPath)));
        }

        return ttf;
    }

    /// <summary>Starts reading (or, on a first start, painting) and decoding the pages on a worker thread.</summary>
    public void PrepareInBackground() => preparing ??= Task.Run(() => _ = pixels.Value);

    /// <summary>False while the pages are read, painted or decoded on the worker thread: a frame does not wait for them.</summary>
    public bool Ready => preparing is { IsCompleted: true };

    /// <summary>
    /// The RGBA texels of a page for a frame, or null while the worker thread still prepares them (started here
    /// when nothing started it), so a frame never waits for the art; an empty array when the page could not be made.
    /// </summary>
    public byte[]? PixelsIfReady(int page)
    {
        PrepareInBackground();
        return Ready ? pixels.Value[page] ?? [] : null;
    }

    /// <summary>The PNG bytes of a page, read from the cache or painted (and cached) now.</summary>
    public byte[] PageBytes(int page) => pages.Value[page];

    /// <summary>Paints every page now, without the cache (for tests and tools).</summary>
    public byte[][] Paint() => PaintPages();

    private byte[]?[] DecodePages()
    {
        var encoded = pages.Value;
        var result = new byte[]?[encoded.Length];
        for (var i = 0; i < encoded.Length; i++)
        {
            var (w, h) = layout.Pages[i];
            using var bitmap = encoded[i].Length == 0 ? null : SKBitmap.Decode(encoded[i], new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            if (bitmap is null || bitmap.Width != w || bitmap.Height != h)
            {
                Debug.LogWarning($"art: atlas page {i} could not be decoded; its pictures are left out");
                continue;
            }

            result[i] = bitmap.GetPixelSpan().ToArray();
        }

        return result;
    }

    private string PagePath(int page) => Path.Combine(cacheFolder, $"atlas-{Key}-{page}.png");

    private byte[][] ReadOrPaint()
    {
        if (IsCached)
        {
            try
            {
                return [.. Enumerable.Range(0, PageCount).Select(i => File.ReadAllBytes(PagePath(i)))];
            }
            catch (IOException)
            {
                // A page removed meanwhile is painted again below.
            }
        }

        byte[][] painted;
        try
        {
            painted = PaintPages();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            // A picture that cannot be made leaves the pages empty: the game goes on without art.
            Debug.LogError($"art: the atlas pages could not be painted: {e.Message}");
            return [.. Enumerable.Range(0, PageCount).Select(_ => Array.Empty<byte>())];
        }

        try
        {
            Directory.CreateDirectory(cacheFolder);
            foreach (var old in Directory.EnumerateFiles(cacheFolder, "atlas-*.png").Where(f => !Path.GetFileName(f).StartsWith($"atlas-{Key}-", StringComparison.Ordinal)))
            {
                File.Delete(old);
            }

            for (var i = 0; i < painted.Length; i++)
            {
                WriteAtomic(PagePath(i), painted[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"art: the atlas pages could not be cached in {cacheFolder} ({e.Message}); they are painted again next start");
        }

        return painted;
    }

    [SuppressMessage("Reliability", "CA2000", Justification = "The sets live as long as the painting.")]
    private byte[][] PaintPages()
    {
        var sets = new Dictionary<string, IconSet?>(StringComparer.Ordinal);
        IconSet? Set(string name)
        {
            if (!sets.TryGetValue(name, out var set))
            {
                var path = Path.Combine(artFolder, SetsFolder, name, "icons.json");
                sets[name] = set = File.Exists(path) ? IconSet.Load(name, path) : null;
            }

            return set;
        }

        var font = woffPath is null ? null : WoffFont.ToTrueType(File.ReadAllBytes(woffPath));
        using var painter = new ArtPainter(Set, Path.Combine(artFolder, FramesFolder), font);
        var result = new byte[layout.Pages.Count][];
        for (var i = 0; i < result.Length; i++)
        {
            var (w, h) = layout.Pages[i];
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                foreach (var p in layout.Placements.Where(p => p.Page == i))
                {
                    painter.Paint(canvas, p.Entry, p.X, p.Y);
                }
            }

            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
            result[i] = data.ToArray();
        }

        return result;
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
