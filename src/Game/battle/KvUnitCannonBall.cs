using Engine;

namespace Game;

/// <summary>A cannon ball: the player's cannon shot, and the shot a block throws at the launcher.</summary>
public class KvUnitCannonBall : KvUnit<KvUnitCannonBall.State>
{
    /// <summary>A shot's state.</summary>
    public enum State
    {
        IDLE = 0,
        FLY = 1,
        EXPLODE = 2,
        DEATH = 3,
        END = 4,
    }

    public GameObject? sourceObject;
    public GameObject? targetObject;
    public float fireAngle;
    public int attackDamage;
    public Rigidbody? rigidCache;
    public bool friendly = true;

    /// <summary>Aims the ball from its source at its target and records FLY.</summary>
    public void Fire(GameObject? inSourceObject, GameObject? inTargetObject, float inFireAngle, int inDamage, bool inFriendly)
    {
        sourceObject = inSourceObject;
        targetObject = inTargetObject;
        fireAngle = inFireAngle;
        attackDamage = inDamage;
        friendly = inFriendly;
        SetNextState(State.FLY);
    }
}
