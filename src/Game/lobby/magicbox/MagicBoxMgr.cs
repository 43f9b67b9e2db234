/*
 * Builds up gold and gems for up to eight hours and turns them into a claim for the server to
 * confirm. Enabling the box asks the network layer for its state; SetMagicBoxStatus takes the
 * answer, works out the stock and starts CoroutineStockReward, which adds to it once a second. A
 * claim stops that clock, and its confirmation empties the box, broadcasts the payment and
 * restarts the clock. Beside this, m_eBoxState drives the animation: an idle loop switches between
 * Idle and reward, and opening, closing or a run must stop that loop before showing a state of its
 * own.
 */
using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The lobby's magic box: fills with gold and gems over time, claimed through the game server.</summary>
public class MagicBoxMgr : Behaviour
{
    /// <summary>The physics layer the box's collider lies on; the tap's ray sees nothing else.</summary>
    public const string LayerName = "MagicBox";

    /// <summary>How far the tap's ray reaches from the camera.</summary>
    public const float TapRayLength = 1_000f;

    /// <summary>The cross-fade of the box's own state changes.</summary>
    public const float StateFade = 0.1f;

    public static MagicBoxMgr? Static;

    /// <summary>Where claims go for the server's confirmation; tests hand in a recording one.</summary>
    public IServerConfirm? serverConfirm = ServerConfirmHelper.Confirm;

    /// <summary>Whether a live event of a kind runs now; the live-event schedule answers it.</summary>
    public Func<eEVENT, bool> isEventOpen = static kind => EventMgr.Instance.IsEventOpen(kind);

    public GameObject? m_objMagicBox;
    public MagicBoxClips? m_animation;
    public Collider? m_collider;

    /// <summary>
    /// The stock is kept in fractions, since one second earns far less than a whole gem; a claim
    /// takes the whole part.
    /// </summary>
    public float m_fGoldAmount;
    public float m_fGemAmount;
    public float m_fGoldAmountForEachHour;
    public float m_fGoldAmountForEachSecond;
    /// <summary>
    /// The wave the two gold rates above were worked out for; a different best wave makes
    /// GetStockAmountEachSecond_Gold work them out again.
    /// </summary>
    public uint m_uiWaveCur;
    public float m_fGemAmountForEachHour = 1f;
    public float m_fGemAmountForEachSecond;
    /// <summary>
    /// Slightly above 8, so a full box, which is set to this value, still truncates to 8 whole
    /// gems.
    /// </summary>
    public float m_fGemMax = 8.01f;
    public uint m_iSecondsForEightHour = 28_800;
    public uint m_iSecondsForOneHour = 3_600;
    /// <summary>
    /// Seconds the box has been filling: set from the server's answer, then counted on locally by
    /// the stock coroutine.
    /// </summary>
    public uint m_uiCurStockTime;
    public uint m_uiWavePrev;
    /// <summary>
    /// A bit mask rather than a layer index, as the tap's raycast expects.
    /// </summary>
    public int m_iTargetLayer;
    /// <summary>
    /// The amounts last put into a claim, after doubling; the payment itself uses the amounts the
    /// confirmation returns.
    /// </summary>
    public int m_iReward_Gold;
    public int m_iReward_Gem;
    public eBOX_STATE m_eBoxState = eBOX_STATE.Idle;

    /// <summary>Whether the stock clock runs.</summary>
    public bool stocking { get; private set; }

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    public float StockGoldAmount() => m_fGoldAmount;

    public float StockGemAmount() => m_fGemAmount;

    public float GoldStockAmountEachHour() => m_fGoldAmountForEachHour;

    public float GemStockAmountEachHour() => m_fGemAmountForEachHour;

