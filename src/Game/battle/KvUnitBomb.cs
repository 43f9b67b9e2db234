using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A bomb: when it dies it damages its eight neighbours; at the rampart it crashes like a mob.</summary>
public class KvUnitBomb : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.25f;

    protected override bool TakesFloorTexture => true;

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        PlayContactEffect(point, "CFXM_Hit_NormalMob", constCollideSkipTime);
    }

    /// <summary>The damage the blast sends: the ratio of the bomb's stage number, truncated.</summary>
    public static int BlastDamage(float ratio, int stage) => (int)(ratio * stage);

    protected IEnumerator DEAD_STATE()
    {
        var at = transform.position;
        RaiseKillEnemy();
        RaiseRemoveEnemy(niceMessage: true);
        BroadcastMobDeathSound();
        RaiseAddExp(at);
        JxEventListener.Broadcast(GameEvents.EVENT_DAMAGE_BY_BOMB, Args(this, BlastDamage(KvConfig.Static?.bombDamageRatio ?? 0.5f, level)));
        StopEffects();
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator CRASH_WALL_STATE() => CrashIntoWall();
}
