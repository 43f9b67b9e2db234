/*
 * Holds the score, kill and progress counters of a run behind CSecureVar wrappers, resets them,
 * swaps the launcher and turns game events into state changes. Reset and Retry share ResetRun and
 * differ only in the total score, while ClearStage zeroes the narrower set that belongs to one
 * battle loop. The start, retry, exit, wave and end handlers do not run the flow themselves: they
 * store what the next state needs and then call SetNextState. EVENT_NEXT_STAGE derives the line
 * from currentWave, so the wave must be set before it is called.
 */
using System.Globalization;
using Engine;
using RwSocket;
using VastelGuard;

namespace Game;

/// <summary>The run's guarded counters, the reset operations and the stage-flow handlers.</summary>
public partial class KvGameMaster
{
    /// <summary>
    /// The wrappers are reached only through the properties below, so reads and writes of a counter
    /// go through Get and Set. New code should use the properties too and not keep a plain copy of
    /// a value.
    /// </summary>
    private readonly CSecureVar<int> secureMobKill = new(0);
    private readonly CSecureVar<int> secureMiniBossKill = new(0);
    private readonly CSecureVar<int> secureBossKill = new(0);
    private readonly CSecureVar<uint> secureMobKillScore = new(0u);
    private readonly CSecureVar<uint> secureMiniBossKillScore = new(0u);
    private readonly CSecureVar<uint> secureBossKillScore = new(0u);
    private readonly CSecureVar<uint> secureStageScore = new(0u);
    private readonly CSecureVar<uint> secureTotalScore = new(0u);
    private readonly CSecureVar<int> secureCurrentStage = new(0);
    private readonly CSecureVar<int> secureCurrentWave = new(0);
    private readonly CSecureVar<int> secureNextWave = new(0);
    private readonly CSecureVar<int> secureCurrentLine = new(0);

    public int mobKill { get => secureMobKill.Get(); set => secureMobKill.Set(value); }
    public int miniBossKill { get => secureMiniBossKill.Get(); set => secureMiniBossKill.Set(value); }
    public int bossKill { get => secureBossKill.Get(); set => secureBossKill.Set(value); }
    public uint mobKillScore { get => secureMobKillScore.Get(); set => secureMobKillScore.Set(value); }
    public uint miniBossKillScore { get => secureMiniBossKillScore.Get(); set => secureMiniBossKillScore.Set(value); }
    public uint bossKillScore { get => secureBossKillScore.Get(); set => secureBossKillScore.Set(value); }
    public uint stageScore { get => secureStageScore.Get(); set => secureStageScore.Set(value); }
    public uint totalScore { get => secureTotalScore.Get(); set => secureTotalScore.Set(value); }

    /// <summary>The absolute number of the stage (one row of blocks) now played.</summary>
    public int currentStage { get => secureCurrentStage.Get(); set => secureCurrentStage.Set(value); }

    /// <summary>The wave being played (the stage number the player sees).</summary>
    public int currentWave { get => secureCurrentWave.Get(); set => secureCurrentWave.Set(value); }

    /// <summary>The wave announced by the last wave clear.</summary>
    public int nextWave { get => secureNextWave.Get(); set => secureNextWave.Set(value); }

    /// <summary>1-based position of the current stage inside its wave.</summary>
    public int currentLine { get => secureCurrentLine.Get(); set => secureCurrentLine.Set(value); }

    /// <summary>The start of a new run: every run value back to zero, the launcher and the board reset.</summary>
    public void Reset() => ResetRun(keepTotalScore: false);

    /// <summary>A lost run again: as <see cref="Reset"/>, but the total score stays.</summary>
    public void Retry() => ResetRun(keepTotalScore: true);

    /// <summary>The stage values of a new battle loop; the total score stays.</summary>
    public void ClearStage()
    {
        ZeroStageSums();
        ZeroKills();
    }

