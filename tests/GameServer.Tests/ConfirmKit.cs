using GameServer.Storage;
using RwSocket;

namespace GameServer.Tests;

/// <summary>Confirmations through the game's client: an account with progress, its balances, and grants made through the store.</summary>
public static class ConfirmKit
{
    public const long Gold = 1_000;
    public const long Gem = 50;

    /// <summary>
    /// A server whose new players start with <see cref="Gold"/> gold and <see cref="Gem"/> gems, with small gem caps;
    /// its waves may follow each other at once (the wave clock has its own tests).
    /// </summary>
    public static Task<ServerKit> StartAsync(Action<ServerOptions>? more = null) => ServerKit.StartAsync(o =>
    {
        o.NewPlayerGold = Gold;
        o.NewPlayerGem = Gem;
        o.Confirm.GemPerReport = 10;
        o.Confirm.MinSecondsPerWave = 0;
        more?.Invoke(o);
    });

    /// <summary>A signed-in client of a new account whose starting progress is uploaded.</summary>
    public static async Task<(Auth Client, uint AccountIdx)> PlayerAsync(this ServerKit kit, string? guestId = null)
    {
        var client = kit.GameClient();
        var auth = await client.SignInAsync("5", guestId ?? Guid.NewGuid().ToString());
        var uploaded = await client.PostAsync<UserPlayer>("/player", new UserPlayer { level = 1, gold = (ulong)Gold, gem = (ulong)Gem });
        Assert.True(uploaded!.success);
        return (client, auth.account!.account_idx);
    }

    public static UserItem Item(ItemType type, int qty, int id = 0) => new(type, id, 0, qty, 0, 0, 0);

    public static Task<UserItemActionResponse?> ConfirmAsync(this Auth client, ItemActionType action, UserItem[] items, string? key = null, string? receipt = null) =>
        client.Request<UserItemActionResponse>("POST", "/item", body: ProtocolJson.EncodeUtf8(new UserItemAction { action = action, items = [.. items] }), idempotencyKey: key, purchaseReceipt: receipt);

    public static async Task<UserPlayer> PlayerOfAsync(this Auth client) => (await client.GetAsync<UserPlayer>("/player"))!;

    public static async Task AddGrantAsync(this ServerKit kit, uint accountIdx, ItemActionType action, params UserItem[] items)
    {
        using var store = new SqliteGameStore(kit.Host.DatabasePath);
        await store.AddGrantAsync(accountIdx, action, items);
    }

    /// <summary>A receipt as the store stand-in signs it.</summary>
    public static string Receipt(string transaction, string product, Engine.Services.DevTokenSigner? key = null) =>
        (key ?? ServerKit.Signer).Sign($$"""{"transactionId":"{{transaction}}","productId":"{{product}}","time":"2026-12-27T00:00:00Z"}""");
}
