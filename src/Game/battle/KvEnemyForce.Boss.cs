using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The boss battle that ends a wave with a boss record: the boss enters row 3, summons minions in
/// front of itself and advances once every few turns; its death takes every other block with it and
/// the battle pays its reward before the wave's break.
/// </summary>
public partial class KvEnemyForce
{
    /// <summary>Row the boss's anchor enters on.</summary>
    public const int BossEntryRow = 3;

    /// <summary>Rows in front of the boss that minions are summoned into.</summary>
    public const int SummonDepth = 4;

    /// <summary>The last row a minion may be summoned into: the row before the wall's.</summary>
    public const int SummonLastRow = constTileNumberDepth - 2;

    private KvCSVParserBoss.Data? BossRecord => KvData.Static?.GetBossData(wavelCurrent);

    private IEnumerator B_SPAWN_STATE()
    {
        yield return new WaitForSeconds(1f);
        var record = BossRecord;
        currentSummonTurn = record?.summon_turn ?? 1;
        unitBoss = null;
        var boss = record is null ? null : CreateMonster(record.boss_prefab);
        if (boss is null)
        {
            // Without a boss the first summon finds the battle over and pays the reward.
            Debug.LogError("KvEnemyForce.B_SPAWN - no boss template \"" + record?.boss_prefab + "\" for wave " + wavelCurrent);
        }
        else
        {
            var x = 3 - (int)MathF.Ceiling(boss.sizeOfTileX * 0.5f);
            FlyOffRedirectorsUnder(x, BossEntryRow, boss.sizeOfTileX, boss.sizeOfTileY);
            PlaceBlock(boss, x, BossEntryRow);
            boss.InitHealth(record!.hp);
            boss.SetHealthCurrent(record.hp);
            boss.level = record.hp;
            MarkBattleUnit(boss, record.boss_prefab);
            unitBoss = boss;
            PlayOnce("CFXM_Spwan_Boss", boss.transform.position, 1.5f);
        }

        yield return new WaitForSeconds(1f);
        if (boss)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_MSG_BOSS_ALERT, record!.boss_image);
            boss!.gameObject.SetActive(true);
        }

        yield return new WaitForSeconds(1f);
        if (m_State == State.B_SPAWN)
        {
            SetNextState(State.B_SUMMON);
        }

        NextState();
    }

    private IEnumerator B_SUMMON_STATE()
    {
        currentSummonTurn -= 1;
        if (IsBossBattleEnd())
        {
            Goto(State.B_END);
            yield break;
        }

        yield return new WaitForSeconds(0.5f);
        var record = BossRecord;
        var count = record is null ? 0 : GameRandom.Range(record.summon_min, record.summon_max);
        for (var i = 0; i < count; i++)
        {
            if (IsBossBattleEnd())
            {
                Goto(State.B_END);
                yield break;
            }

            var names = record!.arraySummon_prefab;
            yield return StartCoroutine(CoroutineSummon(names[GameRandom.Range(0, names.Length)]));
        }

        SetNextState(State.B_ATTACK);
        NextState();
    }

    /// <summary>Places one minion of the template on a free tile of the four rows in front of the boss.</summary>
    public IEnumerator CoroutineSummon(string? template)
    {
        if (!unitBoss)
        {
            yield return null;
            yield break;
        }

        var candidates = new List<PointINT>();
        var front = unitBoss!.tileZ;
        for (var x = 0; x < constTileNumberWidth; x++)
        {
            for (var z = front + 1; z <= Math.Min(front + SummonDepth, SummonLastRow); z++)
            {
                if (IsEmptyTile(x, z))
                {
                    candidates.Add(new PointINT(x, z));
                }
            }
        }

        var minion = candidates.Count == 0 ? null : CreateMonster(template);
        if (minion is null)
        {
            yield return null;
            yield break;
        }

        var at = candidates[GameRandom.Range(0, candidates.Count)];
        PlaceBlock(minion, at.ix, at.iy);
        MarkBattleUnit(minion, template);
        PlayOnce("CFXM_Spwan", minion.transform.position, 1.5f);
        yield return new WaitForSeconds(0.25f);
        if (minion)
        {
            minion.gameObject.SetActive(true);
            var record = BossRecord;
            var hp = record is null ? 1 : GameRandom.Range(record.summon_hp_min, record.summon_hp_max);
            minion.InitHealth(hp);
            minion.SetHealthCurrent(hp);
            minion.level = hp;
        }

        yield return null;
    }

    /// <summary>The player's turn of the battle: it ends like a normal one, or once the battle is over and the launcher is idle.</summary>
    private IEnumerator B_ATTACK_STATE()
    {
        StartCoroutine(nameof(CoroutineSpawnTimeCheck));
        while (true)
        {
            if (!pauseMove)
            {
                if (m_State != State.B_ATTACK)
                {
                    break;
                }

                if (IsBossBattleEnd() && GetLauncherState() == KvUnitPlayer.State.IDLE)
                {
                    SetNextState(currentSummonTurn <= 0 ? State.B_BOSS_MOVE : State.B_SUMMON_MOVE);
                }
            }

            yield return null;
        }

        StopCoroutine(nameof(CoroutineSpawnTimeCheck));
        NextState();
    }

    /// <summary>The minions advance; the boss holds its row.</summary>
    private IEnumerator B_SUMMON_MOVE_STATE()
    {
        yield return March(waitAfterMove: true, null, State.B_SUMMON_MOVE, exceptBoss: true);
        EndBattleMarch(State.B_SUMMON);
        while (!onGame)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>Everything advances, the boss too; the next turn summons nothing.</summary>
    private IEnumerator B_BOSS_MOVE_STATE()
    {
        currentSummonTurn = BossRecord?.summon_turn ?? 1;
        yield return March(waitAfterMove: true, null, State.B_BOSS_MOVE, exceptBoss: false);
        EndBattleMarch(State.B_ATTACK);
        while (!onGame)
        {
            yield return null;
        }

        NextState();
    }

    private IEnumerator B_END_STATE()
    {
        yield return new WaitForSeconds(2f);
        var record = BossRecord;
        var gold = record?.reward_gold ?? 0;
        var gem = record?.reward_gem ?? 0;

        // The reward reaches the inventory like a launched coin, so the next stage report must carry it.
        if (KvGameMaster.Static is { } master)
        {
            master.stageGoldSum += gold;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, gold, true, true);
        yield return new WaitForSeconds(1.5f);
        if (KvGameMaster.Static is { } gemMaster)
        {
            gemMaster.stageGemSum += gem;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM, gem);
        yield return new WaitForSeconds(1.5f);
        if (m_State != State.END)
        {
            SetNextState(State.BREAK);
        }

        NextState();
        yield return null;
    }

    // Battle marches keep stunned blocks stunned: only a normal wave's march releases them.
    private void EndBattleMarch(State next)
    {
        if (m_State == State.END)
        {
            return;
        }

        SetNextState(next);
        JxEventListener.Broadcast(GameEvents.EVENT_MONSTER_APPROACH_WARNING, CheckEnemyAlert());
    }

    // A pooled block keeps the id and attack of its last life: battle units get their template's row and never attack.
    private void MarkBattleUnit(KvUnitBlock block, string? template)
    {
        block.SetId(MobIdOf(template));
        block.SetAttackForce(false);
        // A template without a countdown badge ignores SetAttackForce.
        block.attackUnit = false;
    }

    /// <summary>The mob-table id whose template is <paramref name="template"/>; 0 when no row names it.</summary>
    public static int MobIdOf(string? template)
    {
        if (template is null || KvData.Static?.dataMobTable is not { } table)
        {
            return 0;
        }

        foreach (var id in table.GetKeys())
        {
            if (string.Equals(table.GetPrefab(id), template, StringComparison.Ordinal))
            {
                return id;
            }
        }

        return 0;
    }

    // The boss is placed over whatever covers its tiles; a redirector there leaves first, as it does at the wall.
    private void FlyOffRedirectorsUnder(int x, int z, int sx, int sy)
    {
        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                if (Live(tiles.Cover(x + i, z - j)) is { typeMob: KvUnitBlock.Type.REDIRECTOR } redirector)
                {
                    RemoveFromTiles(redirector);
                    redirector.SetNextState(KvUnitBlock.State.CRASH_WALL);
                }
            }
        }
    }
}
