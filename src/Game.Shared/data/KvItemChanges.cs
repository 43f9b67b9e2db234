using RwSocket;

namespace Game;

/// <summary>The item arithmetic the game and its server share: the changes a list of requests makes to the goods held.</summary>
public static class KvItemChanges
{
    /// <summary>
    /// Applies the requests in order to copies of the bullet stocks and of the knights and heroes held (each id once),
    /// with the knight table for knights not held yet, and returns the differences: bullet changes in ascending id,
    /// then knight and hero changes in ascending id. The game's inventory and the game server run the same.
    /// </summary>
    public static List<UserItem> CreateItem(IReadOnlyList<ItemHolding> stocks, IReadOnlyList<ItemHolding> heldUnits, KvCSVParserWeapon? weapons, List<UserItem> reqs)
    {
        ArgumentNullException.ThrowIfNull(stocks);
        ArgumentNullException.ThrowIfNull(heldUnits);
        ArgumentNullException.ThrowIfNull(reqs);
        var before = new SortedList<int, ItemHolding>(stocks.Count);
        var bullets = new SortedList<int, WorkUnit>(stocks.Count);
        foreach (var live in stocks)
        {
            before.Add(live.TableId, live);
            bullets.Add(live.TableId, new WorkUnit { tableID = live.TableId, qty = live.Qty });
        }

        var unitsBefore = new SortedList<int, ItemHolding>(heldUnits.Count);
        var units = new SortedList<int, WorkUnit>(heldUnits.Count);
        foreach (var live in heldUnits)
        {
            unitsBefore.Add(live.TableId, live);
            units.Add(live.TableId, new WorkUnit
            {
                tableID = live.TableId,
                qty = live.Qty,
                level = live.Level,
                special = live.Special,
                ammo = live.Ammo,
                max_qty = live.MaxQty,
                exclude = live.Exclude,
            });
        }

        foreach (var req in reqs)
        {
            switch (req.item_type)
            {
                case ItemType.BULLET:
                    CopyEntry(bullets, req.item_id).qty += req.item_qty;
                    break;
                case ItemType.WEAPON:
                    ApplyWeapon(bullets, units, weapons, req);
                    break;
                case ItemType.SPECIAL:
                    ApplySpecial(units, req);
                    break;
                case ItemType.BULLET_AUTO_EQUIP:
                    ApplyAutoEquip(bullets, units, req.item_id, req.item_qty);
                    break;
            }
        }

        var changes = new List<UserItem>();
        foreach (var copy in bullets.Values)
        {
            if (!before.TryGetValue(copy.tableID, out var live))
            {
                changes.Add(new UserItem(ItemType.BULLET, copy.tableID, 0, copy.qty, 0, copy.level, 0));
            }
            else if (live.Qty != copy.qty)
            {
                changes.Add(new UserItem(ItemType.BULLET, copy.tableID, 0, copy.qty - live.Qty, 0, copy.level, 0));
            }
        }

        foreach (var live in before.Values)
        {
            if (!bullets.ContainsKey(live.TableId))
            {
                changes.Add(new UserItem(ItemType.BULLET, live.TableId, 0, -live.Qty, 0, live.Level, 0));
            }
        }

        foreach (var copy in units.Values)
        {
            var type = copy.special ? ItemType.SPECIAL : ItemType.WEAPON;
            int exclude = copy.exclude ? 1 : 0;
            if (!unitsBefore.TryGetValue(copy.tableID, out var live))
            {
                changes.Add(new UserItem(type, copy.tableID, 0, copy.qty, 0, copy.level, exclude));
            }
            else if (live.Qty != copy.qty || live.Level != copy.level || live.Exclude != copy.exclude)
            {
                changes.Add(new UserItem(type, copy.tableID, 0, copy.qty - live.Qty, 0, copy.level - live.Level, exclude));
            }
        }

        foreach (var live in unitsBefore.Values)
        {
            if (!units.ContainsKey(live.TableId))
            {
                var type = live.Special ? ItemType.SPECIAL : ItemType.WEAPON;
                changes.Add(new UserItem(type, live.TableId, 0, -live.Qty, 0, 0, live.Exclude ? 1 : 0));
            }
        }

        return changes;
    }

    private static WorkUnit CopyEntry(SortedList<int, WorkUnit> bullets, int bulletId)
    {
        if (!bullets.TryGetValue(bulletId, out var entry))
        {
            entry = new WorkUnit { tableID = bulletId };
            bullets.Add(bulletId, entry);
        }

        return entry;
    }

    /// <summary>A knight gains loaded bullets; what exceeds its capacity goes back to the stock of its bullet.</summary>
    private static void ApplyWeapon(SortedList<int, WorkUnit> bullets, SortedList<int, WorkUnit> units, KvCSVParserWeapon? table, UserItem req)
    {
        if (!units.TryGetValue(req.item_id, out var knight))
        {
            knight = new WorkUnit
            {
                tableID = req.item_id,
                ammo = table?.GetAmmoID(req.item_id) ?? -1,
                max_qty = table?.GetMaxAmmo(req.item_id) ?? -1,
            };
            units.Add(req.item_id, knight);
        }

        knight.qty += req.item_qty;
        knight.exclude = req.exclude == 1;
        int overflow = knight.qty - knight.max_qty;
        if (overflow >= 1)
        {
            knight.qty = knight.max_qty;
            CopyEntry(bullets, knight.ammo).qty += overflow;
        }
    }

    private static void ApplySpecial(SortedList<int, WorkUnit> units, UserItem req)
    {
        if (!units.TryGetValue(req.item_id, out var hero))
        {
            hero = new WorkUnit { tableID = req.item_id, qty = 1, max_qty = 1, ammo = req.item_id, special = true };
            units.Add(req.item_id, hero);
        }

        hero.level += req.level;
        hero.exclude = req.exclude == 1;
    }

    /// <summary>Rescued bullets fill the knights that fire them, highest id first; the rest goes to the stock.</summary>
    private static void ApplyAutoEquip(SortedList<int, WorkUnit> bullets, SortedList<int, WorkUnit> units, int bulletId, int count)
    {
        int rest = count;
        var knights = units.Values;
        for (int i = knights.Count - 1; i >= 0 && rest >= 1; i--)
        {
            var knight = knights[i];
            if (knight.ammo != bulletId || knight.special || knight.exclude)
            {
                continue;
            }

            int free = knight.max_qty - knight.qty;
            if (free < 1)
            {
                continue;
            }

            int d = Math.Min(free, rest);
            knight.qty += d;
            rest -= d;
        }

        CopyEntry(bullets, bulletId).qty += rest;
    }

    /// <summary>
    /// A working copy of a stock, knight or hero. It lives only for one computation, so it is plain: a guarded
    /// copy of 400 records would cost 1.5 MB of short-lived storage per purchase.
    /// </summary>
    private sealed class WorkUnit
    {
        public int tableID;
        public int qty;
        public int max_qty;
        public int level;
        public int ammo;
        public bool special;
        public bool exclude;
    }
}
