/*
 * Generates stage rows as CSV text, with each varying cell worked out from the row number, so
 * equal row counts give equal tables. Build makes the text, and WriteTemp saves it for readers
 * that need a path.
 */
using System.Globalization;
using System.Text;

namespace Bench.Tables;

/// <summary>Writes a stage table of any length with the shipped table's columns, for load and build timings.</summary>
internal static class StageTableGenerator
{
    public const string Header =
        "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
        "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

    public static string Build(int rows)
    {
        var sb = new StringBuilder(rows * 96);
        sb.Append(Header).Append('\n');
        var inv = CultureInfo.InvariantCulture;
        for (var stage = 1; stage <= rows; stage++)
        {
            // Six stages make a wave and every tenth wave is a boss wave: stage 55 gives 54 / 6 +
            // 1 = 10 and is its first; stage 60 is its last and the only one there with a
            // boss_level, 60 * 20 = 1200.
            var wave = (stage - 1) / 6 + 1;
            var first = (stage - 1) % 6 == 0;
            var bossWave = wave % 10 == 0;
            // The four appends write one row's 24 cells in Header's order, so a column changed
            // there must change here too.
            sb.Append(inv, $"{stage},{wave / 20 % 5},{(bossWave ? 2 : 0)},{(first ? 2 : 0)},{1001 + wave % 8},1,{3 + stage % 3},{stage * 2},");
            sb.Append(inv, $"{(bossWave ? 3001 : 0)},{(bossWave && stage % 6 == 0 ? stage * 20 : 0)},{2001 + wave % 4},{(stage % 7 == 0 ? stage * 5 : -1)},");
            sb.Append(inv, $"knight_jail,{(stage % 4 == 0 ? 30 : 0)},10,{stage},{stage * 15},{wave},{2 + wave / 10},0.5,boss_{wave % 5},");
            sb.Append(inv, $"{(first ? wave * 10 : 0)},{(first ? wave % 3 : 0)},{(first ? "bomb_01" : "")}\n");
        }

        return sb.ToString();
    }

    /// <summary>Writes the table under a fresh temporary folder and returns the file path.</summary>
    public static string WriteTemp(int rows)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-tables-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"stage{rows}.csv");
        File.WriteAllText(file, Build(rows));
        return file;
    }
}
