using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// An enemy block on the board: hit points shown over it, damage from knights, spells and weapons,
/// the stun, the attack countdown and one mark icon at a time. The kinds derive from it; the board
/// takes blocks from the pool and gives them back.
/// </summary>
public partial class KvUnitBlock : KvUnit<KvUnitBlock.State>
{
    /// <summary>A block's state; each runs the routine named after it followed by "_STATE".</summary>
    public enum State
    {
        READY = 0,
        ALIVE = 1,
        DEAD_CAMERA = 2,
        DEAD = 3,
        CRASH_WALL = 4,
        STUN = 5,
        ATTACK = 6,
        END = 7,
    }

    /// <summary>The kind of the last damage a block took.</summary>
    public enum DamagedBy
    {
        NORMAL = 0,
        THUNDER = 1,
        SPEAR_TRAP = 2,
        FIREBALL = 3,
        MISSILE = 4,
        SPLASH_BOMB = 5,
        LASER = 6,
        END = 7,
    }

    /// <summary>A side of a block that a shield covers.</summary>
    public enum ShieldDirection
    {
        FRONT = 0,
        RIGHT = 1,
        BACK = 2,
        LEFT = 3,
    }

    /// <summary>Minimum real seconds between two shield reactions of all blocks together.</summary>
    public const float constBlockSkipTime = 0.2f;

    /// <summary>Minimum real seconds between two damage sounds of all blocks together.</summary>
    public const float constDemageSkipTime = 0.1f;

    public const string MarkStun = "STUN";
    public const string MarkFire = "FIRE";
    public const string MarkFireBoss = "FIRE_BOSS";
    public const string PopupBlock = "BLOCK";
    public const string PopupCritical = "CRITICAL";
    public const string StunEffect = "P_Stun";

    /// <summary>Height above a block at which its marks are shown.</summary>
    public const float MarkHeight = 15f;

    /// <summary>Seconds between the attack animation's trigger and the end of the attack.</summary>
    public const float AttackHoldTime = 1.76f;

