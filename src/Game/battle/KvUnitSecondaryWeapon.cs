using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.UI;

namespace Game;

/// <summary>
/// A secondary weapon resting on one of the launcher's floating slots. During each volley it spends a
/// fresh copy of its inventory balls, lowest level first, one every <see cref="attackSpeed"/> seconds.
/// The launcher places it and waits, at the end of a volley, until it is back in IDLE with no shot of
/// its own in flight.
/// </summary>
public partial class KvUnitSecondaryWeapon : KvUnit<KvUnitSecondaryWeapon.State>
{
    public const float constRotationLerpRatio = 5.0f;

    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundCannonFire = [SOUND_FX.CANNON_FIRE];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundLaserFire = [SOUND_FX.LASER_FIRE];

    private static readonly Comparison<KvInven.SecondaryWeaponAmmo> ByLevel = static (a, b) => a.level.CompareTo(b.level);

    /// <summary>Second-weapon table type of the slot: 0 laser, 1 homing missile, 2 splash bomb.</summary>
    public int weaponType;

    /// <summary>Number of this weapon among the placed weapons of its type, from 0.</summary>
    public int pairId;

    /// <summary>Number of placed weapons of its type.</summary>
    public int pairCount;

    /// <summary>This weapon's shots in flight; the shots add and remove themselves.</summary>
    public List<GameObject> listShot = [];

    /// <summary>The damage counter over the weapon, when it has one.</summary>
    public Text? textCounter;

    /// <summary>Seconds between two balls; the config's value from the weapon's start on.</summary>
    public float attackSpeed = 2f;

    public ParticleSystem? particleFire;
    public Transform? targetTransform;
    public KvUnitBlock? targetBlock;
    public Animator? animControl;
    public KvEnemyForce? enemyForce;

    /// <summary>This volley's balls still to fire, lowest level first.</summary>
    public List<KvInven.SecondaryWeaponAmmo> listCannonBallCopy = [];

    /// <summary>Where the shots appear, relative to the weapon.</summary>
    public Vector3 positionOffset = new(0f, 5f, 0f);

    /// <summary>The weapon takes part in the current volley.</summary>
    public bool activeCannon;

    // The state whose steps run; a state recorded from outside takes over at that step's next test, as with routines.
    private State running;
    private bool stepping;
    private FireStep fireStep;
    private JxStepWait wait;

    /// <summary>Slot number; keys the inventory record and the floating slot.</summary>
    public int cannonSlot { get; set; }

    /// <summary>The launcher's floating slot the weapon rests at.</summary>
    public Transform? floatingTransform { get; set; }

    /// <summary>Prefix of this kind's shot templates.</summary>
    protected virtual string ShotPrefix => KvWeaponRules.CannonBallPrefix;

    /// <summary>Whether the launcher's RETREAT ends this kind's part in the volley (all but the cannon).</summary>
    protected virtual bool EndsOnRetreat => true;

    /// <summary>Whether the weapon turns a step toward its target before each shot.</summary>
    protected virtual bool TurnsBeforeShot => true;

    /// <summary>Where the weapon goes when its balls run out.</summary>
    protected virtual State ExhaustedState => State.IDLE;

    protected virtual bool IsLaserSound => false;

    protected KvEnemyForce? Board => enemyForce ??= KvGameMaster.Static?.enemyForce;

    /// <summary>The inventory record of the slot, when the inventory holds one.</summary>
    protected KvInven.SecondaryWeapon? Record => KvInven.Static?.GetCannonFromSlot(cannonSlot);

    protected override void Awake()
    {
        base.Awake();
        animControl = GetComponentInChildren<Animator>(true);
        JxEventListener.AddListener(GameEvents.EVENT_PLAYER_STATE, this);
    }

