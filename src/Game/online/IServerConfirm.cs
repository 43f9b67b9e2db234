using RwSocket;

namespace Game;

/// <summary>Sends signed item changes under an action code for the game server to confirm.</summary>
public interface IServerConfirm
{
    /// <summary>Starts the confirmation of the list; an empty list is not sent.</summary>
    void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem);

    void RequestServerConfirm(ItemActionType actionType, UserItem userItem) =>
        RequestServerConfirm(actionType, [userItem]);
}
