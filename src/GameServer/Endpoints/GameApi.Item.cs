using System.Security.Cryptography;
using Engine.Net;
using GameServer.Accounts;
using GameServer.Confirmations;
using GameServer.Http;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    public const string IdempotencyHeader = "Idempotency-Key";
    public const string ReceiptHeader = "Purchase-Receipt";

    private const int LongestKey = 128;

    /// <summary>
    /// POST /item, the confirmation of a change of goods: judged by its action code's rule against the
    /// stored state, applied in one transaction, its answer kept under the request's idempotency key.
    /// A superseded sign-in gets status 2 in the record itself, as the game expects of this endpoint.
    /// </summary>
    private async Task<Answer> UpdateItemAsync(ServerRequest request)
    {
        if (!WireBody.TryRead<UserItemAction>(request, out var body, out var bad))
        {
            return bad;
        }

        var key = request.Http.Request.Headers[IdempotencyHeader].ToString();
        if (key.Length > LongestKey)
        {
            return Answer.BadRequest("the idempotency key is too long");
        }

        var lookup = await sessions.LookUpAsync(request).ConfigureAwait(false);
        if (lookup.State == TokenState.Superseded)
        {
            return Answer.Json(new UserItemActionResponse { success = false, status = eRETURNTYPE.DUPLICATE_LOGIN, action = body.action, items = [] });
        }

        if (lookup.State != TokenState.Current)
        {
            return Answer.Failure(401, "not signed in");
        }

        var receipt = body.action == ItemActionType.SHOP_GEM_PURCHASE ? ReadReceipt(request.Http.Request.Headers[ReceiptHeader].ToString()) : null;
        if (body.action == ItemActionType.SHOP_GEM_PURCHASE && receipt is null)
        {
            // A forged or missing receipt is refused before anything is looked up under its transaction.
            return Answer.Json(ItemRules.Refuse(body.action).Answer);
        }

        var confirm = new ConfirmRequest(lookup.AccountIdx, ServerTokens.Hash(request.Bearer!), key.Length == 0 ? null : key, SHA256.HashData(request.Body), receipt?.TransactionId);
        var items = body.items ?? [];
        var outcome = await store.ConfirmAsync(confirm, state => rules.Judge(body.action, items, state, clock.UtcNow, receipt)).ConfigureAwait(false);
        return outcome.Kind switch
        {
            ConfirmKind.KeyReused => Answer.Failure(422, "the idempotency key was used with another request"),
            ConfirmKind.TransactionTaken => Answer.Json(ItemRules.Refuse(body.action).Answer),
            _ => new Answer(200, outcome.Answer),
        };
    }

    private GemReceipt? ReadReceipt(string header)
    {
        if (signer?.Verify(header) is not { } payload || !JsonCodec.TryDeserialize<ReceiptBody>(payload, out var receipt) || receipt is null
            || string.IsNullOrEmpty(receipt.transactionId) || receipt.transactionId.Length > LongestKey || string.IsNullOrEmpty(receipt.productId))
        {
            return null;
        }

        return new GemReceipt(receipt.transactionId, receipt.productId);
    }

    private sealed class ReceiptBody
    {
        public string transactionId { get; set; } = "";

        public string productId { get; set; } = "";
    }
}
