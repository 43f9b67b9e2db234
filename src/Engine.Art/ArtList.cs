/*
 * Turns the text of the art list into entries, which ArtAtlas then lays out and paints in the same
 * order. Each line is split and checked on its own, apart from a set of names that spans the whole
 * text. The first bad line throws, so a caller gets the full list or nothing.
 */
using System.Globalization;

namespace Engine.Art;

/// <summary>
/// The art list: one line a sprite, <c>name,source,icon,size,tint,badge,label,slice</c>; a line starting with
/// '#' is a comment. The size is one number for a square or WxH.
/// </summary>
public static class ArtList
{
    /// <summary>The columns of the list, in order.</summary>
    public const string Header = "name,source,icon,size,tint,badge,label,slice";

    /// <summary>The entries of a list's text; a bad line throws with its line number and what is wrong.</summary>
    public static IReadOnlyList<ArtEntry> Parse(string text, string fileName = "art.csv")
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<ArtEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Skipped lines still advance i, so the number in an error matches the line in the
            // file.
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#') || line == Header)
            {
                continue;
            }

            // There is no quoting: a comma inside a label makes a ninth cell and the line is
            // refused.
            var cells = line.Split(',');
            if (cells.Length != 8)
            {
                throw new FormatException($"{fileName} line {i + 1}: {cells.Length} cells, the list has 8 ({Header})");
            }

            var name = cells[0].Trim();
            if (name.Length == 0 || !names.Add(name))
            {
                throw new FormatException($"{fileName} line {i + 1}: sprite name \"{name}\" is empty or given twice");
            }

            if (!TryParseSize(cells[3].Trim(), out var width, out var height))
            {
                throw new FormatException($"{fileName} line {i + 1}: size \"{cells[3]}\" is not N or WxH between 4 and 1024");
            }

            // An empty cell keeps 0, and NumberStyles.None refuses a sign. For 64x32, 15 passes
            // (30 < 32) but 16 throws, so some middle is left between the borders.
            var slice = 0;
            if (cells[7].Trim() is { Length: > 0 } sliceText
                && (!int.TryParse(sliceText, NumberStyles.None, CultureInfo.InvariantCulture, out slice) || slice * 2 >= Math.Min(width, height)))
            {
                throw new FormatException($"{fileName} line {i + 1}: slice \"{sliceText}\" must be a border under half the size");
            }

            // Source, icon, tint and badge are not checked here; a missing picture throws only
            // when ArtPainter paints it.
            entries.Add(new ArtEntry(name, cells[1].Trim(), cells[2].Trim(), width, height, Empty(cells[4]), Empty(cells[5]), Empty(cells[6]), slice));
        }

        return entries;
    }

    /// <summary>
    /// ArtPainter tests these cells for null, so a blank one must not arrive as an empty string.
    /// </summary>
    private static string? Empty(string cell) => cell.Trim() is { Length: > 0 } s ? s : null;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // "64" gives one part, read as both first and last, so 64 by 64; "96x48" gives two.
        var parts = text.Split('x');
        width = height = 0;
        if (parts.Length is < 1 or > 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            return false;
        }

        // The upper bound also keeps every picture, with its gaps, within an AtlasLayout page of
        // 2048.
        return width is >= 4 and <= 1024 && height is >= 4 and <= 1024;
    }
}
