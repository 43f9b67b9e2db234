using System.Globalization;

namespace RwSocket;

/// <summary>Account links, the player's progress and the item list.</summary>
public partial class Auth
{
    /// <summary>Who owns a platform credential. The credential travels in the query, as the server expects; it is never logged.</summary>
    public Task<UserRegistInfo?> GetRegistInfo(string platform_type, string token) =>
        Request<UserRegistInfo>("GET", "/regist/user", Query(("platform_type", platform_type), ("token", token)));

    /// <summary>Links a platform credential to the signed-in account.</summary>
    public Task<Result?> Regist(string platform_type, string token, string? idempotencyKey = null) =>
        Request<Result>("POST", "/regist", null, Body(new UserToken { platform_type = platform_type, token = token }), idempotencyKey: idempotencyKey);

    public Task<UserPlayer?> GetPlayer() => Request<UserPlayer>("GET", "/player");

    /// <summary>A player record found by platform credential: a development route of the server, reached only by the test scenes.</summary>
    internal Task<UserPlayer?> GetPlayerInfo(string platform_type, string token) =>
        Request<UserPlayer>("GET", "/player/user", Query(("platform_type", platform_type), ("token", token)));

    /// <summary>Uploads the player's progress; the flags go out false.</summary>
    public Task<UserPlayer?> UpdatePlayer(int level, ulong exp, int tuts, ulong gold, ulong gem, ulong parts, ulong bullet, int wave,
        int level1, int level2, int level3, int level4, int level5, int portrait, string? idempotencyKey = null) =>
        Request<UserPlayer>("POST", "/player", null, Body(new UserPlayer
        {
            portrait = portrait,
            level = level,
            exp = exp,
            tuts = tuts,
            gold = gold,
            gem = gem,
            parts = parts,
            bullet = bullet,
            wave = wave,
            level1 = level1,
            level2 = level2,
            level3 = level3,
            level4 = level4,
            level5 = level5,
        }), idempotencyKey: idempotencyKey);

    public Task<UserPlayer?> UpdatePortrait(int portrait, string? idempotencyKey = null) =>
        Request<UserPlayer>("POST", "/player/portrait", null, Body(new UserPortraitAction { portrait = portrait }), idempotencyKey: idempotencyKey);

    public Task<UserInven?> GetInven() => Request<UserInven>("GET", "/inven");

    public Task<UserInven?> UpdateInven(List<UserItem> items, string? idempotencyKey = null) =>
        Request<UserInven>("POST", "/inven", null, Body(new UserInven { items = items }), idempotencyKey: idempotencyKey);

    /// <summary>A server confirmation: the changes under their action code; a gem purchase brings the store's receipt.</summary>
    public Task<UserItemActionResponse?> UpdateItem(ItemActionType action, List<UserItem> items, string? idempotencyKey = null, string? purchaseReceipt = null) =>
        Request<UserItemActionResponse>("POST", "/item", null, Body(new UserItemAction { action = action, items = items }), null, idempotencyKey, purchaseReceipt);

    private static byte[] Body<T>(T record) => ProtocolJson.EncodeUtf8(record);

    private static HttpQSCollection Query(params (string Key, string? Value)[] pairs)
    {
        var query = HttpUtility.ParseQueryString("");
        foreach (var (key, value) in pairs)
        {
            query[key] = value;
        }

        return query;
    }

    private static string Number(ulong value) => value.ToString(CultureInfo.InvariantCulture);
}
