using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A mini boss: always attack-capable; its removal comes before its kill.</summary>
public class KvUnitEnemyLeader : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.1f;

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        PlayContactEffect(point, "CFXM_Hit_Boss", constCollideSkipTime);
    }

    protected IEnumerator ATTACK_STATE() => FollowAttackMark();

    protected IEnumerator DEAD_STATE() => DieAsMob(removeFirst: true);

    protected IEnumerator CRASH_WALL_STATE() => CrashIntoWall();
}
