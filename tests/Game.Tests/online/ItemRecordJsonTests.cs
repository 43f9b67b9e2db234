/*
 * Pins the JSON text of item records by comparing whole strings, and checks what decoding gives
 * back. Key order, enum numbers and the empty-list form all belong to the compared text, so a
 * renamed or reordered field fails here.
 */
using Engine.Net;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

[Tier(TestTier.Pure)]
public class ItemRecordJsonTests
{
    [Fact]
    public void A_confirmation_body_writes_numbers_in_declared_order()
    {
        var body = new UserItemAction
        {
            action = ItemActionType.SHOP_GOLD_PURCHASE,
            items = [new UserItem(ItemType.GOLD, 0, 0, -100, 0, 0, 0)],
        };

        // Zero fields must be written, not left out, and enums go out as numbers.
        Assert.Equal(
            """{"action":500,"items":[{"item_type":30,"item_id":0,"item_sub_id":0,"item_qty":-100,"item_reserve_qty":0,"level":0,"exclude":0}]}""",
            JsonCodec.Serialize(body));
    }

    [Fact]
    public void An_action_without_changes_writes_an_empty_list_and_both_forms_read_back()
    {
        // Unset items and an empty list are both written as [].
        Assert.Equal("""{"action":500,"items":[]}""", JsonCodec.Serialize(new UserItemAction { action = ItemActionType.SHOP_GOLD_PURCHASE }));
        Assert.Equal("""{"action":500,"items":[]}""", JsonCodec.Serialize(new UserItemAction { action = ItemActionType.SHOP_GOLD_PURCHASE, items = [] }));
        // Reading keeps the two forms apart: [] gives an empty list, null stays null.
        Assert.Empty(JsonCodec.Deserialize<UserItemAction>("""{"action":500,"items":[]}""")!.items!);
        Assert.Null(JsonCodec.Deserialize<UserItemAction>("""{"action":500,"items":null}""")!.items);
    }

    [Theory]
    [InlineData("""{"item_type":100,"item_id":101,"level":2,"exclude":1,"extra":5}""", "(SPECIAL, 101, 0, 0, 0, 2, 1)")]
    [InlineData("{}", "(NONE, 0, 0, 0, 0, 0, 0)")]
    public void A_decoded_item_starts_at_zero_and_ignores_unknown_keys(string json, string expected) =>
        Assert.Equal(expected, JsonCodec.Deserialize<UserItem>(json)!.ToString());
}
