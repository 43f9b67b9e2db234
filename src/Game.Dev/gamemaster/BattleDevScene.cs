using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The development battle: builds the global managers, the pool and the real play scene, and starts a
/// run through the game master at "Battle:StartWave" in "Battle:Mode" (NORMAL or CHALLENGE) with the
/// goods of "Battle:Preset" (starter or rich). "Battle:Lobby" true stays in the lobby; "Battle:WaveMax"
/// sets the best wave; "Battle:Turrets" and "Battle:Pet" (both on by default) stock turrets and the pet.
/// </summary>
public sealed class BattleDevScene : Behaviour
{
    public const string ObjectName = "BattleDevScene";

    public int startWave = 1;

    public GameMode mode = GameMode.NORMAL;

    public string preset = "starter";

    public bool startInLobby;

    public PlaySceneContext? scene;

    /// <summary>Builds the development battle in the host from the configuration; its game master is <c>KvGameMaster.Static</c>.</summary>
    public static BattleDevScene Build(EngineHost host, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(config);
        host.MakeCurrent();

        var global = new GameObject(KvSceneStarter.GlobalName);
        EngineObject.DontDestroyOnLoad(global);
        global.AddComponent<KvConfig>();
        var data = global.AddComponent<KvData>();
        var inven = global.AddComponent<KvInven>();
        global.AddComponent<KvSoundManager>();
        var scenes = global.AddComponent<KvSceneManager>();
        KvBattleTemplates.RegisterAll();
        new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();

        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var dev = go.AddComponent<BattleDevScene>();
        dev.startWave = Math.Max(1, config.GetInt("Battle:StartWave", 1));
        dev.mode = Enum.TryParse<GameMode>(config.GetString("Battle:Mode", "NORMAL"), true, out var m) ? m : GameMode.NORMAL;
        dev.preset = config.GetString("Battle:Preset", "starter");
        dev.startInLobby = config.GetBool("Battle:Lobby", false);
        KvGameMaster.gameMode = dev.mode;

        // The stage records are built at once: the play scene needs the waves before its first frame.
        KvGameMaster.RunToEnd(data.CoroutineReadData(true));
        scenes.startWave = dev.startWave;
        KvConfig.Static!.startWave = dev.startWave;
        ApplyPreset(inven, dev, config);

        dev.scene = PlayScene.Build(config);

        // The run starts at once: the lobby's entry notices would hold it behind their popups.
        dev.scene.master.lobbyNotices &= dev.startInLobby;
        if (config.GetBool("Battle:Pet", true))
        {
            KvUnitPetEletric.Create(dev.scene.field.transform, BattleScene.SpawnPoint + KvUnitPetEletric.SceneOffset);
        }

        KvBlockShowcase.AddIfAsked(go, config);
        KvFieldShowcase.AddIfAsked(go, config);
        BattleDevAds.AddIfAsked(go, config);
        go.SetActive(true);
        return dev;
    }

    private static void ApplyPreset(KvInven inven, BattleDevScene dev, AppConfig config)
    {
        inven.waveCurrent = dev.startWave;
        inven.waveMax = Math.Max(1, config.GetInt("Battle:WaveMax", 1));
        if (config.GetBool("Battle:Turrets", true))
        {
            KvWeaponTemplates.StockDevelopmentTurrets(inven);
        }

        if (string.Equals(dev.preset, "rich", StringComparison.OrdinalIgnoreCase))
        {
            inven.haveGold = 1_000_000;
            inven.haveGem = 10_000;
            inven.haveParts = 500;
        }

        // The inventory keeps a stock entry for every bullet of the table, as the sign-in files them.
        if (KvData.Static?.GetBullet() is { } table)
        {
            foreach (var id in table.GetKeys())
            {
                if (inven.GetBullet(id) is null)
                {
                    inven.AddBullet(id, 0);
                }
            }
        }
    }

    protected override void Start()
    {
        if (!startInLobby)
        {
            StartCoroutine(CoroutineStartRun());
        }
    }

    // The run starts from the lobby, as the play dialog starts one.
    private IEnumerator CoroutineStartRun()
    {
        while (KvGameMaster.Static is not { m_State: KvGameMaster.State.IDLE })
        {
            yield return null;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
    }
}
