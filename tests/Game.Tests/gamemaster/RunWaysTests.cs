/*
 * Calls the handlers of KvGameMaster directly on a bare master, inventory and scene manager, with
 * no play scene built, and reads the outcome from the start wave, the inventory and the events
 * heard. The constructor makes these objects anew for each test and has RunEar listening before
 * any handler runs. Tests that depend on the data tables call ReadTables first. Where gold or gems
 * are at stake, a ConfirmKit holds the action sent and the test plays the server, answering it
 * with a refusal or a confirmation.
 */
using Engine;
using Game.Tests.Battle;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The ways into a run from the lobby and the result screen, the clear's records and the continue for gold.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class RunWaysTests : GameStaticsTest
{
    private const float Frame = 1f / 60f;
    private readonly KvInven inven;
    private readonly KvGameMaster master;
    private readonly KvSceneManager scenes;
    private readonly RunEar ear;

    public RunWaysTests()
    {
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        // The five values differ from one another, so a wrong source shows in the result: a start
        // wave of 4 can come from waveCurrent but not from waveMax, and 9 bullets mean a refill to
        // maxBullet where 3 mean they were kept.
        inven = new GameObject("inven").AddComponent<KvInven>();
        (inven.waveMax, inven.waveCurrent, inven.haveBullet, inven.maxBullet, inven.haveGold) = (5, 4, 3, 9, 1000);
        master = new GameObject("master").AddComponent<KvGameMaster>();
        ear = RunEar.Listen();
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step(Frame);
        }
    }

    /// <summary>
    /// Runs the reading coroutine to its end within the call, so the tables are there without
    /// stepping a frame. KvData.Static is set by hand beforehand.
    /// </summary>
    private void ReadTables()
    {
        var data = new GameObject("data").AddComponent<KvData>();
        KvData.Static = data;
        KvGameMaster.RunToEnd(data.CoroutineReadData(true));
    }

    /// <summary>
    /// The cases start from waveMax 5, waveCurrent 4 and 3 of 9 bullets unless they change them. A
    /// continue starts from waveMax and refills the bullets, a retry starts from waveCurrent and
    /// keeps them. Wave 7 is stepped over on both ways: waveMax 7 and waveCurrent 7 each give a
    /// start at 8.
    /// </summary>
    [Theory]
    [InlineData("new", 5, 1, 0, false)]
    [InlineData("continue", 5, 5, 9, false)]
    [InlineData("retry", 5, 4, 3, false)]
    [InlineData("restart", 5, 1, 3, true)]
    [InlineData("continue", 7, 8, 9, false)]
    [InlineData("retry-bonus", 5, 8, 3, false)]
    public void Each_way_in_sets_its_start_wave_and_bullets(string way, int waveMax, int wave, int bullets, bool restart)
    {
        ReadTables();
        inven.waveMax = waveMax;
        // Set to CHALLENGE so that the change to NORMAL shows; a restart is the one way here that
        // keeps the mode.
        KvGameMaster.gameMode = GameMode.CHALLENGE;
        switch (way)
        {
            case "new":
                master.ON_CLICK_NEWGAME();
                break;
            case "continue":
                master.CallbackAdsFinishedContinue(true);
                break;
            case "retry":
                master.CallbackAdsFinishedRetry(true);
                break;
            case "retry-bonus":
                inven.waveCurrent = 7;
                master.CallbackAdsFinishedRetry(true);
                break;
            case "restart":
                master.ON_CLICK_RESTART();
                master.ON_CLICK_RESTART_OK();
                break;
        }

        Steps(2);
        Assert.Equal((wave, bullets, restart), (scenes.startWave, inven.haveBullet, scenes.isRestart));
        Assert.Equal(way == "restart" ? GameMode.CHALLENGE : GameMode.NORMAL, KvGameMaster.gameMode);
        // Both retry cases set the start wave without raising a start that RunEar counts.
        Assert.Equal(way.StartsWith("retry", StringComparison.Ordinal) ? 0 : 1, ear.starts);
        Assert.Equal(0, scenes.PopupCount());
    }

    [Fact]
    public void A_continue_short_of_gold_opens_the_gold_store_and_sends_nothing()
    {
        ReadTables();
        var confirm = new ConfirmKit();
        var stores = new GameObject("stores").AddComponent<StoreEar>();
        JxEventListener.AddListener(GameEvents.EVENT_OPEN_STORE_GOLD, stores);
        // One gold below the price is the nearest failing purse; the assertion after it makes sure
        // that the price is above zero, so the shortage is a real one.
        inven.haveGold = KvGameMaster.ContinuePrice() - 1;
        Assert.True(KvGameMaster.ContinuePrice() > 0);

        master.ON_CLICK_CONTINUE_GOLD();
        Steps(2);
        Assert.Equal(1, stores.gold);
        Assert.Empty(confirm.Sent);
        Assert.Equal(0, ear.starts);
    }

    [Fact]
    public void A_refused_gold_continue_leaves_the_result_screen_with_its_button_usable_and_a_confirmed_one_continues()
    {
        ReadTables();
        var confirm = new ConfirmKit();
        var button = new GameObject("continue").AddComponent<Engine.UI.Button>();
        master.buttonResultContinueGold = button;
        var price = KvGameMaster.ContinuePrice();
        inven.haveGold = price;

        // The button goes off as soon as the request is sent, which keeps a second press from
        // sending another while the first awaits its answer.
        master.ON_CLICK_CONTINUE_GOLD();
        Assert.False(button.interactable);
        var request = Assert.Single(confirm.Sent);
        Assert.Equal((ItemActionType.STAGE_CONTINUE_GOLD, -price), (request.action, request.items![0].item_qty));
        // A refusal undoes the lock and nothing else: no start is heard and the purse still holds
        // the full price.
        confirm.Answer(host, false);
        Assert.True(button.interactable);
        Assert.Equal((0, (long)price), (ear.starts, inven.haveGold));

        master.ON_CLICK_CONTINUE_GOLD();
        // The gold moves by the confirmed item: price plus -price leaves 0. The run then starts at
        // wave 5, the stored waveMax.
        confirm.Answer(host, true, new UserItem(ItemType.GOLD, 0, 0, -price, 0, 0, 0));
        Assert.Equal((1, 0L, 5), (ear.starts, inven.haveGold, scenes.startWave));
    }

    [Fact]
    public void A_confirmed_free_gem_advert_pays_its_gems_and_moves_the_run_on_and_a_refused_one_stays_on_the_clear_screen()
    {
        var confirm = new ConfirmKit();
        master.clearRoot = new GameObject("clear");
        master.buttonClearWatchAd = new GameObject("free gems").AddComponent<Engine.UI.Button>();
        master.m_State = KvGameMaster.State.BREAK;
        inven.haveGem = 5;

        // The finished advert merely sends the request. The amount is read from that request, so
        // the test holds for whatever positive number of gems the game grants.
        master.CallbackAdsFinishedClear(true);
        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.STAGE_CLEAR_AD, sent.action);
        var gems = sent.items![0].item_qty;
        Assert.True(gems > 0);
        confirm.Answer(host, false);
        Assert.Equal((true, KvGameMaster.State.BREAK, 5L, true), (master.clearRoot.activeSelf, master.m_State, inven.haveGem, master.buttonClearWatchAd.interactable));

        // The refused attempt left the button usable and the state at BREAK, so the same advert
        // callback can be run again, this time to a confirmation.
        master.CallbackAdsFinishedClear(true);
        confirm.Answer(host, true, new UserItem(ItemType.GEM, 0, 0, gems, 0, 0, 0));
        Assert.Equal((false, KvGameMaster.State.ON_GAME, 5L + gems, false), (master.clearRoot.activeSelf, master.m_State, inven.haveGem, master.buttonClearWatchAd.interactable));
    }

    /// <summary>
    /// A record in these cases is a next wave above the stored waveMax: 6 beats 5, while 4 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, true)]
    [InlineData(1, 3, 4, true)]
    [InlineData(5, 3, 4, false)]
    [InlineData(5, 5, 6, true)]
    public void A_clear_past_the_best_wave_or_at_best_wave_one_is_a_record(int waveMax, int wave, int next, bool record)
    {
        inven.waveMax = waveMax;
        (master.currentWave, master.nextWave) = (wave, next);
        var best = new GameObject("best").AddComponent<Engine.UI.Text>();
        master.textBestStage = [best];

        master.ShowClearScreen();
        Assert.Equal(record, master.newRecord);
        Assert.Equal(record ? next : waveMax, inven.waveMax);
        // The label shows the best from before this clear, less one: with waveMax 5 it reads "4"
        // even where the record has just moved waveMax to 6.
        Assert.Equal(Math.Max(waveMax - 1, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), best.text);
    }

    /// <summary>
    /// Counts the gold store event through a method that bears the event's name; a rename would
    /// part it from the event it is registered for.
    /// </summary>
    private sealed class StoreEar : Behaviour
    {
        public int gold;

        public void EVENT_OPEN_STORE_GOLD() => gold++;
    }
}
