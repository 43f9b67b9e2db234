/*
 * Checks that a confirmation cut off at any of four points is neither lost nor counted twice once
 * the game starts again. Begin stands for one start of the game: it disposes the previous run and
 * builds a new Start over the same folder and, by default, the same guest, while the server lives
 * on. The Start constructor signs in, sends what was held back and then reads the player and
 * inventory, so the values a test compares already include completed grants. CutOff ends a run at
 * a chosen point, and the next Begin shows what survived.
 */
using Engine;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>
/// The game closed at each point of a confirmation, then started again over the same data folder: the
/// outbox sends what was left at the next sign-in, and the grants the server recorded without their goods
/// are completed there, so the device and the server agree and every good counts once.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class HeldBackConfirmationTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    /// <summary>
    /// Folder and guest are new for each test but stay the same across its runs, so the test starts
    /// with an unused account and keeps its outbox from one start to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-held-back-" + Guid.NewGuid().ToString("N"));
    private readonly string guest = Guid.NewGuid().ToString();
    private Start? run;

    public HeldBackConfirmationTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
    }

    /// <summary>
    /// In the first two cases the server has applied nothing, so the later resend must count. In
    /// the last two it has already applied the report, so the resend must not add it a second time.
    /// </summary>
    public enum Kill
    {
        BeforeTheSend,
        AfterTheSendUnreceived,
        AfterTheSendApplied,
        AfterTheAnswerBeforeItsApply,
    }

    public void Dispose()
    {
        // The run ends before its data folder is deleted. It is null in the test that uses an
        // outbox without a game.
        run?.Dispose();
        server.Host.Faults.Clear();
        GameStatics.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Start Begin(string? who = null)
    {
        // The old run must go first: its Dispose restores the synchronization context it saved,
        // and doing that after the new run had set its own would undo the new one.
        run?.Dispose();
        run = new Start(server, folder, who ?? guest);
        return run;
    }

    [Theory]
    [InlineData(Kill.BeforeTheSend)]
    [InlineData(Kill.AfterTheSendUnreceived)]
    [InlineData(Kill.AfterTheSendApplied)]
    [InlineData(Kill.AfterTheAnswerBeforeItsApply)]
    public void A_stage_report_cut_off_by_the_games_end_is_counted_once_after_the_next_sign_in(Kill kill)
    {
        var game = Begin();
        var (gold, wave) = (game.Inven.haveGold, game.Inven.waveMax);
        game.CutOff(kill, server);
        // CutOff adds 777 to haveGold, yet the old amount is expected here: the gain is held back
        // from the inventory until the server has confirmed it.
        Assert.Equal(gold, game.Inven.haveGold);
        // The entry is still held in all four cases, even where the server has applied it, because
        // the device never processed an answer.
        var held = Assert.Single(game.Outbox.Held(game.Account));
        Assert.Equal(ItemActionType.STAGE_OUT, held.action);

        server.Host.Faults.Clear();
        game = Begin();
        Assert.Equal((gold + 777, wave + 1), (game.Inven.haveGold, game.Inven.waveMax));
        // The device and the server are compared with the same pair, so a report counted twice
        // would show as 1,554 gold or two waves on either side.
        Assert.Equal((gold + 777, wave + 1), game.ServerGoldAndWave());
        Assert.Empty(game.Outbox.Held(game.Account));
        Assert.Equal(1, game.Kv.heldBackConfirmed);

        // A third start finds nothing left to send, which shows that the second one cleared the
        // entry as well as sending it.
        game = Begin();
        Assert.Equal((gold + 777, wave + 1), (game.Inven.haveGold, game.Inven.waveMax));
        Assert.Equal(0, game.Kv.heldBackConfirmed);
    }

    [Fact]
    public void Another_account_signing_in_on_the_device_leaves_the_outbox_to_its_owner()
    {
        var owner = Begin();
        var gold = owner.Inven.haveGold;
        owner.CutOff(Kill.BeforeTheSend, server);
        var account = owner.Account;

        var other = Begin(Guid.NewGuid().ToString());
        Assert.NotEqual(account, other.Account);
        Assert.Equal(0, other.Kv.heldBackConfirmed);
        // Entries are kept by account: the other player's run can read the owner's entry in the
        // shared folder, but its sign-in has neither sent nor removed it.
        Assert.Single(other.Outbox.Held(account));
        Assert.Empty(other.Outbox.Held(other.Account));

        owner = Begin();
        Assert.Equal(gold + 777, owner.Inven.haveGold);
        Assert.Equal(1, owner.Kv.heldBackConfirmed);
    }

    [Fact]
    public async Task An_attendance_grant_whose_goods_confirmation_never_came_is_completed_at_the_next_sign_in_once()
    {
        var game = Begin();
        var gold = game.Inven.haveGold;
        // The day's claim is granted; the game ends before it sends the goods.
        var claim = game.Host.OnMain(() => game.Kv.RewardAttendDaily());
        // Frames are stepped until the claim is done, so the await below returns at once; awaiting
        // it unfinished would leave nobody to step the host.
        Assert.True(game.Host.PumpUntil(() => claim.IsCompleted));
        Assert.True((await claim)!.success);
        // The claim alone moves no gold on the server; the 500 arrive with the completion at the
        // next sign-in.
        Assert.Equal(gold, game.ServerGoldAndWave().Gold);

        game = Begin();
        Assert.Equal(1, game.Kv.heldBackConfirmed);
        Assert.Equal(gold + 500, game.Inven.haveGold);
        Assert.Equal(gold + 500, game.ServerGoldAndWave().Gold);

        game = Begin();
        Assert.Equal(0, game.Kv.heldBackConfirmed);
        Assert.Equal(gold + 500, game.Inven.haveGold);
    }

    [Fact]
    public void An_outbox_whose_file_a_crash_left_unreadable_is_read_from_its_previous_copy()
    {
        var outbox = new ConfirmOutbox(folder);
        outbox.Add(7, new UserItemAction { action = ItemActionType.STAGE_OUT, items = [new UserItem(ItemType.GOLD, 0, 0, 5, 0, 0, 0)], IdempotencyKey = "a" });
        outbox.Add(7, new UserItemAction { action = ItemActionType.POST, items = [new UserItem(ItemType.GEM, 0, 0, 1, 0, 0, 0)], IdempotencyKey = "b" });
        // Cuts the current file off in the middle of its JSON. The copy before it was written when
        // only "a" had been added, so "a" comes back and "b" does not.
        File.WriteAllText(outbox.PathOf(7), "{\"entries\":[{\"key\":");

        var held = Assert.Single(outbox.Held(7));
        Assert.Equal(("a", ItemActionType.STAGE_OUT, 5), (held.key, held.action, Assert.Single(held.items).item_qty));
        // An account that has had nothing added reads as an empty list.
        Assert.Empty(outbox.Held(8));
    }

    /// <summary>One start of the headless game over the test's data folder, signed in as the sign-in does it.</summary>
    private sealed class Start : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the test's own context
        /// and not the host's.
        /// </summary>
        private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

        public Start(LocalServer server, string folder, string guest)
        {
            GameStatics.Reset();
            Host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            SynchronizationContext.SetSynchronizationContext(Host.MainThread);
            new GameObject("SceneManager").AddComponent<KvSceneManager>();
            PopupMgr.Create();
            var global = new GameObject("Global");
            global.AddComponent<KvConfig>();
            Inven = global.AddComponent<KvInven>();
            Master = global.AddComponent<KvGameMaster>();
            Master.m_State = KvGameMaster.State.IDLE;
            KvGameMaster.Static = Master;
            KvGameMaster.gameMode = GameMode.NORMAL;
            var net = new GameObject("Net");
            Kv = net.AddComponent<KvServer>();
            net.AddComponent<KvNetManager>();
            Kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(2));
            // Logged is read anew for each line, so CutOff can hook in long after the client was
            // set up.
            Kv.logLine = line => Logged?.Invoke(line);
            Kv.loginValues = new KvServer.LoginValues(guest, "5", "Ann");
            Outbox = new ConfirmOutbox(folder);
            Confirmation = new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
            Confirmation.outbox = Outbox;
            Host.Step(1f / 60f);

            Run(() => Kv.Create(server.Host.BaseAddress.ToString()));
            Assert.True(Kv.isLogined(), Kv.userAuth?.message);
            Account = Kv.userAuth!.account!.account_idx;
            // Comes before the player is read, so the values fetched next already contain what the
            // held-back entries and unfinished grants add.
            Run(() => Kv.SendHeldBack(Outbox));
            Run(Kv.GetPlayer);
            // A guest's first start has no signed player yet and uploads one at level 1. Later
            // starts skip this, as it would otherwise overwrite the progress under test.
            if (Kv.userPlayer is not { signed: true })
            {
                Run(() => Kv.UpdatePlayer(new UserPlayer { level = 1 }));
            }

            Kv.SetPlayerDataFromServer();
            Run(() => Kv.GetInven());
            // Taken last, so the backup holds the values that came from the server and not the
            // defaults of a fresh inventory.
            ServerConfirmHelper.BackUpPrincessInfo();
        }

        public EngineHost Host { get; }

        public KvInven Inven { get; }

        public KvGameMaster Master { get; }

        public KvServer Kv { get; }

        public ServerConfirmMgr Confirmation { get; }

        public ConfirmOutbox Outbox { get; }

        public long Account { get; }

        private Action<string>? Logged { get; set; }

        /// <summary>A stage report of 777 gold and one wave, with the game ended at the given point of its confirmation.</summary>
        public void CutOff(Kill kill, LocalServer server)
        {
            var answered = false;
            switch (kill)
            {
                case Kill.BeforeTheSend:
                    // The send hands back null in place of an operation, so nothing leaves the
                    // device and the entry stays in the outbox.
                    Confirmation.send = _ => null;
                    break;
                case Kill.AfterTheSendUnreceived:
                    // The fault has to cover every attempt of one pass; with one fewer, the last
                    // retry would get through and the report would be confirmed.
                    server.Host.Faults.Next("/item", FailureKind.DropBefore, KvServer.AttemptsPerPass);
                    break;
                case Kill.AfterTheSendApplied:
                    server.Host.Faults.Next("/item", FailureKind.DropAfter, KvServer.AttemptsPerPass);
                    break;
                case Kill.AfterTheAnswerBeforeItsApply:
                    // The answer has arrived; the game ends before anything applies it.
                    Logged = line =>
                    {
                        if (line.StartsWith("[KvServer] RequestServerConfirm(){", StringComparison.Ordinal))
                        {
                            // Clearing the static as the answer is logged leaves it no manager to
                            // be applied by. This depends on the log line coming before the apply
                            // and keeping its prefix.
                            ServerConfirmMgr.Static = null;
                            answered = true;
                        }
                    };
                    break;
            }

            // Read before the report starts, so the wait below counts only the faults this report
            // has used up.
            var made = server.Host.Faults.Made;
            Host.OnMain(() =>
            {
                // The gold and the stage's own sum rise by the same 777, so the report and the
                // inventory agree. The trailing return exists because OnMain takes a function with
                // a result.
                Inven.haveGold += 777;
                Master.stageGoldSum += 777;
                Inven.waveMax += 1;
                ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
                return 0;
            });
            // BeforeTheSend needs no wait, since no request is under way.
            switch (kill)
            {
                case Kill.AfterTheSendUnreceived or Kill.AfterTheSendApplied:
                    Assert.True(Host.PumpUntil(() => server.Host.Faults.Made >= made + KvServer.AttemptsPerPass));
                    break;
                case Kill.AfterTheAnswerBeforeItsApply:
                    Assert.True(Host.PumpUntil(() => answered));
                    break;
            }
        }

        public (long Gold, int Wave) ServerGoldAndWave()
        {
            Run(Kv.GetPlayer);
            // The server's wave is one lower than the device's waveMax, so a stored 4 compares
            // with a local 5.
            return ((long)Kv.userPlayer!.gold, Kv.userPlayer.wave + 1);
        }

        public void Dispose()
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            Host.Dispose();
        }

        private void Run(Func<Task> start)
        {
            var task = Host.OnMain(start);
            Assert.True(Host.PumpUntil(() => task.IsCompleted));
            // The task has completed, so this does not block; it rethrows a failure as its own
            // exception type and not wrapped in an aggregate.
            task.GetAwaiter().GetResult();
        }
    }
}
