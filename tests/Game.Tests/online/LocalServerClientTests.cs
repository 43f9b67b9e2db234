/*
 * Supplies LocalServer, a fixture that runs one game server for a whole test class, and two
 * classes that use it. LocalServerClientTests calls the Auth client directly, while
 * ServerTestScenesTests starts server test components on an EngineHost and steps frames until
 * their sequence ends. The servers are given the public half of the static Signer and
 * PlatformToken signs with the same pair, which is what lets a test's platform token be accepted.
 * Tests of a class share the server's data, so they sign in with fresh guids to get accounts of
 * their own.
 */
using Engine;
using Engine.Services;
using GameServer;
using GameServer.Storage;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>Our game server in this process on a free port, over a fresh data folder.</summary>
public abstract class LocalServer : IAsyncLifetime
{
    /// <summary>The stand-ins' key pair of the tests: the servers trust its public half.</summary>
    public static DevTokenSigner Signer { get; } = DevTokenSigner.Create();

    /// <summary>
    /// The guid keeps the data of fixtures apart; the folder is removed in DisposeAsync.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-client-server-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null until InitializeAsync ends. xUnit awaits that before the first test of the class, so
    /// tests can use it without a check.
    /// </summary>
    public GameServerHost Host { get; private set; } = null!;

    /// <summary>The operators' editable files, read by the server on every request.</summary>
    public string LiveFolder => Path.Combine(folder, "live");

    /// <summary>
    /// Read once, while InitializeAsync builds the options; a later change would not reach the
    /// running server.
    /// </summary>
    protected abstract bool PlayerLookup { get; }

    /// <summary>A stand-in token of a platform, signed as the game's stand-ins sign them.</summary>
    public static string PlatformToken(string platform, string sub) =>
        Signer.Sign($$"""{"platform":"{{platform}}","sub":"{{sub}}","name":"P","iat":1}""");

