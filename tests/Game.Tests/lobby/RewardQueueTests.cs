/*
 * Exercises the reward popup's queue and the upgrade coupon list against a lobby kit. Rewards go
 * in through ShowRewardPopup, and the tests step through them by the OK button or by the close
 * action the popup registered with the scene manager. GrantProbe listens for the grant events,
 * which lets a test tell granting from showing. Coupon tests fill the inventory first, then open
 * the list through the master's click handler and read its rows.
 */
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The reward popup's queue and the coupon list, on the lobby's shipped tables.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class RewardQueueTests : IDisposable
{
    /// <summary>
    /// Declared first because field initializers run in order: the lobby kit exists before the
    /// canvas and the popup are made.
    /// </summary>
    private readonly LobbyKit kit = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Canvas canvas = UIBuilder.CreateCanvas("Lobby");
    private readonly RewardPopupMgr rewards;
    private readonly GrantProbe grants;

    public RewardQueueTests()
    {
        rewards = RewardPopupMgr.Build(canvas.transform);
        grants = new GameObject("Grants").AddComponent<GrantProbe>();
    }

    public void Dispose() => kit.Dispose();

    private Popup_Reward Popup => rewards.m_scriptPopup!;

    /// <summary>
    /// Takes the quantity early for short calls and reorders it: UserItem expects type, id, sub,
    /// then quantity.
    /// </summary>
    private static UserItem Item(ItemType type, int qty, int id = 0, int sub = 0) => new(type, id, sub, qty, 0, 0, 0);

    [Fact]
    public void Three_confirmed_items_are_granted_once_when_queued_and_shown_one_after_another()
    {
        rewards.ShowRewardPopup(true, [Item(ItemType.GOLD, 300), Item(ItemType.GEM, 15), Item(ItemType.PARTS, 4)]);

        // All three grants are recorded before the first OK, so granting happens on queueing and
        // not on closing.
        Assert.Equal(["gold 300", "gem 15", "parts 4"], grants.lines);
        var shown = new List<eREWARD_TYPE>();
        // Each OK either shows the next reward at once, without a frame step, or hides the popup
        // when the queue is empty, which ends the loop.
        while (Popup.gameObject.activeSelf)
        {
            shown.Add(Popup.m_eType);
            Popup.OnClick_PopupReward_OK();
        }

        Assert.Equal([eREWARD_TYPE.GOLD, eREWARD_TYPE.GEM, eREWARD_TYPE.PARTS], shown);
        // Still three: paging through the popups must not grant anything a second time.
        Assert.Equal(3, grants.lines.Count);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Fact]
    public void A_reward_queued_while_one_shows_waits_for_the_back_key_on_the_shown_one()
    {
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GOLD, 100, 0, 0, 0);
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GEM, 5, 0, 0, 0);

        Assert.Equal(eREWARD_TYPE.GOLD, Popup.m_eType);
        // The waiting reward adds no entry of its own; one registration covers the visible popup.
        Assert.Equal(1, kit.Scenes.PopupCount());

        // Calls the most recently registered close action directly. It must act like OK and move
        // on to the gem reward, not drop the queue.
        kit.Scenes.listCloseFunction[^1]();

        Assert.True(Popup.gameObject.activeSelf);
        Assert.Equal(eREWARD_TYPE.GEM, Popup.m_eType);
        // The first argument was false, so these rewards are only shown and raise no grant events.
        Assert.Empty(grants.lines);
    }

    /// <summary>
    /// Amounts under a thousand stay whole and 1500 becomes "1.5K". The level matters only to the
    /// coupon rows, where it appears in the explanation.
    /// </summary>
    [Theory]
    [InlineData(eREWARD_TYPE.GOLD, 999, 0, "999", "Gold acquired!")]
    [InlineData(eREWARD_TYPE.GEM, 1500, 0, "1.5K", "Gem acquired!")]
    [InlineData(eREWARD_TYPE.UPGRADE_COUPON_HERO, 2, 5, "2", "Hero upgrade coupon LV.5 acquired!")]
    [InlineData(eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL, 1, 3, "1", "Cannon-ball upgrade coupon LV.3 acquired!")]
    public void The_popup_shows_the_reward_s_icon_explanation_and_scaled_amount(eREWARD_TYPE type, int amount, int level, string shown, string explanation)
    {
        rewards.ShowRewardPopup(false, type, amount, 0, level, 0);

        Assert.Equal(shown, Popup.m_textAmount!.text);
        Assert.Equal(explanation, Popup.m_textExplanation!.m_text!.text);
        Assert.True(Popup.m_arrIcon[(int)type]!.activeSelf);
        // The icon array is indexed by the reward type's value and may have empty slots, hence the
        // null check.
        Assert.Single(Popup.m_arrIcon, i => i is not null && i.activeSelf);
    }

    [Fact]
    public void An_empty_list_shows_nothing()
    {
        rewards.ShowRewardPopup(true, []);
        rewards.ShowRewardPopup(true, null);

        Assert.False(Popup.gameObject.activeSelf);
    }

    /// <summary>
    /// The order matters: the inventory is filled before the list opens, and the master must hold
    /// the canvas before its open handler runs. No arguments gives an empty coupon inventory.
    /// </summary>
    private Popup_Coupon Coupons(params UserItem[] coupons)
    {
        kit.Inven.m_upgradeCoupon = new KvInven.UpgradeCoupon([.. coupons]);
        var popup = PlaySceneStrip.BuildCoupons(canvas.transform, kit.Master.gameObject);
        kit.Master.canvasCoupon = popup.gameObject;
        kit.Master.ON_CLICK_COUPON_POPUP_OPEN();
        return popup;
    }

    /// <summary>
    /// A coupon item carries its coupon type in the id field and its level in the sub field.
    /// </summary>
    private static UserItem Coupon(CouponType type, int level, int qty) => new(ItemType.COUPON, (int)type, level, qty, 0, 0, 0);

    [Fact]
    public void The_coupon_list_shows_hero_rows_then_cannon_ball_rows_each_by_level()
    {
        // Given out of order on purpose, so the expected rows can only come from sorting by type
        // and then level.
        var popup = Coupons(Coupon(CouponType.CANNON_BALL, 5, 1), Coupon(CouponType.HERO, 5, 2), Coupon(CouponType.HERO, 1, 3));

        // A row names the step it pays for: level 5 reads "4 → LV.5", and level 1 reads "Base" in
        // place of 0.
        var rows = popup.m_objRootContent!.GetComponentsInChildren<CouponSlot>().Select(s => $"{s.m_type} {s.m_iTargetLevel}: {s.m_textCouponExplane!.m_text!.text} {s.m_textCouponAmount!.text}");
        Assert.Equal(
            [
                "HERO 1: Hero upgrade: Base → LV.1 X 3",
                "HERO 5: Hero upgrade: 4 → LV.5 X 2",
                "CANNON_BALL 5: Cannon-ball upgrade: 4 → LV.5 X 1",
            ],
            rows);
        Assert.False(popup.m_textNoCoupon!.activeSelf);
        Assert.Equal("Hero upgrade coupon LV.5", popup.dicSlot_Hero[5].m_textCouponName!.m_text!.text);
    }

    [Theory]
    [InlineData(CouponType.HERO, KvGameMaster.INVEN_TAB.SPECIAL)]
    [InlineData(CouponType.CANNON_BALL, KvGameMaster.INVEN_TAB.CANNON)]
    public void A_coupon_row_opens_the_panel_on_its_tab_and_closes_the_list(CouponType type, KvGameMaster.INVEN_TAB tab)
    {
        // Starts on a tab that neither case expects, so a match afterwards proves that the click
        // changed it.
        kit.Master.inven_tab = KvGameMaster.INVEN_TAB.WEAPON;
        var popup = Coupons(Coupon(type, 2, 1));

        popup.m_objRootContent!.GetComponentInChildren<CouponSlot>()!.OnClick_Coupon();

        Assert.Equal(tab, kit.Master.inven_tab);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Fact]
    public void Without_coupons_only_the_no_coupon_text_shows_and_the_back_key_closes_the_list()
    {
        var popup = Coupons();

        Assert.True(popup.m_textNoCoupon!.activeSelf);
        Assert.Empty(popup.m_objRootContent!.GetComponentsInChildren<CouponSlot>());

        kit.Scenes.listCloseFunction[^1]();
        Assert.False(popup.gameObject.activeSelf);
    }

    /// <summary>Records the grants the queue raises.</summary>
    internal sealed class GrantProbe : Behaviour
    {
        public readonly List<string> lines = [];

        /// <summary>
        /// AddListener below receives only the event and this object, so each handler carries the
        /// name of its event and takes that event's arguments.
        /// </summary>
        public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus) => lines.Add("gold " + gold);

        public void EVENT_ADD_GEM_BY_MISSION(int gems) => lines.Add("gem " + gems);

        public void EVENT_ADD_PARTS(int parts) => lines.Add("parts " + parts);

        protected override void Awake()
        {
            JxEventListener.AddListener(GameEvents.EVENT_ADD_GOLD, this);
            JxEventListener.AddListener(GameEvents.EVENT_ADD_GEM_BY_MISSION, this);
            JxEventListener.AddListener(GameEvents.EVENT_ADD_PARTS, this);
        }

        /// <summary>
        /// Takes the probe off the shared listener list, so later broadcasts do not reach a
        /// destroyed object.
        /// </summary>
        protected override void OnDestroy() => JxEventListener.RemoveListener(this);
    }
}
