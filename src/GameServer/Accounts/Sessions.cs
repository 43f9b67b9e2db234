using GameServer.Http;
using GameServer.Storage;

namespace GameServer.Accounts;

/// <summary>Checks the bearer of a signed-in request: the account it belongs to, or the 401 to answer.</summary>
internal sealed class Sessions(IGameStore store)
{
    /// <summary>The bearer's account, or the refusal: 401, with status 2 for a token a newer sign-in replaced.</summary>
    public async Task<(long AccountIdx, Answer? Refusal)> RequireAsync(ServerRequest request)
    {
        var lookup = await LookUpAsync(request).ConfigureAwait(false);
        return lookup.State switch
        {
            TokenState.Current => (lookup.AccountIdx, null),
            TokenState.Superseded => (0, Answer.Superseded()),
            _ => (0, Answer.Failure(401, "not signed in")),
        };
    }

    /// <summary>The bearer's token state, for endpoints that answer a superseded token their own way.</summary>
    public async Task<TokenLookup> LookUpAsync(ServerRequest request)
    {
        var bearer = request.Bearer;
        return string.IsNullOrEmpty(bearer) ? new TokenLookup(TokenState.Unknown, 0) : await store.FindTokenAsync(ServerTokens.Hash(bearer)).ConfigureAwait(false);
    }
}
