/*
 * Casts spells against blocks on a board and checks damage, area, kill reports and early
 * cancelling. Cast turns a spell type into the matching manager call; the kit then steps game time
 * until a condition holds or a time limit passes, and the test compares health, events or pooled
 * objects. Each test disposes its own SpellKit, which carries the board, the manager, the camera
 * and the listener that records kills.
 */
using Engine;
using Tests.Shared;
using Type = Game.KvSpell.Type;

namespace Game.Tests.Battle;

/// <summary>What each spell kind does to the board: amounts, areas, kill reports, and holds cut short.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvSpellKindsTests
{
    /// <summary>
    /// The column matters only to the spear trap and the fireball; the other two kinds ignore it.
    /// Any type not listed throws, so a new case cannot pass without casting something.
    /// </summary>
    private static void Cast(SpellKit kit, Type type, int column)
    {
        switch (type)
        {
            case Type.METHO:
                kit.Manager.Spell_Thunder();
                break;
            case Type.SPEAR_TRAP:
                // Spell_SpearTrap takes no column. The trap goes by the last position event, so
                // the broadcast has to come first.
                JxEventListener.Broadcast("EVENT_RECENT_SPEAR_POSITION_X", column);
                kit.Manager.Spell_SpearTrap();
                break;
            case Type.STRONG:
                kit.Manager.Spell_Strong();
                break;
            case Type.FIREBALL:
                kit.Manager.Spell_Fireball(column);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
    }

    // null: no row for the level at all.
    [Theory]
    [InlineData(Type.METHO, null, 1)]
    [InlineData(Type.METHO, 0, 1)]
    [InlineData(Type.METHO, 25, 25)]
    [InlineData(Type.SPEAR_TRAP, null, 1)]
    [InlineData(Type.SPEAR_TRAP, -3, 1)]
    [InlineData(Type.SPEAR_TRAP, 40, 40)]
    [InlineData(Type.STRONG, null, 1)]
    [InlineData(Type.STRONG, 0, 1)]
    [InlineData(Type.STRONG, 30, 30)]
    public void Amounts_are_the_larger_of_1_and_the_table_value_and_a_missing_row_gives_1(Type type, int? table, int damage)
    {
        using var kit = new SpellKit();
        var inven = new GameObject("inven").AddComponent<KvInven>();
        // Matches the id 2 of the level row written below.
        inven.shipLevel = 2;
        if (table is { } value)
        {
            // Strong reads its amount from the level table, the other two from the skill table, so
            // the value is planted in a different place for each.
            if (type == Type.STRONG)
            {
                // TextSource is static, so it is swapped only for this load and then put back. The
                // value lands in the skill_1_Power column.
                var previous = JxCSVLoader.TextSource;
                JxCSVLoader.TextSource = _ => "id,Knight_Max,exp,skill_1_Power,skill_2_Power,HP,ad_reward\n2,6,120," + value + ",75,100,150";
                kit.Fx.Data.dataLevelTable.Load();
                JxCSVLoader.TextSource = previous;
            }
            else
            {
                SpellKit.SkillPower(type == Type.METHO ? 0 : 1, value);
            }
        }

        // 100 is above the largest amount tested, so the block survives and the exact damage can
        // be read.
        var block = kit.Fx.Put("MOB", 2, 5, hp: 100);
        Cast(kit, type, 2);
        Assert.True(kit.Until(() => block.GetHealth() < 100, 5f));
        // Waits on after the first drop, so that a second hit would show up as too much damage.
        kit.Fx.Seconds(0.5f);

        // A table value of -3 must leave 99, and 40 must leave 60.
        Assert.Equal(100 - damage, block.GetHealth());
    }

    [Theory]
    [InlineData(Type.METHO, true)]
    [InlineData(Type.STRONG, true)]
    [InlineData(Type.SPEAR_TRAP, false)]
    [InlineData(Type.FIREBALL, false)]
    public void Meteor_and_strong_kills_report_by_meteor_and_spear_and_fireball_kills_do_not(Type type, bool byMeteor)
    {
        using var kit = new SpellKit();
        // One point of health dies to the smallest possible hit, so no table value is needed.
        var block = kit.Fx.Put("MOB", 2, 5, hp: 1);
        Cast(kit, type, 2);

        Assert.True(kit.Until(() => kit.Ear.kills.Count > 0, 6f));
        // Comparing the whole list also proves that the kill is reported once.
        Assert.Equal([(block, byMeteor)], kit.Ear.kills);
    }

    [Fact]
    public void The_fireball_hits_a_boss_spanning_several_rows_of_its_column_once_and_every_other_block_of_it()
    {
        using var kit = new SpellKit();
        // One hit leaves FireballDamage - 1, while a second would take the boss to -1. The health
        // left at the end therefore counts the hits.
        var boss = kit.Fx.Put("BOSS", 2, 3, hp: (2 * KvSpellFireball.FireballDamage) - 1);
        var front = kit.Fx.Put("MOB", 2, 8, hp: 5);
        var aside = kit.Fx.Put("MOB", 4, 8, hp: 5);
        // Makes sure the boss really covers two rows of the column; without that, a single hit
        // would prove nothing.
        Assert.Same(boss, kit.Fx.Board.GetMonster(2, 3));
        Assert.Same(boss, kit.Fx.Board.GetMonster(2, 2));

        kit.Manager.Spell_Fireball(2);
        Assert.True(kit.Until(() => kit.Spell<KvSpellFireball>().GetState() == KvSpell.State.DEACTIVE, 8f));

        Assert.Equal(KvSpellFireball.FireballDamage - 1, boss.GetHealth());
        Assert.True(front.GetHealth() <= 0);
        Assert.Equal(5, aside.GetHealth());
    }

    [Fact]
    public void The_fireballs_eleven_fires_stand_on_the_column_from_the_rampart_side_and_go_back_to_the_pool()
    {
        using var kit = new SpellKit();
        var fireTemplate = new GameObject(KvSpellFireball.FireEffect);
        fireTemplate.SetActive(false);
        // Registering a template under the effect's name lets the pool hand out fires, which the
        // test then finds under the same name among the active objects.
        kit.Fx.Pool.dicPrefab[KvSpellFireball.FireEffect] = fireTemplate;
        var placed = new List<System.Numerics.Vector3>();
        kit.Manager.Spell_Fireball(1);
        // Fires are sampled frame by frame and kept by position in the order first seen, so one
        // fire is counted once however long it burns. The loop gives up after 90 frames.
        for (var i = 0; i < 90 && placed.Count < 11; i++)
        {
            kit.Fx.Frames(1);
            foreach (var fire in kit.Fx.Pool.dicObjectActive.GetValueOrDefault(KvSpellFireball.FireEffect) ?? [])
            {
                if (!placed.Contains(fire.transform.position))
                {
                    placed.Add(fire.transform.position);
                }
            }
        }

        // Rows are 4 apart: r = 0 gives 42 - 40 = 2 and r = 10 gives 42, so this also fixes the
        // order in which the fires appear.
        Assert.Equal(Enumerable.Range(0, 11).Select(static r => 40f + 2f - (4f * (10 - r))), placed.Select(static p => p.Z));
        // Column 1 is centred at -12 + 2 + 4 = -6.
        Assert.All(placed, static p => Assert.Equal(-12f + 2f + 4f, p.X));
        Assert.True(kit.Until(() => kit.Spell<KvSpellFireball>().GetState() == KvSpell.State.DEACTIVE, 8f));
        Assert.Empty(kit.Fx.Pool.dicObjectActive.GetValueOrDefault(KvSpellFireball.FireEffect) ?? []);
    }

    [Fact]
    public void The_spear_trap_strikes_the_column_of_the_last_position_event()
    {
        using var kit = new SpellKit();
        var first = kit.Fx.Put("MOB", 1, 5, hp: 100);
        var last = kit.Fx.Put("MOB", 4, 5, hp: 100);
        var trap = kit.Spell<KvSpellSpearTrap>();
        JxEventListener.Broadcast("EVENT_RECENT_SPEAR_POSITION_X", 1);
        JxEventListener.Broadcast("EVENT_RECENT_SPEAR_POSITION_X", 4);
        // The trap object moves on the event itself, before any cast: column 4 is centred at -12 +
        // 16 + 2 = 6.
        Assert.Equal(-12f + 16f + 2f, trap.objectTrap!.transform.position.X);

        kit.Manager.Spell_SpearTrap();
        Assert.True(kit.Until(() => trap.GetState() == KvSpell.State.DEACTIVE, 6f));

        // The loss is 1, the least amount, as this test plants no table value.
        Assert.Equal(99, last.GetHealth());
        Assert.Equal(100, first.GetHealth());
        Assert.False(trap.objectTrap.activeSelf);
    }

    [Theory]
    [InlineData(Type.METHO)]
    [InlineData(Type.FIREBALL)]
    public void Leaving_ACTIVE_during_a_hold_ends_the_hold_at_its_next_step(Type type)
    {
        using var kit = new SpellKit();
        var block = kit.Fx.Put("MOB", 2, 5, hp: 1_000_000_000 + 10);
        KvSpell spell = type == Type.METHO ? kit.Spell<KvSpellThunder>() : kit.Spell<KvSpellFireball>();
        Cast(kit, type, 2);
        Assert.True(kit.Until(() => block.GetHealth() < 1_000_000_010, 5f));
        // Some time after the hit the spell is still ACTIVE, which shows that it is inside its
        // hold when it gets cancelled.
        kit.Fx.Seconds(0.3f);
        Assert.Equal(KvSpell.State.ACTIVE, spell.GetState());

        spell.Cancel();
        kit.Fx.Frames(2);

        Assert.Equal(KvSpell.State.DEACTIVE, spell.GetState());
        Assert.False(spell.onActive);
        // Ending early must clean up like a full run: no meteors left over and the orbit camera
        // enabled.
        Assert.False(kit.Spell<KvSpellThunder>().HasMeteors);
        Assert.True(kit.Camera.GetComponent<OrbitCamera>()!.enabled);
    }
}
