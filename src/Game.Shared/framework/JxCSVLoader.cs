using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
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

    // One delegate instance (set before the property below), so that a load can tell the shipped files from a replaced source.
    private static readonly Func<string, string?> ShippedText = DefaultTextSource;

    /// <summary>Where table text comes from: a resource path ("Data/stage") to its text, or null when there is none.</summary>
    public static Func<string, string?> TextSource { get; set; } = ShippedText;

    [ResetsStatics(nameof(TextSource))]
    internal static void ResetStatics() => TextSource = ShippedText;

    /// <summary>Row keys in file order; a key that stands on two lines is listed twice.</summary>
    protected readonly List<int> listKeys = [];

    /// <summary>Header text to column index (case-sensitive).</summary>
    protected readonly Dictionary<string, int> dicColumn = new(StringComparer.Ordinal);

    /// <summary>Row key to its cells, sorted by key.</summary>
    protected readonly SortedList<int, ParseValue[]> dicValues = [];

    /// <summary>Rows with fewer fields than the header, by key (the first such line of a key): where they stand.</summary>
    protected readonly Dictionary<int, (string File, int Line)> shortRows = [];

    /// <summary>What was wrong with each file load (missing, empty, no header, a row cut short); the table hub logs them.</summary>
    internal readonly List<(string File, string Problem)> fileProblems = [];

    /// <summary>What was wrong with each file load, one line a file ("missing", "empty", "a header but no rows" ...).</summary>
    public IReadOnlyList<(string File, string Problem)> FileProblems => fileProblems;

    // Fields of the header in force, and what the current load has seen so far.
    private int headerFields;
    private bool loadHasText;
    private bool loadHeaderMissing;
    private int loadShortLine;
    private int loadShortFields;
    private int loadRows;
    private int loadBadKeys;
    private int loadBadKeyLine;
    private string loadBadKey = "";

    // The file the rows came from (the first load's), and the rows an add load brought from another file.
    private string? sourceFile;
    private Dictionary<int, string>? addedFrom;
    private string? addFile;

    // Cells and columns already reported (a missing column under row key int.MinValue): each fault is told once.
    // The server reads one table from many requests at once, so the set is taken under its own gate.
    private readonly HashSet<(int Key, string Column)> reported = [];
    private readonly Lock reportGate = new();

    /// <summary>Loads the text resource at <paramref name="path"/>; a missing resource leaves the table as it is.</summary>
    protected void Load(string path, int columnKey, bool addMode)
    {
        if (ReferenceEquals(TextSource, ShippedText))
        {
            // The shipped file is decoded piece by piece into a pooled buffer: no text string per table.
            var file = Resources.FindFile(path);
            if (file is not null)
            {
                LoadFromFile(path, file, columnKey, addMode);
                return;
            }
        }
        else if (TextSource(path) is { } text)
        {
            LoadFromText(path, text, columnKey, addMode);
            return;
        }

        fileProblems.Add((FileName(path), "missing"));
    }

    /// <summary>The file a resource path names, for messages.</summary>
    internal static string FileName(string path) => path + ".csv";

    private void BeginLoad(string name)
    {
        var file = FileName(name);
        sourceFile ??= file;
        addFile = file == sourceFile ? null : file;
        loadHasText = false;
        loadHeaderMissing = false;
        loadShortLine = -1;
        loadRows = 0;
        loadBadKeys = 0;
    }

    private void EndLoad(string name)
    {
        var problem = !loadHasText ? "empty"
            : loadHeaderMissing ? "no header (the first line is not a list of column names)"
            : loadRows == 0 && loadBadKeys > 0 ? string.Create(CultureInfo.InvariantCulture, $"{loadBadKeys} rows but none whose key is a number (line {loadBadKeyLine}: \"{loadBadKey}\")")
            : loadRows == 0 ? "a header but no rows"
            : loadShortLine >= 0 ? string.Create(CultureInfo.InvariantCulture, $"a row cut short (line {loadShortLine} has {loadShortFields} of {headerFields} fields)")
            : loadBadKeys > 0 ? string.Create(CultureInfo.InvariantCulture, $"line {loadBadKeyLine}: the key \"{loadBadKey}\" is not a number; {loadBadKeys} such rows are skipped")
            : null;
        if (problem is not null)
        {
            fileProblems.Add((FileName(name), problem));
        }

        ReportStrayTexts();
    }

    // A column of numbers with a few texts in it: those texts are cells that did not parse (a price of "lots").
    // They are named at the load, so a cell the game reads only later is told at start all the same.
    private void ReportStrayTexts()
    {
        if (dicValues.Count < 3)
        {
            return;
        }

        var values = dicValues.Values;
        foreach (var (column, index) in dicColumn)
        {
            int numbers = 0, texts = 0;
            for (var r = 0; r < values.Count; r++)
            {
                if (index < values[r].Length && ParseValue.GetData(values[r][index].index) is { sValue.Length: > 0 } d)
                {
                    if ((d.numbers & ParseValue.ParseData.IsFloat) != 0)
                    {
                        numbers++;
                    }
                    else
                    {
                        texts++;
                    }
                }
            }

            if (texts == 0 || numbers < 2 || texts > Math.Max(1, numbers / 10))
            {
                continue;
            }

            for (var r = 0; r < values.Count; r++)
            {
                var key = dicValues.GetKeyAtIndex(r);
                if (index < values[r].Length && ParseValue.GetData(values[r][index].index) is { sValue.Length: > 0 } d
                    && (d.numbers & ParseValue.ParseData.IsFloat) == 0 && Report(key, column))
                {
                    Debug.LogError(string.Create(CultureInfo.InvariantCulture, $"{FileOf(key)} row {key} column {column}: \"{Shown(d.sValue)}\" is not a number"));
                }
            }
        }
    }

    /// <summary>Loads table text that was already read; <paramref name="name"/> names the table in error lines.</summary>
    public void LoadFromText(string name, string text, int columnKey, bool addMode)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new LineState(name, columnKey, addMode);
        BeginLoad(name);
        try
        {
            ReserveRows(LineCount(text));
            ReadLines(text, last: true, ref lines);
        }
        finally
        {
            lines.Scratch.Dispose();
        }

        EndLoad(name);
    }

    /// <summary>Loads a table file, decoded as <see cref="File.ReadAllText(string)"/> decodes it, a piece at a time.</summary>
    internal void LoadFromFile(string name, string file, int columnKey, bool addMode)
    {
        const int PieceBytes = 16 * 1024;
        var bytes = ArrayPool<byte>.Shared.Rent(PieceBytes);
        var chars = ArrayPool<char>.Shared.Rent(2 * PieceBytes);
        var lines = new LineState(name, columnKey, addMode);
        try
        {
            using var handle = File.OpenHandle(file);
            var decoder = Encoding.UTF8.GetDecoder();
            long offset = 0;
            var kept = 0;
            while (true)
            {
                var read = RandomAccess.Read(handle, bytes.AsSpan(0, PieceBytes), offset);

                // A byte order mark (or what may start one) is left to the reader that knows them all.
                if (offset == 0 && read > 0 && bytes[0] is 0xEF or 0xFE or 0xFF or 0x00)
                {
                    handle.Dispose();
                    LoadFromText(name, File.ReadAllText(file), columnKey, addMode);
                    return;
                }

                if (offset == 0)
                {
                    BeginLoad(name);
                }

                offset += read;
                var room = kept + Encoding.UTF8.GetMaxCharCount(read);
                if (chars.Length < room)
                {
                    var grown = ArrayPool<char>.Shared.Rent(room);
                    chars.AsSpan(0, kept).CopyTo(grown);
                    ArrayPool<char>.Shared.Return(chars);
                    chars = grown;
                }

                var count = kept + decoder.GetChars(bytes.AsSpan(0, read), chars.AsSpan(kept), flush: read == 0);
                var piece = chars.AsSpan(kept, count - kept);
                ReserveRows(LineCount(piece));

                // The line cut off at the end of the piece waits for the rest of it.
                var used = ReadLines(chars.AsSpan(0, count), last: read == 0, ref lines);
                if (read == 0)
                {
                    EndLoad(name);
                    return;
                }

                kept = count - used;
                chars.AsSpan(used, kept).CopyTo(chars);
            }
        }
        finally
        {
            lines.Scratch.Dispose();
            ArrayPool<byte>.Shared.Return(bytes);
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>About how many lines the text holds (LF or CR LF ends, else CR ends): only a size to reserve.</summary>
    private static int LineCount(ReadOnlySpan<char> text)
    {
        var breaks = text.Count('\n');
        return (breaks == 0 ? text.Count('\r') : breaks) + 1;
    }

    /// <summary>Makes room for <paramref name="more"/> rows at once rather than regrowing row by row.</summary>
    private void ReserveRows(int more)
    {
        var need = dicValues.Count + more;
        if (dicValues.Capacity < need)
        {
            dicValues.Capacity = dicValues.Count == 0 ? need : Math.Max(need, 2 * dicValues.Capacity);
        }

        listKeys.EnsureCapacity(listKeys.Count + more);
    }

    /// <summary>Where a load is: the line number the next line gets, and the buffers its rows reuse.</summary>
    private struct LineState(string name, int columnKey, bool addMode)
    {
        public readonly string Name = name;
        public readonly int ColumnKey = columnKey;
        public readonly bool AddMode = addMode;
        public int LineNo;
        public RowScratch Scratch;
    }

    /// <summary>
    /// Reads the complete lines of <paramref name="text"/> (all of it when <paramref name="last"/>) and returns
    /// how many characters they took; every CR and every LF is a break of its own, so CR LF leaves an empty line between.
    /// </summary>
    private int ReadLines(ReadOnlySpan<char> text, bool last, ref LineState state)
    {
        var start = 0;
        lock (ParseValue.Gate)
        {
            while (true)
            {
                var rest = text[start..];
                var cut = rest.IndexOfAny('\r', '\n');
                if (cut < 0 && !last)
                {
                    return start;
                }

                var line = cut < 0 ? rest : rest[..cut];
                loadHasText |= !line.IsWhiteSpace();
                if (state.LineNo == 0)
                {
                    // A blank first line, or one that reads as a row, leaves the table without column names.
                    var first = line.IndexOf(',');
                    loadHeaderMissing = line.IsWhiteSpace() || TryParseKey(first < 0 ? line : line[..first], out _);
                    if (!state.AddMode)
                    {
                        ReadHeader(state.Name, line);
                    }
                }
                else
                {
                    ReadRow(state.Name, line, state.LineNo, state.ColumnKey, ref state.Scratch);
                }

                if (cut < 0)
                {
                    return text.Length;
                }

                start += cut + 1;
                state.LineNo++;
            }
        }
    }

    private void ReadHeader(string name, ReadOnlySpan<char> line)
    {
        // Header cells stay as written: quotes and spaces are part of the column name.
        var cells = SplitHeader(line);
        headerFields = Math.Max(headerFields, cells.Count);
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
    internal static List<string> SplitHeader(ReadOnlySpan<char> line)
    {
        var quotesAfter = line.Count('"');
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
                cells.Add(line[start..i].ToString());
                start = i + 1;
            }
        }

        cells.Add(line[start..].ToString());
        return cells;
    }

    private void ReadRow(string name, ReadOnlySpan<char> line, int lineNo, int columnKey, ref RowScratch scratch)
    {
        // Rows split at every comma, quoted or not.
        var commas = scratch.Commas(line.Length);
        var commaCount = FindCommas(line, commas, out var plain);

        var fieldCount = commaCount + 1;
        if (fieldCount <= columnKey)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, AddErrorFormat, name, lineNo,
                "Index was outside the bounds of the array."));
            return;
        }

        // The key field is read raw.
        var keyStart = columnKey == 0 ? 0 : commas[columnKey - 1] + 1;
        var keyField = line[keyStart..(columnKey < commaCount ? commas[columnKey] : line.Length)];
        if (keyField.IsEmpty || !TryParseKey(keyField, out var key))
        {
            // A blank key is a blank row; any other is counted, and the load names the first.
            if (!line.IsWhiteSpace() && !keyField.IsWhiteSpace())
            {
                if (loadBadKeys++ == 0)
                {
                    loadBadKeyLine = lineNo;
                    loadBadKey = Shown(keyField);
                }
            }

            return;
        }

        loadRows++;
        if (addFile is not null)
        {
            (addedFrom ??= [])[key] = addFile;
        }

        // A line without quotes and backslashes (plain) has its cells interned as they stand.
        var previous = scratch.Previous(fieldCount);
        var cells = new ParseValue[fieldCount];
        var made = 0;
        var i = 0;
        while (i < fieldCount)
        {
            try
            {
                for (; i < fieldCount; i++)
                {
                    var from = i == 0 ? 0 : commas[i - 1] + 1;
                    var field = line[from..(i < commaCount ? commas[i] : line.Length)];

                    // Columns repeat down a table (often alternating two values), so the last two
                    // texts of the column are tried before the pool's map.
                    var last = previous[2 * i];
                    var cell = !plain
                        ? ParseValue.InternCell(field, last, previous[(2 * i) + 1])
                        : i == columnKey
                            ? ParseValue.InternPlain(field, -1, -1) // keys hardly repeat: straight to the map
                            : ParseValue.InternPlain(field, last, previous[(2 * i) + 1]);
                    if (cell.index != last)
                    {
                        previous[(2 * i) + 1] = last;
                        previous[2 * i] = cell.index;
                    }

                    cells[made] = cell;
                    made++;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, ColumnErrorFormat, name, lineNo, i, e.Message));
                i++;
            }
        }

        if (made < cells.Length)
        {
            Array.Resize(ref cells, made);
        }

        if (fieldCount < headerFields && !loadHeaderMissing)
        {
            // Only the row that is kept is marked; a later line of the same key is dropped anyway.
            if (!dicValues.ContainsKey(key))
            {
                shortRows.TryAdd(key, (FileName(name), lineNo));
            }

            if (loadShortLine < 0)
            {
                (loadShortLine, loadShortFields) = (lineNo, fieldCount);
            }
        }

        listKeys.Add(key);

        // Tables are written in key order: a key past the last one needs no duplicate search.
        var stored = dicValues.Count;
        if (stored == 0 || key > dicValues.GetKeyAtIndex(stored - 1))
        {
            dicValues.Add(key, cells);
        }
        else if (!dicValues.TryAdd(key, cells))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, AddErrorFormat, name, lineNo,
                "An item with the same key has already been added. Key: " + key.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Writes the position of every comma of <paramref name="line"/> into <paramref name="commas"/> and returns how many;
    /// <paramref name="plain"/> tells whether the line is free of quotes and backslashes.
    /// </summary>
    internal static int FindCommas(ReadOnlySpan<char> line, int[] commas, out bool plain)
    {
        // Cells are a few characters long, so eight characters are compared at once and their
        // commas read from the mask, rather than a search call (or a mispredicted branch) per cell.
        var count = 0;
        var i = 0;
        var marked = 0u;
        if (Vector128.IsHardwareAccelerated)
        {
            var comma = Vector128.Create((ushort)',');
            var quote = Vector128.Create((ushort)'"');
            var backslash = Vector128.Create((ushort)'\\');
            var marks = Vector128<ushort>.Zero;
            ref var first = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(line));
            for (; i + Vector128<ushort>.Count <= line.Length; i += Vector128<ushort>.Count)
            {
                var chars = Vector128.LoadUnsafe(ref first, (nuint)i);
                marks |= Vector128.Equals(chars, quote) | Vector128.Equals(chars, backslash);
                var mask = Vector128.Equals(chars, comma).ExtractMostSignificantBits();
                while (mask != 0)
                {
                    commas[count++] = i + BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                }
            }

            marked = marks.ExtractMostSignificantBits();
        }

        for (; i < line.Length; i++)
        {
            var c = line[i];
            commas[count] = i;
            count += c == ',' ? 1 : 0;
            marked |= c is '"' or '\\' ? 1u : 0u;
        }

        plain = marked == 0;
        return count;
    }

    /// <summary>int.TryParse with <see cref="NumberStyles.Integer"/>, invariant, with the common all-digit key read directly.</summary>
    private static bool TryParseKey(ReadOnlySpan<char> field, out int key)
    {
        if (field.Length is > 0 and <= 9)
        {
            var value = 0;
            foreach (var c in field)
            {
                var digit = (uint)(c - '0');
                if (digit > 9)
                {
                    return int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out key);
                }

                value = (10 * value) + (int)digit;
            }

            key = value;
            return true;
        }

        return int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out key);
    }

    /// <summary>Buffers that one load reuses for every row: the comma positions and each column's last two texts.</summary>
    private struct RowScratch : IDisposable
    {
        private int[]? commas;
        private int[]? previous;
        private int columns;

        public int[] Commas(int lineLength)
        {
            if (commas is null || commas.Length < lineLength)
            {
                Return(commas);
                commas = ArrayPool<int>.Shared.Rent(Math.Max(lineLength, 256));
            }

            return commas;
        }

        /// <summary>Two pool indexes per column, -1 for a column not met yet.</summary>
        public int[] Previous(int fieldCount)
        {
            if (previous is null || fieldCount > columns)
            {
                if (previous is null || previous.Length < 2 * fieldCount)
                {
                    var grown = ArrayPool<int>.Shared.Rent(Math.Max(2 * fieldCount, 64));
                    previous?.AsSpan(0, 2 * columns).CopyTo(grown);
                    Return(previous);
                    previous = grown;
                }

                previous.AsSpan(2 * columns, 2 * (fieldCount - columns)).Fill(-1);
                columns = Math.Max(columns, fieldCount);
            }

            return previous;
        }

        public void Dispose()
        {
            Return(commas);
            Return(previous);
            commas = previous = null;
        }

        private static void Return(int[]? array)
        {
            if (array is not null)
            {
                ArrayPool<int>.Shared.Return(array);
            }
        }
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

    /// <summary>The cell's text, or null when the row or column is missing or the row is shorter (a missing column is reported once).</summary>
    public string? GetDataStr(int key, string column) => TryCell(key, column, out var d) ? d.sValue : Missing<string?>(key, column, null);

    /// <summary>
    /// The cell's 32-bit value; -1 when the cell is missing or is not a whole number, as a missing price is never
    /// affordable. A cell that is not a number and a column the table lacks are reported once, by file, row and column.
    /// </summary>
    public int GetDataInt(int key, string column) =>
        TryCell(key, column, out var d) ? (d.numbers & ParseValue.ParseData.IsInt) != 0 ? d.iValue : NotNumber(key, column, d.sValue, -1, "a whole number")
            : Missing(key, column, -1);

    /// <summary>The cell's 64-bit value; -1 when the cell is missing or is not a whole number (reported as <see cref="GetDataInt"/> reports).</summary>
    public long GetDataLong(int key, string column) =>
        TryCell(key, column, out var d) ? (d.numbers & ParseValue.ParseData.IsLong) != 0 ? d.lValue : NotNumber(key, column, d.sValue, -1L, "a whole number")
            : Missing(key, column, -1L);

    /// <summary>The cell's float value; -1 when the cell is missing or is not a number (reported as <see cref="GetDataInt"/> reports).</summary>
    public float GetDataFloat(int key, string column) =>
        TryCell(key, column, out var d) ? (d.numbers & ParseValue.ParseData.IsFloat) != 0 ? d.fValue : NotNumber(key, column, d.sValue, -1f, "a number")
            : Missing(key, column, -1f);

    /// <summary>The file a row came from, for messages ("Data/stage.csv"); the first load's file when none is known.</summary>
    protected string FileOf(int key) => addedFrom is not null && addedFrom.TryGetValue(key, out var file) ? file : sourceFile ?? "a table not loaded";

    /// <summary>Says once that a cell does not read as its column's type, and answers <paramref name="value"/>.</summary>
    protected T NotNumber<T>(int key, string column, string text, T value, string what)
    {
        if (Report(key, column))
        {
            Debug.LogError(string.Create(CultureInfo.InvariantCulture, $"{FileOf(key)} row {key} column {column}: \"{Shown(text)}\" is not {what}"));
        }

        return value;
    }

    // A read of a row that is there from a column the header lacks is a fault of the table (told once per column);
    // a row that is not there is a question the caller asks, and no fault.
    private T Missing<T>(int key, string column, T value)
    {
        if (dicColumn.Count > 0 && !dicColumn.ContainsKey(column) && dicValues.ContainsKey(key) && Report(int.MinValue, column))
        {
            Debug.LogError(string.Create(CultureInfo.InvariantCulture, $"{FileOf(key)} row {key} column {column}: the table has no such column; read as {value?.ToString() ?? "no text"}"));
        }

        return value;
    }

    private bool Report(int key, string column)
    {
        lock (reportGate)
        {
            return reported.Add((key, column));
        }
    }

    // A cell as a message shows it: at most 40 characters, control characters as '?'.
    private static string Shown(ReadOnlySpan<char> text)
    {
        var cut = text.Length > 40 ? text[..40] : text;
        return string.Create(cut.Length + (text.Length > 40 ? 3 : 0), (cut.ToString(), text.Length > 40), static (span, v) =>
        {
            for (var i = 0; i < v.Item1.Length; i++)
            {
                span[i] = char.IsControl(v.Item1[i]) ? '?' : v.Item1[i];
            }

            if (v.Item2)
            {
                "...".CopyTo(span[v.Item1.Length..]);
            }
        });
    }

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
