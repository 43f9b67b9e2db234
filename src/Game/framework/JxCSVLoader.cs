using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Base of every table parser: one comma-separated text resource read into rows keyed by an integer
/// and columns named by the header line. Cells are indexes into the shared <see cref="ParseValue"/> pool.
/// </summary>
public partial class JxCSVLoader
{
    /// <summary>A comma followed by an even number of quotes up to the end of the line: a comma outside quotes.</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    /// <summary>The character trimmed from both ends of a row cell.</summary>
    public const char TRIM_CHARS = '"';

    private const string LoadErrorFormat = "Table Load Error\n File = {0} \n Colume = {1} \n Error = {2}";
    private const string ColumnErrorFormat = "Table Column Error\n File = {0} \n Line = {1} \n Column = {2} \n Error = {3}";
    private const string AddErrorFormat = "Table Add Error\n File = {0} \n Line = {1} \n Error = {2}";

    /// <summary>Where table text comes from: a resource path ("Data/stage") to its text, or null when there is none.</summary>
    public static Func<string, string?> TextSource { get; set; } = DefaultTextSource;

    /// <summary>Row keys in file order; a key that stands on two lines is listed twice.</summary>
    protected readonly List<int> listKeys = [];

    /// <summary>Header text to column index (case-sensitive).</summary>
    protected readonly Dictionary<string, int> dicColumn = new(StringComparer.Ordinal);

    /// <summary>Row key to its cells, sorted by key.</summary>
    protected readonly SortedList<int, ParseValue[]> dicValues = [];

    /// <summary>Loads the text resource at <paramref name="path"/>; a missing resource leaves the table as it is.</summary>
    protected void Load(string path, int columnKey, bool addMode)
    {
        var text = TextSource(path);
        if (text is null)
        {
            return;
        }

        LoadFromText(path, text, columnKey, addMode);
    }

    /// <summary>Loads table text that was already read; <paramref name="name"/> names the table in error lines.</summary>
    public void LoadFromText(string name, string text, int columnKey, bool addMode)
    {
        ArgumentNullException.ThrowIfNull(text);
        var span = text.AsSpan();
        var lineNo = 0;
        var start = 0;
        var previous = new List<int>();
        lock (ParseValue.Gate)
        {
            // Every CR and every LF is a break of its own, so CR LF leaves an empty line between.
            while (true)
            {
                var rest = span[start..];
                var cut = rest.IndexOfAny('\r', '\n');
                var line = cut < 0 ? rest : rest[..cut];
                if (lineNo == 0)
                {
                    if (!addMode)
                    {
                        ReadHeader(name, line.ToString());
                    }
                }
                else
                {
                    ReadRow(name, line, lineNo, columnKey, previous);
                }

                if (cut < 0)
                {
                    break;
                }

                start += cut + 1;
                lineNo++;
            }
        }
    }

    private void ReadHeader(string name, string line)
    {
        // Header cells stay as written: quotes and spaces are part of the column name.
        var cells = SplitHeader(line);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Length == 0)
            {
                continue;
            }

