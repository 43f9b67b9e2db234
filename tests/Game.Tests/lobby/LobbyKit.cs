using Engine;

namespace Game.Tests.Lobby;

/// <summary>
/// A lobby on a headless host: the shipped tables (with a stage table of our own when given), an inventory,
/// the scene manager and a game master in its lobby state.
/// </summary>
internal sealed class LobbyKit : IDisposable
{
    public const string StageHeader =
        "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
        "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

    public LobbyKit(DateTime utc, string? stageTable = null, string? special = null)
    {
        GameStatics.Reset();
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        Clock = new ManualClock(utc);
        Host = new EngineHost(Clock) { RethrowCallbackExceptions = true };
        if (stageTable is not null || special is not null)
        {
            var shipped = JxCSVLoader.TextSource;
            JxCSVLoader.TextSource = path => path switch
            {
                "Data/stage" when stageTable is not null => stageTable,
                "Data/special" when special is not null => shipped(path)!.TrimEnd() + "\n" + special,
                _ => shipped(path),
            };
        }

        Scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        Data = new GameObject("Data").AddComponent<KvData>();
        KvData.Static = Data;
        Data.StartCoroutine(Data.CoroutineReadData(true));
        Inven = new GameObject("Inven").AddComponent<KvInven>();
        Master = new GameObject("Master").AddComponent<KvGameMaster>();
        KvGameMaster.Static = Master;
        Master.m_State = KvGameMaster.State.IDLE;
        Frames(2);
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public KvSceneManager Scenes { get; }

    public KvData Data { get; }

    public KvInven Inven { get; }

    public KvGameMaster Master { get; }

    /// <summary>One wave-1 stage whose least block count makes the wave's min gold 1,000 (a rate of 200 gold an hour).</summary>
    public static string MinGold1000 => StageHeader + "\n" + StageRow(1, 1, 100) + "\n" + StageRow(2, 2, 100);

    public static string StageRow(int stage, int wave, int normalMin) =>
        $"{stage},2,0,1,1001,{normalMin},300,0,3001,0,2001,-1,KNIGHT_JAIL,10,10,5,100,{wave},1,0.5,,1,1,MOB_BOMB";

    public void Frames(int n, float dt = 1f / 60f) => Host.StepFrames(n, dt);

    /// <summary>Steps whole seconds of game time in frames of a tenth of a second.</summary>
    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds * 10f), 0.1f);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
