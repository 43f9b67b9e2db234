using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using GameServer.Live;
using RwSocket;
using Tests.Shared;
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
    private const int FrameBudget = 2400;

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
        for (var turns = 0; master.m_State != State.BREAK && turns < 60; turns++)
        {
            StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && (Turn(master) || master.m_State == State.BREAK), $"turn {turns} never came");
            if (master.m_State == State.BREAK)
            {
                break;
            }

            Swipe(master);
            StepUntil(window, () => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE || master.m_State != State.ON_GAME, $"turn {turns} fired nothing");
        }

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

    private static bool Turn(KvGameMaster master) =>
        master.playerScript is { IdleInited: true } p && p.GetState() == KvUnitPlayer.State.IDLE
        && master.enemyForce!.GetState() == KvEnemyForce.State.ATTACK;

    // The count of a daily mission as the server's last progress answer left it.
    private static uint MissionCount(eDAILY_MISSION mission) =>
        EngineObject.FindObjectsOfType<DailyMissionMgr>(includeInactive: true).FirstOrDefault()?.m_DailyMissionStatus?.GetProgress((int)mission) ?? 0;

    private static bool AdvertShown() => EngineObject.FindObjectsOfType<Text>().Any(t => t.gameObject.activeInHierarchy && t.text.Contains("rewarded advert", StringComparison.Ordinal));

    private static void Press(WindowRun window, string name)
    {
        var button = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == name);
        Assert.True(button is not null, $"no shown button {name}");
        OnMain(window, button!.Press);
    }

    // Game code runs inside a frame, as a click does, so what it awaits comes back on the main thread.
    private static void OnMain(WindowRun window, Action action)
    {
        window.Host.MainThread.Post(_ => action(), null);
        window.StepTo(window.Frame + 1);
    }

    // Every life goes at once, in a turn of the battle loop (as a block's crash into the rampart would).
    private static void Lose(WindowRun window, KvGameMaster master)
    {
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.m_State == State.ON_GAME && Turn(master), "no turn to lose in");
        for (var i = 0; i < 10 && master.m_State != State.END; i++)
        {
            OnMain(window, () => master.EVENT_SET_DAMAGE(1_000_000));
        }

        StepUntil(window, () => master.resultGameOver!.activeSelf, $"the lost run showed no result: {master.m_State}, lives {KvInven.Static!.haveLife}, hp {KvInven.Static.haveHP}");
    }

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

    private static void Settled(WindowRun window, string name)
    {
        Legibility.StepUntilStill(window);
        Save(window, name);
        Legibility.Check(window.Host, name);
    }

    // Aims from in front of the launcher toward the nearest block and lets go, as a finger would.
    private static void Swipe(KvGameMaster master)
    {
        var camera = Camera.main!;
        var from = new Vector3(0f, 0f, 2f);
        var target = master.enemyForce!.arrayEnemy.Cast<KvUnitBlock?>().Where(b => b).OrderByDescending(b => b!.tileZ).FirstOrDefault();
        var towards = target ? target!.transform.position - master.playerScript!.transform.position : new Vector3(0.3f, 0f, 1f);
        towards.Y = 0f;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(from + (Vector3.Normalize(towards) * 20f));
        var f = Time.frameCount + 2;
        var c = CultureInfo.InvariantCulture;
        InputSystem.Of(master.gameObject.Host).Source = ScriptedInputSource.Parse($"units pixels\n{f} drag {a.X.ToString(c)} {a.Y.ToString(c)} {b.X.ToString(c)} {b.Y.ToString(c)} 8\n");
    }

    private static void Save(WindowRun window, string name)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, $"{name}.png");
        var shot = Path.Combine(AppContext.BaseDirectory, $"{name}-{Guid.NewGuid():N}.png");
        window.Session.Renderer.SaveScreenshot(shot);
        window.StepTo(window.Frame + 1);
        File.Move(shot, kept, overwrite: true);
    }

    private static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        for (var i = 0; i < FrameBudget && !done(); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        if (!done())
        {
            Save(window, "results-failure");
        }

        Assert.True(done(), $"{failure} (state {KvGameMaster.Static?.m_State}, started {KvGameMaster.Static?.gameStarted}, wave {KvGameMaster.Static?.currentWave}, time scale {Time.timeScale})");
    }
}
