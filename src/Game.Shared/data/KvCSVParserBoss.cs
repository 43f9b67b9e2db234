/*
 * Turns the rows of the boss table into typed records that are looked up by wave number. Load
 * reads the table and then calls Build, which finds the column positions once, fills one record
 * per row and files it under its stage. GetData answers from that dictionary alone, so it finds
 * nothing until Build has run. Bad rows are logged and do not stop the rest.
 */
using Engine;

namespace Game;

/// <summary>"Data/boss": the boss battle that ends a wave, keyed by the wave number in its "stage" column.</summary>
public class KvCSVParserBoss : JxCSVLoader
{
    /// <summary>
    /// Keyed by the stage column, not by the row key. GetData hands out the stored object itself,
    /// so a caller that writes to a record changes it for all later readers.
    /// </summary>
    public readonly Dictionary<int, Data> dicData = [];

    /// <summary>Loads the table and builds the records, in ascending row-key order.</summary>
    public void Load()
    {
        Load("Data/boss", 0, false);
        Build();
    }

    /// <summary>Builds the records from the rows already loaded.</summary>
    protected void Build()
    {
        int Col(string name) => ColumnIndex(name);
        var stage = Col("stage");
        var hp = Col("hp");
        var gold = Col("reward_gold");
        var gem = Col("reward_gem");
        var turn = Col("summon_turn");
        var min = Col("summon_min");
        var max = Col("summon_max");
        var hpMin = Col("summon_hp_min");
        var hpMax = Col("summon_hp_max");
        var prefab1 = Col("summon_prefab_01");
        var prefab2 = Col("summon_prefab_02");
        var prefab3 = Col("summon_prefab_03");
        var bossPrefab = Col("boss_prefab");
        var bossImage = Col("boss_image");
        foreach (var (key, row) in dicValues)
        {
            // The try sits inside the loop, so a row that throws costs only its own record.
            // Running out of memory is the exception that still passes through.
            try
            {
                var d = new Data
                {
                    stage = CellInt(row, stage),
                    hp = CellInt(row, hp),
                    reward_gold = CellInt(row, gold),
                    reward_gem = CellInt(row, gem),
                    summon_turn = CellInt(row, turn),
                    summon_min = CellInt(row, min),
                    summon_max = CellInt(row, max),
                    summon_hp_min = CellInt(row, hpMin),
                    summon_hp_max = CellInt(row, hpMax),
                    arraySummon_prefab = [CellStr(row, prefab1), CellStr(row, prefab2), CellStr(row, prefab3)],
                    boss_prefab = CellStr(row, bossPrefab),
                    boss_image = CellStr(row, bossImage),
                };

                // The boss moves once every summon_turn turns; below 1 it would never move.
                if (d.summon_turn < 1)
                {
                    Debug.LogError($"KvCSVParserBoss - stage {d.stage}: summon_turn {d.summon_turn} below 1, read as 1");
                    // Corrected before the record is stored, so readers of dicData get at least 1:
                    // a cell of 0 or -2 becomes 1, while 3 stays 3.
                    d.summon_turn = 1;
                }

                // The first row read for a stage wins. If rows 4 and 9 both name stage 20, row 4
                // is kept and row 9 is only logged.
                if (!dicData.TryAdd(d.stage, d))
                {
                    Debug.LogError("KvCSVParserBoss.Load - Redundant stage : " + d.stage);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError("KvCSVParserBoss.Read - " + key);
            }
        }
    }

    /// <summary>The boss record of a wave, or null.</summary>
    public Data? GetData(int id) => dicData.TryGetValue(id, out var data) ? data : null;

    /// <summary>One boss battle.</summary>
    public class Data
    {
        public int stage;
        public int hp;
        public int reward_gold;
        public int reward_gem;
        public int summon_turn;
        public int summon_min;
        public int summon_max;
        public int summon_hp_min;
        public int summon_hp_max;
        /// <summary>
        /// Build replaces this array with the three summon prefab cells in column order 01 to 03;
        /// an entry may be null.
        /// </summary>
        public string?[] arraySummon_prefab = new string?[3];
        public string? boss_prefab;
        public string? boss_image;
    }
}
