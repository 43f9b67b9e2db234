namespace RwSocket;

/// <summary>A reward the server granted whose goods confirmation never arrived: the claim to send under its action code.</summary>
public class UserGrant
{
    public ulong grant_idx;
    public ItemActionType action;

    /// <summary>The goods as the device's inventory takes them, against the holdings the server has stored.</summary>
    public List<UserItem>? items;
}
