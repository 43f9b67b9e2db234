/*
 * Converts the account's progress and items between the server's records and the live KvInven. On
 * the way down, SetPlayerDataFromServer copies the shared userPlayer record, so GetPlayer or an
 * upload must have stored an answer first, while ReadInven is handed the item answer by GetInven
 * and sorts it through a private InvenRead. On the way up, ProgressOf and ItemsOf build the values
 * that UpdatePlayer and UpdateInven send. The two directions mirror each other, so a field or item
 * type changed in one needs the same change in the other.
 */
using RwSocket;

namespace Game;

/// <summary>The player record and the item list, moved between the server's answers and the inventory.</summary>
public partial class KvServer
{
    public UserPlayer? GetUserPlayerInfo() => userPlayer;

    /// <summary>A player record exists and the server holds the account's data.</summary>
    public bool IsExistPlayerData() => userPlayer is { signed: true };

    /// <summary>
    /// Not the opposite of IsExistPlayerData: a record whose signed is false makes both return
    /// false, which tells an account without data from a record that was never received.
    /// </summary>
    public bool IsNullPlayerData() => userPlayer is null;

    /// <summary>Writes the player record into the inventory; <c>wave</c> is the last wave cleared.</summary>
    public void SetPlayerDataFromServer()
    {
        // With either side missing the inventory keeps its values and nothing is logged.
        if (userPlayer is not { } p || KvInven.Static is not { } inven)
        {
            return;
        }

        inven.shipLevel = p.level;
        inven.prevShipLevel = p.level;
        inven.shipExp = ToLong(p.exp);
        inven.tuts = p.tuts;
        inven.haveGold = ToLong(p.gold);
        inven.haveGem = ToLong(p.gem);
        inven.haveParts = ToInt(p.parts);
        inven.haveBullet = ToInt(p.bullet);
        // The record has no separate maximum, so the bullet count just read, already capped to an
        // int, becomes the maximum too.
        inven.maxBullet = inven.haveBullet;
        inven.waveCurrent = 1;
        inven.waveMax = WaveMaxOf(p.wave);
        // The record's level1 to level5 are the weapon's power and count, then the three skills.
        // ProgressOf uses the same pairing; changing the order on one side alone would swap
        // upgrades on the next sign-in.
        inven.weaponPowerLevel = p.level1;
        inven.weaponCountLevel = p.level2;
        inven.skillLevel1 = p.level3;
        inven.skillLevel2 = p.level4;
        inven.skillLevel3 = p.level5;
        inven.portrait = p.portrait;
    }

    /// <summary>Uploads the inventory's progress, read anew at every attempt.</summary>
    public Task UpdatePlayer() => UpdatePlayer(() => ProgressOf(KvInven.Static ?? throw new InvalidOperationException("no inventory to upload")));

    /// <summary>Uploads the inventory's items (currencies and coupons are not items here).</summary>
    public Task<UserInven?> UpdateInven() => UpdateInven(ItemsOf(KvInven.Static ?? throw new InvalidOperationException("no inventory to upload")));

    /// <summary>The progress values a player upload sends; the server keeps the last wave cleared.</summary>
    public static UserPlayer ProgressOf(KvInven inven)
    {
        ArgumentNullException.ThrowIfNull(inven);
        // Turns the highest startable wave back into the last one cleared: waveMax 8 is sent as 7,
        // which WaveMaxOf reads as 8 again. A waveMax of 1 or less is sent as 0, read back as 1.
        return new UserPlayer
        {
            level = inven.shipLevel,
            exp = ToULong(inven.shipExp),
            tuts = inven.tuts,
            gold = ToULong(inven.haveGold),
            gem = ToULong(inven.haveGem),
            parts = ToULong(inven.haveParts),
            bullet = ToULong(inven.haveBullet),
            wave = Math.Max(0, inven.waveMax - 1),
            level1 = inven.weaponPowerLevel,
            level2 = inven.weaponCountLevel,
            level3 = inven.skillLevel1,
            level4 = inven.skillLevel2,
            level5 = inven.skillLevel3,
            portrait = inven.portrait,
        };
    }

