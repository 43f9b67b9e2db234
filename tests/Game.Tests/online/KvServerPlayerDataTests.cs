/*
 * Checks how KvServer moves player data between server records and the KvInven inventory, in both
 * directions. Some tests hand ReadInven or SetPlayerDataFromServer a record made on the spot and
 * need no connection. The others sign in through Create, then upload and read back through Await,
 * which pumps the host until each call is done. Order matters there: the account must exist before
 * its record is uploaded or read. EventProbe, at the end, records the events these calls raise.
 */
using Engine;
using Game.Tests.Data;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The player record and the item list between the server and the inventory.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvServerPlayerDataTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// inventory and disposes it afterwards.
    /// </summary>
    private readonly InvenKit kit = new();
    private readonly List<string> lines = [];

    public KvServerPlayerDataTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// The guest string decides the account: the same one on a second server object reaches the
    /// same account, and a new GUID opens a new one. Tests that pass "unused" never connect.
    /// </summary>
    private KvServer NewServer(string guest)
    {
        var kv = new GameObject("Net").AddComponent<KvServer>();
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(5));
        kv.logLine = lines.Add;
        kv.loginValues = new KvServer.LoginValues(guest, "5", "");
        return kv;
    }

    private void Await(Func<Task> start)
    {
        var task = kit.Host.OnMain(start);
        Assert.True(kit.Host.PumpUntil(() => task.IsCompleted), string.Join("\n", lines));
        // The task is finished here, so this does not block. It rethrows the task's own exception,
        // which IsCompleted alone would hide.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The fixed 0 between qty and level is the reserve quantity.
    /// </summary>
    private static UserItem Item(ItemType type, int id, int sub = 0, int qty = 0, int level = 0, int exclude = 0) =>
        new(type, id, sub, qty, 0, level, exclude);

    /// <summary>
    /// Passes the items straight to ReadInven, so the reading rules are tested without a network
    /// call.
    /// </summary>
    private void Read(params UserItem[] items) => NewServer("unused").ReadInven(new UserInven { items = [.. items] });

    [Fact]
    public void Knights_and_bullet_stocks_are_rebuilt_and_a_bad_item_is_skipped_while_the_rest_is_read()
    {
        // Knight 9 is not in the list read below, so it must be gone afterwards. The old
        // collection is kept to show that a new one takes its place and that earlier references go
        // stale.
        Inven.AddWeapon(9, 1);
        var oldWeapons = Inven.listWeapon;
        var probe = new GameObject("probe").AddComponent<EventProbe>();
        // Three of the seven items are bad: the second 101, weapon 4242 and bullet 99. For the
        // repeated 101 the first entry wins, so its level stays 2. The last item, 102, shows that
        // reading goes on after a skip.
        Read(
            Item(ItemType.WEAPON, 7, qty: 3, level: 2, exclude: 1),
            Item(ItemType.BULLET, 13, qty: 40),
            Item(ItemType.SPECIAL, 101, qty: 1, level: 2),
            Item(ItemType.SPECIAL, 101, qty: 1, level: 5),
            Item(ItemType.WEAPON, 4242, qty: 1),
            Item(ItemType.BULLET, 99, qty: 5),
            Item(ItemType.SPECIAL, 102, qty: 1));

        Assert.NotSame(oldWeapons, Inven.listWeapon);
        Assert.Equal([7, 101, 102], Inven.listWeapon.Keys);
        var knight = Inven.listWeapon[7];
        Assert.Equal((3, 2, true, false, 12, 5), (knight.qty, knight.level, knight.exclude, knight.special, knight.ammo, knight.max_qty));
        var hero = Inven.listWeapon[101];
        Assert.Equal((1, 2, 101, 1, true), (hero.qty, hero.level, hero.ammo, hero.max_qty, hero.special));
        // Bullet 12 was not sent and still gets a stock of 0, so a missing stock reads as empty
        // instead of as an absent key.
        Assert.Equal([12, 13], Inven.listBullet.Keys);
        Assert.Equal([0, 40], Inven.listBullet.Values.Select(b => b.qty));
        Assert.Equal(3, lines.Count(l => l.StartsWith("<KvServer> ReadInven(): skipped", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith("3 skipped", StringComparison.Ordinal));
        // One refresh is raised for the whole list, not one per item.
        Assert.Equal(1, probe.refreshes);
    }

    [Fact]
    public void Balls_before_or_without_their_cannon_make_it_and_cannons_come_sorted_by_slot()
    {
        // For a ball, the item id is the cannon's slot and the sub id its own index. The ball for
        // slot 3 comes before its cannon, and slot 0 gets balls but no cannon item at all.
        Read(
            Item(ItemType.SECONDARY_WEAPON_AMMO, 3, sub: 0, level: 4),
            Item(ItemType.SECONDRY_WEAPON, 1, level: 2),
            Item(ItemType.SECONDARY_WEAPON_AMMO, 0, sub: 1, level: 1),
            Item(ItemType.SECONDRY_WEAPON, 3, level: 5),
            Item(ItemType.SECONDARY_WEAPON_AMMO, 0, sub: 0, level: 2));

        Assert.Equal([0, 1, 3], Inven.listCannon.Select(c => c.secondaryWeaponSlot));
        // Slot 0 exists only through its balls and gets level 1. Slot 3 was first made by a ball
        // too, but its own item, read later, sets level 5.
        Assert.Equal([1, 2, 5], Inven.listCannon.Select(c => c.secondaryWeaponLevel));
        // Cannons are sorted by slot, but balls keep the order in which they arrived: index 1
        // before index 0.
        Assert.Equal([(1, 1), (0, 2)], Inven.listCannon[0].listSecondaryWeaponAmmo.Select(b => (b.subIndex, b.level)));
        Assert.Empty(Inven.listCannon[1].listSecondaryWeaponAmmo);
        Assert.Equal(4, Assert.Single(Inven.listCannon[2].listSecondaryWeaponAmmo).level);
    }

    [Fact]
    public void A_list_without_coupons_empties_the_holder_and_one_with_coupons_replaces_it()
    {
        Read(Item(ItemType.COUPON, 1, qty: 2, level: 3));
        var holder = Inven.m_upgradeCoupon!;
        Assert.Equal(2, holder.GetTotalCouponCount());

        Read();
        // The holder object is emptied in place, so code that keeps a reference to it sees the new
        // counts.
        Assert.Same(holder, Inven.m_upgradeCoupon);
        Assert.Equal(0, holder.GetTotalCouponCount());
    }

    /// <summary>
    /// The record stores the last cleared wave and the inventory the highest open one, so waveMax
    /// is that number plus one and at least 1: 6 gives 7, while 0 and -3 both give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(6, 7)]
    public void The_record_goes_into_the_inventory_with_large_counts_clamped(int lastCleared, int waveMax)
    {
        var kv = NewServer("unused");
        kv.userPlayer = new UserPlayer
        {
            signed = true,
            level = 3,
            exp = ulong.MaxValue,
            tuts = 2,
            gold = 70,
            gem = 8,
            parts = 5_000_000_000,
            bullet = 1ul << 32,
            wave = lastCleared,
            level1 = 1,
            level2 = 2,
            level3 = 3,
            level4 = 4,
            level5 = 5,
            portrait = 101,
        };
        kv.SetPlayerDataFromServer();

        Assert.Equal((3, 3, long.MaxValue, 2, 70L, 8L), (Inven.shipLevel, Inven.prevShipLevel, Inven.shipExp, Inven.tuts, Inven.haveGold, Inven.haveGem));
        // 5,000,000,000 and 2^32 are both above int.MaxValue (2,147,483,647) and must stop there;
        // a plain cast of 2^32 would give 0. The bullet count also sets maxBullet.
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (Inven.haveParts, Inven.haveBullet, Inven.maxBullet));
        Assert.Equal((1, waveMax), (Inven.waveCurrent, Inven.waveMax));
        // The record's level1 to level5 feed five differently named fields, so a swapped pair
        // would show here.
        Assert.Equal((1, 2, 3, 4, 5, 101), (Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3, Inven.portrait));
    }

    [Fact]
    public void A_new_account_uploads_its_starting_stocks_and_balls_numbered_in_order()
    {
        var kv = NewServer(Guid.NewGuid().ToString());
        Await(() => kv.Create(server.Host.BaseAddress.ToString()));
        Inven.AddBullet(12, 0);
        Inven.AddBullet(13, 0);
        // The player record goes up before the items and is checked for success first, so a
        // refusal is not mistaken for an item problem.
        Await(kv.UpdatePlayer);
        Assert.True(kv.userPlayer!.success, string.Join("\n", lines));
        Await(kv.UpdateInven);
        Assert.Contains("UpdateInven", lines);
        Await(kv.GetInven);
        Assert.Equal([0, 0], Inven.listBullet.Values.Select(b => b.qty));

        Inven.AddDefaultCannonWithIndex(2, 7);
        // The numbers 7 and 9 do not turn up as sub ids. Balls are numbered by position, 0 and 1,
        // both in the items to send and in the inventory.
        Inven.AddCannonballWithSubId(2, 9);
        var balls = KvServer.ItemsOf(Inven).Where(i => i.item_type == ItemType.SECONDARY_WEAPON_AMMO).Select(i => i.item_sub_id);
        Assert.Equal([0, 1], balls);
        Assert.Equal([0, 1], Inven.listCannon[0].listSecondaryWeaponAmmo.Select(b => b.subIndex));
    }

    [Fact]
    public async Task A_second_sign_in_reads_the_same_account_with_its_knights_stocks_and_wave()
    {
        var guest = Guid.NewGuid().ToString();
        var first = NewServer(guest);
        Await(() => first.Create(server.Host.BaseAddress.ToString()));
        Inven.waveMax = 1;
        Await(first.UpdatePlayer);
        // A waveMax of 1 goes up as wave 0, the reverse of the plus one applied when the record is
        // read.
        Assert.Equal(0, first.userPlayer!.wave);

        // Knights reach an account only through confirmations; the store takes them straight in.
        var idx = first.userAuth!.account!.account_idx;
        // The store is closed again at the end of this block, before the second sign-in reads the
        // same database through the server.
        using (var store = new GameServer.Storage.SqliteGameStore(server.Host.DatabasePath))
        {
            Assert.True(await store.SetStartingItemsAsync(idx, [new(ItemType.WEAPON, 7, 0, 2, 0, 1, 0), new(ItemType.BULLET, 13, 0, 30, 0, 0, 0)]));
        }

        Inven.SetInitValue();
        // A wrong value on purpose: the 1 expected at the end can then only come from the stored
        // record.
        Inven.waveMax = 9;
        var second = NewServer(guest);
        Await(() => second.Create(server.Host.BaseAddress.ToString()));
        Assert.Equal(idx, second.userAuth!.account!.account_idx);
        Await(second.GetPlayer);
        Assert.True(second.IsExistPlayerData());
        // Applying the record is a step of its own: GetPlayer fetches it, this copies it into the
        // inventory, and GetInven follows for the items.
        second.SetPlayerDataFromServer();
        Await(second.GetInven);
        Assert.Equal(1, Inven.waveMax);
        // Quantity 2 and level 1 were stored above. The ammo, 12, is not among the stored values;
        // it is filled in while the item is read.
        Assert.Equal((2, 1, 12), (Inven.listWeapon[7].qty, Inven.listWeapon[7].level, Inven.listWeapon[7].ammo));
        Assert.Equal(30, Inven.listBullet[13].qty);
    }

    [Fact]
    public void A_refused_portrait_still_replaces_the_record_and_raises_false()
    {
        var kv = NewServer(Guid.NewGuid().ToString());
        Await(() => kv.Create(server.Host.BaseAddress.ToString()));
        Await(kv.UpdatePlayer);
        // Kept to show that the answer replaces the record object even when refused, so a
        // reference taken before the call goes stale.
        var before = kv.userPlayer;
        var probe = new GameObject("probe").AddComponent<EventProbe>();
        Await(() => kv.UpdatePortrait(555));
        Assert.NotSame(before, kv.userPlayer);
        Assert.False(kv.userPlayer!.success);
        // Comparing the whole list proves both the outcome and that the event was raised just
        // once.
        Assert.Equal([false], probe.portraits);
    }
}

/// <summary>Listens to the events the item read and the portrait raise.</summary>
internal sealed class EventProbe : Behaviour
{
    public readonly List<bool> portraits = [];
    public int refreshes;

    public void EVENT_REFRESH_UI() => refreshes++;

    public void EVENT_NET_RECEIVE_SET_PORTRAIT(bool success) => portraits.Add(success);

    /// <summary>
    /// Registers as the component wakes, so a test only has to add the probe before the call it
    /// watches.
    /// </summary>
    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_REFRESH_UI, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_SET_PORTRAIT, this);
    }

    /// <summary>
    /// Takes the probe off the listener list, so events raised after its destruction no longer
    /// reach it.
    /// </summary>
    protected override void OnDestroy() => JxEventListener.RemoveListener(this);
}
