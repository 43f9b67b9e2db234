/*
 * Builds the requests for the inbox, friends, borrowing and the operators' tables, and passes them
 * to Request, which sends them with the held server token. Only consuming mail and setting a
 * borrow are POSTs, and these accept an idempotency key. An empty answer comes back as null, a
 * failed request as an exception in the task.
 */
using Game;

namespace RwSocket;

/// <summary>Mail, friends and the operators' data.</summary>
public partial class Auth
{
    public Task<UserInboxListResponse?> GetInboxList() => Request<UserInboxListResponse>("GET", "/inbox");

    public Task<UserInboxResponse?> ConsumeInbox(ulong inbox_idx, string? idempotencyKey = null) =>
        Request<UserInboxResponse>("POST", "/inbox/consume", null, Body(new UserInboxConsumeAction { inbox_idx = inbox_idx }), idempotencyKey: idempotencyKey);

    /// <summary>The friends among the given platform ids, sent as one value of quoted ids joined by commas.</summary>
    public Task<SocialFriendListResponse?> GetSocialFriendList_ByPlatformIdList(string[] platform_ids)
    {
        // A null or empty array gives empty text, and the request is still sent.
        var ids = PlatformIdList(platform_ids);
        LogMgr.Instance.LogError("[Auth] Task<SocialFriendListResponse> : " + ids);
        return Request<SocialFriendListResponse>("GET", "/social/platform", Query(("platform_ids", ids)));
    }

    public Task<SocialFriendListResponse?> GetSocialFriendList_ByRandom() => Request<SocialFriendListResponse>("GET", "/social/random");

    public Task<SocialBorrowResponse?> GetSocialBorrow() => Request<SocialBorrowResponse>("GET", "/social/borrow");

    /// <summary>
    /// The point is signed and passed on without a range check, so the server's answer decides
    /// whether it is accepted.
    /// </summary>
    public Task<SocialBorrowResponse?> SetSocialBorrow(ulong friend_idx, int _point, string? idempotencyKey = null) =>
        Request<SocialBorrowResponse>("POST", "/social/borrow", null, Body(new SocialBorrowAction { friend_idx = friend_idx, point = _point }), idempotencyKey: idempotencyKey);

    /// <summary>
    /// The four operator reads use the same bearer as the player's calls and take no filter.
    /// </summary>
    public Task<AdminEventResponse?> GetAdminEvents() => Request<AdminEventResponse>("GET", "/admin/event");

    public Task<AdminItemResponse?> GetAdminItems() => Request<AdminItemResponse>("GET", "/admin/item");

    public Task<AdminAttendResponse?> GetAdminAttends() => Request<AdminAttendResponse>("GET", "/admin/attend");

    public Task<AdminPromoResponse?> GetAdminPromos() => Request<AdminPromoResponse>("GET", "/admin/promo");

    /// <summary>'12','34' for the ids 12 and 34; empty text for none.</summary>
    public static string PlatformIdList(IEnumerable<string>? platform_ids) =>
        string.Join(",", (platform_ids ?? []).Select(id => "'" + id + "'"));
}
