namespace RwSocket;

/// <summary>Body of a borrow: the lending friend and the borrow's point value.</summary>
public class SocialBorrowAction
{
    public ulong friend_idx;

    /// <summary>4 when the lender is a Facebook friend, otherwise 1.</summary>
    public int point;
}
