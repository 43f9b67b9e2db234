/*
 * Checks that template names used by the battle can be loaded from the registry and give usable
 * objects. One list of names is written out here; the block and weapon lists are gathered from the
 * data tables beside the test assembly, so a new table row brings its own test case. xUnit calls
 * these static sources to create the cases, before a test body registers the templates.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Every template name the battle takes from the pool is registered under "Prefab/" and builds.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleTemplateNamesTests : GameStaticsTest
{
    // Effects, debris, marks and pop-ups, the kill coin, the boxes and the counter digits.
    public static TheoryData<string> FieldNames =>
    [
        "CFXM_Hit_NormalMob", "CFXM_Hit_Boss", "CFXM_Hit_NormalMob_LASER", "CFXM_Hit_NormalMob_boss_LASER",
        "CFXM_Explosion", "CFXM_Explosion_Cannon", "CFXM_Spell_Fire", "CFXM_Spwan", "CFXM_Spwan_Boss",
        "CFXM_Clone", "CFXM_JumpOver", "CFX_GroundSmokeExplosionAlt", "P_Stun",
        "crash_piece", "crash_piece_s",
        "STUN", "FIRE", "FIRE_BOSS", "BLOCK", "CRITICAL", "TELEPORT",
        "SCORE_N", "BOX_GOLD", "BOX_GEM", "BOX_PARTS", "BOX_BULLET", "BOX_STRONG",
        "DIGIT_EFFECT_RED", "DIGIT_EFFECT_YELLOW", "DIGIT_EFFECT_YELLOW_NORMAL",
    ];

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void A_battle_template_is_registered_and_builds(string name)
    {
        host.MakeCurrent();
        KvBattleTemplates.RegisterAll();

        Assert.True(KvBattleTemplates.IsRegistered(name));
        // Being registered shows only that the name is known; loading it runs the build.
        var template = Resources.Load<GameObject>(KvBattleTemplates.PathOf(name));
        Assert.NotNull(template);
        Assert.Equal(name, template.name);
    }

    // Every block the mob table names, and the jails of the stage tables (with their special "_EPIC").
    public static TheoryData<string> BlockNames()
    {
        // The set keeps one case for a name that many rows repeat, and ordinal sorting gives the
        // same order under any culture.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "mob_attack.csv")).Skip(1))
        {
            // The header is skipped and column 1 taken. The plain split knows no quoting, so a
            // comma inside a cell would shift the columns, and a row without this column throws.
            names.Add(row.Split(',')[1]);
        }

        foreach (var table in new[] { "stage.csv", "stage1k.csv" })
        {
            foreach (var row in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", table)).Skip(1))
            {
                var cells = row.Split(',');
                // The jail is in column 12, so a row needs at least 13 cells. Empty cells are
                // skipped, or the bare name "_EPIC" would be demanded as a template.
                if (cells.Length > 12 && cells[12].Length > 0)
                {
                    names.Add(cells[12]);
                    names.Add(cells[12] + "_EPIC");
                }
            }
        }

        return [.. names];
    }

    [Theory]
    [MemberData(nameof(BlockNames))]
    public void A_block_template_is_a_kinematic_box_sized_by_its_tiles(string name)
    {
        host.MakeCurrent();
        KvBattleTemplates.RegisterAll();

        var template = Resources.Load<GameObject>(KvBattleTemplates.PathOf(name));
        Assert.NotNull(template);
        var block = template.GetComponent<KvUnitBlock>();
        Assert.NotNull(block);
        Assert.True(template.GetComponent<Rigidbody>()!.isKinematic);
        var box = template.GetComponent<BoxCollider>()!;
        // Precision 0 rounds both sides to whole units, which leaves room for a box slightly off
        // the exact tile width.
        Assert.Equal(KvBlockRules.TileSize * block.sizeOfTileX, box.size.X, 0);
        Assert.Equal(block.typeMob == KvUnitBlock.Type.BOSS ? 2 : 1, block.sizeOfTileX);
        // Comparing two booleans tests both directions: a redirector must be a trigger, and a
        // block of another type must not be. The jail check below works the same way.
        Assert.Equal(block.typeMob == KvUnitBlock.Type.REDIRECTOR, box.isTrigger);
        Assert.Equal(block.typeMob == KvUnitBlock.Type.JAIL, block is KvUnitKnightJail);
    }

    // The turrets, their shots of levels 00..10 and the mobs' shots of the mob table.
    public static TheoryData<string> WeaponNames()
    {
        var names = new SortedSet<string>(KvWeaponTemplates.Names(), StringComparer.Ordinal);
        foreach (var row in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "mob_attack.csv")).Skip(1))
        {
            // Column 2 of the mob table holds the shot, where BlockNames reads the block from
            // column 1 of the same rows.
            names.Add(row.Split(',')[2]);
        }

        foreach (var row in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "secondweapon.csv")).Skip(1))
        {
            names.Add(row.Split(',')[2]);
        }

        return [.. names];
    }

    /// <summary>
    /// Runs the same check as for the field names, so the two lists are held to one rule and a
    /// change there applies here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void A_weapon_or_shot_template_is_registered_and_builds(string name) => A_battle_template_is_registered_and_builds(name);
}
