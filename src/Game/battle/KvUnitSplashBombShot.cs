using System.Collections;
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

    protected IEnumerator FLY_STATE() => BallisticFlight(targetPos);

    protected override IEnumerator EXPLODE_STATE()
    {
        // The aimed tile takes the damage wherever the bomb burst.
        Board?.DamageBySplash(attackDamage, targetPos, targetTileX, targetTileZ, KvUnitBlock.DamagedBy.SPLASH_BOMB);
        KvFxControl.PlayOnce(ExplosionEffect, transform.position, 0.5f);
        SetNextState(State.DEATH);
        NextState();
        yield return null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (m_State == State.FLY)
        {
            SetNextState(State.EXPLODE);
        }
    }
}
