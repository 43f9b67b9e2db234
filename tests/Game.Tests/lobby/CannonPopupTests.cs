/*
 * Covers two upgrade popups that share one CardKit scene. The cannon popup is opened through the
 * master and pays in gems; the cannon-ball popup is initialised directly with a cannon and a ball
 * and pays in gold or with a coupon. Both only send a request at the press, recorded as text in
 * kit.Sent, and levels and money change once the answer arrives. kit.Ear notes store openings and
 * closings.
 */
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The cannon upgrade popup (gems, the game master applies the answer) and the cannon-ball upgrade popup (gold or a coupon).</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CannonPopupTests : IDisposable
{
    /// <summary>
    /// The row of the current level gives the price of the next step: a level 2 cannon costs 30
    /// gems. Level 5 is the last row.
    /// </summary>
    private const string CannonTable = "id,Bullet,Gem\n1,10,50\n2,20,30\n3,30,150\n4,40,200\n5,50,0\n";

    private readonly CardKit kit = new(new Dictionary<string, string> { ["Data/cannon"] = CannonTable });
    private readonly Popup_CannonUpgrade cannonPopup;
    private readonly Popup_CannonBallUpgrade ballPopup;

    public CannonPopupTests()
    {
        cannonPopup = PlaySceneCards.BuildCannonUpgrade(kit.Canvas, kit.Master.gameObject);
        ballPopup = PlaySceneCards.BuildBallUpgrade(kit.Canvas);
        // The master opens the popups through these fields, so they are set before any upgrade
        // click.
        kit.Master.m_scriptUpgradeCannon = cannonPopup;
        kit.Master.m_scriptUpgradeCannonBall = ballPopup;
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// A stored 0 is shown as level 1 and a stored 9 as level 5. At level 5 there is no next power,
    /// so "MAX" appears and the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(1, "LV.1", "Cannon power 10", "Cannon power 20", true)]
    [InlineData(4, "LV.4", "Cannon power 40", "Cannon power 50", true)]
    [InlineData(5, "LV.5", "Cannon power 50", "MAX", false)]
    [InlineData(0, "LV.1", "Cannon power 10", "Cannon power 20", true)]
    [InlineData(9, "LV.5", "Cannon power 50", "MAX", false)]
    public void The_cannon_popup_shows_its_level_clamped_to_1_to_5_with_the_next_power_or_the_max_text(int stored, string level, string now, string next, bool offered)
    {
        kit.Cannon(2, stored);
        kit.Master.ON_CLICK_MACHINEGUN_UPGRADE(2);
        kit.Frames(2);

        Assert.Equal((level, now, next), (cannonPopup.m_textCurLevel!.text, cannonPopup.m_textCurPower!.text, cannonPopup.m_textNextPower!.text));
        Assert.Equal(offered, cannonPopup.m_btnUpgrade_Gold!.gameObject.activeSelf);
        Assert.Equal(offered, cannonPopup.m_btnUpgrade_Gold.interactable);
        Assert.False(cannonPopup.m_btnUpgrade_Coupon!.gameObject.activeSelf);
    }

    [Fact]
    public void Short_gems_open_the_gem_store_and_a_confirmed_upgrade_raises_the_cannon_once_however_often_it_is_tapped()
    {
        var cannon = kit.Cannon(2, 2);
        // One gem short of the price of 30: the press leads to the store and sends nothing.
        Inven.haveGem = 29;
        kit.Master.ON_CLICK_MACHINEGUN_UPGRADE(2);
        cannonPopup.m_btnUpgrade_Gold!.Press();
        Assert.Equal(["gem store"], kit.Ear.Heard);
        Assert.Empty(kit.Sent);

        Inven.haveGem = 30;
        cannonPopup.m_btnUpgrade_Gold.Press();
        cannonPopup.m_btnUpgrade_Gold.Press();
        // Third attempt, calling the handler directly. The pending request must hold it back too,
        // not just the disabled button.
        cannonPopup.OnClick_UpgradeWithGem();
        // The lv1 is a step of one level, not a target level: the cannon goes from 2 to 3 when the
        // answer is applied.
        Assert.Equal(["CANNON_UPGRADE: SECONDRY_WEAPON 2/0 0 lv1, GEM 0/0 -30 lv0"], kit.Sent);
        Assert.False(cannonPopup.m_btnUpgrade_Gold.interactable);

        kit.Confirm.Answer(kit.Host, true, new UserItem(ItemType.SECONDRY_WEAPON, 2, 0, 0, 0, 1, 0), new UserItem(ItemType.GEM, 0, 0, -30, 0, 0, 0));
        Assert.Equal((3, 0L), (cannon.secondaryWeaponLevel, Inven.haveGem));
        Assert.Equal("LV.3", cannonPopup.m_textCurLevel!.text);
        Assert.True(cannonPopup.m_objEffectUpgradeSuccess!.activeSelf);
        Assert.True(cannonPopup.m_btnUpgrade_Gold.interactable);
        Assert.Single(kit.Sent);
    }

    [Fact]
    public void A_refused_cannon_upgrade_changes_nothing_and_frees_the_button_and_escape_closes_the_popup_with_both_its_close_actions()
    {
        var cannon = kit.Cannon(0, 2);
        Inven.haveGem = 100;
        kit.Master.ON_CLICK_MACHINEGUN_UPGRADE(0);
        cannonPopup.OnClick_UpgradeWithGem();
        kit.Confirm.Answer(kit.Host, false);

        Assert.Equal((2, 100L), (cannon.secondaryWeaponLevel, Inven.haveGem));
        Assert.True(cannonPopup.m_btnUpgrade_Gold!.interactable);
        // The open popup has two close actions registered. Running just the last one below has to
        // clear both, or the next back key would act on a closed popup.
        Assert.Equal(2, kit.Scenes.PopupCount());

        kit.Scenes.listCloseFunction[^1]();
        Assert.False(cannonPopup.gameObject.activeSelf);
        Assert.Equal(0, kit.Scenes.PopupCount());
        Assert.Contains("closed", kit.Ear.Heard);
    }

    /// <summary>
    /// Sub indexes run from 0 to 9. Negative entries take no place, so { 1, 2, -1 } leaves 0 free,
    /// and 12 is outside the range, so { 0, 12, 1 } gives 2. With all ten taken the result is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 }, 2)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { -1, -1 }, 0)]
    [InlineData(new[] { 1, 2, -1 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, -1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, -1 }, 9)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, -1 }, -1)]
    [InlineData(new[] { 0, 12, 1 }, 2)]
    public void The_lowest_free_sub_index_of_a_cannons_balls(int[] taken, int free)
    {
        var balls = taken.Select(static s => new KvInven.SecondaryWeaponAmmo(0, s, 0)).ToList();

        Assert.Equal(free, Popup_CannonBallUpgrade.GetNotUsedSubID(balls));
    }

    /// <summary>
    /// A level 3 ball costs 3200 gold, so 3199 leads to the store. With 0, 1 and 3 taken, the
    /// lowest free sub index is 2. Without a fitting coupon or a free index nothing is sent and no
    /// store opens.
    /// </summary>
    [Theory]
    [InlineData("gold", 3200, "CANNON_BALL_UPGRADE: SECONDARY_WEAPON_AMMO 0/2 0 lv1, GOLD 0/0 -3200 lv0", "")]
    [InlineData("gold", 3199, "", "gold store")]
    [InlineData("coupon", 0, "CANNON_BALL_UPGRADE: SECONDARY_WEAPON_AMMO 0/2 0 lv1, COUPON 1/4 -1 lv0", "")]
    [InlineData("no coupon", 99999, "", "")]
    [InlineData("ten taken", 99999, "", "")]
    public void A_ball_upgrade_sends_the_lowest_free_sub_index_without_writing_it_or_sends_nothing(string pay, long gold, string sent, string heard)
    {
        var others = pay == "ten taken" ? Enumerable.Range(0, 10).Select(static s => (s, 1)).ToArray() : [(0, 1), (1, 1), (3, 1)];
        var cannon = kit.Cannon(0, 1, others);
        // A sub index of -1 marks a ball that has none yet, so the request must pick one.
        var ball = new KvInven.SecondaryWeaponAmmo(0, -1, 3);
        cannon.listSecondaryWeaponAmmo.Add(ball);
        Inven.haveGold = gold;
        // The level 3 ball needs a coupon of level 4, the level it will reach. The "no coupon"
        // case stores one of level 5, which does not fit.
        Inven.GetUpgradeCoupon().ChangeCouponCount((int)CouponType.CANNON_BALL, pay == "no coupon" ? 5 : 4, 1);
        ballPopup.gameObject.SetActive(true);
        ballPopup.Initialize(null, cannon, ball, false);

        if (pay is "coupon" or "no coupon")
        {
            ballPopup.OnClick_UpgradeWithCoupon();
        }
        else
        {
            ballPopup.OnClick_UpgradeWithGold();
        }

        Assert.Equal(sent, string.Concat(kit.Sent));
        Assert.Equal(heard, string.Join(" ", kit.Ear.Heard));
        // The chosen index goes into the request only; the ball itself keeps -1 while the request
        // is unanswered.
        Assert.Equal(-1, ball.subIndex);
        // The popup counts as requesting only if something was sent, so a refused press does not
        // lock it.
        Assert.Equal(sent.Length > 0, ballPopup.IsRequesting);
    }

    [Fact]
    public void The_ball_popup_shows_level_damage_and_price_and_hides_itself_tidily_at_the_top_level()
    {
        var cannon = kit.Cannon(0, 1, (0, 3));
        var ball = cannon.listSecondaryWeaponAmmo[0];
        ballPopup.gameObject.SetActive(true);
        ballPopup.Initialize(null, cannon, ball, false);
        Assert.Equal(("LV.3", "Power:16", "Power:20", "3.2K"),
            (ballPopup.m_textCurLevel!.text, ballPopup.m_textCurPower!.text, ballPopup.m_textNextPower!.text, ballPopup.m_textUpgradePrice_Gold!.text));
        Assert.Equal(1, kit.Scenes.PopupCount());

        // Raises the ball to the top level behind the popup's back, so the refresh finds no
        // further upgrade to offer.
        ball.level = 10;
        ballPopup.RefreshUI(true);

        Assert.False(ballPopup.gameObject.activeSelf);
        // Hiding itself must also remove its close action, and "closed" must be heard exactly
        // once.
        Assert.Equal(0, kit.Scenes.PopupCount());
        Assert.Equal(["closed"], kit.Ear.Heard);
    }
}
