using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The enemy side of a turn: a row enters, the blocks attack and advance, then the player's turn runs against the mob-move timer.</summary>
public partial class KvEnemyForce
{
    [StaticCache("fixed routine names")]
    private static readonly string[] MoveRoutines = ["MOVE0", "MOVE1", "MOVE3"];

    private bool moveTypeReported;

    // ---- SPAWN ------------------------------------------------------------------------------

    private IEnumerator SPAWN_STATE()
    {
        var config = Config;
        currentMonMoveIntervalQuickMode = KvBoardRules.NextQuickModeInterval(
            currentMonMoveIntervalQuickMode, config.quickModeMonsterMoveIntervalDecreaseRatio, config.quickModeMonsterMoveIntervalMin);
        Debug.Log("Interval : " + currentMonMoveIntervalQuickMode);

        var data = KvData.Static;
        waveSpawnEnd = data is null || !data.IsThereStageInWave(wavelCurrent, levelCurrent);
        if (!waveSpawnEnd && levelCurrent != startLevelForWave)
        {
            yield return SpawnNext(levelCurrent, 0);
        }
        else if (!waveSpawnEnd)
        {
            PrefareBombStage();
            var count = Math.Max(1, data!.GetStartSpawnCount(wavelCurrent));
            // Row 0, farthest from the wall, gets the highest start stage; the events still count up.
            for (var i = 0; i < count; i++)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_NEXT_STAGE, levelCurrent + i);
                yield return SpawnNext(levelCurrent + count - 1 - i, i);
                yield return new WaitForSeconds(0.25f);
            }

