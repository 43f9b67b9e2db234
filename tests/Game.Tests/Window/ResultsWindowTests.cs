using Engine;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using GameServer.Live;
using RwSocket;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>
/// A normal run's ways on and back in the real window against our own server: wave 1 cleared, the free-gem advert,
/// a lost run retried after an advert and continued for gold, a restart from its confirmation, and a challenge tier
/// lost with its raised level; the clear and the continues count for their daily missions; each screen legible,
/// screenshots kept beside the binaries.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class ResultsWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly ServerGameKit kit;

    public ResultsWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        kit = new ServerGameKit(server);
    }

    public void Dispose()
    {
        kit.Dispose();
    }

    [SkippableFact]
    public void A_run_is_cleared_lost_retried_continued_restarted_and_a_challenge_tier_lost_in_the_window()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby never came");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        var ear = new GameObject("confirm ear").AddComponent<ConfirmEar>();
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        EngineObject.DontDestroyOnLoad(ear.gameObject);

        // Wave 1 by the finger, to its confirmed clear: the wave reward arrives with the answer.
        OnMain(window, () => master.buttonStart!.Press());
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.gameStarted && Turn(master), "the first turn never came");
        PlayToClear(window, master, WaveOneServerTests.NoBorrow);
        StepUntil(window, () => master.clearRoot!.activeSelf && ear.actions.Contains(ItemActionType.STAGE_CLEAR), "no confirmed wave clear");
        Settled(window, "results-clear");
        StepUntil(window, () => MissionCount(eDAILY_MISSION.STAGE_CLEAR) == 1, "the clear never counted for its daily mission");

        // The free-gem advert: the stand-in's countdown, then the confirmed gems and the next wave.
        var gems = inven.haveGem;
        OnMain(window, () => master.buttonClearWatchAd!.Press());
        StepUntil(window, () => AdvertShown(), "no advert showed");
        window.StepTo(window.Frame + 30);
        Save(window, "results-free-gem-advert");
        StepUntil(window, () => ear.actions.Contains(ItemActionType.STAGE_CLEAR_AD) && inven.haveGem > gems, "the free gems never came");
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && !master.clearRoot!.activeSelf && master.currentWave == 2, "the run did not move on");
        Save(window, "results-after-free-gems");

        Lose(window, master);
        Settled(window, "results-gameover");

        // Retry after an advert: the lost wave again.
        Press(window, "RetryAd");
        StepUntil(window, () => AdvertShown(), "no advert showed for the retry");
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && master.gameStarted, "the retry never started the run");
        Assert.Equal(2, master.currentWave);
        Save(window, "results-retried");
        StepUntil(window, () => MissionCount(eDAILY_MISSION.STAGE_CONTINUE) == 1, "the retry never counted for its daily mission");

        // Lost again, continued for gold (the gold comes by mail from the server's operator control).
        Lose(window, master);
        GiveGoldByMail(window, inven, 5000);
        var price = KvGameMaster.ContinuePrice();
        var gold = inven.haveGold;
        Press(window, "ContinueGold");
        StepUntil(window, () => ear.actions.Contains(ItemActionType.STAGE_CONTINUE_GOLD), "the gold continue was never confirmed");
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && master.gameStarted, "the gold continue never started the run");
        Assert.Equal(gold - price, inven.haveGold);
        Save(window, "results-continued-for-gold");
        StepUntil(window, () => MissionCount(eDAILY_MISSION.STAGE_CONTINUE) == 2, "the gold continue never counted for its daily mission");

        // Back to the lobby; the restart asks first.
        Lose(window, master);
        OnMain(window, master.ON_CLICK_EXIT);
        StepUntil(window, DevScreens.IsLobbyReady, "the exit never reached the lobby");
        Press(window, "Restart");
        StepUntil(window, () => master.canvasRestart!.activeSelf, "no restart question");
        Settled(window, "results-restart");
        Press(window, "Yes");
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && master.gameStarted, "the restart never started the run");
        Assert.Equal(KvConfig.Static!.startWave, master.currentWave);
        Lose(window, master);
        OnMain(window, master.ON_CLICK_EXIT);
        StepUntil(window, DevScreens.IsLobbyReady, "the exit never reached the lobby");

        // A challenge tier: the first tier's ship level opens it (set on the device only: reaching it takes many
        // upgrades); lost, its upgrade level rises to the line reached.
        inven.shipLevel = KvConfig.Static.quickModeRequireLevel1;
        OnMain(window, master.ON_CLICK_CONTINUE_CHALLENGE);
        Settled(window, "results-challenge");
        var record = KvGameMaster.UpgradeLevel(inven, 1);
        OnMain(window, () => master.buttonQuickChallenge[0]!.Press());
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && master.gameStarted && Turn(master), "the challenge never started");
        Assert.Equal(GameMode.CHALLENGE, KvGameMaster.gameMode);
        Settled(window, "results-challenge-run");
        // Read as the result shows: the server refuses this run's report (the ship level was raised on the
        // device only) and puts the goods back as it holds them.
        Lose(window, master);
        Assert.True(master.currentLine > record, "the challenge ended before a new line");
        Assert.True(KvGameMaster.UpgradeLevel(inven, 1) > record, "the tier's level was not raised to the line reached");
        Save(window, "results-challenge-gameover");
    }

    // The count of a daily mission as the server's last progress answer left it.
    private static uint MissionCount(eDAILY_MISSION mission) =>
        EngineObject.FindObjectsOfType<DailyMissionMgr>(includeInactive: true).FirstOrDefault()?.m_DailyMissionStatus?.GetProgress((int)mission) ?? 0;

    private static bool AdvertShown() => EngineObject.FindObjectsOfType<Text>().Any(t => t.gameObject.activeInHierarchy && t.text.Contains("rewarded advert", StringComparison.Ordinal));

    private void GiveGoldByMail(WindowRun window, KvInven inven, int gold)
    {
        var before = inven.haveGold;
        var account = (long)KvNetManager.Static!.GetAccountIdx();
        var sent = server.Host.SendMailAsync(account, new MailRecord { ItemType = (int)ItemType.GOLD, ItemQty = gold, TitleId = 10002 }, TimeSpan.FromHours(5));
        Assert.True(sent.Wait(TimeSpan.FromSeconds(10)) && sent.Result is { } idx && idx > 0, "the server did not take the mail");
        OnMain(window, () => KvNetManager.Static.GetInboxItem((ulong)sent.Result!.Value));
        StepUntil(window, () => inven.haveGold >= before + gold, "the mailed gold never arrived");
        if (RewardPopupMgr.Static?.m_scriptPopup is { } popup && popup.gameObject.activeSelf)
        {
            OnMain(window, popup.OnClick_PopupReward_OK);
        }
    }
}
