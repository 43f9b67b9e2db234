using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Game;

/// <summary>
/// A knight: one physics ball of the volley. The launcher takes it from the pool, initialises it from
/// the tables and fires it; the physics bounces it off walls and blocks while its state routines hold
/// its speed, turn it to its motion, hold it on a redirector and bring it home when recalled.
/// </summary>
public partial class KvUnitMyBase : KvUnit<KvUnitMyBase.State>
{
    public const string EventGrounded = GameEvents.EVENT_UNIT_GROUNDED;

    /// <summary>The physics layer of the ground line behind the launcher.</summary>
    public const int GroundLineLayer = 13;

    /// <summary>The body's tint once recalled.</summary>
    public static readonly Color RecalledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>While true the flight routines do not steer; no operation of the battle sets it.</summary>
    public bool isPause;

    /// <summary>Ammo-table id; 0 for the ship's own knights.</summary>
    public int tableId = -1;

    public int WeaponId = -1;

    /// <summary>A hero (special knight).</summary>
    public bool special;

    /// <summary>Lent by a friend.</summary>
    public bool IsBorrowed;

    /// <summary>Damage of one hit.</summary>
    public int baseDamage = 1;

    /// <summary>Colour variants of the body texture, chosen by the table's colour id.</summary>
    public Texture2D[] arrayKnightTexture = [];

    /// <summary>The body whose texture is replaced, when the template has one.</summary>
    public MeshRenderer? skMeshBody;

    /// <summary>Flight speed before buffs.</summary>
    public float fireSpeed = 5f;

    /// <summary>Critical chance 0..1 given by the launcher's critical buff.</summary>
    public float buffCriticalChance;

    /// <summary>Critical damage factor given by the launcher's critical buff.</summary>
    public float buffCriticalDamage;

    /// <summary>The next jump-over lands beyond the struck block; cleared when the jump-over time runs out.</summary>
    public bool isForwardJumpOver = true;

    /// <summary>The speed the flight routines steer to.</summary>
    public float speedCurrent;

    public Vector3 directionRedirect;
    public Vector3 positionRedirect;

    public Animator? animControl;

    /// <summary>The knight's skills, at most two, keyed by type.</summary>
    public Dictionary<SkillType, SkillData> dicSkill = [];

    /// <summary>The point a recalled knight flies to.</summary>
    public Vector3 retreatTarget;

    // The last non-zero velocity, given back to a body that was stopped (a spear-trap freeze).
    private Vector3 lastVelocity;
    private Coroutine? jumpOverTimer;

    protected Rigidbody? body => rigidBodyCache;

    protected override void Awake()
    {
        base.Awake();
        animControl = GetComponentInChildren<Animator>(true);
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.radius = KvConfig.Static?.unitRadius ?? 1f;
        }

        if (body is not null)
        {
            body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        jumpOverTimer = null;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            r.enabled = true;
        }

