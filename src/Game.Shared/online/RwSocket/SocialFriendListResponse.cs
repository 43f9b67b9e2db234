namespace RwSocket;

/// <summary>The friends found by platform id or at random.</summary>
public class SocialFriendListResponse
{
    public bool success;
    public List<SocialFriend>? friends;
}
