namespace RwSocket;

/// <summary>Answer of a borrow.</summary>
public class SocialBorrowResponse
{
    public bool success;
    public eRETURNTYPE status;
    public SocialBorrow? borrow;
}
