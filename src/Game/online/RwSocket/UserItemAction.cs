namespace RwSocket;

/// <summary>Body of a server confirmation: the reason and the requested changes.</summary>
public class UserItemAction
{
    public ItemActionType action;
    public List<UserItem>? items;
}
