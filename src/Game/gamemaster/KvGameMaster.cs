using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The game master: the one controller of the play scene. The lobby and every run are states of its
/// state machine; it owns the run's counters, holds the scene's lobby and battle widgets and listens to
/// the stage flow. The state routines live in KvGameMaster.State.cs.
/// </summary>
public partial class KvGameMaster : JxState<KvGameMaster.State>
{
    /// <summary>The mode of the current or last run; outlives the object.</summary>
    public static GameMode gameMode = GameMode.NORMAL;

    public static KvGameMaster? Static;

    /// <summary>Debug switch: meteor kills fly no coins or experience.</summary>
    public static bool SkipCoinAndEXPEffectWhenMeteor;

    [ResetsStatics(nameof(Static), nameof(gameMode), nameof(SkipCoinAndEXPEffectWhenMeteor))]
    internal static void ResetStatics()
    {
        Static = null;
        gameMode = GameMode.NORMAL;
        SkipCoinAndEXPEffectWhenMeteor = false;
    }

    /// <summary>The scene's test mode (its value is the scene's): no run is started and no touch is read; a master with no scene plays nothing.</summary>
    public bool testFxMode => battleScene is not { testFxMode: false };

    /// <summary>Set when ON_GAME is entered; cleared by Reset and Retry.</summary>
    public bool gameStarted;

    /// <summary>This run reached a new best wave.</summary>
    public bool newRecord;

    /// <summary>Volleys fired in this run.</summary>
    public int playerShotCount;

    public int tipClearCount;

    public bool canSkillMeteoPerWave = true;

    public bool canSkillSpearPerWave = true;

    /// <summary>The battle loop ended while the approach warning showed.</summary>
    public bool forceBreakAlert;

    /// <summary>While set, lobby buttons ignore clicks.</summary>
    public bool PreventInput;

    public int kinghtGetRecentID = -1;

    public int recentChallengeRequireGem = 1;

    /// <summary>The player left the game from the share prompt; the return pays the review reward once.</summary>
    public bool FocusOutForReview;

    /// <summary>Where the review reward is requested; the online manager's confirmation unless a test sends it elsewhere.</summary>
    public Func<UserItemAction, Task>? reviewRequest;

    /// <summary>Resting scale of the gold counter, for its pulses.</summary>
    public Vector3 originalLocalScaleGold = Vector3.One;

    /// <summary>The version line of the lobby.</summary>
    public Text? textVersion;

    // The events this class has handlers for; registered once when the object is created.
    [StaticCache("fixed event names")]
    private static readonly string[] HandledEvents =
    [
        GameEvents.EVENT_RECEIVE_SERVER_CONFIRM,
        GameEvents.EVENT_START_GAME, GameEvents.EVENT_RETRY_GAME, GameEvents.EVENT_GOTO_IDLE, GameEvents.EVENT_NEXT_WAVE,
        GameEvents.EVENT_NEXT_STAGE, GameEvents.EVENT_END_OF_GAME, GameEvents.EVENT_GO_BACK_TO_TITLE,
        GameEvents.EVENT_TUTORIAL_START, GameEvents.EVENT_TUTORIAL_END,
        GameEvents.EVENT_KILL_ENEMY, GameEvents.EVENT_KILL_ENEMY_BOSS, GameEvents.EVENT_ADD_GOLD, GameEvents.EVENT_ADD_GEM,
        GameEvents.EVENT_ADD_PARTS, GameEvents.EVENT_ADD_BULLET, GameEvents.EVENT_ADD_STRONG,
        GameEvents.EVENT_SET_DAMAGE, GameEvents.EVENT_RECOVER_HP, GameEvents.EVENT_PLAYER_STATE,
        GameEvents.EVENT_UI_SET_MOBMOVE_TIMER, GameEvents.EVENT_MONSTER_APPROACH_WARNING, GameEvents.EVENT_DISPLAY_RECALL_TIP,
        GameEvents.EVENT_UI_MSG_BOSS_ALERT, GameEvents.EVENT_SPELL_START, GameEvents.EVENT_SPELL_END, GameEvents.EVENT_UI_EXIT,
        GameEvents.EVENT_OPEN_STORE_GOLD, GameEvents.EVENT_OPEN_STORE_GEM, GameEvents.EVENT_STORE_INITIALIZED,
        GameEvents.EVENT_STORE_BUY_GEM, GameEvents.EVENT_STORE_BUY_GEM_FAIL,
        GameEvents.EVENT_ADD_GEM_BY_MISSION, GameEvents.EVENT_UI_MSG_GOOD, GameEvents.EVENT_UI_MSG_NICE,
        GameEvents.EVENT_APPLY_FOOTHOLD_TEXTURE, GameEvents.EVENT_REFRESH_UI,
        GameEvents.EVENT_BACKUP_SAVE, GameEvents.EVENT_BACKUP_LOAD, GameEvents.EVENT_COUPON_AMOUNT_CHANGED,
        GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL,
        GameEvents.EVENT_UPGRADE_KNIGHT,
    ];

