/*
 * Runs gem purchases from the platform store service through the purchase manager to the game's
 * own server, checking that gems are added once and that a purchase stays pending until it is
 * accepted. A test gets a GameRun from Start, normally calls StartStore before buying, and steps
 * the host until the outcome shows. StoreEar records the store events in order, while ServerGems
 * reads the count the server holds. Folder and guest stay the same within a test, so a second
 * Start acts as a restart with the earlier purchases still on disk.
 */
using Engine;
using Engine.Services;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The gem packs through the store stand-in and our own server: one gem event a transaction, pending until accepted.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class InAppPurchaseTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "iap-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string guest = Guid.NewGuid().ToString();
    /// <summary>
    /// Filled by both the debug sink and the server client's log callback, across all runs of a
    /// test. Each read and write takes the list's own lock.
    /// </summary>
    private readonly List<string> logLines = [];
    private readonly IDisposable sink;
    private GameRun? run;

    public InAppPurchaseTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
        // The sink hangs on the static Debug class, so it must be disposed with the test or it
        // would go on collecting lines from later ones.
        sink = Debug.AddSink((_, line) =>
        {
            lock (logLines)
            {
                logLines.Add(line);
            }
        });
    }

    public void Dispose()
    {
        run?.Dispose();
        sink.Dispose();
        server.Host.Faults.Clear();
        GameStatics.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // One start of the game: services over the same data folder, the same guest, the store started after sign-in.
    private GameRun Start(DevTokenSigner? signingKey = null, bool signIn = true) => Start(server, signingKey, signIn);

    /// <summary>
    /// The earlier run is disposed first because both use the same data folder. Without a key,
    /// receipts are signed with the one the server trusts.
    /// </summary>
    private GameRun Start(LocalServer on, DevTokenSigner? signingKey = null, bool signIn = true)
    {
        run?.Dispose();
        run = new GameRun(on, folder, guest, signingKey ?? LocalServer.Signer, logLines, signIn);
        return run;
    }

    /// <summary>A server whose second gem pack gives another count than the game's table.</summary>
    private sealed class OtherPackServer : LocalServer
    {
        protected override bool PlayerLookup => false;

        /// <summary>
        /// The second count is the one that matters here: 66 on this server against the 65 the game
        /// asks for with gem_02.
        /// </summary>
        protected override void Configure(GameServer.ServerOptions options) => options.Confirm.GemPacks = [20, 66, 230, 800];
    }

    [Fact]
    public void One_transaction_processed_twice_in_a_run_raises_one_gem_event_and_one_report_each()
    {
        // Without a sign-in there is no game master to confirm a purchase, so the receipt's unreal
        // payload never has to pass the server's check.
        var game = Start(signIn: false);
        game.StartStore();
        var receipt = new StoreReceipt("t-1", "gem_03", "not-a-receipt");

        Assert.Equal(PurchaseProcessingResult.Pending, game.Iap.ProcessPurchase(receipt));
        // The repeat still answers Pending, as the purchase is not yet accepted, but its
        // transaction is already listed, so it raises no second event or report.
        Assert.Equal(PurchaseProcessingResult.Pending, game.Iap.ProcessPurchase(receipt));

        // Pack indexes start at zero, so gem_03 arrives as index 2.
        Assert.Equal(["init", "gem:2"], game.Ear.events);
        Assert.Equal(["t-1"], game.Iap.listRecentTransactionId);
        var names = game.Services.Analytics.ReadNames();
        Assert.Equal(1, names.Count(n => n == "iap_verified"));
        Assert.Equal(1, names.Count(n => n == "fb_purchase"));
    }

    /// <summary>
    /// The monthly event adds 30 percent to the total and leaves the shown count alone: 230 becomes
    /// 299 and 20 becomes 26. Indexes 7 and -1 are outside the table and read as the first pack,
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 299, 230)]
    [InlineData(false, 2, 230, 230)]
    [InlineData(false, 7, 20, 20)]
    [InlineData(true, -1, 26, 20)]
    public void The_gem_shop_getters_read_the_pack_and_its_monthly_extra(bool monthly, int index, int total, int shown)
    {
        var game = Start(signIn: false);
        // Set after Start, because each run creates its own KvData.
        KvData.Static!.dataConfig.isActiveMonthlyEvent = monthly;

        Assert.Equal(total, game.Iap.GetGiveGemFromGemStoreTotal(index));
        Assert.Equal(shown, game.Iap.GetGiveGemFromGemStore(index));
    }

    [Fact]
    public void Prices_are_unknown_until_the_store_has_started_and_any_other_index_is_the_first_pack()
    {
        var game = Start(signIn: false);
        // Before the store has answered, the getter gives a placeholder text and does not throw.
        Assert.Equal("??$", game.Iap.GetPriceFromGemStore(0));
        game.StartStore();
        Assert.Equal("$0.99", game.Iap.GetPriceFromGemStore(-1));
        Assert.Equal("$0.99", game.Iap.GetPriceFromGemStore(7));
        Assert.Equal("$9.99", game.Iap.GetPriceFromGemStore(2));
        Assert.Equal(1000, game.Iap.GetGiveGoldFromGoldStore(7));
    }

    [Fact]
    public void A_buy_before_the_store_has_started_raises_nothing_and_asks_nothing()
    {
        var game = Start(signIn: false);
        // An early buy is dropped, not queued: once the store has started, there is still no
        // prompt, no pending purchase and no event besides init.
        game.Iap.BuyProductID("gem_02");
        game.StartStore();

        Assert.Equal(["init"], game.Ear.events);
        Assert.Empty(game.Prompt.Shown);
        Assert.Empty(game.Services.Store.Pending);
    }

    [Fact]
    public void The_restore_on_the_desktop_asks_the_store_nothing_and_writes_nothing()
    {
        var game = Start(signIn: false);
        game.StartStore();
        // Counted after the store has started, so the lines of its start do not hide one written
        // by the restore.
        var before = LogCount();

        game.Iap.RestorePurchase();
        // A few frames let anything the restore might have put off come to light before the
        // comparison.
        game.Host.StepFrames(3);

        Assert.Equal(before, LogCount());
        Assert.Empty(game.Prompt.Shown);
        Assert.Equal(["init"], game.Ear.events);
    }

    [Fact]
    public void A_cancelled_purchase_raises_the_failure_event_and_keeps_nothing()
    {
        var game = Start(signIn: false);
        game.StartStore();
        // Makes the scripted prompt decline the purchase; it has to be set before the buy that
        // opens the prompt.
        game.Prompt.ConfirmAnswer = false;

        game.Iap.BuyProductID("gem_02");
        Assert.True(game.Host.PumpUntil(() => game.Ear.events.Contains("fail")));

        Assert.Equal(["init", "fail"], game.Ear.events);
        Assert.Empty(game.Services.Store.Pending);
    }

    [Fact]
    public void An_accepted_purchase_adds_the_packs_gems_once_and_is_consumed()
    {
        var game = Start();
        game.StartStore();
        var gems = game.ServerGems();

        game.Iap.BuyProductID("gem_02");
        // Waiting for exactly 65 works because the guest is new and starts with no gems.
        Assert.True(game.Host.PumpUntil(() => game.Inven.haveGem == 65));

        // By the time the gems show in the inventory, the purchase must also have been consumed;
        // no further frames are given for it.
        Assert.Empty(game.Services.Store.Pending);
        Assert.Equal(gems + 65, game.ServerGems());
        Assert.Equal(["init", "gem:1"], game.Ear.events);
    }

    /// <summary>
    /// The two faults differ in what the server knows at the restart: with ErrorBefore it has
    /// granted nothing, with DropAfter it has granted the gems and only the answer was lost. Both
    /// must end with 65 gems.
    /// </summary>
    [Theory]
    [InlineData(FailureKind.ErrorBefore)]
    [InlineData(FailureKind.DropAfter)]
    public void A_purchase_without_an_answer_stays_pending_across_a_restart_and_is_granted_and_consumed_once(FailureKind fault)
    {
        var game = Start();
        game.StartStore();
        var gems = game.ServerGems();

        // Every attempt of the pass fails: before the server applies it, or after, with the answer lost.
        server.Host.Faults.Next("/item", fault, 10);
        game.Iap.BuyProductID("gem_02");
        // This popup marks the end of the failed pass; checking earlier could find a retry still
        // on its way.
        Assert.True(game.Host.PumpUntil(() => game.Popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Any(p => p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION)));
        var receipt = Assert.Single(game.Services.Store.Pending);
        Assert.Equal(0, game.Inven.haveGem);
        // Faults left over from the ten would otherwise hit the resend after the restart.
        server.Host.Faults.Clear();

        game = Start();
        game.StartStore();
        // The store hands the pending purchase out again by itself, without another buy, and an
        // empty list means it has been accepted and consumed.
        Assert.True(game.Host.PumpUntil(() => game.Services.Store.Pending.Count == 0));
        Assert.Equal(["init", "gem:1"], game.Ear.events);
        // A grant the server made before the restart comes back accepted with no items; the sign-in read it back.
        Assert.Equal(gems + 65, game.ServerGems());
        Assert.Equal((long)(gems + 65), game.Inven.haveGem);

        // A third start raises nothing but init, which shows that the consumption was kept on disk
        // and not just in memory.
        game = Start();
        game.StartStore();
        game.Host.StepFrames(5);
        Assert.Equal(["init"], game.Ear.events);
        Assert.Equal(gems + 65, game.ServerGems());

        // Takes the part after the last dot: "a.b.sig" gives "sig". This is the part that must not
        // reach a log.
        var signature = receipt.SignedPayload[(receipt.SignedPayload.LastIndexOf('.') + 1)..];
        lock (logLines)
        {
            Assert.DoesNotContain(logLines, l => l.Contains(signature, StringComparison.Ordinal));
        }

        // ServerLog belongs to the latest run alone; lines from the earlier runs are covered by
        // logLines, which the same callback also fills.
        Assert.DoesNotContain(game.ServerLog, l => l.Contains(signature, StringComparison.Ordinal));
    }

    [Fact]
    public void A_tampered_receipt_is_refused_and_the_purchase_stays_pending()
    {
        // Signed with another key than the server trusts.
        var game = Start(signingKey: DevTokenSigner.Create());
        game.StartStore();
        var gems = game.ServerGems();

        game.Iap.BuyProductID("gem_02");
        // The refusal is recognised by the message popup's id, which StoreEar counts.
        Assert.True(game.Host.PumpUntil(() => game.Ear.refusals > 0));

        // A refusal must not consume the purchase, or the buyer would lose the payment without
        // getting gems.
        Assert.Single(game.Services.Store.Pending);
        Assert.Equal(0, game.Inven.haveGem);
        Assert.Equal(gems, game.ServerGems());
    }

    [Fact]
    public async Task A_refused_purchase_sent_again_under_its_transaction_at_the_next_start_gets_the_same_refusal_not_a_server_error()
    {
        // Needs a server of its own, as the class's shared one has to keep the pack counts the
        // other tests expect.
        var other = new OtherPackServer();
        await other.InitializeAsync();
        try
        {
            // Our server prices gem_02 at 66 gems; the game asks for the 65 of its own table.
            var game = Start(other);
            game.StartStore();
            game.Iap.BuyProductID("gem_02");
            Assert.True(game.Host.PumpUntil(() => game.Ear.refusals == 1));
            var receipt = Assert.Single(game.Services.Store.Pending);

            // The store hands the purchase out again; the server answers its transaction with the stored refusal.
            game = Start(other);
            game.StartStore();
            // Each run has a new StoreEar that counts from zero, so 1 here is a second refusal and
            // not the first one seen again.
            Assert.True(game.Host.PumpUntil(() => game.Ear.refusals == 1));
            game.Host.StepFrames(5);
            // This popup would mean that the resend ended in an error and not in an answer from
            // the server.
            Assert.DoesNotContain(game.Popups.m_canvas!.GetComponentsInChildren<PopupCtrl>(), p => p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION);
            // The same receipt is still pending, so the second refusal neither consumed it nor led
            // to a new purchase.
            Assert.Equal(receipt, Assert.Single(game.Services.Store.Pending));
            Assert.Equal(0, game.Inven.haveGem);
            Assert.Equal(0ul, game.ServerGems());
        }
        finally
        {
            // The run ends before the server it talks to. Setting it to null keeps the class's
            // Dispose from disposing it again.
            run?.Dispose();
            run = null;
            await other.DisposeAsync();
        }
    }

    private int LogCount()
    {
        lock (logLines)
        {
            return logLines.Count;
        }
    }

    /// <summary>
    /// Its method names are the event names that GameRun registers it for, so renaming one would
    /// break the delivery. The order of the events list is part of what the tests assert.
    /// </summary>
    internal sealed class StoreEar : Behaviour
    {
        public List<string> events = [];
        public int refusals;

        public void EVENT_STORE_INITIALIZED() => events.Add("init");

        public void EVENT_STORE_BUY_GEM(int index) => events.Add("gem:" + index);

        public void EVENT_STORE_BUY_GEM_FAIL() => events.Add("fail");

        /// <summary>
        /// Other common popups also arrive here and add nothing; only the refusal's message id
        /// counts.
        /// </summary>
        public void EVENT_UI_OPEN_COMMON_POPUP_WITH_ID(int id) => refusals += id == ServerConfirmMgr.RefusedMessageId ? 1 : 0;
    }

    private sealed class GameRun : IDisposable
    {
        private readonly LocalServer server;

        public GameRun(LocalServer server, string folder, string guest, DevTokenSigner signingKey, List<string> logLines, bool signIn)
        {
            this.server = server;
            // Clears what an earlier run or test left behind before any object of this run
            // registers itself.
            GameStatics.Reset();
            LogMgr.Enabled = true;
            Host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
            // The prompt's answers are queued to the host's main thread, so they take effect while
            // frames are being stepped and not inside the call that asked.
            Prompt = new ScriptedServicePrompt(Host.MainThread.Enqueue);
            // The folder carries pending purchases from one run to the next, and the signer
            // decides whether the server will accept the receipts.
            Services = new PlatformServices(Host, new ServiceSettings { DataFolder = folder, Signer = signingKey }, Prompt);
            new GameObject("SceneManager").AddComponent<KvSceneManager>();
            Popups = PopupMgr.Create();
            var global = new GameObject("Global");
            global.AddComponent<KvConfig>();
            global.AddComponent<KvData>();
            Inven = global.AddComponent<KvInven>();
            var net = new GameObject("Net");
            Kv = net.AddComponent<KvServer>();
            net.AddComponent<KvNetManager>();
            Kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(2));
            Kv.logLine = line =>
            {
                ServerLog.Add(line);
                lock (logLines)
                {
                    logLines.Add(line);
                }
            };
            Kv.loginValues = new KvServer.LoginValues(guest, "5", "Ann");
            new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
            Ear = new GameObject("Ear").AddComponent<StoreEar>();
            // Registered before the purchase manager is created below, so its first event cannot
            // be missed.
            foreach (var name in new[] { GameEvents.EVENT_STORE_INITIALIZED, GameEvents.EVENT_STORE_BUY_GEM, GameEvents.EVENT_STORE_BUY_GEM_FAIL, GameEvents.EVENT_UI_OPEN_COMMON_POPUP_WITH_ID })
            {
                JxEventListener.AddListener(name, Ear);
            }

            // As in the play scene, which starts once the sign-in has finished.
            if (signIn)
            {
                SignIn();
            }

            Iap = new GameObject("Iap").AddComponent<JxIApManager>();
        }

        public EngineHost Host { get; }

        public ScriptedServicePrompt Prompt { get; }

        public PlatformServices Services { get; }

        public PopupMgr Popups { get; }

        public KvInven Inven { get; }

        public KvServer Kv { get; }

        public JxIApManager Iap { get; }

        public StoreEar Ear { get; }

        public List<string> ServerLog { get; } = [];

        private void SignIn()
        {
            var created = Host.OnMain(() => Kv.Create(server.Host.BaseAddress.ToString()));
            Assert.True(Host.PumpUntil(() => created.IsCompleted));
            Assert.True(Kv.isLogined(), Kv.userAuth?.message);
            var read = Host.OnMain(() => Kv.GetPlayer());
            Assert.True(Host.PumpUntil(() => read.IsCompleted));
            // A new guest has no signed player and uploads one. After a restart the stored player
            // is kept, and with it the gems already granted.
            if (Kv.userPlayer is not { signed: true })
            {
                var uploaded = Host.OnMain(() => Kv.UpdatePlayer(new UserPlayer { level = 1 }));
                Assert.True(Host.PumpUntil(() => uploaded.IsCompleted));
            }

            // As the sign-in does: the goods come back from the server.
            Inven.haveGem = (long)Kv.userPlayer!.gem;
            // The game master confirms a paid pack and applies the answer.
            var master = new GameObject("GameMaster");
            // Added only on this path, so a run without a sign-in has nothing that confirms a paid
            // pack, and its purchases stay pending.
            master.AddComponent<KvGameMaster>();
            master.AddComponent<StoreConfirmListener>();
        }

        // The store starts on the manager's first frame and answers a frame later.
        public void StartStore() => Assert.True(Host.PumpUntil(() => Ear.events.Contains("init")));

        /// <summary>
        /// Asks the server again on each call, so a test compares the inventory with the server's
        /// own count and not with an earlier reading.
        /// </summary>
        public ulong ServerGems()
        {
            var read = Host.OnMain(() => Kv.GetPlayer());
            Assert.True(Host.PumpUntil(() => read.IsCompleted));
            return Kv.userPlayer!.gem;
        }

        public void Dispose() => Host.Dispose();
    }
}
