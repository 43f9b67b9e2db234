using Engine;
using RwSocket;

namespace Game;

/// <summary>Hands the server's answers to the store requests to the game master beside it.</summary>
public sealed class StoreConfirmListener : Behaviour
{
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (GetComponent<KvGameMaster>() is { } master && master)
        {
            master.ApplyStoreConfirm(action, items);
        }
    }

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}
