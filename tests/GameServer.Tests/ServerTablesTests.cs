/*
 * Checks `ServerTables.Load` against CSV tables that were emptied, garbled or removed. The
 * constructor copies the shipped tables into a temporary folder, a test damages one file there,
 * then loads the folder and examines the exception or the captured error log. xUnit builds a new
 * instance per case, so damage from one case does not reach the next.
 */
using Engine;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>The server reads the game's tables as the game does: a damaged one is named to its row and column, and one it cannot use stops it.</summary>
[Tier(TestTier.Pure)]
public sealed class ServerTablesTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Data");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-server-tables-" + Guid.NewGuid().ToString("N"));

    public ServerTablesTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Shipped, "*.csv"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("weapon", "", "empty")]
    [InlineData("weapon", "header only", "a header but no rows")]
    [InlineData("weapon", "garbage", "rows but none whose key is a number")]
    [InlineData("player_ship", "header only", "a header but no rows")]
    public void A_needed_table_without_usable_rows_stops_the_server_naming_it(string table, string damage, string problem)
    {
        var path = Path.Combine(folder, table + ".csv");
        // Read before the write below, which truncates the file; `First` also closes the lazy
        // reader, leaving the file free to be overwritten.
        var header = File.ReadLines(path).First();
        File.WriteAllText(path, damage switch
        {
            "header only" => header + "\n",
            "garbage" => "\u0001\u00ff\u0013,\u0007\n\u00fe\u0002\n\u0003\u0004,\u0005\n",
            _ => "",
        });
        using var log = new Engine.LogCapture();

        var e = Assert.Throws<InvalidDataException>(() => ServerTables.Load(folder));

        Assert.Contains($"{table}.csv in {folder}", e.Message);
        Assert.Contains(problem, e.Message);
        // Exactly one error may start with this table's prefix; errors that start differently do
        // not fail the check.
        Assert.Single(log.Of(LogLevel.Error), l => l.StartsWith($"Table Data/{table}.csv: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cell_that_is_not_a_number_is_named_once_and_its_price_is_refused()
    {
        var path = Path.Combine(folder, "player_ship.csv");
        var lines = File.ReadAllLines(path);
        // The column is found by its header, so it may move. `lines[0]` is the header, which makes
        // `lines[3]` the third data row, and its first cell is the level queried below.
        var gold = Array.IndexOf(lines[0].Split(','), "req_upgrade_gold");
        var row = lines[3].Split(',');
        row[gold] = "lots";
        lines[3] = string.Join(',', row);
        File.WriteAllLines(path, lines);
        using var log = new Engine.LogCapture();

        var tables = ServerTables.Load(folder);
        var level = int.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(-1, tables.Ship.GetUpgradeGold(level));
        // Asking again must give -1 again without adding a second line to the log.
        Assert.Equal(-1, tables.Ship.GetUpgradeGold(level));
        Assert.Equal([$"Data/player_ship.csv row {level} column req_upgrade_gold: \"lots\" is not a number"], log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_missing_table_stops_the_server_naming_it()
    {
        File.Delete(Path.Combine(folder, "grade.csv"));
        var e = Assert.Throws<FileNotFoundException>(() => ServerTables.Load(folder));
        Assert.Contains("grade.csv", e.Message);
    }
}
