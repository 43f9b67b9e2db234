/*
 * Holds one item entry that UserInven, UserGrant and the confirmation bodies carry in their lists.
 */
namespace RwSocket;

/// <summary>One holding, or in a confirmation one signed change (costs negative).</summary>
public class UserItem
{
    public ItemType item_type;
    public int item_id;
    public int item_sub_id;
    public int item_qty;
    public int item_reserve_qty;
    public int level;
    public int exclude;

    /// <summary>
    /// There is no parameterless constructor, so System.Text.Json builds a record through this one
    /// and matches parameters to fields by name; keep both names and types equal.
    /// </summary>
    public UserItem(ItemType item_type, int item_id, int item_sub_id, int item_qty, int item_reserve_qty, int level, int exclude)
    {
        this.item_type = item_type;
        this.item_id = item_id;
        this.item_sub_id = item_sub_id;
        this.item_qty = item_qty;
        this.item_reserve_qty = item_reserve_qty;
        this.level = level;
        this.exclude = exclude;
    }

    public override string ToString() =>
        $"({item_type}, {item_id}, {item_sub_id}, {item_qty}, {item_reserve_qty}, {level}, {exclude})";
}
