using System.Collections;
using RwSocket;

namespace Game;

/// <summary>Sends signed item changes under an action code for the game server to confirm.</summary>
public interface IServerConfirm
{
    /// <summary>Starts the confirmation of the list; an empty list is not sent.</summary>
    void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem);

    void RequestServerConfirm(ItemActionType actionType, UserItem userItem) =>
        RequestServerConfirm(actionType, [userItem]);

    /// <summary>The same confirmation as a routine that ends once its answer was handled or the request ended otherwise.</summary>
    IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        RequestServerConfirm(actionType, listItem);
        return Array.Empty<object>().GetEnumerator();
    }
}
