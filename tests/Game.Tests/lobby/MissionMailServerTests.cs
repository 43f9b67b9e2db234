/*
 * Runs the mission and mail window against a live local server, from sign-in to the goods on the
 * account. A test calls `SignIn`, then `Place`, and only then opens tabs or claims, since the
 * window asks the server for its data as it starts. Game calls go through `host.OnMain`, and
 * `Pump` runs frames until the answer shows. Payouts are checked twice: `LobbyProbe` holds what
 * the game paid out, while `Gold` and `Goods` read the account back from the server.
 */
using Engine;
using Engine.UI;
using Game.Tests.Online;
using GameServer.Faults;
using GameServer.Live;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The mission and mail window against our own server, as a player goes through it.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class MissionMailServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    /// <summary>
    /// One server serves the whole class, so faults and accounts left by one test would be there
    /// for the next.
    /// </summary>
    private readonly LocalServerWithoutLookup server;
    private readonly EngineHost host;
    private readonly KvServer kv;
    private readonly PopupMgr popups;
    /// <summary>
    /// Null until `Place` has run; helpers that use the window or the master fail before that.
    /// </summary>
    private MissionMailHandlers handlers = null!;
    private KvGameMaster master = null!;
    private readonly LobbyProbe probe;

    public MissionMailServerTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        // A fault still queued by an earlier test would hit this test's requests, so the queue is
        // emptied here and again in `Dispose`.
        server.Host.Faults.Clear();
        GameStatics.Reset();
        PlayerPrefs.DeleteKey(MailMgr.BiggestIdxKey);
        host = new EngineHost(new ManualClock(new DateTime(2026, 3, 2, 18, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        popups = PopupMgr.Create();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        // The stage records are built as the loading screen does, for the missions' gold reference.
        for (var read = KvData.Static.dataStageTable.CoroutineRead(true); read.MoveNext();)
        {
        }

        new GameObject("Inven").AddComponent<KvInven>();
        var go = new GameObject("Net");
        kv = go.AddComponent<KvServer>();
        go.AddComponent<KvNetManager>();
        // The client is built with the local server's own key and a two-second timeout, so a
        // missing answer fails quickly.
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(2));
        kv.logLine = _ => { };
        // A new identifier for each test signs in as a separate player, so mails, missions and
        // gold start fresh on the shared server.
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
        // Created before any window exists, so the first marks sent after `Place` are recorded.
        probe = new GameObject("Probe").AddComponent<LobbyProbe>();
        host.Step(1f / 60f);
    }

    public void Dispose()
    {
        server.Host.Faults.Clear();
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Returns whether the condition came true, so callers wrap it in an assertion; an ignored
    /// false would let a test go on too early.
    /// </summary>
    private bool Pump(Func<bool> done) => host.PumpUntil(done);

    private MailMgr Mail => handlers.mail!;

    private ulong Gold()
    {
        // Asks the server again, so the result is the stored balance and not a sum kept by the
        // game. Completion is awaited by running frames rather than by blocking.
        var read = host.OnMain(() => kv.GetPlayer());
        Assert.True(Pump(() => read.IsCompleted));
        return kv.userPlayer!.gold;
    }

    private void SignIn()
    {
        var created = host.OnMain(() => kv.Create(server.Host.BaseAddress.ToString()));
        Assert.True(Pump(() => created.IsCompleted));
        // The account must exist before a player can be uploaded to it, so the first call is
        // pumped to its end before this one starts.
        var uploaded = host.OnMain(() => kv.UpdatePlayer(new UserPlayer { level = 1 }));
        Assert.True(Pump(() => uploaded.IsCompleted));
    }

    // The lobby's window, placed once signed in as the play scene is; its start asks for the missions and the mails.
    private void Place()
    {
        var canvas = UIBuilder.CreateCanvas("Lobby");
        RewardPopupMgr.Build(canvas.transform);
        handlers = MissionMailWindow.Build(canvas.transform);
        master = new GameObject("GameMaster").AddComponent<KvGameMaster>();
        master.canvasDailyMission = handlers.canvasDailyMission;
        master.canvasDailyMissionCompletePopup = handlers.canvasDailyMissionCompletePopup;
        // One frame lets the new objects start, which sends the first requests for missions and
        // mails.
        host.OnMain(() => { host.Step(1f / 60f); return 0; });
    }

    private void OpenMailTab(int mails = 1)
    {
        host.OnMain(() =>
        {
            master.ON_CLICK_DAILY_MISSION();
            handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
            return 0;
        });
        // The list comes from the server, so the wait is for the exact number of slots. Pass the
        // number of mails still expected, or the wait fails.
        Assert.True(Pump(() => Mail.m_listSlots.Count == mails));
    }

    [Fact]
    public async Task A_claim_whose_confirmation_was_lost_is_completed_by_the_next_claim_and_granted_once()
    {
        SignIn();
        Place();
        // Needs the account index from the sign-in. The mail is sent after the window was placed,
        // so it has to come with the list fetched later.
        Assert.NotNull(await server.Host.SendMailAsync(kv.userAuth!.account!.account_idx, new MailRecord { ItemType = (int)ItemType.GOLD, ItemQty = 70, TitleId = 10002 }, TimeSpan.FromDays(2)));
        // The await may come back on another thread: the host is the calling thread's.
        host.MakeCurrent();
        var gold = Gold();

        // Every attempt of the confirmation fails: the device shows its network popup and then the game is left.
        OpenMailTab();
        // The count of 100 is far more than one claim uses up, so retries fail as well and the
        // network popup must appear.
        server.Host.Faults.Next("/item", FailureKind.ErrorBefore, 100);
        host.OnMain(() => { Mail.m_listSlots[0].On_Click_Get(); return 0; });
        Assert.True(Pump(() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Any(p => p != null && p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION)));
        // Lifted before the balance is read, so what follows meets a working server again.
        server.Host.Faults.Clear();
        Assert.Empty(probe.Gold);
        // Neither the game nor the account has paid: a claim without its confirmation gives
        // nothing.
        Assert.Equal(gold, Gold());
        // Closed and opened again, so the second claim starts from a newly opened window.
        host.OnMain(() => { master.ON_CLICK_DAILY_MISSION_CLOSE(); return 0; });

        // The mail is still listed; claiming it again answers the same grant, which the confirmation now uses.
        OpenMailTab();
        host.OnMain(() => { Mail.m_listSlots[0].On_Click_Get(); return 0; });
        Assert.True(Pump(() => probe.Gold.Count == 1));
        Assert.Equal([70], probe.Gold);
        Assert.True(Mail.rewardPopup!.gameObject.activeSelf);
        // Exactly 70 more than at the start; a second grant for the repeated claim would make it
        // 140.
        Assert.Equal(gold + 70, Gold());

        // Afterwards the mailbox is empty.
        host.OnMain(() => { master.ON_CLICK_DAILY_MISSION_CLOSE(); master.ON_CLICK_DAILY_MISSION(); return 0; });
        Assert.True(Pump(() => Mail.m_textNoMoreMail!.activeSelf && Mail.m_listSlots.Count == 0));
        Assert.Equal(gold + 70, Gold());
    }

    [Fact]
    public async Task Three_sent_mails_light_the_mark_the_mail_tab_puts_it_out_counts_them_down_and_a_claim_shows_its_reward()
    {
        SignIn();
        // Sent before the window is placed, so its very first list already holds the three mails
        // and lights the mark without the window being opened.
        foreach (var (type, qty) in (ValueTuple<ItemType, int>[])[(ItemType.GOLD, 40), (ItemType.GEM, 5), (ItemType.PARTS, 3)])
        {
            Assert.NotNull(await server.Host.SendMailAsync(kv.userAuth!.account!.account_idx, new MailRecord { ItemType = (int)type, ItemQty = qty, TitleId = 10002 }, TimeSpan.FromHours(2)));
        }

        host.MakeCurrent();
        Place();
        Assert.True(Pump(() => probe.MailMarks.Count > 0));
        Assert.Equal([true], probe.MailMarks);

        OpenMailTab(3);
        Assert.False(probe.MailMarks[^1]);
        // The newest mail is on top, and the parts were sent last.
        var parts = Mail.m_listSlots[0];
        var before = parts.m_ulRemainSeconds;
        // 130 frames of 1/60 second are about 2.17 seconds, enough for two whole seconds to be
        // counted. The frames are stepped directly because their number matters here.
        for (var i = 0; i < 130; i++)
        {
            host.Step(1f / 60f);
        }

        Assert.Equal(before - 2, parts.m_ulRemainSeconds);

        host.OnMain(() => { parts.On_Click_Get(); return 0; });
        Assert.True(Pump(() => Mail.rewardPopup!.gameObject.activeSelf));
        Assert.Equal("3", Mail.rewardPopup!.m_textAmount!.text);
        Assert.True(Mail.rewardPopup.m_arrIcon[(int)eREWARD_TYPE.PARTS]!.activeSelf);
        // Of the three mails only the claimed one has left the list.
        Assert.Equal(2, Mail.m_listSlots.Count);
    }

    private (ulong gold, ulong gem) Goods()
    {
        // Both amounts come from a single read, so they belong to the same state of the account.
        var read = host.OnMain(() => kv.GetPlayer());
        Assert.True(Pump(() => read.IsCompleted));
        return (kv.userPlayer!.gold, kv.userPlayer.gem);
    }

    [Fact]
    public void Played_missions_toast_and_light_the_mark_claims_at_once_are_each_paid_once_then_the_all_clear_and_its_advert()
    {
        SignIn();
        Place();
        var missions = handlers.missions!;
        host.OnMain(() => { master.ON_CLICK_DAILY_MISSION(); return 0; });
        // Progress can only be counted once the day's status has arrived from the server.
        Assert.True(Pump(() => missions.m_DailyMissionStatus is not null));
        var (gold, gem) = Goods();

        // A continue, a skill and a clear, each in its own moment of play as a run has them.
        foreach (var (name, args) in (ValueTuple<string, object[]>[])[(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, [1]),
                     (GameEvents.EVENT_PRINCESS_SKILL, [true, KvSpell.Type.HEAL]), (GameEvents.EVENT_DAILY_MISSION_STAGE_CLEAR, [])])
        {
            var shown = probe.Toasts.Count;
            host.OnMain(() => { JxEventListener.Broadcast(name, args); return 0; });
            // Waits for each toast before the next event, which also fixes the order of the ids
            // checked below.
            Assert.True(Pump(() => probe.Toasts.Count == shown + 1));
        }

        Assert.Equal([80001, 80002, 80003], probe.Toasts.Select(t => t.id));

        // The rest of the day's play, each report once the last one was answered.
        foreach (var (mission, times) in (ValueTuple<eDAILY_MISSION, int>[])[(eDAILY_MISSION.STAGE_CONTINUE, 2), (eDAILY_MISSION.USE_PRINCESS_SKILL, 2), (eDAILY_MISSION.STAGE_CLEAR, 4)])
        {
            for (var i = 0; i < times; i++)
            {
                // The count is read afresh each time, and the loop goes on only when the status
                // shows one more, so no two reports overlap.
                var count = missions.m_DailyMissionStatus!.GetProgress((int)mission);
                host.OnMain(() => { missions.TryApplyProgress(mission, 1); return 0; });
                Assert.True(Pump(() => missions.m_DailyMissionStatus!.GetProgress((int)mission) == count + 1));
            }
        }

        Assert.Contains(true, probe.MissionMarks);
        Assert.True(missions.m_DailyMissionStatus!.IsComplete((int)eDAILY_MISSION.ALL_CLEAR));

        // The three claims are made in one go, before any answer can come, to show that
        // overlapping claims neither block nor repeat one another.
        host.OnMain(() =>
        {
            missions.OnClick_GetReward_1();
            missions.OnClick_GetReward_2();
            missions.OnClick_GetReward_3();
            return 0;
        });
        Assert.True(Pump(() => Enumerable.Range(0, 3).All(missions.m_DailyMissionStatus!.GetRewarded)),
            "the three claims were not all paid");
        // A few frames for the bar and markers to catch up with the status.
        host.StepFrames(3);
        Assert.Equal(1f, missions.m_imgProgressBar!.fillAmount);
        Assert.True(missions.markers[2].received!.activeSelf);
        Assert.True(missions.markers[3].current!.activeSelf);
        Assert.Equal([10, 10], probe.Gems);
        // The gold reward depends on the stage records, which is why the constructor reads that
        // table to its end.
        var reference = MissionRewards.GoldReference();
        Assert.Equal([reference], probe.Gold);
        // Two gem rewards of 10 make 20, and the gold is credited once; the account must agree
        // with what the probe saw.
        Assert.Equal((gold + (ulong)reference, gem + 20), Goods());

        host.OnMain(() => { missions.OnClick_OpenMissionCompletePopup(); return 0; });
        var popup = handlers.canvasDailyMissionCompletePopup!.GetComponent<Popup_DailyMissionComplete>()!;
        Assert.True(popup.gameObject.activeSelf);
        // Opening the popup is enough to claim the all-clear. Its reward is awaited before the
        // advert is reported as watched, so the two follow in order.
        Assert.True(Pump(() => missions.m_DailyMissionStatus!.GetRewarded((int)eDAILY_MISSION.ALL_CLEAR)));
        host.OnMain(() => { popup.CallbackAdsinishedDailyMission(true); return 0; });
        // Two payouts came from the missions; the all-clear and the advert add one each.
        Assert.True(Pump(() => probe.Gems.Count == 4));
        Assert.True(popup.m_bAdWatched);
        // The all-clear and its advert together add another 20 gems, while the gold stays as it
        // was.
        Assert.Equal((gold + (ulong)reference, gem + 40), Goods());
    }
}
