using Engine;
using RwSocket;
using Kind = Game.KvServer.FailureKind;

namespace Game;

public partial class KvServer
{
    /// <summary>
    /// Sends one server confirmation for a single pass behind its wait popup and hands the answer to the
    /// confirmation manager. Without an answer the item-action network popup keeps the confirmation for a
    /// resend under the same idempotency key; the task never fails for the transport.
    /// </summary>
    public async Task RequestUpdateItem(UserItemAction container)
    {
        ArgumentNullException.ThrowIfNull(container);
        UserItemActionResponse? answer;
        if (container.action == ItemActionType.BULLET_RESCUE)
        {
            Log("[KvServer] RequestServerConfirm() Entered");
            answer = new UserItemActionResponse { success = true, status = eRETURNTYPE.NORMAL, action = container.action, items = container.items };
        }
        else
        {
            container.IdempotencyKey ??= NewKey();
            var items = container.items ?? [];
            JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_WAIT_CONFIRM_POPUP, container.action);
            answer = await Run<UserItemActionResponse>("RequestServerConfirm", null, Kind.SinglePass, true,
                (a, key) => a.UpdateItem(container.action, items, key, container.PurchaseReceipt), idempotencyKey: container.IdempotencyKey).ConfigureAwait(true);
            JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP, container.action);
            if (answer is null)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_NETWORK_ITEM_ACTION_POPUP, container);
                return;
            }

            if (answer.status == eRETURNTYPE.DUPLICATE_LOGIN)
            {
                _ = DuplicateLogin();
                return;
            }
        }

        try
        {
            ServerConfirmMgr.Static?.ReceiveUpdateItem(answer, container);
        }
#pragma warning disable CA1031 // a listener's fault ends in the platform log, never in a resend
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogError(Redact($"[KvServer] RequestServerConfirm() answer handling failed: {e}"));
        }
    }
}
