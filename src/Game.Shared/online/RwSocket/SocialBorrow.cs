namespace RwSocket;

/// <summary>The player's borrow count and allowance.</summary>
public class SocialBorrow
{
    public ulong account_idx;
    public int cur_cnt;
    public int max_cnt;
    public ulong points;
}