    protected override void Start()
    {
        enemyForce = KvGameMaster.Static?.enemyForce;
        attackSpeed = KvConfig.Static?.cannonAttackSpeed ?? 0.5f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        activeCannon = false;
        Goto(State.IDLE);
        if (Record is not null)
        {
            WriteCannonDigit();
        }
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    /// <summary>Writes the counter from the inventory record of the slot; nothing without a counter.</summary>
    public void WriteCannonDigit() => WriteCannonDigit(Record?.listSecondaryWeaponAmmo);

    /// <summary>Writes the counter: the summed damage of the balls.</summary>
    public void WriteCannonDigit(List<KvInven.SecondaryWeaponAmmo>? balls)
    {
        if (textCounter is { } text)
        {
            text.text = KvBlockRules.NumberText(KvWeaponRules.BallDamageSum(balls));
        }
    }

    /// <summary>Starts or ends the weapon's part in the volley; ignored while the weapon is inactive.</summary>
    public void EVENT_PLAYER_STATE(KvUnitPlayer.State s)
    {
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        if (s == KvUnitPlayer.State.ATTACK)
        {
            SetNextState(State.SEARCH);
            listCannonBallCopy.Clear();
            if (Record is { } record)
            {
                listCannonBallCopy.AddRange(record.listSecondaryWeaponAmmo);
                listCannonBallCopy.Sort(ByLevel);
            }

            activeCannon = true;
        }
        else if (s == KvUnitPlayer.State.STAGE_END || (s == KvUnitPlayer.State.RETREAT && EndsOnRetreat))
        {
            SetNextState(State.IDLE);
            activeCannon = false;
            if (Record is not null)
            {
                WriteCannonDigit();
            }
        }
    }

    /// <summary>The current target no longer counts.</summary>
    public virtual bool IsDeadBlock() => targetBlock is not { } b || !b || b.GetState() == KvUnitBlock.State.DEAD || !b.gameObject.activeInHierarchy;

    /// <summary>Picks this volley's target; false when there is none.</summary>
    protected virtual bool FindTarget() => false;

    /// <summary>Damage of one ball at its level.</summary>
    protected virtual int BallDamage(int level) => KvData.Static?.GetSecondWeaponShot(weaponType) is { } t && t.Contains(level) ? t.GetDamage(level) : 0;

    /// <summary>Starts the shot taken from the pool at the weapon's muzzle.</summary>
    protected virtual void Launch(GameObject shot, int damage)
    {
    }

    /// <summary>Enters the recorded state and runs its first step at once, as starting its routine would.</summary>
    /// <remarks>States are stepped from <see cref="Update"/>, so a change of state starts no routine and allocates nothing.</remarks>
    public override void NextState()
    {
        running = m_State;
        switch (running)
        {
            case State.IDLE:
                IDLE_STATE();
                break;
            case State.SEARCH:
                SEARCH_STATE();
                break;
            case State.LOOKAT:
                LOOKAT_STATE(true);
                break;
            case State.FIRE:
                // FIRE opens with the wait before the first ball.
                fireStep = FireStep.FirstWait;
                wait.Seconds(attackSpeed);
                break;
            case State.RETURN:
                RETURN_STATE();
                break;
            default:
                stepping = false;
                return;
        }

        stepping = true;
    }

    /// <summary>Stops stepping the current state until the next <see cref="NextState"/>.</summary>
    public override void StopState() => stepping = false;

    protected override void Update()
    {
        if (!stepping || !wait.IsOver)
        {
            return;
        }

        switch (running)
        {
            case State.IDLE:
                IDLE_STATE();
                break;
            case State.LOOKAT:
                LOOKAT_STATE(false);
                break;
            case State.FIRE:
                FIRE_STATE();
                break;
            case State.RETURN:
                RETURN_STATE();
                break;
        }
    }

    /// <summary>Waits for the next frame before the state's next step.</summary>
    protected void WaitFrame() => wait.NextFrame();

    /// <summary>One step of IDLE: rest on the floating slot, turned back to world forward.</summary>
    protected virtual void IDLE_STATE()
    {
        if (m_State == State.IDLE)
        {
            if (floatingTransform is { } slot)
            {
                transform.position = slot.position;
            }

            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Identity, Math.Min(1f, Time.deltaTime * constRotationLerpRatio));
            wait.NextFrame();
            return;
        }

        if (Record is not null)
        {
            WriteCannonDigit();
        }

        NextState();
    }