            levelCurrent += count - 1;
        }

        if (!waveSpawnEnd || IsThereAnyMonster())
        {
            yield return new WaitForSeconds(0.5f);
            SetNextState(State.MOVE);
        }
        else
        {
            SetNextState(data is not null && data.IsThereBossStage(wavelCurrent) ? State.B_SPAWN : State.BREAK);
        }

        NextState();
    }

    /// <summary>Fills row <paramref name="tileY"/> with stage <paramref name="inLevel"/>: its boss, a knight jail, a bomb and its mobs.</summary>
    public IEnumerator SpawnNext(int inLevel, int tileY)
    {
        var data = KvData.Static;
        if (data?.GetStageDataFrom(inLevel) is not { } stage)
        {
            yield return null;
            yield break;
        }

        var challenge = KvGameMaster.gameMode != GameMode.NORMAL;
        if (stage.boss_level > 0 && CreateMonster(data.dataMobTable.GetPrefab(stage.boss_id)) is { } boss)
        {
            var hp = challenge ? AdjustLevelInChallengeMode(stage.boss_level) : stage.boss_level;
            PlaceBlock(boss, 3 - (int)MathF.Ceiling(boss.sizeOfTileX * 0.5f), tileY);
            boss.InitHealth(hp);
            boss.SetId(stage.boss_id);
            boss.SetHealthCurrent(hp);
            boss.level = hp;
            boss.SetAttackForce(true);
            PlayOnce("CFXM_Spwan_Boss", boss.transform.position, 1.5f);
            JxEventListener.Broadcast(GameEvents.EVENT_UI_MSG_BOSS_ALERT, stage.boss_image);
            boss.gameObject.SetActive(true);
        }

        while (pauseMove)
        {
            yield return null;
        }

        if (KvBlockRules.DrawPercent() < stage.addKnightSpawnPercent && !challenge && FillFreeColumns(tileY) > 0)
        {
            var column = PickColumn(remove: false);
            var name = stage.add_Knights_Prefab;
            if (KvBlockRules.DrawPercent() < stage.addKnightSpecialSpawnPercent)
            {
                name += "_EPIC";
            }

            if (CreateKnightJail(name) is { } jail)
            {
                PlaceBlock(jail, column, tileY);
                jail.InitHealth(stage.addKnightHp);
                jail.SetHealthCurrent(stage.addKnightHp);
                jail.level = stage.addKnightHp;
                Appear(jail);
            }
        }

        if (listBombStage.Contains(inLevel) && FillFreeColumns(tileY) > 0)
        {
            var column = PickColumn(remove: false);
            if (CreateMonster(bombPrefab) is { } bomb)
            {
                PlaceBlock(bomb, column, tileY);
                var hp = (int)(Config.bombHpRatio * inLevel);
                bomb.InitHealth(hp);
                bomb.SetHealthCurrent(hp);
                // The blast reads the stage, not the hit points.
                bomb.level = inLevel;
                Appear(bomb);
            }
        }

        FillFreeColumns(tileY);
        var count = JxMath.Random_RANGE(stage.normal_min, stage.normal_max);
        while (pauseMove)
        {
            yield return null;
        }

        var miniBosses = 0;
        for (var i = 0; i < count && listRandomTemp.Count > 0; i++)
        {
            var column = PickColumn(remove: true);
            var mini = KvBoardRules.MayBeMiniBoss(miniBosses, stage.normal_max, stage.bossmini_level)
                && GameRandom.Range(0, int.MaxValue) % 2 == 0;
            if (mini)
            {
                miniBosses++;
            }

            var hp = mini ? stage.bossmini_level : stage.normalHp > 0 ? stage.normalHp : inLevel;
            if (challenge)
            {
                hp = AdjustLevelInChallengeMode(hp);
            }

            var id = mini ? stage.bossmini_id : stage.mob_id;
            var attack = mini || attackForceNum < stage.atkLimit;
            if (CreateMonster(data.dataMobTable.GetPrefab(id)) is not { } mob)
            {
                continue;
            }

            PlaceBlock(mob, column, tileY);
            mob.InitHealth(hp);
            mob.SetId(id);
            mob.SetHealthCurrent(hp);
            mob.level = hp;
            mob.SetAttackForce(attack);
            if (attack && !mini)
            {
                attackForceNum++;
            }

            Appear(mob);
            while (pauseMove)
            {
                yield return null;
            }
        }

        yield return null;
    }

    private void Appear(KvUnitBlock block)
    {
        PlayOnce("CFXM_Spwan", block.transform.position, 1.5f);
        block.gameObject.SetActive(true);
    }

    /// <summary>Lists the free columns of the row, in ascending order; answers how many.</summary>
    private int FillFreeColumns(int tileY)
    {
        listRandomTemp.Clear();
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            if (IsEmptyTile(x, tileY))
            {
                listRandomTemp.Add(x);
            }
        }

        return listRandomTemp.Count;
    }

    private int PickColumn(bool remove)
    {
        var at = JxMath.Random_RANGE(0, listRandomTemp.Count - 1);
        var column = listRandomTemp[at];
        if (remove)
        {
            listRandomTemp.RemoveAt(at);
        }

        return column;
    }

    // ---- MOVE -------------------------------------------------------------------------------

    private IEnumerator MOVE_STATE()
    {
        yield return StartCoroutine(MoveRoutineName());
        if (m_State != State.END)
        {
            SetNextState(State.ATTACK);
            JxEventListener.Broadcast(GameEvents.EVENT_MONSTER_APPROACH_WARNING, CheckEnemyAlert());
            for (var z = constTileNumberDepth - 1; z >= 0; z--)
            {
                for (var x = 0; x < constTileNumberWidth; x++)
                {
                    if (Live(tiles.anchors[x, z]) is { } block && block.GetState() == KvUnitBlock.State.STUN)
                    {
                        block.SetNextState(KvUnitBlock.State.ALIVE);
                    }
                }
            }
        }

        while (!onGame)
        {
            yield return null;
        }

        NextState();
    }

    private string MoveRoutineName()
    {
        if ((uint)moveType < (uint)MoveRoutines.Length)
        {
            return MoveRoutines[moveType];
        }

        if (!moveTypeReported)
        {
            moveTypeReported = true;
            Debug.LogWarning("KvEnemyForce.moveType - " + moveType + " is not a march; MOVE0 runs");
        }

        return MoveRoutines[0];
    }

    /// <summary>Attack first, then advance with a short pause after each block that moved.</summary>
    private IEnumerator MOVE0()
    {
        yield return AttackThenMarch(waitAfterMove: true);
    }

    /// <summary>Attack while advancing: each block that may attack starts its attack as it moves.</summary>
    private IEnumerator MOVE1()
    {
        var attackers = new List<KvUnitBlock>();
        yield return March(waitAfterMove: true, attackers);
        bool anyAttacking;
        do
        {
            anyAttacking = attackers.Exists(static b => b && b.GetState() == KvUnitBlock.State.ATTACK);
            yield return null;
        }
        while (anyAttacking);
    }

    /// <summary>As MOVE0 without the pauses: the board advances within one frame unless a crash or a spell holds it.</summary>
    private IEnumerator MOVE3()
    {
        yield return AttackThenMarch(waitAfterMove: false);
    }

    private IEnumerator AttackThenMarch(bool waitAfterMove)
    {
        var attackers = new List<KvUnitBlock>();
        for (var z = constTileNumberDepth - 1; z >= 0; z--)
        {
            for (var x = 0; x < constTileNumberWidth; x++)
            {
                // Asking advances the turn counter of every block that can attack, whether it attacks now or not.
                if (Live(tiles.anchors[x, z]) is { } block && block.IsAttackPlayer())
                {
                    attackers.Add(block);
                }
            }
        }

        if (attackers.Count > 0)
        {
            foreach (var block in attackers)
            {
                block.AttackPlayer();
                block.RotateToPlayer(0.1f);
            }

            yield return new WaitForSeconds(0.1f);
            foreach (var block in attackers)
            {
                if (block)
                {
                    block.FireToPlayer();
                }
            }

            yield return new WaitForSeconds(1.76f);
            foreach (var block in attackers)
            {
                if (block)
                {
                    block.ResetAttackPlayer(0.1f);
                }
            }

            yield return new WaitForSeconds(0.1f);
        }

        yield return March(waitAfterMove, null);
    }

    /// <summary>
    /// Every anchored block one row toward the wall, the rows nearest the wall first so they free their
    /// tiles; a block that stands on the last row crashes into the wall before the next column moves.
    /// </summary>
    private IEnumerator March(bool waitAfterMove, List<KvUnitBlock>? attackers, State marching = State.MOVE, bool exceptBoss = false)
    {
        var last = constTileNumberDepth - 1;
        KvUnitBlock? crashed = null;
        for (var z = last; z >= 0; z--)
        {
            for (var x = 0; x < constTileNumberWidth; x++)
            {
                var before = Live(tiles.anchors[x, z]);
                var moved = MoveMonster(x, z, x, z + 1, 0.5f, exceptBoss);
                if (attackers is not null && before is not null && before.IsAttackPlayer() && before.tileZ != last)
                {
                    attackers.Add(before);
                    StartCoroutine(before.CoAttackPlayer(0.5f));
                }

                if (moved && waitAfterMove)
                {
                    yield return new WaitForSeconds(0.025f);
                }

                // A crashed block leaves through its own state; it is never driven into the wall twice.
                if (Live(tiles.anchors[x, last]) is { } front && front != crashed)
                {
                    crashed = front;
                    yield return StartCoroutine(nameof(CoroutineDamage), front);
                }

                // A state recorded meanwhile (END, when the crash took the last life) ends the march.
                if (m_State != marching)
                {
                    yield break;
                }

                while (pauseMove)
                {
                    yield return null;
                }
            }
        }
    }

    /// <summary>A block on the last row crashes into the rampart; the camera's orbit holds meanwhile.</summary>
    private IEnumerator CoroutineDamage(KvUnitBlock unitBlock)
    {
        SetOrbitCamera(false);
        yield return new WaitForSeconds(0.2f);
        if (unitBlock)
        {
            unitBlock.SetNextState(KvUnitBlock.State.CRASH_WALL);
        }

        yield return new WaitForSeconds(0.8f);
        SetOrbitCamera(true);
        yield return null;
    }

    /// <summary>Slides a transform from start to target over a duration, in physics steps, ending exactly on the target.</summary>
    private IEnumerator CoroutineMoveTo(object[] args)
    {
        var target = (Transform)args[0];
        var from = (Vector3)args[1];
        var to = (Vector3)args[2];
        var duration = (float)args[3];
        var elapsed = 0f;
        while (target)
        {
            if (elapsed >= duration)
            {
                target.position = to;
                yield break;
            }

            elapsed += Time.deltaTime;
            target.position = Vector3.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
            yield return WaitForFixedUpdate.Instance;
        }
    }

    // ---- ATTACK: the player's turn ----------------------------------------------------------

    private IEnumerator ATTACK_STATE()
    {
        StartCoroutine(nameof(CoroutineSpawnTimeCheck));
        while (m_State == State.ATTACK)
        {
            // An empty board ends the turn at once, once the launcher has nothing in flight.
            if (!pauseMove && !IsThereAnyMonster() && GetLauncherState() == KvUnitPlayer.State.IDLE)
            {
                SetNextState(State.SPAWN);
                break;
            }

            yield return null;
        }

        if (!waveSpawnEnd)
        {
            levelCurrent += 1;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_NEXT_STAGE, levelCurrent);
        StopCoroutine(nameof(CoroutineSpawnTimeCheck));
        NextState();
    }

    /// <summary>The mob-move timer: a player who waits too long loses the turn.</summary>
    private IEnumerator CoroutineSpawnTimeCheck()
    {
        spawnTimeAccum = 0f;
        var duration = GetMonsterMoveInterval();
        while (true)
        {
            var counting = KvBoardRules.TimerCounts(KvGameMaster.gameMode, GetLauncherState(), m_State);
            var left = KvBoardRules.TimerStep(ref spawnTimeAccum, counting, pauseMove, GetMonsterMoveInterval(), duration, Time.deltaTime);
            if (left < 0f)
            {
                BroadcastMoveTimer(-1f, duration);
                EVENT_ATTACK_STATE_END();
                yield break;
            }

            BroadcastMoveTimer(left, duration);
            yield return null;
        }
    }

    // Boxed again only when a value changes: while the timer stands (the volley is out), a frame allocates nothing.
    private void BroadcastMoveTimer(float left, float duration)
    {
        if (moveTimerArgs[0] is not float shownLeft || shownLeft != left)
        {
            moveTimerArgs[0] = left;
        }

        if (moveTimerArgs[1] is not float shownDuration || shownDuration != duration)
        {
            moveTimerArgs[1] = duration;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SET_MOBMOVE_TIMER, moveTimerArgs);
    }

    // ---- BREAK and END ----------------------------------------------------------------------

    private IEnumerator BREAK_STATE()
    {
        var data = KvData.Static;
        var maxWave = data?.GetMaxWave() ?? wavelCurrent;
        var alreadyFinal = wavelCurrent >= maxWave;
        // After the last wave the same wave comes again.
        if (wavelCurrent < maxWave)
        {
            wavelCurrent += 1;
        }

        levelCurrent = data?.GetStartStageFromWave(wavelCurrent) ?? levelCurrent;
        startLevelForWave = levelCurrent;
        JxEventListener.Broadcast(GameEvents.EVENT_NEXT_WAVE, wavelCurrent, alreadyFinal);
        while (m_State == State.BREAK)
        {
            yield return null;
        }

        NextState();
    }

    private IEnumerator END_STATE()
    {
        while (m_State == State.END)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>The boss is gone: the knights are called back and every other block dies, 0.1 s apart.</summary>
    private IEnumerator CoroutineBossDie()
    {
        yield return new WaitForSeconds(0.5f);
        JxEventListener.Broadcast(GameEvents.EVENT_UNIT_RETREAT);
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            for (var z = 0; z < constTileNumberDepth; z++)
            {
                if (Live(tiles.anchors[x, z]) is { } block && block.typeMob != KvUnitBlock.Type.REDIRECTOR)
                {
                    block.Damage(int.MaxValue, KvUnitBlock.DamagedBy.NORMAL);
                    ShowDamageDigit(block, int.MaxValue, 1f);
                    yield return new WaitForSeconds(0.1f);
                }
            }
        }
    }
}