    /// <summary>The item list of an upload: bullets, knights and heroes, then each cannon with its balls numbered anew.</summary>
    public static List<UserItem> ItemsOf(KvInven inven)
    {
        ArgumentNullException.ThrowIfNull(inven);
        var items = new List<UserItem>();
        foreach (var (id, unit) in inven.listBullet)
        {
            items.Add(new UserItem(ItemType.BULLET, id, 0, unit.qty, 0, unit.level, unit.exclude ? 1 : 0));
        }

        foreach (var (id, unit) in inven.listWeapon)
        {
            // Knights and heroes share listWeapon; the special flag alone decides the type sent,
            // and so which table the id is checked against when it is read back.
            items.Add(new UserItem(unit.special ? ItemType.SPECIAL : ItemType.WEAPON, id, 0, unit.qty, 0, unit.level, unit.exclude ? 1 : 0));
        }

        foreach (var cannon in inven.listCannon)
        {
            int slot = cannon.secondaryWeaponSlot;
            // The cannon's own row carries its slot as the item id. Its balls repeat that slot
            // below, which is how the reader puts them back under the right cannon.
            items.Add(new UserItem(ItemType.SECONDRY_WEAPON, slot, 0, 1, 0, cannon.secondaryWeaponLevel, 0));
            for (int i = 0; i < cannon.listSecondaryWeaponAmmo.Count; i++)
            {
                var ball = cannon.listSecondaryWeaponAmmo[i];
                // The place in the list becomes the sub id, so three balls go out as 0, 1 and 2
                // whatever subIndex they held before.
                ball.subIndex = i;
                items.Add(new UserItem(ItemType.SECONDARY_WEAPON_AMMO, slot, i, 1, 0, ball.level, 0));
            }
        }

        return items;
    }

    /// <summary>
    /// Rebuilds the inventory's items from the server's list: new lists, swapped in whole. An item that
    /// cannot be right (a repeated id, an id no table knows) is skipped with a line, and the rest is read.
    /// </summary>
    public void ReadInven(UserInven userInven)
    {
        ArgumentNullException.ThrowIfNull(userInven);
        if (KvInven.Static is not { } inven)
        {
            Log("<KvServer> ReadInven(): no inventory to fill");
            return;
        }

        // Everything is collected here before the inventory is touched, so an exception during the
        // loop leaves the old lists in place.
        var read = new InvenRead(this);
        foreach (var item in userInven.items ?? [])
        {
            read.Add(item);
        }

        inven.listBullet = read.Bullets;
        inven.listWeapon = read.Weapons;
        // An answer without coupons must clear the old ones explicitly, or coupons from before
        // this read would remain.
        if (read.Coupons.Count > 0)
        {
            inven.SetUpgradeCoupon(read.Coupons);
        }
        else
        {
            inven.m_upgradeCoupon?.ClearCoupon();
        }

        // The values come out sorted by slot, whatever order the server sent the cannons in.
        inven.listCannon = [.. read.Cannons.Values];
        // Runs after the lists are swapped, so both calls find the new items in place. Without an
        // application object they are left out, and the refresh below is still broadcast.
        if (KvApplication.Static is { } app)
        {
            app.Load();
            app.Save();
        }

        Log($"<KvServer> ReadInven(): {read.Bullets.Count} bullets, {read.Weapons.Count} knights and heroes, {inven.listCannon.Count} cannons, {read.Coupons.Count} coupons, {read.Skipped} skipped");
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
    }

    /// <summary>The highest wave the player may start: one past the last cleared, within the stage table.</summary>
    internal static int WaveMaxOf(int lastCleared)
    {
        if (lastCleared <= 0)
        {
            return 1;
        }

        // A highest wave of 0 means the table hub is missing, and then no cap applies. With 50
        // stages, 49 cleared gives 50 and 50 or more stays at 50; without the hub, 50 gives 51.
        int highest = KvData.Static?.GetMaxWave() ?? 0;
        return highest > 0 && lastCleared >= highest ? highest : lastCleared + 1;
    }

    /// <summary>
    /// Caps instead of casting directly, since a larger value would wrap to a negative amount.
    /// </summary>
    private static long ToLong(ulong value) => value > long.MaxValue ? long.MaxValue : (long)value;

    /// <summary>
    /// Caps as ToLong does: 5000000000 becomes 2147483647.
    /// </summary>
    private static int ToInt(ulong value) => value > int.MaxValue ? int.MaxValue : (int)value;

    /// <summary>
    /// A negative amount is sent as 0; a plain cast would turn -1 into the largest ulong.
    /// </summary>
    private static ulong ToULong(long value) => value < 0 ? 0 : (ulong)value;

    /// <summary>One read of the item list into fresh collections.</summary>
    private sealed class InvenRead
    {
        private readonly KvServer owner;

