using RwSocket;

namespace Game;

public partial class KvInven
{
    /// <summary>The signed item changes one request would make; the live inventory is not touched.</summary>
    public List<UserItem> CreateItem(UserItem req) => CreateItem([req]);

    /// <summary>
    /// Applies the requests in order to copies of the bullet stocks and of the knights and heroes, and returns
    /// the differences: bullet changes in ascending id, then knight and hero changes in ascending id.
    /// </summary>
    public List<UserItem> CreateItem(List<UserItem> reqs)
    {
        var stocks = new List<ItemHolding>(listBullet.Count);
        foreach (var live in listBullet.Values)
        {
            stocks.Add(new ItemHolding(live.tableID, live.qty, live.level, false, 0, 0, false));
        }

        var units = new List<ItemHolding>(listWeapon.Count);
        foreach (var live in listWeapon.Values)
        {
            units.Add(new ItemHolding(live.tableID, live.qty, live.level, live.special, live.ammo, live.max_qty, live.exclude));
        }

        return KvItemChanges.CreateItem(stocks, units, sources.dataWeaponTable, reqs);
    }

    /// <summary><see cref="KvItemChanges.CreateItem"/>, under the inventory's name.</summary>
    public static List<UserItem> CreateItem(IReadOnlyList<ItemHolding> stocks, IReadOnlyList<ItemHolding> heldUnits, KvCSVParserWeapon? weapons, List<UserItem> reqs) =>
        KvItemChanges.CreateItem(stocks, heldUnits, weapons, reqs);
}
