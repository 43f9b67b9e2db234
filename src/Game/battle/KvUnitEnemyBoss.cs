using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A boss: never stunned, may cover more than one tile; its death slows time and, in challenge mode, blasts its rows.</summary>
public class KvUnitEnemyBoss : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.1f;

    /// <summary>Rows on each side of the boss's row that its challenge-mode death blasts.</summary>
    public const int RegionBlastLines = 2;

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        if (health > 0)
        {
            PlayContactEffect(point, "CFXM_Hit_Boss", constCollideSkipTime);
        }
    }

    protected IEnumerator ATTACK_STATE() => FollowAttackMark();

    protected IEnumerator DEAD_STATE()
    {
        var at = transform.position;
        JxEventListener.Broadcast(GameEvents.EVENT_KILL_ENEMY_BOSS, Args(this, 0f, ByMeteor));
        BroadcastMobDeathSound();
        RaiseRemoveEnemy(niceMessage: true);
        KvApplication.Static?.SlowTime(1f, 0.2f);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_MSG_GOOD, Args(at));
        RaiseAddExp(at);
        if (KvGameMaster.gameMode == GameMode.CHALLENGE)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_DAMAGE_ALL_REGION, Args(int.MaxValue, RegionBlastLines, tileZ));
        }

        StopEffects();
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator CRASH_WALL_STATE() => CrashIntoWall();
}
