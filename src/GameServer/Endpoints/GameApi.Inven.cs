using GameServer.Http;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    /// <summary>GET /inven: every stored item, bullets and knights included.</summary>
    private Task<Answer> GetInvenAsync(ServerRequest request) =>
        SignedInAsync(request, async account => Answer.Json(new UserInven { items = [.. await store.GetItemsAsync(account).ConfigureAwait(false)] }));

    /// <summary>
    /// POST /inven: the starting items, once, right after the first progress upload. Any other call
    /// answers the stored list unchanged.
    /// </summary>
    private Task<Answer> UpdateInvenAsync(ServerRequest request) => SignedInAsync<UserInven>(request, async (account, upload) =>
    {
        var items = upload.items ?? [];
        if (IsStartingInventory(items))
        {
            await store.SetStartingItemsAsync(account, items).ConfigureAwait(false);
        }

        return Answer.Json(new UserInven { items = [.. await store.GetItemsAsync(account).ConfigureAwait(false)] });
    });

    /// <summary>A new player holds empty stocks of the bullet table's rows, each once, and nothing else.</summary>
    private bool IsStartingInventory(List<UserItem> items)
    {
        var seen = new HashSet<int>();
        return items.All(i => i is { item_type: ItemType.BULLET, item_sub_id: 0, item_qty: 0, item_reserve_qty: 0, level: >= 0 and <= 1, exclude: 0 or 1 }
            && tables.Bullets.Contains(i.item_id) && seen.Add(i.item_id));
    }
}
