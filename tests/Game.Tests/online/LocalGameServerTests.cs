using Engine;
using Game.Desktop;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The desktop game's own server: started when no address is configured, reached with the configured key.</summary>
[Tier(TestTier.Pure)]
[Collection("GameStatics")]
public sealed class LocalGameServerTests
{
    [Fact]
    public async Task Without_an_address_the_game_starts_its_server_and_its_client_signs_in_with_the_handed_key()
    {
        var before = AppConfig.Current;
        var folder = Path.Combine(Path.GetTempPath(), "rk-local-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppConfig.Current = AppConfig.FromValues([new("Server:LocalGameHost", ""), new("Services:DevelopmentSigningKey", "k")]);
            var host = LocalGameServer.StartIfUnconfigured(folder);
            Assert.NotNull(host);
            using (new ServerLifetime(host))
            {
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
            AppConfig.Current = before;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_configured_address_starts_nothing()
    {
        var before = AppConfig.Current;
        try
        {
            AppConfig.Current = AppConfig.FromValues([new("Server:LocalGameHost", "https://127.0.0.1:5443/")]);
            Assert.Null(LocalGameServer.StartIfUnconfigured(Path.GetTempPath()));
            Assert.Equal("https://127.0.0.1:5443/", AppConfig.Current["Server:LocalGameHost"]);
        }
        finally
        {
            AppConfig.Current = before;
        }
    }
}
