using System.Numerics;
using Engine;
using Engine.Tweens;
using VastelGuard;

namespace Game;

/// <summary>
/// The board: 6 columns by 10 rows of tiles above the rampart on which the enemy blocks stand, enter,
/// advance one row a turn and are destroyed. A state machine over <see cref="State"/>: SPAWN, MOVE
/// and ATTACK make a turn, BREAK ends a wave, END holds a finished game.
/// </summary>
public partial class KvEnemyForce : JxState<KvEnemyForce.State>
{
    public enum State
    {
        SPAWN = 0,
        ATTACK = 1,
        MOVE = 2,
        END = 3,
        B_SPAWN = 4,
        B_SUMMON = 5,
        B_ATTACK = 6,
        B_SUMMON_MOVE = 7,
        B_BOSS_MOVE = 8,
        B_END = 9,
        BREAK = 10,
    }

    /// <summary>One tile of the board.</summary>
    public readonly struct PointINT
    {
        public readonly int ix;
        public readonly int iy;

        public PointINT(int inX, int inY)
        {
            ix = inX;
            iy = inY;
        }
    }

    public const int constTileNumberWidth = KvBoardTiles<KvUnitBlock>.Width;
    public const int constTileNumberDepth = KvBoardTiles<KvUnitBlock>.Depth;
    public const float constTileWidth = 4f;
    public const float constTileDepth = 4f;

    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundMobMove = [SOUND_FX.MOB_MOVE];

    // Read when no configuration object is alive: the configuration's own defaults.
    [StaticCache("the start values, read when no configuration is loaded; never written")]
    private static readonly KvConfig DefaultConfig = new();

    /// <summary>The board's top-left corner: the origin of all tile maths.</summary>
    public Transform? leftTop;

    /// <summary>Which march MOVE runs: 0 "MOVE0", 1 "MOVE1", 2 "MOVE3".</summary>
    public int moveType;

    public int startLevelForWave;
    public bool onGame;

    /// <summary>A spell runs: block movement and the mob-move timer hold.</summary>
    public bool pauseMove;

    /// <summary>Every stage of the current wave has been spawned.</summary>
    public bool waveSpawnEnd;

    public List<int> listRandomTemp = [];
    public float spawnTimeAccum;

    private readonly object?[] moveTimerArgs = new object?[2];
    public string? bombPrefab;
    public List<int> listBombStage = [];
    public float currentMonMoveIntervalQuickMode;

    /// <summary>Attack-capable normal mobs placed and not yet removed.</summary>
    public int attackForceNum;

    public KvUnitBlock? unitBoss;
    public int currentSummonTurn;

    /// <summary>Where the board reads the launcher's state; none reads IDLE (no launcher in the scene).</summary>
    public Func<KvUnitPlayer.State>? launcherState;

    private readonly CSecureVar<int> secureLevelCurrent = new();
    private readonly CSecureVar<int> secureWaveCurrent = new();
    private readonly KvBoardTiles<KvUnitBlock> tiles = new();

    /// <summary>The current stage.</summary>
    public int levelCurrent
    {
        get => secureLevelCurrent.Get();
        set => secureLevelCurrent.Set(value);
    }

    /// <summary>The current wave.</summary>
    public int wavelCurrent
    {
        get => secureWaveCurrent.Get();
        set => secureWaveCurrent.Set(value);
    }

    /// <summary>The tile buffer: every tile a block covers holds that block.</summary>
    public KvUnitBlock?[,] arrayTileBuffer => tiles.cover;

    /// <summary>The anchor grid: each block once, at its anchor tile.</summary>
    public KvUnitBlock?[,] arrayEnemy => tiles.anchors;

    private static KvConfig Config => KvConfig.Static ?? DefaultConfig;

    [StaticCache("fixed event names")]
    private static readonly string[] HandledEvents =
    [
        nameof(EVENT_REMOVE_ENEMY), nameof(EVENT_END_OF_GAME), nameof(EVENT_REMOVE_FROM_TILE_BUFFER),
        nameof(EVENT_SPELL_START), nameof(EVENT_SPELL_END), nameof(EVENT_PLAYER_FIRED),
        nameof(EVENT_ATTACK_STATE_END), nameof(EVENT_DAMAGE_BY_BOMB), nameof(EVENT_DAMAGE_ALL_REGION),
    ];

    protected override void Awake()
    {
        foreach (var name in HandledEvents)
        {
            JxEventListener.AddListener(name, this);
        }

        if (KvGameMaster.Static is { } master && !master.enemyForce)
        {
            master.enemyForce = this;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var name in HandledEvents)
        {
            JxEventListener.RemoveListener(name, this);
        }

        if (KvGameMaster.Static is { } master && master.enemyForce == this)
        {
            master.enemyForce = null;
        }
    }

