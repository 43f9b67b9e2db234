using System.Collections;
using System.Numerics;
using Engine;
using RwSocket;

namespace Game;

/// <summary>A knight jail: broken, it drops one reward box chosen by a weighted roll; at the rampart it flies off.</summary>
public class KvUnitKnightJail : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.1f;

    public ItemType defaultSpawnType = ItemType.GOLD;
    public string? sep00;
    public float spawn_Gold_Percent = 60f;
    public float spawn_Bullet_Percent = 20f;
    public float spawn_Parts_Percent = 10f;
    public float spawn_Gem_Percent = 8f;
    public float spawn_StrongWeapon_Percent = 2f;
    public bool spawnKnight = true;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        localRotation = transform.localRotation;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A previous fly-off left the jail spinning.
        transform.localRotation = localRotation;
        spawnKnight = true;
    }

    internal override void TakeContact(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        base.TakeContact(other, point, relativeVelocity);
        PlayContactEffect(point, "CFXM_Hit_NormalMob", constCollideSkipTime);
    }

    /// <summary>The reward roll: a draw modulo 10,000 against the shares, gold divided by the box buff.</summary>
    public ItemType DetermineKnightIdByChance() =>
        DetermineKnightIdByChance(GameRandom.Range(0, int.MaxValue) % 10000, BuffSystemMgr.Static?.BoxBuff ?? 1f);

    /// <summary>The reward for a given draw in [0, 10000) and box buff.</summary>
    public ItemType DetermineKnightIdByChance(int r, float boxBuff) =>
        KvBlockRules.PickReward(r, boxBuff, spawn_Gold_Percent, spawn_Bullet_Percent, spawn_Gem_Percent, spawn_Parts_Percent, spawn_StrongWeapon_Percent, defaultSpawnType);

    protected IEnumerator DEAD_STATE()
    {
        var at = transform.position;
        RaiseRemoveEnemy(niceMessage: true);
        BroadcastMobDeathSound();
        if (spawnKnight)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_SPAWN_KNIGHT_IN_FIELD, Args(at, DetermineKnightIdByChance()));
        }

        StopEffects();
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator CRASH_WALL_STATE() => FlyOff(withSound: true);
}
