using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Particles;

namespace Game;

/// <summary>
/// The launcher, shown as the princess on the rampart: it turns touches into an aim on the ground,
/// fires the turn's volley of knights along the guide line, counts them back down behind it, slides
/// to where the first one landed, places the secondary weapons on its floating slots and announces
/// every change of its state with <c>EVENT_PLAYER_STATE</c>.
/// </summary>
public partial class KvUnitPlayer : KvUnit<KvUnitPlayer.State>
{
    public const string EventPlayerState = GameEvents.EVENT_PLAYER_STATE;
    public const string HeadMarkerTemplate = "Canvas_FriendsKnightHead";

    /// <summary>Share of the 1280-high screen the first aim probe lies below the touch.</summary>
    public const float constDefaultDragOffsetScreen = 0.15f;

    /// <summary>The screen height the aim constants were measured on.</summary>
    public const float DesignScreenHeight = 1280f;

    public const int AimProbes = 10;

    /// <summary>The slide never takes the launcher past these x.</summary>
    public const float SlideLimitX = 10f;

    // ---- set on the template ----
    public Transform? arrowMark;
    public Transform? retreatPoint;
    public KvGuideLine? guideLine;
    public LineRenderer? lineRenderer;
    public LineRenderer? lineRendererOffset;
    public ParticleSystem? particleLevelup;
    public GameObject? modelRoot;
    public GameObject? weaponRoot;
    public List<Transform> listFloatingSlot = [];
    public bool IsPrincess = true;

    // ---- run time ----
    public string? prefab;
    public Vector3 clickPosition;
    public Vector3 clickPositionWorld;
    public Vector3 currentPosition;
    public Vector3 fireDirection = Vector3.UnitZ;
    public bool onSkillThunder;
    public bool onSkillSpearTrap;
    public int layerMaskGroundTouch;
    public RaycastHit hitInfo;
    public Vector3 firstArrivedPosition;
    public int arrivedCount;
    public List<KvUnitMyBase> listUnitAll = [];
    public List<KvUnitMyBase> listUnitFired = [];
    public List<KvUnitMyBase> listUnitField = [];
    public List<KvUnitMyBase> listUnitClone = [];
    public List<KvUnitSecondaryWeapon> listSecondaryWeapon = [];
    public Animator? animControl;
    public MeshRenderer[] arrayMeshRenderer = [];
    public bool IdleInited;
    public bool unitArriveAll;
    public bool dontRetreat;
    public float fireSpeedupSum;
    public float moveSpeedupSum;
    public GameObject? m_objHeadCanvas;

    /// <summary>The aim yaw of the last aiming frame, unclamped (the model turns through all of it).</summary>
    public float aimYaw;

    /// <summary>Where the rescue request goes until the server confirmation is built.</summary>
    public IServerConfirm serverConfirm = new RecordingServerConfirm();

    protected override void Awake()
    {
        base.Awake();
        animControl = GetComponentInChildren<Animator>(true);
        arrayMeshRenderer = GetComponentsInChildren<MeshRenderer>(true);
        layerMaskGroundTouch = 1 << (LayerMask.NameToLayer("ground_touch") & 31);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var name in HandledEvents)
        {
            JxEventListener.AddListener(name, this);
        }

        if (KvLightControl.Static is { } light && light)
        {
            SetShadows(light.enableRTShadow);
        }

