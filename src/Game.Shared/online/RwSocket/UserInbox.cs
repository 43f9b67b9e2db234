namespace RwSocket;

/// <summary>One mail and its attached item.</summary>
public class UserInbox
{
    public ulong inbox_idx;
    public ItemType item_type;
    public int item_id;

    /// <summary>The coupon's target level.</summary>
    public int item_sub_id;
    public int item_qty;
    public int level;

    /// <summary>String id of the mail's title in the text table.</summary>
    public int title_id;
    public ulong expired_second;
}
