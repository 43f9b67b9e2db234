/*
 * Checks on a running host how the server treats its data folder: the file modes it sets, and
 * which superseded tokens outlive a restart. The first test starts its own host because it needs a
 * folder that already exists with wide permissions; the second uses ServerKit and edits the
 * database directly to age a token.
 */
using Microsoft.Data.Sqlite;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>What the server keeps on disk: owner-only files in any folder it is given, and superseded tokens only for their life.</summary>
[Tier(TestTier.Host)]
public sealed class ServerFilesTests
{
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task A_data_folder_given_open_to_all_is_closed_to_its_owner_with_the_database_and_key_files_owner_only()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "rk-server-files-" + Guid.NewGuid().ToString("N"));
        // Asks for 755, which the server must narrow to 700 when it starts.
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var host = await GameServerHost.StartAsync(new ServerOptions { DataFolder = folder, Port = 0, ServicesPublicKey = ServerKit.Signer.PublicKey }, _ => { });
            try
            {
                using (var client = new Auth(host.BaseAddress, host.PublicKey, TimeSpan.FromSeconds(20)))
                {
                    Assert.True((await client.SignInAsync("5", Guid.NewGuid().ToString())).success);
                }

                // Checked before StopAsync, since SQLite normally removes the -wal file when the
                // last connection closes.
                Assert.Equal(Owner | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
                // The file name is part of both tuples so that a failure shows which file has the
                // wrong mode.
                foreach (var file in new[] { Storage.SqliteGameStore.FileName, Storage.SqliteGameStore.FileName + "-wal", ServerCertificate.FileName })
                {
                    Assert.Equal((file, Owner), (file, File.GetUnixFileMode(Path.Combine(folder, file))));
                }
            }
            finally
            {
                await host.StopAsync();
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the host stops, so they are
            // dropped before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_token_superseded_longer_ago_than_its_life_is_forgotten_at_the_next_start_and_a_recent_one_still_told_apart()
    {
        await using var kit = await ServerKit.StartAsync();
        var (old, recent) = (Guid.NewGuid().ToString(), Guid.NewGuid().ToString());
        var oldToken = await kit.SignInAsync("5", old);
        // A second sign-in with the same credential supersedes the token from the first.
        await kit.SignInAsync("5", old);
        var recentToken = await kit.SignInAsync("5", recent);
        await kit.SignInAsync("5", recent);
        // Without pooling, disposing the connection really closes it, leaving no handle open
        // across the restart.
        using (var db = new SqliteConnection($"Data Source={kit.Host.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var age = db.CreateCommand();
            age.CommandText = "UPDATE superseded_tokens SET superseded_at = '2000-01-01 00:00:00' WHERE token_hash = $h";
            age.Parameters.AddWithValue("$h", Accounts.ServerTokens.Hash(oldToken));
            // One changed row proves that the old token was recorded as superseded, under its
            // hash, before the restart.
            Assert.Equal(1, age.ExecuteNonQuery());
        }

        await kit.RestartAsync();

        // The aged token now gets the plain not-signed-in answer, while the recent one still gets
        // status 2.
        Assert.Equal("""{"success":false,"message":"not signed in"}""", (await kit.Client.SendAsync<Result>(HttpMethod.Get, "/player", null, oldToken)).Text);
        Assert.Equal("""{"success":false,"status":2}""", (await kit.Client.SendAsync<Result>(HttpMethod.Get, "/player", null, recentToken)).Text);
    }
}
