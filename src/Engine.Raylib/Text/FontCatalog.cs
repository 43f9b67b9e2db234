using System.Buffers.Binary;

namespace Engine.Raylib.Text;

/// <summary>Which writing system a codepoint needs a face for.</summary>
internal enum Script
{
    Latin,
    Cjk,
    Arabic,
}

/// <summary>
/// Finds the font files on this machine: a Latin face (Latin, Greek, Cyrillic, Turkish), a CJK face
/// (Korean, Japanese, Chinese) and an Arabic face, in a configured folder first, then the system's.
/// </summary>
internal sealed class FontCatalog
{
    /// <summary>Environment variable naming an extra folder searched first.</summary>
    public const string FontFolderVariable = "GAME_FONT_DIR";

    private static readonly string[] LatinNames = ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "arial.ttf", "Arial.ttf", "segoeui.ttf"];
    private static readonly string[] CjkNames = ["NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKkr-Regular.otf", "NotoSansKR-Regular.otf", "NotoSansJP-Regular.otf", "malgun.ttf", "msgothic.ttc", "AppleSDGothicNeo.ttc"];
    // DejaVu first: its vertical metrics match the Latin face, so Arabic is not drawn smaller.
    private static readonly string[] ArabicNames = ["DejaVuSans.ttf", "NotoSansArabic-Regular.ttf", "NotoNaskhArabic-Regular.ttf", "arial.ttf", "Arial.ttf"];

    public FontCatalog(IEnumerable<string> folders)
    {
        searched = [.. folders];
        var list = searched.Where(Directory.Exists).ToList();
        Latin = Find(list, LatinNames);
        Cjk = Find(list, CjkNames);
        Arabic = Find(list, ArabicNames);
    }

    private readonly List<string> searched;

    /// <summary>
    /// One line per face that was not found: what it draws, the files looked for, where and how to install one;
    /// null when every face is there.
    /// </summary>
    public string? Missing()
    {
        var lines = new List<string>();
        void Add(string? found, string what, string[] names, string package)
        {
            if (found is null)
            {
                lines.Add($"no {what} font: none of {string.Join(", ", names)} in {string.Join(", ", searched)}; install {package} or put one in a Fonts folder beside the executable (or --fonts DIR, {FontFolderVariable})");
            }
        }

        Add(Latin, "Latin", LatinNames, "fonts-dejavu-core");
        Add(Cjk, "CJK (Korean, Japanese, Chinese)", CjkNames, "fonts-noto-cjk");
        Add(Arabic, "Arabic", ArabicNames, "fonts-noto-core");
        return lines.Count == 0 ? null : string.Join(Environment.NewLine, lines);
    }

    /// <summary>The faces missing on this machine (see <see cref="Missing"/>), searching as the window does.</summary>
    public static string? MissingOnThisMachine(string? configured = null) => new FontCatalog(DefaultFolders(configured)).Missing();

    /// <summary>Path of the Latin face, or null when none was found.</summary>
    public string? Latin { get; }

    /// <summary>Path of the CJK face, or null.</summary>
    public string? Cjk { get; }

    /// <summary>Path of the Arabic face, or null.</summary>
    public string? Arabic { get; }

    /// <summary>The configured folder (if any) and this system's font folders, in search order.</summary>
    public static IEnumerable<string> DefaultFolders(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            yield return configured;
        }

        var fromEnv = Environment.GetEnvironmentVariable(FontFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            yield return fromEnv;
        }

        yield return Path.Combine(AppContext.BaseDirectory, "Fonts");
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu";
            yield return "/usr/share/fonts/opentype/noto";
            yield return "/usr/share/fonts/truetype/noto";
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
        }
    }

    /// <summary>The script whose face draws a codepoint.</summary>
    public static Script ScriptOf(int cp) => cp switch
    {
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => Script.Arabic,
        >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x9FFF or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7FF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF => Script.Cjk,
        _ => Script.Latin,
    };

    /// <summary>The face file for a script, falling back to the Latin face (which may lack the glyph).</summary>
    public string? FaceFor(Script script) => script switch
    {
        Script.Cjk => Cjk ?? Latin,
        Script.Arabic => Arabic ?? Latin,
        _ => Latin ?? Cjk,
    };

    /// <summary>
    /// Bytes of a font file as a single font: a collection (.ttc) is turned into its first font by
    /// moving that font's table directory to the start (table offsets in a collection are absolute).
    /// </summary>
    public static byte[] ReadSingleFont(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 16 || data[0] != (byte)'t' || data[1] != (byte)'t' || data[2] != (byte)'c' || data[3] != (byte)'f')
        {
            return data;
        }

        var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(first + 4));
        var length = 12 + (16 * numTables);
        if (first + length > data.Length)
        {
            throw new InvalidDataException($"font collection {path} has a table directory past its end");
        }

        Array.Copy(data, first, data, 0, length);
        return data;
    }

    private static string? Find(List<string> folders, string[] names)
    {
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                var direct = Path.Combine(folder, name);
                if (File.Exists(direct))
                {
                    return direct;
                }
            }
        }

        // One level of sub-folders (fonts are often grouped by family).
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                try
                {
                    foreach (var sub in Directory.EnumerateDirectories(folder))
                    {
                        var candidate = Path.Combine(sub, name);
                        if (File.Exists(candidate))
                        {
                            return candidate;
                        }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder only means fewer fonts.
                }
            }
        }

        return null;
    }
}
