using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What the weapon shots share: a pooled trigger that waits, flies, explodes and goes back to the pool.
/// The player's listed shots (<see cref="Listed"/>) sit in their weapon's <c>listShot</c> from
/// <c>Fire</c> to their death, so the launcher can wait for them.
/// </summary>
public class KvUnitShot : KvUnit<KvUnitShot.State>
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

    public const string ExplosionEffect = "CFXM_Explosion_Cannon";

    /// <summary>A ballistic or homing flight ends after this many seconds.</summary>
    public const float FlightLimit = 5f;

    public GameObject? sourceObject;
    public float fireAngle;
    public int attackDamage;
    public Rigidbody? rigidCache;
    public bool friendly = true;

    /// <summary>Whether this kind joins its weapon's shot list.</summary>
    protected virtual bool Listed => true;

    protected override void Awake()
    {
        base.Awake();
        rigidCache = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Held until its flight starts, so a shot waiting on a paused frame stays at its spawn point.
        if (rigidCache is { } body)
        {
            body.isKinematic = true;
        }

        Goto(State.IDLE);
    }

    /// <summary>Records the launch common to every kind: source, damage, friendliness; joins the weapon's list.</summary>
    protected void Launch(GameObject? source, float angle, int damage, bool inFriendly)
    {
        sourceObject = source;
        fireAngle = angle;
        attackDamage = damage;
        friendly = inFriendly;
        if (Listed && friendly && SourceWeapon() is { } weapon && !weapon.listShot.Contains(gameObject))
        {
            weapon.listShot.Add(gameObject);
        }

        SetNextState(State.FLY);
    }

    protected KvUnitSecondaryWeapon? SourceWeapon() => sourceObject is { } go && go ? go.GetComponent<KvUnitSecondaryWeapon>() : null;

    protected static KvEnemyForce? Board => KvGameMaster.Static?.enemyForce;

    protected IEnumerator IDLE_STATE()
    {
        while (m_State == State.IDLE)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>A free flight onto a point at the fire angle: 5 s at most, over once below the floor.</summary>
    protected IEnumerator BallisticFlight(Vector3 aim)
    {
        if (rigidCache is { } body)
        {
            body.isKinematic = false;
            body.useGravity = true;
            body.velocity = KvWeaponRules.BallisticVelocity(transform.position, aim, fireAngle, Physics.gravity);
            body.maxAngularVelocity = 15f;
            body.angularVelocity = Vector3.Zero;
        }

        var time = 0f;
        while (m_State == State.FLY)
        {
            yield return WaitForFixedUpdate.Instance;
            if (m_State != State.FLY)
            {
                break;
            }

            time += Time.fixedDeltaTime;
            if (time > FlightLimit)
            {
                SetNextState(State.DEATH);
            }

            if (transform.position.Y < 0f)
            {
                SetNextState(State.EXPLODE);
            }

            FaceVelocity();
        }

        NextState();
    }

    protected void FaceVelocity()
    {
        if (rigidCache is { } body && body.velocity.LengthSquared() > 1e-8f)
        {
            transform.rotation = EngineMath.LookRotation(Vector3.Normalize(body.velocity), Vector3.UnitY);
        }
    }

    /// <summary>The explosion effect at the shot, then DEATH at once.</summary>
    protected virtual IEnumerator EXPLODE_STATE()
    {
        KvFxControl.PlayOnce(ExplosionEffect, transform.position, 0.5f);
        SetNextState(State.DEATH);
        NextState();
        yield break;
    }

    protected IEnumerator DEATH_STATE()
    {
        if (friendly && SourceWeapon() is { } weapon)
        {
            weapon.listShot.Remove(gameObject);
        }

        if (rigidCache is { } body)
        {
            body.isKinematic = true;
        }

        if (JxObjectPool.Static is { } pool)
        {
            pool.Return(gameObject);
        }
        else
        {
            gameObject.SetActive(false);
        }

        yield return null;
    }

    /// <summary>The active block on the other collider's object or above it, or none.</summary>
    protected static KvUnitBlock? ActiveBlock(Collider other) =>
        other.GetComponentInParent<KvUnitBlock>() is { } b && b.gameObject.activeInHierarchy ? b : null;
}
