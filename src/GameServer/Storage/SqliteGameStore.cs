/*
 * Keeps accounts, links, progress, items, grants and stored answers in a SQLite database. The
 * constructor prepares the file and runs the migrations before any other call can reach it.
 * Changes go through WriteAsync, which takes the single writer turn, opens a connection and
 * commits one transaction; reads open a connection and skip the turn. The static helpers take the
 * connection and an optional transaction, so the same reader serves a plain query and a step
 * inside a change. ConfirmAsync is the longest path: find a stored answer, else read the state,
 * judge it, store the result and keep the answer.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using RwSocket;

namespace GameServer.Storage;

/// <summary>
/// The store in one SQLite file: WAL with synchronous NORMAL (a killed process loses no commit),
/// a busy time-out, versioned migrations, parameterised statements only, one transaction per change.
/// Writers take turns inside the process, so SQLite's busy wait is only for other processes.
/// </summary>
public sealed partial class SqliteGameStore : IGameStore
{
    public const string FileName = "game.db";

    /// <summary>
    /// Open uses it for every connection, and Dispose needs the same text to find the matching
    /// pool.
    /// </summary>
    private readonly string connectionString;
    /// <summary>
    /// Has one permit, held by WriteAsync from before its connection opens until its transaction
    /// has ended.
    /// </summary>
    private readonly SemaphoreSlim writer = new(1, 1);
    private bool disposed;

    /// <summary>Opens (or makes) the database file and brings its schema up to date.</summary>
    public SqliteGameStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // SQLite makes a missing file but not a missing folder, so the folder has to come first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Must run before the first Open, which would otherwise create the file with the process's
        // default mode.
        CreateOwnerOnly(Path.GetFullPath(path));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
        // Set before Migrate, whose error message names this path.
        FilePath = path;
        Migrate();
    }

    public string FilePath { get; }

    /// <summary>The schema version the file is at.</summary>
    public int SchemaVersion
    {
        get
        {
            // The provider returns SQLite integers as long, hence Scalar<long> and the cast. A new
            // file's user_version is 0.
            using var c = Open();
            return Scalar<long>(c, null, "PRAGMA user_version") is var v ? (int)v : 0;
        }
    }

    /// <summary>
    /// Finding the owner and making the account share one transaction, so two first sign-ins
    /// through the same link cannot both make one: the second waits its turn and finds the first's
    /// link.
    /// </summary>
    public async Task<SignInOutcome> SignInAsync(LinkKey link, LoginDetails details, byte[] tokenHash)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(details);
        return await WriteAsync((c, t) =>
        {
            var now = Now();
            var owner = FindOwner(c, t, link);
            var created = owner is null;
            long idx;
            if (owner is long existing)
            {
                idx = existing;
                // The token it had stays known as superseded, so its holder learns why it was turned away.
                Execute(c, t, "INSERT OR IGNORE INTO superseded_tokens(token_hash, account_idx, superseded_at) SELECT token_hash, account_idx, $now FROM accounts WHERE account_idx = $a AND token_hash IS NOT NULL",
                    ("$a", idx), ("$now", now));
                // Has to follow the copy above, which reads the old hash from this row; in the
                // other order the new token would be filed as superseded. The account has one
                // token_hash column, so a new sign-in always ends the previous one. platform_type
                // is left as the account's first sign-in set it.
                Execute(c, t, """
                    UPDATE accounts SET token_hash = $h, account_name = $n, country = $co, language = $l, timezone = $tz,
                        device_model = $dm, device_os_ver = $dv, last_login_at = $now WHERE account_idx = $a
                    """, ("$h", tokenHash), ("$n", details.Name), ("$co", details.Country), ("$l", details.Language), ("$tz", details.Timezone),
                    ("$dm", details.DeviceModel), ("$dv", details.DeviceOsVersion), ("$now", now), ("$a", idx));
            }
            else
            {
                // 16 random bytes give an id of 32 lowercase hex digits.
                var accountId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                idx = Scalar<long>(c, t, """
                    INSERT INTO accounts(account_id, account_name, platform_type, country, language, timezone, device_model, device_os_ver, token_hash, created_at, last_login_at)
                    VALUES ($id, $n, $p, $co, $l, $tz, $dm, $dv, $h, $now, $now) RETURNING account_idx
                    """, ("$id", accountId), ("$n", details.Name), ("$p", link.PlatformType), ("$co", details.Country), ("$l", details.Language),
                    ("$tz", details.Timezone), ("$dm", details.DeviceModel), ("$dv", details.DeviceOsVersion), ("$h", tokenHash), ("$now", now));
                // Without this link the next sign-in would find no owner and make a second
                // account. It needs the account_idx that RETURNING just gave.
                InsertLink(c, t, idx, link, now);
            }

            return new SignInOutcome(ReadAccount(c, t, idx), created);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The order of the two look-ups matters, as they share no transaction. A token that is no
    /// longer in accounts has already been copied to superseded_tokens; asked the other way round,
    /// a sign-in between the two reads could make a known token look unknown.
    /// </summary>
    public Task<TokenLookup> FindTokenAsync(byte[] tokenHash)
    {
        using var c = Open();
        using (var cmd = Command(c, null, "SELECT account_idx FROM accounts WHERE token_hash = $h", ("$h", tokenHash)))
        {
            // ExecuteScalar gives null when no row matches, so the pattern tests for a row and
            // unpacks its id in one step.
            if (cmd.ExecuteScalar() is long current)
            {
                return Task.FromResult(new TokenLookup(TokenState.Current, current));
            }
        }

        using var old = Command(c, null, "SELECT account_idx FROM superseded_tokens WHERE token_hash = $h", ("$h", tokenHash));
        return Task.FromResult(old.ExecuteScalar() is long superseded ? new TokenLookup(TokenState.Superseded, superseded) : new TokenLookup(TokenState.Unknown, 0));
    }

    /// <summary>
    /// The answer can be outdated as soon as it is returned, so AddLinkAsync makes its own check
    /// inside its transaction.
    /// </summary>
    public Task<long?> FindLinkOwnerAsync(LinkKey link)
    {
        ArgumentNullException.ThrowIfNull(link);
        using var c = Open();
        return Task.FromResult(FindOwner(c, null, link));
    }

    public Task<IReadOnlyList<PlatformLink>> GetLinksAsync(long accountIdx)
    {
        using var c = Open();
        return Task.FromResult<IReadOnlyList<PlatformLink>>(ReadLinks(c, null, accountIdx));
    }

    public async Task<bool> AddLinkAsync(long accountIdx, LinkKey link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return await WriteAsync((c, t) =>
        {
            // Also false when the owner is this same account: linking an identity twice is not a
            // success.
            if (FindOwner(c, t, link) is not null)
            {
                return false;
            }

            InsertLink(c, t, accountIdx, link, Now());
            return true;
        }).ConfigureAwait(false);
    }

    public Task<PlayerRecord?> GetPlayerAsync(long accountIdx)
    {
        using var c = Open();
        return Task.FromResult(ReadPlayer(c, null, accountIdx));
    }

    public async Task<bool> CreatePlayerAsync(long accountIdx, PlayerRecord player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // INSERT OR IGNORE changes one row for a new player and none when the account already has
        // one, so the row count is the answer and stored progress is never overwritten.
        return await WriteAsync((c, t) => Execute(c, t, """
            INSERT OR IGNORE INTO players(account_idx, portrait, level, exp, tuts, gold, gem, parts, bullet, wave, level1, level2, level3, level4, level5)
            VALUES ($a, $portrait, $level, $exp, $tuts, $gold, $gem, $parts, $bullet, $wave, $l1, $l2, $l3, $l4, $l5)
            """, ("$a", accountIdx), ("$portrait", player.Portrait), ("$level", player.Level), ("$exp", player.Exp), ("$tuts", player.Tuts),
            ("$gold", player.Gold), ("$gem", player.Gem), ("$parts", player.Parts), ("$bullet", player.Bullet), ("$wave", player.Wave),
            ("$l1", player.Level1), ("$l2", player.Level2), ("$l3", player.Level3), ("$l4", player.Level4), ("$l5", player.Level5)) == 1).ConfigureAwait(false);
    }

    /// <summary>
    /// SQLite counts matched rows, so setting the portrait it already has still gives true; only a
    /// missing players row gives false.
    /// </summary>
    public async Task<bool> SetPortraitAsync(long accountIdx, int portrait) =>
        await WriteAsync((c, t) => Execute(c, t, "UPDATE players SET portrait = $p WHERE account_idx = $a", ("$p", portrait), ("$a", accountIdx)) == 1).ConfigureAwait(false);

    public Task<IReadOnlyList<UserItem>> GetItemsAsync(long accountIdx)
    {
        using var c = Open();
        return Task.FromResult<IReadOnlyList<UserItem>>(ReadItems(c, null, accountIdx));
    }

    public async Task<bool> SetStartingItemsAsync(long accountIdx, IReadOnlyList<UserItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return await WriteAsync((c, t) =>
        {
            // The update is test and mark in one: it changes a row only when progress exists and
            // the flag is still 0. An empty list uses up the one upload as well.
            if (Execute(c, t, "UPDATE players SET items_uploaded = 1 WHERE account_idx = $a AND items_uploaded = 0", ("$a", accountIdx)) != 1)
            {
                return false;
            }

            // If an insert throws, the flag rolls back with it and the upload can be tried again.
            InsertItems(c, t, accountIdx, items);
            return true;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs judge while holding the writer turn and the transaction, so judge should be quick and
    /// must not wait on another write of this store, which could not start until it returns.
    /// </summary>
    public async Task<ConfirmOutcome> ConfirmAsync(ConfirmRequest request, Func<AccountState, Verdict> judge)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(judge);
        return await WriteAsync((c, t) =>
        {
            // Searched without an account, because a transaction counts once across all accounts.
            // The NULL stands in for the body hash, which purchases does not hold.
            if (request.TransactionId is { } transaction && FindStored(c, t, "SELECT account_idx, token_hash, answer, NULL FROM purchases WHERE transaction_id = $k", transaction, null) is { } bought)
            {
                return bought.AccountIdx != request.AccountIdx ? new ConfirmOutcome(ConfirmKind.TransactionTaken, null) : Replay(bought, request);
            }

            // A refused purchase keeps its answer here too: its transaction is sent again at every start.
            if (request.Key is { } key
                && FindStored(c, t, "SELECT account_idx, token_hash, answer, body_hash FROM answers WHERE account_idx = $a AND key = $k", key, request.AccountIdx) is { } earlier)
            {
                // The body hash is present here because both inserts into answers write one. A
                // differing body is turned away rather than answered with the result of another
                // request.
                return !earlier.BodyHash!.AsSpan().SequenceEqual(request.BodyHash) ? new ConfirmOutcome(ConfirmKind.KeyReused, null) : Replay(earlier, request);
            }

            // Read in the transaction that also stores the verdict, so no other change can slip in
            // between the two.
            var state = ReadState(c, t, request.AccountIdx);
            var verdict = judge(state);
            var now = Now();
            // A refusal changes no account state, but its answer may still be kept below.
            if (verdict.Accepted)
            {
                Store(c, t, request.AccountIdx, state, verdict, now);
            }

            var answer = ProtocolJson.EncodeUtf8(verdict.Answer);
            // An accepted purchase is kept under its transaction only. A refused one falls through
            // to the key, if it has one; with no key nothing is kept, and the next attempt is
            // judged afresh.
            if (request.TransactionId is { } id && verdict.Accepted)
            {
                Execute(c, t, "INSERT INTO purchases(transaction_id, account_idx, token_hash, answer, created_at) VALUES ($k, $a, $h, $b, $now)",
                    ("$k", id), ("$a", request.AccountIdx), ("$h", request.TokenHash), ("$b", answer), ("$now", now));
            }
            else if (request.Key is { } k)
            {
                Execute(c, t, "INSERT INTO answers(account_idx, key, body_hash, token_hash, answer, created_at) VALUES ($a, $k, $bh, $h, $b, $now)",
                    ("$a", request.AccountIdx), ("$k", k), ("$bh", request.BodyHash), ("$h", request.TokenHash), ("$b", answer), ("$now", now));
            }

            return new ConfirmOutcome(ConfirmKind.Judged, answer);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Writes the same row as LiveWrites.AddGrant, but in a transaction of its own. used_at is not
    /// set, which is what marks the grant as open.
    /// </summary>
    public async Task<long> AddGrantAsync(long accountIdx, ItemActionType action, IReadOnlyList<UserItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return await WriteAsync((c, t) => Scalar<long>(c, t, "INSERT INTO grants(account_idx, action, items, created_at) VALUES ($a, $act, $i, $now) RETURNING grant_id",
            ("$a", accountIdx), ("$act", (int)action), ("$i", ProtocolJson.Encode(new UserInven { items = [.. items] })), ("$now", Now()))).ConfigureAwait(false);
    }

    /// <summary>
    /// The cut-off is written in the format of Now(), so comparing the texts compares the times. It
    /// is formatted without conversion and must already be in UTC.
    /// </summary>
    public async Task<int> ForgetSupersededTokensBeforeAsync(DateTime cutoffUtc) =>
        await WriteAsync((c, t) => Execute(c, t, "DELETE FROM superseded_tokens WHERE superseded_at < $cut", ("$cut", cutoffUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)))).ConfigureAwait(false);

    /// <summary>
    /// Covers live-feature answers too, as they share the table. Once a row is gone, a repeat of
    /// its key is handled as a new request.
    /// </summary>
    public async Task<int> ForgetAnswersBeforeAsync(DateTime cutoffUtc) =>
        await WriteAsync((c, t) => Execute(c, t, "DELETE FROM answers WHERE created_at < $cut", ("$cut", cutoffUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)))).ConfigureAwait(false);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the clean-up, so from here on Open throws ObjectDisposedException.
        disposed = true;
        writer.Dispose();
        // Pooled handles would keep the file open after the host is gone.
        using (var c = new SqliteConnection(connectionString))
        {
            // The connection is never opened; its connection string only tells ClearPool which
            // pool to empty.
            SqliteConnection.ClearPool(c);
        }
    }

    // SQLite gives its journal files the database file's mode: made 0600 here, they are owner-only too.
    private static void CreateOwnerOnly(string path)
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            // Created with the narrow mode from the start, so the file never exists with a wider
            // one. SQLite takes an empty file as a new database.
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = owner });
        }

        // Also covers files that were there before, including journal files left by an earlier
        // run.
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (File.Exists(file))
            {
                File.SetUnixFileMode(file, owner);
            }
        }
    }

    /// <summary>
    /// Steps[v] takes the schema from version v to v + 1, so the array's order is part of the file
    /// format: new steps go at the end. A file at version 2 with five steps runs Steps[2], Steps[3]
    /// and Steps[4].
    /// </summary>
    private void Migrate()
    {
        using var c = Open();
        // Stands outside the step transactions because SQLite cannot switch to WAL inside one.
        Execute(c, null, "PRAGMA journal_mode = WAL");
        var version = (int)Scalar<long>(c, null, "PRAGMA user_version");
        // A newer schema is refused before any step runs, since this code does not know its
        // tables.
        if (version > SqliteMigrations.Steps.Length)
        {
            throw new InvalidOperationException($"the database {FilePath} is at version {version}, newer than this server ({SqliteMigrations.Steps.Length})");
        }

        for (var v = version; v < SqliteMigrations.Steps.Length; v++)
        {
            // The step and its version number commit together. If the step fails, the file stays
            // at the last finished version and the next start resumes there.
            using var t = c.BeginTransaction();
            Execute(c, t, SqliteMigrations.Steps[v]);
            // PRAGMA takes no parameters; the value is our own loop counter.
            Execute(c, t, "PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture));
            t.Commit();
        }
    }

    /// <summary>
    /// The caller disposes the connection, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var c = new SqliteConnection(connectionString);
        c.Open();
        // SQLite keeps these settings per connection, not in the file, so they are set at every
        // opening. The busy time-out is in milliseconds.
        Execute(c, null, "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000");
        return c;
    }

    /// <summary>
    /// Commits whenever change returns, even with false or a refusal; only an exception undoes its
    /// writes. The turn is not re-entrant, so change must use the connection it is given and not
    /// call another writing method and wait for it.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> change)
    {
        // Stands before the try, so a wait that fails does not release a turn it never got.
        await writer.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = Open();
            // The provider begins with BEGIN IMMEDIATE by default, taking the write lock at once,
            // so what change reads cannot be altered by another process before the commit.
            using var t = c.BeginTransaction();
            var result = change(c, t);
            // When change throws, this is skipped and disposing the transaction rolls it back.
            t.Commit();
            return result;
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>
    /// The query must select the account, token hash, answer and body hash in that order, and use
    /// $k for the key. $a is bound only when an account is given, so the query must name it in just
    /// that case.
    /// </summary>
    private static StoredAnswer? FindStored(SqliteConnection c, SqliteTransaction t, string sql, string key, long? accountIdx)
    {
        using var cmd = accountIdx is long a ? Command(c, t, sql, ("$k", key), ("$a", a)) : Command(c, t, sql, ("$k", key));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredAnswer(r.GetInt64(0), (byte[])r[1], (byte[])r[2], r.IsDBNull(3) ? null : (byte[])r[3]) : null;
    }

    // The sign-in that sent the request gets its answer again; a later one has read the state back
    // since, and applying the changes again would count them twice on the device.
    private static ConfirmOutcome Replay(StoredAnswer stored, ConfirmRequest request)
    {
        if (stored.TokenHash.AsSpan().SequenceEqual(request.TokenHash))
        {
            return new ConfirmOutcome(ConfirmKind.Replayed, stored.Answer);
        }

        // Only success and action are carried over. The items are emptied and the status set to
        // NORMAL, so an accepted reward of 100 gems is confirmed to the later sign-in without
        // being handed out again.
        var first = ProtocolJson.Decode<UserItemActionResponse>(stored.Answer)!;
        // A refusal stays a refusal; an acceptance is already in what the later sign-in read.
        var later = new UserItemActionResponse { success = first.success, status = eRETURNTYPE.NORMAL, action = first.action, items = [] };
        return new ConfirmOutcome(ConfirmKind.ReplayedToLaterSignIn, ProtocolJson.EncodeUtf8(later));
    }

    public Task<IReadOnlyList<PendingGrant>> GetOpenGrantsAsync(long accountIdx)
    {
        using var c = Open();
        return Task.FromResult<IReadOnlyList<PendingGrant>>(ReadGrants(c, null, accountIdx));
    }

    /// <summary>
    /// Ascending ids give the oldest grant first. Items that decode to null become an empty list,
    /// so callers never meet null.
    /// </summary>
    private static List<PendingGrant> ReadGrants(SqliteConnection c, SqliteTransaction? t, long idx)
    {
        var grants = new List<PendingGrant>();
        using var cmd = Command(c, t, "SELECT grant_id, action, items FROM grants WHERE account_idx = $a AND used_at IS NULL ORDER BY grant_id", ("$a", idx));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            grants.Add(new PendingGrant(r.GetInt64(0), (ItemActionType)r.GetInt32(1), ProtocolJson.Decode<UserInven>(r.GetString(2))?.items ?? []));
        }

        return grants;
    }

    /// <summary>
    /// Gathers everything judge may look at, inside the confirmation's transaction.
    /// </summary>
    private static AccountState ReadState(SqliteConnection c, SqliteTransaction t, long idx)
    {
        var grants = ReadGrants(c, t, idx);

        // Ordinal comparison makes flags that differ only in case different flags.
        var flags = new HashSet<string>(StringComparer.Ordinal);
        using (var cmd = Command(c, t, "SELECT flag FROM once_flags WHERE account_idx = $a", ("$a", idx)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                flags.Add(r.GetString(0));
            }
        }

        // Both stay null for an account without progress, as well as for one whose columns are
        // still empty.
        DateTime? lastReport = null, lastWave = null;
        using (var cmd = Command(c, t, "SELECT last_report_at, last_wave_at FROM players WHERE account_idx = $a", ("$a", idx)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read())
            {
                lastReport = Moment(r, 0);
                lastWave = Moment(r, 1);
            }
        }

        string? live = null;
        using (var cmd = Command(c, t, "SELECT doc FROM live WHERE account_idx = $a", ("$a", idx)))
        {
            // No live row gives null. The text is passed on as stored, while ChangeLiveAsync turns
            // an empty one into null.
            live = cmd.ExecuteScalar() as string;
        }

        return new AccountState(idx, ReadPlayer(c, t, idx), ReadItems(c, t, idx), grants, flags, ReadLinks(c, t, idx), lastReport, live, lastWave);
    }

    /// <summary>
    /// Stored times carry no zone, so they are read as UTC and kept in UTC, whatever the machine's
    /// own zone. Text that does not parse counts as no time. Values with and without milliseconds
    /// are both read.
    /// </summary>
    private static DateTime? Moment(SqliteDataReader r, int column) =>
        !r.IsDBNull(column) && DateTime.TryParse(r.GetString(column), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at) ? at : null;

    /// <summary>
    /// Gives shown_id, not the identity that FindOwner matches on. The rowid order stands for the
    /// order of linking.
    /// </summary>
    private static List<PlatformLink> ReadLinks(SqliteConnection c, SqliteTransaction? t, long idx)
    {
        using var cmd = Command(c, t, "SELECT platform_type, shown_id FROM links WHERE account_idx = $a ORDER BY rowid", ("$a", idx));
        using var r = cmd.ExecuteReader();
        var list = new List<PlatformLink>();
        while (r.Read())
        {
            list.Add(new PlatformLink(r.GetString(0), r.GetString(1)));
        }

        return list;
    }

    /// <summary>
    /// Numbering starts at 0 on each call, so old items must be deleted first, as Store does, or
    /// the two lists would mix. The numbers carry the list's order to ReadItems and decide which
    /// knight a player card shows.
    /// </summary>
    private static void InsertItems(SqliteConnection c, SqliteTransaction t, long idx, IEnumerable<UserItem> items)
    {
        var seq = 0;
        foreach (var item in items)
        {
            Execute(c, t, """
                INSERT INTO items(account_idx, seq, item_type, item_id, item_sub_id, item_qty, item_reserve_qty, level, exclude)
                VALUES ($a, $s, $t, $i, $sub, $q, $r, $lv, $x)
                """, ("$a", idx), ("$s", seq++), ("$t", (int)item.item_type), ("$i", item.item_id), ("$sub", item.item_sub_id),
                ("$q", item.item_qty), ("$r", item.item_reserve_qty), ("$lv", item.level), ("$x", item.exclude));
        }
    }

    /// <summary>
    /// Applies only the parts the verdict sets; a null or false part leaves its data alone. The
    /// caller's transaction makes them all take effect together.
    /// </summary>
    private static void Store(SqliteConnection c, SqliteTransaction t, long idx, AccountState state, Verdict verdict, string now)
    {
        // Overwrites all the progress columns listed, so NewPlayer must be a complete record built
        // from the state, not just the changed values. The upload flag and the report times are
        // not among them.
        if (verdict.NewPlayer is { } p)
        {
            Execute(c, t, """
                UPDATE players SET portrait = $portrait, level = $level, exp = $exp, tuts = $tuts, gold = $gold, gem = $gem, parts = $parts, bullet = $bullet,
                    wave = $wave, level1 = $l1, level2 = $l2, level3 = $l3, level4 = $l4, level5 = $l5 WHERE account_idx = $a
                """, ("$a", idx), ("$portrait", p.Portrait), ("$level", p.Level), ("$exp", p.Exp), ("$tuts", p.Tuts), ("$gold", p.Gold), ("$gem", p.Gem),
                ("$parts", p.Parts), ("$bullet", p.Bullet), ("$wave", p.Wave), ("$l1", p.Level1), ("$l2", p.Level2), ("$l3", p.Level3), ("$l4", p.Level4), ("$l5", p.Level5));
        }

        // A verdict that hands back the same list object saves the rewrite. The test is by
        // reference, so a list changed in place would count as unchanged and not be stored;
        // changed items need a new list.
        if (verdict.NewItems is { } items && !ReferenceEquals(items, state.Items))
        {
            Execute(c, t, "DELETE FROM items WHERE account_idx = $a", ("$a", idx));
            InsertItems(c, t, idx, items);
        }

        if (verdict.GrantUsed is long grant)
        {
            // The account is part of the condition, so a grant id of another account matches
            // nothing.
            Execute(c, t, "UPDATE grants SET used_at = $now WHERE grant_id = $g AND account_idx = $a", ("$now", now), ("$g", grant), ("$a", idx));
        }

        // Joins the single flag and the further ones into one sequence; when both are null the
        // loop does nothing.
        foreach (var flag in (verdict.OnceFlag is { } once ? [once] : Array.Empty<string>()).Concat(verdict.MoreFlags ?? []))
        {
            Execute(c, t, "INSERT INTO once_flags(account_idx, flag, set_at) VALUES ($a, $f, $now)", ("$a", idx), ("$f", flag), ("$now", now));
        }

        if (verdict.StageReport)
        {
            Execute(c, t, "UPDATE players SET last_report_at = $now WHERE account_idx = $a", ("$now", now), ("$a", idx));
        }

        if (verdict.WaveClearedUtc is { } cleared)
        {
            // Uses the time the verdict gives, not the time of storing, and keeps milliseconds,
            // where last_report_at has whole seconds.
            Execute(c, t, "UPDATE players SET last_wave_at = $at WHERE account_idx = $a", ("$at", cleared.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)), ("$a", idx));
        }
    }

    /// <summary>
    /// The platform type and identity together name a link, so the same identity on two platforms
    /// can belong to two accounts.
    /// </summary>
    private static long? FindOwner(SqliteConnection c, SqliteTransaction? t, LinkKey link)
    {
        using var cmd = Command(c, t, "SELECT account_idx FROM links WHERE platform_type = $p AND identity = $i", ("$p", link.PlatformType), ("$i", link.Identity));
        return cmd.ExecuteScalar() is long idx ? idx : null;
    }

    private static void InsertLink(SqliteConnection c, SqliteTransaction t, long accountIdx, LinkKey link, string now) =>
        Execute(c, t, "INSERT INTO links(platform_type, identity, shown_id, account_idx, linked_at) VALUES ($p, $i, $s, $a, $now)",
            ("$p", link.PlatformType), ("$i", link.Identity), ("$s", link.ShownId), ("$a", accountIdx), ("$now", now));

    private static AccountRecord ReadAccount(SqliteConnection c, SqliteTransaction? t, long idx)
    {
        using var cmd = Command(c, t, """
            SELECT account_idx, account_id, account_name, platform_type, country, language, timezone, device_model, device_os_ver, created_at, last_login_at
            FROM accounts WHERE account_idx = $a
            """, ("$a", idx));
        using var r = cmd.ExecuteReader();
        // Callers expect the account to exist, so a missing row throws, and WriteAsync then rolls
        // the whole change back.
        if (!r.Read())
        {
            throw new InvalidOperationException($"account {idx} vanished inside its own transaction");
        }

        return new AccountRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9), r.GetString(10));
    }

    /// <summary>
    /// Null means no progress has been uploaded. Columns are read by position, so the SELECT list
    /// and the PlayerRecord arguments must change together.
    /// </summary>
    private static PlayerRecord? ReadPlayer(SqliteConnection c, SqliteTransaction? t, long idx)
    {
        using var cmd = Command(c, t, "SELECT portrait, level, exp, tuts, gold, gem, parts, bullet, wave, level1, level2, level3, level4, level5 FROM players WHERE account_idx = $a", ("$a", idx));
        using var r = cmd.ExecuteReader();
        return r.Read()
            ? new PlayerRecord(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7), r.GetInt32(8), r.GetInt32(9), r.GetInt32(10), r.GetInt32(11), r.GetInt32(12), r.GetInt32(13))
            : null;
    }

    /// <summary>
    /// Sorted by seq, which returns the list in the order InsertItems was given it.
    /// </summary>
    private static List<UserItem> ReadItems(SqliteConnection c, SqliteTransaction? t, long idx)
    {
        using var cmd = Command(c, t, "SELECT item_type, item_id, item_sub_id, item_qty, item_reserve_qty, level, exclude FROM items WHERE account_idx = $a ORDER BY seq", ("$a", idx));
        using var r = cmd.ExecuteReader();
        var list = new List<UserItem>();
        while (r.Read())
        {
            list.Add(new UserItem((ItemType)r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6)));
        }

        return list;
    }

    /// <summary>
    /// BodyHash is null only for a row from purchases; ConfirmAsync compares it only for rows from
    /// answers.
    /// </summary>
    private sealed record StoredAnswer(long AccountIdx, byte[] TokenHash, byte[] Answer, byte[]? BodyHash);

    /// <summary>
    /// Fixed-width UTC text with the largest unit first sorts in time order, which the cut-off
    /// deletes depend on.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        // The provider refuses to run a command without the transaction that is open on its
        // connection, so helpers called inside a change must pass t on.
        cmd.Transaction = t;
#pragma warning disable CA2100 // every statement is a constant of this class; values go in as parameters
        cmd.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in args)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }

    /// <summary>
    /// Gives the number of rows changed, which several callers compare with 1 to learn whether
    /// their condition held.
    /// </summary>
    private static int Execute(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        // The cast unboxes, so T must be exactly the type the provider returns: long for an
        // integer, as int would throw. The query must yield a value, since a missing row gives
        // null and the cast to a value type fails.
        return (T)cmd.ExecuteScalar()!;
    }
}
