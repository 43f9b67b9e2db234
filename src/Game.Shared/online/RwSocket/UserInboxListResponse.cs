namespace RwSocket;

/// <summary>The mails of the inbox.</summary>
public class UserInboxListResponse
{
    public bool success;
    public List<UserInbox>? inboxs;
}