            if (!dicColumn.TryAdd(cell, i))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, LoadErrorFormat, name, i,
                    "An item with the same key has already been added. Key: " + cell));
            }
        }
    }

    /// <summary>
    /// Splits a header line as <see cref="SPLIT_RE"/> does, in one pass: a comma splits when an even number
    /// of quotes follows it on the line (the pattern's backtracking made long headers cost quadratic time).
    /// </summary>
    internal static List<string> SplitHeader(string line)
    {
        var quotesAfter = line.AsSpan().Count('"');
        var cells = new List<string>();
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '"')
            {
                quotesAfter--;
            }
            else if (c == ',' && quotesAfter % 2 == 0)
            {
                cells.Add(line[start..i]);
                start = i + 1;
            }
        }

        cells.Add(line[start..]);
        return cells;
    }

    private void ReadRow(string name, ReadOnlySpan<char> line, int lineNo, int columnKey, List<int> previous)
    {
        var fieldCount = line.Count(',') + 1;
        if (fieldCount <= columnKey)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, AddErrorFormat, name, lineNo,
                "Index was outside the bounds of the array."));
            return;
        }

        // Rows split at every comma, quoted or not; the key field is read raw.
        var keyField = Field(line, columnKey);
        if (keyField.IsEmpty || !int.TryParse(keyField, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key))
        {
            return;
        }

        var cells = new ParseValue[fieldCount];
        var made = 0;
        var rest = line;
        for (var i = 0; i < fieldCount; i++)
        {
            var comma = rest.IndexOf(',');
            var field = comma < 0 ? rest : rest[..comma];
            rest = comma < 0 ? default : rest[(comma + 1)..];
            try
            {
                // Columns repeat down a table (often alternating two values), so the last two
                // texts of the column are tried before the pool's map.
                if (2 * i == previous.Count)
                {
                    previous.Add(-1);
                    previous.Add(-1);
                }

                var last = previous[2 * i];
                var cell = ParseValue.InternCell(field, last, previous[(2 * i) + 1]);
                if (cell.index != last)
                {
                    previous[(2 * i) + 1] = last;
                    previous[2 * i] = cell.index;
                }

                cells[made] = cell;
                made++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, ColumnErrorFormat, name, lineNo, i, e.Message));
            }
        }

        if (made < cells.Length)
        {
            Array.Resize(ref cells, made);
        }

        listKeys.Add(key);
        if (!dicValues.TryAdd(key, cells))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, AddErrorFormat, name, lineNo,
                "An item with the same key has already been added. Key: " + key.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static ReadOnlySpan<char> Field(ReadOnlySpan<char> line, int index)
    {
        for (var i = 0; i < index; i++)
        {
            line = line[(line.IndexOf(',') + 1)..];
        }

        var comma = line.IndexOf(',');
        return comma < 0 ? line : line[..comma];
    }

    private bool TryCell(int key, string column, out ParseValue.ParseData data)
    {
        if (dicValues.TryGetValue(key, out var row) && dicColumn.TryGetValue(column, out var index) && index < row.Length)
        {
            data = ParseValue.GetData(row[index].index);
            return true;
        }

        data = default;
        return false;
    }

    /// <summary>The stored cells of a row key, or null; with <see cref="ColumnIndex"/> a parser reads many columns of one row cheaply.</summary>
    protected ParseValue[]? GetRow(int key) => dicValues.TryGetValue(key, out var row) ? row : null;

    /// <summary>The index of a header name, -1 when the header lacks it.</summary>
    protected int ColumnIndex(string column) => dicColumn.TryGetValue(column, out var index) ? index : -1;

    /// <summary>A row's cell as the getters read it: -1 / -1 / null when the column is missing or the row is shorter.</summary>
    protected static int CellInt(ParseValue[] row, int column) => (uint)column < (uint)row.Length ? ParseValue.GetData(row[column].index).iValue : -1;

    /// <inheritdoc cref="CellInt"/>
    protected static float CellFloat(ParseValue[] row, int column) => (uint)column < (uint)row.Length ? ParseValue.GetData(row[column].index).fValue : -1f;

    /// <inheritdoc cref="CellInt"/>
    protected static string? CellStr(ParseValue[] row, int column) => (uint)column < (uint)row.Length ? ParseValue.GetData(row[column].index).sValue : null;

    /// <summary>The cell's text, or null when the row or column is missing or the row is shorter.</summary>
    public string? GetDataStr(int key, string column) => TryCell(key, column, out var d) ? d.sValue : null;

    /// <summary>The cell's 32-bit value (0 for a text that is not one); -1 when the cell is missing.</summary>
    public int GetDataInt(int key, string column) => TryCell(key, column, out var d) ? d.iValue : -1;

    /// <summary>The cell's 64-bit value (0 for a text that is not one); -1 when the cell is missing.</summary>
    public long GetDataLong(int key, string column) => TryCell(key, column, out var d) ? d.lValue : -1L;

    /// <summary>The cell's float value (0 for a text that is not one); -1 when the cell is missing.</summary>
    public float GetDataFloat(int key, string column) => TryCell(key, column, out var d) ? d.fValue : -1f;

    /// <summary>Whether a row with that key is stored.</summary>
    public bool Contains(int key) => dicValues.ContainsKey(key);

    /// <summary>The last key in file order, 0 for an empty table.</summary>
    public int GetLast() => listKeys.Count == 0 ? 0 : listKeys[^1];

    /// <summary>The row keys in file order, duplicates included.</summary>
    public List<int> GetKeys() => listKeys;

    /// <summary>The rows sorted by key.</summary>
    public SortedList<int, ParseValue[]> GetValues() => dicValues;

    // A table that is not shipped is no error: the loader leaves it empty without a line in the log.
    private static string? DefaultTextSource(string path) => Resources.FindFile(path) is null ? null : Resources.LoadText(path);
}
