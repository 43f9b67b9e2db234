/*
 * Pins down how JxCSVLoader turns comma-separated text into rows keyed by an integer, and what its
 * getters answer when a cell, column or row is absent. Read feeds a literal to LoadFromText under
 * the name Data/fixture, which is why the expected messages carry that name; later tests go
 * through a real file and through the resources. Errors can be logged during the load as well as
 * by a getter, so a LogCapture has to be opened before the table is read.
 */
using System.Text;
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Pure)]
[Collection("GameStatics")]
public class JxCSVLoaderTests
{
    private sealed class Table : JxCSVLoader
    {
        public List<(string File, string Problem)> Problems => fileProblems;

        public void LoadPath(string path, bool addMode = false) => Load(path, 0, addMode);

        /// <summary>Columns, then every row's texts in key order: what two loads must agree on.</summary>
        public string Dump() =>
            string.Join("|", dicColumn.OrderBy(c => c.Value).Select(c => c.Key + "=" + c.Value)) + "\n" + string.Join(",", listKeys) + "\n" +
            string.Join("\n", dicValues.Select(r => r.Key + ":" + string.Join(",", r.Value.Select(c => c.data.sValue))));
    }

    /// <summary>
    /// Passing an earlier table as into runs a second load on top of it, which is how add mode and
    /// failed reloads are tested; otherwise each call starts from a fresh table.
    /// </summary>
    private static Table Read(string text, bool addMode = false, Table? into = null)
    {
        var table = into ?? new Table();
        table.LoadFromText("Data/fixture", text, 0, addMode);
        return table;
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Line_ends_do_not_change_the_rows(string eol)
    {
        // The empty last item makes the text end in a line break, so the exact key list also
        // proves that a trailing break adds no row.
        var t = Read(string.Join(eol, "id,name,hp", "1,slime,10", "2,golem,300", ""));
        Assert.Equal([1, 2], t.GetKeys());
        Assert.Equal("golem", t.GetDataStr(2, "name"));
        Assert.Equal(10, t.GetDataInt(1, "hp"));
    }

    [Theory]
    [InlineData("\n", 2)]
    [InlineData("\r\n", 4)]
    public void Error_lines_count_every_break(string eol, int line)
    {
        using var log = new LogCapture();
        Read(string.Join(eol, "id,v", "5,a", "5,b"));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Equal($"Table Add Error\n File = Data/fixture \n Line = {line} \n Error = An item with the same key has already been added. Key: 5", error);
    }

    /// <summary>
    /// The key is parsed before any quotes are stripped, so a quoted 7 is no key, while blanks and
    /// a sign are accepted. A decimal point, or 4294967296, which is beyond the int range, drops
    /// the row. Dropped rows write nothing to the log.
    /// </summary>
    [Theory]
    [InlineData("\"7\",x", false, 0)]
    [InlineData(" 7 ,x", true, 7)]
    [InlineData("+7,x", true, 7)]
    [InlineData("-7,x", true, -7)]
    [InlineData(",x", false, 0)]
    [InlineData("seven,x", false, 0)]
    [InlineData("7.0,x", false, 0)]
    [InlineData("4294967296,x", false, 0)]
    [InlineData("", false, 0)]
    public void Key_field_is_read_raw(string row, bool stored, int key)
    {
        using var log = new LogCapture();
        var t = Read("id,v\n" + row);
        Assert.Equal(stored, t.GetKeys().Count == 1);
        if (stored)
        {
            Assert.Equal("x", t.GetDataStr(key, "v"));
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Quoted_header_cell_keeps_its_comma_while_rows_split_at_every_comma()
    {
        // The header gives three columns, with "B,C" at 1 and D at 2, but the row splits into four
        // cells. D therefore reads y, the third cell, and z is stored without a column name.
        var t = Read("A,\"B,C\",D\n1,x,y,z");
        Assert.Equal("x", t.GetDataStr(1, "\"B,C\""));
        Assert.Equal("y", t.GetDataStr(1, "D"));
        Assert.Null(t.GetDataStr(1, "B"));
        Assert.Equal(4, t.GetValues()[1].Length);
    }

    [Theory]
    [InlineData("A,\"B,C\",D")]
    [InlineData("a,b,,c,")]
    [InlineData(",\"x\"y\",z")]
    [InlineData("\"open,a,b")]
    [InlineData("a,\"\",b,\"c,d\",\"e")]
    [InlineData("\"\"\"a,b\"\"\",c")]
    [InlineData("")]
    public void Header_split_follows_the_pattern(string line)
    {
        // The regular expression is the reference: SplitHeader has to agree with it even on empty
        // cells, unbalanced quotes and an empty line.
        Assert.Equal(System.Text.RegularExpressions.Regex.Split(line, JxCSVLoader.SPLIT_RE), JxCSVLoader.SplitHeader(line));
    }

    /// <summary>
    /// The order shows in the cell \"x": its leading quote is shielded by the backslash, so only
    /// the last quote is trimmed, and removing the backslash then leaves "x. Removing backslashes
    /// first would give a bare x. Blanks outside the quotes shield them in the same way.
    /// </summary>
    [Theory]
    [InlineData("\"ab\\\\c\"", "abc")]
    [InlineData("\"\"quoted\"\"", "quoted")]
    [InlineData("a\"b", "a\"b")]
    [InlineData(" \"x\" ", " \"x\" ")]
    [InlineData("\\\"x\"", "\"x")]
    [InlineData("", "")]
    public void Row_cells_lose_outer_quotes_then_every_backslash(string cell, string stored)
    {
        var t = Read("id,v\n1," + cell);
        Assert.Equal(stored, t.GetDataStr(1, "v"));
    }

    /// <summary>
    /// Each getter parses the text for itself: 3000000000 overflows int and gives -1 there, yet
    /// reads correctly as long and float. NaN and 1e99, which is too large for a float, count as
    /// missing. The cell 1,5 splits at its comma, so v is 1 and the 5 falls into w.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42L, 42f)]
    [InlineData(" -3 ", -3, -3L, -3f)]
    [InlineData("1.5", -1, -1L, 1.5f)]
    [InlineData("2.5e2", -1, -1L, 250f)]
    [InlineData("3000000000", -1, 3000000000L, 3e9f)]
    [InlineData("slime", -1, -1L, -1f)]
    [InlineData("", -1, -1L, -1f)]
    [InlineData("NaN", -1, -1L, -1f)]
    [InlineData("1e99", -1, -1L, -1f)]
    [InlineData("1,5", 1, 1L, 1f)]
    public void Numbers_are_read_three_ways_independently_and_a_cell_that_is_not_one_reads_as_missing(string cell, int i, long l, float f)
    {
        using var log = new LogCapture();
        var t = Read("id,v,w\n1," + cell);
        Assert.Equal(i, t.GetDataInt(1, "v"));
        Assert.Equal(l, t.GetDataLong(1, "v"));
        Assert.Equal(f, t.GetDataFloat(1, "v"));
        Assert.Equal(i, t.GetDataInt(1, "v"));

        // One line for the cell, however often and however it is read (the int read comes first).
        var expected = i == -1 ? [$"Data/fixture.csv row 1 column v: \"{cell}\" is not a whole number"] : Array.Empty<string>();
        // Whether a line is expected is derived from i being -1, which works because no case
        // stores a real -1. An empty cell is reported too, unlike a row too short to have the
        // cell.
        Assert.Equal(expected, log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(1, "Missing", "Data/fixture.csv row 1 column Missing: the table has no such column; read as -1")]
    [InlineData(9, "hp", null)]
    [InlineData(2, "hp", null)]
    [InlineData(2, "name", null)]
    public void Missing_rows_columns_and_short_rows_read_as_missing_and_a_missing_column_is_told_once(int key, string column, string? line)
    {
        using var log = new LogCapture();
        var t = Read("id,hp,name\n1,10,slime\n2");
        Assert.Equal(-1, t.GetDataInt(key, column));
        Assert.Equal(-1L, t.GetDataLong(key, column));
        Assert.Equal(-1f, t.GetDataFloat(key, column));
        Assert.Null(t.GetDataStr(key, column));
        // Lines is not filtered by level, so an absent row or a short row must log nothing at all,
        // while four reads of an absent column give one line.
        Assert.Equal(line is null ? [] : [line], log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_text_among_a_columns_numbers_is_named_at_the_load_and_not_again_when_read()
    {
        using var log = new LogCapture();
        var t = Read("id,gold,name\n1,10,a\n2,20,b\n3,lots,c\n4,40,d");
        // Checked before any getter runs, so the line comes from the load. The name column holds
        // nothing but texts and raises no complaint; lots stands out because its neighbours are
        // numbers.
        Assert.Equal(["Data/fixture.csv row 3 column gold: \"lots\" is not a number"], log.Of(LogLevel.Error));

        Assert.Equal(-1, t.GetDataInt(3, "gold"));
        Assert.Single(log.Of(LogLevel.Error));
    }

    /// <summary>
    /// Line numbers again count the header as 0, and the first bad key is the one quoted. One good
    /// key is enough to change the message from a useless table to a count of skipped rows. Each
    /// non-printing character of a key is shown as a question mark, so three of them give ???.
    /// </summary>
    [Theory]
    [InlineData("id,hp\n", "a header but no rows")]
    [InlineData("id,hp\nx,1\ny,2", "2 rows but none whose key is a number (line 1: \"x\")")]
    [InlineData("id,hp\n1,1\nlots,2\n3,3", "line 2: the key \"lots\" is not a number; 1 such rows are skipped")]
    [InlineData("\u0001\u00ff\u0002,\u0003\n\u0004\u0005\u0006\n\u0007", "2 rows but none whose key is a number (line 1: \"???\")")]
    public void A_table_whose_rows_do_not_parse_names_its_problem(string text, string problem)
    {
        var t = Read(text);
        Assert.Equal([("Data/fixture.csv", problem)], t.Problems);
    }

    [Fact]
    public void Duplicate_row_key_keeps_the_first_row_and_lists_the_key_twice()
    {
        using var log = new LogCapture();
        var t = Read("id,v\n5,first\n6,x\n5,second");
        Assert.Equal("first", t.GetDataStr(5, "v"));
        // The key is listed even when its row is refused, so the key list and the row dictionary
        // differ after a duplicate. GetLast answers 5, the key listed last, and not 6, the
        // largest.
        Assert.Equal([5, 6, 5], t.GetKeys());
        Assert.Equal(5, t.GetLast());
        Assert.Equal([5, 6], t.GetValues().Keys);
        Assert.Single(log.Of(LogLevel.Error), e => e.StartsWith("Table Add Error\n File = Data/fixture \n Line = 3 \n", StringComparison.Ordinal));
    }

    [Fact]
    public void Duplicate_header_name_keeps_the_earlier_column_and_goes_on()
    {
        using var log = new LogCapture();
        // The second v, at index 2, is refused, and the empty name at index 3 raises no error.
        // Later columns keep their own positions, so w still maps to index 4 and reads d.
        var t = Read("id,v,v,,w\n1,a,b,c,d");
        Assert.Equal("a", t.GetDataStr(1, "v"));
        Assert.Equal("d", t.GetDataStr(1, "w"));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.StartsWith("Table Load Error\n File = Data/fixture \n Colume = 2 \n Error = ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike row cells, header names keep their blanks and quotes, so a lookup has to spell the
    /// name just as the file does.
    /// </summary>
    [Fact]
    public void Header_cells_are_not_trimmed()
    {
        var t = Read("id, hp,\"name\"\n1,10,slime");
        Assert.Equal(-1, t.GetDataInt(1, "hp"));
        Assert.Equal(10, t.GetDataInt(1, " hp"));
        Assert.Equal("slime", t.GetDataStr(1, "\"name\""));
    }

    [Fact]
    public void Add_mode_skips_the_header_and_keeps_the_column_map()
    {
        var t = Read("id,hp,name\n1,10,slime");
        // The first line is dropped unread, so "different" never becomes a column, and the new
        // rows are read through the first load's columns. Key 1 is already taken: its old row
        // stays, but the key is listed again.
        Read("totally,different\n2,20,golem\n1,99,dup", addMode: true, into: t);
        Assert.Equal([1, 2, 1], t.GetKeys());
        Assert.Equal("golem", t.GetDataStr(2, "name"));
        Assert.Equal(10, t.GetDataInt(1, "hp"));
        Assert.Equal(-1, t.GetDataInt(2, "different"));
    }

    [Fact]
    public void Empty_or_missing_table_answers_missing_values()
    {
        var t = new Table();
        t.LoadPath("Data/no_such_table");
        Assert.Equal(0, t.GetLast());
        Assert.Empty(t.GetKeys());
        Assert.False(t.Contains(1));
        Assert.Equal(-1, t.GetDataInt(1, "id"));

        Read("id,v\n3,x", into: t);
        // A load that finds no table leaves the earlier rows in place, even though add mode is
        // off.
        t.LoadPath("Data/no_such_table");
        Assert.True(t.Contains(3));
    }

    public static TheoryData<string, byte[]> TableFiles()
    {
        // Multi-byte names and rows of varying width give the end of a read buffer many chances to
        // fall inside a character or a quoted cell.
        var longTable = new StringBuilder("id,name,v\r\n");
        for (var i = 1; i <= 3000; i++)
        {
            longTable.Append(i).Append(",스테이지").Append(i % 7).Append(",\"x\\").Append(i % 3).Append("\"\r\n");
        }

        // The broken case holds an invalid pair, 0xC3 0x28, in the middle and ends with a
        // three-byte sequence cut off after two bytes, so the decoder is also tested at the end of
        // the file.
        return new()
        {
            { "utf-8", Encoding.UTF8.GetBytes("id,name\n1,확인\n2,b") },
            { "utf-8 mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("id,name\n1,a")] },
            { "utf-16 mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("id,name\n1,a")] },
            { "broken bytes", [.. "id,name\n1,a"u8, 0xC3, 0x28, (byte)'\n', (byte)'2', (byte)',', 0xE2, 0x82] },
            { "longer than one read", Encoding.UTF8.GetBytes(longTable.ToString()) },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(TableFiles))]
    public void Table_file_reads_as_its_whole_text_does(string kind, byte[] bytes)
    {
        var file = Path.Combine(Path.GetTempPath(), $"table-{kind.Replace(' ', '-')}-{Guid.NewGuid():N}.csv");
        File.WriteAllBytes(file, bytes);
        try
        {
            var fromFile = new Table();
            fromFile.LoadFromFile("Data/fixture", file, 0, false);
            // ReadAllText detects byte order marks and replaces malformed bytes, so LoadFromFile
            // has to decode in the same way for the dumps to match.
            var fromText = Read(File.ReadAllText(file));
            Assert.Equal(fromText.Dump(), fromFile.Dump());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Shipped_table_loads_through_the_resources_without_errors()
    {
        using var log = new LogCapture();
        var t = new Table();
        t.LoadPath("Data/mob_attack");
        Assert.NotEmpty(t.GetKeys());
        // A duplicate key would be listed twice but stored once, so equal counts show that the
        // table has none.
        Assert.Equal(t.GetKeys().Count, t.GetValues().Count);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void Equal_texts_share_one_pool_entry_across_tables()
    {
        // A random text cannot be in the pool from an earlier test, so the shared entry must come
        // from these two loads.
        var text = "shared-" + Guid.NewGuid().ToString("N");
        var a = Read("id,v\n1," + text);
        var b = Read("k,w\n7,\"" + text + "\"");
        var cellA = a.GetValues()[1][1];
        var cellB = b.GetValues()[7][1];
        // The second table's cell was quoted; it still lands on the same entry because the quotes
        // are gone before the text is pooled.
        Assert.Equal(cellA.index, cellB.index);
        Assert.Same(cellA.data.sValue, cellB.data.sValue);
        Assert.Equal(cellA.index, new JxCSVLoader.ParseValue(text).index);
    }
}
