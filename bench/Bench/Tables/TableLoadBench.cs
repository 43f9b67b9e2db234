using BenchmarkDotNet.Attributes;
using CsvHelper;
using Game;

namespace Bench.Tables;

/// <summary>Our interned loader against CsvHelper reading every cell into strings: a 25,000-row stage table and the shipped tables.</summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private string file = "";
    private string[] shipped = [];

    [Params(25_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        file = StageTableGenerator.WriteTemp(Rows);
        shipped = Directory.GetFiles(ShippedDataFolder(), "*.csv");
    }

    [Benchmark(Baseline = true)]
    public int CsvHelperStrings() => ReadWithCsvHelper(file).Count;

    [Benchmark]
    public int JxLoader() => ReadWithLoader(file).GetKeys().Count;

    /// <summary>Every table the game ships, as the table hub reads them at start.</summary>
    [Benchmark]
    public int CsvHelperShipped() => shipped.Sum(f => ReadWithCsvHelper(f).Count);

    [Benchmark]
    public int JxLoaderShipped() => shipped.Sum(f => ReadWithLoader(f).GetKeys().Count);

    /// <summary>The repository's Data folder: the nearest parent that holds Data/stage.csv (bench/Bench has a Data folder of code).</summary>
    internal static string ShippedDataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var data = Path.Combine(dir.FullName, "Data");
            if (File.Exists(Path.Combine(data, "stage.csv")))
            {
                return data;
            }
        }

        throw new DirectoryNotFoundException("no Data/stage.csv above " + AppContext.BaseDirectory);
    }

    internal static List<string[]> ReadWithCsvHelper(string path)
    {
        using var csv = CsvReader.FromFile(path);
        var rows = new List<string[]>();
        while (csv.Read())
        {
            var row = new string[csv.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = csv.GetString(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    internal static JxCSVLoader ReadWithLoader(string path)
    {
        var table = new JxCSVLoader();
        table.LoadFromText(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), 0, false);
        return table;
    }
}
