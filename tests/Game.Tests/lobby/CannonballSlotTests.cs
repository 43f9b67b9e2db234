/*
 * Runs the ball slots on a headless lobby and checks their display, the requests they send and
 * what the server's answers do to the inventory. A test builds a cannon through the kit, makes a
 * slot for one of its balls or for none, presses a button, reads the request from kit.Sent and
 * then answers it through kit.Confirm or the event broadcast. Gold, balls and levels change on the
 * answer, not on the press. Slots, popup and game master share the kit's inventory, which is
 * rebuilt for each test and disposed after it.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The CANNON tab's ball slots: stars and groups, the ball purchase and the answers of purchases and upgrades.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class CannonballSlotTests : IDisposable
{
    private readonly CardKit kit = new();
    private readonly GameObject template;
    private readonly Popup_CannonBallUpgrade popup;

    public CannonballSlotTests()
    {
        // The template is built once per test and cloned by Slot, so several slots can stand side
        // by side on one canvas.
        template = KvUIListItemCannonball.BuildTemplate(kit.Canvas);
        popup = PlaySceneCards.BuildBallUpgrade(kit.Canvas);
        // The game master holds the same popup the tests look at, so a slot's upgrade press can be
        // checked on this field.
        kit.Master.m_scriptUpgradeCannonBall = popup;
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// A null ball makes an empty slot, which offers the purchase. A ball taken from the cannon's
    /// own list makes an upgrade slot, and level changes then show on that same object.
    /// </summary>
    private KvUIListItemCannonball Slot(KvInven.SecondaryWeapon cannon, KvInven.SecondaryWeaponAmmo? ball)
    {
        var copy = EngineObject.Instantiate(template, kit.Canvas);
        copy.SetActive(true);
        var slot = copy.GetComponent<KvUIListItemCannonball>()!;
        slot.Initialize(cannon, ball);
        return slot;
    }

    /// <summary>
    /// Inactive images are left out, so the string gives both the number of stars and the number of
    /// images in use: level 7 reads "star5 star2" and level 0 reads as an empty string.
    /// </summary>
    private static string StarSprites(KvUIListItemCannonball slot) => string.Join(" ",
        new[] { slot.imageLevel1_5, slot.imageLevel6_10, slot.imageLevel11_15 }.Where(static i => i!.gameObject.activeSelf).Select(static i => i!.sprite?.name));

    [Theory]
    [InlineData(0, "", "upgrade")]
    [InlineData(3, "star3", "upgrade")]
    [InlineData(7, "star5 star2", "upgrade")]
    [InlineData(12, "star5 star5 star2", "limit")]
    [InlineData(10, "star5 star5", "limit")]
    public void A_ball_shows_its_stars_five_to_an_image_and_the_upgrade_box_below_the_limit(int level, string stars, string group)
    {
        // The cannon stays at level 1 while the ball level varies. Ball levels 10 and 12 both show
        // the limit box, so the limit is reached at 10 or lower, and 7 is still below it.
        var cannon = kit.Cannon(0, 1, (0, level));
        var slot = Slot(cannon, cannon.listSecondaryWeaponAmmo[0]);

        Assert.Equal(stars, StarSprites(slot));
        Assert.Equal(group == "upgrade", slot.rootUpgrade!.activeSelf);
        Assert.Equal(group == "limit", slot.rootLimit!.activeSelf);
        Assert.False(slot.rootBuy!.activeSelf);
        Assert.Equal("LV." + level, slot.textLevel!.text);
        if (group == "limit")
        {
            Assert.Equal("MAX LEVEL", slot.textLimit!.text);
        }
        else
        {
            // Power grows by 4 a level, starting from 4 at level 0: a level 3 ball shows 16 now
            // and 20 after the upgrade.
            Assert.Equal((level * 4 + 4, level * 4 + 8), (int.Parse(slot.textPowerCurrent!.text), int.Parse(slot.textPowerAfter!.text)));
        }
    }

    [Fact]
    public void An_empty_slot_shows_the_buy_group_and_buys_under_the_lowest_free_sub_index_or_opens_the_gold_store()
    {
        // Sub indices 0, 1 and 3 are taken, in unsorted order, so the lowest free one is 2 and the
        // request must name 4/2.
        var cannon = kit.Cannon(4, 1, (0, 1), (1, 0), (3, 2));
        var slot = Slot(cannon, null);
        Assert.True(slot.rootBuy!.activeSelf);
        Assert.False(slot.rootUpgrade!.activeSelf);
        Assert.Equal("1.0K", slot.textBuyPrice!.text);

        // One gold short of the 1000 price: the press opens the gold store and sends no request.
        Inven.haveGold = 999;
        slot.buttonBuy!.Press();
        Assert.Equal(["gold store"], kit.Ear.Heard);
        Assert.Empty(kit.Sent);

        Inven.haveGold = 1500;
        slot.buttonBuy.Press();
        // The second press comes while the first request is unanswered and must not send another
        // one.
        slot.buttonBuy.Press();
        Assert.Equal(["CANNON_BALL_PURCHASE: SECONDARY_WEAPON_AMMO 4/2 +1 lv0, GOLD 0/0 -1000 lv0"], kit.Sent);

        // The answer carries changes, not totals: one ball under 4/2 and 1000 gold off, which
        // leaves 500 of the 1500.
        kit.Confirm.Answer(kit.Host, true, new UserItem(ItemType.SECONDARY_WEAPON_AMMO, 4, 2, 1, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, -1000, 0, 0, 0));
        Assert.Equal(500, Inven.haveGold);
        // The new ball goes to the end of the list, which is not sorted by sub index.
        Assert.Equal([0, 1, 3, 2], cannon.listSecondaryWeaponAmmo.Select(static b => b.subIndex));
        Assert.Same(cannon.listSecondaryWeaponAmmo[^1], slot.CannonBall);
        Assert.True(slot.rootUpgrade.activeSelf);
        Assert.Contains("power 4", kit.Ear.Heard);
        // Once answered, the slot stops listening and its button works again, so later answers
        // meant for others pass it by.
        Assert.False(slot.IsListening);
        Assert.True(slot.buttonBuy.interactable);
    }

    [Fact]
    public void With_ten_sub_indices_taken_a_purchase_sends_nothing_and_a_refused_one_adds_nothing()
    {
        // Sub indices 0 to 9 are all in use and 5000 gold covers the price, so the missing request
        // comes from the lack of a free index.
        var full = kit.Cannon(0, 1, [.. Enumerable.Range(0, 10).Select(static s => (s, 0))]);
        Inven.haveGold = 5000;
        Slot(full, null).OnClickBuy();
        Assert.Empty(kit.Sent);

        var cannon = kit.Cannon(1, 1, (0, 0));
        Slot(cannon, null).OnClickBuy();
        kit.Confirm.Answer(kit.Host, false);
        Assert.Single(cannon.listSecondaryWeaponAmmo);
        Assert.Equal(5000, Inven.haveGold);
    }

    [Fact]
    public void Two_listening_slots_and_one_purchase_answer_add_exactly_one_ball()
    {
        var cannon = kit.Cannon(2, 1, (0, 0));
        Inven.haveGold = 5000;
        var first = Slot(cannon, null);
        var second = Slot(cannon, null);
        first.OnClickBuy();
        second.OnClickBuy();
        // The wait for an answer is kept per slot, so two slots on one cannon can both send a
        // purchase.
        Assert.Equal(2, kit.Sent.Count);

        // The broadcast reaches both listeners with the same answer. The first to handle it takes
        // the ball, and the other must neither add a second one nor charge again: 5000 becomes
        // 4000, not 3000.
        JxEventListener.Broadcast(nameof(KvUIListItemCannonball.EVENT_RECEIVE_SERVER_CONFIRM), ItemActionType.CANNON_BALL_PURCHASE,
            new List<UserItem> { new(ItemType.SECONDARY_WEAPON_AMMO, 2, 1, 1, 0, 0, 0), new(ItemType.GOLD, 0, 0, -1000, 0, 0, 0) });

        Assert.Equal(2, cannon.listSecondaryWeaponAmmo.Count);
        Assert.Equal(4000, Inven.haveGold);
        Assert.Equal(1, new[] { first, second }.Count(static s => s.CannonBall is not null));
    }

    [Fact]
    public void An_upgrade_answer_for_another_sub_index_is_ignored_and_the_own_one_raises_the_ball_and_refreshes_the_popup()
    {
        // Both balls start at level 2, so a level raised on the wrong one would show.
        var cannon = kit.Cannon(0, 1, (0, 2), (1, 2));
        var ball = cannon.listSecondaryWeaponAmmo[1];
        var slot = Slot(cannon, ball);
        Inven.haveGold = 5000;
        slot.buttonUpgrade!.Press();
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(slot.IsListening);
        popup.OnClick_UpgradeWithGold();
        Assert.Equal(["CANNON_BALL_UPGRADE: SECONDARY_WEAPON_AMMO 0/1 0 lv1, GOLD 0/0 -1800 lv0"], kit.Sent);

        // The handler is called directly with an answer for sub index 0 while this slot waits for
        // 1. The gold change in that answer must be left alone too.
        slot.EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType.CANNON_BALL_UPGRADE,
            [new(ItemType.SECONDARY_WEAPON_AMMO, 0, 0, 0, 0, 1, 0), new(ItemType.GOLD, 0, 0, -1800, 0, 0, 0)]);
        Assert.Equal((2, 5000L, "LV.2"), (ball.level, Inven.haveGold, popup.m_textCurLevel!.text));
        Assert.False(popup.m_objEffectUpgradeSuccess!.activeSelf);

        kit.Confirm.Answer(kit.Host, true, new UserItem(ItemType.SECONDARY_WEAPON_AMMO, 0, 1, 0, 0, 1, 0), new UserItem(ItemType.GOLD, 0, 0, -1800, 0, 0, 0));
        Assert.Equal((3, 3200L, "LV.3"), (ball.level, Inven.haveGold, popup.m_textCurLevel.text));
        Assert.True(popup.m_objEffectUpgradeSuccess.activeSelf);
        Assert.Equal((2, 3), (cannon.listSecondaryWeaponAmmo[0].level, ball.level));
        // Listening goes on after a successful upgrade because the popup is still open and may
        // send another. Closing the popup ends it.
        Assert.True(slot.IsListening);

        popup.OnClose_CannonUpgradePopup();
        Assert.False(slot.IsListening);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Fact]
    public void A_coupon_upgrade_answer_raises_the_level_without_gold_and_sends_the_coupon_change_and_a_new_ball_takes_its_sub_index_from_it()
    {
        var cannon = kit.Cannon(3, 1, (0, 0), (1, 0));
        // Sub index -1 marks a ball without a server index yet. The request names 3/2, the lowest
        // free index beside 0 and 1, while the ball keeps -1 until the answer brings the 2.
        var ball = new KvInven.SecondaryWeaponAmmo(3, -1, 4);
        cannon.listSecondaryWeaponAmmo.Add(ball);
        Inven.haveGold = 100;
        // The coupon is for level 5, the level this ball reaches from 4, and there is one of it to
        // spend.
        Inven.GetUpgradeCoupon().ChangeCouponCount((int)CouponType.CANNON_BALL, 5, 1);
        var slot = Slot(cannon, ball);
        slot.UpgradeBall();
        popup.OnClick_UpgradeWithCoupon();
        Assert.Equal(["CANNON_BALL_UPGRADE: SECONDARY_WEAPON_AMMO 3/2 0 lv1, COUPON 1/5 -1 lv0"], kit.Sent);
        Assert.Equal(-1, ball.subIndex);

        kit.Confirm.Answer(kit.Host, true, new UserItem(ItemType.SECONDARY_WEAPON_AMMO, 3, 2, 0, 0, 1, 0), new UserItem(ItemType.COUPON, 1, 5, -1, 0, 0, 0));

        Assert.Equal((5, 2, 100L), (ball.level, ball.subIndex, Inven.haveGold));
        Assert.Equal(["coupon CANNON_BALL 5 -1", "power 3"], kit.Ear.Heard);
    }
}
