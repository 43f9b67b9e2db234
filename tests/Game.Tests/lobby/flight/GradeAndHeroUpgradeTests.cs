/*
 * Covers buying a grade with gold and upgrading a hero with gems or a coupon. Both popups send
 * through one held confirmation, which records a request and keeps the waiting coroutine suspended
 * until the test releases it. That leaves a window in which repeated taps and locked buttons can
 * be checked. The held confirmation changes no inventory, so tests that need the result hand the
 * items to the master themselves before releasing.
 */
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby.Flight;

/// <summary>The grade popup's gold purchase and the hero upgrade dialog's gem and coupon paths.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GradeAndHeroUpgradeTests : IDisposable
{
    private readonly FlightKit kit = new();
    /// <summary>
    /// A release lets one waiting request finish and then resets, so each further purchase would
    /// need its own.
    /// </summary>
    private readonly HeldConfirm confirm = new();

    public GradeAndHeroUpgradeTests()
    {
        kit.Grade.serverConfirm = confirm;
        kit.Dialog.serverConfirm = confirm;
        var grades = new KvCSVParserGrade();
        // The price of an upgrade stands in the row of the current grade: 500 leads from 2 to 3,
        // and 900 from 3 onwards. Row 6 is the top grade with price 0. There is no row 4, so tests
        // stay on the grades listed.
        grades.LoadFromText("grade", "id,Cannon,Gold\n1,1,300\n2,2,500\n3,3,900\n5,5,1000\n6,6,0", 0, false);
        kit.Grade.gradeTable = grades;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The inventory keeps the grade in tuts. It is set before the click because the popup reads it
    /// while opening.
    /// </summary>
    private void OpenGrade(int grade, long gold)
    {
        kit.Inven.tuts = grade;
        kit.Inven.haveGold = gold;
        kit.Master.ON_CLICK_GRADE_UPGRADE();
        kit.Frames(2);
    }

    /// <summary>
    /// 499 is one short of the 500 that grade 2 asks.
    /// </summary>
    [Fact]
    public void Short_of_the_price_the_grade_button_asks_for_the_gold_store_and_sends_nothing()
    {
        OpenGrade(2, 499);
        kit.Grade.m_btnUpgrade_Gold!.Press();
        kit.Frames(1);
        Assert.Equal(["gold store"], kit.Ear.events);
        Assert.Empty(confirm.Sent);
    }

    /// <summary>
    /// Having exactly the price is enough to buy.
    /// </summary>
    [Fact]
    public void Two_taps_send_one_grade_purchase_and_the_button_waits_for_its_confirmation()
    {
        OpenGrade(2, 500);
        Assert.Equal(("2", "NEXT UPGRADE : LV. 3", "500"), (kit.Grade.m_textCurLevel!.text, kit.Grade.m_textNextLevel!.text, kit.Grade.m_textUpgradePrice_Gold!.text));
        kit.Grade.m_btnUpgrade_Gold!.Press();
        kit.Frames(1);
        kit.Grade.m_btnUpgrade_Gold.Press();
        // Calls the handler directly, past the button, so the handler itself has to refuse while a
        // request is pending.
        kit.Grade.OnClick_UpgradeWithGold();
        kit.Frames(2);
        // The request carries changes: one grade up and 500 gold less.
        Assert.Equal(["TUTORIAL: TUTORIAL 0/0 +1 lv0, GOLD 0/0 -500 lv0"], confirm.Sent.Select(HeldConfirm.Show));
        Assert.False(kit.Grade.m_btnUpgrade_Gold.interactable);

        confirm.Release();
        kit.Frames(2);
        Assert.True(kit.Grade.m_btnUpgrade_Gold.interactable);
    }

    [Fact]
    public void A_confirmed_grade_shows_at_once_with_its_success()
    {
        OpenGrade(2, 500);
        kit.Grade.OnClick_UpgradeWithGold();
        // Applies the purchase as the server's answer would. It comes before the release so that
        // the inventory already holds grade 3 when the coroutine resumes and refreshes the popup.
        kit.Master.EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType.TUTORIAL, [new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, -500, 0, 0, 0)]);
        confirm.Release();
        kit.Frames(2);
        Assert.Equal((3, 0L), (kit.Inven.tuts, kit.Inven.haveGold));
        Assert.Equal(("3", "900"), (kit.Grade.m_textCurLevel!.text, kit.Grade.m_textUpgradePrice_Gold!.text));
        Assert.Contains(SOUND_FX.GACHA_SUCCESS, kit.Ear.sounds);
    }

    /// <summary>
    /// Grade 6 has nothing left to buy. The close action must go too, or the back key would be
    /// spent on a hidden popup.
    /// </summary>
    [Fact]
    public void At_the_top_grade_the_popup_hides_at_once_and_takes_its_close_action_with_it()
    {
        OpenGrade(6, 5000);
        Assert.False(kit.Grade.gameObject.activeSelf);
        Assert.Empty(kit.Lobby.Scenes.listCloseFunction);
    }

    /// <summary>
    /// Going from 5 to 6 reaches the top while the popup is open, so it stays a moment to show the
    /// success and then hides.
    /// </summary>
    [Fact]
    public void Reaching_the_top_grade_closes_the_popup_a_second_later_without_its_close_action()
    {
        OpenGrade(5, 1000);
        kit.Grade.OnClick_UpgradeWithGold();
        kit.Master.EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType.TUTORIAL, [new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, -1000, 0, 0, 0)]);
        confirm.Release();
        kit.Frames(2);
        // Two frames after the release it must still be visible; the 1.2 seconds that follow take
        // it past the delay.
        Assert.True(kit.Grade.gameObject.activeSelf);
        kit.Seconds(1.2f);
        Assert.False(kit.Grade.gameObject.activeSelf);
        Assert.Empty(kit.Lobby.Scenes.listCloseFunction);
    }

    /// <summary>
    /// Adds the hero only if it isn't owned yet, then sets the level before opening. The result is
    /// the master's own: true when the dialog stays open, false when the hero is already at its
    /// last level.
    /// </summary>
    private bool OpenHero(int hero, int level)
    {
        if (kit.Inven.GetWeapon(hero) is null)
        {
            kit.Inven.AddSpecial(hero, 1);
        }

        kit.Inven.SetWeaponLevel(hero, level);
        return kit.Master.OpenHeroUpgradeDialog(hero);
    }

    /// <summary>
    /// The before texts use level 3 and the after texts level 4. Powers are read from the ammo
    /// table rather than written out, so the test follows the kit's hero data.
    /// </summary>
    [Fact]
    public void A_hero_at_level_3_shows_its_level_both_powers_and_the_cost_of_level_4()
    {
        Assert.True(OpenHero(FlightKit.SkilledHero, 3));
        var d = kit.Dialog;
        Assert.Equal(("LV.3", "40", 40), (d.textCurLevel!.text, d.textCostGem!.text, d.upgradeCost));
        Assert.Equal("40", d.textCostGem_Disabled!.text);
        var ammo = KvInven.sources.dataAmmoTable!;
        Assert.Equal("Power:" + ammo.GetPower(FlightKit.SkilledHero, 3), d.textBefore0!.text);
        Assert.Equal("Power:" + ammo.GetPower(FlightKit.SkilledHero, 4), d.textAfter0!.text);
        // Builds the expected text from string 24101, filled with the two second-skill values of
        // the given level.
        string Skill2(int level) => KvData.Static!.GetString(24101, [ammo.GetSkillValue1_2(FlightKit.SkilledHero, level), ammo.GetSkillValue2_2(FlightKit.SkilledHero, level)])!;
        Assert.True(d.textBefore2!.enabled && d.textAfter2!.enabled);
        Assert.Equal((Skill2(3), Skill2(4)), (d.textBefore2.text, d.textAfter2.text));
    }

    /// <summary>
    /// This hero's row has 0 where the other has a second skill text. The first skill's text must
    /// stay on.
    /// </summary>
    [Fact]
    public void A_hero_without_a_second_skill_has_those_texts_switched_off()
    {
        OpenHero(FlightKit.PlainHero, 0);
        Assert.True(kit.Dialog.textBefore1!.enabled);
        Assert.False(kit.Dialog.textBefore2!.enabled);
        Assert.False(kit.Dialog.textAfter2!.enabled);
    }

    [Fact]
    public void At_its_last_level_the_dialog_closes_itself_and_the_management_panel_is_built_again()
    {
        // As the panel's scene group wires it.
        foreach (var name in KvGameMaster.KnightManageEvents)
        {
            JxEventListener.AddListener(name, kit.Master);
        }

        var panel = new Engine.GameObject("panel");
        kit.Master.knightObject = panel;
        var opened = 0;
        // Counts only tabs being switched on; switching one off adds nothing.
        Engine.UI.Toggle Tab()
        {
            var tab = new Engine.GameObject("tab").AddComponent<Engine.UI.Toggle>();
            tab.onValueChanged.AddListener(on => opened += on ? 1 : 0);
            return tab;
        }

        (kit.Master.toggleKnightDisplayNormal, kit.Master.toggleKnightDisplaySpecial, kit.Master.toggleKnightDisplayCannon) = (Tab(), Tab(), Tab());
        kit.Master.ON_CLICK_KNIGHT_MANAGE(false);
        // Waits until the panel's opening no longer blocks the escape key.
        kit.Seconds(1f);
        Assert.False(kit.Lobby.Scenes.protectESC);
        // Opening the panel may have switched tabs as well, so counting starts again here and
        // covers only what the dialog causes.
        opened = 0;

        // Level 10 is the last one for this hero, so the dialog closes itself during the open call
        // and reports false.
        Assert.False(OpenHero(FlightKit.SkilledHero, 10));
        Assert.False(kit.Dialog.gameObject.activeSelf);
        Assert.Equal(["closed 19001"], kit.Ear.events);
        Assert.True(panel.activeSelf);
        // One tab switched on shows that the panel was filled again, and filled once.
        Assert.Equal(1, opened);
        Assert.DoesNotContain(kit.Dialog.OnClose_HeroUpgradePopup, kit.Lobby.Scenes.listCloseFunction);
    }

    [Fact]
    public void A_coupon_of_the_next_level_pays_the_upgrade_and_two_taps_send_it_once()
    {
        OpenHero(FlightKit.SkilledHero, 3);
        // The third value is the level the coupon is for. The hero is at 3, so a coupon for 4
        // fits.
        kit.Inven.GetUpgradeCoupon().m_listCoupon = [new UserItem(ItemType.COUPON, (int)CouponType.HERO, 4, 1, 0, 0, 0)];
        kit.Dialog.OnClick_TryUpgrade_Coupon();
        kit.Dialog.OnClick_TryUpgrade_Coupon();
        // The gem path has to be blocked too while the coupon request is pending, or the upgrade
        // would be paid twice.
        kit.Dialog.OnClick_TryUpgrade_Gem();
        // The hero's entry has quantity 0 and level 1: the hero is already owned, and the level is
        // the step up. The coupon entry gives one coupon away.
        Assert.Equal(["SPECIAL_UPGRADE: SPECIAL 19001/0 0 lv1, COUPON 2/4 -1 lv0"], confirm.Sent.Select(HeldConfirm.Show));
        Assert.False(kit.Dialog.buttonUpgrade_GoldGem!.interactable);
        Assert.False(kit.Dialog.buttonUpgrade_Coupon!.interactable);

        confirm.Release();
        kit.Frames(2);
        Assert.True(kit.Dialog.buttonUpgrade_GoldGem.interactable);
        Assert.True(kit.Dialog.buttonUpgrade_Coupon.interactable);
    }

    /// <summary>
    /// The coupon is for level 5 while the hero needs level 4, so it can't pay in any row. The
    /// upgrade costs 40 gems, which makes 39 one short and 40 just enough.
    /// </summary>
    [Theory]
    [InlineData("coupon of another level", "gem store", "")]
    [InlineData("gems short", "gem store", "")]
    [InlineData("gems enough", "", "SPECIAL_UPGRADE: SPECIAL 19001/0 0 lv1, GEM 0/0 -40 lv0")]
    public void Without_the_coupon_or_the_gems_the_gem_store_opens_instead(string path, string store, string sent)
    {
        OpenHero(FlightKit.SkilledHero, 3);
        kit.Inven.GetUpgradeCoupon().m_listCoupon = [new UserItem(ItemType.COUPON, (int)CouponType.HERO, 5, 1, 0, 0, 0)];
        kit.Inven.haveGem = path == "gems enough" ? 40 : 39;
        // The path's wording steers the test: a text starting with coupon takes the coupon
        // handler, the others take the gem handler.
        if (path.StartsWith("coupon", StringComparison.Ordinal))
        {
            kit.Dialog.OnClick_TryUpgrade_Coupon();
        }
        else
        {
            kit.Dialog.OnClick_TryUpgrade_Gem();
        }

        // Both lists are checked in each row, so opening the store must send nothing and sending
        // must not open the store.
        Assert.Equal(store.Length == 0 ? [] : [store], kit.Ear.events);
        Assert.Equal(sent.Length == 0 ? [] : [sent], confirm.Sent.Select(HeldConfirm.Show));
    }
}
