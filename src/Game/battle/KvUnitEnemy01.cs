using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game;

/// <summary>A normal mob: counts down and attacks, dies with a kill and crashes into the rampart.</summary>
public class KvUnitEnemy01 : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.25f;

    protected override void Awake()
    {
        base.Awake();
        JxEventListener.AddListener("EVENT_APPLY_FOOTHOLD_MATERIAL", this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RaiseFootholdTexture();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        JxEventListener.RemoveListener(this);
    }

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        PlayContactEffect(point, "CFXM_Hit_NormalMob", constCollideSkipTime);
    }

    /// <summary>Puts the board's current floor texture on the block's floor plate.</summary>
    public void EVENT_APPLY_FOOTHOLD_MATERIAL(Texture2D texture) => ApplyFootholdTexture(texture);

    protected IEnumerator READY_STATE() => WaitInState(State.READY);

    protected IEnumerator ALIVE_STATE() => WaitInState(State.ALIVE);

    protected IEnumerator ATTACK_STATE() => FollowAttackMark();

    protected IEnumerator DEAD_STATE()
    {
        var at = transform.position;
        RaiseKillEnemy();
        RaiseRemoveEnemy(niceMessage: true);
        BroadcastMobDeathSound();
        RaiseAddExp(at);
        StopEffects();
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator CRASH_WALL_STATE() => CrashIntoWall();
}