    protected override void Awake()
    {
        Static = this;
        JxEventListener.AddListener(GameEvents.EVENT_PRINCESS_ANIMATION, this);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);
        JxEventListener.AddListener(GameEvents.EVENT_ENTER_INGAME, this);
        m_iTargetLayer = LayerMask.GetMask(LayerName);
        // Worked out once, so a later change to the hourly amount does not reach this rate. One
        // gem an hour gives about 0.000278 a second.
        m_fGemAmountForEachSecond = m_fGemAmountForEachHour / m_iSecondsForOneHour;
        KvApplication.SetResumeStep(ResumeStep.MagicBox, ResumeAsync);
    }

    protected override void OnEnable()
    {
        // The idle loop waits a second before its first look at the stock, so it sees the values
        // reset below and not those of the last visit.
        RestartIdle();
        m_uiCurStockTime = 0;
        m_fGoldAmount = 0f;
        m_fGemAmount = 0f;
        m_iReward_Gold = 0;
        m_iReward_Gem = 0;
        GetRecentSaveData();
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        KvApplication.ClearResumeStep(ResumeStep.MagicBox, ResumeAsync);
        // A newer box may have taken over the field in its Awake; that reference must survive this
        // one's end.
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Asks the server how long the box has been filling.</summary>
    public void GetRecentSaveData() => KvNetManager.Static?.Send_GetTreasure((uint)Math.Max(KvInven.Static?.waveMax ?? 1, 0));

    /// <summary>Reads the box state again, except during a run, whose box is turned away.</summary>
    public Task ResumeAsync() =>
        KvGameMaster.Static is { m_State: KvGameMaster.State.ON_GAME } || KvNetManager.Static is not { } net
            ? Task.CompletedTask
            : net.GetTreasure((uint)Math.Max(KvInven.Static?.waveMax ?? 1, 0));

    /// <summary>The gold per second of the best wave, cached with that wave.</summary>
    public float GetStockAmountEachSecond_Gold()
    {
        // Without an inventory the wave counts as 1. A negative wave is raised to 0 first, because
        // the cast to uint would wrap it to a huge number.
        var waveMax = (uint)Math.Max(KvInven.Static?.waveMax ?? 1, 0);
        if (waveMax != m_uiWaveCur)
        {
            m_fGoldAmountForEachHour = GoldPerHour((int)waveMax);
            m_fGoldAmountForEachSecond = m_fGoldAmountForEachHour / 3_600f;
            m_uiWaveCur = waveMax;
        }

        return m_fGoldAmountForEachSecond;
    }

    /// <summary>
    /// Eight hours at the best wave's present rate, so the cap moves when that wave does.
    /// </summary>
    private float GoldCap() => GetStockAmountEachSecond_Gold() * m_iSecondsForEightHour;

    /// <summary>Takes the server's stock time and wave and adds what was earned while away.</summary>
    public void SetMagicBoxStatus(RewardTreasureResponse rewardTreasure)
    {
        ArgumentNullException.ThrowIfNull(rewardTreasure);
        if (!rewardTreasure.success)
        {
            // A failed read leaves the stock and the clock as they were.
            RestartBoxAnim(eBOX_STATE.close, 0f);
            return;
        }

        m_uiCurStockTime = rewardTreasure.treasure?.seconds ?? 0;
        var stages = rewardTreasure.treasure?.stages ?? 0;
        m_uiWavePrev = stages == 0 ? 1 : stages;
        var waveMax = KvInven.Static?.waveMax ?? 1;
        var nowRate = GoldPerHour(waveMax);
        // If the best wave has changed since the server's record, the time away is paid at the
        // mean of both rates. With 100 and 200 gold an hour, two hours (7,200 s) give 150 / 3,600
        // * 7,200 = 300.
        var goldPerHour = m_uiWavePrev == waveMax ? nowRate : (GoldPerHour((int)m_uiWavePrev) + nowRate) / 2f;
        m_fGoldAmount = Math.Clamp(goldPerHour / 3_600f * m_uiCurStockTime, 0f, GoldCap());
        m_fGemAmount = Math.Clamp(m_fGemAmountForEachSecond * m_uiCurStockTime, 0f, m_fGemMax);
        // Stopping first keeps a single clock running; two would fill the box at double speed.
        StopCoroutine(nameof(CoroutineStockReward));
        StartCoroutine(nameof(CoroutineStockReward));
    }

    /// <summary>Stops the stock clock and sends the box's gold and gems, doubled by live events and the ad, for confirmation.</summary>
    public void RequestConfirm_ApplyReward(bool ad)
    {
        // Holds the stock still while the claim is out. The clock starts again with the
        // confirmation or the next successful state read.
        StopCoroutine(nameof(CoroutineStockReward));
        stocking = false;
        var adFactor = ad ? 2 : 1;
        // The cast binds before the factors, so fractions are dropped first: 10.9 gold with the
        // event and the advert gives 10 * 2 * 2 = 40, not 43.
        m_iReward_Gold = (int)m_fGoldAmount * (isEventOpen(eEVENT.GOLD_DOUBLE) ? 2 : 1) * adFactor;
        m_iReward_Gem = (int)m_fGemAmount * (isEventOpen(eEVENT.GEM_DOUBLE) ? 2 : 1) * adFactor;
        if (serverConfirm is null)
        {
            Debug.LogWarning("MagicBoxMgr - no server confirmation to send the claim to");
            return;
        }

        serverConfirm.RequestServerConfirm(ItemActionType.TIMEBOX_REWARD,
            [new UserItem(ItemType.GOLD, 0, 0, m_iReward_Gold, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, m_iReward_Gem, 0, 0, 0)]);
    }

    /// <summary>A confirmed claim empties the box, pays the returned amounts and starts filling again.</summary>
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType eCase, List<UserItem> listItem)
    {
        if (eCase != ItemActionType.TIMEBOX_REWARD)
        {
            return;
        }

        StopCoroutine(nameof(CoroutineStockReward));
        m_fGoldAmount = 0f;
        m_fGemAmount = 0f;
        m_iReward_Gold = 0;
        m_iReward_Gem = 0;
        // Several items of one type are added up. A null list pays nothing, yet both events still
        // go out, with 0.
        var gold = 0;
        var gem = 0;
        foreach (var item in listItem ?? [])
        {
            if (item.item_type == ItemType.GOLD)
            {
                gold += item.item_qty;
            }
            else if (item.item_type == ItemType.GEM)
            {
                gem += item.item_qty;
            }
        }

        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, gold, true, true);
        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM_BY_MISSION, gem);
        // Must precede the start below: after a full box the old count would still be at eight
        // hours and the coroutine would end at once.
        m_uiCurStockTime = 0;
        StartCoroutine(nameof(CoroutineStockReward));
    }

    /// <summary>A run turns the box away and switches its tap off; the way back turns it round again.</summary>
    public void EVENT_PRINCESS_ANIMATION(string strAnim)
    {
        if (strAnim == "turn_back")
        {
            // Left running, the idle loop would fade back to Idle or reward within a second and
            // undo the turn.
            StopCoroutine(nameof(CoroutineBoxIdleAnim));
            m_eBoxState = eBOX_STATE.game_start;
            m_animation?.CrossFade(m_eBoxState.ToString());
            SetColliderOn(false);
        }
        else if (strAnim == "turn_front" && m_eBoxState == eBOX_STATE.game_start)
        {
            m_eBoxState = eBOX_STATE.game_end;
            SetColliderOn(true);
            m_animation?.CrossFade(m_eBoxState.ToString());
            // The loop's opening second leaves time for the game_end clip, whose turn takes half a
            // second.
            RestartIdle();
        }
    }

    /// <summary>The box belongs to the lobby: it leaves the field (drawing and collider) while a run is on.</summary>
    public void EVENT_ENTER_INGAME(bool bEnter)
    {
        if (m_objMagicBox is { } box)
        {
            // Only the children are switched off. MagicBoxScreens puts this component on the box
            // object itself, and enabling that again would run OnEnable, which empties the stock.
            for (var i = 0; i < box.transform.childCount; i++)
            {
                box.transform.GetChild(i).gameObject.SetActive(!bEnter);
            }
        }

        SetColliderOn(!bEnter);
    }

    public void OnClick_CloseMagicBoxPopup() => RestartBoxAnim(eBOX_STATE.close, 0f);

    /// <summary>Opens the box when there is at least one whole gold or gem to take.</summary>
    public void OnClick_BoxOpen()
    {
        if (m_fGoldAmount >= 1f || m_fGemAmount >= 1f)
        {
            // A repeated tap starts the opening over instead of running two side by side.
            StopCoroutine(nameof(CoroutineOpenPopup));
            StartCoroutine(nameof(CoroutineOpenPopup));
        }
    }

    protected override void Update()
    {
        if (Camera.main is not { } camera || Input.touchCount < 1)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        // Only the moment the first finger goes down counts, and a touch on the UI is left to the
        // UI, so pressing a window in front of the box does not open it.
        if (touch.phase != TouchPhase.Began || UISystem.For(Host).IsScreenPointOverUI(touch.position))
        {
            return;
        }

        if (Physics.Raycast(camera.ScreenPointToRay(touch.position), TapRayLength, m_iTargetLayer))
        {
            OnClick_BoxOpen();
        }
    }

    private IEnumerator CoroutineStockReward()
    {
        // Already full: SetMagicBoxStatus has set the amounts, and there is nothing to add.
        if (m_uiCurStockTime >= m_iSecondsForEightHour)
        {
            stocking = false;
            yield break;
        }

        stocking = true;
        while (true)
        {
            // Waiting comes before adding, so restarting the clock never grants a second that has
            // not passed.
            yield return new WaitForSeconds(1f);
            m_uiCurStockTime++;
            var goldCap = GoldCap();
            m_fGoldAmount = Math.Clamp(m_fGoldAmount + GetStockAmountEachSecond_Gold(), 0f, goldCap);
            m_fGemAmount = Math.Clamp(m_fGemAmount + m_fGemAmountForEachSecond, 0f, m_fGemMax);
            if (m_uiCurStockTime >= m_iSecondsForEightHour)
            {
                // Sets the full amounts outright, so rounding in the thousands of small additions
                // cannot leave the box just short of its cap.
                m_uiCurStockTime = m_iSecondsForEightHour;
                m_fGemAmount = m_fGemMax;
                m_fGoldAmount = goldCap;
                stocking = false;
                yield break;
            }
        }
    }

    private IEnumerator CoroutineBoxIdleAnim()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            var next = m_fGoldAmount >= 1f || m_fGemAmount >= 1f ? eBOX_STATE.reward : eBOX_STATE.Idle;
            // Fades only on a change; otherwise the clip would start over every second.
            if (next != m_eBoxState)
            {
                m_eBoxState = next;
                m_animation?.CrossFade(next.ToString(), StateFade);
            }

            yield return new WaitForSeconds(1f);
        }
    }

    private IEnumerator CoroutineOpenPopup()
    {
        StopCoroutine(nameof(CoroutineBoxIdleAnim));
        m_eBoxState = eBOX_STATE.open;
        m_animation?.CrossFade(m_eBoxState.ToString(), StateFade);
        // Input and the back key stay blocked for the whole second. The popup comes at half time,
        // once the lid's 0.4 s swing is done.
        SetInputBlocked(true);
        yield return new WaitForSeconds(0.5f);
        KvGameMaster.Static?.ON_CLICK_MAGIC_BOX_POPUP_OPEN();
        yield return new WaitForSeconds(0.5f);
        SetInputBlocked(false);
    }

    private IEnumerator CoroutineBoxAnim(object[] args)
    {
        // args holds the state and then the delay as a boxed float; another number type, such as
        // an int, would fail the unboxing cast.
        StopCoroutine(nameof(CoroutineBoxIdleAnim));
        m_eBoxState = (eBOX_STATE)args[0];
        yield return new WaitForSeconds((float)args[1]);
        m_animation?.CrossFade(m_eBoxState.ToString(), StateFade);
        RestartIdle();
    }

    private void RestartBoxAnim(eBOX_STATE state, float delay)
    {
        StopCoroutine(nameof(CoroutineBoxAnim));
        StartCoroutine(nameof(CoroutineBoxAnim), new object[] { state, delay });
    }

    private void RestartIdle()
    {
        StopCoroutine(nameof(CoroutineBoxIdleAnim));
        StartCoroutine(nameof(CoroutineBoxIdleAnim));
    }

    private void SetColliderOn(bool on)
    {
        if (m_collider is not null)
        {
            m_collider.enabled = on;
        }
    }

    private static void SetInputBlocked(bool blocked)
    {
        if (KvGameMaster.Static is { } master)
        {
            master.PreventInput = blocked;
        }

        if (KvSceneManager.Static is { } scenes)
        {
            scenes.protectESC = blocked;
        }
    }

    /// <summary>
    /// A fifth of the stage's gold figure: 500 gives 100 an hour and so a cap of 800. Without
    /// static data the rate is 0.
    /// </summary>
    private static float GoldPerHour(int wave) => 0.2f * (KvData.Static?.GetRecentStageMinGold(wave) ?? 0);
}
