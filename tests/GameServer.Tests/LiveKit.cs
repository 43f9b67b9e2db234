using RwSocket;

namespace GameServer.Tests;

/// <summary>Live-feature tests: the server's clock moved by its offset, the tables the server reads, and claims confirmed.</summary>
public static class LiveKit
{
    private static readonly Lazy<ServerTables> LazyTables = new(() => ServerTables.Load(Path.Combine(AppContext.BaseDirectory, "Data")));

    public static ServerTables Tables => LazyTables.Value;

    /// <summary>Moves the server's clock forward by this much from where it stands.</summary>
    public static void Advance(this ServerKit kit, TimeSpan by) => kit.Host.Clock.Offset += by;

    /// <summary>Sets the server's clock to <paramref name="before"/> ahead of the next midnight in Korea (negative: past it).</summary>
    public static void MoveToKoreaMidnight(this ServerKit kit, TimeSpan before)
    {
        var now = DateTime.UtcNow;
        var korea = now.AddHours(9);
        var midnightUtc = korea.Date.AddDays(1).AddHours(-9);
        kit.Host.Clock.Offset = midnightUtc - now - before;
    }

    public static UserItem Item(ItemType type, int qty, int id = 0, int sub = 0, int level = 0) => new(type, id, sub, qty, 0, level, 0);

    public static async Task<bool> ClaimAsync(this Auth client, ItemActionType action, params UserItem[] items) =>
        (await client.ConfirmAsync(action, items))!.success;
}
