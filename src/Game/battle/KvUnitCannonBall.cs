using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;

namespace Game;

/// <summary>
/// A cannon ball: the player's cannon shot (friendly, it damages the first active block it meets) and
/// the shot a block throws at the launcher (it hurts the rampart). It is not listed in its weapon's shots.
/// </summary>
public class KvUnitCannonBall : KvUnitShot
{
    public GameObject? targetObject;

    protected override bool Listed => false;

    /// <summary>Aims the ball from its source at its target and records FLY.</summary>
    public void Fire(GameObject? inSourceObject, GameObject? inTargetObject, float inFireAngle, int inDamage, bool inFriendly)
    {
        targetObject = inTargetObject;
        Launch(inSourceObject, inFireAngle, inDamage, inFriendly);
    }

    /// <summary>Where the ball aims: the target's position; the launcher's body centre for a mob's ball.</summary>
    public Vector3 AimPoint()
    {
        if (targetObject is not { } target || !target)
        {
            return transform.position;
        }

        var p = target.transform.position;
        if (!friendly && target.GetComponent<BoxCollider>() is { } box)
        {
            p += Vector3.Transform(box.center, target.transform.rotation);
        }

        return p;
    }

    protected override void FLY_STATE(bool entering)
    {
        if (entering)
        {
            BeginBallisticFlight(AimPoint());
        }
        else
        {
            BallisticStep();
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (m_State != State.FLY || other is null)
        {
            return;
        }

        if (friendly)
        {
            if (ActiveBlock(other) is { } block)
            {
                block.Damage(attackDamage, KvUnitBlock.DamagedBy.NORMAL);
                block.DisplayDamageDigit(attackDamage, 0.5f);
                SetNextState(State.EXPLODE);
            }
        }
        else if (other.GetComponentInParent<KvUnitPlayer>() is { } player && player.gameObject.activeInHierarchy)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, attackDamage);
            if (Camera.main is { } cam)
            {
                Tween.ShakeRotation(cam.gameObject, new Vector3(0.05f), 1f);
            }

            SetNextState(State.EXPLODE);
        }
    }
}
