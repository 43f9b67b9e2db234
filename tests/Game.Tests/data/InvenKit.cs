/*
 * Builds a working KvInven component over small in-memory tables, so inventory tests run without
 * the game's own data. The constructor resets the game's static state, installs the tables in the
 * static KvInven.sources, starts an engine host on a manual clock and then adds the component.
 * Tests drive Inven, move time through Clock and read dailyMissionResets. Because the sources are
 * static, two live kits would share them, and Dispose must run to clear them for the next test.
 */
using Engine;
using RwSocket;

namespace Game.Tests.Data;

/// <summary>A live inventory on small fixture tables; tests using it belong to the "GameStatics" collection.</summary>
internal sealed class InvenKit : IDisposable
{
    public readonly ManualClock Clock = new(new DateTime(2026, 1, 1));
    public readonly EngineHost Host;
    public readonly KvInven Inven;
    /// <summary>
    /// Counts calls of the daily mission callback, which the constructor replaces with an increment
    /// of this field.
    /// </summary>
    public int dailyMissionResets;

    public InvenKit()
    {
        GameStatics.Reset();
        KvInven.sources = Sources();
        // Must follow the assignment above, since it sets the callback on that very object; a
        // later replacement of KvInven.sources would stop the counting.
        KvInven.sources.initializeDailyMissionStatus = () => dailyMissionResets++;
        Host = new EngineHost(Clock);
        // Created last, so the host is running and the fixture sources are in place before the
        // component exists.
        Inven = new GameObject("inven").AddComponent<KvInven>();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>Knights 3 and 7 fire bullet 12 and hold 5; knight 8 fires 13; heroes 101 and 102.</summary>
    public static KvInvenSources Sources()
    {
        var upgrade = Table<KvCSVParserUpgrade>("upgrade",
            "id,max_upgrade,p_01,p_02,p_03",
            "1,3,10,20,30");
        var ammo = Table<KvCSVParserAmmo>("special",
            "id,Upgrade,Power",
            "12,1,10",
            "13,1,20",
            "101,1,100",
            "102,1,100",
            "103,1,50");
        // Power bonuses come from this link: hero 101 has Power 100 and Upgrade 1, so level 3
        // reads p_03 = 30 percent and gives 130. The same table object also serves as
        // dataUpgradeTable below.
        ammo.upgradeTable = upgrade;
        var sources = new KvInvenSources
        {
            dataWeaponTable = Table<KvCSVParserWeapon>("weapon",
                "id,req_level,req_level2,Price_Gold,Price_Gem,Using_stage_min,Using_stage_max,use_armo_index,max_armo",
                "3,1,5,100,10,3,5,12,5",
                "7,1,5,200,20,1,9,12,5",
                "8,2,5,300,30,1,9,13,5",
                "9,9,5,300,30,1,9,12,5"),
            dataBulletTable = Table<KvCSVParserBullet>("bullet",
                "id,Power,req_level,req_level2,Price_Gold,Price_Gem",
                "12,10,1,5,50,5",
                "13,20,1,5,80,8"),
            dataSpecialTable = Table<KvCSVParserSpecial>("special",
                "id,Upgrade,req_level,req_level2,Price_Gold,Price_Gem",
                "101,1,1,5,1000,50",
                "102,1,1,5,999,40",
                "103,1,1,5,10,1"),
            dataAmmoTable = ammo,
            dataUpgradeTable = upgrade,
            dataPlayerShipTable = Table<KvCSVParserPlayerShip>("player_ship",
                "id,req_upgrade_value,req_upgrade_gold,req_upgrade_gem,base_main_weapon_atk_power,base_main_weapon_count,add_main_weapon_atk_upgrade_lv_limit,add_main_weapon_count_upgrade_lv_limit,skill_max_lv_limit,max_bullet_count",
                "1,0,0,0,10,2,3,2,2,5",
                "2,50,1000,100,12,3,5,4,3,6",
                "3,80,2000,200,14,4,7,6,4,7"),
            dataWeaponPowerTable = Table<KvCSVParserWeaponPower>("main_weapon_power_upgrade",
                "id,upgrade_money,add_weapon_power",
                "0,0,0", "1,100,1", "2,200,2", "3,300,3", "4,400,4", "5,500,5"),
            dataWeaponCountTable = Table<KvCSVParserWeaponCount>("main_weapon_count_upgrade",
                "id,upgrade_money,add_weapon_count",
                "0,0,0", "1,100,1", "2,200,2", "3,300,3", "4,400,4"),
            dataLevelTable = Table<KvCSVParserLevel>("level", "id,ad_reward", "1,50", "2,60"),
            dataSecondWeaponTable = Table<KvCSVParserSecondWeapon>("secondweapon", "id,type", "1,0", "2,2"),
        };
        // Just row 0 differs between the skills, with use_gem 5, 6, 7 and use_gold 50, 51, 52, so
        // a lookup in the wrong skill's table shows up at level 0.
        for (int skill = 0; skill < 3; skill++)
        {
            // level 1 costs gold only, level 2 gems only, level 3 nothing
            sources.dataWeaponSkillTables[skill] = Table<KvCSVParserSkill>("skill_" + (skill + 1) + "_upgrade",
                "id,upgrade_money,upgrade_gem,use_gem,use_gold,skill_power",
                $"0,0,0,{5 + skill},{50 + skill},10",
                "1,500,0,6,60,20",
                "2,0,30,7,70,30",
                "3,0,0,8,80,40");
        }

        // The index is the type cell of the second weapon table, whose rows use types 0 and 2;
        // index 1 is not filled here.
        sources.dataSecondShotTables[0] = Table<KvCSVParserSecondShot>("secondweapon_laser", "id,atk_dmg", "0,10", "1,20");
        sources.dataSecondShotTables[2] = Table<KvCSVParserSecondShot>("secondweapon_splashbomb", "id,atk_dmg", "0,30", "1,40");
        return sources;
    }

    public KvInven.Unit Knight(int id, int qty, bool exclude = false)
    {
        var unit = Inven.AddWeapon(id, qty);
        unit.exclude = exclude;
        return unit;
    }

    public static UserItem Item(ItemType type, int id, int qty = 0, int level = 0, int exclude = 0) =>
        new(type, id, 0, qty, 0, level, exclude);

    /// <summary>A table of the game read from fixture lines (a header, then the rows).</summary>
    public static T Table<T>(string name, params string[] lines)
        where T : JxCSVLoader, new()
    {
        var table = new T();
        // Log lines name the table by this path plus ".csv". The final false starts a fresh table,
        // where true would append to one already loaded.
        table.LoadFromText("Data/" + name, string.Join("\n", lines), 0, false);
        return table;
    }
}
