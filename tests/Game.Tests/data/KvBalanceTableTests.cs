/*
 * Checks the lookups and arithmetic of the balance tables against rows written inside the tests,
 * so expected numbers can be worked out by hand. Table<T> turns a header and rows into a loaded
 * parser, and Heroes and Cannons assemble the tables that refer to one another. Two kinds of
 * result matter throughout: the value a getter falls back to when a row, column or level is
 * missing, and the number of error lines it logs on the way. Tests of logging open a LogCapture
 * before the first lookup, because a repeated miss is not reported again.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>The balance getters on small fixture tables: rounding, level lookups, shop rules and the mended misses.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public class KvBalanceTableTests
{
    private static T Table<T>(string name, params string[] lines) where T : JxCSVLoader, new()
    {
        var table = new T();
        table.LoadFromText("Data/" + name, string.Join("\n", lines), 0, false);
        return table;
    }

    // hero 1: skill values 250 with 1 % at level 1; hero 2: power 100 with 15 % at level 3
    private static KvCSVParserAmmo Heroes()
    {
        // The first cell is the row that a hero's Upgrade cell points to. Hero 3 below names row
        // 9, which is left out here on purpose for the missing-row test.
        var upgrade = Table<KvCSVParserUpgrade>("upgrade",
            "id,max_upgrade,p_01,p_02,p_03,s1_p1_l1,s1_p2_l1,s2_p1_l1,s2_p2_l1,cost_00,cost_01",
            "1,3,1,2,3,1,1,1,1,7,10",
            "2,3,5,10,15,0,0,0,0,0,10");
        var ammo = Table<KvCSVParserAmmo>("special",
            "id,Upgrade,Power,skill_value1,skill_value2,skill_value1_2,skill_value2_2",
            "1,1,10,250,250,250,250",
            "2,2,100,0,0,0,0",
            "3,9,100,40,40,40,40");
        ammo.upgradeTable = upgrade;
        return ammo;
    }

    /// <summary>
    /// Percentages are applied to the base and then rounded: hero 2 has power 100 and p_03 = 15,
    /// giving 115, while hero 1 gains 2.5 on 250 and shows how each skill treats the half.
    /// </summary>
    [Theory]
    [InlineData("value1", 1, 1, 253)]   // 2.5 plus the first skill's 0.001 rounds up
    [InlineData("value2", 1, 1, 253)]
    [InlineData("value1_2", 1, 1, 252)] // the second skill's 2.5 goes to the even 2
    [InlineData("value2_2", 1, 1, 252)]
    [InlineData("value1", 1, 0, 250)]
    [InlineData("value1_2", 1, 0, 250)]
    [InlineData("power", 2, 3, 115)]
    [InlineData("power", 2, 0, 100)]
    [InlineData("delta", 2, 3, 15)]
    [InlineData("power", 2, 74, 115)]   // a friend's level past the row's max_upgrade 3 reads level 3
    public void Level_values_round_in_single_precision(string getter, int id, int level, int expected)
    {
        var ammo = Heroes();
        var actual = getter switch
        {
            "value1" => ammo.GetSkillValue1(id, level),
            "value2" => ammo.GetSkillValue2(id, level),
            "value1_2" => ammo.GetSkillValue1_2(id, level),
            "value2_2" => ammo.GetSkillValue2_2(id, level),
            "power" => ammo.GetPower(id, level),
            _ => ammo.GetDeltaPower(id, level),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The gain in brackets is the rounded difference from the base value, so the two skills print
    /// +3 and +2 from the same 250 and 1 percent. At level 0 the gain is zero and the brackets
    /// disappear.
    /// </summary>
    [Theory]
    [InlineData(1, "250(+3)", "250(+2)")]
    [InlineData(0, "250", "250")]
    public void Skill_texts_show_the_gain_only_when_positive(int level, string first, string second)
    {
        var ammo = Heroes();
        Assert.Equal(first, ammo.GetStringWithSkillValue1(1, level));
        Assert.Equal(second, ammo.GetStringWithSkillValue1_2(1, level));
    }

    [Fact]
    public void Level_zero_reads_no_percent_but_the_zero_cost_column()
    {
        // The level 0 percent cells hold 50 on purpose: the bonus getters must return 0 without
        // using them, while the cost getter does read its level 0 column.
        var upgrade = Table<KvCSVParserUpgrade>("upgrade", "id,p_00,s1_p1_l0,cost_00", "1,50,50,7");
        Assert.Equal(0, upgrade.GetUpgradePower(1, 0));
        Assert.Equal(0, upgrade.GetUpgradeSkillValue_P1(1, 0));
        Assert.Equal(7, upgrade.GetUpgradeCost(1, 0));
    }

    [Fact]
    public void A_missing_upgrade_percent_reads_zero_and_a_missing_column_is_logged_once()
    {
        using var log = new LogCapture();
        var ammo = Heroes();
        // hero 3 names upgrade row 9, which the table lacks: a question, not a fault of the table
        Assert.Equal(100, ammo.GetPower(3, 2));
        // The repeated call checks that a second miss stays as quiet as the first.
        Assert.Equal(100, ammo.GetPower(3, 2));
        Assert.Equal("40", ammo.GetStringWithSkillValue1(3, 1));
        Assert.Empty(log.Of(LogLevel.Error));

        // a row that is there but lacks a level's column: told once, by file, row and column
        var upgrade = Table<KvCSVParserUpgrade>("upgrade", "id,max_upgrade,p_01", "1,5,10");
        // With max_upgrade 5, level 2 is within the row's range, so the lookup really reaches for
        // p_02. The raw read is -1, but the getter turns it into 0 so that a missing column cannot
        // lower the power.
        Assert.Equal((10, 0, 0), (upgrade.GetUpgradePower(1, 1), upgrade.GetUpgradePower(1, 2), upgrade.GetUpgradePower(1, 2)));
        Assert.Equal(["Data/upgrade.csv row 1 column p_02: the table has no such column; read as -1"], log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_row_that_never_rises_reads_no_bonus_at_any_level()
    {
        using var log = new LogCapture();
        // Levels are capped at max_upgrade before a column is chosen. Row 0 has a cap of 0, so
        // level 61 gives no bonus; row 1 has a cap of 1, so level 61 reads p_01 = 30. Without the
        // cap both would look for a column p_61 and log an error.
        var upgrade = Table<KvCSVParserUpgrade>("upgrade", "id,max_upgrade,p_01,s1_p1_l1", "0,0,0,0", "1,1,30,40");
        Assert.Equal((0, 0, 0), (upgrade.GetUpgradePower(0, 61), upgrade.GetUpgradeSkillValue_P1(0, 43), upgrade.GetUpgradePower(0, 1)));
        Assert.Equal((30, 40), (upgrade.GetUpgradePower(1, 61), upgrade.GetUpgradeSkillValue_P1(1, 43)));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(4, 1)]      // 0.4 is held at the minimum
    [InlineData(25, 2)]     // 2.5 to the even 2
    [InlineData(35, 4)]     // 3.5 to the even 4
    [InlineData(1000, 100)]
    [InlineData(-50, 1)]
    public void Sell_price_is_a_tenth_rounded_to_even_and_at_least_one(int gold, int expected)
    {
        var special = Table<KvCSVParserSpecial>("special", "id,Price_Gold", $"7,{gold}");
        Assert.Equal(expected, special.GetSellPriceGold(7));
    }

    /// <summary>
    /// The level must match exactly, not merely be reached. Row 4 has display 2 and still counts as
    /// shown, and a level without matches gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 2, 4 })]
    [InlineData(11, new int[0])]
    [InlineData(1, new[] { 1 })]
    public void Unlock_list_takes_shown_rows_of_exactly_that_level(int level, int[] expected)
    {
        // row 3 unlocks at 10 but is hidden
        var weapon = Table<KvCSVParserWeapon>("weapon", "id,req_level,display", "1,1,1", "2,10,1", "3,10,0", "4,10,2");
        Assert.Equal(expected, weapon.GetUnlockList(level));
    }

    /// <summary>
    /// At ship level 5 the candidates are bullets 1, 3 and 4: id 99999 is reserved, 5 is hidden and
    /// 6 needs level 6. At ship level 0 nothing qualifies and the result is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]      // only bullet 1 is allowed
    [InlineData(5, 3)]      // 3 and 4 tie on power: the earlier row stays
    [InlineData(0, 0)]
    public void Strongest_bullet_skips_hidden_locked_and_the_reserved_id(int shipLevel, int expected)
    {
        var bullet = Table<KvCSVParserBullet>("bullet",
            "id,Power,req_level,display",
            "1,5,1,1",
            "99999,500,1,1",
            "3,20,2,1",
            "4,20,3,1",
            "5,90,2,0",
            "6,95,6,1");
        Assert.Equal(expected, bullet.GetMaxPowrBulletID(shipLevel));
    }

    [Fact]
    public void Server_entry_hides_a_hero_until_its_open_time()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));
        using var host = new EngineHost(clock);
        // Row 7 is hidden and not new in the table, so its later visibility and its new mark come
        // from the server entry. Row 8 has no entry and keeps its own cells.
        var special = Table<KvCSVParserSpecial>("special", "id,req_level,display,new", "7,3,0,0", "8,3,1,1");
        // one hour ahead: 10:00 Korea is 01:00 UTC
        var entry = new KnightDisplayStatusFromWeb(7, 2, 1, new DateTime(2026, 3, 1, 10, 0, 0));
        special.displayStatusSource = () => [entry];

        // Until the open time the hero reads as level -1 and is absent from unlock lists, yet it
        // already counts as a new arrival.
        Assert.Equal(-1, special.GetDisplayLevel(7));
        Assert.Equal([8], special.GetUnlockList(3));
        Assert.False(special.IsNewUnlocked(7, 3));
        Assert.True(special.IsNewArrive(7));
        Assert.True(special.IsNewArrive(8));

        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(-1, special.GetDisplayLevel(7));  // at the open moment it is still closed
        // The comparison is strict, so one second past the open time is enough. The entry's level
        // 2 then shows, and row 7 joins the unlock list for its req_level of 3.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, special.GetDisplayLevel(7));
        Assert.Equal([7, 8], special.GetUnlockList(3));
        Assert.True(special.IsNewUnlocked(7, 3));
    }

    [Fact]
    public void Indexed_tables_above_two_load_nothing()
    {
        var skill = new KvCSVParserSkill();
        skill.Load(3);
        var shot = new KvCSVParserSecondShot();
        shot.Load(3);
        Assert.Empty(skill.GetKeys());
        Assert.Empty(shot.GetKeys());
        // Loading a valid index into the same object fills it, which shows that the empty result
        // above came from the index.
        skill.Load(0);
        Assert.NotEmpty(skill.GetKeys());
    }

    [Fact]
    public void Highest_ship_level_is_the_last_row()
    {
        var ship = Table<KvCSVParserPlayerShip>("player_ship", "id,hp", "1,100", "2,130", "50,900");
        // The answer is the last row's id, 50, and not the row count of 3. An id outside the table
        // reads as -1.
        Assert.Equal(50, ship.GetLast());
        Assert.Equal(900, ship.GetHP(50));
        Assert.Equal(-1, ship.GetHP(51));
        Assert.False(ship.Contains(51));
    }

    private static (KvCSVParserSecondWeapon, KvCSVParserSecondShot[]) Cannons()
    {
        // Slots 0 and 1 have usable types; slot 2 names type 7, beyond the three shot tables, and
        // slot 3 leaves its type blank.
        var second = Table<KvCSVParserSecondWeapon>("secondweapon", "id,type,prefab", "0,0,L", "1,2,S", "2,7,X", "3,,Y");
        var shots = new KvCSVParserSecondShot[3];
        for (var t = 0; t < 3; t++)
        {
            // Damage is t + 1 at level 0 and ten times that at level 1, so each result identifies
            // its table and level: 30 can come just from table 2 at level 1.
            shots[t] = Table<KvCSVParserSecondShot>("shot" + t, "id,icon,upgrade_price,atk_dmg", $"0,i,0,{t + 1}", $"1,i,10,{10 * (t + 1)}");
        }

        return (second, shots);
    }

    /// <summary>
    /// The slot gives a type, the type picks a shot table and the ball's level picks the row. A
    /// miss at any of these steps yields 0 damage.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 30)]  // type 2 reads the splash-bomb table at the ball's level
    [InlineData(0, 0, 1)]
    [InlineData(0, 5, 0)]   // the laser table has no level 5
    [InlineData(9, 1, 0)]   // no such slot
    [InlineData(2, 1, 0)]   // type outside the three tables
    [InlineData(3, 1, 0)]   // empty type cell
    public void Ball_damage_comes_from_the_table_of_the_slots_type(int slot, int level, int expected)
    {
        var (second, shots) = Cannons();
        Assert.Equal(expected, second.GetBallDamage(slot, level, shots));
    }

    [Fact]
    public void A_slot_without_a_type_gives_no_type_and_one_logged_line()
    {
        using var log = new LogCapture();
        var (second, shots) = Cannons();
        Assert.Equal(2, second.GetWeaponType(1));
        Assert.Null(second.GetWeaponType(9));
        Assert.Equal(0, second.GetBallDamage(9, 0, shots));
        // Two different getters have asked for slot 9 by now, and they share a single report.
        Assert.Single(log.Of(LogLevel.Error), e => e.Contains("slot 9"));
    }

    /// <summary>
    /// A missing wave uses the nearest row below it, so wave 4 takes row 3 and wave 200 takes row
    /// 9. Wave 0 has no row below and takes row 1.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 40)]
    [InlineData(3, 7, 70)]
    [InlineData(4, 7, 70)]      // a gap reads the row below
    [InlineData(200, 9, 90)]    // beyond the last row: the last row
    [InlineData(0, 5, 40)]      // before the first row: the first
    public void Damage_of_a_missing_wave_falls_back_never_below_zero(int wave, int normal, int wallBoss)
    {
        var damage = Table<KvCSVParserDamage>("damage",
            "id,normal_damage,mini_damage,boss_damage,wall_normal_damage,wall_mini_damage,wall_boss_damage",
            "1,5,10,20,8,16,40",
            "3,7,14,28,10,20,70",
            "9,9,18,36,12,24,90");
        Assert.Equal(normal, damage.GetNormalDamage(wave));
        Assert.Equal(wallBoss, damage.GetWallBossDamage(wave));
    }

    [Fact]
    public void Damage_past_the_table_logs_one_line_per_wave()
    {
        using var log = new LogCapture();
        // One row, a negative mini_damage and no wall columns, so a single table covers a missing
        // wave, a bad cell and a missing column.
        var damage = Table<KvCSVParserDamage>("damage", "id,normal_damage,mini_damage,boss_damage", "1,5,-3,20");
        Assert.Equal(5, damage.GetNormalDamage(4));
        Assert.Equal(20, damage.GetBossDamage(4));
        Assert.Equal(5, damage.GetNormalDamage(4));
        Assert.Equal(0, damage.GetMiniDamage(1));           // a negative cell never heals the rampart
        Assert.Equal(0, damage.GetWallMiniDamage(1));       // nor a missing column
        var errors = log.Of(LogLevel.Error).ToList();
        // Normal and boss damage were both asked for wave 4, one of them twice, and the report is
        // still one per wave.
        Assert.Single(errors, e => e.Contains("no wave 4"));
        Assert.Single(errors, e => e == "Data/damage.csv row 1 column wall_mini_damage: the table has no such column; read as -1");
        // The total is fixed too, so an additional log line in any of these lookups fails the
        // test.
        Assert.Equal(4, errors.Count);
    }
}
