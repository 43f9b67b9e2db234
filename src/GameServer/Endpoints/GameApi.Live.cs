/*
 * Serves the features that live in one document per account: attendance, time box, buff, season,
 * daily missions and mail. A handler passes a decide function to LiveAsync, which loads the
 * document inside a store transaction, rolls it to the server day, lets the function change it and
 * hands back the answer with the changed text. Rewards are not paid out here: handlers record
 * grants, and the goods follow in a confirmation through POST /item. The view helpers may change
 * the document as well, so handlers call them before they test its values.
 */
using System.Security.Cryptography;
using GameServer.Accounts;
using GameServer.Http;
using GameServer.Live;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    /// <summary>
    /// Type numbers that EventOpen passes to the operator data. While their event is open, the gem
    /// and gold ones double the time box and mission rewards below.
    /// </summary>
    private const int GemDoubleEvent = 3;
    private const int GoldDoubleEvent = 4;
    private const int HeroSaleEvent = 5;

    /// <summary>
    /// Also registers the social and operator routes, so one call covers all three groups.
    /// </summary>
    private void MapLive(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapGet("/attend", pipe.Wrap(GetAttendAsync));
        app.MapPost("/attend/daily", pipe.Wrap(RewardAttendDailyAsync));
        app.MapGet("/treasure", pipe.Wrap(GetTreasureAsync));
        app.MapPost("/treasure/reward", pipe.Wrap(RewardTreasureAsync));
        app.MapGet("/buff", pipe.Wrap(GetBuffAsync));
        app.MapPost("/buff", pipe.Wrap(UpdateBuffAsync));
        app.MapGet("/season", pipe.Wrap(GetSeasonAsync));
        app.MapPost("/season", pipe.Wrap(UpdateSeasonAsync));
        app.MapGet("/season/ranks/v1", pipe.Wrap(GetSeasonRanksAsync));
        app.MapGet("/mission", pipe.Wrap(GetMissionAsync));
        app.MapPost("/mission/cnt", pipe.Wrap(CountMissionAsync));
        app.MapPost("/mission/reward", pipe.Wrap(RewardMissionAsync));
        app.MapGet("/inbox", pipe.Wrap(GetInboxListAsync));
        app.MapPost("/inbox/consume", pipe.Wrap(ConsumeInboxAsync));
        MapSocial(app, pipe);
        MapOperatorData(app, pipe);
    }

    /// <summary>
    /// Runs a live-feature handler in one store transaction on the account's document, rolled to the
    /// server day. A state-changing request's answer is kept under its idempotency key.
    /// </summary>
    private Task<Answer> LiveAsync(ServerRequest request, Func<LiveSnapshot, LiveDoc, ILiveWrites, byte[]> decide) => SignedInAsync(request, async account =>
    {
        // An absent header becomes a null key, so the request carries none. The body's hash
        // travels with the key, so that a key sent again with another body can be told apart.
        var key = request.Http.Request.Headers[IdempotencyHeader].ToString();
        if (key.Length > LongestKey)
        {
            return Answer.BadRequest("the idempotency key is too long");
        }

        var live = new LiveRequest(account, ServerTokens.Hash(request.Bearer!), key.Length == 0 ? null : key, SHA256.HashData(request.Body));
        var outcome = await store.ChangeLiveAsync(live, (snapshot, writes) =>
        {
            // The roll to today must come before decide, or yesterday's state would be judged as
            // today's.
            var doc = LiveDoc.Read(snapshot.Doc).RollTo(clock.Today);
            var answer = decide(snapshot, doc, writes);
            var after = doc.Write();
            // Comparing the written text with the stored one finds any change, including those
            // made by the roll or by a view during a GET. Null reports that the document is
            // unchanged.
            return new LiveVerdict(answer, after == snapshot.Doc ? null : after);
        }).ConfigureAwait(false);
        return outcome.Answer is { } body ? new Answer(200, body) : Answer.Failure(422, "the idempotency key was used with another request");
    });

    /// <summary>As <see cref="LiveAsync(ServerRequest, Func{LiveSnapshot, LiveDoc, ILiveWrites, byte[]})"/>, with the body's record.</summary>
    private Task<Answer> LiveAsync<T>(ServerRequest request, Func<LiveSnapshot, LiveDoc, ILiveWrites, T, byte[]> decide) where T : class =>
        WireBody.TryRead<T>(request, out var body, out var bad)
            ? LiveAsync(request, (s, d, w) => decide(s, d, w, body))
            : SignedInAsync(request, _ => Task.FromResult(bad));

    private static byte[] Wire<T>(T record) => ProtocolJson.EncodeUtf8(record);

    private bool EventOpen(int type) => operators.IsEventOpen(type, clock.UtcNow);

    // Attendance: one claim per server day; the calendar's days are claimed in turn, wrapping at its length.
    private int CalendarLength() => Math.Max(1, operators.Attendance().attends?.Count ?? 0);

    /// <summary>
    /// AttendClaims already includes today's claim, so it is taken off to keep showing the day just
    /// claimed. With a calendar of 7 and 8 claims, the last one today, daily is 7 % 7 = 0 and
    /// rewarded is 1; tomorrow it is 8 % 7 = 1 and rewarded is 0.
    /// </summary>
    private UserAttend AttendView(LiveDoc doc)
    {
        var rewarded = doc.AttendLastDay == clock.Today;
        var claims = rewarded ? doc.AttendClaims - 1 : doc.AttendClaims;
        return new UserAttend { daily = (byte)(Math.Max(0, claims) % CalendarLength()), daily_rewarded = (byte)(rewarded ? 1 : 0) };
    }

    private Task<Answer> GetAttendAsync(ServerRequest request) =>
        LiveAsync(request, (_, doc, _) => Wire(new RewardAttendDailyResponse { success = true, attend = AttendView(doc) }));

    private Task<Answer> RewardAttendDailyAsync(ServerRequest request) => LiveAsync(request, (snapshot, doc, writes) =>
    {
        if (snapshot.Player is not { } player || doc.AttendLastDay == clock.Today)
        {
            return Wire(new RewardAttendDailyResponse { success = false, attend = AttendView(doc) });
        }

        // Taken before the counter rises. The calendar counts from 1: with 8 earlier claims and 7
        // days, day is 1 and the entry sought has date_id 2.
        var day = doc.AttendClaims % CalendarLength();
        var entry = operators.Attendance().attends?.FirstOrDefault(a => a.date_id == day + 1);
        // The day is used up even if the calendar has no entry for it or the entry yields no item;
        // the answer is still a success, only without a grant.
        doc.AttendClaims++;
        doc.AttendLastDay = clock.Today;
        if (entry is not null && AttendanceGrant(entry, player) is { } item)
        {
            writes.AddGrant(ItemActionType.ATTENDANCE_REWARD, [item]);
        }

        return Wire(new RewardAttendDailyResponse { success = true, attend = AttendView(doc) });
    });

    /// <summary>
    /// The item the game confirms for a calendar day: bullets go to the strongest bullet of the ship level, a knight
    /// day gives its knights, a hero day its hero once (a claim compares after the game's own conversion).
    /// </summary>
    private UserItem? AttendanceGrant(AdminAttend entry, PlayerRecord player) => (ItemType)entry.item_type switch
    {
        ItemType.GOLD or ItemType.GEM or ItemType.PARTS => new UserItem((ItemType)entry.item_type, 0, 0, entry.item_qty, 0, 0, 0),
        ItemType.BULLET => new UserItem(ItemType.BULLET, tables.Bullets.GetMaxPowrBulletID(player.Level), 0, entry.item_qty, 0, 0, 0),
        ItemType.COUPON => new UserItem(ItemType.COUPON, entry.item_id, entry.item_sub_id, entry.item_qty, 0, 0, 0),
        ItemType.WEAPON when entry.item_id > 0 => new UserItem(ItemType.WEAPON, entry.item_id, 0, entry.item_qty, 0, 0, 0),
        ItemType.SPECIAL when entry.item_id > 0 => new UserItem(ItemType.SPECIAL, entry.item_id, 0, 1, 0, 0, 0),
        _ => null,
    };

    // Time box: stock seconds since the last claim, up to the limit.
    private uint StockSeconds(LiveDoc doc, PlayerRecord player)
    {
        // The first call starts the stock at this moment, so it returns 0 seconds. It changes the
        // document even when it comes from a GET.
        if (doc.TreasureSinceUtc is null)
        {
            doc.TreasureSinceUtc = clock.UtcNow;
            doc.TreasureWave = player.Wave;
        }

        // A start that lies ahead of the clock gives 0, not a negative number, and a long absence
        // stops at the limit.
        var seconds = (clock.UtcNow - doc.TreasureSinceUtc.Value).TotalSeconds;
        return (uint)Math.Clamp(Math.Floor(seconds), 0, options.Live.TreasureStockSeconds);
    }

    /// <summary>
    /// Initializers run in the order written, so StockSeconds sets TreasureWave on a first call
    /// before stages reads it. Keep seconds first.
    /// </summary>
    private Task<Answer> GetTreasureAsync(ServerRequest request) => LiveAsync(request, (snapshot, doc, _) =>
        snapshot.Player is { } player
            ? Wire(new RewardTreasureResponse { success = true, treasure = new UserTreasure { seconds = StockSeconds(doc, player), stages = (uint)doc.TreasureWave }, ad = false })
            : Wire(new RewardTreasureResponse { success = false, treasure = new UserTreasure(), ad = false }));

    private Task<Answer> RewardTreasureAsync(ServerRequest request) => LiveAsync<UserStage>(request, (snapshot, doc, writes, claim) =>
    {
        if (snapshot.Player is not { } player)
        {
            return Wire(new RewardTreasureResponse { success = false, treasure = new UserTreasure(), ad = claim.ad });
        }

        // Must run before the next line, since a first call sets the TreasureWave that is read
        // there.
        var seconds = StockSeconds(doc, player);
        var (gold, gem) = TreasureBound(seconds, doc.TreasureWave, player.Wave);
        // A claim needs at least one whole gold or gem, and an ad claim also needs one left of its
        // allowance. A refusal leaves the start time alone, so the stock goes on growing.
        if ((gold < 1 && gem < 1) || (claim.ad && doc.TreasureAdClaims >= options.Live.TreasureAdClaimsPerDay))
        {
            return Wire(new RewardTreasureResponse { success = false, treasure = new UserTreasure { seconds = seconds, stages = (uint)doc.TreasureWave }, ad = claim.ad });
        }

        // Ad and event multiply: an ad claim during an open event gives four times the amount.
        // This comes after TreasureBound, so its limits apply to the undoubled figures.
        var factor = claim.ad ? 2 : 1;
        gold *= factor * (EventOpen(GoldDoubleEvent) ? 2 : 1);
        gem *= factor * (EventOpen(GemDoubleEvent) ? 2 : 1);
        writes.AddGrant(ItemActionType.TIMEBOX_REWARD, [new UserItem(ItemType.GOLD, 0, 0, gold, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, gem, 0, 0, 0)]);
        // Restarts the stock from now and from the present wave. The amounts above had to be
        // computed from the old values first.
        doc.TreasureSinceUtc = clock.UtcNow;
        doc.TreasureWave = player.Wave;
        doc.TreasureAdClaims += claim.ad ? 1 : 0;
        return Wire(new RewardTreasureResponse { success = true, treasure = new UserTreasure { seconds = 0, stages = (uint)player.Wave }, ad = claim.ad });
    });

    /// <summary>
    /// The most the box can hold for the stock: gold at the better of the two waves' rates (the game
    /// takes their mean, or its best wave's), up to its best wave's limit; gems at the hourly rate up to
    /// the gem limit. The device counts in single precision, so the gold figure has one gold to spare.
    /// </summary>
    private (int Gold, int Gem) TreasureBound(uint seconds, int storedWave, int lastCleared)
    {
        // Both waves are one past a cleared one, and the stored one is kept at 1 or more. With a
        // gold reference of 18,000 for both, the rate is 0.2 * 18,000 / 3600 = 1 gold a second, so
        // 7200 seconds give 7200 + 1 gold, and 2 gems if the gem limit allows.
        var waveMax = lastCleared + 1;
        var waveBegan = Math.Max(1, storedWave + 1);
        var bestRate = 0.2 * Math.Max(tables.GoldReference(waveMax), tables.GoldReference(waveBegan)) / 3600;
        var cap = 0.2 * tables.GoldReference(waveMax) / 3600 * options.Live.TreasureStockSeconds;
        var gold = Math.Min(bestRate * seconds, cap);
        var gem = Math.Min(seconds / 3600.0, options.Live.TreasureGemMax);
        // The spare gold is added only from one whole gold upwards, so an almost empty box stays
        // at 0 and the claim can be refused.
        return (gold >= 1 ? (int)Math.Floor(gold) + 1 : 0, (int)Math.Floor(gem));
    }

    // Buff: seconds left from the stored expiry.
    private uint BuffLeft(LiveDoc doc) =>
        doc.BuffUntilUtc is { } until && until > clock.UtcNow ? (uint)Math.Ceiling((until - clock.UtcNow).TotalSeconds) : 0;

    private Task<Answer> GetBuffAsync(ServerRequest request) =>
        LiveAsync(request, (_, doc, _) => Wire(new UserBuffResponse { buff = new UserBuff { buff1 = BuffLeft(doc) } }));

    private Task<Answer> UpdateBuffAsync(ServerRequest request) => LiveAsync<UserBuffReq>(request, (_, doc, _, charge) =>
    {
        var left = BuffLeft(doc);
        var limits = options.Live;
        // Only buff1 can be charged, and the other three must be 0. A buff already at its maximum
        // refuses the charge, so none of the allowance is spent for nothing.
        if (charge is { buff1: > 0, buff2: 0, buff3: 0, buff4: 0 } && charge.buff1 <= limits.BuffChargeSeconds && left < limits.BuffMaxSeconds
            && doc.BuffCharges < limits.BuffChargesPerDay)
        {
            doc.BuffCharges++;
            // The charge extends what is left and is cut at the maximum: 1000 left plus 600 with a
            // maximum of 1500 gives 1500. Adding as double keeps the unsigned sum from wrapping.
            doc.BuffUntilUtc = clock.UtcNow.AddSeconds(Math.Min((double)left + charge.buff1, limits.BuffMaxSeconds));
        }

        // A refused charge answers the time as it stands.
        return Wire(new UserBuffResponse { buff = new UserBuff { buff1 = BuffLeft(doc) } });
    });

    // Seasons: the running season's group is assigned on the first read.
    private UserSeason? SeasonOf(LiveDoc doc, long account)
    {
        // Season 0 in the options means that none is running; callers then get null and answer
        // success = false.
        if (options.Live.Season == 0)
        {
            return null;
        }

        // A different season number starts the account afresh, with a new group and a best of 0.
        if (doc.Season != options.Live.Season)
        {
            doc.Season = options.Live.Season;
            // Groups are blocks of consecutive account numbers: with a size of 50, accounts 1 to
            // 50 are in group 1 and 51 is in group 2. The lower bound of 1 prevents a division by
            // zero.
            doc.SeasonGroup = (uint)(1 + ((account - 1) / Math.Max(1, options.Live.SeasonGroupSize)));
            doc.SeasonBest = 0;
        }

        return new UserSeason { season_idx = doc.Season, group_idx = doc.SeasonGroup, score = doc.SeasonBest };
    }

    private Task<Answer> GetSeasonAsync(ServerRequest request) => LiveAsync(request, (snapshot, doc, _) =>
        SeasonOf(doc, snapshot.AccountIdx) is { } season
            ? Wire(new UserSeasonResponse { success = true, season = season })
            : Wire(new UserSeasonResponse { success = false, season = new UserSeason() }));

    /// <summary>POST /season: success only for a new best, within what the account's progress allows.</summary>
    private Task<Answer> UpdateSeasonAsync(ServerRequest request) => LiveAsync<UserSeasonReq>(request, (snapshot, doc, writes, report) =>
    {
        // Has to come first, because it may reset SeasonBest for a new season and the test below
        // reads that value.
        var season = SeasonOf(doc, snapshot.AccountIdx);
        // With 1000 points per wave and wave 9 the limit is 1000 * 10 = 10,000. The cast makes the
        // product a long, so it cannot overflow an int. Without a player record the limit is 0 and
        // no score passes.
        var allowed = snapshot.Player is { } p ? (long)options.Live.SeasonScorePerWave * (p.Wave + 1) : 0;
        if (season is null || report.score > allowed || report.score <= doc.SeasonBest)
        {
            return Wire(new UserSeasonResponse { success = false, season = season ?? new UserSeason() });
        }

        doc.SeasonBest = report.score;
        // The document keeps the account's own best, while the ranking is read from the scores in
        // the store, so both must be written.
        writes.SetSeasonScore(doc.Season, doc.SeasonGroup, report.score);
        return Wire(new UserSeasonResponse { success = true, season = SeasonOf(doc, snapshot.AccountIdx) });
    });

    private Task<Answer> GetSeasonRanksAsync(ServerRequest request) => SignedInAsync(request, async account =>
    {
        // Missing or unreadable numbers give an empty ranking rather than an error.
        if (!uint.TryParse(request.Query("season_idx"), out var season) || !uint.TryParse(request.Query("group_idx"), out var group))
        {
            return Answer.Json(new UserSeasonRankResponse { ranks = [] });
        }

        var rows = (await store.GetSeasonScoresAsync(season, group, 100).ConfigureAwait(false)).ToList();
        // Bots join only the running season, and they appear in whichever group is asked for. They
        // are added before the sort so that they rank among the players.
        if (season == options.Live.Season)
        {
            rows.AddRange(bots.All.Select(b => new SeasonEntry(b.AccountIdx, b.Name, b.SeasonScore)));
        }

        // Equal scores are ordered by the lower account number, which keeps the order the same
        // from call to call.
        var ranks = rows.OrderByDescending(r => r.Score).ThenBy(r => r.AccountIdx)
            .Select(r => new UserSeasonRank { account_idx = (uint)r.AccountIdx, season_idx = season, group_idx = group, name = r.Name, score = r.Score }).ToList();
        return Answer.Json(new UserSeasonRankResponse { ranks = ranks });
    });

    // Daily missions: counts stop at their goals; the last mission counts itself when the other three are done.
    private UserMission MissionView(LiveDoc doc, long account)
    {
        var goals = Enumerable.Range(0, 4).Select(i => (uint)tables.MissionGoal(i)).ToArray();
        var c = doc.MissionCounts;
        // This writes into the document's own counts, not a copy. The fourth count is worked out
        // anew on each call and is either its goal or 0, never in between.
        c[3] = Enumerable.Range(0, 3).All(i => c[i] >= goals[i]) ? goals[3] : 0;
        var r = doc.MissionRewarded;
        return new UserMission
        {
            account_idx = (uint)account,
            mis_cnt1 = c[0],
            mis_goal1 = goals[0],
            mis_reward1 = r[0],
            mis_cnt2 = c[1],
            mis_goal2 = goals[1],
            mis_reward2 = r[1],
            mis_cnt3 = c[2],
            mis_goal3 = goals[2],
            mis_reward3 = r[2],
            mis_cnt4 = c[3],
            mis_goal4 = goals[3],
            mis_reward4 = r[3],
        };
    }

    private Task<Answer> GetMissionAsync(ServerRequest request) =>
        LiveAsync(request, (snapshot, doc, _) => Wire(new ResultMissionResponse { success = true, mission = MissionView(doc, snapshot.AccountIdx) }));

    /// <summary>POST /mission/cnt: missions 1 to 3 (the device never counts the last), 1 up to the goal at a time.</summary>
    private Task<Answer> CountMissionAsync(ServerRequest request) => LiveAsync<MissionCount>(request, (snapshot, doc, _, count) =>
    {
        // For mission 0 this is -1. The range test comes first in the condition below, so the
        // index is not used before it is known to be valid.
        var i = (int)count.mis - 1;
        var ok = count.mis is >= 1 and <= 3 && count.cnt >= 1 && count.cnt <= tables.MissionGoal(i);
        if (ok)
        {
            // With a goal of 10 and a count of 8, reporting 5 stores 10.
            doc.MissionCounts[i] = Math.Min((uint)tables.MissionGoal(i), doc.MissionCounts[i] + count.cnt);
        }

        return Wire(new ResultMissionResponse { success = ok, mission = MissionView(doc, snapshot.AccountIdx) });
    });

    private Task<Answer> RewardMissionAsync(ServerRequest request) => LiveAsync<MissionCount>(request, (snapshot, doc, writes, claim) =>
    {
        // Needed before the test, as it brings the fourth mission's count up to date.
        var view = MissionView(doc, snapshot.AccountIdx);
        var i = (int)claim.mis - 1;
        // The range test stands first because the later tests index with i. A reward flag other
        // than 0 refuses a second claim.
        if (claim.mis is < 1 or > 4 || snapshot.Player is not { } player || doc.MissionCounts[i] < tables.MissionGoal(i) || doc.MissionRewarded[i] != 0)
        {
            return Wire(new ResultMissionResponse { success = false, mission = view });
        }

        // Set whether or not a reward item results, so a mission with an unknown reward type also
        // counts as claimed. The view is built again below to show the flag.
        doc.MissionRewarded[i] = 1;
        if (MissionReward(i, player) is { } item)
        {
            writes.AddGrant(ItemActionType.DAILY_MISSION_REWARD, [item]);
        }

        return Wire(new ResultMissionResponse { success = true, mission = MissionView(doc, snapshot.AccountIdx) });
    });

    /// <summary>A mission's reward as the game computes it: gems, or the gold reference of the best wave; each doubled by its event.</summary>
    private UserItem? MissionReward(int index, PlayerRecord player) => tables.MissionRewardType(index) switch
    {
        "gem" => new UserItem(ItemType.GEM, 0, 0, options.Live.MissionGems * (EventOpen(GemDoubleEvent) ? 2 : 1), 0, 0, 0),
        "gold" => new UserItem(ItemType.GOLD, 0, 0, tables.GoldReference(player.Wave + 1) * (EventOpen(GoldDoubleEvent) ? 2 : 1), 0, 0, 0),
        _ => null,
    };

    // Mail: listed until it expires or its confirmation has used the grant its claim made.
    private List<UserInbox> MailView(LiveDoc doc, IReadOnlySet<long> openGrants)
    {
        // One reading of the clock serves both removal and display. Mail that stays expires after
        // it, so the remaining time is positive when cast to unsigned.
        var now = clock.UtcNow;
        // Removes from the document itself, not just from the list. Mail without a grant is
        // unclaimed and stays; claimed mail stays as long as its grant is open.
        doc.Mails.RemoveAll(m => m.ExpiresUtc <= now || (m.GrantId is { } g && !openGrants.Contains(g)));
        return [.. doc.Mails.OrderByDescending(m => m.Idx).Select(m => new UserInbox
        {
            inbox_idx = (ulong)m.Idx,
            item_type = (ItemType)m.ItemType,
            item_id = m.ItemId,
            item_sub_id = m.ItemSubId,
            item_qty = m.ItemQty,
            level = m.Level,
            title_id = m.TitleId,
            expired_second = (ulong)Math.Floor((m.ExpiresUtc - now).TotalSeconds),
        })];
    }

    private Task<Answer> GetInboxListAsync(ServerRequest request) =>
        LiveAsync(request, (snapshot, doc, _) => Wire(new UserInboxListResponse { success = true, inboxs = MailView(doc, snapshot.OpenGrants) }));

    /// <summary>
    /// POST /inbox/consume: grants the mail's item once. Consuming it again while that grant is unused
    /// answers the same grant, so an interrupted claim completes on the next try.
    /// </summary>
    private Task<Answer> ConsumeInboxAsync(ServerRequest request) => LiveAsync<UserInboxConsumeAction>(request, (snapshot, doc, writes, consume) =>
    {
        // Runs first so that expired and used mail is gone before the search. Whatever the search
        // then finds is also in this list, so First below has a match.
        var listed = MailView(doc, snapshot.OpenGrants);
        var mail = doc.Mails.FirstOrDefault(m => m.Idx == (long)consume.inbox_idx);
        if (mail is null)
        {
            return Wire(new UserInboxResponse { success = false });
        }

        // The right side runs only while GrantId is null, so consuming the mail again adds no
        // second grant.
        mail.GrantId ??= writes.AddGrant(ItemActionType.POST, [new UserItem((ItemType)mail.ItemType, mail.ItemId, mail.ItemSubId, mail.ItemQty, 0, mail.Level, 0)]);
        return Wire(new UserInboxResponse { success = true, inbox = listed.First(m => m.inbox_idx == consume.inbox_idx) });
    });

    /// <summary>Puts a mail in an account's box (the development control's mail); its number, or null for no such account.</summary>
    public async Task<long?> SendMailAsync(long account, MailRecord mail, TimeSpan lifetime)
    {
        // Either a player record or a platform link proves the account, so one that signed in but
        // has no progress yet can still get mail.
        if (await store.GetPlayerAsync(account).ConfigureAwait(false) is null && (await store.GetLinksAsync(account).ConfigureAwait(false)).Count == 0)
        {
            return null;
        }

        // Filled in by the callback below, so it holds the mail's number only once the awaited
        // update is done.
        long idx = 0;
        await UpdateDocAsync(account, doc =>
        {
            // Numbers come from the account's own document, so they are unique within one account
            // only.
            mail.Idx = idx = doc.NextMailIdx++;
            mail.ExpiresUtc = clock.UtcNow + lifetime;
            mail.GrantId = null;
            doc.Mails.Add(mail);
        }).ConfigureAwait(false);
        return idx;
    }

    /// <summary>Changes an account's live document outside a request of its own (no answer is kept).</summary>
    private Task UpdateDocAsync(long account, Action<LiveDoc> change) =>
        store.ChangeLiveAsync(new LiveRequest(account, [], null, []), (snapshot, _) =>
        {
            // Same read and roll as in LiveAsync, but with no key, an empty answer, and the
            // document written whether or not it changed.
            var doc = LiveDoc.Read(snapshot.Doc).RollTo(clock.Today);
            change(doc);
            return new LiveVerdict([], doc.Write());
        });
}
