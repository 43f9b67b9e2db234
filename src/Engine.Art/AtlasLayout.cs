namespace Engine.Art;

/// <summary>Where each picture of the list sits on the atlas pages: rows of pictures, tallest first, the same for the same list.</summary>
public sealed class AtlasLayout
{
    /// <summary>Width and greatest height of a page in texels.</summary>
    public const int PageSize = 2048;

    // Transparent texels between pictures, so filtering never reads a neighbour.
    private const int Gap = 4;

    private AtlasLayout(IReadOnlyList<Placement> placements, IReadOnlyList<(int Width, int Height)> pages)
    {
        Placements = placements;
        Pages = pages;
    }

    /// <summary>Each entry with its page and corner, in the list's order.</summary>
    public IReadOnlyList<Placement> Placements { get; }

    /// <summary>The size of each page.</summary>
    public IReadOnlyList<(int Width, int Height)> Pages { get; }

    /// <summary>The layout of a list's entries.</summary>
    public static AtlasLayout Of(IReadOnlyList<ArtEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var order = entries.Select((e, i) => (e, i)).OrderByDescending(p => p.e.Height).ThenByDescending(p => p.e.Width).ThenBy(p => p.e.Name, StringComparer.Ordinal);
        var placed = new Placement[entries.Count];
        var pages = new List<(int Width, int Height)>();
        int page = 0, x = Gap, y = Gap, rowHeight = 0;
        foreach (var (e, i) in order)
        {
            if (x + e.Width + Gap > PageSize)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            if (y + e.Height + Gap > PageSize)
            {
                pages.Add((PageSize, y));
                page++;
                (x, y, rowHeight) = (Gap, Gap, 0);
            }

            placed[i] = new Placement(e, page, x, y);
            x += e.Width + Gap;
            rowHeight = Math.Max(rowHeight, e.Height);
        }

        if (entries.Count > 0)
        {
            // Heights rounded up to 4 texels, as GPUs like them.
            pages.Add((PageSize, (y + rowHeight + Gap + 3) / 4 * 4));
        }

        return new AtlasLayout(placed, pages);
    }

    /// <summary>One entry's place: its page and its top-left corner in texels.</summary>
    public readonly record struct Placement(ArtEntry Entry, int Page, int X, int Y);
}
