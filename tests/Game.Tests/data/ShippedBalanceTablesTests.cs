/*
 * Parses the balance tables with the game's own parsers and checks them against one another: row
 * keys, runs of levels, limits, referenced ids and names. The lazy Shipped holds one Tables set
 * that the tests share, along with the errors logged while it was built. The cross-checking tests
 * collect problems in a Faults and finish with AssertNone, so one run lists every bad cell instead
 * of stopping at the first. Stage, boss and string data are read separately through Raw, and
 * template names are compared with a set that ListedNames extracts from the README.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

/// <summary>Every shipped balance table loads cleanly and every cross-reference between the tables resolves.</summary>
[Tier(TestTier.Pure)]
[Collection("GameStatics")]
public partial class ShippedBalanceTablesTests
{
    private const int SkillKinds = 10;      // NONE .. BUFF_CRITICAL_DAMAGE
    private const int CloneSkill = 5;
    private const int BallLevels = 11;      // the cannon's own damage list has levels 0..10
    private const int MinDamageWaves = 100;

    private sealed class Raw : JxCSVLoader
    {
        /// <summary>
        /// Returns null when path cannot be found, which leaves the caller to decide what absence
        /// means: the stage table is then asserted on, while boss and string checks are skipped.
        /// The optional addPath is loaded into the same instance after the main file and is not
        /// probed first.
        /// </summary>
        public static Raw? Read(string path, string? addPath = null)
        {
            if (Resources.FindFile(path) is null)
            {
                return null;
            }

            var t = new Raw();
            t.Load(path, 0, false);
            if (addPath is not null)
            {
                t.Load(addPath, 0, true);
            }

            return t;
        }
    }

    private sealed class Tables
    {
        public readonly KvCSVParserUpgrade upgrade = new();
        public readonly KvCSVParserLevel level = new();
        public readonly KvCSVParserBullet bullet = new();
        public readonly KvCSVParserWeapon weapon = new();
        public readonly KvCSVParserSpecial special = new();
        public readonly KvCSVParserAmmo ammo = new();
        public readonly KvCSVParserSynthesis synthesis = new();
        public readonly KvCSVParserPet pet = new();
        public readonly KvCSVParserDailyMission dailyMission = new();
        public readonly KvCSVParserGrade grade = new();
        public readonly KvCSVParserCannon cannon = new();
        public readonly KvCSVParserDamage damage = new();
        public readonly KvCSVParserMob mob = new();
        public readonly KvCSVParserWeaponPower weaponPower = new();
        public readonly KvCSVParserWeaponCount weaponCount = new();
        public readonly KvCSVParserSkill[] skills = [new(), new(), new()];
        public readonly KvCSVParserPlayerShip ship = new();
        public readonly KvCSVParserSecondWeapon secondWeapon = new();
        public readonly KvCSVParserSecondShot[] shots = [new(), new(), new()];
        public readonly List<string> loadErrors;

        public Tables()
        {
            // Opened before the first Load so that an error logged by any of the loads below is
            // caught.
            using var log = new LogCapture();
            upgrade.Load();
            level.Load();
            bullet.Load();
            weapon.Load();
            special.Load();
            ammo.Load();
            // Points the ammo parser at this set's own upgrade table, so the per-level checks on
            // heroes and the checks on upgrade rows look at the same data.
            ammo.upgradeTable = upgrade;
            synthesis.Load();
            pet.Load();
            dailyMission.Load();
            grade.Load();
            cannon.Load();
            damage.Load();
            mob.Load();
            weaponPower.Load();
            weaponCount.Load();
            for (var i = 0; i < 3; i++)
            {
                // The index picks the file, and All() names the result: 0, 1 and 2 are skill_1 to
                // skill_3 for skills, and laser, horming and splashbomb for shots. Changing the
                // order here would mislabel faults.
                skills[i].Load(i);
                shots[i].Load(i);
            }

            ship.Load();
            secondWeapon.Load();
            // Copied into a list of its own because the capture is disposed when the constructor
            // ends, while the tests read the errors later.
            loadErrors = [.. log.Of(LogLevel.Error)];
        }

        /// <summary>
        /// Pairs each table with the name shown in failure messages. A table added to the
        /// constructor must be added here too, or the checks for empty tables and duplicate keys
        /// will not reach it.
        /// </summary>
        public IEnumerable<(string name, JxCSVLoader table)> All()
        {
            yield return ("upgrade", upgrade);
            yield return ("level", level);
            yield return ("bullet", bullet);
            yield return ("weapon", weapon);
            yield return ("special", special);
            yield return ("synthesis", synthesis);
            yield return ("pet", pet);
            yield return ("dailymission", dailyMission);
            yield return ("grade", grade);
            yield return ("cannon", cannon);
            yield return ("damage", damage);
            yield return ("mob_attack", mob);
            yield return ("main_weapon_power_upgrade", weaponPower);
            yield return ("main_weapon_count_upgrade", weaponCount);
            yield return ("skill_1_upgrade", skills[0]);
            yield return ("skill_2_upgrade", skills[1]);
            yield return ("skill_3_upgrade", skills[2]);
            yield return ("player_ship", ship);
            yield return ("secondweapon", secondWeapon);
            yield return ("secondweapon_laser", shots[0]);
            yield return ("secondweapon_horming", shots[1]);
            yield return ("secondweapon_splashbomb", shots[2]);
        }
    }

    /// <summary>
    /// Built on first use and then reused, so the files are parsed once for the whole class. If the
    /// constructor throws, Lazy keeps the exception and rethrows it to each test that asks for the
    /// value.
    /// </summary>
    private static readonly Lazy<Tables> Shipped = new(() => new Tables());

    /// <summary>Collects faults as "table row R column C: what is wrong".</summary>
    private sealed class Faults
    {
        private readonly List<string> list = [];

        /// <summary>
        /// Records a failure and returns, so the calling test carries on with the same row even
        /// after a bad reference. A false check on weapon row 3 reads "weapon row 3 column
        /// max_armo: must be above 0".
        /// </summary>
        public void Check(bool ok, string table, int row, string column, string what)
        {
            if (!ok)
            {
                list.Add($"{table} row {row} column {column}: {what}");
            }
        }

        /// <summary>
        /// Has to be the last step of a test that uses Faults, because nothing recorded by Check
        /// fails the test until this runs.
        /// </summary>
        public void AssertNone() => Assert.True(list.Count == 0, string.Join("\n", list));
    }

    [Fact]
    public void Every_table_loads_without_errors_and_has_rows()
    {
        var t = Shipped.Value;
        Assert.Empty(t.loadErrors);
        foreach (var (name, table) in t.All())
        {
            Assert.True(table.GetKeys().Count > 0, $"{name} is empty or missing");
            // GetKeys keeps a repeated id while GetValues holds one entry per id, so unequal
            // counts reveal a duplicate: ids 1, 2, 2 give three keys but two values.
            Assert.True(table.GetKeys().Count == table.GetValues().Count, $"{name} has a duplicate row key");
        }
    }

    [Fact]
    public void Level_tables_have_every_level_from_their_first()
    {
        var t = Shipped.Value;
        var f = new Faults();
        // Compares neighbouring keys in the order GetKeys returns them, so a gap, a repeat and a
        // swapped pair are all reported. Keys 0, 1, 3 give one fault at row 3, "follows level 1".
        // An empty table is reported once, with row -1 because it has no key to show.
        void Contiguous(string name, JxCSVLoader table, int first)
        {
            var keys = table.GetKeys();
            f.Check(keys.Count > 0 && keys[0] == first, name, keys.Count > 0 ? keys[0] : -1, "id", $"the first level must be {first}");
            for (var i = 1; i < keys.Count; i++)
            {
                f.Check(keys[i] == keys[i - 1] + 1, name, keys[i], "id", $"follows level {keys[i - 1]}");
            }
        }

        Contiguous("main_weapon_power_upgrade", t.weaponPower, 0);
        Contiguous("main_weapon_count_upgrade", t.weaponCount, 0);
        for (var i = 0; i < 3; i++)
        {
            Contiguous($"skill_{i + 1}_upgrade", t.skills[i], 0);
            Contiguous("shot table " + i, t.shots[i], 0);
            // Together with the unbroken run from 0, a last level of 10 pins each shot table to
            // exactly the eleven ball levels. The grade and cannon checks below work the same way.
            f.Check(t.shots[i].GetLast() == BallLevels - 1, "shot table " + i, t.shots[i].GetLast(), "id", $"ball levels run 0..{BallLevels - 1}");
        }

        Contiguous("grade", t.grade, 0);
        f.Check(t.grade.GetLast() == 6, "grade", t.grade.GetLast(), "id", "grades run 0..6");
        Contiguous("cannon", t.cannon, 1);
        f.Check(t.cannon.GetLast() == 5, "cannon", t.cannon.GetLast(), "id", "cannon levels run 1..5");
        Contiguous("player_ship", t.ship, 1);
        Contiguous("level", t.level, 1);
        // The loop over ship levels further down reads Knight_Max and exp from the level table by
        // ship level, so that table must reach at least as far.
        f.Check(t.level.GetLast() >= t.ship.GetLast(), "level", t.level.GetLast(), "id", "every ship level needs a level row");

        // every challenge tier opens at a ship level the player can reach
        var config = new KvConfig();
        // Taken from a newly constructed KvConfig, so these are the values its fields start out
        // with.
        int[] tiers = [config.quickModeRequireLevel1, config.quickModeRequireLevel2, config.quickModeRequireLevel3, config.quickModeRequireLevel4, config.quickModeRequireLevel5];
        for (var i = 0; i < tiers.Length; i++)
        {
            // The row shown is the table's last ship level, which tells the reader how far the
            // table reaches next to the level the tier wants.
            f.Check(t.ship.Contains(tiers[i]), "player_ship", t.ship.GetLast(), "id", $"challenge tier {i + 1} opens at ship level {tiers[i]}, which the table lacks");
        }
        Contiguous("damage", t.damage, 1);

        // a ship level's limits must name rows of the upgrade lines
        foreach (var lv in t.ship.GetKeys())
        {
            // The limit itself must be a row. As these tables were checked to run unbroken from 0,
            // a limit that exists means all the levels below it exist too.
            f.Check(t.weaponPower.Contains(t.ship.GetMaxWeaponPowerLevel(lv)), "player_ship", lv, "add_main_weapon_atk_upgrade_lv_limit", "beyond main_weapon_power_upgrade");
            f.Check(t.weaponCount.Contains(t.ship.GetMaxWeaponCountLevel(lv)), "player_ship", lv, "add_main_weapon_count_upgrade_lv_limit", "beyond main_weapon_count_upgrade");
            for (var i = 0; i < 3; i++)
            {
                f.Check(t.skills[i].Contains(t.ship.GetMaxSkillLevel(lv)), "player_ship", lv, "skill_max_lv_limit", $"beyond skill_{i + 1}_upgrade");
            }

            f.Check(t.ship.GetHP(lv) > 0 && t.ship.GetLife(lv) > 0, "player_ship", lv, "hp/life", "must be above 0");
            f.Check(t.ship.GetWeaponPower(lv) > 0 && t.ship.GetWeaponCount(lv) > 0, "player_ship", lv, "base_main_weapon_*", "must be above 0");
            f.Check(t.level.GetDataInt(lv, "Knight_Max") > 0, "level", lv, "Knight_Max", "must be above 0");
            // Level 1 has no predecessor, and the short circuit keeps the check from reading row
            // 0. The rise is strict: 100 followed by 100 is a fault.
            f.Check(lv == 1 || t.level.GetDataLong(lv, "exp") > t.level.GetDataLong(lv - 1, "exp"), "level", lv, "exp", "must rise with the level");
        }

        f.AssertNone();
    }

    [Fact]
    public void Knights_bullets_and_heroes_reference_existing_rows()
    {
        var t = Shipped.Value;
        var f = new Faults();
        foreach (var id in t.weapon.GetKeys())
        {
            var ammo = t.weapon.GetAmmoID(id);
            f.Check(t.bullet.Contains(ammo), "weapon", id, "use_armo_index", $"bullet {ammo} is not in bullet");
            // A weapon's ammo id is used as a key in two tables, so the bullet row alone is not
            // enough; the combat values sit in special under the same id.
            f.Check(t.special.Contains(ammo), "weapon", id, "use_armo_index", $"bullet {ammo} has no combat row in special");
            f.Check(t.weapon.GetMaxAmmo(id) > 0, "weapon", id, "max_armo", "must be above 0");
            // Equal bounds are allowed and describe a weapon used in a single stage.
            f.Check(t.weapon.GetMinStage(id) <= t.weapon.GetMaxStage(id), "weapon", id, "Using_stage_min", "after Using_stage_max");
        }

        foreach (var id in t.bullet.GetKeys())
        {
            f.Check(t.special.Contains(id), "bullet", id, "id", "has no combat row in special");
            // Power is stored in both tables, so a change to one has to be repeated in the other.
            // The overload without a level is the one compared.
            f.Check(t.ammo.GetPower(id) == t.bullet.GetPower(id), "special", id, "Power", "differs from the bullet table's Power");
        }

        foreach (var id in t.synthesis.GetKeys())
        {
            // The synthesis row key is itself a bullet id, just as the result is, so both ends of
            // a recipe are looked up in bullet.
            f.Check(t.bullet.Contains(id), "synthesis", id, "id", "is not a bullet");
            f.Check(t.bullet.Contains(t.synthesis.GetResultBullet(id)), "synthesis", id, "result", "is not a bullet");
            f.Check(t.synthesis.GetNeedQty(id) > 0 && t.synthesis.GetResultQty(id) > 0, "synthesis", id, "need_qty/result_qty", "must be above 0");
        }

        foreach (var id in t.special.GetKeys())
        {
            var upgradeId = t.ammo.GetUpgradeID(id);
            f.Check(t.upgrade.Contains(upgradeId), "special", id, "Upgrade", $"upgrade row {upgradeId} is missing");
            // This is read even if the upgrade row was just reported missing, since Check does not
            // stop the test. A negative result is reported next, and the level loop below then
            // runs zero times, so it adds no follow-on faults.
            var max = t.upgrade.GetDataInt(upgradeId, "max_upgrade");
            f.Check(max >= 0, "upgrade", upgradeId, "max_upgrade", "missing");
            foreach (var (column, kind) in new[] { ("skill_type", t.ammo.GetSkillType(id)), ("skill_type_2", t.ammo.GetSkillType_2(id)) })
            {
                // SkillKinds is an exclusive bound: kinds 0 to 9 pass and 10 is a fault.
                f.Check(kind >= 0 && kind < SkillKinds, "special", id, column, $"unknown skill kind {kind}");
            }

            // Both ends count, because level 0 is the hero before any upgrade. A max_upgrade of 3
            // checks levels 0, 1, 2 and 3.
            for (var lv = 0; lv <= max; lv++)
            {
                // a clone's value is the ammo id of the clone, at every level the hero can reach
                if (t.ammo.GetSkillType(id) == CloneSkill)
                {
                    f.Check(t.special.Contains(t.ammo.GetSkillValue1(id, lv)), "special", id, "skill_value1", $"clone ammo at level {lv} is not a special row");
                }

                // The two skill slots are judged separately, since either of them can be the clone
                // kind, and each has its own value getter.
                if (t.ammo.GetSkillType_2(id) == CloneSkill)
                {
                    f.Check(t.special.Contains(t.ammo.GetSkillValue1_2(id, lv)), "special", id, "skill_value1_2", $"clone ammo at level {lv} is not a special row");
                }

                f.Check(t.ammo.GetPower(id, lv) > 0, "special", id, "Power", $"no power at level {lv}");
            }
        }

        // The id is looked up first, so the display level is read only when the row exists.
        f.Check(t.special.Contains(10001) && t.special.GetDisplayLevel(10001) > 0, "special", 10001, "display", "the default hero must be shown");
        f.AssertNone();
    }

    [Fact]
    public void Upgrade_rows_have_every_column_up_to_their_highest_level()
    {
        var t = Shipped.Value;
        var f = new Faults();
        foreach (var id in t.upgrade.GetKeys())
        {
            var max = t.upgrade.GetDataInt(id, "max_upgrade");
            // Level 0 has a cost but no p_ or s columns, so it stands outside the loop. With a
            // max_upgrade of 2 the list holds 1 + 2 × 6 = 13 columns.
            var columns = new List<string> { "cost_00" };
            for (var lv = 1; lv <= max; lv++)
            {
                // The p_ and cost_ columns pad the level to two digits while the s columns do not:
                // level 3 needs p_03 and cost_03 but s1_p1_l3.
                var two = lv.ToString("D2", CultureInfo.InvariantCulture);
                columns.AddRange(["p_" + two, "cost_" + two, $"s1_p1_l{lv}", $"s1_p2_l{lv}", $"s2_p1_l{lv}", $"s2_p2_l{lv}"]);
            }

            foreach (var column in columns)
            {
                // Only presence is tested here, so a cell holding "0" passes while a null or empty
                // one is reported.
                f.Check(t.upgrade.GetDataStr(id, column) is { Length: > 0 }, "upgrade", id, column, "missing");
            }
        }

        f.AssertNone();
    }

    [Fact]
    public void Cannons_damage_and_missions_are_complete()
    {
        var t = Shipped.Value;
        var f = new Faults();
        foreach (var slot in t.secondWeapon.GetKeys())
        {
            // GetWeaponType answers null for a type cell it does not recognise, and that null is
            // what this check detects.
            f.Check(t.secondWeapon.GetWeaponType(slot) is not null, "secondweapon", slot, "type", "must be 0, 1 or 2");
            for (var lv = 0; lv < BallLevels; lv++)
            {
                // The whole shots array is passed, so its order of laser, horming, splashbomb
                // matters to the lookup. Each slot must give damage at all ball levels, 0 to 10.
                f.Check(t.secondWeapon.GetBallDamage(slot, lv, t.shots) > 0, "secondweapon", slot, "type", $"no ball damage at level {lv}");
            }
        }

        // SequenceEqual compares order as well as content, so slots 0, 1, 2, 3, 5, 4 fail. Row -1
        // marks a fault of the table as a whole.
        f.Check(t.secondWeapon.GetKeys().SequenceEqual(Enumerable.Range(0, 6)), "secondweapon", -1, "id", "the rampart has slots 0..5");

        var damageColumns = new[] { "normal_damage", "mini_damage", "boss_damage", "wall_normal_damage", "wall_mini_damage", "wall_boss_damage" };
        f.Check(t.damage.GetLast() >= MinDamageWaves, "damage", t.damage.GetLast(), "id", $"fewer than {MinDamageWaves} waves");
        foreach (var wave in t.damage.GetKeys())
        {
            foreach (var column in damageColumns)
            {
                f.Check(t.damage.GetDataInt(wave, column) > 0, "damage", wave, column, "must be above 0");
            }
        }

        // Exactly these four mission ids are required; other rows in the table are not examined
        // here.
        for (var id = 10001; id <= 10004; id++)
        {
            f.Check(t.dailyMission.Contains(id), "dailymission", id, "id", "missing");
            // The match is exact and case-sensitive, so "Gem" would be reported.
            f.Check(t.dailyMission.GetDataStr(id, "reward_type") is "gem" or "gold", "dailymission", id, "reward_type", "must be gem or gold");
            // Parsing the raw text makes a blank or non-numeric cell a fault in its own right.
            // TryParse also accepts null and simply returns false, so a missing row does not throw
            // here.
            f.Check(int.TryParse(t.dailyMission.GetDataStr(id, "required_count"), out var n) && n > 0, "dailymission", id, "required_count", "must be a count above 0");
        }

        f.AssertNone();
    }

    [Fact]
    public void Stage_and_boss_tables_find_their_mobs_and_damage()
    {
        var t = Shipped.Value;
        var stage = Raw.Read("Data/stage", "Data/stage1k");
        var boss = Raw.Read("Data/boss");
        // Checked with a direct assertion, because the loop below cannot run without the stage
        // table. The boss table is optional and is tested for null further down.
        Assert.True(stage is not null, "Data/stage is missing");
        var f = new Faults();
        // Boss rows refer to blocks by prefab name rather than by mob id, so the mob table's names
        // are gathered for lookup.
        var mobNames = t.mob.GetKeys().Select(t.mob.GetPrefab).ToHashSet();
        foreach (var row in stage!.GetValues().Keys)
        {
            foreach (var column in new[] { "mob", "boss", "boss_mini" })
            {
                var id = stage.GetDataInt(row, column);
                // Zero or a negative number means the cell names no mob, so only positive ids have
                // to resolve.
                f.Check(id <= 0 || t.mob.Contains(id), "stage", row, column, $"mob {id} is not in mob_attack");
            }

            var wave = stage.GetDataInt(row, "wave");
            f.Check(t.damage.Contains(wave), "stage", row, "wave", $"wave {wave} is not in damage");
        }

        if (boss is not null)
        {
            foreach (var row in boss.GetValues().Keys)
            {
                foreach (var column in new[] { "summon_prefab_01", "summon_prefab_02", "summon_prefab_03", "boss_prefab" })
                {
                    var name = boss.GetDataStr(row, column);
                    // An empty cell is accepted as an unused summon or boss slot; any other text
                    // must match a mob prefab name exactly.
                    f.Check(string.IsNullOrEmpty(name) || mobNames.Contains(name), "boss", row, column, $"{name} is no block of mob_attack");
                }
            }
        }

        f.AssertNone();
    }

    [Fact]
    public void Every_string_id_has_a_text()
    {
        var t = Shipped.Value;
        var strings = Raw.Read("Data/string");
        if (strings is null)
        {
            return;
        }

        var f = new Faults();
        // Reads each given column as a string id and looks up its English text. Columns must
        // therefore hold ids, not the text itself.
        void Texts(string table, JxCSVLoader loader, params string[] columns)
        {
            foreach (var row in loader.GetKeys())
            {
                foreach (var column in columns)
                {
                    var id = loader.GetDataInt(row, column);
                    // 0 marks "no text" (a hero without a second skill)
                    f.Check(id == 0 || strings.GetDataStr(id, "English") is { Length: > 0 }, table, row, column, $"string {id} has no English text");
                }
            }
        }

        Texts("weapon", t.weapon, "name");
        Texts("bullet", t.bullet, "name");
        Texts("special", t.special, "name", "skill_text", "skill_text2");
        Texts("player_ship", t.ship, "name_string");
        Texts("dailymission", t.dailyMission, "mission_text_id");
        f.AssertNone();
    }

    [Fact]
    public void Every_template_and_sprite_name_is_a_listed_one()
    {
        var t = Shipped.Value;
        var listed = ListedNames();
        var f = new Faults();
        // Unlike Texts, this has no marker for "none": each cell in the given columns must be
        // filled, and its name must match the README in case as well.
        void Named(string table, JxCSVLoader loader, params string[] columns)
        {
            foreach (var row in loader.GetKeys())
            {
                foreach (var column in columns)
                {
                    var name = loader.GetDataStr(row, column);
                    f.Check(name is { Length: > 0 } && listed.Contains(name), table, row, column, $"'{name}' is not a name listed in Data/README.md");
                }
            }
        }

        Named("weapon", t.weapon, "icon");
        Named("bullet", t.bullet, "icon");
        Named("special", t.special, "icon", "Prefabs");
        Named("player_ship", t.ship, "model_prefab", "large_icon", "small_icon");
        Named("main_weapon_power_upgrade", t.weaponPower, "weapon_model_prefab");
        Named("secondweapon", t.secondWeapon, "prefab");
        Named("mob_attack", t.mob, "mob_prefab_name", "shot_bullet_prefab_name");
        for (var i = 0; i < 3; i++)
        {
            Named("shot table " + i, t.shots[i], "icon");
        }

        // the turrets take their shots by prefix and ball level
        foreach (var prefix in new[] { "LASER_SHOT_", "H_MISSILE_SHOT_", "S_BOMB_SHOT_" })
        {
            for (var lv = 0; lv < BallLevels; lv++)
            {
                // These names are built rather than read from a cell, so a missing one would not
                // show up in the checks above. Levels 0 to 10 give LASER_SHOT_00 to LASER_SHOT_10,
                // and likewise for the other two prefixes.
                var name = prefix + lv.ToString("D2", CultureInfo.InvariantCulture);
                f.Check(listed.Contains(name), "secondweapon", lv, "level", $"'{name}' is not listed");
            }
        }

        f.AssertNone();
    }

    /// <summary>
    /// Group 1 is the prefix with its last underscore, groups 2 and 3 the first and last number.
    /// The prefix may be repeated after the dots, so NAME_01..05 and NAME_01..NAME_05 read alike. A
    /// prefix containing a digit does not match, so such names must be written out singly.
    /// </summary>
    [GeneratedRegex(@"\b([A-Za-z][A-Za-z_]*_)(\d{2})\.\.(?:[A-Za-z][A-Za-z_]*_)?(\d{2})\b")]
    private static partial Regex NameRange();

    /// <summary>
    /// Requires at least one underscore, which keeps ordinary words of the README out of the set. A
    /// table name without an underscore can therefore never count as listed.
    /// </summary>
    [GeneratedRegex(@"\b[A-Za-z][A-Za-z0-9]*(?:_[A-Za-z0-9]+)+\b")]
    private static partial Regex PlainName();

    /// <summary>Every name Data/README.md writes down, with "NAME_01..05" ranges spelled out.</summary>
    private static HashSet<string> ListedNames()
    {
        // If the resource lookup does not find the README, it is sought in the folder that holds
        // Data/weapon. That table must then resolve, or Path.Combine throws on the null folder.
        var file = Resources.FindFile("Data/README") ?? Path.Combine(Path.GetDirectoryName(Resources.FindFile("Data/weapon")!)!, "README.md");
        var text = File.ReadAllText(file);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in NameRange().Matches(text))
        {
            var from = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            var to = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            // NAME_01..05 adds five names, NAME_01 to NAME_05, with the two-digit padding restored
            // by D2. A range written backwards adds none.
            for (var i = from; i <= to; i++)
            {
                names.Add(m.Groups[1].Value + i.ToString("D2", CultureInfo.InvariantCulture));
            }
        }

        // Picks up the names written singly. The ends of a range match again here, which is
        // harmless because the set ignores repeats.
        foreach (Match m in PlainName().Matches(text))
        {
            names.Add(m.Value);
        }

        return names;
    }
}