        Tint(Color.white);
        JxUtil.SetLayerReculsively(gameObject, LayerMask.NameToLayer("unit"));
        Goto(State.READY);
    }

    /// <summary>Sets the body colour, the ids and the damage, and reads the skills again.</summary>
    public void InitUnit(int inTableId, int inWeaponId, int inPower, int colodID)
    {
        // An empty list leaves the body as it is; a negative id (a data error) takes the first colour.
        if (skMeshBody is not null && arrayKnightTexture.Length > 0)
        {
            var index = Math.Clamp(colodID, 0, arrayKnightTexture.Length - 1);
            skMeshBody.material.mainTexture = arrayKnightTexture[index];
        }

        tableId = inTableId;
        WeaponId = inWeaponId;
        baseDamage = inPower;
        RefreshSkillValue();
        isForwardJumpOver = true;
    }

    /// <summary>Reads both skill columns of the ammo table at the player's level of this ammo; the first of a type counts.</summary>
    public void RefreshSkillValue()
    {
        dicSkill.Clear();
        var ammo = KvData.Static?.GetAmmo();
        if (ammo is null)
        {
            return;
        }

        var level = KvInven.Static?.GetWeaponLevel(tableId) ?? 0;
        AddSkill((SkillType)ammo.GetSkillType(tableId), ammo.GetSkillValue1(tableId, level), ammo.GetSkillValue2(tableId, level));
        AddSkill((SkillType)ammo.GetSkillType_2(tableId), ammo.GetSkillValue1_2(tableId, level), ammo.GetSkillValue2_2(tableId, level));
    }

    private void AddSkill(SkillType type, int value1, int value2)
    {
        // A missing row reads -1, which names no skill.
        if (type <= SkillType.NONE || type >= SkillType.END || dicSkill.ContainsKey(type))
        {
            return;
        }

        dicSkill[type] = new SkillData(type, value1, value2);
    }

    /// <summary>Flies along the way the knight faces.</summary>
    public void Fire(float speedupRatio)
    {
        var forward = transform.forward;
        if (body is not null)
        {
            body.isKinematic = false;
        }

        transform.LookAt(transform.position + forward, Vector3.UnitY);
        speedCurrent = fireSpeed + (fireSpeed * speedupRatio);
        SetVelocity(transform.forward * speedCurrent);
        SetNextState(State.FIRE);
    }

    /// <summary>Faces and flies along the direction, taken as it is (the guide line gives a unit vector).</summary>
    public void Fire(Vector3 inDirection, float speedupRatio)
    {
        if (body is not null)
        {
            body.isKinematic = false;
        }

        transform.LookAt(transform.position + inDirection, Vector3.UnitY);
        speedCurrent = fireSpeed * (1f + speedupRatio);
        SetVelocity(inDirection * speedCurrent);
        SetNextState(State.FIRE);
    }

    /// <summary>A redirector hands over a new way; only a knight in flight takes it.</summary>
    public void Redirect(Vector3 inDirection, Vector3 inPosition)
    {
        if (m_State != State.FIRE)
        {
            return;
        }

        directionRedirect = inDirection;
        positionRedirect = inPosition;
        SetNextState(State.REDIRECT);
    }

    public void Retreat(Vector3 inTarget)
    {
        retreatTarget = inTarget;
        // Dimmed, so the player sees the volley is on its way home.
        Tint(RecalledTint);
        SetNextState(State.RETREAT);
    }

    private void Tint(Color color)
    {
        if (skMeshBody is not null)
        {
            skMeshBody.material.color = color;
        }
    }

    public void IncreaseSpeed(float inRatio) => speedCurrent *= inRatio;

    public float GetSpeedCurrent() => speedCurrent;

    /// <summary>Freezes (kinematic) or frees the body.</summary>
    public void SetPause(bool pause)
    {
        if (body is not null)
        {
            body.isKinematic = pause;
        }
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (animControl is not null)
        {
            animControl.speed = speed;
        }
    }

    /// <summary>Knights play no triggers of their own.</summary>
    public void SetTriggerOnAnimator(string trigger)
    {
    }

    public bool IsSpecialKnight() => special;

    public bool HaveSkill(SkillType type) => dicSkill.ContainsKey(type);

    /// <summary>The first value of the skill, or int.MaxValue without it.</summary>
    public int GetSkillValue_1(SkillType type) => dicSkill.TryGetValue(type, out var s) ? s.value1 : int.MaxValue;

    /// <summary>The second value of the skill, or int.MaxValue without it.</summary>
    public int GetSkillValue_2(SkillType type) => dicSkill.TryGetValue(type, out var s) ? s.value2 : int.MaxValue;

    public int GetBaseDamage() => baseDamage;

    public void SetBaseDamage(int damage) => baseDamage = damage;

    public int GetTableId() => tableId;

    /// <summary>Touching the ground line ends the flight, on every step of the touch.</summary>
    public override void OnCollisionStay(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (collision.gameObject.layer != GroundLineLayer)
        {
            return;
        }

        JxEventListener.Broadcast(EventGrounded, this);
        SetNextState(State.READY);
    }

    private Vector3 Velocity => body?.velocity ?? Vector3.Zero;

    private void SetVelocity(Vector3 v)
    {
        if (body is not null)
        {
            body.velocity = v;
        }
    }
}
