using GameServer.Http;
using GameServer.Live;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    private const int HeroFriend = 100;
    private const int KnightFriend = 90;

    private void MapSocial(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapGet("/social/platform", pipe.Wrap(GetFriendsByPlatformIdsAsync));
        app.MapGet("/social/random", pipe.Wrap(GetRandomFriendsAsync));
        app.MapGet("/social/borrow", pipe.Wrap(GetSocialBorrowAsync));
        app.MapPost("/social/borrow", pipe.Wrap(SetSocialBorrowAsync));
    }

    private static SocialFriend Friend(long idx, string name, int portrait, int knight, int level) => portrait != 0
        ? new SocialFriend { account_idx = (ulong)idx, name = name, item_type = HeroFriend, portrait = portrait, level = level }
        : new SocialFriend { account_idx = (ulong)idx, name = name, item_type = KnightFriend, portrait = knight, level = level };

    private static SocialFriend Friend(PlayerCard c) => Friend(c.AccountIdx, c.Name, c.Portrait, c.Knight, c.Level);

    private static SocialFriend Friend(BotPlayers.Bot b) => Friend(b.AccountIdx, b.Name, b.Portrait, b.Knight, b.Level);

    /// <summary>
    /// GET /social/platform: the players linked with the given Facebook ids. A list that does not read
    /// strictly is refused in the record (an HTTP error would only be retried); the ids found are kept
    /// as the account's Facebook friends, which decides the points a borrow gives.
    /// </summary>
    private Task<Answer> GetFriendsByPlatformIdsAsync(ServerRequest request) => SignedInAsync(request, async account =>
    {
        var values = request.Http.Request.Query["platform_ids"];
        if (values.Count > 1 || !FriendIds.TryParse(values.ToString(), out var ids))
        {
            return Answer.Json(new SocialFriendListResponse { success = false, friends = [] });
        }

        var friends = (await store.FindFacebookPlayersAsync(ids).ConfigureAwait(false)).Where(c => c.AccountIdx != account).Select(Friend).ToList();
        friends.AddRange(bots.All.Where(b => b.FacebookId is { } id && ids.Contains(id)).Select(Friend));
        await UpdateDocAsync(account, doc => doc.FacebookFriends = [.. friends.Select(f => (long)f.account_idx)]).ConfigureAwait(false);
        return Answer.Json(new SocialFriendListResponse { success = true, friends = friends });
    });

    /// <summary>GET /social/random: other players with something to lend, topped up with bots.</summary>
    private Task<Answer> GetRandomFriendsAsync(ServerRequest request) => SignedInAsync(request, async account =>
    {
        var want = Math.Max(0, options.Live.RandomFriends);
        var friends = (await store.GetOtherPlayersAsync(account, want).ConfigureAwait(false)).Select(Friend).ToList();
        // A stable seed (HashCode is salted per process): the same bots, in the same order, all day, across restarts.
        var random = new Random(clock.Today.Aggregate(unchecked((int)account), static (h, c) => unchecked((h * 31) + c)));
        friends.AddRange(bots.All.OrderBy(_ => random.Next()).Take(want - friends.Count).Select(Friend));
        return Answer.Json(new SocialFriendListResponse { success = true, friends = friends });
    });

    private SocialBorrow BorrowView(LiveSnapshot snapshot, LiveDoc doc) => new()
    {
        account_idx = (ulong)snapshot.AccountIdx,
        cur_cnt = doc.BorrowsToday,
        max_cnt = options.Live.BorrowsPerDay,
        points = (ulong)Math.Max(0, snapshot.Points),
    };

    private Task<Answer> GetSocialBorrowAsync(ServerRequest request) =>
        LiveAsync(request, (snapshot, doc, _) => Wire(new SocialBorrowResponse { success = true, status = eRETURNTYPE.NORMAL, borrow = BorrowView(snapshot, doc) }));

    /// <summary>
    /// POST /social/borrow: a friend that exists and is not the player, while borrows remain today. The
    /// lender's points are this server's: 4 for a Facebook friend the last lookup found, else 1; the
    /// request's figure is not used.
    /// </summary>
    private Task<Answer> SetSocialBorrowAsync(ServerRequest request) => LiveAsync<SocialBorrowAction>(request, (snapshot, doc, writes, borrow) =>
    {
        var friend = (long)Math.Min(borrow.friend_idx, long.MaxValue);
        var points = doc.FacebookFriends.Contains(friend) ? 4 : 1;
        var ok = friend != snapshot.AccountIdx && friend > 0 && doc.BorrowsToday < options.Live.BorrowsPerDay
            && (bots.Exists(friend) || writes.CreditPoints(friend, points));
        if (ok)
        {
            doc.BorrowsToday++;
        }

        return Wire(new SocialBorrowResponse { success = ok, status = eRETURNTYPE.NORMAL, borrow = BorrowView(snapshot, doc) });
    });
}
