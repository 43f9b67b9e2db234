/*
 * Exercises `SqliteGameStore` directly on a real database file, without a server. Each test gets
 * its own folder, opens a store on `File`, and checks the results of its calls or reopens the file
 * to see what was kept. Account creation comes first in the data tests, because links, progress
 * and items are stored under the index that `SignInAsync` returns.
 */
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Pure)]
public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-server-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Inside this class the name `File` means this path and hides `System.IO.File`.
    /// </summary>
    private string File => Path.Combine(folder, SqliteGameStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which would
        // block the delete on Windows. A delete that still fails with an `IOException` is ignored,
        // so leftovers do not fail a test.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The id identifies the guest, while the empty third part is what `GetLinksAsync` later
    /// returns for the link.
    /// </summary>
    private static LinkKey Guest(string id) => new("5", id, "");

    private static LoginDetails Details => new("K", "KR", "en", "UTC", "desk", "Linux");

    [Fact]
    public async Task A_new_file_is_migrated_in_wal_mode_and_keeps_its_data_when_reopened()
    {
        // The block disposes the first store before the file is opened again, so the later reads
        // come from disk and not from its memory.
        using (var store = new SqliteGameStore(File))
        {
            Assert.Equal(SqliteMigrations.Steps.Length, store.SchemaVersion);
            var signIn = await store.SignInAsync(Guest("a"), Details, [1, 2, 3]);
            await store.CreatePlayerAsync(signIn.Account.AccountIdx, new PlayerRecord(0, 1, 0, 0, 500, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        }

        using var again = new SqliteGameStore(File);
        Assert.Equal(new TokenLookup(TokenState.Current, 1), await again.FindTokenAsync([1, 2, 3]));
        Assert.Equal(500, (await again.GetPlayerAsync(1))!.Gold);
        // WAL mode is recorded in the database file itself, so a separate plain connection can
        // confirm it.
        using var c = new SqliteConnection($"Data Source={File}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_file_from_a_newer_server_is_refused()
    {
        using (var store = new SqliteGameStore(File))
        {
        }

        // Pooling is off so that disposing really closes the connection before the store opens the
        // file again. The 99 counts as newer only while `SqliteMigrations.Steps` has fewer entries
        // than that.
        using (var c = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }

        var e = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(File));
        Assert.Contains("version 99", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_sign_in_supersedes_the_previous_token_and_a_link_has_one_owner()
    {
        using var store = new SqliteGameStore(File);
        var first = await store.SignInAsync(Guest("a"), Details, [1]);
        var second = await store.SignInAsync(Guest("a"), Details, [2]);
        var other = await store.SignInAsync(Guest("b"), Details, [3]);

        Assert.True(first.Created);
        Assert.False(second.Created);
        Assert.Equal(TokenState.Superseded, (await store.FindTokenAsync([1])).State);
        Assert.Equal(TokenState.Current, (await store.FindTokenAsync([2])).State);
        // A token that was not issued must be told apart from a replaced one: [9] is unknown, [1]
        // is superseded.
        Assert.Equal(TokenState.Unknown, (await store.FindTokenAsync([9])).State);
        Assert.True(await store.AddLinkAsync(first.Account.AccountIdx, new LinkKey("7", "pg-1", "pg-1")));
        Assert.False(await store.AddLinkAsync(other.Account.AccountIdx, new LinkKey("7", "pg-1", "pg-1")));
        Assert.Equal([new PlatformLink("5", ""), new PlatformLink("7", "pg-1")], await store.GetLinksAsync(first.Account.AccountIdx));
    }

    [Fact]
    public async Task Starting_items_are_stored_once_and_only_after_the_progress()
    {
        using var store = new SqliteGameStore(File);
        var idx = (await store.SignInAsync(Guest("a"), Details, [1])).Account.AccountIdx;
        UserItem[] items = [new(ItemType.BULLET, 101, 0, 0, 0, 0, 0)];

        Assert.False(await store.SetStartingItemsAsync(idx, items));
        await store.CreatePlayerAsync(idx, new PlayerRecord(0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        Assert.True(await store.SetStartingItemsAsync(idx, items));
        // Offers two items where one is stored, so a repeated write that replaced or added rows
        // would show in the final count.
        Assert.False(await store.SetStartingItemsAsync(idx, [.. items, .. items]));
        Assert.Single(await store.GetItemsAsync(idx));
    }
}
