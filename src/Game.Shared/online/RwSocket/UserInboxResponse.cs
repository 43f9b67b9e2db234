namespace RwSocket;

/// <summary>Answer of a mail claim.</summary>
public class UserInboxResponse
{
    public bool success;
    public UserInbox? inbox;
}
