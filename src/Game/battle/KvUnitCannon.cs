/*
 * Chooses the block to shoot and the damage to deal, while the base weapon class supplies the
 * board and the shot objects. FindTarget stores its choice in targetBlock, and Launch later aims
 * the ball at that stored block.
 */
using Engine;

namespace Game;

/// <summary>The cannon: lobs balls at the weakest live block of the live row nearest the rampart, and fires on through a recall.</summary>
public class KvUnitCannon : KvUnitSecondaryWeapon
{
    protected override string ShotPrefix => KvWeaponRules.CannonBallPrefix;

    protected override bool EndsOnRetreat => false;

    protected override bool FindTarget()
    {
        targetBlock = null;
        targetTransform = null;
        if (Board?.arrayEnemy is not { } grid)
        {
            return false;
        }

        // Rows run from the highest z down, and the scan stops after the first row holding a live
        // block. The strict comparison keeps the lowest x on a tie: healths 5, 3, 3 pick x = 1.
        for (var z = grid.GetLength(1) - 1; z >= 0 && targetBlock is null; z--)
        {
            for (var x = 0; x < grid.GetLength(0); x++)
            {
                if (IsLive(grid[x, z]) is { } b && (targetBlock is null || b.GetHealth() < targetBlock.GetHealth()))
                {
                    targetBlock = b;
                }
            }
        }

        targetTransform = targetBlock?.transform;
        return targetBlock is not null;
    }

    protected override int BallDamage(int level)
    {
        var table = KvConfig.Static?.arrayCannonBallDamageFromLevel;
        // Levels past the table use its last entry, so level 7 with three entries reads index 2.
        return table is { Length: > 0 } ? table[Math.Clamp(level, 0, table.Length - 1)] : 0;
    }

    protected override void Launch(GameObject shot, int damage)
    {
        if (shot.GetComponent<KvUnitCannonBall>() is { } ball && targetBlock is { } target)
        {
            ball.Fire(gameObject, target.gameObject, KvConfig.Static?.cannonFireAngle ?? 60f, damage, true);
        }
    }

    internal static KvUnitBlock? IsLive(KvUnitBlock? b) =>
        b is not null && b && b.gameObject.activeInHierarchy && b.GetState() != KvUnitBlock.State.DEAD ? b : null;
}
