using GameServer.Storage;
using RwSocket;

namespace GameServer.Confirmations;

/// <summary>A working copy of an account's progress and holdings that changes are applied to; no balance may go below 0.</summary>
internal sealed class Ledger
{
    private readonly List<UserItem> items;
    private PlayerRecord player;

    public Ledger(PlayerRecord player, IReadOnlyList<UserItem> items)
    {
        this.player = player;
        this.items = [.. items.Select(i => new UserItem(i.item_type, i.item_id, i.item_sub_id, i.item_qty, i.item_reserve_qty, i.level, i.exclude))];
    }

    public PlayerRecord Player => player;

    public IReadOnlyList<UserItem> Items => items;

    /// <summary>Applies one change; false when its kind is not a holding or it would leave a balance below 0.</summary>
    public bool Apply(UserItem change)
    {
        var q = change.item_qty;
        switch (change.item_type)
        {
            case ItemType.GOLD:
                return Set(player.Gold + q, v => player = player with { Gold = v });
            case ItemType.GEM:
                return Set(player.Gem + q, v => player = player with { Gem = v });
            case ItemType.PARTS:
                return Set(player.Parts + q, v => player = player with { Parts = v });
            case ItemType.WAVE:
                return SetInt(player.Wave + (long)q, v => player = player with { Wave = v });
            case ItemType.EXP:
                return Set(player.Exp + q, v => player = player with { Exp = v });
            case ItemType.LEVEL:
                return player.Level + (long)q >= 1 && SetInt(player.Level + (long)q, v => player = player with { Level = v });
            case ItemType.SHIP_UPGRADE:
                return change.item_id switch
                {
                    1 => SetInt(player.Level1 + (long)q, v => player = player with { Level1 = v }),
                    2 => SetInt(player.Level2 + (long)q, v => player = player with { Level2 = v }),
                    3 => SetInt(player.Level3 + (long)q, v => player = player with { Level3 = v }),
                    4 => SetInt(player.Level4 + (long)q, v => player = player with { Level4 = v }),
                    5 => SetInt(player.Level5 + (long)q, v => player = player with { Level5 = v }),
                    _ => false,
                };
            case ItemType.BULLET when change.item_id == 0:
                return Set(player.Bullet + q, v => player = player with { Bullet = v });
            case ItemType.BULLET or ItemType.BULLET_ID:
                return AddHolding(ItemType.BULLET, change.item_id, 0, q, 0);
            case ItemType.WEAPON or ItemType.SPECIAL:
                return AddHolding(change.item_type, change.item_id, 0, q, change.level);
            case ItemType.TUTORIAL:
                return SetInt(player.Tuts + (long)q, v => player = player with { Tuts = v });
            case ItemType.SECONDRY_WEAPON or ItemType.SECONDARY_WEAPON_AMMO:
                // A cannon is held by its slot, a ball by its cannon's slot and its sub index; both carry level rises.
                return AddHolding(change.item_type, change.item_id, change.item_type == ItemType.SECONDRY_WEAPON ? 0 : change.item_sub_id, q, change.level);
            case ItemType.COUPON:
                // Coupons are held per kind and level.
                return AddHolding(ItemType.COUPON, change.item_id, change.item_sub_id, q, 0);
            default:
                return false;
        }
    }

    /// <summary>As <see cref="Apply"/>; a knight's or hero's change also sets whether it is kept out of play, as the game applies it.</summary>
    public bool ApplyWithExclusion(UserItem change)
    {
        if (!Apply(change))
        {
            return false;
        }

        if (change.item_type is ItemType.WEAPON or ItemType.SPECIAL)
        {
            items.Find(i => i.item_type == change.item_type && i.item_id == change.item_id && i.item_sub_id == 0)!.exclude = change.exclude;
        }

        return true;
    }

    public long Bullet => player.Bullet;

    private bool AddHolding(ItemType type, int id, int sub, int qty, int level)
    {
        var held = items.Find(i => i.item_type == type && i.item_id == id && i.item_sub_id == sub);
        var now = (long)(held?.item_qty ?? 0) + qty;
        if (now < 0 || now > int.MaxValue)
        {
            return false;
        }

        if (held is null)
        {
            items.Add(new UserItem(type, id, sub, (int)now, 0, level, 0));
        }
        else
        {
            held.item_qty = (int)now;
            if (type is ItemType.SPECIAL or ItemType.SECONDRY_WEAPON or ItemType.SECONDARY_WEAPON_AMMO)
            {
                // A hero's, cannon's or ball's change carries its level rise.
                held.level += level;
            }
        }

        return true;
    }

    // Balances are 64-bit on the wire; levels and waves are int.
    private static bool Set(long value, Action<long> set)
    {
        if (value < 0 || value > long.MaxValue / 2)
        {
            return false;
        }

        set(value);
        return true;
    }

    private static bool SetInt(long value, Action<int> set)
    {
        if (value is < 0 or > int.MaxValue)
        {
            return false;
        }

        set((int)value);
        return true;
    }
}