    /// <summary>
    /// Assigns neither currentStage, currentWave, nextWave nor currentLine, so a caller can't rely
    /// on it to move the run back to its first wave.
    /// </summary>
    private void ResetRun(bool keepTotalScore)
    {
        gameStarted = false;
        newRecord = false;
        // Both per-wave skills are armed again here and in EVENT_NEXT_WAVE, so a skill used in a
        // lost wave is available after a retry.
        canSkillMeteoPerWave = canSkillSpearPerWave = true;
        ZeroStageSums();
        ZeroKills();
        if (!keepTotalScore)
        {
            totalScore = 0;
        }

        playerShotCount = 0;
        if (playerScript)
        {
            playerScript!.Reset();
        }

        if (enemyForce)
        {
            enemyForce!.Reset();
        }

        // Life and HP are refilled from the ship's table on a retry as well as on a reset. A
        // stored level below 1 is read as 1, so level 0 gives the values of level 1. Without an
        // inventory or a ship row both stay as they were.
        if (KvInven.Static is { } inven && KvData.Static?.GetPlayerShip() is { } ship)
        {
            var level = Math.Max(1, inven.shipLevel);
            inven.haveLife = ship.GetLife(level);
            inven.haveHP = ship.GetHP(level);
        }

        // Comes last because the refresh should show the zeroed counters and the refilled life and
        // HP, not the values of the old run.
        InitUIControl();
        EVENT_REFRESH_UI();
    }

    private void ZeroStageSums() => stageGoldSum = stageGemSum = stagePartsSum = stageGoldSpend = stageGemSpend = 0;

    private void ZeroKills()
    {
        // In a chained assignment each setter receives the constant 0; no getter is read in
        // between.
        mobKill = miniBossKill = bossKill = 0;
        mobKillScore = miniBossKillScore = bossKillScore = 0;
        stageScore = 0;
    }

    /// <summary>The wave a run starts at.</summary>
    public static int StartWave() => Math.Max(1, KvSceneManager.Static?.startWave ?? KvConfig.Static?.startWave ?? 1);

    /// <summary>
    /// Swaps the launcher when the ship level's row names another model; the same model keeps the
    /// launcher object it has.
    /// </summary>
    public void ResetPlayer()
    {
        var level = Math.Max(1, KvInven.Static?.shipLevel ?? 1);
        var name = KvData.Static?.GetPlayerShip().GetPrefab(level);
        // An empty name keeps the present launcher, as there is nothing to swap to. The comparison
        // relies on the prefab name stored on the launcher at the end of an earlier swap.
        if (string.IsNullOrEmpty(name) || (playerScript && playerScript!.prefab == name))
        {
            return;
        }

        if (playerScript)
        {
            // The cannons are cleared while the launcher is still held, before its object goes
            // back to the pool. Setting the field to null means that a failed Take below leaves no
            // launcher, rather than a reference to an object the pool may hand out again.
            playerScript!.ClearCannon();
            JxObjectPool.Static?.Return(playerScript.gameObject);
            playerScript = null;
        }

        // Covers both an empty result from the pool and an object that lacks the KvUnitPlayer
        // component.
        if (JxObjectPool.Static?.Take(name) is not { } go || go.GetComponent<KvUnitPlayer>() is not { } player)
        {
            Debug.LogError("KvGameMaster - no launcher template " + name);
            return;
        }

        playerScript = player;
        boxTarget = go;
        player.serverConfirm = ServerConfirmHelper.Confirm;
        // The launcher is placed before it is activated, so it does not appear where the pool left
        // it. A scene without a spawn point falls back to the fixed battle position.
        go.transform.position = spawnPoint ? spawnPoint!.position : BattleScene.SpawnPoint;
        go.SetActive(true);
        player.PlaceCannon();
        player.HideCannonDamageDigit(true);
        // Records which model this object is; the next ResetPlayer compares against it and returns
        // early when the level's row names the same one.
        player.prefab = name;
        // When the battle root is already showing, the new launcher has to be started here, since
        // it replaces one in a running battle. In the lobby this is skipped.
        if (Shown(gameRoot))
        {
            player.StartGame();
            JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_back");
        }
    }

    // ---- stage flow -------------------------------------------------------------------------