    // Real time of the last shield reaction and damage sound of any block; none yet at start.
    public static float prevBlockTime = float.NegativeInfinity;
    public static float prevDemageTime = float.NegativeInfinity;

    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundHit = [SOUND_FX.HIT];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundMissileHit = [SOUND_FX.MISSILE_HIT];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundBlock = [SOUND_FX.BLOCK];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundCritical = [SOUND_FX.CRITICAL];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundMobDeath = [SOUND_FX.MOB_DEATH];
    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]
    private static readonly object[] ArgsSoundCannonFire = [SOUND_FX.CANNON_FIRE];

    public Type typeMob;
    public Text? attackTrun;
    public Text? textHP;
    public Text? textDamage;
    public Image? imageHP;
    public bool applyToon = true;
    public GameObject? graphicRoot;
    public GameObject? canvasRoot;
    public GameObject? fxRoot;
    public GameObject? modelRoot;
    public GameObject? effectRoot;
    public GameObject? damageRoot;
    public GameObject? footHold;
    public GameObject? footHoldShadow;
    public int sizeOfTileX = 1;
    public int sizeOfTileY = 1;
    public int moveTurn;
    public bool attackUnit;
    public float shieldSideRatio = 0.1f;
    public List<ShieldDirection> listShield = [];
    public float checkShieldSizeX;
    public float checkShieldSizeZ;
    public int tileX;
    public int tileZ;
    public Vector3 impactVector;
    public int level;
    public Vector3 scaleBackup = Vector3.One;
    public Vector3 scaleBackupGraphic = Vector3.One;
    public Quaternion rotationBackupGraphic = Quaternion.Identity;
    public Vector3 positionGraphicRoot;
    public Animator? animatorControl;
    public Vector3 eulerAngleBackup;
    public GameObject? recentCollideObject;
    public DamagedBy damagedBy;
    public Material? materialFoothold;
    public MeshRenderer[] arrayMeshRenerer = [];
    public BoxCollider? boxCollider;
    public bool m_bGoToIdle;
    public string? unitMarkName;
    public GameObject? unitMarkObj;

    private TweenScale? hitPulse;
    private TweenRotation? stunWobble;
    private GameObject? stunEffect;
    private Coroutine? jumpRoutine;

    /// <summary>Whether the run is being left for the lobby (only a plain block hears that event).</summary>
    public bool IsGoingToIdle => m_bGoToIdle;

    /// <summary>Puts the shared throttles back to "never".</summary>
    [ResetsStatics(nameof(prevBlockTime), nameof(prevDemageTime))]
    internal static void ResetStatics()
    {
        prevBlockTime = float.NegativeInfinity;
        prevDemageTime = float.NegativeInfinity;
    }

    protected override void Awake()
    {
        base.Awake();
        scaleBackup = transform.localScale;
        if (graphicRoot)
        {
            scaleBackupGraphic = graphicRoot!.transform.localScale;
            positionGraphicRoot = graphicRoot.transform.localPosition;
            rotationBackupGraphic = graphicRoot.transform.localRotation;
        }

        eulerAngleBackup = transform.eulerAngles;
        animatorControl = GetComponentInChildren<Animator>(true);
        if (animatorControl && !animatorControl!.GetComponent<KvAnimationEvent>())
        {
            animatorControl.gameObject.AddComponent<KvAnimationEvent>();
        }

        if (textDamage)
        {
            textDamage!.wrap = false;
        }

        if (footHold && footHold!.GetComponent<Renderer>() is { } plate)
        {
            materialFoothold = plate.material;
        }

        arrayMeshRenerer = GetComponentsInChildren<MeshRenderer>(true);
        CollectShows();
        if (TakesFloorTexture)
        {
            JxEventListener.AddListener(GameEvents.EVENT_APPLY_FOOTHOLD_MATERIAL, this);
        }

        checkShieldSizeX = KvBlockRules.ShieldHalfExtent(sizeOfTileX, shieldSideRatio);
        checkShieldSizeZ = KvBlockRules.ShieldHalfExtent(sizeOfTileY, shieldSideRatio);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (textHP)
        {
            textHP!.enabled = true;
        }

        if (rigidBodyCache)
        {
            rigidBodyCache!.isKinematic = true;
            rigidBodyCache.useGravity = false;
        }

        JxUtiliTween.RemoveTweenRecursive(gameObject);
        JxUtil.SetLayerReculsively(gameObject, LayerMask.NameToLayer("enemy"));
        transform.localScale = scaleBackup;
        if (graphicRoot)
        {
            graphicRoot!.transform.localPosition = positionGraphicRoot;
        }

        if (imageHP)
        {
            imageHP!.fillAmount = 1f;
        }

        Goto(State.READY);
        JxEventListener.AddListener(GameEvents.EVENT_GOTO_IDLE, this);
        m_bGoToIdle = false;
        ApplyShadows();
        if (TakesFloorTexture)
        {
            RaiseFootholdTexture();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        JxEventListener.RemoveListener(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        JxUtiliTween.RemoveTweenRecursive(gameObject);
        if (hitPulse)
        {
            hitPulse!.enabled = false;
        }

        JxEventListener.RemoveListener(GameEvents.EVENT_GOTO_IDLE, this);
        if (graphicRoot)
        {
            graphicRoot!.transform.localRotation = rotationBackupGraphic;
            graphicRoot.transform.localScale = scaleBackupGraphic;
        }

        SetObjectMark(null, 0f);
        ReleaseStunLook();
    }

    // Private on purpose: a block of a derived kind is registered for it but never hears a plain broadcast.
    private void EVENT_GOTO_IDLE()
    {
        SetObjectMark(null, 0f);
        m_bGoToIdle = true;
    }

    /// <summary>Starts the attack countdown over; the board calls it when it creates the block.</summary>
    public void InitBlock() => moveTurn = 0;

    /// <summary>Takes damage of a kind; at 0 the block records DEAD. A negative amount changes nothing.</summary>
    public void Damage(int damage, DamagedBy by)
    {
        // A table's failure value (-1) must never heal a block.
        if (damage < 0)
        {
            return;
        }

        damagedBy = by;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            if (textHP)
            {
                textHP!.enabled = false;
            }

            SetNextState(State.DEAD);
        }

        PlayHitPulse();
        var now = Time.realtimeSinceStartup;
        if (now - prevDemageTime > constDemageSkipTime)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, by is DamagedBy.MISSILE or DamagedBy.SPLASH_BOMB ? ArgsSoundMissileHit : ArgsSoundHit);
            prevDemageTime = now;
        }

        if (by == DamagedBy.LASER)
        {
            PlayLaserHit();
        }

        animatorControl?.SetTrigger("damage");
        ShowHealth();
    }

    /// <summary>Shows the laser's hit on the block; the effects come with the battle's effect layer.</summary>
    partial void PlayLaserHit();

    /// <summary>Shows a damage digit over the block for the given seconds, on the first free one of its three.</summary>
    public void DisplayDamageDigit(int damage, float time) => PlayDamageDigit(damage, time, false);

    /// <summary>Sets the hit points now, with their text and bar.</summary>
    public void SetHealthCurrent(int hp)
    {
        health = hp;
        ShowHealth();
    }

    public void SetLevel(int value) => level = value;

    public int GetLevel() => level;

    /// <summary>Makes the block attack-capable, or not; a block without a countdown text never is.</summary>
    public void SetAttackForce(bool on)
    {
        if (!attackTrun)
        {
            return;
        }

        attackUnit = on;
        if (attackTrun!.transform.parent is { } badge)
        {
            badge.gameObject.SetActive(on);
        }
    }

    public bool IsAttackForce() => attackUnit;

    /// <summary>Counts one move toward the attack; true on the move the block attacks.</summary>
    public bool IsAttackPlayer()
    {
        if (m_State == State.STUN || !attackUnit)
        {
            return false;
        }

        var read = moveTurn++;
        if (attackTrun)
        {
            attackTrun!.text = KvBlockRules.CountdownText(read);
        }

        return read == 3;
    }

    /// <summary>Records ATTACK.</summary>
    public void AttackPlayer() => SetNextState(State.ATTACK);

    /// <summary>Turns the model toward the launcher over the duration.</summary>
    public void RotateToPlayer(float duration)
    {
        var target = Vector3.Zero;
        var found = false;
        FindLauncherCentre(ref target, ref found);
        if (!modelRoot || !found)
        {
            return;
        }

        var from = ColliderCentre(boxCollider, transform);
        var dir = target - from;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }

        var yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        TurnModel(yaw, duration);
    }

    /// <summary>Plays the attack animation; its event throws the shot.</summary>
    public void FireToPlayer() => animatorControl?.SetTrigger("attack");

    /// <summary>Ends an attack: the countdown starts again at "3" and the block records ALIVE.</summary>
    public void ResetAttackPlayer(float duration)
    {
        if (!attackUnit)
        {
            return;
        }

        moveTurn = 1;
        if (attackTrun)
        {
            attackTrun!.text = KvBlockRules.CountdownText(0);
        }

        SetObjectMark(null, 0f);
        TurnModel(180f, duration);
        SetNextState(State.ALIVE);
    }

    /// <summary>One block's whole attack: turn, throw, hold, reset.</summary>
    public IEnumerator CoAttackPlayer(float duration)
    {
        AttackPlayer();
        RotateToPlayer(duration);
        yield return new WaitForSeconds(duration);
        FireToPlayer();
        yield return new WaitForSeconds(AttackHoldTime);
        ResetAttackPlayer(duration);
    }

    /// <summary>Tosses the graphics up and back with a shake.</summary>
    public void Jump(float height) => StartJump(height, 0.5f, shake: true);

    /// <summary>A short hop of the graphics.</summary>
    public void JumpStun(float height) => StartJump(height, 0.15f, shake: false);

    /// <summary>Shows one mark icon, by pool name, at a height above the block; none clears it.</summary>
    public void SetObjectMark(string? name, float height)
    {
        // The mark already shown under that name stays, so one never leaves a second behind.
        if (name is not null && name == unitMarkName && unitMarkObj)
        {
            SetObjectMarkHeight(height);
            return;
        }

        if (unitMarkObj)
        {
            JxObjectPool.Static?.Return(unitMarkObj);
        }

        unitMarkObj = null;
        unitMarkName = null;
        if (name is null || JxObjectPool.Static is not { } pool)
        {
            return;
        }

        var mark = pool.Take(name);
        if (mark is null)
        {
            return;
        }

        unitMarkObj = mark;
        unitMarkName = name;
        SetObjectMarkHeight(height);
        mark.SetActive(true);
    }

    /// <summary>Keeps the mark at a height above the block, never beyond the far rows.</summary>
    public void SetObjectMarkHeight(float height)
    {
        if (unitMarkObj)
        {
            unitMarkObj!.transform.position = KvBlockRules.LimitDepth(transform.position + (Vector3.UnitY * height));
        }
    }

    /// <summary>The wall attack an animation event may call: explosion, sound, rampart damage and shake.</summary>
    public void DamagePlayer()
    {
        PlayWallExplosion();
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundMobDeath);
        var damage = KvConfig.Static?.GetDamageMobMiniboss() ?? 0;
        JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, damage);
        ShakeMainCamera();
    }

    /// <summary>The stun: a hop and the mark, a wobble while stunned, then an ease back to rest.</summary>
    protected IEnumerator STUN_STATE()
    {
        JumpStun(10f);
        SetObjectMark(MarkStun, MarkHeight);
        ShowStunEffect();
        yield return new WaitForSeconds(1f);
        if (graphicRoot)
        {
            stunWobble = graphicRoot!.GetComponent<TweenRotation>() ?? graphicRoot.AddComponent<TweenRotation>();
            stunWobble.from = new Vector3(0f, 0f, -5f);
            stunWobble.to = new Vector3(0f, 0f, 5f);
            stunWobble.duration = 0.1f;
            stunWobble.style = UITweener.Style.PingPong;
            stunWobble.method = UITweener.Method.Linear;
            stunWobble.ResetToBeginning();
            stunWobble.PlayForward();
        }

        while (m_State == State.STUN && !m_bGoToIdle)
        {
            yield return null;
        }

        if (stunWobble)
        {
            stunWobble!.enabled = false;
        }

        var eased = 0f;
        while (graphicRoot && eased < 0.5f && !m_bGoToIdle)
        {
            var t = graphicRoot!.transform;
            t.localRotation = Quaternion.Normalize(Quaternion.Lerp(t.localRotation, rotationBackupGraphic, Math.Min(10f * Time.deltaTime, 1f)));
            eased += Time.deltaTime;
            yield return null;
        }

        SetObjectMark(null, 0f);
        ReleaseStunLook();
        NextState();
    }

    /// <summary>Plays the crash explosion in front of the block (its own axes).</summary>
    protected void PlayWallExplosion()
    {
        var t = transform;
        var at = t.position - (t.forward * 3.5f) + (Vector3.UnitY * 5f) - (t.right * (0.5f * (sizeOfTileX - 1)));
        PlayOnce("CFXM_Explosion", at, 0.5f);
    }

    /// <summary>Plays a pooled one-shot effect; the battle's effect layer shows it.</summary>
    protected void PlayOnce(string name, Vector3 position, float duration) => PlayOnceEffect(name, position, duration);

    partial void PlayOnceEffect(string name, Vector3 position, float duration);

    /// <summary>Shakes the main camera's rotation by 0.05 per axis for 1 s.</summary>
    protected static void ShakeMainCamera()
    {
        if (Camera.main is { } cam)
        {
            Tween.ShakeRotation(cam.gameObject, new Vector3(0.05f), 1f);
        }
    }

    /// <summary>The sound broadcast of a block's death or crash.</summary>
    protected static void BroadcastMobDeathSound() => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundMobDeath);

    /// <summary>The throw's sound.</summary>
    internal static void BroadcastCannonFireSound() => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundCannonFire);

    /// <summary>The shield's and the critical's sounds.</summary>
    protected static void BroadcastBlockSound() => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundBlock);

    protected static void BroadcastCriticalSound() => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, ArgsSoundCritical);

    private void ShowHealth()
    {
        if (textHP)
        {
            textHP!.text = KvBlockRules.NumberText(health);
        }

        if (imageHP)
        {
            imageHP!.fillAmount = healthBackup > 0 ? (float)health / healthBackup : 0f;
        }
    }

    private void PlayHitPulse()
    {
        if (!graphicRoot)
        {
            return;
        }

        if (!hitPulse)
        {
            hitPulse = graphicRoot!.GetComponent<TweenScale>() ?? graphicRoot.AddComponent<TweenScale>();
            hitPulse.from = scaleBackupGraphic * 0.85f;
            hitPulse.to = scaleBackupGraphic;
            hitPulse.duration = 0.1f;
            hitPulse.method = UITweener.Method.BounceOut;
            hitPulse.style = UITweener.Style.Once;
        }

        hitPulse!.Play(true);
        hitPulse.ResetToBeginning();
        hitPulse.PlayForward();
    }

    private void TurnModel(float yaw, float duration)
    {
        if (!modelRoot)
        {
            return;
        }

        var from = modelRoot!.transform.localEulerAngles;
        // Turn the short way round.
        var delta = ((yaw - from.Y) % 360f + 540f) % 360f - 180f;
        var turn = modelRoot.GetComponent<TweenRotation>() ?? modelRoot.AddComponent<TweenRotation>();
        turn.from = from;
        turn.to = new Vector3(0f, from.Y + delta, 0f);
        turn.duration = duration;
        turn.style = UITweener.Style.Once;
        turn.method = UITweener.Method.Linear;
        turn.ignoreTimeScale = false;
        turn.Play(true);
        turn.ResetToBeginning();
        turn.PlayForward();
        if (duration <= 0f)
        {
            turn.Finish();
            turn.enabled = false;
        }
    }

    private void StartJump(float height, float half, bool shake)
    {
        if (!graphicRoot || !isActiveAndEnabled)
        {
            return;
        }

        if (jumpRoutine is not null)
        {
            StopCoroutine(jumpRoutine);
        }

        if (shake)
        {
            Tween.ShakeRotation(graphicRoot!, new Vector3(5f), 0.75f);
        }

        jumpRoutine = StartCoroutine(CoroutineJump(height, half));
    }

    private IEnumerator CoroutineJump(float height, float half)
    {
        var t = graphicRoot!.transform;
        var start = t.localPosition;
        var top = start + (Vector3.UnitY * height);
        for (var e = 0f; e < half; e += Time.deltaTime)
        {
            var k = e / half;
            t.localPosition = Vector3.Lerp(start, top, 1f - ((1f - k) * (1f - k)));
            yield return null;
        }

        for (var e = 0f; e < half; e += Time.deltaTime)
        {
            var k = e / half;
            t.localPosition = Vector3.Lerp(top, positionGraphicRoot, k * k);
            yield return null;
        }

        t.localPosition = positionGraphicRoot;
        jumpRoutine = null;
    }

    private void ShowStunEffect()
    {
        if (stunEffect || JxObjectPool.Static is not { } pool)
        {
            return;
        }

        stunEffect = pool.Take(StunEffect);
        if (stunEffect is null)
        {
            return;
        }

        stunEffect.transform.position = transform.position + (Vector3.UnitY * 5f);
        stunEffect.SetActive(true);
    }

    // The stun's look goes with the stun, also when the block goes back to the pool mid-stun.
    private void ReleaseStunLook()
    {
        if (stunEffect)
        {
            JxObjectPool.Static?.Return(stunEffect);
        }

        stunEffect = null;
        if (stunWobble)
        {
            stunWobble!.enabled = false;
            Destroy(stunWobble);
        }

        stunWobble = null;
        if (graphicRoot)
        {
            graphicRoot!.transform.localRotation = rotationBackupGraphic;
        }
    }

    internal static Vector3 ColliderCentre(Collider? collider, Transform fallback) =>
        collider ? collider!.transform.TransformPoint(collider.center) : fallback.position;

    /// <summary>The centre of the launcher's collider, when there is a launcher.</summary>
    partial void FindLauncherCentre(ref Vector3 centre, ref bool found);
}
