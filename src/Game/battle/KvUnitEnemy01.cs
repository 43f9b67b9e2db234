using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A normal mob: counts down and attacks, dies with a kill and crashes into the rampart.</summary>
public class KvUnitEnemy01 : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.25f;

    protected override bool TakesFloorTexture => true;

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        PlayContactEffect(point, "CFXM_Hit_NormalMob", constCollideSkipTime);
    }

    protected IEnumerator ATTACK_STATE() => FollowAttackMark();

    protected IEnumerator DEAD_STATE() => DieAsMob(removeFirst: false);

    protected IEnumerator CRASH_WALL_STATE() => CrashIntoWall();
}
