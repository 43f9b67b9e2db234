using System.Collections;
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

    private WaitForSeconds? waitAttack;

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

    protected virtual IEnumerator IDLE_STATE()
    {
        while (m_State == State.IDLE)
        {
            if (floatingTransform is { } slot)
            {
                transform.position = slot.position;
            }

            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Identity, Math.Min(1f, Time.deltaTime * constRotationLerpRatio));
            yield return null;
        }

        if (Record is not null)
        {
            WriteCannonDigit();
        }

        NextState();
    }

    protected IEnumerator SEARCH_STATE()
    {
        var found = FindTarget();
        SetNextState(found && activeCannon ? State.LOOKAT : State.IDLE);
        NextState();
        yield return null;
    }

    protected virtual IEnumerator LOOKAT_STATE()
    {
        while (m_State == State.LOOKAT)
        {
            if (IsDeadBlock())
            {
                SetNextState(State.SEARCH);
                break;
            }

            if (TurnStep())
            {
                SetNextState(State.FIRE);
                break;
            }

            yield return null;
        }

        NextState();
    }

    protected virtual IEnumerator RETURN_STATE()
    {
        while (m_State == State.RETURN)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator FIRE_STATE()
    {
        yield return AttackWait();
        if (Record is null || listCannonBallCopy.Count == 0)
        {
            SetNextState(ExhaustedState);
            NextState();
            yield break;
        }

        WriteCannonDigit(listCannonBallCopy);
        while (m_State == State.FIRE)
        {
            if (IsDeadBlock())
            {
                SetNextState(State.SEARCH);
                break;
            }

            if (TurnsBeforeShot)
            {
                TurnStep();
            }

            if (listCannonBallCopy.Count == 0)
            {
                SetNextState(ExhaustedState);
                yield return null;
                continue;
            }

            var ball = listCannonBallCopy[0];
            listCannonBallCopy.RemoveAt(0);
            WriteCannonDigit(listCannonBallCopy);
            FireBall(ball.level);
            yield return AttackWait();
            yield return null;
        }

        NextState();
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

    private WaitForSeconds AttackWait()
    {
        if (waitAttack is null || waitAttack.Seconds != attackSpeed)
        {
            waitAttack = new WaitForSeconds(attackSpeed);
        }

        return waitAttack;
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
