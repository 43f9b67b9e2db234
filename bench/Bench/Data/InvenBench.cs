/*
 * Benchmarks three inventory costs: creating an inventory, filling one with 200 knights and their
 * bullets, and computing a purchase against a filled one. Setup installs generated tables in the
 * static KvInven.sources before it fills the shared inventory, and Cleanup puts a fresh
 * KvInvenSources back. The create and fill benchmarks destroy what they make, while the purchase
 * runs on the one shared inventory.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using RwSocket;

namespace Bench.Data;

/// <summary>Creating the inventory and computing a purchase on an inventory of 200 knights and 200 bullet stocks.</summary>
[MemoryDiagnoser]
public class InvenBench
{
    public const int Records = 200;

    private EngineHost host = null!;
    private KvInven inven = null!;
    private List<UserItem> purchase = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        KvInven.sources = Sources();
        inven = Filled();
        // A knight not owned yet, bought with one bullet loaded.
        purchase = [new UserItem(ItemType.WEAPON, Records + 1, 0, 1, 0, 0, 0)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        KvInven.sources = new KvInvenSources();
    }

    [Benchmark]
    public KvInven CreateInventory()
    {
        var created = new GameObject("inven").AddComponent<KvInven>();
        // Destroying and flushing within the call keeps objects from piling up across iterations,
        // and makes the tear-down part of the measured cost.
        EngineObject.Destroy(created.gameObject);
        host.FlushDestroys();
        return created;
    }

    [Benchmark]
    public int FillInventory()
    {
        var filled = Filled();
        int count = filled.GetWeaponList().Count;
        EngineObject.Destroy(filled.gameObject);
        host.FlushDestroys();
        return count;
    }

    [Benchmark]
    public List<UserItem> CreateItemPurchase() => inven.CreateItem(purchase);

    /// <summary>An inventory as the sign-in leaves it: every knight owned with bullets loaded, every bullet in stock.</summary>
    internal static KvInven Filled()
    {
        var filled = new GameObject("inven").AddComponent<KvInven>();
        for (int id = 1; id <= Records; id++)
        {
            filled.AddBullet(id, 10);
            filled.AddWeapon(id, 3);
        }

        return filled;
    }

    internal static KvInvenSources Sources()
    {
        var weapon = new StringBuilder("id,req_level,req_level2,Price_Gold,Price_Gem,Using_stage_min,Using_stage_max,use_armo_index,max_armo\n");
        var bullet = new StringBuilder("id,Power,req_level,req_level2,Price_Gold,Price_Gem\n");
        // One row more than Filled adds: id 201 gives the purchase a knight that is in the tables
        // but not in the inventory.
        for (int id = 1; id <= Records + 1; id++)
        {
            // The bullet index wraps after 200, so knight 200 uses bullet 200 and knight 201 uses
            // bullet 1, which is in stock.
            weapon.Append(id).Append(",1,5,100,10,1,999,").Append(((id - 1) % Records) + 1).Append(",5\n");
            bullet.Append(id).Append(",10,1,5,50,5\n");
        }

        var weapons = new KvCSVParserWeapon();
        weapons.LoadFromText("Data/weapon", weapon.ToString(), 0, false);
        var bullets = new KvCSVParserBullet();
        bullets.LoadFromText("Data/bullet", bullet.ToString(), 0, false);
        return new KvInvenSources { dataWeaponTable = weapons, dataBulletTable = bullets };
    }
}