    /// <summary>SEARCH in one step: the kind's target, then LOOKAT or IDLE at once.</summary>
    protected void SEARCH_STATE()
    {
        var found = FindTarget();
        SetNextState(found && activeCannon ? State.LOOKAT : State.IDLE);
        NextState();
    }

    /// <summary>One step of LOOKAT: a turn toward the target, FIRE once facing it.</summary>
    /// <param name="entering">True for the step that enters the state.</param>
    protected virtual void LOOKAT_STATE(bool entering)
    {
        if (m_State == State.LOOKAT)
        {
            if (IsDeadBlock())
            {
                SetNextState(State.SEARCH);
            }
            else if (TurnStep())
            {
                SetNextState(State.FIRE);
            }
            else
            {
                wait.NextFrame();
                return;
            }
        }

        NextState();
    }

    /// <summary>One step of RETURN; only the laser leaves it.</summary>
    protected virtual void RETURN_STATE()
    {
        if (m_State == State.RETURN)
        {
            wait.NextFrame();
            return;
        }

        NextState();
    }

    /// <summary>One step of FIRE, taken each time its wait ends: a ball every <see cref="attackSpeed"/> seconds and one frame.</summary>
    protected void FIRE_STATE()
    {
        switch (fireStep)
        {
            case FireStep.FirstWait:
                if (Record is null || listCannonBallCopy.Count == 0)
                {
                    SetNextState(ExhaustedState);
                    NextState();
                    return;
                }

                WriteCannonDigit(listCannonBallCopy);
                break;
            case FireStep.ShotWait:
                fireStep = FireStep.Loop;
                wait.NextFrame();
                return;
        }

        if (m_State != State.FIRE)
        {
            NextState();
            return;
        }

        if (IsDeadBlock())
        {
            SetNextState(State.SEARCH);
            NextState();
            return;
        }

        if (TurnsBeforeShot)
        {
            TurnStep();
        }

        if (listCannonBallCopy.Count == 0)
        {
            // The loop's next test, a frame later, leaves FIRE.
            SetNextState(ExhaustedState);
            fireStep = FireStep.Loop;
            wait.NextFrame();
            return;
        }

        var ball = listCannonBallCopy[0];
        listCannonBallCopy.RemoveAt(0);
        WriteCannonDigit(listCannonBallCopy);
        FireBall(ball.level);
        fireStep = FireStep.ShotWait;
        wait.Seconds(attackSpeed);
    }

    // A template the pool cannot give costs the ball, not the volley: the weapon goes on and the turn ends.
    private void FireBall(int level)
    {
        var name = KvWeaponRules.ShotTemplate(ShotPrefix, level);
        if (JxObjectPool.Static?.Take(name) is { } shot)
        {
            shot.transform.position = transform.position + positionOffset;
            shot.SetActive(true);
            Launch(shot, BallDamage(level));
        }
        else
        {
            Debug.LogWarning("KvUnitSecondaryWeapon - no shot template - " + name);
        }

        if (particleFire is { } fx)
        {
            fx.Clear(true);
            fx.Play(true);
        }

        animControl?.SetTrigger("attack");
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, IsLaserSound ? ArgsSoundLaserFire : ArgsSoundCannonFire);
    }

    /// <summary>One turn step toward the target on the ground plane; true once facing it.</summary>
    protected bool TurnStep()
    {
        if (targetBlock is not { } block || !block)
        {
            return true;
        }

        var dir = block.transform.position - transform.position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f)
        {
            return true;
        }

        var aim = EngineMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        var next = Quaternion.Slerp(transform.rotation, aim, Math.Min(1f, Time.deltaTime * constRotationLerpRatio));
        transform.rotation = next;
        return MathF.Abs(Quaternion.Dot(next, aim)) > 0.999999f;
    }

    /// <summary>Slides toward a point (factor clamp01(10 × frame time)); true once there, snapped onto it.</summary>
    protected bool SlideTo(Vector3 goal)
    {
        var p = transform.position;
        p += (goal - p) * Math.Min(1f, Time.deltaTime * 10f);
        if (Vector3.DistanceSquared(p, goal) < 1e-6f)
        {
            transform.position = goal;
            return true;
        }

        transform.position = p;
        return false;
    }
}
