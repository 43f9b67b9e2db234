/*
 * Exercises the start of the desktop game's own server in three outcomes: a blank
 * Server:LocalGameHost starts a host and hands its address and key to the game, a failed start
 * ends the game with an exit code, and a filled address starts nothing. The settings, the
 * KvBack.readyToLoad hook and Console.Error are process-wide, so the tests restore them in finally
 * blocks and share the GameStatics collection, whose classes xUnit does not run in parallel with
 * each other.
 */
using Engine;
using Game.Desktop;
using GameServer;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The desktop game's own server: started when no address is configured, reached with the configured key.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LocalGameServerTests
{
    [Fact]
    public async Task Without_an_address_the_game_starts_its_server_beside_the_logo_and_its_client_signs_in_with_the_handed_key()
    {
        var before = AppConfig.Current;
        var folder = Path.Combine(Path.GetTempPath(), "rk-local-server-" + Guid.NewGuid().ToString("N"));
        using var game = new EngineHost();
        try
        {
            AppConfig.Current = AppConfig.FromValues([new("Server:LocalGameHost", "")]);
            GameServerHost host;
            // Leaving this block disposes the start, and the assertion after it expects that to
            // have stopped the host.
            using (var start = LocalGameServer.BeginBesideTheLogo(folder, game))
            {
                Assert.NotNull(start);
                host = await start.Starting;

                // The settings change only when the boot asks, on the main thread.
                Assert.Equal("", AppConfig.Current["Server:LocalGameHost"]);
                // Invoking the hook plays the part of the boot's poll. The blank address just
                // before and the filled one just after show that this call, not the awaited start,
                // writes the settings.
                Assert.True(KvBack.readyToLoad!());
                var address = new Uri(AppConfig.Current["Server:LocalGameHost"]!);
                Assert.Equal(host.BaseAddress, address);
                Assert.Equal(address.ToString(), AppConfig.Current["Server:ReleaseBoardHost"]);
                Assert.Equal(host.PublicKey, QuorvelWebRequestCert.PUB_KEY);

                using var client = new Auth(address);
                var login = new UserLogin { platform_type = "5", account_name = "Knight" };
                var answer = await client.Login(ProtocolJson.EncodeUtf8(login), Guid.NewGuid().ToString());
                Assert.True(answer.success, answer.message);
            }

            Assert.True(host.Stopped.IsCompleted);
        }
        finally
        {
            // The hook is cleared too, since A_configured_address_starts_nothing asserts that it
            // is null.
            AppConfig.Current = before;
            KvBack.readyToLoad = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_server_that_cannot_start_holds_the_boot_and_ends_the_game_with_its_exit_code()
    {
        using var game = new EngineHost();
        // A task that has already faulted settles the outcome at the first TryFinish, with no port
        // and no waiting.
        using var start = new LocalServerStart(Task.FromException<GameServerHost>(new IOException("the port is taken")), failItemConfirmations: false);
        var before = AppConfig.Current;
        var error = Console.Error;
        using var lines = new StringWriter();
        Console.SetError(lines);
        try
        {
            Assert.False(start.TryFinish(game));
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal(LocalServerStart.StartFailedExitCode, game.ExitCode);
        Assert.Contains("the game server did not start: the port is taken", lines.ToString(), StringComparison.Ordinal);
        Assert.Same(before, AppConfig.Current);
    }

    [Fact]
    public void A_configured_address_starts_nothing()
    {
        var before = AppConfig.Current;
        using var game = new EngineHost();
        try
        {
            AppConfig.Current = AppConfig.FromValues([new("Server:LocalGameHost", "https://127.0.0.1:5443/")]);
            Assert.Null(LocalGameServer.BeginBesideTheLogo(Path.GetTempPath(), game));
            Assert.Null(KvBack.readyToLoad);
            Assert.Equal("https://127.0.0.1:5443/", AppConfig.Current["Server:LocalGameHost"]);
        }
        finally
        {
            AppConfig.Current = before;
        }
    }
}
