using GameServer.Confirmations;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>The server's own prices against the game's tuning defaults: both ends must price a pack alike.</summary>
[Tier(TestTier.Pure)]
public sealed class ServerConfigTests
{
    [Fact]
    public void The_servers_gem_packs_are_the_games_store_values()
    {
        var game = new Game.KvConfig();
        var server = new ConfirmOptions();

        Assert.Equal([game.storeGemNumberProduct0, game.storeGemNumberProduct1, game.storeGemNumberProduct2, game.storeGemNumberProduct3], server.GemPacks);
        Assert.Equal([game.storeGemNumberProduct0_MonthlyAdd, game.storeGemNumberProduct1_MonthlyAdd, game.storeGemNumberProduct2_MonthlyAdd, game.storeGemNumberProduct3_MonthlyAdd],
            server.GemPacksMonthlyExtra);
    }
}
