using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The stage table ("Data/stage", continued by "Data/stage1k"): one record per row of blocks, the normal-mode
/// waves, and the renumbered challenge table derived from the stages above 180. The records are built by a
/// frame-stepped reader that reports its progress to the loading screen.
/// </summary>
public partial class KvCSVParserStage : JxCSVLoader
{
    /// <summary>Stages above this number feed the challenge table.</summary>
    public const int QuickModeFirstStageAbove = 180;

    /// <summary>Rows read between two progress events (and two frames).</summary>
    public const int RowsPerStep = 500;

    /// <summary>Most rows a wave may bring onto the board at its start.</summary>
    public const int MaxStartSpawnCount = 9;

    public bool readDone;
    public readonly SortedDictionary<int, Data> dicData = [];
    public readonly SortedDictionary<int, List<int>> dicWave = [];
    public readonly SortedDictionary<int, Data> dicDataQuick = [];
    public readonly SortedDictionary<int, List<int>> dicWaveQuick = [];
    public int maxWave = -1;

    /// <summary>The stage type of a wave.</summary>
    public enum Wave_Type
    {
        NORMAL = 0,
        BONUS = 1,
        BOSS = 2,
        END = 3,
    }

    /// <summary>Loads both stage files; the records are built later by <see cref="CoroutineRead"/>.</summary>
    public void Load()
    {
        Load("Data/stage", 0, false);
        Load("Data/stage1k", 0, true);
    }

