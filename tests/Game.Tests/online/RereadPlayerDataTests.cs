/*
 * Checks that RereadPlayerData replaces the inventory's values with those the server holds. The
 * constructor builds a host, the static data and inventory objects and a network object whose
 * client pins the local server's key. The test then creates an account, uploads the starting
 * values, changes them locally only, and rereads.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>After a restore of the device flags the inventory's goods are read from our own server again.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class RereadPlayerDataTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly EngineHost host;
    private readonly KvServer kv;
    private readonly KvNetManager net;

    public RereadPlayerDataTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 3, 2, 18, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        new GameObject("Inven").AddComponent<KvInven>();
        var go = new GameObject("Net");
        kv = go.AddComponent<KvServer>();
        net = go.AddComponent<KvNetManager>();
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(2));
        kv.logLine = _ => { };
        // The server is shared by the class, so a fresh credential gives each test an account of
        // its own.
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        host.Step(1f / 60f);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void The_goods_come_back_as_the_server_holds_them()
    {
        var created = host.OnMain(() => kv.Create(server.Host.BaseAddress.ToString()));
        Assert.True(host.PumpUntil(() => created.IsCompleted));
        // A new account's first upload: the server keeps a new player's values.
        var inven = KvInven.Static!;
        inven.SetInitValue();
        // Taken before the local changes, so it matches what the upload sends.
        var held = (inven.haveGold, inven.haveGem, inven.shipLevel);
        var uploaded = host.OnMain(() => kv.UpdatePlayer());
        Assert.True(host.PumpUntil(() => uploaded.IsCompleted));
        // These differ from the uploaded values, so a reread that did nothing would fail the
        // comparison.
        inven.haveGold = 123_456;
        inven.haveGem = 9_999;
        inven.shipLevel = 7;

        host.OnMain(() => { net.RereadPlayerData(); return 0; });
        Assert.True(host.PumpUntil(() => net.rereadTask is { IsCompleted: true }));

        // IsCompleted is also true for a failed or cancelled task, so success is checked apart.
        Assert.True(net.rereadTask!.IsCompletedSuccessfully);
        Assert.Equal(held, (inven.haveGold, inven.haveGem, inven.shipLevel));
    }
}
