/*
 * Carries a knight's hit from the struck block to further ones as a coroutine on the struck block,
 * which itself only hops here. The chain ends at a cell without a block, when the damage is used
 * up, or once the knight leaves FIRE.
 */
using System.Collections;
using Engine;

namespace Game;

// The transfer skill: the hit runs on, block after block, straight along the knight's approach.
public partial class KvUnitBlock
{
    /// <summary>Height of the hop a block makes when the transfer reaches it.</summary>
    public const float TransferHop = 10f;

    /// <summary>Seconds between two blocks of a transfer.</summary>
    public const float TransferStepTime = 0.1f;

    private Coroutine? transferRoutine;

    partial void StartTransfer(KvUnitMyBase knight)
    {
        if (transferRoutine is not null)
        {
            StopCoroutine(transferRoutine);
        }

        // The routine waits at least once before it clears this field, so the assignment cannot
        // overwrite that null.
        transferRoutine = StartCoroutine(CoroutineDamageTransfer(knight));
    }

    private IEnumerator CoroutineDamageTransfer(KvUnitMyBase knight)
    {
        // Direction and start tile are read before the first wait, so later movement cannot bend
        // the line.
        var here = transform.position;
        var from = knight.transform.position;
        var (stepX, stepZ) = KvBlockRules.TransferStep(here.X - from.X, here.Z - from.Z);
        // A skill value of 50 gives a factor of 0.5.
        var factor = knight.GetSkillValue_2(KvUnitMyBase.SkillType.TRANSFER) * 0.01f;
        var carried = knight.baseDamage;
        var x = tileX;
        var z = tileZ;
        var wait = new WaitForSeconds(TransferStepTime);
        JumpStun(TransferHop);
        yield return wait;
        while (knight.m_State == KvUnitMyBase.State.FIRE)
        {
            x += stepX;
            z += stepZ;
            if (KvGameMaster.Static?.enemyForce?.GetMonster(x, z) is not { } target)
            {
                break;
            }

            // Applied before each hit and carried over, so the factor compounds from the first
            // target on.
            carried = KvBlockRules.NextTransferDamage(carried, factor);
            if (carried <= 0)
            {
                break;
            }

            target.Damage(carried, DamagedBy.NORMAL);
            target.DisplayDamageDigit(carried, 1f);
            target.JumpStun(TransferHop);
            yield return wait;
        }

        transferRoutine = null;
    }
}
