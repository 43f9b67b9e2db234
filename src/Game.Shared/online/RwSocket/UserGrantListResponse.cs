namespace RwSocket;

/// <summary>Answer of GET /grants: the account's open grants, oldest first.</summary>
public class UserGrantListResponse
{
    public bool success;
    public List<UserGrant>? grants;
}
