/*
 * Runs the management panel inside a play scene and follows its tab builds frame by frame. Opening
 * the panel starts a paced build of the current tab, and until that ends the panel refuses to
 * close or switch, so most tests go through OpenBuilt or StepUntilBuilt before they act. The
 * actions the game would report are gathered in one list, from which Reports and Exclusions pick
 * theirs. Gains prepares the inventory so that an opening has something to report.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The management panel in the play scene: its paced tab builds, locks, tab choice, closing and the hero detail popup.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightManagePanelTests : GameStaticsTest
{
    // Small frames, so the pacing of the rows can be read off.
    private const float Dt = 0.005f;

    /// <summary>
    /// Handed to BuildPlayScene, which fills it with the actions the game sends. It only grows
    /// during a test, so the counts taken from it are totals since the start.
    /// </summary>
    private readonly List<UserItemAction> sent = [];
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;

    public KnightManagePanelTests()
    {
        // The scene has to be built first, because the scene manager and the inventory are then
        // read from their static fields.
        master = BuildPlayScene(sent);
        scenes = KvSceneManager.Static!;
        master.m_State = KvGameMaster.State.IDLE;

        // Ship level 15 lists ten heroes: six to buy, four unlocking soon or new.
        Inven.shipLevel = 15;
    }

    private static KvInven Inven => KvInven.Static!;

    /// <summary>
    /// Counts stage reports. An opening adds one only if there are gains since the last snapshot,
    /// which is why tests call Gains first.
    /// </summary>
    private int Reports => sent.Count(a => a.action == ItemActionType.STAGE_MANAGE);

    [Fact]
    public void Eight_cards_come_a_pace_apart_after_the_start_delay_then_the_rest_together_and_the_panel_stays_locked_meanwhile()
    {
        // Opening builds whichever tab is current, so the tab is chosen before the click.
        master.inven_tab = KvGameMaster.INVEN_TAB.SPECIAL;
        var opened = Time.realtimeSinceStartup;
        master.ON_CLICK_KNIGHT_MANAGE(true);
        var appeared = new List<(float At, int Count)>();
        // The two second bound ends the loop if the build hangs; the card counts below would then
        // fail.
        while (master.onArrangeKnightItem && Time.realtimeSinceStartup - opened < 2f)
        {
            Assert.True(scenes.protectESC);
            Assert.False(master.toggleKnightDisplayCannon!.interactable);
            // A confirm is tried before each step of the build and must be ignored every time.
            master.ON_CLICK_KNIGHT_CONFIRM();
            Assert.True(master.IsKnightManageOpen, "a confirm during the build closed the panel");
            host.Step(Dt);
            // Notes a time only when the number of cards has changed, so the list holds one entry
            // per visible step.
            if ((appeared.Count == 0 ? 0 : appeared[^1].Count) != master.dicListItemSpecial.Count)
            {
                appeared.Add((Time.realtimeSinceStartup - opened, master.dicListItemSpecial.Count));
            }
        }

        Assert.Equal(10, master.dicListItemSpecial.Count);
        // Eight cards come singly and the last two in one step, hence the jump from 8 to 10.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 10], appeared.Select(a => a.Count));
        // The small allowance absorbs float rounding in the summed frame times. Only lower bounds
        // are checked, since a card can appear no sooner than the frame after its delay.
        Assert.True(appeared[0].At >= KvGameMaster.TabBuildDelay - 1e-4f, $"the first card came at {appeared[0].At} s");
        for (var i = 1; i < appeared.Count; i++)
        {
            Assert.True(appeared[i].At - appeared[i - 1].At >= KvGameMaster.RowPace - 1e-4f, $"card step {i} came {appeared[i].At - appeared[i - 1].At} s after the one before");
        }

        Assert.False(scenes.protectESC);
        Assert.True(master.toggleKnightDisplayCannon!.interactable);
        master.ON_CLICK_KNIGHT_CONFIRM();
        Assert.False(master.IsKnightManageOpen);
    }

    /// <summary>
    /// The limit at ship level 15 is 20, so 3 knights are within it and 25 turn the total red.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(25, true)]
    public void The_panel_counts_the_knights_over_the_ship_levels_limit_as_the_lobby_does(int knights, bool over)
    {
        Inven.AddWeapon(1, knights);
        // Refills the lobby's own count texts, which are compared with the panel's below.
        master.EVENT_REFRESH_UI();
        master.ON_CLICK_KNIGHT_MANAGE(true);
        StepUntilBuilt();

        Assert.Equal((knights.ToString(System.Globalization.CultureInfo.InvariantCulture), "20"), (master.textKnightNumber!.text, master.textKnightNumberTotal!.text));
        Assert.Equal((master.textLobbyKnightHave!.text, master.textLobbyKnightHaveMax!.text), (master.textKnightNumber.text, master.textKnightNumberTotal.text));
        Assert.Equal(over, master.textKnightNumberTotal.color == Engine.Graphics.Color.red);
    }

    [Fact]
    public void Opening_on_a_tab_during_another_tabs_build_waits_for_it_and_reopening_builds_the_current_tab_again()
    {
        master.inven_tab = KvGameMaster.INVEN_TAB.SPECIAL;
        Gains();
        master.ON_CLICK_KNIGHT_MANAGE(true);
        // Ten steps of 0.005 s make 0.05 s, which leaves the hero build unfinished when the other
        // tab is asked for.
        host.StepFrames(10, Dt);
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.CANNON);
        // Tracks the highest number of hero cards seen before the switch. Reaching 10 proves that
        // the first build ran to its end and was not cut short.
        var most = 0;
        for (var i = 0; i < 400 && master.inven_tab != KvGameMaster.INVEN_TAB.CANNON; i++)
        {
            most = Math.Max(most, master.dicListItemSpecial.Count);
            host.Step(Dt);
        }

        Assert.Equal(10, most);
        // Moving on to the waiting tab is not a new opening, so there is still one report.
        Assert.Equal(1, Reports);
        StepUntilBuilt();
        Assert.True(master.rootCannonballView!.activeSelf);
        Assert.False(master.rootSpecialView!.activeSelf);
        Assert.Empty(master.dicListItemSpecial);

        master.ON_CLICK_KNIGHT_CONFIRM();
        // The first gains are already reported, so new ones are needed for the second opening to
        // send anything.
        Gains();
        master.ON_CLICK_KNIGHT_MANAGE(true);
        Assert.True(master.onArrangeKnightItem, "reopening on the current tab did not build it again");
        Assert.Equal(2, Reports);
    }

    [Theory]
    [InlineData(nameof(KvGameMaster.tutWeaponManage_I), KvGameMaster.INVEN_TAB.WEAPON)]
    [InlineData(nameof(KvGameMaster.tipSpecialWeapon_L), KvGameMaster.INVEN_TAB.SPECIAL)]
    [InlineData(nameof(KvGameMaster.tipCannonManage_I), KvGameMaster.INVEN_TAB.CANNON)]
    public void The_pointer_on_screen_picks_the_tab_and_goes_away(string pointer, KvGameMaster.INVEN_TAB tab)
    {
        var tip = new GameObject(pointer);
        // The theory passes the field's name, so the pointer is put in place by reflection.
        typeof(KvGameMaster).GetField(pointer)!.SetValue(master, tip);
        // Starts on a tab other than the expected one, so that ending there proves the pointer
        // moved it.
        master.inven_tab = tab == KvGameMaster.INVEN_TAB.WEAPON ? KvGameMaster.INVEN_TAB.CANNON : KvGameMaster.INVEN_TAB.WEAPON;
        master.ON_CLICK_KNIGHT_MANAGE(true);
        Assert.False(tip.activeSelf);
        Assert.Equal(tab, master.inven_tab);
        // Only the hero pointer starts a guide, and the guide is over once the build has finished.
        Assert.Equal(tab == KvGameMaster.INVEN_TAB.SPECIAL, master.inven_guide == KvGameMaster.INVEN_GUIDE.SPECIAL_UPGRADE);
        StepUntilBuilt();
        Assert.Equal(KvGameMaster.INVEN_GUIDE.NONE, master.inven_guide);
    }

    [Fact]
    public void The_hero_guide_points_at_the_first_owned_hero_with_a_skill_still_at_level_zero()
    {
        // The keys are copied first, so the loop does not walk the collection it removes from.
        foreach (var id in Inven.listWeapon.Keys.ToArray())
        {
            Inven.listWeapon.Remove(id);
        }

        Assert.Equal(-1, master.GetKnightLevelZeroForTutorial());
        // Heroes 10004 and 10006 are both at level zero, 10002 is already at level 1 and 101 has
        // no skill, so 10004 is the first that qualifies.
        Inven.AddSpecial(10004, 1);
        Inven.AddSpecial(10002, 1).level = 1;
        Inven.AddSpecial(101, 1);   // a knight: no skill
        Inven.AddSpecial(10006, 1);
        Assert.Equal(10004, master.GetKnightLevelZeroForTutorial());

        // With this pointer present the opening goes to the heroes tab as a guided build, which
        // ends on the hero found above.
        master.tipSpecialWeapon_L = new GameObject("tip");
        master.ON_CLICK_KNIGHT_MANAGE(true);
        StepUntilBuilt();
        Assert.Equal(10004, master.kinghtGetRecentID);
    }

    [Fact]
    public void Closing_hides_the_tips_and_keeps_the_cards_while_cancelling_destroys_them()
    {
        OpenBuilt(KvGameMaster.INVEN_TAB.SPECIAL);
        // Shown by hand, so that the confirm has a tip to hide.
        master.tipSpecialUpgrade!.SetActive(true);
        master.ON_CLICK_KNIGHT_CONFIRM();
        Assert.False(master.tipSpecialUpgrade.activeSelf);
        Assert.Equal(10, master.dicListItemSpecial.Count);
        Assert.Equal(0, scenes.PopupCount());

        OpenBuilt(KvGameMaster.INVEN_TAB.SPECIAL);
        var card = master.dicListItemSpecial.First().Value;
        master.ON_CLICK_KNIGHT_CANCEL();
        // Destroyed objects leave at the end of a frame, so one step must pass before looking for
        // them.
        host.Step(Dt);
        Assert.False(master.IsKnightManageOpen);
        Assert.Empty(master.dicListItemSpecial);
        // The variable still holds its reference; comparing with null asks the engine whether the
        // object has been destroyed.
        Assert.True(card == null, "a cancelled card was left in the scene");
    }

    [Fact]
    public void The_back_key_closes_the_hero_detail_before_the_panel()
    {
        OpenBuilt(KvGameMaster.INVEN_TAB.SPECIAL);
        // The detail opens above the panel, so the first back key closes it and leaves the panel
        // open for the second.
        master.ON_CLICK_KNIGHT_SPECIAL_DETAIL(10002);
        Assert.True(master.knightSpecialDetail!.activeSelf);
        scenes.OnBackKey();
        Assert.False(master.knightSpecialDetail.activeSelf);
        Assert.True(master.IsKnightManageOpen);
        scenes.OnBackKey();
        Assert.False(master.IsKnightManageOpen);
    }

    [Fact]
    public void The_join_toggle_sends_an_exclusion_change_only_when_it_differs_from_the_record_and_again_until_the_answer()
    {
        // The record starts as excluded, so the toggle comes up off, and setting it to match must
        // not send anything.
        Inven.AddSpecial(10003, 1).exclude = true;
        OpenBuilt(KvGameMaster.INVEN_TAB.SPECIAL);
        master.ON_CLICK_KNIGHT_SPECIAL_DETAIL(10003);
        var toggle = master.toggleJoinWar!;
        Assert.True(toggle.gameObject.activeSelf);
        Assert.False(toggle.isOn);
        Assert.Empty(Exclusions());

        // On differs from the record and sends. Off equals the record, which no answer has changed
        // yet, so it stays silent. On again differs and sends once more, making two changes, both
        // with exclude 0.
        toggle.isOn = true;
        toggle.isOn = false;
        toggle.isOn = true;
        var changes = Exclusions();
        Assert.Equal(2, changes.Count);
        Assert.All(changes, c => Assert.Equal((10003, 0), (c.item_id, c.exclude)));
        Assert.Equal(Inven.GetNormalPower().ToString(System.Globalization.CultureInfo.InvariantCulture), master.textKnightPower!.text);

        // A hero the player does not own shows no toggle.
        master.ON_CLICK_KNIGHT_SPECIAL_DETAIL(10009);
        Assert.False(toggle.gameObject.activeSelf);
    }

    [Fact]
    public void The_hero_sale_shows_its_badge_and_the_purchase_charges_the_sale_price_the_card_shows()
    {
        // Relabels the host's time as local without shifting it, so the sale runs from an hour
        // before that reading to an hour after.
        var now = DateTime.SpecifyKind(host.Clock.UtcNow, DateTimeKind.Local);
        EventMgr.Instance.AddEventData(eEVENT.SALE_HERO, new EventContainer { StartTime = now.AddHours(-1), EndTime = now.AddHours(1) });
        OpenBuilt(KvGameMaster.INVEN_TAB.SPECIAL);
        Assert.True(master.m_objBubble_SaleHero!.activeSelf);
        Assert.Equal("20%\nOFF", master.m_textSaleHeroRatio!.text);
        Assert.Equal("4.0K", master.dicListItemSpecial[10002].textPriceBuy!.text);

        // Exactly the sale price, so a purchase charged at the full price could not be paid.
        Inven.haveGold = 4000;
        master.StartCoroutine(master.SPECIAL_BUY(10002));
        host.Step(Dt);
        var buy = Assert.Single(sent, a => a.action == ItemActionType.SPECIAL_PURCHASE);
        Assert.Contains(buy.items!, i => i.item_type == ItemType.GOLD && i.item_qty == -4000);
    }

    [Fact]
    public void The_upgrade_dialogs_close_rebuilds_the_panel_with_a_new_report()
    {
        Gains();
        OpenBuilt(KvGameMaster.INVEN_TAB.WEAPON);
        Assert.Equal(5, master.dicListItemWeapon.Count);
        // A second set of gains, since the first went out with the opening; without it the rebuild
        // would have no report to show.
        Gains();
        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_KNIGHT_CLOSE, 10002);
        Assert.True(master.IsKnightManageOpen);
        Assert.True(master.onArrangeKnightItem);
        Assert.Equal(2, Reports);
    }

    // Gains of a battle since the last snapshot, so the opening's stage report has something to send.
    private static void Gains()
    {
        // The snapshot comes first and the experience after, leaving a difference of 10. The other
        // way round the gain would be part of the snapshot.
        ServerConfirmHelper.BackUpPrincessInfo();
        Inven.shipExp += 10;
    }

    /// <summary>
    /// Flattens the items of the exclusion actions in sending order; an action without items adds
    /// nothing.
    /// </summary>
    private List<UserItem> Exclusions() => [.. sent.Where(a => a.action == ItemActionType.SPECIAL_EXCLUDE).SelectMany(a => a.items ?? [])];

    private void OpenBuilt(KvGameMaster.INVEN_TAB tab)
    {
        master.inven_tab = tab;
        master.ON_CLICK_KNIGHT_MANAGE(true);
        StepUntilBuilt();
    }

    /// <summary>
    /// Steps until the build flag is down, the tab toggles work again and no guide is left. The cap
    /// of 1000 steps, 5 s of game time, keeps a stuck build from hanging the run.
    /// </summary>
    private void StepUntilBuilt()
    {
        // A guided build also scrolls to the hero before it is over.
        for (var i = 0; i < 1000 && (master.onArrangeKnightItem || !master.toggleKnightDisplayNormal!.interactable || master.inven_guide != KvGameMaster.INVEN_GUIDE.NONE); i++)
        {
            host.Step(Dt);
        }

        Assert.False(master.onArrangeKnightItem, "the build never ended");
    }
}
