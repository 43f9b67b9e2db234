using System.Numerics;
using Engine.Graphics;

namespace Game;

/// <summary>What the board shows of its work: one-shot effects, a block's move effect, the camera's hold during a crash and the debris of a removed block.</summary>
public partial class KvEnemyForce
{
    private const string CrashPiece = "crash_piece";
    private const string CrashPieceStrong = "crash_piece_s";

    private static void PlayOnce(string name, Vector3 position, float seconds) => KvFxControl.PlayOnce(name, position, seconds);

    private static void PlayMoveFx(KvUnitBlock block) => block.PlayFx(KvFxControl.Type.MOVE, null);

    /// <summary>Plays that effect kind on every anchored block.</summary>
    public void PlayFxAll(KvFxControl.Type type, KvFxControl.delegateFxControlEnd? end)
    {
        foreach (var block in AnchoredBlocks())
        {
            block.PlayFx(type, end);
        }
    }

    private static void ShowDamageDigit(KvUnitBlock block, int damage, float seconds) => block.DisplayDamageDigit(damage, seconds);

    /// <summary>The main camera's orbit holds while a block crashes, so the shake is not taken back by it.</summary>
    private static void SetOrbitCamera(bool on)
    {
        if (Camera.main is { } camera && camera.GetComponent<OrbitCamera>() is { } orbit)
        {
            orbit.enabled = on;
        }
    }

    /// <summary>One debris piece per covered tile; a meteor kill throws the strong pieces, or none under the debug switch.</summary>
    private void Crash(KvUnitBlock block)
    {
        var meteor = block.damagedBy == KvUnitBlock.DamagedBy.THUNDER;
        if ((meteor && KvGameMaster.SkipCrashPieceEffectWhenMeteor) || JxObjectPool.Static is not { } pool)
        {
            return;
        }

        var name = meteor ? CrashPieceStrong : CrashPiece;
        if (!pool.IsTherePrefab(name))
        {
            return;
        }

        var o = Origin;
        for (var i = 0; i < block.sizeOfTileX; i++)
        {
            for (var j = 0; j < block.sizeOfTileY; j++)
            {
                if (pool.Take(name) is not { } piece)
                {
                    continue;
                }

                piece.transform.position = new Vector3(o.X + 2f + (4f * (block.tileX + i)), o.Y, o.Z - 2f - (4f * (block.tileZ - j)));
                piece.SetActive(true);
                piece.GetComponent<KvCrash>()?.Crash(block.impactVector);
            }
        }
    }
}
