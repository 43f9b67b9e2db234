using Engine;

namespace Game;

/// <summary>The stage and wave queries, on the tables of the current game mode unless said otherwise.</summary>
public partial class KvData
{
    private const string NoStageData = "GetStartStageFromWave - no stage data - ";

    /// <summary>Kill-point base when no configuration object is alive (the configuration's own default).</summary>
    public const int DefaultBaseKillPoint = KvStageGold.DefaultBaseKillPoint;

    /// <summary>The stage record; a miss gives the last record found (nothing before the first success).</summary>
    public KvCSVParserStage.Data? GetStageDataFrom(int stageNo)
    {
        var data = dataStageTable.GetData(stageNo);
        if (data is not null)
        {
            dataStageTableRecent = data;
        }

        return dataStageTableRecent;
    }

    /// <summary>The wave of a stage, with the same fall-back; -1 before any stage was found.</summary>
    public int GetWaveFromStage(int stageNo) => GetStageDataFrom(stageNo)?.waveNo ?? -1;

    /// <summary>The highest wave over both stage files; -1 until the records are built.</summary>
    public int GetMaxWave() => dataStageTable.GetMaxWave();

    /// <summary>The first stage of the wave; -1 for a wave without stages.</summary>
    public int GetStartStageFromWave(int waveNo)
    {
        var list = dataStageTable.GetWaveList(waveNo);
        if (list is null || list.Count == 0)
        {
            Debug.LogError(NoStageData + waveNo);
            return -1;
        }

        return list[0];
    }

    public int GetStartSpawnCount(int waveNo) => FirstStage(waveNo)?.startSpawnCount ?? 1;

    public int GetWaveReward(int waveNo) => FirstStage(waveNo)?.waveReward ?? 1;

    public int GetWaveTheme(int waveNo) => FirstStage(waveNo)?.theme ?? 0;

    public KvCSVParserStage.Wave_Type GetWaveType(int waveNo) => (KvCSVParserStage.Wave_Type)(FirstStage(waveNo)?.type ?? 0);

    public int GetBombCountByWave(int waveNo) => FirstStage(waveNo)?.bombCount ?? 0;

    public string? GetBombPrefabName(int waveNo) => FirstStage(waveNo)?.bombPrefab;

    /// <summary>Last stage number of the wave minus its first, plus one (counted over numbers, not entries); 0 without stages.</summary>
    public int GetWaveLength(int waveNo)
    {
        var list = dataStageTable.GetWaveList(waveNo);
        if (list is null || list.Count == 0)
        {
            Debug.LogError(NoStageData + waveNo);
            return 0;
        }

        return list[^1] - list[0] + 1;
    }

    public bool IsThereStageInWave(int waveNo, int stageNo)
    {
        var list = dataStageTable.GetWaveList(waveNo);
        if (list is null || list.Count == 0)
        {
            Debug.LogError(NoStageData + waveNo + " - " + stageNo);
            return false;
        }

        return list.Contains(stageNo);
    }

    /// <summary>
    /// The gold reference of a wave, always from the normal-mode tables: the wave's least block counts
    /// summed, times the wave, times the kill-point base in single precision, rounded half to even.
    /// </summary>
    public int GetRecentStageMinGold(int waveNo)
    {
        if (waveNo <= 0)
        {
            waveNo = 1;
        }

        var list = dataStageTable.GetWaveList_NormalMode(waveNo);
        if (list is null || list.Count == 0)
        {
            Debug.LogError(NoStageData + waveNo);
            return 0;
        }

        return MinGoldOf(dataStageTable.GetRecentStageNormalMin(list), waveNo, KvConfig.Static?.baseKillPoint ?? DefaultBaseKillPoint);
    }

    /// <summary><see cref="KvStageGold.MinGoldOf"/>, under the data's name.</summary>
    public static int MinGoldOf(int sumOfLeastCounts, int waveNo, int baseKillPoint) => KvStageGold.MinGoldOf(sumOfLeastCounts, waveNo, baseKillPoint);

    private KvCSVParserStage.Data? FirstStage(int waveNo)
    {
        var list = dataStageTable.GetWaveList(waveNo);
        return list is { Count: > 0 } ? dataStageTable.GetData(list[0]) : null;
    }
}
