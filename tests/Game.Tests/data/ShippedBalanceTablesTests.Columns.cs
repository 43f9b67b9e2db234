using System.Text.RegularExpressions;

namespace Game.Tests.Data;

public partial class ShippedBalanceTablesTests
{
    /// <summary>
    /// Every column the code names in a read (a parser's own reads, and reads through the table hub's, the inventory's
    /// and the server's table members) is in the shipped table's header: a missing one reads -1 in play.
    /// </summary>
    [Fact]
    public void Every_column_the_code_reads_is_in_the_shipped_table()
    {
        var root = RepositoryRoot();
        var sources = new[] { "src/Game", "src/Game.Shared", "src/GameServer" }
            .SelectMany(dir => Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), WithoutComments);

        // The tables each parser type loads, and the types derived from a parser base.
        var typeTables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (file, text) in sources.Where(s => Path.GetFileName(s.Key).StartsWith("KvCSVParser", StringComparison.Ordinal)))
        {
            var type = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            typeTables.TryAdd(type, []);
            typeTables[type].UnionWith(DataLiteral().Matches(text).Select(m => m.Groups[1].Value));
        }

        foreach (var (_, text) in sources)
        {
            // A base parser's reads are reads of every table its derived parsers load.
            foreach (Match m in DerivedParser().Matches(text))
            {
                typeTables.TryAdd(m.Groups[2].Value, []);
                typeTables[m.Groups[2].Value].UnionWith(typeTables.GetValueOrDefault(m.Groups[1].Value) ?? []);
            }
        }

        // Members, getters and locals that hold a parser, by name; the server's own loads by the table they fill.
        var memberTables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal)
        {
            ["GetDailyMissionData"] = ["dailymission"],
            ["GetGradeData"] = ["grade"],
            ["GetCannonData"] = ["cannon"],
        };
        foreach (var (_, text) in sources)
        {
            foreach (Match m in ParserMember().Matches(text))
            {
                if (typeTables.TryGetValue(m.Groups[1].Value, out var tables) && tables.Count > 0)
                {
                    memberTables.TryAdd(m.Groups[2].Value, []);
                    memberTables[m.Groups[2].Value].UnionWith(tables);
                }
            }

            foreach (Match m in ServerFill().Matches(text))
            {
                memberTables.TryAdd(m.Groups[1].Value, []);
                memberTables[m.Groups[1].Value].Add(m.Groups[2].Value);
            }
        }

        var reads = new List<(string Table, string Column, string At)>();
        foreach (var (file, text) in sources)
        {
            // Locals and members that take a parser from a member hold its tables within this file.
            var known = new Dictionary<string, HashSet<string>>(memberTables, StringComparer.Ordinal);
            for (var pass = 0; pass < 2; pass++)
            {
                // Twice, so that an alias of an alias ("Ships = ships", "ships = shipTable") resolves.
                foreach (Match m in LocalAlias().Matches(text))
                {
                    if (known.TryGetValue(m.Groups[2].Value, out var aliased))
                    {
                        known[m.Groups[1].Value] = aliased;
                    }
                }
            }

            var own = Path.GetFileName(file).StartsWith("KvCSVParser", StringComparison.Ordinal)
                ? typeTables.GetValueOrDefault(Path.GetFileNameWithoutExtension(file).Split('.')[0]) ?? []
                : [];
            foreach (Match m in ColumnRead().Matches(text))
            {
                var receiver = m.Groups[1].Value;
                var tables = known.TryGetValue(m.Groups[2].Value, out var byAccessor) ? byAccessor
                    : known.TryGetValue(receiver, out var byReceiver) ? byReceiver
                    : own;
                var line = text.AsSpan(0, m.Index).Count('\n') + 1;
                reads.AddRange(tables.Select(t => (t, m.Groups[3].Value, $"{file}:{line}")));
            }
        }

        Assert.True(reads.Count > 100, $"the scan found only {reads.Count} column reads: the patterns no longer fit the code");
        var headers = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var (table, column, at) in reads.Distinct())
        {
            if (!headers.TryGetValue(table, out var header))
            {
                var path = Engine.Resources.FindFile("Data/" + table);
                header = path is null ? [] : [.. File.ReadLines(path).First().Split(',')];
                headers[table] = header;
            }

            if (header.Count > 0 && !header.Contains(column))
            {
                faults.Add($"Data/{table}.csv column {column}: read at {at}, the shipped table has no such column");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }

    // Comment lines blanked, so that a line number still points at the read.
    private static string WithoutComments(string file) =>
        string.Join('\n', File.ReadLines(file).Select(l => l.TrimStart().StartsWith("//", StringComparison.Ordinal) ? "" : l));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("\"Data/(\\w+)\"")]
    private static partial Regex DataLiteral();

    // "class KvCSVParserBullet : KvCSVParserShopItem": group 1 the derived parser, group 2 its base.
    [GeneratedRegex(@"class (KvCSVParser\w+) : (KvCSVParser\w+)")]
    private static partial Regex DerivedParser();

    // "KvCSVParserLevel? dataLevelTable", "KvCSVParserUpgrade GetUpgrade()", "KvCSVParserGrade Grades { get"
    [GeneratedRegex(@"\b(KvCSVParser\w+)\??(?:\[\])?\??\s+(\w+)\s*(?:[;={(]|=>)")]
    private static partial Regex ParserMember();

    [GeneratedRegex("Fill\\((\\w+), folder, \"(\\w+)\"")]
    private static partial Regex ServerFill();

    // "var grades = KvData.Static?.dataGradeTable;", "Ships = ships;"
    [GeneratedRegex(@"\b(\w+) = [^;\n]*?\b(\w+)(?:\(\))?;")]
    private static partial Regex LocalAlias();

    // "x.GetDataInt(id, "column")", "GetDataStr(id, "icon")" in a parser, "this.GuardedInt(id, "Color")", "GetSkillValue(id, "skill_value1")",
    // "ColumnIndex("wave")"; group 1 is the receiver (empty for none), group 3 the column.
    [GeneratedRegex("""(?:\b(\w+)(?:\(\))?\??\.)?\b(GetData(?:Int|Str|Long|Float)|GuardedInt|GetSkillValue|GetDailyMissionData|GetGradeData|GetCannonData|ColumnIndex)\((?:[^,()"]+(?:\([^()]*\))?[^,()"]*,\s*)?"(\w+)"\)""")]
    private static partial Regex ColumnRead();
}
