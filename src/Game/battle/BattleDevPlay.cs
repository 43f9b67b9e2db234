using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The development battle's play screen, standing in for the game master: a start button opens the
/// start dialog, <c>EVENT_START_GAME</c> starts a run at the scene manager's start wave and
/// <c>EVENT_GOTO_IDLE</c> leaves it for the lobby; during a run the game master is ON_GAME, so the back
/// key opens the pause menu. It shows the drag and recall tips and fills the bullet panel from the
/// inventory. "Battle:Lobby" true begins in the lobby, else a run is already on; "Battle:WaveMax" sets
/// the best wave the dialog's jump-ahead stage comes from. Key U adds five of the first bullet.
/// </summary>
public class BattleDevPlay : Behaviour
{
    public bool startInLobby;

    public int waveMax;

    public GameObject? lobbyRoot;
    public Button? buttonStart;
    public Button? buttonPause;
    public KvUIPopupPause? pauseMenu;
    public KvUITipShoot? tipShoot;
    public KvUITipRecall? tipRecall;
    public KvUIBulletPannel? bulletPanel;

    /// <summary>The start dialog while it is open.</summary>
    public GameObject? dialog;

    /// <summary>Volleys fired in this run.</summary>
    public int playerShotCount;

    /// <summary>The mob-approach warning shows.</summary>
    public bool monsterApproachWarning;

    // The launcher's idle turn has begun and the drag tip has not been decided yet.
    private bool idlePending;

    [StaticCache("fixed event names")]
    private static readonly string[] Events =
    [
        nameof(EVENT_START_GAME), nameof(EVENT_GOTO_IDLE), nameof(EVENT_PLAYER_STATE), nameof(EVENT_DISPLAY_RECALL_TIP),
        nameof(EVENT_MONSTER_APPROACH_WARNING),
    ];

    /// <summary>Adds the play screen to the development battle's object.</summary>
    public static BattleDevPlay Add(GameObject go, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(config);
        var play = go.AddComponent<BattleDevPlay>();
        play.startInLobby = config.GetBool("Battle:Lobby", false);
        play.waveMax = Math.Max(0, config.GetInt("Battle:WaveMax", 0));
        return play;
    }

    protected override void Awake()
    {
        if (KvSceneManager.Static is null)
        {
            var scenes = new GameObject("00.SceneManager");
            EngineObject.DontDestroyOnLoad(scenes);
            scenes.AddComponent<KvSceneManager>();
        }

        var master = KvGameMaster.Static;
        var canvas = master?.canvasRoot;
        if (master is null || canvas is null)
        {
            Debug.LogError("BattleDevPlay - no game master or battle canvas to put the play screen on");
            return;
        }

        BuildBattleWidgets(master, canvas.transform);
        BuildLobby();
        if (!startInLobby)
        {
            // The launcher's first idle turn may come before this component starts.
            master.m_State = KvGameMaster.State.ON_GAME;
        }

        foreach (var name in Events)
        {
            JxEventListener.AddListener(name, this);
        }
    }

