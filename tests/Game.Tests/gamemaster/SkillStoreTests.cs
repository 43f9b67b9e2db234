/*
 * Plays the skill buttons and the two stores in a full play scene, entered through Battle, which
 * builds the services, the adverts and the scene and waits until the lobby or the battle is ready.
 * Purchases and rewards sent to the server are caught in one list and get no answer by themselves;
 * a test that needs the answer raises the confirm event itself. Adverts finish when the test tells
 * FakeAds so. Buttons and labels are refreshed while frames run, so a test changes the purse or
 * the state, steps some frames and then reads them.
 */
using System.Globalization;
using Engine;
using Engine.Services;
using Game.Tests.Battle;
using JxAd.Api;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The skill buttons' rules, casts and watchers, and the gold and gem stores, in the real play scene.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SkillStoreTests : GameStaticsTest
{
    private const float Frame = DevBattleKit.Frame;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skill-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<UserItemAction> sent = [];
    private FakeAds? ads;

    /// <summary>
    /// Has to run before anything else in a test, since Save, the adverts and the master exist only
    /// after it. The configuration picks lobby or battle, the mode and the best wave.
    /// </summary>
    private KvGameMaster Battle(bool lobby = false, string mode = "NORMAL", int waveMax = 1)
    {
        var services = new PlatformServices(host, new ServiceSettings { DataFolder = folder }, new ScriptedServicePrompt(host.MainThread.Enqueue));
        services.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        new GameObject(KvSceneStarter.GlobalName + "App").AddComponent<KvApplication>();
        ads = new GameObject("ads").AddComponent<FakeAds>();
        new GameObject("Iap").AddComponent<JxIApManager>();
        DevBattleKit.Build(host, new("Battle:Lobby", lobby ? "true" : "false"), new("Battle:Mode", mode),
            new("Battle:WaveMax", waveMax.ToString(CultureInfo.InvariantCulture)));
        // Looked up after the build, so a manager made by the scene is used and a second one is
        // added only if there is none.
        var confirm = ServerConfirmMgr.Static ?? new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
        // Records the action in place of sending it.
        confirm.send = action =>
        {
            sent.Add(action);
            return null;
        };

        if (lobby)
        {
            // The lobby is ready once the master reaches IDLE; the limit of 300 makes a scene that
            // never gets there fail instead of hanging.
            Assert.True(host.StepUntil(() => KvGameMaster.Static is { m_State: KvGameMaster.State.IDLE }, 300));
        }
        else
        {
            DevBattleKit.WaitForTurn(host);
        }

        return KvGameMaster.Static!;
    }

    private static GameSaveData Save => KvApplication.Static!.saveData;

    /// <summary>
    /// Returns a new list of the actions caught so far; one sent later does not appear in a list
    /// already taken.
    /// </summary>
    private List<UserItemAction> Sent(ItemActionType action) => [.. sent.Where(a => a.action == action)];

    [Fact]
    public void Four_gems_for_a_meteor_of_five_light_the_button_but_the_press_opens_the_gem_store_and_a_cast_keeps_it_off_for_the_wave()
    {
        var master = Battle();
        var inven = KvInven.Static!;
        Save.origin.guideUseMetheo = 1;
        var cost = inven.GetSpellCostThunder();
        Assert.Equal(5, cost);
        // One gem short, 4 of 5: the button does not tell the player of the shortage, the press
        // does, by opening the gem store and leaving the purse alone.
        inven.haveGem = cost - 1;
        PlayUiKit.Steps(host, Frame, 6);

        Assert.True(master.buttonSkill1!.interactable);
        master.buttonSkill1.Press();
        Assert.True(master.storeGemRoot!.activeSelf);
        Assert.Equal(cost - 1, inven.haveGem);
        master.ON_CLICK_STORE_GEM_CLOSE();

        // 105 gems less the cost of 5 leave 100. The stage's spending reads 5, so the earlier
        // press that failed was not counted.
        inven.haveGem = cost + 100;
        master.buttonSkill1.Press();
        Assert.Equal(100, inven.haveGem);
        Assert.Equal(cost, master.stageGemSpend);
        PlayUiKit.Steps(host, Frame, 6);
        Assert.False(master.buttonSkill1.interactable);

        // A second press in the same wave casts nothing, whatever the purse.
        master.SpellThunder();
        // Calling the spell directly goes round the disabled button, so this shows that the spell
        // itself keeps the limit of one cast a wave.
        Assert.Equal(100, inven.haveGem);
        Assert.False(master.storeGemRoot.activeSelf);
    }

    [Fact]
    public void The_heal_is_off_at_full_rampart_and_on_once_hurt_and_a_short_purse_opens_the_gold_store()
    {
        var master = Battle();
        var inven = KvInven.Static!;
        // The purse holds the exact price, so the button is off because of the full rampart and
        // not for want of gold.
        inven.haveGold = inven.GetSpellCostHeal();
        PlayUiKit.Steps(host, Frame, 6);
        Assert.False(master.buttonSkill3!.interactable);

        inven.haveHP -= 10;
        PlayUiKit.Steps(host, Frame, 6);
        Assert.True(master.buttonSkill3.interactable);

        // Pressed without a frame in between, so the purse is checked by the press itself and not
        // by the last refresh of the button.
        inven.haveGold -= 1;
        master.buttonSkill3.Press();
        Assert.True(master.storeGoldRoot!.activeSelf);
    }

    /// <summary>
    /// The column is the distance from the left edge divided by four and rounded down. At -8.01 the
    /// distance is 3.99 and the column 0; at -8 it is 4 and the column 1; at 11.9 it is 23.9, which
    /// gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, -12f, 3)]
    [InlineData(-12f, -12f, 0)]
    [InlineData(-8.01f, -12f, 0)]
    [InlineData(-8f, -12f, 1)]
    [InlineData(11.9f, -12f, 5)]
    public void The_spear_column_is_the_launchers_distance_from_the_boards_left_edge_in_four_unit_columns(float x, float left, int column) =>
        Assert.Equal(column, KvGameMaster.SpearColumn(x, left));

    /// <summary>
    /// A stage at or below the power gives the first look without tint, and the look and tint rise
    /// as the stage pulls ahead. A power of 0 gives the highest look at full tint, so it must not
    /// end in a division by zero.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 2, 1f)]
    [InlineData(111, 100, 1, 0.55f)]
    [InlineData(105, 100, 0, 0.2f)]
    [InlineData(80, 100, 0, 0f)]
    [InlineData(7, 0, 2, 1f)]
    public void The_management_look_follows_how_far_the_stage_outgrows_the_knights(int stage, long power, int look, float tint)
    {
        var (shownLook, shownTint) = KvGameMaster.ManageLook(stage, power, null);
        Assert.Equal(look, shownLook);
        Assert.Equal(tint, shownTint, 3);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_management_look_is_not_evaluated_before_wave_six(int wave, bool shown)
    {
        var master = Battle();
        // Waves 5 and 6 lie on the two sides of the limit. At 6 one of the three images has to
        // show; which one is left open.
        master.currentWave = wave;
        PlayUiKit.Steps(host, Frame, 70);
        Assert.Equal(shown, new[] { master.imageKnightManage0, master.imageKnightManage1, master.imageKnightManage2 }.Any(i => i!.activeSelf));
    }

    [Theory]
    [InlineData("NORMAL", true)]
    [InlineData("CHALLENGE", false)]
    public void Challenge_mode_keeps_the_management_buttons_off(string mode, bool usable)
    {
        // waveMax is 5 in both cases, so the mode is the one thing that can make the buttons
        // differ.
        var master = Battle(mode: mode, waveMax: 5);
        PlayUiKit.Steps(host, Frame, 6);
        Assert.Equal(usable, master.buttonKnightManageIngame!.interactable);
        Assert.Equal(usable, master.buttonFlightManageIngame!.interactable);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_battles_ship_button_opens_the_panel_with_the_ship_info_over_it_but_not_while_the_tutorial_leads(bool tutorial, bool info)
    {
        var master = Battle(waveMax: 5);
        PlayUiKit.Steps(host, Frame, 6);
        // Set after the button has become usable, so the panel opens in both cases and the flag
        // decides just whether the ship info comes up over it.
        KvSceneManager.Static!.tutorial = tutorial;
        var ship = master.buttonFlightManageIngame!;
        Assert.True(ship.interactable);
        ship.Press();
        PlayUiKit.Steps(host, Frame, 2);
        Assert.True(master.IsKnightManageOpen, "the ship button did not open the panel");
        Assert.Equal(info, master.m_scriptFlightInfo!.gameObject.activeSelf);
    }

    [Fact]
    public void A_watched_in_battle_advert_casts_the_meteor_free_and_the_button_is_offered_only_while_it_could_be_cast()
    {
        var master = Battle();
        var inven = KvInven.Static!;
        Save.origin.guideUseMetheo = 1;
        ads!.ready.Add(ADType.REWARD);
        // With an empty purse, a cast can come from nothing but the advert.
        inven.haveGem = 0;
        PlayUiKit.Steps(host, Frame, 6);
        Assert.True(master.buttonAdIngame!.gameObject.activeSelf);

        master.ON_CLICK_AD();
        // The free cast costs no gems and adds nothing to the stage's spending, yet it uses up the
        // wave's one meteor, so the advert button disappears as well.
        ads.Finish(true);
        Assert.Equal((0L, 0), (inven.haveGem, master.stageGemSpend));
        Assert.False(master.canSkillMeteoPerWave);
        Assert.False(master.spellManager!.CanSpell(KvSpell.Type.METHO));
        PlayUiKit.Steps(host, Frame, 6);
        Assert.False(master.buttonAdIngame.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_exact_gem_price_buys_gold_and_one_gem_less_opens_the_gem_store(int short_)
    {
        var master = Battle(lobby: true);
        var price = JxIApManager.Static!.GetUseGemFromGoldStore(1);
        // With short_ at 0 the purse holds the exact price, with 1 it is one gem below.
        KvInven.Static!.haveGem = price - short_;
        master.ON_CLICK_STORE_GOLD();
        master.ON_CLICK_STORE_GOLD_BUY1();

        var buys = Sent(ItemActionType.SHOP_GOLD_PURCHASE);
        Assert.Equal(short_ == 0, master.storeGoldRoot!.activeSelf);
        Assert.Equal(short_ == 1, master.storeGemRoot!.activeSelf);
        if (short_ == 0)
        {
            var items = Assert.Single(buys).items!;
            // One action carries both sides of the trade, the gold gained and the gems paid as a
            // negative amount, so they are confirmed or refused together.
            Assert.Equal([(ItemType.GOLD, 10_000), (ItemType.GEM, -price)], items.Select(i => (i.item_type, i.item_qty)));
        }
        else
        {
            Assert.Empty(buys);
        }

        // Only the store open last answers the back key.
        KvSceneManager.Static!.OnBackKey();
        Assert.False(master.storeGoldRoot.activeSelf || master.storeGemRoot.activeSelf);
    }

    /// <summary>
    /// The wait is 120 seconds and the label drops fractions: after 1 second 119 are left, shown as
    /// 1:59; after 118.5 there are 1.5 left, shown as 0:01; at 120 the advert is free.
    /// </summary>
    [Theory]
    [InlineData(1, "1:59", false)]
    [InlineData(118.5, "0:01", false)]
    [InlineData(120, "FREE", true)]
    public void The_free_advert_counts_down_from_its_last_showing_and_then_offers_itself(double secondsAgo, string text, bool usable)
    {
        var master = Battle(lobby: true);
        ads!.ready.Add(ADType.REWARD);
        Save.origin.lastAdDisplay = Clock.Now - TimeSpan.FromSeconds(secondsAgo);
        master.ON_CLICK_STORE_GOLD();
        host.Step(Frame);

        Assert.Equal(text, master.textStoreGoldAdRemainTime!.text);
        Assert.Equal(usable, master.buttonStoreGoldWatchAd!.interactable);
    }

    [Fact]
    public void No_loaded_advert_shows_no_more_ad_until_the_store_is_opened_again()
    {
        var master = Battle(lobby: true);
        // The earliest possible date rules out the cool-down, so the missing advert is the one
        // reason for the text.
        Save.origin.lastAdDisplay = DateTime.MinValue;
        master.ON_CLICK_STORE_GEM();
        host.Step(Frame);
        Assert.Equal(KvGameMaster.NoMoreAd, master.textStoreGemAdRemainTime!.text);

        // An advert that loads while the store is open changes nothing on screen; availability is
        // taken up again when the store opens.
        ads!.ready.Add(ADType.REWARD);
        PlayUiKit.Steps(host, Frame, 5);
        Assert.Equal(KvGameMaster.NoMoreAd, master.textStoreGemAdRemainTime.text);
        Assert.False(master.buttonStoreGemWatchAd!.interactable);

        master.ON_CLICK_STORE_GEM_CLOSE();
        master.ON_CLICK_STORE_GEM();
        host.Step(Frame);
        Assert.True(master.buttonStoreGemWatchAd.interactable);

        // A watched advert asks for the free gems; the answer stamps the cool-down.
        master.ON_CLICK_STORE_GEM_FREE();
        ads.Finish(true);
        Assert.Equal(2, Assert.Single(Sent(ItemActionType.SHOP_GEM_AD)).items!.Single().item_qty);
        // The test gives the server's answer. The cool-down starts with it and shows the full 2:00
        // on the next frame.
        master.EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType.SHOP_GEM_AD, [new UserItem(ItemType.GEM, 0, 0, 2, 0, 0, 0)]);
        host.Step(Frame);
        Assert.Equal("2:00", master.textStoreGemAdRemainTime.text);
        Assert.False(master.buttonStoreGemWatchAd.interactable);
    }

    [Fact]
    public void During_the_monthly_event_the_store_shows_base_gems_and_the_paid_pack_asks_for_base_plus_extra()
    {
        var master = Battle(lobby: true);
        KvData.Static!.dataConfig.isActiveMonthlyEvent = true;
        master.ON_CLICK_STORE_GEM();
        Assert.Equal("65", master.textStoreGemNumber[1]!.text);
        Assert.Equal("(+20)", master.textStoreGemMonthly[1]!.text);

        // Switched on by hand, so that finding it off afterwards shows that the purchase turned it
        // off.
        master.buttonSkill1!.interactable = true;
        JxEventListener.Broadcast(GameEvents.EVENT_STORE_BUY_GEM, 1);
        // Pack 1 shows 65 and +20 apart, but the request asks for their sum, 85, in a single item.
        Assert.Equal(85, Assert.Single(Sent(ItemActionType.SHOP_GEM_PURCHASE)).items!.Single().item_qty);
        Assert.False(master.buttonSkill1.interactable);
    }

    [Fact]
    public void The_front_layer_covers_a_payment_until_its_answer_and_two_seconds_more()
    {
        var master = Battle(lobby: true);
        master.ON_CLICK_STORE_GEM();
        master.ON_CLICK_STORE_GEM_BUY0();
        Assert.True(master.objectStoreGemFrontLayer!.activeSelf);

        var gems = KvInven.Static!.haveGem;
        // The gems arrive with the answer at once, while the cover stays a while longer: still
        // there after 100 frames, gone after 130.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.SHOP_GEM_PURCHASE, new List<UserItem> { new(ItemType.GEM, 0, 0, 20, 0, 0, 0) });
        Assert.Equal(gems + 20, KvInven.Static.haveGem);
        PlayUiKit.Steps(host, Frame, 100);
        Assert.True(master.objectStoreGemFrontLayer.activeSelf);
        PlayUiKit.Steps(host, Frame, 30);
        Assert.False(master.objectStoreGemFrontLayer.activeSelf);
    }

    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void Only_a_set_return_flag_reopens_its_screen_when_the_store_open_last_closes(bool manage, bool flight, int manages, int flights)
    {
        var master = Battle(lobby: true);
        // Sits on the master's own object and counts the calls that reach it under the two
        // screens' handler names.
        var probe = master.gameObject.AddComponent<ReopenProbe>();
        master.needGobackWeaponManage = manage;
        master.needGobackFlightUpgrade = flight;

        // Switching stores runs no close, so the flags wait for the last one.
        master.ON_CLICK_STORE_GOLD();
        master.ON_CLICK_STORE_GEM();
        // Opening the gem store over the gold store must not use up a flag, or the screen would
        // reopen underneath a store still in use.
        Assert.Equal((0, 0), (probe.manage, probe.flight));
        master.ON_CLICK_STORE_GEM_CLOSE();

        Assert.Equal((manages, flights), (probe.manage, probe.flight));
        // The flags are cleared by the last close, so a later visit to the store does not reopen
        // the screen again.
        Assert.False(master.needGobackWeaponManage || master.needGobackFlightUpgrade);
    }

    [Fact]
    public void Without_network_the_gem_store_stays_shut()
    {
        var master = Battle(lobby: true);
        // Battle has set the network reachable, so it is cut off after the scene stands. The press
        // then neither opens the gem store nor sends a purchase.
        PlatformServices.Current!.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        master.ON_CLICK_STORE_GOLD_BUY3();
        Assert.False(master.storeGemRoot!.activeSelf);
        Assert.Empty(Sent(ItemActionType.SHOP_GOLD_PURCHASE));
    }

    /// <summary>
    /// Its methods must keep the names and the parameter of the handlers they listen for; the
    /// argument itself is not looked at.
    /// </summary>
    private sealed class ReopenProbe : Behaviour
    {
        public int manage;
        public int flight;

        public void ON_CLICK_KNIGHT_MANAGE(bool fromStore) => manage++;

        public void ON_CLICK_FLIGHT_UPGRADE(bool fromStore) => flight++;
    }
}
