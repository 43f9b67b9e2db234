using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

// The jump-over skill: a struck block may be leapt over to the mirrored cell beyond (or, late in the flight, before) it.
public partial class KvUnitMyBase
{
    public const string JumpOverEffect = "CFXM_JumpOver";
    public const string TeleportMark = "TELEPORT";

    /// <summary>Puffs and the mark show this far above the knight.</summary>
    public const float JumpOverMarkHeight = 2f;

    /// <summary>The mark never stands farther up the board than this.</summary>
    public const float MarkMaxZ = 32.5f;

    /// <summary>
    /// A block a special knight strikes in flight asks for a jump: with the chance (value 1 + 1)/100 and a
    /// free landing cell, the knight leaps there.
    /// </summary>
    public void TryJumpOver(KvUnitBlock block)
    {
        var chance = GetSkillValue_1(SkillType.JUMP_OVER);
        if (GameRandom.Range(0, 100) > chance)
        {
            return;
        }

        if (KvGameMaster.Static?.enemyForce is not { } board)
        {
            return;
        }

        var landing = board.FindJumpOverPosition(transform.position, block, isForwardJumpOver);
        if (landing.LengthSquared() > 0.01f)
        {
            StartCoroutine(CoroutineJumpOver(landing));
        }
    }

    private IEnumerator CoroutineJumpOver(Vector3 landing)
    {
        body?.Sleep();
        PlayPuff(transform.position + (Vector3.UnitY * JumpOverMarkHeight));
        yield return new WaitForSeconds(0.2f);

        transform.position = landing;
        PlayPuff(landing + (Vector3.UnitY * JumpOverMarkHeight));
        yield return new WaitForSeconds(0.25f);

        if (JxObjectPool.Static?.Take(TeleportMark) is { } mark)
        {
            mark.transform.position = landing + (Vector3.UnitY * JumpOverMarkHeight);
            mark.SetActive(true);
            var p = mark.transform.position;
            if (p.Z > MarkMaxZ)
            {
                mark.transform.position = p with { Z = MarkMaxZ };
            }
        }

        body?.WakeUp();
    }

    private static void PlayPuff(Vector3 position) => KvFxControl.PlayOnce(JumpOverEffect, position, 0.5f);
}
