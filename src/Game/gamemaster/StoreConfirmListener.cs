using Engine;
using RwSocket;

namespace Game;

/// <summary>Tells the game master's stores beside it of each confirmed answer, after or before the goods are applied.</summary>
public sealed class StoreConfirmListener : Behaviour
{
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (GetComponent<KvGameMaster>() is { } master && master)
        {
            master.AfterStoreConfirm(action);
        }
    }

    protected override void Awake() => JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}
