namespace RwSocket;

/// <summary>Who owns a platform credential, and the platforms linked to that account.</summary>
public class UserRegistInfo
{
    public bool success;
    public uint account_idx;
    public string[]? platforms;

    /// <summary>User ids on the platforms, position for position with <see cref="platforms"/>.</summary>
    public string[]? platforms_ids;
}