    /// <summary>
    /// Makes a new client on each call, holding its own token; the caller disposes it. Needs a
    /// started Host.
    /// </summary>
    public Auth Client() => new(Host.BaseAddress, Host.PublicKey, TimeSpan.FromSeconds(10));

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the real address is known only from
        // Host.BaseAddress after the start.
        var options = new ServerOptions
        {
            DataFolder = folder,
            Port = 0,
            ServicesPublicKey = Signer.PublicKey,
            AllowTestLogin = true,
            AllowPlayerLookup = PlayerLookup,
        };
        // Runs after the defaults are filled in, so a fixture can override any of them, and before
        // the start, which takes the finished options.
        Configure(options);
        Host = await GameServerHost.StartAsync(options, Logging);
    }

    /// <summary>A fixture's own server settings, applied before the server starts.</summary>
    protected virtual void Configure(ServerOptions options)
    {
    }

    /// <summary>Where the server's log goes; nowhere unless a fixture listens.</summary>
    protected virtual void Logging(Microsoft.Extensions.Logging.ILoggingBuilder logging)
    {
    }

    public async Task DisposeAsync()
    {
        // The server stops first, because deleting the folder can fail while its database is still
        // open.
        await Host.StopAsync();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// Turns the lookup on for the client tests, which end by reading a player through GetPlayerInfo.
/// </summary>
public sealed class LocalServerWithLookup : LocalServer
{
    protected override bool PlayerLookup => true;
}

/// <summary>
/// Turns the lookup off, so the lookup scene can be seen ending without a player answer.
/// </summary>
public sealed class LocalServerWithoutLookup : LocalServer
{
    protected override bool PlayerLookup => false;
}

[Tier(TestTier.Host)]
public class LocalServerClientTests(LocalServerWithLookup server) : IClassFixture<LocalServerWithLookup>
{
    [Fact]
    public async Task The_sign_in_player_and_item_operations_reach_our_server_and_read_its_answers()
    {
        // A new guid means a new account, which the checks below rely on: no player record and no
        // linked platform yet.
        var guest = Guid.NewGuid().ToString();
        using var auth = server.Client();

        var login = await auth.Login(guest, "KR", "en", "5", "", "Ann", "", "UTC", "12", "2", "1");
        Assert.True(login.success, login.message);
        Assert.True(auth.isLogined() && auth.HasToken());
        Assert.NotEqual(0u, login.account!.account_idx);

        var fresh = await auth.GetPlayer();
        // The account exists after the login, but signed stays false until the first UpdatePlayer
        // is accepted.
        Assert.False(fresh!.signed);
        var uploaded = await auth.UpdatePlayer(1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.True(uploaded!.success);
        // A jump from level 1 to 9 with nothing else changed is refused in the answer rather than
        // by an exception, and the next read still shows level 1.
        Assert.False((await auth.UpdatePlayer(9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0))!.success);
        Assert.Equal((true, 1), ((await auth.GetPlayer())!.signed, (await auth.GetPlayer())!.level));
        Assert.True((await auth.UpdatePortrait(0))!.success);

        var items = await auth.UpdateInven([new UserItem(ItemType.BULLET, 101, 0, 0, 0, 1, 0)]);
        Assert.Equal("(BULLET, 101, 0, 0, 0, 1, 0)", Assert.Single(items!.items!).ToString());
        Assert.Equal("(BULLET, 101, 0, 0, 0, 1, 0)", Assert.Single((await auth.GetInven())!.items!).ToString());

        var playGames = LocalServer.PlatformToken("playgames", "pg-" + guest);
        // The order matters: the token is unknown before Regist, Regist links it to the signed-in
        // account, and the same query then returns that account's index.
        Assert.False((await auth.GetRegistInfo("7", playGames))!.success);
        Assert.True((await auth.Regist("7", playGames))!.success);
        var owner = await auth.GetRegistInfo("7", playGames);
        Assert.Equal(login.account.account_idx, owner!.account_idx);
        Assert.Contains("7", owner.platforms!);

        Assert.Equal(1, (await auth.GetPlayerInfo("7", playGames))!.level);
    }

    [Fact]
    public async Task A_refused_login_leaves_the_client_unarmed_and_a_superseded_token_is_told_apart()
    {
        using var refused = server.Client();
        // The malformed id comes back as an answer with success false, so the client must be
        // checked for having kept no token.
        var answer = await refused.Login("not-a-guid", "", "", "5", "", "", "", "", "", "", "");
        Assert.False(answer.success);
        Assert.Equal(("", false), (refused.Token, refused.isLogined()));

        var guest = Guid.NewGuid().ToString();
        using var first = server.Client();
        using var second = server.Client();
        // Both clients sign in as the same guest, so the second login replaces the first client's
        // token while that client still holds it.
        await first.Login(guest, "", "", "5", "", "", "", "", "", "", "");
        await second.Login(guest, "", "", "5", "", "", "", "", "", "", "");

        var error = await Assert.ThrowsAsync<ServerRequestException>(first.GetPlayer);
        Assert.True(error.IsSupersededSignIn);
        // The exception text may end up in a log, so it must not carry the token.
        Assert.DoesNotContain(first.Token, error.ToString(), StringComparison.Ordinal);
    }
}

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ServerTestScenesTests(LocalServerWithoutLookup server) : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly EngineHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
    /// <summary>
    /// Filled by the components through logLine; tests read it through Lines().
    /// </summary>
    private readonly List<string> lines = [];

    [Fact]
    public async Task Without_a_token_the_test_login_runs_every_step_and_no_line_holds_a_token()
    {
        GameStatics.Reset();
        KvSceneStarter.isDevelopmentBuild = static () => true;
        UseStandIns();
        var inven = NewInventory();

        var test = Start<KvTest>(t => t.googleusertoken = "");
        await Run(test.sequence);

        var lines = Lines();
        // Answers are logged as JSON lines starting with a brace, so dropping those leaves the
        // step names in the order they ran.
        Assert.Equal(["Login", "GetPlayer", "UpdatePlayer", "GetInven", "UpdateInven"], lines.Where(l => !l.StartsWith('{')));
        Assert.Contains(lines, l => l.Contains("\"platform_type\":\"99\"", StringComparison.Ordinal) && l.Contains("\"success\":true", StringComparison.Ordinal));
        Assert.True(test.auth!.HasToken());
        Assert.DoesNotContain(lines, l => l.Contains("\"token\"", StringComparison.Ordinal) || l.Contains(test.auth.Token, StringComparison.Ordinal));
        // The line after a step name is that step's answer, here the player whose level and wave
        // the inventory must have taken over.
        var player = ProtocolJson.Decode<UserPlayer>(lines[lines.IndexOf("GetPlayer") + 1])!;
        Assert.Equal((player.level, player.wave), (inven.shipLevel, inven.waveMax));
    }

    [Fact]
    public async Task With_a_token_it_signs_in_as_play_games_and_a_knight_id_held_already_stops_the_item_read_only()
    {
        GameStatics.Reset();
        KvSceneStarter.isDevelopmentBuild = static () => true;
        var token = LocalServer.PlatformToken("playgames", "pg-" + Guid.NewGuid());
        // The account gets knights 1 and 5 while the local inventory already holds knight 1. The
        // read stops at knight 1, so knight 5 is never added and the list ends as just 1.
        await GiveTheAccountKnights(token, [new UserItem(ItemType.WEAPON, 1, 0, 3, 0, 2, 0), new UserItem(ItemType.WEAPON, 5, 0, 1, 0, 1, 0)]);
        var inven = NewInventory();
        inven.AddWeapon(1, 1);

        var test = Start<KvTest>(t => t.googleusertoken = token);
        await Run(test.sequence);

        var lines = Lines();
        Assert.Contains(lines, l => l.Contains("\"platform_type\":\"7\"", StringComparison.Ordinal) && l.Contains("\"success\":true", StringComparison.Ordinal));
        // Index 0 is the step name, 1 its answer, 2 the error line and 3 the next step, which
        // shows that the failed read does not end the sequence.
        var afterRead = lines.SkipWhile(l => l != "GetInven").ToList();
        Assert.StartsWith(ServerTestComponent.ErrorLinePrefix, afterRead[2], StringComparison.Ordinal);
        Assert.Equal("UpdateInven", afterRead[3]);
        Assert.Equal([1], inven.listWeapon.Keys);
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_lookup_scene_signs_in_with_the_stand_in_token_and_ends_quietly_without_the_player_route()
    {
        GameStatics.Reset();
        KvSceneStarter.isDevelopmentBuild = static () => true;
        UseStandIns();

        var test = Start<TestSV>(t =>
        {
            t.googleusertoken = "";
            t.fbusertoken = "";
        });
        await Run(test.sequence);

        var lines = Lines();
        Assert.Equal("Login", lines[0]);
        Assert.Contains("\"success\":true", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"platform_type\":\"7\"", lines[1], StringComparison.Ordinal);
        // After the login and its answer only the framed registration heading remains, so no
        // player line and no error line was written.
        Assert.Equal([new string('=', 60), "RwSocket.UserRegistInfo", new string('=', 60)], lines.Skip(2));
        Assert.DoesNotContain(lines, l => l.Contains(test.fbusertoken, StringComparison.Ordinal) || l.Contains(test.googleusertoken, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    // The device id and the sign-in tokens come from the platform stand-ins, signing as the server checks.
    private void UseStandIns()
    {
        // Signing with LocalServer.Signer is essential: the server was started with that pair's
        // public key.
        var settings = new ServiceSettings { DataFolder = Path.Combine(Path.GetTempPath(), "rk-server-scenes-" + Guid.NewGuid().ToString("N")), Signer = LocalServer.Signer };
        PlatformServices.Current = new PlatformServices(host, settings, new ScriptedServicePrompt());
    }

    // An await may come back on another thread, and objects are made on the calling thread's host.
    private KvInven NewInventory()
    {
        host.MakeCurrent();
        return new GameObject("inven").AddComponent<KvInven>();
    }

    private T Start<T>(Action<T> configure) where T : ServerTestComponent, new()
    {
        host.MakeCurrent();
        var go = new GameObject(typeof(T).Name);
        // The object stays inactive while the fields are set, so the component does not start with
        // an unset address, key or log.
        go.SetActive(false);
        var test = go.AddComponent<T>();
        configure(test);
        (test.serverAddress, test.pinnedPublicKey, test.logLine) = (server.Host.BaseAddress, server.Host.PublicKey, lines.Add);

        go.SetActive(true);
        // One frame lets the component start its sequence, which callers read as soon as this
        // returns.
        host.Step(0.02f);
        return test;
    }

    // The sequence resumes on the host's main thread: step frames until it ends.
    private async Task Run(Task? sequence)
    {
        Assert.NotNull(sequence);
        // The limit is wall time because the answers come over a real connection, whatever the
        // host's manual clock says.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!sequence.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step(0.02f);
            await Task.Yield();
        }

        Assert.True(sequence.IsCompleted, "the server test sequence had no answers from the embedded server within 20 s of wall time");
        // Awaiting the finished task rethrows a failure inside the sequence, which IsCompleted
        // alone would hide.
        await sequence;
    }

    /// <summary>
    /// Returns a copy, so searches and indexes in a test work on a fixed list.
    /// </summary>
    private List<string> Lines() => [.. lines];

    private async Task GiveTheAccountKnights(string playGamesToken, List<UserItem> items)
    {
        // Signs in with the token the scene will use later, so the knights land on the account
        // that the scene reads.
        using var auth = server.Client();
        var login = await auth.Login(playGamesToken, "", "", "7", "", "", "", "", "", "", "");
        await auth.UpdatePlayer(1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        // Knights reach an account only through confirmations; the store takes them straight in.
        using var store = new SqliteGameStore(server.Host.DatabasePath);
        Assert.True(await store.SetStartingItemsAsync(login.account!.account_idx, items));
    }
}