        public InvenRead(KvServer owner)
        {
            this.owner = owner;
            // Starts each bullet of the table at quantity 0, so one the server doesn't list still
            // appears in the inventory. Add also uses these keys to recognise known ids.
            foreach (int key in KvInven.sources.dataBulletTable?.GetKeys() ?? [])
            {
                Bullets[key] = new KvInven.Unit(key, 0);
            }
        }

        public SortedList<int, KvInven.Unit> Bullets { get; } = [];

        public SortedList<int, KvInven.Unit> Weapons { get; } = [];

        public SortedList<int, KvInven.SecondaryWeapon> Cannons { get; } = [];

        public List<UserItem> Coupons { get; } = [];

        public int Skipped { get; private set; }

        /// <summary>
        /// Bullets is filled in advance, so a key found there doesn't show that a row was read for
        /// it. This set does: of two rows for bullet 3 the first is kept and the second skipped.
        /// </summary>
        private readonly HashSet<int> bulletsRead = [];

        public void Add(UserItem item)
        {
            // A row of a type not listed here is passed over without a log line and isn't counted
            // in Skipped.
            switch (item.item_type)
            {
                case ItemType.BULLET:
                    if (!Bullets.TryGetValue(item.item_id, out var stock) && Bullets.Count > 0)
                    {
                        Skip(item, "not in the bullet table");
                    }
                    else if (!bulletsRead.Add(item.item_id))
                    {
                        Skip(item, "repeated");
                    }
                    else
                    {
                        stock ??= Bullets[item.item_id] = new KvInven.Unit(item.item_id, 0);
                        stock.qty = item.item_qty;
                        stock.level = item.level;
                        stock.exclude = item.exclude == 1;
                    }

                    break;
                case ItemType.WEAPON:
                    // The id is checked only when the table is loaded; without it the knight is
                    // accepted as sent. The hero case below follows the same rule.
                    if (KvInven.sources.dataWeaponTable is { } knights && !knights.Contains(item.item_id))
                    {
                        Skip(item, "not in the knight table");
                    }
                    else
                    {
                        var knight = KvInven.NewKnight(item.item_id);
                        knight.qty = item.item_qty;
                        knight.level = item.level;
                        knight.exclude = item.exclude == 1;
                        AddWeapon(item, knight);
                    }

                    break;
                case ItemType.SPECIAL:
                    if (KvInven.sources.dataSpecialTable is { } heroes && !heroes.Contains(item.item_id))
                    {
                        Skip(item, "not in the hero table");
                    }
                    else
                    {
                        // Setting special makes ItemsOf send this unit back as a hero rather than
                        // a knight.
                        AddWeapon(item, new KvInven.Unit(item.item_id, item.item_qty)
                        {
                            max_qty = 1,
                            level = item.level,
                            ammo = item.item_id,
                            special = true,
                            exclude = item.exclude == 1,
                        });
                    }

                    break;
                case ItemType.SECONDRY_WEAPON:
                    // Cannon rows and ball rows may arrive in either order, because Cannon creates
                    // the slot on first use. A repeated cannon row isn't skipped: its level
                    // replaces the earlier one.
                    Cannon(item.item_id).secondaryWeaponLevel = item.level;
                    break;
                case ItemType.SECONDARY_WEAPON_AMMO:
                    Cannon(item.item_id).listSecondaryWeaponAmmo.Add(new KvInven.SecondaryWeaponAmmo(item.item_id, item.item_sub_id, item.level));
                    break;
                case ItemType.COUPON:
                    Coupons.Add(item);
                    break;
            }
        }

        private void AddWeapon(UserItem item, KvInven.Unit unit)
        {
            // The first unit with an id wins. Knights and heroes share this list, so a hero with a
            // knight's id also counts as repeated.
            if (!Weapons.TryAdd(item.item_id, unit))
            {
                Skip(item, "repeated");
            }
        }

        private KvInven.SecondaryWeapon Cannon(int slot)
        {
            if (!Cannons.TryGetValue(slot, out var cannon))
            {
                cannon = new KvInven.SecondaryWeapon(slot);
                Cannons.Add(slot, cannon);
            }

            return cannon;
        }

        /// <summary>
        /// Drops one row without stopping the read; the total ends up in ReadInven's closing log
        /// line.
        /// </summary>
        private void Skip(UserItem item, string why)
        {
            Skipped++;
            owner.Log($"<KvServer> ReadInven(): skipped {item} ({why})");
        }
    }
}
