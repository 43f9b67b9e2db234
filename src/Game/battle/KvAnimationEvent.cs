using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>The entry through which a block's model animation fires the block's shot and turns the model back.</summary>
public class KvAnimationEvent : Behaviour
{
    /// <summary>Height above this object at which the shot leaves.</summary>
    public const float ShotHeight = 5f;

    private KvUnitBlock? block;

    /// <summary>The animation-event entry: "attack" throws the shot, other names do nothing.</summary>
    public void AnimationEvent(string name)
    {
        if (name == "attack")
        {
            ThrowAttackPlayer();
        }
    }

    /// <summary>Marks the block and throws its shot at the launcher.</summary>
    public void ThrowAttackPlayer()
    {
        var owner = Block();
        if (owner is null)
        {
            return;
        }

        owner.SetObjectMark(owner.typeMob == KvUnitBlock.Type.BOSS ? KvUnitBlock.MarkFireBoss : KvUnitBlock.MarkFire, KvUnitBlock.MarkHeight);
        var damage = ShotDamage(owner.typeMob, KvInven.Static?.waveCurrent ?? 1);
        var shotName = KvData.Static?.dataMobTable.GetShotPrefab(owner.GetId());
        if (!string.IsNullOrEmpty(shotName) && JxObjectPool.Static?.Take(shotName) is { } shot)
        {
            shot.SetActive(true);
            shot.transform.position = transform.position + (Vector3.UnitY * ShotHeight);
            if (shot.GetComponent<KvUnitCannonBall>() is { } ball)
            {
                ball.Fire(owner.gameObject, LauncherObject(), KvConfig.Static?.cannonFireAngle ?? 60f, damage, false);
            }
        }

        KvUnitBlock.BroadcastCannonFireSound();
    }

    /// <summary>Turns the block's model back to face the rampart.</summary>
    public void RotateToBack()
    {
        if (Block() is { modelRoot: { } model })
        {
            var turn = TweenRotation.Begin(model, 0.5f, new Vector3(0f, 180f, 0f));
            turn.ignoreTimeScale = false;
        }
    }

    /// <summary>The damage table's shot damage of a block kind at a wave; -1 without a table.</summary>
    public static int ShotDamage(KvUnitBlock.Type type, int wave)
    {
        var table = KvData.Static?.GetDamage();
        if (table is null)
        {
            return -1;
        }

        return type switch
        {
            KvUnitBlock.Type.LEADER => table.GetMiniDamage(wave),
            KvUnitBlock.Type.BOSS => table.GetBossDamage(wave),
            _ => table.GetNormalDamage(wave),
        };
    }

    private KvUnitBlock? Block()
    {
        if (!block)
        {
            block = GetComponentInParent<KvUnitBlock>();
        }

        return block;
    }

    private static GameObject? LauncherObject() => KvGameMaster.Static?.playerScript is { } launcher && launcher ? launcher.gameObject : null;
}
