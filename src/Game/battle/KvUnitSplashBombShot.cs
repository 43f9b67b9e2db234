using System.Numerics;
using Engine;

namespace Game;

/// <summary>A splash bomb: lobbed onto the tile it was aimed at, it bursts on any contact and damages that tile and its four neighbours.</summary>
public class KvUnitSplashBombShot : KvUnitShot
{
    public int targetTileX;
    public int targetTileZ;
    public Vector3 targetPos;

    public void Fire(GameObject? inSourceObject, Vector3 inTargetPos, int inTargetTileX, int inTargetTileZ, float inFireAngle, int inDamage, bool inFriendly = true)
    {
        targetPos = inTargetPos;
        targetTileX = inTargetTileX;
        targetTileZ = inTargetTileZ;
        Launch(inSourceObject, inFireAngle, inDamage, inFriendly);
    }

    protected override void FLY_STATE(bool entering)
    {
        if (entering)
        {
            BeginBallisticFlight(targetPos);
        }
        else
        {
            BallisticStep();
        }
    }

    protected override void EXPLODE_STATE()
    {
        // The aimed tile takes the damage wherever the bomb burst.
        Board?.DamageBySplash(attackDamage, targetPos, targetTileX, targetTileZ, KvUnitBlock.DamagedBy.SPLASH_BOMB);
        base.EXPLODE_STATE();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (m_State == State.FLY)
        {
            SetNextState(State.EXPLODE);
        }
    }
}
