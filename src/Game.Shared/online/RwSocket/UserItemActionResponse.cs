namespace RwSocket;

/// <summary>Answer of a server confirmation: the changes the server applied.</summary>
public class UserItemActionResponse
{
    public bool success;
    public eRETURNTYPE status;
    public ItemActionType action;
    public List<UserItem>? items;
}
