namespace RwSocket;

/// <summary>The player's whole item list.</summary>
public class UserInven
{
    public List<UserItem>? items;
}
