using Engine;

namespace Game;

/// <summary>The homing missile: fires steered missiles at a random live block of the live row nearest the rampart.</summary>
public class KvUnitHomingMissile : KvUnitSecondaryWeapon
{
    protected override string ShotPrefix => KvWeaponRules.HomingMissileShotPrefix;

    protected override bool FindTarget()
    {
        targetBlock = KvUnitCannon.IsLive(Board?.SearchMissileTarget());
        targetTransform = targetBlock?.transform;
        return targetBlock is not null;
    }

    protected override void Launch(GameObject shot, int damage)
    {
        if (shot.GetComponent<KvUnitHomingMissileShot>() is { } missile && targetBlock is { } target)
        {
            missile.Fire(gameObject, target, damage);
        }
    }
}
