using Engine;
using GameServer;
using GameServer.Faults;
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using RwSocket;
using Tests.Shared;
using Xunit.Abstractions;

namespace Game.Tests.Online;

/// <summary>
/// A seeded run of a thousand confirmations against our own server failing on purpose: the client is
/// killed a dozen times at each point of a confirmation (before the send, after it unreceived or applied,
/// after the answer before it is applied) and the server stops twice between commit and answer. After
/// every restart the sign-in sends what the device's outbox held; at the end not one coin, gem, part,
/// knight or bullet is lost or granted twice, and the device holds what the server holds.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ConfirmationReliabilityTests : IAsyncLifetime
{
    private const int Confirmations = 1_000;
    private const long StartGold = 2_000_000;
    private const long StartGem = 200_000;
    // Low, yet well above a loaded machine's answer time: a request cut short by it may miss its injected fault.
    private static readonly TimeSpan ClientTimeOut = TimeSpan.FromSeconds(1.5);

    private const int KillEvery = 80;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-reliability-" + Guid.NewGuid().ToString("N"));

    // The device's data folder: on a memory disk where there is one, as two thousand flushed outbox writes on a busy CI disk cost seconds.
    private readonly string device = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "rk-reliability-device-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;
    private readonly string guest = Guid.NewGuid().ToString();
    private readonly Random script = new(20261227);
    private ServerOptions options = null!;
    private GameServerHost server = null!;
    private Task<GameServerHost>? restarting;
    private int serverStops, restarts, delays;
    private Client client = null!;

    // What the script has asked for, all of which the server must have applied exactly once.
    private long gold = StartGold, gem = StartGem, parts, waves;
    private readonly SortedDictionary<int, int> bullets = [];
    private readonly SortedDictionary<int, int> knights = [];
    private int sentToServer;
    private int popupOks, popupBackKeys;
    private readonly List<string> trail = [];
    private readonly Dictionary<HeldBackConfirmationTests.Kill, int> kills = [];

    public ConfirmationReliabilityTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public async Task InitializeAsync()
    {
        options = new ServerOptions
        {
            DataFolder = folder,
            Port = 0,
            ServicesPublicKey = LocalServer.Signer.PublicKey,
            NewPlayerGold = StartGold,
            NewPlayerGem = StartGem,
        };
        // The script clears a wave every few frames, far faster than a player can.
        options.Confirm.MinSecondsPerWave = 0;
        server = await GameServerHost.StartAsync(options, _ => { });
        // A restart keeps the address the client knows.
        options.Port = server.BaseAddress.Port;
        InjectFaults(1);
    }

    public async Task DisposeAsync()
    {
        client?.Dispose();
        GameStatics.Reset();
        if (restarting is not null)
        {
            server = await restarting;
        }

        await server.StopAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        if (Directory.Exists(device))
        {
            Directory.Delete(device, recursive: true);
        }
    }

    [Fact]
    public void Every_confirmation_is_applied_once_through_dropped_doubled_failed_delayed_and_empty_answers_a_client_killed_at_every_point_and_two_server_stops()
    {
        var tables = ServerTables.Load(options.TablesFolder);
        var (rescueBullets, shopBullets) = Split(tables.Bullets.GetKeys().Where(id => Price(tables.Bullets, id) is not null));
        var (rescueKnights, shopKnights) = Split(tables.Weapons.GetKeys().Where(id => Price(tables.Weapons, id) is not null));

        client = new Client(this, tables);
        client.SignIn();
        var nextKill = KillEvery / 2;
        int[] stopsAt = [Confirmations / 4, 3 * Confirmations / 4];
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (sentToServer < Confirmations)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), $"the server's answers took over 120 s of wall time: stuck at {sentToServer} sent, {client.InFlight} in flight, {client.ItemActionPopups().Count} popups, server stopped {server.Stopped.IsCompleted}, restarting {restarting is not null}");
            // A kill waits for a server stop asked for to have happened: the kill clears the faults.
            if (sentToServer >= nextKill && restarts == serverStops && restarting is null)
            {
                var kind = (HeldBackConfirmationTests.Kill)(kills.Values.Sum() % 4);
                KillClient(tables, kind);
                kills[kind] = kills.GetValueOrDefault(kind) + 1;
                nextKill += KillEvery;
            }

            if (serverStops < stopsAt.Length && sentToServer >= stopsAt[serverStops])
            {
                // The next confirmation is the one the server commits and then stops without answering.
                Drain();
                serverStops++;
                // Three in case a request that draws one is cut short before its commit; the first kill ends the host.
                server.Faults.Next("/item", FailureKind.KillAfterCommit, 3);
                trail.Add($"stop asked at {sentToServer}");
            }
            else if (sentToServer % 300 == 100 && delays < (sentToServer / 300) + 1)
            {
                // An answer later than the client waits: it tries again while the server is still on the first.
                delays++;
                server.Faults.Next("/item", FailureKind.Delay, 1, ClientTimeOut * 1.3);
            }
            else if (script.Next(60) == 0)
            {
                // A burst longer than one pass of attempts: the item-action popup has to send it again.
                server.Faults.Next("/item", FailureKind.ErrorBefore, 10 + script.Next(6));
            }

            // Several confirmations in flight at once; purchases wait for the holdings they were computed on.
            var roll = script.Next(10);
            if (roll < 5 || client.InFlight >= 4)
            {
                if (client.InFlight < 4)
                {
                    StageReport(rescueBullets, rescueKnights);
                }
            }
            else if (roll < 7)
            {
                GoldPurchase();
            }
            else if (client.InFlight == 0)
            {
                Purchase(tables, shopBullets, shopKnights, roll == 9);
            }

            Frames(script.Next(1, 4));
        }

        // The last rescues reach the server with one more report.
        Drain();
        if (client.Report(ItemActionType.STAGE_OUT))
        {
            sentToServer++;
        }

        Drain();
        Assert.True(popupOks > 0 && popupBackKeys > 0, $"popups answered: {popupOks} by OK, {popupBackKeys} by the back key");

        Assert.Equal(0, client.Refusals);
        var inv = client.Inven;
        Assert.Equal((gold, gem, parts, waves), (inv.haveGold, inv.haveGem, (long)inv.haveParts, (long)inv.waveMax - 1));
        Assert.Equal(bullets, Holdings(inv.listBullet));
        Assert.Equal(knights, Holdings(inv.listWeapon));

        var account = client.AccountIdx;
        var (player, items) = ReadStopped(account);
        Assert.Equal((gold, gem, parts, (int)waves), (player.Gold, player.Gem, player.Parts, player.Wave));
        Assert.Equal(bullets, Holdings(items, ItemType.BULLET));
        Assert.Equal(knights, Holdings(items, ItemType.WEAPON));

        // One kept answer per operation: none lost, none applied under a second key.
        using var db = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM answers WHERE account_idx = $a";
        count.Parameters.AddWithValue("$a", account);
        Assert.Equal(sentToServer, Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(restarts == 2, string.Join(", ", trail));
        Assert.Equal(3, delays);
        Assert.Empty(new ConfirmOutbox(device).Held(account));
        Assert.True(kills.Count == 4 && kills.Values.All(k => k >= 2), string.Join(", ", kills));
        output.WriteLine($"{sentToServer} confirmations, {kills.Values.Sum()} client kills ({string.Join(", ", kills.Select(k => $"{k.Key} {k.Value}"))}), {restarts} server stops, "
            + $"{server.Faults.Made} faults made in the last server run; gold {gold}, gems {gem}, parts {parts}, waves {waves}: device = server = expected, none lost, none twice");
    }

    // The server's database through its storage, once it has stopped.
    private (PlayerRecord Player, IReadOnlyList<UserItem> Items) ReadStopped(long account)
    {
        Task.Run(server.StopAsync).GetAwaiter().GetResult();
        var store = new SqliteGameStore(server.DatabasePath);
        return (Task.Run(() => store.GetPlayerAsync(account)).GetAwaiter().GetResult()!, Task.Run(() => store.GetItemsAsync(account)).GetAwaiter().GetResult());
    }

    private void InjectFaults(int seed)
    {
        var faults = server.Faults;
        faults.Seeded("/item", FailureKind.DropBefore, 0.03, seed);
        faults.Seeded("/item", FailureKind.DropAfter, 0.03, seed + 1);
        faults.Seeded("/item", FailureKind.HandleTwice, 0.03, seed + 2);
        faults.Seeded("/item", FailureKind.ErrorBefore, 0.03, seed + 3);
        faults.Seeded("/item", FailureKind.ErrorAfter, 0.03, seed + 4);
        faults.Seeded("/item", FailureKind.Empty, 0.03, seed + 5);
    }

    private void StageReport(List<int> rescueBullets, List<int> rescueKnights)
    {
        var inv = client.Inven;
        var gm = client.Master;
        var gain = script.Next(0, 400);
        var spend = script.Next(0, 3) == 0 ? script.Next(1, 300) : 0;
        inv.haveGold += gain - spend;
        (gm.stageGoldSum, gm.stageGoldSpend) = (gm.stageGoldSum + gain, gm.stageGoldSpend + spend);
        var gems = script.Next(0, 3);
        inv.haveGem += gems;
        gm.stageGemSum += gems;
        var gotParts = script.Next(0, 6);
        inv.haveParts += gotParts;
        gm.stagePartsSum += gotParts;
        (gold, gem, parts) = (gold + gain - spend, gem + gems, parts + gotParts);
        if (script.Next(4) == 0)
        {
            inv.waveMax += 1;
            waves++;
        }

        // Rescued on the board: applied at once on the device, reported with this stage.
        if (script.Next(3) == 0)
        {
            var rescue = script.Next(2) == 0
                ? new UserItem(ItemType.BULLET, rescueBullets[script.Next(rescueBullets.Count)], 0, script.Next(1, 4), 0, 0, 0)
                : new UserItem(ItemType.WEAPON, rescueKnights[script.Next(rescueKnights.Count)], 0, 1, 0, 0, 0);
            Add(rescue.item_type == ItemType.BULLET ? bullets : knights, rescue.item_id, rescue.item_qty);
            ServerConfirmHelper.RequestServerConfirm(ItemActionType.BULLET_RESCUE, rescue);
        }

        ItemActionType[] codes = [ItemActionType.STAGE_OUT, ItemActionType.STAGE_OVER, ItemActionType.STAGE_MANAGE, ItemActionType.STAGE_SHOP];
        if (client.Report(codes[script.Next(codes.Length)]))
        {
            sentToServer++;
        }
    }

    private void GoldPurchase()
    {
        var slot = script.Next(2);
        var give = slot == 0 ? client.Config.storeGoldGiveGoldForGold0 : client.Config.storeGoldGiveGoldForGold1;
        var use = slot == 0 ? client.Config.storeGoldUseGemForGold0 : client.Config.storeGoldUseGemForGold1;
        (gold, gem) = (gold + give, gem - use);
        client.Confirm(ItemActionType.SHOP_GOLD_PURCHASE, [.. client.Inven.CreateItem([]), Item(ItemType.GOLD, 0, give), Item(ItemType.GEM, 0, -use)]);
        sentToServer++;
    }

    private void Purchase(ServerTables tables, List<int> shopBullets, List<int> shopKnights, bool knight)
    {
        var (table, type, id) = knight
            ? ((KvCSVParserShopItem)tables.Weapons, ItemType.WEAPON, shopKnights[script.Next(shopKnights.Count)])
            : (tables.Bullets, ItemType.BULLET, shopBullets[script.Next(shopBullets.Count)]);
        var price = Price(table, id)!;
        var goods = client.Inven.CreateItem([Item(type, id, 1)]);
        foreach (var change in goods)
        {
            Add(change.item_type == ItemType.BULLET ? bullets : knights, change.item_id, change.item_qty);
        }

        (gold, gem) = price.item_type == ItemType.GOLD ? (gold + price.item_qty, gem) : (gold, gem + price.item_qty);
        client.Confirm(knight ? ItemActionType.WEAPON_PURCHASE : ItemActionType.BULLET_PURCHASE, [.. goods, price]);
        sentToServer++;
    }

    // Ship level 1 pays in gems below the gold level; a price below 0 cannot be bought.
    private static UserItem? Price(KvCSVParserShopItem table, int id)
    {
        var inGems = 1 < table.GetReqLevelGoldBuy(id);
        var price = inGems ? table.GetPriceGem(id) : table.GetPriceGold(id);
        return price < 0 ? null : Item(inGems ? ItemType.GEM : ItemType.GOLD, 0, -price);
    }

    // Rescued and bought goods come from apart, so a purchase's holdings never wait on a report.
    private static (List<int> Rescued, List<int> Bought) Split(IEnumerable<int> ids)
    {
        var all = ids.ToList();
        Assert.True(all.Count >= 2);
        return ([.. all.Where((_, i) => i % 2 == 0)], [.. all.Where((_, i) => i % 2 == 1)]);
    }

    // One stage report of 777 gold cut off at the given point, the game killed there and started again.
    private void KillClient(ServerTables tables, HeldBackConfirmationTests.Kill kind)
    {
        Drain();
        Assert.Equal(0, client.Refusals);
        Assert.Equal((gold, gem, parts), (client.Inven.haveGold, client.Inven.haveGem, (long)client.Inven.haveParts));
        server.Faults.Clear();
        var made = server.Faults.Made;
        switch (kind)
        {
            case HeldBackConfirmationTests.Kill.BeforeTheSend:
                client.Confirmation.send = _ => null;
                break;
            case HeldBackConfirmationTests.Kill.AfterTheSendUnreceived:
                server.Faults.Next("/item", FailureKind.DropBefore, KvServer.AttemptsPerPass);
                break;
            case HeldBackConfirmationTests.Kill.AfterTheSendApplied:
                server.Faults.Next("/item", FailureKind.DropAfter, KvServer.AttemptsPerPass);
                break;
            case HeldBackConfirmationTests.Kill.AfterTheAnswerBeforeItsApply:
                client.CutAfterAnswer = true;
                break;
        }

        client.Inven.haveGold += 777;
        client.Master.stageGoldSum += 777;
        gold += 777;
        Assert.True(client.Report(ItemActionType.STAGE_OUT) || kind == HeldBackConfirmationTests.Kill.BeforeTheSend);
        sentToServer++;
        // Pumped without answering popups: the game is killed where it stands.
        Assert.True(kind switch
        {
            HeldBackConfirmationTests.Kill.AfterTheSendUnreceived or HeldBackConfirmationTests.Kill.AfterTheSendApplied =>
                client.Host.PumpUntil(() => server.Faults.Made >= made + KvServer.AttemptsPerPass, gameSeconds: 60),
            HeldBackConfirmationTests.Kill.AfterTheAnswerBeforeItsApply => client.Host.PumpUntil(() => client.AnswerCut, gameSeconds: 60),
            _ => true,
        }, $"the kill {kind} never came");
        trail.Add($"killed {kind} at {sentToServer}");

        client.Dispose();
        InjectFaults(100 + kills.Values.Sum());
        // The next start sends the outbox and reads the goods back from the server.
        client = new Client(this, tables);
        client.SignIn();
        Assert.Empty(new ConfirmOutbox(device).Held(client.AccountIdx));
        Assert.Equal((gold, gem, parts), (client.Inven.haveGold, client.Inven.haveGem, (long)client.Inven.haveParts));
        Assert.Equal(bullets, Holdings(client.Inven.listBullet));
        Assert.Equal(knights, Holdings(client.Inven.listWeapon));
    }

    // Steps the game, answering each item-action popup by OK or by the back key once the server is up again.
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            KeepServerUp();
            if (restarting is null && client.ItemActionPopups() is [var popup, ..])
            {
                if (script.Next(2) == 0)
                {
                    popup.m_btnConfirm!.Press();
                    popupOks++;
                }
                else
                {
                    client.Scenes.OnBackKey();
                    popupBackKeys++;
                }
            }

            client.Host.Step(1f / 60f);
            Thread.Yield();
        }
    }

    private void Drain() => Assert.True(client.Host.PumpUntil(() =>
    {
        Frames(1);
        return client.InFlight == 0 && restarting is null && client.ItemActionPopups().Count == 0;
    }, gameSeconds: 60), "confirmations left unanswered");

    private void KeepServerUp()
    {
        if (restarting is { IsCompleted: true } done)
        {
            server = done.Result;
            restarting = null;
            restarts++;
            trail.Add($"restarted at {sentToServer}");
            InjectFaults(serverStops * 1000);
        }
        else if (restarting is null && server.Stopped.IsCompleted)
        {
            restarting = GameServerHost.StartAsync(options, _ => { });
            trail.Add($"stopped at {sentToServer}");
        }
    }

    private static void Add(SortedDictionary<int, int> held, int id, int qty) => held[id] = held.GetValueOrDefault(id) + qty;

    private static SortedDictionary<int, int> Holdings(SortedList<int, KvInven.Unit> units) =>
        new(units.Values.Where(u => u.qty != 0).ToDictionary(u => u.tableID, u => u.qty));

    private static SortedDictionary<int, int> Holdings(IReadOnlyList<UserItem> items, ItemType type) =>
        new(items.Where(i => i.item_type == type && i.item_id != 0 && i.item_qty != 0).ToDictionary(i => i.item_id, i => i.item_qty));

    private static UserItem Item(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    /// <summary>One start of the headless game: the online manager, the confirmation, the inventory and the answers' rows.</summary>
    private sealed class Client : IDisposable
    {
        private readonly ConfirmationReliabilityTests test;
        private readonly AnswerRows rows;

        public Client(ConfirmationReliabilityTests test, ServerTables tables)
        {
            this.test = test;
            GameStatics.Reset();
            KvInven.sources = new KvInvenSources { dataBulletTable = tables.Bullets, dataWeaponTable = tables.Weapons };
            Host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            Scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
            Popups = PopupMgr.Create();
            var global = new GameObject("Global");
            Config = global.AddComponent<KvConfig>();
            Inven = global.AddComponent<KvInven>();
            Master = global.AddComponent<KvGameMaster>();
            Master.m_State = KvGameMaster.State.IDLE;
            KvGameMaster.Static = Master;
            KvGameMaster.gameMode = GameMode.NORMAL;
            var net = new GameObject("Net");
            Kv = net.AddComponent<KvServer>();
            Net = net.AddComponent<KvNetManager>();
            Kv.clientFactory = uri => new Auth(uri, test.server.PublicKey, ClientTimeOut);
            Kv.logLine = line =>
            {
                // The answer has arrived; the game is killed before anything applies it.
                if (CutAfterAnswer && line.StartsWith("[KvServer] RequestServerConfirm(){", StringComparison.Ordinal))
                {
                    CutAfterAnswer = false;
                    ServerConfirmMgr.Static = null;
                    AnswerCut = true;
                }
            };
            Kv.loginValues = new KvServer.LoginValues(test.guest, "5", "Ann");
            Confirmation = new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
            Confirmation.outbox = Outbox = new ConfirmOutbox(test.device);
            Confirmation.send = action =>
            {
                sends += action.action == ItemActionType.BULLET_RESCUE ? 0 : 1;
                return Net.CoRequestServerConfirm(action);
            };
            rows = new GameObject("Rows").AddComponent<AnswerRows>();
            JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, rows);
            JxEventListener.AddListener(GameEvents.EVENT_UI_OPEN_COMMON_POPUP_WITH_ID, rows);
            // Routines start requests in later frames too: their awaits must come back to this host's main thread.
            previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Host.MainThread);
            Host.Step(1f / 60f);
        }

        public EngineHost Host { get; }

        public KvSceneManager Scenes { get; }

        public PopupMgr Popups { get; }

        public KvConfig Config { get; }

        public KvInven Inven { get; }

        public KvGameMaster Master { get; }

        public KvServer Kv { get; }

        public KvNetManager Net { get; }

        public ServerConfirmMgr Confirmation { get; }

        public ConfirmOutbox Outbox { get; }

        public bool CutAfterAnswer { get; set; }

        public bool AnswerCut { get; private set; }

        /// <summary>Sent and not yet answered (an answer or a refusal ends one; a left one waits in its popup).</summary>
        public int InFlight => sends - rows.answered - rows.refusals;

        public int Refusals => rows.refusals;

        public long AccountIdx { get; private set; }

        public List<PopupCtrl> ItemActionPopups() =>
            [.. Popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p != null && !p.isClosing && p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION)];

        public void SignIn()
        {
            Run(() => Kv.Create(test.server.BaseAddress.ToString()));
            Assert.True(Kv.isLogined(), Kv.userAuth?.message);
            AccountIdx = (long)Kv.userAuth!.account!.account_idx;
            // As the sign-in does: the outbox first, so what it adds comes back with the player's data.
            Run(() => Kv.SendHeldBack(Outbox));
            Run(() => Kv.GetPlayer());
            if (Kv.userPlayer is not { signed: true })
            {
                Run(() => Kv.UpdatePlayer(new UserPlayer { level = 1, gold = (ulong)StartGold, gem = (ulong)StartGem }));
            }

            Kv.SetPlayerDataFromServer();
            Run(() => Kv.GetInven());
            ServerConfirmHelper.BackUpPrincessInfo();
        }

        /// <summary>The stage report; false when it had nothing to send.</summary>
        public bool Report(ItemActionType code)
        {
            var before = sends;
            Host.OnMain(() =>
            {
                ServerConfirmHelper.SavePrincessInfo(code, null);
                return 0;
            });
            return sends > before;
        }

        public void Confirm(ItemActionType code, List<UserItem> items) =>
            Host.OnMain(() =>
            {
                ServerConfirmHelper.RequestServerConfirm(code, items);
                return 0;
            });

        public void Dispose()
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            Host.Dispose();
        }

        private readonly SynchronizationContext? previousContext;
        private int sends;

        private void Run(Func<Task> start)
        {
            var task = Host.OnMain(start);
            Assert.True(Host.PumpUntil(() => task.IsCompleted));
            task.GetAwaiter().GetResult();
        }
    }

    /// <summary>Counts the answers and refusals; the game master applies the answers.</summary>
    internal sealed class AnswerRows : Behaviour
    {
        public int refusals;

        public int answered;

        public void EVENT_UI_OPEN_COMMON_POPUP_WITH_ID(int id) => refusals += id == ServerConfirmMgr.RefusedMessageId ? 1 : 0;

        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items) => answered += action == ItemActionType.BULLET_RESCUE ? 0 : 1;
    }
}
