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

    /// <summary>Seconds of the current flight.</summary>
    protected float flightTime;

    // The state whose steps run; a state recorded by Fire or a contact takes over at that step's next test, as with routines.
    private State running;
    private bool stepping;
    private bool stepped;
    private JxStepWait wait;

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

    /// <summary>Whether the flight steps once per physics step (ballistic and homing) rather than on timed waits (the laser).</summary>
    protected virtual bool FliesByPhysics => true;

    /// <summary>Enters the recorded state and runs its first step at once, as starting its routine would.</summary>
    /// <remarks>
    /// States are stepped from <see cref="Update"/> and, in flight, <see cref="FixedUpdate"/>, so a shot's
    /// life starts no routine and allocates nothing.
    /// </remarks>
    public override void NextState()
    {
        running = m_State;
        stepping = true;
        switch (running)
        {
            case State.IDLE:
                IDLE_STATE();
                break;
            case State.FLY:
                stepped = false;
                FLY_STATE(true);
                break;
            case State.EXPLODE:
                EXPLODE_STATE();
                break;
            case State.DEATH:
                DEATH_STATE();
                break;
            default:
                stepping = false;
                break;
        }
    }

    /// <summary>Stops stepping the current state until the next <see cref="NextState"/>.</summary>
    public override void StopState() => stepping = false;

    protected override void Update()
    {
        if (!stepping)
        {
            return;
        }

        if (running == State.FLY && FliesByPhysics)
        {
            // A contact recorded in this frame's physics steps takes over right after them.
            if (m_State != State.FLY)
            {
                NextState();
            }
        }
        else if (wait.IsOver && running is State.IDLE or State.FLY)
        {
            if (running == State.IDLE)
            {
                IDLE_STATE();
            }
            else
            {
                FLY_STATE(false);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!stepping || running != State.FLY || !FliesByPhysics)
        {
            return;
        }

        if (m_State != State.FLY)
        {
            NextState();
        }
        else if (stepped)
        {
            // The step before this one is done: what it left is read now, before the next moves the shot.
            FLY_STATE(false);
        }
        else
        {
            // Entered in a frame, so this is the flight's first physics step still to come.
            stepped = true;
        }
    }

    /// <summary>Waits for the next frame before the state's next step.</summary>
    protected void WaitFrame() => wait.NextFrame();

    /// <summary>Waits that many seconds of game time before the state's next step.</summary>
    protected void WaitSeconds(float seconds) => wait.Seconds(seconds);

    /// <summary>One step of IDLE: wait, a frame at a time, for <c>Fire</c>.</summary>
    protected void IDLE_STATE()
    {
        if (m_State == State.IDLE)
        {
            wait.NextFrame();
            return;
        }

        NextState();
    }

    /// <summary>One step of FLY: its start when <paramref name="entering"/>, then once per physics step or timed wait.</summary>
    protected virtual void FLY_STATE(bool entering)
    {
    }

    /// <summary>Starts a free flight onto a point at the fire angle: 5 s at most, over once below the floor.</summary>
    protected void BeginBallisticFlight(Vector3 aim)
    {
        if (rigidCache is { } body)
        {
            body.isKinematic = false;
            body.useGravity = true;
            body.velocity = KvWeaponRules.BallisticVelocity(transform.position, aim, fireAngle, Physics.gravity);
            body.maxAngularVelocity = 15f;
            body.angularVelocity = Vector3.Zero;
        }

        flightTime = 0f;
    }

    /// <summary>One physics step of the free flight.</summary>
    protected void BallisticStep()
    {
        flightTime += Time.fixedDeltaTime;
        if (flightTime > FlightLimit)
        {
            SetNextState(State.DEATH);
        }

        if (transform.position.Y < 0f)
        {
            SetNextState(State.EXPLODE);
        }

        FaceVelocity();
        if (m_State != State.FLY)
        {
            NextState();
        }
    }

    protected void FaceVelocity()
    {
        if (rigidCache is { } body && body.velocity.LengthSquared() > 1e-8f)
        {
            transform.rotation = EngineMath.LookRotation(Vector3.Normalize(body.velocity), Vector3.UnitY);
        }
    }

    /// <summary>The explosion effect at the shot, then DEATH at once.</summary>
    protected virtual void EXPLODE_STATE()
    {
        KvFxControl.PlayOnce(ExplosionEffect, transform.position, 0.5f);
        SetNextState(State.DEATH);
        NextState();
    }

    /// <summary>Leaves the weapon's list and goes back to the pool.</summary>
    protected void DEATH_STATE()
    {
        stepping = false;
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
    }

    /// <summary>The active block on the other collider's object or above it, or none.</summary>
    protected static KvUnitBlock? ActiveBlock(Collider other) =>
        other.GetComponentInParent<KvUnitBlock>() is { } b && b.gameObject.activeInHierarchy ? b : null;
}
