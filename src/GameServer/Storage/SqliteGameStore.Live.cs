/*
 * Settles live-feature requests and answers the player and season-score queries. ChangeLiveAsync
 * runs inside WriteAsync: it looks for a stored answer, builds a snapshot of the account, lets the
 * caller's decide function judge it, then stores the new document and the answer. LiveWrites gives
 * that function its extra writes on the same connection and transaction, so they commit or roll
 * back with the rest. The three list queries are plain reads on a connection of their own and take
 * no turn with the writers.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using RwSocket;

namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>
    /// A live request with the key "abc" is stored as "live:abc", apart from the same account's
    /// confirmation "abc".
    /// </summary>
    private const string LiveKeyPrefix = "live:";

    public async Task<LiveOutcome> ChangeLiveAsync(LiveRequest request, Func<LiveSnapshot, ILiveWrites, LiveVerdict> decide)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(decide);
        return await WriteAsync((c, t) =>
        {
            // Live keys share the answers table with the confirmations; the prefix keeps the two apart.
            var key = request.Key is null ? null : LiveKeyPrefix + request.Key;
            // Looked up before anything is changed or decided, so a repeat never runs decide
            // again. The selected columns must stand in the order FindStored reads them.
            if (key is not null
                && FindStored(c, t, "SELECT account_idx, token_hash, answer, body_hash FROM answers WHERE account_idx = $a AND key = $k", key, request.AccountIdx) is { } earlier)
            {
                // The same body gets the stored answer whichever sign-in sends it, unlike
                // ConfirmAsync, which compares token hashes too. Another body under the key gets
                // null.
                return new LiveOutcome(earlier.BodyHash!.AsSpan().SequenceEqual(request.BodyHash) ? earlier.Answer : null);
            }

            var idx = request.AccountIdx;
            // Makes sure the row exists: the read below counts on finding one, and the later
            // UPDATE would otherwise change nothing.
            Execute(c, t, "INSERT OR IGNORE INTO live(account_idx) VALUES ($a)", ("$a", idx));
            string doc;
            long points;
            using (var cmd = Command(c, t, "SELECT doc, points FROM live WHERE account_idx = $a", ("$a", idx)))
            using (var r = cmd.ExecuteReader())
            {
                r.Read();
                doc = r.GetString(0);
                points = r.GetInt64(1);
            }

            var open = new HashSet<long>();
            using (var cmd = Command(c, t, "SELECT grant_id FROM grants WHERE account_idx = $a AND used_at IS NULL", ("$a", idx)))
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read())
                {
                    open.Add(r.GetInt64(0));
                }
            }

            var account = ReadAccount(c, t, idx);
            // An empty document reaches decide as null. The snapshot is taken before decide runs,
            // so grants or points written through LiveWrites do not show in it.
            var snapshot = new LiveSnapshot(idx, account.Name, ReadPlayer(c, t, idx), ReadItems(c, t, idx), doc.Length == 0 ? null : doc, points, open, ReadLinks(c, t, idx));
            var verdict = decide(snapshot, new LiveWrites(c, t, idx));
            if (verdict.NewDoc is { } changed)
            {
                Execute(c, t, "UPDATE live SET doc = $d WHERE account_idx = $a", ("$d", changed), ("$a", idx));
            }

            // A request without a key leaves no answer behind, so sending it again decides it
            // again. With a key the plain INSERT is enough, as the look-up above found no such row
            // in this same transaction.
            if (key is not null)
            {
                Execute(c, t, "INSERT INTO answers(account_idx, key, body_hash, token_hash, answer, created_at) VALUES ($a, $k, $bh, $h, $b, $now)",
                    ("$a", idx), ("$k", key), ("$bh", request.BodyHash), ("$h", request.TokenHash), ("$b", verdict.Answer), ("$now", Now()));
            }

            return new LiveOutcome(verdict.Answer);
        }).ConfigureAwait(false);
    }

    public Task<IReadOnlyList<PlayerCard>> FindFacebookPlayersAsync(IReadOnlyList<string> facebookIds)
    {
        ArgumentNullException.ThrowIfNull(facebookIds);
        if (facebookIds.Count == 0)
        {
            return Task.FromResult<IReadOnlyList<PlayerCard>>([]);
        }

        // One placeholder per id; the ids themselves only ever travel as parameters.
        var names = facebookIds.Select((_, i) => "$f" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        using var c = Open();
        // Three ids give "IN ($f0, $f1, $f2)", and Zip pairs each name with its id. An id given
        // twice adds no second row, since IN only tests membership.
        return Task.FromResult(ReadCards(c, CardQuery + " WHERE l.platform_type = '4' AND " + Lends + " AND l.identity IN (" + string.Join(", ", names) + ") ORDER BY a.account_idx",
            [.. names.Zip(facebookIds, (n, id) => (n, (object)id))]));
    }

    public Task<IReadOnlyList<PlayerCard>> GetOtherPlayersAsync(long accountIdx, int count)
    {
        using var c = Open();
        // CardQuery gives a row per link, so GROUP BY brings an account with three links back to
        // one row and one chance in the draw. SQLite reads a negative LIMIT as no limit, hence the
        // clamp to 0.
        return Task.FromResult(ReadCards(c, CardQuery + " WHERE a.account_idx <> $a AND p.account_idx IS NOT NULL AND " + Lends + " GROUP BY a.account_idx ORDER BY random() LIMIT $n",
            [("$a", accountIdx), ("$n", Math.Max(0, count))]));
    }

    public Task<IReadOnlyList<SeasonEntry>> GetSeasonScoresAsync(uint season, uint group, int count)
    {
        using var c = Open();
        // Equal scores are ordered by the lower account_idx, which keeps the ranking stable
        // between calls. The uint values are bound as long, which holds their whole range.
        using var cmd = Command(c, null, """
            SELECT s.account_idx, a.account_name, s.score FROM season_scores s JOIN accounts a ON a.account_idx = s.account_idx
            WHERE s.season = $s AND s.grp = $g ORDER BY s.score DESC, s.account_idx LIMIT $n
            """, ("$s", (long)season), ("$g", (long)group), ("$n", Math.Max(0, count)));
        using var r = cmd.ExecuteReader();
        var list = new List<SeasonEntry>();
        while (r.Read())
        {
            list.Add(new SeasonEntry(r.GetInt64(0), r.GetString(1), (uint)r.GetInt64(2)));
        }

        return Task.FromResult<IReadOnlyList<SeasonEntry>>(list);
    }

    /// <summary>A player has something to lend: a chosen hero or a knight in stock.</summary>
    private const string Lends = "(COALESCE(p.portrait, 0) > 0 OR EXISTS (SELECT 1 FROM items k WHERE k.account_idx = a.account_idx AND k.item_type = 90 AND k.item_qty > 0))";

    /// <summary>
    /// The LEFT JOINs keep accounts without links or progress, with 0 for the portrait and 1 for
    /// the level, until a caller's WHERE drops them. Callers and Lends rely on the aliases a, l and
    /// p, and ReadCards on the column order.
    /// </summary>
    private const string CardQuery = """
        SELECT a.account_idx, a.account_name, COALESCE(p.portrait, 0), COALESCE(p.level, 1),
            COALESCE((SELECT item_id FROM items i WHERE i.account_idx = a.account_idx AND i.item_type = 90 AND i.item_qty > 0 ORDER BY i.seq LIMIT 1), 0)
        FROM accounts a LEFT JOIN links l ON l.account_idx = a.account_idx LEFT JOIN players p ON p.account_idx = a.account_idx
        """;

    private static IReadOnlyList<PlayerCard> ReadCards(SqliteConnection c, string sql, (string Name, object Value)[] args)
    {
        using var cmd = Command(c, null, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<PlayerCard>();
        while (r.Read())
        {
            list.Add(new PlayerCard(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));
        }

        return list;
    }

    /// <summary>
    /// Valid only while decide runs: once it returns, WriteAsync commits and disposes the
    /// transaction these writes use.
    /// </summary>
    private sealed class LiveWrites(SqliteConnection c, SqliteTransaction t, long accountIdx) : ILiveWrites
    {
        public long AddGrant(ItemActionType action, IReadOnlyList<UserItem> items) =>
            Scalar<long>(c, t, "INSERT INTO grants(account_idx, action, items, created_at) VALUES ($a, $act, $i, $now) RETURNING grant_id",
                ("$a", accountIdx), ("$act", (int)action), ("$i", ProtocolJson.Encode(new UserInven { items = [.. items] })), ("$now", Now()));

        /// <summary>
        /// The credited account may have no live row yet, so one is made before the points are
        /// added. With 10 points stored, a credit of 5 leaves 15.
        /// </summary>
        public bool CreditPoints(long other, long points)
        {
            if (Scalar<long>(c, t, "SELECT COUNT(*) FROM accounts WHERE account_idx = $a", ("$a", other)) == 0)
            {
                return false;
            }

            Execute(c, t, "INSERT OR IGNORE INTO live(account_idx) VALUES ($a)", ("$a", other));
            Execute(c, t, "UPDATE live SET points = points + $p WHERE account_idx = $a", ("$p", points), ("$a", other));
            return true;
        }

        /// <summary>
        /// The upsert keeps the higher score: 300 after 500 leaves 500, and 700 then replaces it.
        /// </summary>
        public void SetSeasonScore(uint season, uint group, uint score) =>
            Execute(c, t, """
                INSERT INTO season_scores(season, grp, account_idx, score) VALUES ($s, $g, $a, $sc)
                ON CONFLICT(season, grp, account_idx) DO UPDATE SET score = MAX(score, excluded.score)
                """, ("$s", (long)season), ("$g", (long)group), ("$a", accountIdx), ("$sc", (long)score));
    }
}
