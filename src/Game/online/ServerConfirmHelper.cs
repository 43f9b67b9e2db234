using System.Collections;
using RwSocket;

namespace Game;

/// <summary>The entry point of every server confirmation; does nothing while no confirmation manager lives.</summary>
public static class ServerConfirmHelper
{
    public static void RequestServerConfirm(ItemActionType actionType, UserItem userItem) =>
        ServerConfirmMgr.Static?.RequestServerConfirm(actionType, userItem);

    public static void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem) =>
        ServerConfirmMgr.Static?.RequestServerConfirm(actionType, listItem);

    /// <summary>A routine that ends once the confirmation's answer was handled or its request ended otherwise.</summary>
    public static IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem> listItem)
    {
        if (ServerConfirmMgr.Static is { } mgr)
        {
            yield return mgr.StartCoroutine(mgr.CoRequestServerConfirm(actionType, listItem));
        }
    }

    public static void BackUpPrincessInfo() => ServerConfirmMgr.Static?.BackUpPrincessInfo();

    public static void SavePrincessInfo(ItemActionType eCase, UserItem? itemReward) =>
        ServerConfirmMgr.Static?.SavePrincessInfo(eCase, itemReward);

    /// <summary>The real confirmation as the game's callers hold it.</summary>
    public static IServerConfirm Confirm => new HelperConfirm();

    private sealed class HelperConfirm : IServerConfirm
    {
        public void RequestServerConfirm(ItemActionType actionType, List<UserItem> listItem) =>
            ServerConfirmHelper.RequestServerConfirm(actionType, listItem);

        public IEnumerator CoRequestServerConfirm(ItemActionType actionType, List<UserItem> listItem) =>
            ServerConfirmHelper.CoRequestServerConfirm(actionType, listItem);
    }
}
