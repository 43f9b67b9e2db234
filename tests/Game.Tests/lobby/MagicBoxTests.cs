/*
 * Drives the magic box on a headless lobby and checks how its stock of gold and gems grows, stops,
 * is claimed and is paid. A test hands the box a server answer through `Answer`, lets time pass
 * with `kit.Seconds`, then reads the box's fields or the single request caught by `confirm`. The
 * server's reply to a claim is played by broadcasting its event, and `PayoutProbe` collects the
 * payouts that follow. The constructor must finish its frames before a test acts, because the box,
 * camera and popup are wired there.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>Records what the magic box pays out.</summary>
public sealed class PayoutProbe : Behaviour
{
    /// <summary>
    /// Payouts in the order they were broadcast, so a test can compare both the amounts and their
    /// sequence.
    /// </summary>
    public List<(string Name, int Amount)> Seen { get; } = [];

    protected override void Awake()
    {
        // Only this object is passed, no delegate, so the handlers are the public methods named
        // after the events; rename one side and payouts stop being recorded.
        JxEventListener.AddListener(GameEvents.EVENT_ADD_GOLD, this);
        JxEventListener.AddListener(GameEvents.EVENT_ADD_GEM_BY_MISSION, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus) => Seen.Add((nameof(EVENT_ADD_GOLD), gold));

    public void EVENT_ADD_GEM_BY_MISSION(int gem) => Seen.Add((nameof(EVENT_ADD_GEM_BY_MISSION), gem));
}

/// <summary>The magic box's stock, caps, claim, tap, run switch and resume, on a headless lobby with a wave worth 200 gold an hour.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class MagicBoxTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    private readonly LobbyKit kit = new(Start, LobbyKit.MinGold1000);
    private readonly RecordingServerConfirm confirm = new();
    private readonly MagicBoxMgr box;
    private readonly GameObject popup;

    /// <summary>
    /// The field initialisers have already built the kit when this body runs, so the objects
    /// created here land in its lobby.
    /// </summary>
    public MagicBoxTests()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        popup = new GameObject("Popup");
        // Starts hidden, so that finding it active later proves the box opened it.
        popup.SetActive(false);
        kit.Master.canvasMagicBoxPopup = popup;
        box = MagicBoxScreens.BuildBox();
        box.serverConfirm = confirm;
        kit.Frames(2);
    }

    public void Dispose() => kit.Dispose();

    private void Answer(uint seconds, uint stages = 1) =>
        box.SetMagicBoxStatus(new RewardTreasureResponse { success = true, treasure = new UserTreasure { seconds = seconds, stages = stages } });

    /// <summary>
    /// Fails unless exactly one request was sent, with gold first and gems second; the tests depend
    /// on that order when they read the pair.
    /// </summary>
    private (int Gold, int Gem) Claimed()
    {
        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.TIMEBOX_REWARD, sent.action);
        Assert.Equal([ItemType.GOLD, ItemType.GEM], sent.items!.Select(i => i.item_type));
        return (sent.items![0].item_qty, sent.items[1].item_qty);
    }

    /// <summary>
    /// Eight hours of stock: 200 / 3,600 per second over 28,800 seconds is about 1,600. It stays in
    /// float arithmetic because the tests compare it without a tolerance.
    /// </summary>
    private static float GoldCap => 200f / 3_600f * 28_800;

    /// <summary>
    /// At 10,000 seconds the stock is 10,000 × 200 / 3,600 = 555.56 gold and 10,000 / 3,600 = 2.78
    /// gems. The amounts are cut to 555 and 2 before any doubling: the advert gives 1,110 rather
    /// than 1,111, and a gem event gives 4 rather than 5. The two doublings multiply, hence 2,220
    /// and 8 in the last row.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 555, 2)]
    [InlineData(true, false, false, 1_110, 4)]
    [InlineData(true, true, false, 2_220, 4)]
    [InlineData(false, false, true, 555, 4)]
    [InlineData(true, true, true, 2_220, 8)]
    public void A_claim_sends_the_truncated_stock_doubled_by_live_events_and_by_the_advert(bool ad, bool goldDouble, bool gemDouble, int gold, int gems)
    {
        box.isEventOpen = kind => (kind == eEVENT.GOLD_DOUBLE && goldDouble) || (kind == eEVENT.GEM_DOUBLE && gemDouble);
        Answer(10_000);
        Assert.Equal(555.56f, box.StockGoldAmount(), 0.01f);
        Assert.Equal(2.78f, box.StockGemAmount(), 0.01f);

        box.RequestConfirm_ApplyReward(ad);

        Assert.Equal((gold, gems), Claimed());
        // Sending the request is enough to stop the stock, even though no confirmation has come
        // yet.
        Assert.False(box.stocking);
    }

    [Fact]
    public void Forty_thousand_seconds_clamp_to_eight_hours_of_gold_and_the_gem_cap_and_nothing_stocks()
    {
        // 40,000 seconds would be worth 2,222 gold and 11.1 gems, so both caps take effect. The
        // counted time itself stays at 40,000; only the amounts are limited.
        Answer(40_000);
        kit.Seconds(3);

        Assert.Equal(GoldCap, box.StockGoldAmount());
        Assert.Equal(8.01f, box.StockGemAmount());
        Assert.Equal(40_000u, box.m_uiCurStockTime);
        Assert.False(box.stocking);
        box.RequestConfirm_ApplyReward(false);
        // The gem cap of 8.01 is cut to 8 like any other stock.
        Assert.Equal((1_600, 8), Claimed());
    }

    [Fact]
    public void The_stock_reaching_eight_hours_in_the_scene_ends_exactly_at_its_caps()
    {
        // Three seconds short of the limit, with five seconds then played, so an overshoot would
        // show in the time or the amounts.
        Answer(28_797);
        Assert.True(box.stocking);

        kit.Seconds(5);

        Assert.Equal(28_800u, box.m_uiCurStockTime);
        Assert.Equal(GoldCap, box.StockGoldAmount());
        Assert.Equal(8.01f, box.StockGemAmount());
        Assert.False(box.stocking);
    }

    [Fact]
    public void A_best_wave_beyond_the_stored_one_stocks_the_time_away_at_the_mean_rate_and_then_the_new_rate()
    {
        // The local best goes up before the answer arrives with wave 1; the gap between the two is
        // what brings in the mean rate.
        kit.Inven.waveMax = 2;
        Answer(3_600, stages: 1);

        // Wave 1 gives 200 an hour and wave 2 400: the hour away is worth their mean.
        Assert.Equal(300f, box.StockGoldAmount(), 0.01f);
        Assert.Equal(400f, box.GoldStockAmountEachHour());
    }

    [Fact]
    public void The_stock_grows_each_second_of_game_time_and_stands_still_under_a_pausing_popup()
    {
        Answer(0);
        kit.Seconds(36);
        // The counter may lag the played time by a second, so the gold is checked against the
        // counted seconds and not against 36.
        Assert.InRange(box.m_uiCurStockTime, 35u, 36u);
        Assert.Equal(box.m_uiCurStockTime * (200f / 3_600f), box.StockGoldAmount(), 0.01f);

        // An active object with this component halts the stock; deactivating it below is enough to
        // start the count again.
        var pause = new GameObject("Pause").AddComponent<KvUITimeScale>();
        var stocked = box.m_uiCurStockTime;
        kit.Seconds(10);
        Assert.Equal(stocked, box.m_uiCurStockTime);

        pause.gameObject.SetActive(false);
        kit.Seconds(3);
        Assert.True(box.m_uiCurStockTime > stocked);
    }

    /// <summary>
    /// In the first row neither amount reaches one, and their sum of 1.89 does not count either.
    /// One whole unit of either kind is enough.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.99f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    public void The_box_opens_its_popup_after_its_open_motion_only_with_a_whole_gold_or_gem(float gold, float gems, bool opens)
    {
        box.m_fGoldAmount = gold;
        box.m_fGemAmount = gems;

        box.OnClick_BoxOpen();
        // The three waits sample the motion at about 0.3, 0.7 and 1.2 seconds: input locked with
        // the popup still hidden, then the popup shown, then the lock released.
        kit.Seconds(0.3f);
        Assert.False(popup.activeSelf);
        Assert.Equal(opens, kit.Master.PreventInput && kit.Scenes.protectESC);
        kit.Seconds(0.4f);
        Assert.Equal(opens, popup.activeSelf);
        Assert.Equal(opens ? eBOX_STATE.open : eBOX_STATE.Idle, box.m_eBoxState);
        kit.Seconds(0.5f);
        Assert.False(kit.Master.PreventInput);
        Assert.False(kit.Scenes.protectESC);
    }

    [Fact]
    public void A_touch_on_the_box_opens_it_but_a_touch_on_a_button_in_front_of_it_does_not()
    {
        box.m_fGoldAmount = 5f;
        var camera = Camera.main!;
        // Brings the colliders up to date with their transforms, so the touch is tested against
        // the box where it now stands.
        Physics.SyncTransforms();
        // Scripted taps are given in design units, so the box's world position is projected to the
        // screen and then converted.
        var boxPoint = Screen.letterbox.ScreenToDesign(ToVector2(camera.WorldToScreenPoint(box.transform.position)));
        var canvas = UIBuilder.CreateCanvas("Lobby");
        canvas.fitDesignArea = true;
        // The button is 60 wide and sits 40 to the left. The later tap, 40 to the right, is 80
        // away from it and so clear of it.
        var buttonAt = boxPoint + new Vector2(-40f, 0f);
        UIBuilder.CreateButton(canvas.transform, "InFront", new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(buttonAt.X, -buttonAt.Y), "B", Color.gray);
        kit.Frames(2);

        Tap(buttonAt);
        // Longer than the opening motion needs, so a hidden popup means the touch was blocked and
        // not merely that it is too early.
        kit.Seconds(1.2f);
        Assert.False(popup.activeSelf);

        Tap(boxPoint + new Vector2(40f, 0f));
        kit.Seconds(1.2f);
        Assert.True(popup.activeSelf);
    }

    [Fact]
    public void A_confirmed_claim_pays_what_the_server_returned_and_fills_again_from_empty()
    {
        var payouts = new GameObject("Probe").AddComponent<PayoutProbe>();
        Answer(10_000);
        box.RequestConfirm_ApplyReward(false);

        // An answer to another kind of action must pay nothing and leave the claim open.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.DAILY_MISSION_REWARD, new List<UserItem> { new(ItemType.GOLD, 0, 0, 9, 0, 0, 0) });
        Assert.Empty(payouts.Seen);
        // Gold comes in two items, 500 and 55, and must be paid as one sum of 555 ahead of the
        // gems.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.TIMEBOX_REWARD,
            new List<UserItem> { new(ItemType.GOLD, 0, 0, 500, 0, 0, 0), new(ItemType.GEM, 0, 0, 2, 0, 0, 0), new(ItemType.GOLD, 0, 0, 55, 0, 0, 0) });

        Assert.Equal([("EVENT_ADD_GOLD", 555), ("EVENT_ADD_GEM_BY_MISSION", 2)], payouts.Seen);
        Assert.Equal((0f, 0f, 0u), (box.StockGoldAmount(), box.StockGemAmount(), box.m_uiCurStockTime));
        kit.Seconds(3);
        // The claim had stopped the stock; the confirmation starts it again from zero.
        Assert.True(box.stocking);
        Assert.InRange(box.m_uiCurStockTime, 2u, 3u);
    }

    [Fact]
    public void A_refused_read_keeps_the_stock_and_closes_the_box()
    {
        Answer(10_000);
        box.SetMagicBoxStatus(new RewardTreasureResponse { success = false });
        kit.Seconds(0.2f);

        Assert.Equal(555.56f, box.StockGoldAmount(), 0.01f);
        Assert.Equal(10_000u, box.m_uiCurStockTime);
        Assert.Equal(nameof(eBOX_STATE.close), box.m_animation!.clip);
    }

    [Fact]
    public void A_run_turns_the_box_away_with_its_tap_off_and_the_way_back_turns_it_round()
    {
        // Turning to the front means nothing to a box that never turned away, so it stays idle.
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_front");
        Assert.Equal(eBOX_STATE.Idle, box.m_eBoxState);

        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_back");
        Assert.Equal((eBOX_STATE.game_start, false), (box.m_eBoxState, box.m_collider!.enabled));
        Assert.Equal(nameof(eBOX_STATE.game_start), box.m_animation!.clip);
        // A princess motion other than the two turns leaves the box's state alone.
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "sit_down");
        Assert.Equal(eBOX_STATE.game_start, box.m_eBoxState);

        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_front");
        Assert.Equal((eBOX_STATE.game_end, true), (box.m_eBoxState, box.m_collider.enabled));
    }

    [Fact]
    public void The_idle_motion_shows_reward_once_there_is_something_to_take()
    {
        // An empty box goes on idling; only after a whole gem is in it does the motion change to
        // the reward one.
        kit.Seconds(1.5f);
        Assert.Equal(eBOX_STATE.Idle, box.m_eBoxState);
        box.m_fGemAmount = 1f;
        kit.Seconds(1.2f);
        Assert.Equal(eBOX_STATE.reward, box.m_eBoxState);
        Assert.Equal(nameof(eBOX_STATE.reward), box.m_animation!.clip);
    }

    /// <summary>
    /// Schedules one tap for the next frame, so frames must be run afterwards for it to land. It
    /// replaces the previous input script, and the coordinates are rounded to whole design units.
    /// </summary>
    private void Tap(Vector2 design)
    {
        var frame = kit.Host.TimeState.FrameCount + 1;
        InputSystem.Of(kit.Host).Source = ScriptedInputSource.Parse(
            string.Create(CultureInfo.InvariantCulture, $"{frame} tap {design.X:F0} {design.Y:F0}"));
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