    // A start, retry or exit that arrives while the lobby is prepared or a run is set up would be
    // overwritten by that routine's own transition after its snapshot or report went out: ignored.
    private bool IsSettingUp() => m_State is State.PREFARE or State.GOTO_IDLE or State.START_GAME or State.RETRY_GAME;

    public void EVENT_START_GAME()
    {
        if (IsSettingUp())
        {
            return;
        }

        // The backup is taken before the transition is requested, so it holds the state from
        // before the run's setup changes it.
        ServerConfirmHelper.BackUpPrincessInfo();
        Show(objectSmokeRoot, false);
        SetNextState(State.START_GAME);
    }

    public void EVENT_RETRY_GAME()
    {
        if (IsSettingUp())
        {
            return;
        }

        ServerConfirmHelper.BackUpPrincessInfo();
        Show(objectSmokeRoot, false);
        SetNextState(State.RETRY_GAME);
    }

    public void EVENT_GOTO_IDLE()
    {
        if (IsSettingUp())
        {
            return;
        }

        // Leaving saves with STAGE_OUT, where start and retry take a backup instead.
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
        Show(objectSmokeRoot, false);
        SetNextState(State.GOTO_IDLE);
    }

    /// <summary>
    /// Only announces the wave: currentWave keeps its old value here, and nextWave carries the new
    /// one into the break state.
    /// </summary>
    public void EVENT_NEXT_WAVE(int next, bool alreadyFinal)
    {
        nextWave = next;
        canSkillMeteoPerWave = canSkillSpearPerWave = true;
        // Challenge mode takes its own break state, BREAK_ONESHOT; the other modes share BREAK.
        SetNextState(gameMode == GameMode.CHALLENGE ? State.BREAK_ONESHOT : State.BREAK);
    }

    public void EVENT_NEXT_STAGE(int stage)
    {
        currentStage = stage;
        if (KvInven.Static is { } inven)
        {
            inven.stageCurrent = stage;
        }

        var first = KvData.Static?.GetStartStageFromWave(currentWave) ?? stage;
        var length = WaveLength();
        // With a wave that starts at stage 11 and has 5 stages, stage 13 gives 13 - 11 + 1 = 3,
        // shown as "3/5". Stage 17 would give 7 and is capped at 5, so the line never exceeds the
        // length shown beside it.
        currentLine = Math.Min(stage - first + 1, length);
        ShowWaveLine();
        SetText(textStageQMode, stage.ToString(CultureInfo.InvariantCulture));
    }

    public void EVENT_END_OF_GAME() => SetNextState(State.END);

    public void EVENT_GO_BACK_TO_TITLE()
    {
        // The reset runs first because it needs this object's launcher, enemy and UI references.
        Reset();
        EngineObject.Destroy(gameObject);
    }

    public void EVENT_TUTORIAL_START()
    {
        if (KvSceneManager.Static is { } scenes)
        {
            scenes.tutorial = true;
        }

        Show(tutWeaponManage_I, true);
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.TUTORIAL, new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0));
    }

    public void EVENT_TUTORIAL_END()
    {
        if (KvSceneManager.Static is { } scenes)
        {
            scenes.tutorial = false;
        }
    }

    /// <summary>
    /// The floor of 1 covers missing data and an empty wave, so the cap in EVENT_NEXT_STAGE can't
    /// push the line down to 0.
    /// </summary>
    private int WaveLength() => Math.Max(1, KvData.Static?.GetWaveLength(currentWave) ?? 1);

    /// <summary>
    /// Writes the same line and length twice, once as a joined "3/5" text and once as two separate
    /// texts, so both displays have to be updated together.
    /// </summary>
    private void ShowWaveLine()
    {
        var c = CultureInfo.InvariantCulture;
        var length = WaveLength();
        SetText(textWave, currentWave.ToString(c));
        SetText(textLine, currentLine.ToString(c) + "/" + length.ToString(c));
        SetText(textWaveLineCurrent, currentLine.ToString(c));
        SetText(textWaveLineEnd, length.ToString(c));
    }
}
