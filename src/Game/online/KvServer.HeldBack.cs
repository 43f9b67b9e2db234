using Engine;
using RwSocket;
using Kind = Game.KvServer.FailureKind;

namespace Game;

public partial class KvServer
{
    /// <summary>How many confirmations held back from the last run the sign-in settled with goods confirmed.</summary>
    public int heldBackConfirmed;

    /// <summary>
    /// At sign-in, before the player's data is read: sends what the signed-in account's outbox holds, under the
    /// keys it was first sent with, then completes the grants the server recorded without their goods
    /// confirmation. The server's stored answers make a resend harmless, and what either adds comes back with
    /// the data read after it. An entry left unanswered stays for the next start.
    /// </summary>
    public async Task SendHeldBack(ConfirmOutbox outbox)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        heldBackConfirmed = 0;
        if (userAuth?.account?.account_idx is not (> 0 and var idx))
        {
            return;
        }

        var account = (long)idx;
        foreach (var held in outbox.Held(account))
        {
            var answer = await Run<UserItemActionResponse>("SendHeldBack", null, Kind.SinglePass, true,
                (a, key) => a.UpdateItem(held.action, held.items, key), idempotencyKey: held.key).ConfigureAwait(true);
            if (answer is null || answer.status == eRETURNTYPE.DUPLICATE_LOGIN)
            {
                return;
            }

            outbox.Remove(account, held.key);
            Count(held.action, answer);
        }

        var open = await Run<UserGrantListResponse>("GetOpenGrants", null, Kind.SinglePass, false, (a, _) => a.GetOpenGrants()).ConfigureAwait(true);
        foreach (var grant in open?.grants ?? [])
        {
            // A fresh key: the grant itself can be used once, whichever request uses it.
            var answer = await Run<UserItemActionResponse>("CompleteGrant", null, Kind.SinglePass, true,
                (a, key) => a.UpdateItem(grant.action, grant.items ?? [], key)).ConfigureAwait(true);
            if (answer is null || answer.status == eRETURNTYPE.DUPLICATE_LOGIN)
            {
                return;
            }

            Count(grant.action, answer);
        }
    }

    private void Count(ItemActionType action, UserItemActionResponse answer)
    {
        if (answer.success)
        {
            heldBackConfirmed++;
        }
        else
        {
            Debug.LogWarning($"[KvServer] {action} held back from the last run was refused");
        }
    }
}