    protected override void Start()
    {
        if (waveMax > 0 && KvInven.Static is { } inven)
        {
            inven.waveMax = waveMax;
        }

        FileBulletStocks();
        GiveBulletIcons();
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.INIT_UI_BULLET_PANNEL));
        if (startInLobby)
        {
            StartCoroutine(CoroutineLeaveFirstRun());
        }
        else
        {
            EnterRun();
        }
    }

    // The board and the launcher start their run in their own Start: leave it once every Start has run.
    private System.Collections.IEnumerator CoroutineLeaveFirstRun()
    {
        yield return null;
        EVENT_GOTO_IDLE();
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private void BuildBattleWidgets(KvGameMaster master, Transform canvas)
    {
        pauseMenu = KvPlayUiTemplates.BuildPauseMenu();
        master.pauseRoot = pauseMenu.gameObject;

        var tips = UIBuilder.CreateRect(canvas, "Tips", Vector2.Zero, Vector2.One, Vector2.Zero);
        tipShoot = KvPlayUiTemplates.BuildTipShoot(tips.transform);
        tipRecall = KvPlayUiTemplates.BuildTipRecall(tips.transform);
        master.tipShoot = tipShoot.gameObject;
        master.tipRecall = tipRecall.gameObject;
        tipRecall.transform.parent!.localPosition = new Vector3(0f, 60f, 0f);

        var slots = KvData.Static?.GetBullet().GetKeys().Count ?? 0;
        bulletPanel = KvPlayUiTemplates.BuildBulletPanel(canvas, Math.Max(1, slots), new Vector2(0f, -530f));

        buttonPause = UIBuilder.CreateButton(canvas, "Pause", new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), new Vector2(318f, 470f), "II", BattleDevDirector.HudBack);
        buttonPause.BindClick(gameObject, nameof(ON_CLICK_PAUSE));
    }

    private void BuildLobby()
    {
        var canvas = UIBuilder.CreateCanvas("LobbyCanvas", 20);
        canvas.fitDesignArea = true;
        var root = UIBuilder.CreateRect(canvas.transform, "Lobby", Vector2.Zero, Vector2.One, Vector2.Zero);
        lobbyRoot = root.gameObject;
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.35f));
        buttonStart = UIBuilder.CreateButton(root.transform, "Start", new Vector2(0.5f, 0.5f), new Vector2(360f, 120f), new Vector2(0f, -80f), "START", KvPlayUiTemplates.PlayColor);
        buttonStart.BindClick(gameObject, nameof(ON_CLICK_START));
        lobbyRoot.SetActive(false);
    }

    // The inventory keeps a stock entry for every bullet of the table, as the sign-in files them.
    private static void FileBulletStocks()
    {
        if (KvInven.Static is not { } inven || KvData.Static?.GetBullet() is not { } table)
        {
            return;
        }

        foreach (var id in table.GetKeys())
        {
            if (inven.GetBullet(id) is null)
            {
                inven.AddBullet(id, 0);
            }
        }
    }

    // Until there is art, each bullet icon gets a steady colour of its own.
    private static void GiveBulletIcons()
    {
        if (JxObjectPool.Static is { spriteAtlas: null } pool && KvData.Static?.GetBullet() is { } table)
        {
            pool.spriteAtlas = SpriteAtlas.StandIn("Bullets", table.GetKeys().Select(table.GetIcon).OfType<string>());
        }
    }

    /// <summary>The lobby's start button: opens the start dialog.</summary>
    public void ON_CLICK_START()
    {
        if (dialog || JxObjectPool.Static is null)
        {
            return;
        }

        if (Resources.Load<GameObject>(KvBattleTemplates.PathOf(KvPlayUiTemplates.DialogPlay)) is not { } template)
        {
            return;
        }

        dialog = EngineObject.Instantiate(template);
        dialog.SetActive(true);
        ShowLobby(false);
    }

    public void ON_CLICK_PAUSE()
    {
        if (KvGameMaster.Static is { m_State: KvGameMaster.State.ON_GAME, pauseRoot: { } root } && root)
        {
            root.SetActive(true);
        }
    }

    public void EVENT_START_GAME()
    {
        var master = KvGameMaster.Static;
        var board = master?.enemyForce;
        if (master is null)
        {
            return;
        }

        var wave = KvSceneManager.Static?.startWave ?? KvConfig.Static?.startWave ?? 1;
        master.currentWave = wave;
        if (KvInven.Static is { } inven)
        {
            inven.waveCurrent = wave;
        }

        GetComponent<BattleDevDirector>()?.scene?.ApplyTheme(KvData.Static?.GetWaveTheme(wave) ?? 0);
        if (board)
        {
            board!.Reset();
            board.FirstSpawn();
            board.StartGame();
        }

        EnterRun();
        if (Launcher() is { } player)
        {
            player.Reset();
            player.StartGame();
        }
    }

    public void EVENT_GOTO_IDLE()
    {
        if (KvGameMaster.Static is { } master)
        {
            master.m_State = KvGameMaster.State.IDLE;
            if (master.enemyForce)
            {
                master.enemyForce!.Reset();
            }
        }

        if (Launcher() is { } player)
        {
            // Knights home, and no aim until the next run.
            player.Reset();
            player.m_State = KvUnitPlayer.State.END;
        }

        idlePending = false;

        SetTip(tipShoot, false);
        SetTip(tipRecall, false);
        Show(buttonPause, false);
        ShowLobby(true);
    }

    private void EnterRun()
    {
        playerShotCount = 0;
        monsterApproachWarning = false;
        if (KvGameMaster.Static is { } master)
        {
            master.m_State = KvGameMaster.State.ON_GAME;
        }

        ShowLobby(false);
        Show(buttonPause, true);
        PlaceTipAtLauncher();
    }

    public void EVENT_PLAYER_STATE(KvUnitPlayer.State inState)
    {
        if (KvGameMaster.Static is not { m_State: KvGameMaster.State.ON_GAME } master)
        {
            return;
        }

        switch (inState)
        {
            case KvUnitPlayer.State.IDLE:
                idlePending = true;
                ShowDragTipIfDue(master);
                break;
            case KvUnitPlayer.State.AIM:
                idlePending = false;
                SetTip(tipShoot, false);
                break;
            case KvUnitPlayer.State.ATTACK:
                playerShotCount++;
                break;
        }
    }

    // Here the launcher is idle before the board's first rows are in: the idle turn waits for them.
    private void ShowDragTipIfDue(KvGameMaster master)
    {
        if (!ShouldShowDragTip(master))
        {
            return;
        }

        idlePending = false;
        PlaceTipAtLauncher();
        SetTip(tipShoot, true);
    }

    private static KvUnitPlayer? Launcher() => KvGameMaster.Static?.playerScript is { } player && player ? player : null;

    // The drag tip teaches the first wave's first volleys only.
    private bool ShouldShowDragTip(KvGameMaster master) =>
        master.currentWave == 1
        && master.enemyForce && master.enemyForce!.IsThereAnyMonster()
        && !KvUIPopup.IsThereAny()
        && playerShotCount < (KvConfig.Static?.displayTouchDragTipStage ?? 10)
        && !monsterApproachWarning
        && tipShoot && !tipShoot!.gameObject.activeSelf;

    public void EVENT_DISPLAY_RECALL_TIP(bool inEnable) => SetTip(tipRecall, inEnable);

    public void EVENT_MONSTER_APPROACH_WARNING(bool show) => monsterApproachWarning = show;

    protected override void Update()
    {
        if (idlePending && KvGameMaster.Static is { m_State: KvGameMaster.State.ON_GAME } master
            && Launcher() is { } player && player.GetState() == KvUnitPlayer.State.IDLE)
        {
            ShowDragTipIfDue(master);
        }

        // A dialog closed without a start goes back to the start button.
        if (KvGameMaster.Static is { m_State: KvGameMaster.State.IDLE } && !dialog && lobbyRoot && !lobbyRoot!.activeSelf)
        {
            ShowLobby(true);
        }

        if (Input.GetKeyDown(KeyCode.U) && KvData.Static?.GetBullet().GetKeys() is { Count: > 0 } keys && KvInven.Static is { } inven)
        {
            inven.AddBullet(keys[0], 5);
            JxEventListener.Broadcast(nameof(KvUIBulletPannel.UPDATE_UI_BULLET_PANNEL));
        }
    }

    private void PlaceTipAtLauncher()
    {
        if (tipShoot && tipShoot!.transform.parent is { } holder)
        {
            var launcher = KvGameMaster.Static?.spawnPoint;
            holder.localPosition = launcher ? KvGameMaster.WorldToScoreRoot(launcher!.position) : new Vector3(0f, -380f, 0f);
        }
    }

    private static void SetTip(Behaviour? tip, bool on)
    {
        if (tip && tip!.gameObject.activeSelf != on)
        {
            tip.gameObject.SetActive(on);
        }
    }

    private static void Show(Component? widget, bool on)
    {
        if (widget)
        {
            widget!.gameObject.SetActive(on);
        }
    }

    private void ShowLobby(bool on)
    {
        if (lobbyRoot)
        {
            lobbyRoot!.SetActive(on);
        }
    }
}