    /// <summary>Builds the records, or on later runs only replays the progress for the loading screen.</summary>
    public IEnumerator CoroutineRead(bool immediately)
    {
        if (readDone)
        {
            for (var fastCount = 0; fastCount < 30; fastCount++)
            {
                RaiseReadTable(fastCount / 30f);
                yield return null;
            }

            RaiseReadTable(1f);
            yield break;
        }

        Debug.LogWarning("Read Stage Data.");
        var levelQuick = 1;
        var listStageQuick = new List<int>();
        var readCount = 0;
        var skip = Math.Max(1, KvConfig.Static?.quickModeSkipStage ?? 3);
        var columns = new Columns(this);
        var stored = dicValues.Count;
        var readable = columns.Stage >= 0 && columns.wave >= 0;
        if (!readable && stored > 0)
        {
            Debug.LogError($"KvCSVParserStage - {FileName("Data/stage")} has no \"Stage\" and \"wave\" columns: no stage can be read");
        }

        foreach (var key in listKeys)
        {
            try
            {
                if (readable && GetRow(key)!.Length <= Math.Max(columns.Stage, columns.wave))
                {
                    // Without its stage or wave the row has no place; a row cut after them keeps its missing cells as missing.
                    var at = shortRows.TryGetValue(key, out var cut) ? $"{cut.File} line {cut.Line}" : $"stage key {key}";
                    Debug.LogError($"KvCSVParserStage - {at}: row cut short before its stage and wave, skipped");
                }
                else if (readable)
                {
                    ReadRecord(key, columns, skip, ref levelQuick, listStageQuick);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError("KvCSVParserStage.Read - " + key);
            }

            if (!immediately)
            {
                readCount++;
                if (readCount % RowsPerStep == 0)
                {
                    RaiseReadTable(readCount / (float)stored);
                    yield return null;
                }
            }
        }

        EndAtFirstGap();
        RaiseReadTable(1f);
        yield return null;
        dicWaveQuick[1] = listStageQuick;
        readDone = true;
    }

    private void ReadRecord(int key, Columns columns, int skip, ref int levelQuick, List<int> listStageQuick)
    {
        var record = Build(key, columns);
        if (!dicData.TryAdd(record.level, record))
        {
            Debug.LogError("KvCSVParserStage.Load - Redundant stage : " + record.level);
        }

        if (!dicWave.TryGetValue(record.waveNo, out var wave))
        {
            wave = [];
            dicWave.Add(record.waveNo, wave);
        }

        if (wave.Contains(record.level))
        {
            Debug.LogError("Wave data already contains stage - " + record.waveNo + " - " + record.level);
        }
        else
        {
            wave.Add(record.level);
        }

        if (record.level > QuickModeFirstStageAbove
            && (record.level % skip == 0 || record.boss_level > 0 || record.bossmini_level >= 1))
        {
            dicDataQuick[levelQuick] = new Data(record) { level = levelQuick };
            listStageQuick.Add(levelQuick);
            levelQuick++;
        }

        if (record.waveNo > maxWave)
        {
            maxWave = record.waveNo;
        }
    }

    // Play goes wave after wave: a wave without stages ends it, whatever comes after.
    private void EndAtFirstGap()
    {
        var last = -1;
        foreach (var wave in dicWave.Keys)
        {
            if (wave < 1)
            {
                continue;
            }

            if (last >= 0 && wave != last + 1)
            {
                var gap = wave - 1 == last + 1 ? $"wave {last + 1} has" : $"waves {last + 1} to {wave - 1} have";
                Debug.LogError($"KvCSVParserStage - {gap} no stages: the last wave is {last}");
                maxWave = last;
                return;
            }

            last = wave;
        }
    }

    /// <summary>The current mode's record of a stage number, or null.</summary>
    public Data? GetData(int key) => GetDataDic().TryGetValue(key, out var data) ? data : null;

    /// <summary>The highest wave number over all rows; -1 before the first row is read.</summary>
    public int GetMaxWave() => maxWave;

    /// <summary>The current mode's stage numbers of a wave, or null with an error line.</summary>
    public List<int>? GetWaveList(int waveNo) => WaveList(GetWaveDic(), waveNo);

    /// <summary>The normal-mode stage numbers of a wave, whatever the mode, or null with an error line.</summary>
    public List<int>? GetWaveList_NormalMode(int waveNo) => WaveList(dicWave, waveNo);

    /// <summary>The sum of the least block counts of the listed normal-mode stages.</summary>
    public int GetRecentStageNormalMin(List<int> waveList)
    {
        ArgumentNullException.ThrowIfNull(waveList);
        var sum = 0;
        foreach (var stage in waveList)
        {
            sum += dicData[stage].normal_min;
        }

        return sum;
    }

    private static List<int>? WaveList(SortedDictionary<int, List<int>> waves, int waveNo)
    {
        if (waves.TryGetValue(waveNo, out var list))
        {
            return list;
        }

        Debug.LogError("can not get wave list - " + waveNo);
        return null;
    }

    private SortedDictionary<int, Data> GetDataDic() => KvGameMaster.gameMode != GameMode.NORMAL ? dicDataQuick : dicData;

    private SortedDictionary<int, List<int>> GetWaveDic() => KvGameMaster.gameMode != GameMode.NORMAL ? dicWaveQuick : dicWave;

    private static void RaiseReadTable(float fraction) => JxEventListener.Broadcast(GameEvents.EVENT_READ_TABLE, fraction);

    private Data Build(int key, Columns c)
    {
        var row = GetRow(key)!;
        var d = new Data
        {
            level = CellInt(row, c.Stage),
            theme = CellInt(row, c.theme),
            type = CellInt(row, c.stage_type),
            startSpawnCount = CellInt(row, c.formation),
            mob_id = CellInt(row, c.mob),
            normal_min = CellInt(row, c.normal_mob_min),
            normal_max = CellInt(row, c.normal_mob_max),
            normalHp = CellInt(row, c.normal_hp),
            boss_id = CellInt(row, c.boss),
            boss_level = CellInt(row, c.boss_level),
            bossmini_id = CellInt(row, c.boss_mini),
            bossmini_level = CellInt(row, c.boss_mini_level),
            add_Knights_Prefab = CellStr(row, c.add_Knights_Prefab),
            addKnightSpawnPercent = CellInt(row, c.add_Knights_spwan),
            addKnightSpecialSpawnPercent = CellInt(row, c.add_Knights_Type),
            addKnightHp = CellInt(row, c.add_knight_hp),
            jump_gold = CellInt(row, c.jump_gold),
            waveNo = CellInt(row, c.wave),
            atkLimit = CellInt(row, c.atk_limit),
            lineDuration = CellFloat(row, c.Move_Duration),
            boss_image = CellStr(row, c.Boss_Image),
            waveReward = CellInt(row, c.reward),
            bombCount = CellInt(row, c.bomb_mob),
            bombPrefab = CellStr(row, c.bomb_prefab),
        };
        Validate(d);
        return d;
    }

    private static void Validate(Data d)
    {
        // The spawner brings this many rows onto a board of ten rows at a wave's start.
        if (d.startSpawnCount > MaxStartSpawnCount)
        {
            Debug.LogError($"KvCSVParserStage - stage {d.level}: formation {d.startSpawnCount} above {MaxStartSpawnCount}, read as {MaxStartSpawnCount}");
            d.startSpawnCount = MaxStartSpawnCount;
        }

        // A missing cell reads -1 and means no type; only a number the game does not know is wrong.
        if (d.type is not (-1 or (int)Wave_Type.NORMAL or (int)Wave_Type.BONUS or (int)Wave_Type.BOSS))
        {
            Debug.LogError($"KvCSVParserStage - stage {d.level}: unknown stage_type {d.type}, read as {(int)Wave_Type.NORMAL}");
            d.type = (int)Wave_Type.NORMAL;
        }
    }

    /// <summary>Column indexes of the stage header, found once per read.</summary>
    private readonly struct Columns(KvCSVParserStage t)
    {
        public readonly int Stage = t.ColumnIndex("Stage");
        public readonly int theme = t.ColumnIndex("theme");
        public readonly int stage_type = t.ColumnIndex("stage_type");
        public readonly int formation = t.ColumnIndex("formation");
        public readonly int mob = t.ColumnIndex("mob");
        public readonly int normal_mob_min = t.ColumnIndex("normal_mob_min");
        public readonly int normal_mob_max = t.ColumnIndex("normal_mob_max");
        public readonly int normal_hp = t.ColumnIndex("normal_hp");
        public readonly int boss = t.ColumnIndex("boss");
        public readonly int boss_level = t.ColumnIndex("boss_level");
        public readonly int boss_mini = t.ColumnIndex("boss_mini");
        public readonly int boss_mini_level = t.ColumnIndex("boss_mini_level");
        public readonly int add_Knights_Prefab = t.ColumnIndex("add_Knights_Prefab");
        public readonly int add_Knights_spwan = t.ColumnIndex("add_Knights_spwan");
        public readonly int add_Knights_Type = t.ColumnIndex("add_Knights_Type");
        public readonly int add_knight_hp = t.ColumnIndex("add_knight_hp");
        public readonly int jump_gold = t.ColumnIndex("jump_gold");
        public readonly int wave = t.ColumnIndex("wave");
        public readonly int atk_limit = t.ColumnIndex("atk_limit");
        public readonly int Move_Duration = t.ColumnIndex("Move_Duration");
        public readonly int Boss_Image = t.ColumnIndex("Boss_Image");
        public readonly int reward = t.ColumnIndex("reward");
        public readonly int bomb_mob = t.ColumnIndex("bomb_mob");
        public readonly int bomb_prefab = t.ColumnIndex("bomb_prefab");
    }
}
