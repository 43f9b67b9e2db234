using BenchmarkDotNet.Attributes;
using CsvHelper;
using Engine;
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

    private string[] shippedPaths = [];

    [GlobalSetup]
    public void Setup()
    {
        file = StageTableGenerator.WriteTemp(Rows);
        shipped = Directory.GetFiles(ShippedDataFolder(), "*.csv");
        shippedPaths = UseShippedResources(shipped);
    }

    [Benchmark(Baseline = true)]
    public int CsvHelperStrings() => ReadWithCsvHelper(file).Count;

    /// <summary>The file as the loader reads a table file (pooled buffer, no text string).</summary>
    [Benchmark]
    public int JxLoader() => ReadWithLoader(file).GetKeys().Count;

    /// <summary>The file read into a string first, then loaded from that text.</summary>
    [Benchmark]
    public int JxLoaderFromText() => ReadTextWithLoader(file).GetKeys().Count;

    /// <summary>Every table the game ships, as the table hub reads them at start.</summary>
    [Benchmark]
    public int CsvHelperShipped() => shipped.Sum(f => ReadWithCsvHelper(f).Count);

    /// <summary>Every shipped table through the loader's resource path ("Data/stage"), as the game loads them.</summary>
    [Benchmark]
    public int JxLoaderShipped() => shippedPaths.Sum(p => LoadResource(p).GetKeys().Count);

    /// <summary>Every shipped table from its file path, as CsvHelper is given them (no resource lookup).</summary>
    [Benchmark]
    public int JxLoaderShippedFiles() => shipped.Sum(f => ReadWithLoader(f).GetKeys().Count);

    [Benchmark]
    public int JxLoaderShippedFromText() => shipped.Sum(f => ReadTextWithLoader(f).GetKeys().Count);

    /// <summary>Points the resources at the repository and returns the tables' resource paths.</summary>
    internal static string[] UseShippedResources(string[] files)
    {
        Resources.Root = Path.GetDirectoryName(ShippedDataFolder())!;
        return [.. files.Select(f => "Data/" + Path.GetFileNameWithoutExtension(f))];
    }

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
        table.LoadFromFile(Path.GetFileNameWithoutExtension(path), path, 0, false);
        return table;
    }

    internal static JxCSVLoader ReadTextWithLoader(string path)
    {
        var table = new JxCSVLoader();
        table.LoadFromText(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), 0, false);
        return table;
    }

    internal static JxCSVLoader LoadResource(string path)
    {
        var table = new ResourceTable();
        table.LoadPath(path);
        return table;
    }

    private sealed class ResourceTable : JxCSVLoader
    {
        public void LoadPath(string path) => Load(path, 0, false);
    }
}
