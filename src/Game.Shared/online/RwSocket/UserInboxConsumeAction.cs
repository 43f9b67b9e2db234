namespace RwSocket;

/// <summary>Body of a mail claim.</summary>
public class UserInboxConsumeAction
{
    public ulong inbox_idx;
}
