using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

// The pieces the kinds' state routines are made of: waits, the attack mark, deaths, crashes and fly-offs.
public partial class KvUnitBlock
{
    /// <summary>Seconds a flown-off block stays out of the pool, so its flight shows.</summary>
    public const float FlyOffReturnDelay = 2.5f;

    private static readonly object TrueBox = true;
    private static readonly object FalseBox = false;

    // Per block, so a handler that makes another block broadcast cannot change what this one sent.
    private readonly object?[] eventArgs1 = new object?[1];
    private readonly object?[] eventArgs2 = new object?[2];
    private readonly object?[] eventArgs3 = new object?[3];

    /// <summary>Real time of this block's last hit effect; each kind has its own gap.</summary>
    public float prevCollideTime = float.NegativeInfinity;

    /// <summary>Whether the last damage came from the meteor or the strong spell.</summary>
    protected bool ByMeteor => damagedBy == DamagedBy.THUNDER;

    /// <summary>Every kind waits alike in READY (from its spawn) and ALIVE (after an attack or a stun).</summary>
    protected IEnumerator READY_STATE() => WaitInState(State.READY);

    protected IEnumerator ALIVE_STATE() => WaitInState(State.ALIVE);

    /// <summary>Waits frame by frame while the state stays, then starts the recorded one.</summary>
    protected IEnumerator WaitInState(State s)
    {
        while (m_State == s)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>Keeps the thrown shot's mark above the block while it attacks.</summary>
    protected IEnumerator FollowAttackMark()
    {
        while (m_State == State.ATTACK)
        {
            SetObjectMarkHeight(MarkHeight);
            yield return null;
        }

        NextState();
    }

    /// <summary>A mob's or mini boss's death: kill and removal (in the kind's order), sound, experience, effects stopped.</summary>
    protected IEnumerator DieAsMob(bool removeFirst)
    {
        var at = transform.position;
        if (removeFirst)
        {
            RaiseRemoveEnemy(niceMessage: true);
            RaiseKillEnemy();
        }
        else
        {
            RaiseKillEnemy();
            RaiseRemoveEnemy(niceMessage: true);
        }

        BroadcastMobDeathSound();
        RaiseAddExp(at);
        StopEffects();
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>The crash into the rampart of a mob, mini boss, boss or bomb: explosion, sound, wall damage, shake, removal.</summary>
    protected IEnumerator CrashIntoWall()
    {
        PlayWallExplosion();
        BroadcastMobDeathSound();
        JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, Args(WallDamage(typeMob, KvInven.Static?.waveCurrent ?? 1)));
        ShakeMainCamera();
        RaiseRemoveEnemy(niceMessage: false);
        yield return null;
    }

    /// <summary>The fly-off of a jail or a redirector at the rampart: it frees its cells at once and goes back to the pool later.</summary>
    protected IEnumerator FlyOff(bool withSound)
    {
        JxUtiliTween.RemoveTweenRecursive(gameObject);
        if (rigidBodyCache)
        {
            var body = rigidBodyCache!;
            body.isKinematic = false;
            body.useGravity = true;
            body.velocity = new Vector3(0f, 60f, 60f);
            body.maxAngularVelocity = 100f;
            body.angularVelocity = new Vector3(0f, 100f, 0f);
        }

        if (withSound)
        {
            BroadcastMobDeathSound();
        }

        JxEventListener.Broadcast(GameEvents.EVENT_REMOVE_FROM_TILE_BUFFER, Args(this));
        yield return new WaitForSeconds(FlyOffReturnDelay);
        JxObjectPool.Static?.Return(gameObject);
    }

    /// <summary>The rampart damage of a crash, from the damage table at a wave; 0 without the table.</summary>
    public static int WallDamage(Type type, int wave)
    {
        var table = KvData.Static?.GetDamage();
        if (table is null)
        {
            return 0;
        }

        return type switch
        {
            Type.LEADER => table.GetWallMiniDamage(wave),
            Type.BOSS => table.GetWallBossDamage(wave),
            _ => table.GetWallNormalDamage(wave),
        };
    }

    protected void RaiseKillEnemy() => JxEventListener.Broadcast(GameEvents.EVENT_KILL_ENEMY, Args(this, ByMeteor ? TrueBox : FalseBox));

    protected void RaiseRemoveEnemy(bool niceMessage) => JxEventListener.Broadcast(GameEvents.EVENT_REMOVE_ENEMY, Args(this, niceMessage ? TrueBox : FalseBox));

    protected void RaiseAddExp(Vector3 position) => JxEventListener.Broadcast(GameEvents.EVENT_ADD_EXP, Args(level, position, ByMeteor ? TrueBox : FalseBox));

    /// <summary>Stops every effect the block carries.</summary>
    protected void StopEffects() => StopAllEffects();

    partial void StopAllEffects();

    protected object?[] Args(object? a)
    {
        eventArgs1[0] = a;
        return eventArgs1;
    }

    protected object?[] Args(object? a, object? b)
    {
        eventArgs2[0] = a;
        eventArgs2[1] = b;
        return eventArgs2;
    }

    protected object?[] Args(object? a, object? b, object? c)
    {
        eventArgs3[0] = a;
        eventArgs3[1] = b;
        eventArgs3[2] = c;
        return eventArgs3;
    }

    /// <summary>Plays the kind's hit effect at the first contact point when its gap since the last one has passed.</summary>
    protected void PlayContactEffect(Vector3 point, string effect, float gap)
    {
        var now = Time.realtimeSinceStartup;
        if (now - prevCollideTime <= gap)
        {
            return;
        }

        PlayOnce(effect, point, 0.5f);
        prevCollideTime = now;
    }
}
