using BenchmarkDotNet.Attributes;
using CsvHelper;
using Game;

namespace Bench.Tables;

/// <summary>Loading a 25,000-row stage table: our interned loader against CsvHelper reading every cell into strings.</summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private string file = "";

    [Params(25_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup() => file = StageTableGenerator.WriteTemp(Rows);

    [Benchmark(Baseline = true)]
    public int CsvHelperStrings() => ReadWithCsvHelper(file).Count;

    [Benchmark]
    public int JxLoader() => ReadWithLoader(file).GetKeys().Count;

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
