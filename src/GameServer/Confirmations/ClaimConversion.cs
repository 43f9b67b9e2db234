using Game;
using RwSocket;

namespace GameServer.Confirmations;

/// <summary>
/// What a granted reward becomes on the device before it is claimed: the game turns knights, heroes and
/// bullets into the changes its inventory would make (a knight past its holding limit passes the rest to
/// its bullet's stock), so a claim is compared with the grant after the same conversion, against the
/// holdings this server has stored.
/// </summary>
internal static class ClaimConversion
{
    public static List<UserItem> Convert(IReadOnlyList<UserItem> granted, IReadOnlyList<UserItem> holdings, KvCSVParserWeapon weapons)
    {
        var bullets = new SortedDictionary<int, int>();
        var knights = new SortedDictionary<int, (int Qty, int Level, bool Special, int Exclude)>();
        var held = holdings.Where(h => h.item_type is ItemType.WEAPON or ItemType.SPECIAL).ToDictionary(h => h.item_id, h => h.item_qty);
        var other = new List<UserItem>();
        foreach (var g in granted)
        {
            switch (g.item_type)
            {
                case ItemType.BULLET:
                    bullets[g.item_id] = bullets.GetValueOrDefault(g.item_id) + g.item_qty;
                    break;
                case ItemType.WEAPON:
                    var before = held.GetValueOrDefault(g.item_id) + knights.GetValueOrDefault(g.item_id).Qty;
                    var max = weapons.GetMaxAmmo(g.item_id);
                    var gained = g.item_qty;
                    if (max >= 0 && before + gained > max)
                    {
                        var ammo = weapons.GetAmmoID(g.item_id);
                        bullets[ammo] = bullets.GetValueOrDefault(ammo) + before + gained - max;
                        gained = Math.Max(0, max - before);
                    }

                    var k = knights.GetValueOrDefault(g.item_id);
                    knights[g.item_id] = (k.Qty + gained, k.Level, false, g.exclude);
                    break;
                case ItemType.SPECIAL:
                    var hero = knights.GetValueOrDefault(g.item_id);
                    var isNew = !held.ContainsKey(g.item_id) && hero.Qty == 0;
                    knights[g.item_id] = (hero.Qty + (isNew ? 1 : 0), hero.Level + g.level, true, g.exclude);
                    break;
                default:
                    other.Add(g);
                    break;
            }
        }

        var changes = new List<UserItem>(other);
        changes.AddRange(bullets.Where(b => b.Value != 0).Select(b => new UserItem(ItemType.BULLET, b.Key, 0, b.Value, 0, 0, 0)));
        changes.AddRange(knights.Where(k => k.Value.Qty != 0 || k.Value.Level != 0)
            .Select(k => new UserItem(k.Value.Special ? ItemType.SPECIAL : ItemType.WEAPON, k.Key, 0, k.Value.Qty, 0, k.Value.Level, k.Value.Exclude)));
        return changes;
    }
}