    // ---- run entry points -------------------------------------------------------------------

    /// <summary>Empties the board and goes back to the run's start wave.</summary>
    public void Reset()
    {
        onGame = false;
        pauseMove = false;
        listRandomTemp.Clear();
        attackForceNum = 0;
        unitBoss = null;
        wavelCurrent = KvSceneManager.Static?.startWave ?? Config.startWave;
        levelCurrent = KvData.Static?.GetStartStageFromWave(wavelCurrent) ?? 1;
        startLevelForWave = levelCurrent;
        StopAllCoroutines();
        sweeps.Clear();
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            for (var z = 0; z < constTileNumberDepth; z++)
            {
                tiles.cover[x, z] = null;
                if (tiles.anchors[x, z] is { } block)
                {
                    ReturnToPool(block.gameObject);
                }

                tiles.anchors[x, z] = null;
            }
        }
    }

    /// <summary>Stops every routine of the board and brings the wave's first rows on at once.</summary>
    public void FirstSpawn()
    {
        StopAllCoroutines();
        sweeps.Clear();
        currentMonMoveIntervalQuickMode = Config.quickModeMonsterMoveIntervalMax;
        Goto(State.SPAWN);
    }

    /// <summary>Play has begun: the move states may hand the turn over.</summary>
    public void StartGame() => onGame = true;

    // ---- geometry and queries ---------------------------------------------------------------

    private Vector3 Origin => leftTop ? leftTop!.position : Vector3.Zero;

    public KvUnitBlock?[,] GetEnemyForceArray() => tiles.anchors;

    /// <summary>The block covering the tile (any tile of a large block); none off the board or when empty.</summary>
    public KvUnitBlock? GetMonster(int tileX, int tileZ) => Live(tiles.Cover(tileX, tileZ));

    public bool IsEmptyTile(int tileX, int tileZ) => KvBoardTiles<KvUnitBlock>.OnBoard(tileX, tileZ) && !Live(tiles.cover[tileX, tileZ]);

    /// <summary>Whether any block other than a redirector is anchored on the board.</summary>
    public bool IsThereAnyMonster()
    {
        foreach (var block in tiles.anchors)
        {
            if (Live(block) is { } b && b.typeMob != KvUnitBlock.Type.REDIRECTOR)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsThereAnyMonsterOnSpearTrap(int tileX)
    {
        for (var z = constTileNumberDepth - 1; z >= 0; z--)
        {
            if (Live(tiles.Cover(tileX, z)) is { } b && b.typeMob != KvUnitBlock.Type.REDIRECTOR)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tiles of the column covered by blocks not DEAD; a block two rows deep counts twice.</summary>
    public int GetMonsterNumberTileX(int tileX)
    {
        var count = 0;
        for (var z = 0; z < constTileNumberDepth; z++)
        {
            if (Live(tiles.Cover(tileX, z)) is { } b && b.GetState() != KvUnitBlock.State.DEAD)
            {
                count++;
            }
        }

        return count;
    }

    public List<int> GetMonsterNumberTileXList()
    {
        var list = new List<int>(constTileNumberWidth);
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            list.Add(GetMonsterNumberTileX(x));
        }

        return list;
    }

    /// <summary>Whether a plain mob, mini boss or boss stands on row 8: it reaches the wall on the next move.</summary>
    public bool CheckEnemyAlert()
    {
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            if (Live(tiles.anchors[x, 8]) is { typeMob: KvUnitBlock.Type.NORMAL or KvUnitBlock.Type.LEADER or KvUnitBlock.Type.BOSS })
            {
                return true;
            }
        }

        return false;
    }

    public bool IsBossBattleEnd() => !IsThereAnyMonster() || !unitBoss;

    public bool CanControlAim() => m_State is State.ATTACK or State.B_ATTACK;

    public int CalculateTileX(float x) => (int)MathF.Floor((x - Origin.X) / constTileWidth);

    public int CalculateTileZ(float z) => (int)MathF.Floor((Origin.Z - z) / constTileDepth);

    /// <summary>The centre, at height y, of the tiles a block of that size anchored there covers.</summary>
    public Vector3 GetPositionFromTileCoord(int tileX, int tileZ, int sizeX, int sizeY, float y)
    {
        var o = Origin;
        return new Vector3(o.X + (4f * tileX) + (2f * sizeX), y, o.Z - (4f * tileZ) - 2f + (2f * (sizeY - 1)));
    }

    public float GetMonsterMoveInterval() =>
        KvGameMaster.gameMode == GameMode.CHALLENGE ? currentMonMoveIntervalQuickMode : Config.monsterMoveDuration;

    /// <summary>The launcher's state as the board sees it.</summary>
    public KvUnitPlayer.State GetLauncherState() =>
        launcherState?.Invoke() ?? (KvGameMaster.Static?.playerScript is { } p && p ? p.GetState() : KvUnitPlayer.State.IDLE);

    /// <summary>
    /// Landing point of a knight's jump over a block: the tile mirrored across the block's column, one
    /// row beyond it; the zero vector when that tile is the knight's own, taken, off the board or not
    /// beyond the knight in the jump's direction.
    /// </summary>
    public Vector3 FindJumpOverPosition(Vector3 position, KvUnitBlock target, bool isForward)
    {
        ArgumentNullException.ThrowIfNull(target);
        var a = CalculateTileX(position.X);
        var c = CalculateTileZ(position.Z);
        var x = (2 * target.tileX) - a;
        var z = isForward ? target.tileZ - 1 : target.tileZ + 1;
        if ((x, z) == (a, c) || !IsEmptyTile(x, z) || (isForward && z >= c) || (!isForward && z <= c))
        {
            return Vector3.Zero;
        }

        return GetPositionFromTileCoord(x, z, 1, 1, position.Y);
    }

    // ---- creation and placement -------------------------------------------------------------

    /// <summary>A block of the template from the pool with its move-turn counter reset, still inactive; none (logged) when the pool has none.</summary>
    public KvUnitBlock? CreateMonster(string? template)
    {
        var block = TakeBlock<KvUnitBlock>(template, "KvEnemyForce.CreateMonster - ");
        block?.InitBlock();
        return block;
    }

    /// <summary>A knight jail of the template from the pool, still inactive; none (logged) when the pool has none.</summary>
    public KvUnitKnightJail? CreateKnightJail(string? template) => TakeBlock<KvUnitKnightJail>(template, "KvEnemyForce.CreateKnightJail - ");

    /// <summary>Anchors the block, puts it on its tiles at height 0 and gives it the stage number as hit points.</summary>
    public void PlaceBlock(KvUnitBlock block, int tileX, int tileZ)
    {
        ArgumentNullException.ThrowIfNull(block);
        tiles.Place(block, tileX, tileZ, block.sizeOfTileX, block.sizeOfTileY);
        block.transform.position = GetPositionFromTileCoord(tileX, tileZ, block.sizeOfTileX, block.sizeOfTileY, 0f);
        block.tileX = tileX;
        block.tileZ = tileZ;
        block.InitHealth(levelCurrent);
    }

    /// <summary>Challenge-mode hit points: r × (tier start + value × skip), r drawn from [1, 1.5].</summary>
    public int AdjustLevelInChallengeMode(int level) =>
        KvBoardRules.AdjustLevelInChallengeMode(level, KvGameMaster.Static?.quickModeStartStage ?? 0, Config.quickModeSkipStage, GameRandom.Range(1f, 1.5f));

    /// <summary>Chooses this wave's bomb template and its distinct bomb stages.</summary>
    public void PrefareBombStage()
    {
        var data = KvData.Static;
        bombPrefab = data?.GetBombPrefabName(wavelCurrent);
        var length = data?.GetWaveLength(wavelCurrent) ?? 0;
        var count = data?.GetBombCountByWave(wavelCurrent) ?? 0;
        listBombStage.Clear();
        listBombStage.AddRange(KvBoardRules.PickBombStages(startLevelForWave, length, count));
    }

    // ---- movement ---------------------------------------------------------------------------

    /// <summary>
    /// Moves the block anchored at (fromX, fromZ) to (toX, toZ) when every tile it would cover there is
    /// free; a blocked block bumps against its blocker and the board stays as it was.
    /// </summary>
    public bool MoveMonster(int fromX, int fromZ, int toX, int toZ, float duration, bool exceptBoss)
    {
        if (Live(tiles.Anchor(fromX, fromZ)) is not { } block
            || (exceptBoss && block.typeMob == KvUnitBlock.Type.BOSS)
            || block.GetState() == KvUnitBlock.State.STUN
            || !KvBoardTiles<KvUnitBlock>.OnBoard(toX, toZ))
        {
            return false;
        }

        var (sx, sy) = (block.sizeOfTileX, block.sizeOfTileY);
        var target = GetPositionFromTileCoord(toX, toZ, sx, sy, 0f);
        if (!tiles.IsFree(block, toX, toZ, sx, sy, block.typeMob == KvUnitBlock.Type.BOSS))
        {
            var home = GetPositionFromTileCoord(fromX, fromZ, sx, sy, 0f);
            Tween.MoveTo(block.gameObject, Tween.Hash(
                "path", new[] { target + new Vector3(0f, 0f, 0.75f), home },
                "time", 1.5f * duration,
                "easetype", EaseType.EaseOutCubic));
            return false;
        }

        tiles.Move(block, fromX, fromZ, toX, toZ, sx, sy);
        block.tileX = toX;
        block.tileZ = toZ;
        StartCoroutine(nameof(CoroutineMoveTo), new object[] { block.transform, block.transform.position, target, duration });
        PlayMoveFx(block);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundMobMove);
        return true;
    }

    // ---- handlers ---------------------------------------------------------------------------

    /// <summary>A block leaves the board: killed (with the nice message when it was the last) or crashed.</summary>
    private void EVENT_REMOVE_ENEMY(KvUnitBlock block, bool needNiceMessage)
    {
        if (!block)
        {
            return;
        }

        if (unitBoss && unitBoss == block)
        {
            unitBoss = null;
            StartCoroutine(nameof(CoroutineBossDie));
        }

        RemoveFromTiles(block);
        ReturnToPool(block.gameObject);
        Crash(block);
        var onlyRedirectorsLeft = !IsThereAnyMonster();
        if (onlyRedirectorsLeft && needNiceMessage)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_MSG_NICE, block.transform.position);
        }

        if (onlyRedirectorsLeft && KvGameMaster.gameMode == GameMode.NORMAL
            && KvData.Static is { } data && !data.IsThereStageInWave(wavelCurrent, levelCurrent + 1))
        {
            KvApplication.Static?.SlowTime(1f, 0.2f);
        }

        if (block.attackUnit && block.typeMob == KvUnitBlock.Type.NORMAL)
        {
            attackForceNum = Math.Max(attackForceNum - 1, 0);
        }
    }

    private void EVENT_END_OF_GAME() => SetNextState(State.END);

    /// <summary>A jail or redirector flies off: its tiles are freed, the block itself stays where it is.</summary>
    private void EVENT_REMOVE_FROM_TILE_BUFFER(KvUnitBlock block)
    {
        if (block)
        {
            RemoveFromTiles(block);
        }
    }

    private void EVENT_SPELL_START(KvSpell.Type type)
    {
        pauseMove = true;
        if (type == KvSpell.Type.METHO)
        {
            spawnTimeAccum = 0f;
        }
    }

    private void EVENT_SPELL_END(KvSpell.Type type) => pauseMove = false;

    private void EVENT_PLAYER_FIRED()
    {
        StopCoroutine(nameof(CoroutineSpawnTimeCheck));
        var interval = GetMonsterMoveInterval();
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SET_MOBMOVE_TIMER, interval, interval);
    }

    /// <summary>Ends the player's turn; in any state but the two player turns it does nothing.</summary>
    public void EVENT_ATTACK_STATE_END()
    {
        if (m_State == State.ATTACK)
        {
            SetNextState(State.SPAWN);
        }
        else if (m_State == State.B_ATTACK)
        {
            SetNextState(currentSummonTurn <= 0 ? State.B_BOSS_MOVE : State.B_SUMMON_MOVE);
        }
    }

    private void EVENT_DAMAGE_BY_BOMB(KvUnitBlock bomb, int damage)
    {
        if (bomb)
        {
            StartCoroutine(CoroutineDamageByBomb(bomb, damage));
        }
    }

    private void EVENT_DAMAGE_ALL_REGION(int damage, int line, int tileZ) =>
        DamageAllRegion(damage, line, tileZ, KvUnitBlock.DamagedBy.NORMAL);

    // ---- helpers ----------------------------------------------------------------------------

    private void RemoveFromTiles(KvUnitBlock block) =>
        tiles.Remove(block, block.tileX, block.tileZ, block.sizeOfTileX, block.sizeOfTileY);

    private T? TakeBlock<T>(string? template, string error)
        where T : KvUnitBlock
    {
        var instance = template is null ? null : JxObjectPool.Static?.Take(template);
        var block = instance ? instance!.GetComponent<T>() : null;
        if (block is null)
        {
            if (instance)
            {
                JxObjectPool.Static!.Return(instance);
            }

            Debug.LogError(error + levelCurrent);
        }

        return block;
    }

    private static void ReturnToPool(GameObject instance)
    {
        if (JxObjectPool.Static is { } pool)
        {
            pool.Return(instance);
        }
        else
        {
            instance.SetActive(false);
        }
    }

    // A block destroyed from outside still compares equal to null, but a grid slot keeps its reference.
    private static KvUnitBlock? Live(KvUnitBlock? block) => block ? block : null;
}