        Goto(State.READY);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        JxEventListener.RemoveListener(this);
    }

    protected override void Start() => ShowAimLines(false);

    // ---- aiming ---------------------------------------------------------------------------------

    /// <summary>Screen pixels per pixel of the 1280-high screen the aim constants are given on.</summary>
    public static float ScreenScale => Math.Max(1, Screen.height) / DesignScreenHeight;

    /// <summary>
    /// Starts aiming from a touch: the ground is probed from 192 (scaled) pixels below the touch upward
    /// in tenths of that, ten probes at most; false outside the idle turn, during a meteor or spear trap,
    /// or when no probe finds the ground.
    /// </summary>
    public bool StartAim(Vector3 touch)
    {
        if (!IdleInited || onSkillThunder || onSkillSpearTrap)
        {
            return false;
        }

        var offset = DesignScreenHeight * constDefaultDragOffsetScreen * ScreenScale;
        var step = offset / AimProbes;
        // Screen y grows upward: "below the touch" is a smaller y.
        var probe = new Vector3(touch.X, touch.Y - offset, 0f);
        var hit = false;
        for (var i = 0; i < AimProbes && !hit; i++)
        {
            hit = GetWorldFromScreen(probe, out clickPositionWorld);
            if (!hit)
            {
                probe.Y += step;
            }
        }

        clickPosition = probe;
        if (!hit)
        {
            return false;
        }

        SetNextState(State.AIM);
        currentPosition = clickPosition;
        return true;
    }

    public void Drag(Vector3 position) => currentPosition = position;

    public void LockAim(bool inLock)
    {
        if (m_State == State.AIM && inLock)
        {
            SetNextState(State.AIM_LOCK);
        }
        else if (m_State == State.AIM_LOCK && !inLock)
        {
            SetNextState(State.AIM);
        }
    }

    public void CancelAim()
    {
        if (m_State == State.IDLE)
        {
            return;
        }

        SetNextState(State.IDLE);
        ShowAimLines(false);
        if (guideLine)
        {
            guideLine!.gameObject.SetActive(false);
        }
    }

    public void Attack()
    {
        if (m_State is not (State.AIM or State.AIM_LOCK))
        {
            return;
        }

        SetNextState(State.ATTACK);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_KNIGHT_ANIMATION, "run");
    }

    /// <summary>Whether the ray from the main camera through the point meets the ground-touch layer.</summary>
    public bool IsHitGround(Vector3 screen) => Cast(screen);

    public bool CanConrolAim() => m_State == State.IDLE;

    private bool GetWorldFromScreen(Vector3 screen, out Vector3 world)
    {
        var hit = Cast(screen);
        world = hit ? hitInfo.point : Vector3.Zero;
        return hit;
    }

    private bool Cast(Vector3 screen)
    {
        if (Camera.main is not { } camera)
        {
            hitInfo = default;
            return false;
        }

        return Physics.Raycast(camera.ScreenPointToRay(screen), out hitInfo, float.PositiveInfinity, layerMaskGroundTouch);
    }

    // ---- turn control -----------------------------------------------------------------------------

    /// <summary>Play begins: every routine stops and the idle turn starts at once.</summary>
    public void StartGame()
    {
        StopAllCoroutines();
        Goto(State.IDLE);
    }

    /// <summary>Ends the volley and clears the launcher; the state is left as it is.</summary>
    public void Reset()
    {
        var all = new List<KvUnitMyBase>(listUnitFired.Count + listUnitField.Count + listUnitClone.Count);
        all.AddRange(listUnitFired);
        all.AddRange(listUnitField);
        all.AddRange(listUnitClone);
        foreach (var knight in all)
        {
            EVENT_UNIT_GROUNDED(knight);
        }

        ShowAimLines(false);
        if (guideLine)
        {
            guideLine!.gameObject.SetActive(false);
        }

        arrivedCount = 0;
        dontRetreat = false;
        if (m_objHeadCanvas)
        {
            JxObjectPool.Static?.Return(m_objHeadCanvas);
        }

        m_objHeadCanvas = null;
        // Knights the handler did not take back (never fired) go home too.
        ReleaseVolley();
        listUnitField.Clear();
        volleyOut = false;
        StopAllCoroutines();
        TurnModelHome();
        if (!IsPrincess)
        {
            animControl?.Rebind();
        }
    }

    public void SetDontRetreat(bool flag) => dontRetreat = flag;

    public bool IsThereAddUnitInField() => listUnitField.Count > 0;

    public void LevelupEffect()
    {
        if (particleLevelup is null)
        {
            return;
        }

        particleLevelup.gameObject.SetActive(true);
        particleLevelup.Clear();
        particleLevelup.Play();
    }

    private bool IsThereActiveUnit()
    {
        foreach (var knight in listUnitAll)
        {
            if (knight && knight.gameObject.activeSelf)
            {
                return true;
            }
        }

        return listUnitField.Count > 0;
    }

    private static bool BoardHasMonster() =>
        KvGameMaster.Static?.enemyForce is not { } board || !board || board.IsThereAnyMonster();

    private static bool IsChallenge => KvGameMaster.gameMode == GameMode.CHALLENGE;

    private static KvConfig Config => KvConfig.Static ?? DefaultConfig;

    [StaticCache("the start values, read when no configuration is loaded; never written")]

    private static readonly KvConfig DefaultConfig = new();

    private void SetTrigger(string trigger) => animControl?.SetTrigger(trigger);

    private void SetShadows(bool on)
    {
        foreach (var r in arrayMeshRenderer)
        {
            if (r)
            {
                r.castShadows = on;
            }
        }
    }

    private void ShowAimLines(bool show)
    {
        if (lineRenderer)
        {
            lineRenderer!.enabled = show;
        }

        if (lineRendererOffset)
        {
            lineRendererOffset!.enabled = show;
        }
    }

    private static void Show(GameObject? tip, bool show)
    {
        if (tip && tip!.activeSelf != show)
        {
            tip.SetActive(show);
        }
    }
}
