/*
 * Signs players in and ties platform credentials to accounts. AuthAsync has the credential
 * checked, issues a token and gives the store its hash; the other two handlers run through
 * SignedInAsync and so need an existing sign-in. All three use the same credential check, where a
 * null Link means refusal, and leave lookups and writes to the store.
 */
using GameServer.Accounts;
using GameServer.Http;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    /// <summary>POST /auth: the bearer is the platform credential; a new token supersedes the account's old one.</summary>
    private async Task<Answer> AuthAsync(ServerRequest request)
    {
        if (!WireBody.TryRead<UserLogin>(request, out var login, out var bad))
        {
            return bad;
        }

        var checkedCredential = credentials.Check(login.platform_type, request.Bearer);
        // A refused credential ends here with the checker's message, before a token is issued or
        // the store is called.
        if (checkedCredential.Link is not { } link)
        {
            return Answer.Json(new UserAuth { success = false, message = checkedCredential.Message });
        }

        // The plain token goes only into the answer; the store receives the hash. Later requests
        // hash their bearer with ServerTokens.Hash to match it.
        var (token, hash) = ServerTokens.Issue();
        var details = new LoginDetails(Clip(login.account_name), Clip(login.country), Clip(login.language), Clip(login.timezone), Clip(login.device_model), Clip(login.device_os_ver));
        var outcome = await store.SignInAsync(link, details, hash).ConfigureAwait(false);
        return Answer.Json(new UserAuth { success = true, message = "", token = token, account = ToWire(outcome.Account) });
    }

    /// <summary>GET /regist/user: who owns a platform credential, with that account's platform ids (never a guest id).</summary>
    private Task<Answer> GetRegistInfoAsync(ServerRequest request) => SignedInAsync(request, async _ =>
    {
        // The credential comes from the query here, because the bearer already carries the
        // caller's own sign-in token.
        var credential = credentials.Check(request.Query("platform_type"), request.Query("token"));
        // The owner is looked up only for an accepted credential. A refused credential and one
        // without an owner get the same answer.
        if (credential.Link is not { } link || await store.FindLinkOwnerAsync(link).ConfigureAwait(false) is not long owner)
        {
            return Answer.Json(new UserRegistInfo { success = false, account_idx = 0, platforms = [], platforms_ids = [] });
        }

        // Both lists below are built from this one result, so equal positions in them describe the
        // same link.
        var links = await store.GetLinksAsync(owner).ConfigureAwait(false);
        return Answer.Json(new UserRegistInfo
        {
            success = true,
            account_idx = checked((uint)owner),
            platforms = [.. links.Select(l => l.PlatformType)],
            platforms_ids = [.. links.Select(l => l.ShownId)],
        });
    });

    /// <summary>POST /regist: links a credential that no account owns to the bearer's account.</summary>
    private Task<Answer> RegistAsync(ServerRequest request) => SignedInAsync<UserToken>(request, async (account, body) =>
    {
        var credential = credentials.Check(body.platform_type, body.token);
        // The store is asked only when the credential was accepted; either refusal ends as success
        // = false.
        var linked = credential.Link is { } link && await store.AddLinkAsync(account, link).ConfigureAwait(false);
        return Answer.Json(new Result { success = linked });
    });

    /// <summary>
    /// The checked cast throws for an account number above 4,294,967,295 instead of wrapping it to
    /// another account's number. The last login also serves as updated_at.
    /// </summary>
    private static UserAccount ToWire(AccountRecord a) => new()
    {
        account_idx = checked((uint)a.AccountIdx),
        account_id = a.AccountId,
        account_name = a.Name,
        country = a.Country,
        language = a.Language,
        reg_date = a.CreatedAt,
        last_login_date = a.LastLoginAt,
        timezone = a.Timezone,
        platform_type = a.PlatformType,
        device_model = a.DeviceModel,
        device_os_ver = a.DeviceOsVersion,
        created_at = a.CreatedAt,
        updated_at = a.LastLoginAt,
        market = 12,
        os_type = 2,
    };

    // Device texts are the player's own; they are kept, but not without bound.
    private static string Clip(string? text) => text is null ? "" : text.Length <= 100 ? text : text[..100];
}
