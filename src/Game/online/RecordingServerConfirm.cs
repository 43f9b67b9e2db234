using RwSocket;

namespace Game;

/// <summary>A server confirmation that only records what it was asked to send; nothing is applied.</summary>
public sealed class RecordingServerConfirm : IServerConfirm
{
    /// <summary>Every request that would have gone out, in order.</summary>
    public List<UserItemAction> Sent { get; } = [];

    public void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        if (listItem is { Count: > 0 })
        {
            Sent.Add(new UserItemAction { action = actionType, items = listItem });
        }
    }
}