    protected override void Awake()
    {
        base.Awake();
        foreach (var name in HandledEvents)
        {
            JxEventListener.AddListener(name, this);
        }

        if (textGold)
        {
            originalLocalScaleGold = textGold!.transform.localScale;
        }

        if (GetComponent<KvEnemyForce>() is { } board)
        {
            enemyForce = board;
        }

        if (GetComponent<KvSpellManager>() is { } spells)
        {
            spellManager = spells;
        }

        if (textVersion)
        {
            textVersion!.text = "v" + ApplicationVersion;
        }

        foreach (var graphic in arrayLevelGrahpic)
        {
            if (graphic)
            {
                graphic.transform.localPosition = Vector3.Zero;
            }
        }

        Static = this;
        SkipCoinAndEXPEffectWhenMeteor = false;
        SkipCrashPieceEffectWhenMeteor = false;
        if (JxObjectPool.Static is null && !testFxMode)
        {
            new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        }

        KvApplication.SetResumeStep(ResumeStep.GameMaster, ResumeAsync);
    }

    protected override void Start()
    {
        RestoreNewMarks();
        // A test scene shows its field as built: no tables read, no lobby view, no run.
        if (!testFxMode)
        {
            // Opened without the sign-in scene: the stage records are built here, all at once.
            if (KvNetManager.Static is null && KvData.Static is { } data)
            {
                RunToEnd(data.CoroutineReadData(true));
            }

            orbitCamera = Camera.main ? Camera.main!.GetComponent<OrbitCamera>() : null;
            if (orbitCamera)
            {
                orbitCamera!._y = CameraIdleAngle;
            }

            Show(startRoot, false);
            Show(gameRoot, false);
            StartGame();
            JxObjectPool.Static?.Clear();
            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_STOP, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_THUNDER);
            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_STOP, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_SPEAR_TRAP);
            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_STOP, KvSkeletonAnimator.EVENT.ENABLE_BUTTON_HEAL);
        }
    }

    protected override void Update()
    {
        StepCounters();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (playerScript)
        {
            playerScript!.ClearCannon();
            JxObjectPool.Static?.Return(playerScript.gameObject);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_STOP_SOUND_BGM, SOUND_BGM.BGM_1);
        JxEventListener.RemoveListener(this);
        if (Static == this)
        {
            Static = null;
        }

        KvApplication.ClearResumeStep(ResumeStep.GameMaster, ResumeAsync);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && m_State == State.ON_GAME && Shown(buttonPause) && pauseRoot && !pauseRoot!.activeSelf && Time.timeScale > 0f)
        {
            pauseRoot.SetActive(true);
        }
    }

    /// <summary>The game master's part of the return to the application: the review reward once, then the mail.</summary>
    public async Task ResumeAsync()
    {
        if (FocusOutForReview)
        {
            // Cleared before the request: one departure pays one reward, whatever the answer.
            FocusOutForReview = false;
            var send = reviewRequest ?? (KvNetManager.Static is { } net ? net.RequestServerConfirmAsync : null);
            if (send is not null)
            {
                var gems = KvConfig.Static?.reviewRewardGem ?? 5;
                await send(new UserItemAction
                {
                    action = ItemActionType.REVIEW_REWARD,
                    items = [new UserItem(ItemType.GEM, 0, 0, gems, 0, 0, 0)],
                }).ConfigureAwait(true);
            }
        }

        if (missionMail?.mail is { } mail)
        {
            await mail.ResumeAsync().ConfigureAwait(true);
        }
    }

    /// <summary>Stops every routine of the game master and enters the lobby preparation.</summary>
    public void StartGame()
    {
        StopAllCoroutines();
        SetNextState(State.PREFARE);
        NextState();
    }

    public int GetCurrentWave() => currentWave;

    private static string ApplicationVersion => typeof(KvGameMaster).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    // Runs a routine and the routines it yields to the end, here and now.
    internal static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    private static bool Shown(Component? widget) => widget && widget!.gameObject.activeSelf;

    private static bool Shown(GameObject? widget) => widget && widget!.activeSelf;

    private static void Show(Component? widget, bool on)
    {
        if (widget && widget!.gameObject.activeSelf != on)
        {
            widget.gameObject.SetActive(on);
        }
    }

    private static void Show(GameObject? widget, bool on)
    {
        if (widget && widget!.activeSelf != on)
        {
            widget.SetActive(on);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.text != value)
        {
            text.text = value;
        }
    }
}
