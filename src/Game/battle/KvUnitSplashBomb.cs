/*
 * Fills in the two steps that a splash turret leaves to its base class: FindTarget scans the board
 * into targetBlock and targetTransform, and Launch aims the bomb with targetBlock, so a scan has
 * to come first.
 */
using Engine;

namespace Game;

/// <summary>The splash bomb: lobs bombs at the strongest live block of the board, damaging a cross of tiles.</summary>
public class KvUnitSplashBomb : KvUnitSecondaryWeapon
{
    protected override string ShotPrefix => KvWeaponRules.SplashBombShotPrefix;

    protected override bool FindTarget()
    {
        targetBlock = null;
        targetTransform = null;
        if (Board?.arrayEnemy is not { } grid)
        {
            return false;
        }

        for (var z = grid.GetLength(1) - 1; z >= 0; z--)
        {
            for (var x = 0; x < grid.GetLength(0); x++)
            {
                if (KvUnitCannon.IsLive(grid[x, z]) is not { } b)
                {
                    continue;
                }

                // A draw is taken for each live block after the first, even when the healths
                // differ. With healths 30, 50 and 50, the second block replaces the first, and the
                // third only on a draw above 50.
                if (targetBlock is null || KvWeaponRules.SplashReplaces(b.GetHealth(), targetBlock.GetHealth(), GameRandom.Range(0, 100)))
                {
                    targetBlock = b;
                }
            }
        }

        targetTransform = targetBlock?.transform;
        return targetBlock is not null;
    }

    protected override void Launch(GameObject shot, int damage)
    {
        // Position and tile are passed as values, so the bomb keeps this aim if the block moves
        // during the flight.
        if (shot.GetComponent<KvUnitSplashBombShot>() is { } bomb && targetBlock is { } target)
        {
            bomb.Fire(gameObject, target.transform.position, target.tileX, target.tileZ, KvConfig.Static?.cannonFireAngle ?? 60f, damage, true);
        }
    }
}
