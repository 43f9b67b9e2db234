/*
 * Signs in a guest, stores a player and one item, restarts the server on the same data folder,
 * then reads all of it back through the new host.
 */
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Host)]
public sealed class RestartTests
{
    [Fact]
    public async Task Accounts_tokens_progress_and_items_are_kept_across_a_restart()
    {
        await using var kit = await ServerKit.StartAsync();
        var guestId = Guid.NewGuid().ToString();
        var token = await kit.SignInAsync("5", guestId);
        await kit.Client.PostAsync<UserPlayer>("/player", ServerKit.NewPlayer(), token);
        await kit.Client.PostAsync<UserInven>("/inven", new UserInven { items = [new UserItem(ItemType.BULLET, 101, 0, 0, 0, 0, 0)] }, token);
        // Read before the restart, because RestartAsync replaces both Host and Client.
        var port = kit.Host.BaseAddress.Port;

        await kit.RestartAsync();

        Assert.NotEqual(port, kit.Host.BaseAddress.Port);
        // The token issued before the restart is sent without a new sign-in, so the server must
        // still recognise it.
        Assert.True((await kit.Client.GetAsync<UserPlayer>("/player", token)).Record!.signed);
        Assert.Equal([101], (await kit.Client.GetAsync<UserInven>("/inven", token)).Record!.items!.Select(i => i.item_id));
        // The same guest id must lead back to account 1, the first in this fresh folder, not open
        // a second.
        var again = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), guestId);
        Assert.Equal(1u, again.Record!.account!.account_idx);
    }
}
