namespace RwSocket;

/// <summary>A friend who can lend a hero or a knight.</summary>
public class SocialFriend
{
    public ulong account_idx;
    public string? name;
    public int item_type;
    public int portrait;
    public int level;
}
