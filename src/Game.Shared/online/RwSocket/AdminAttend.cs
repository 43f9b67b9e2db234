namespace RwSocket;

/// <summary>One reward of the attendance calendar.</summary>
public class AdminAttend
{
    public int date_id;
    public int item_type;
    public int item_id;
    public int item_sub_id;
    public int item_qty;
}
