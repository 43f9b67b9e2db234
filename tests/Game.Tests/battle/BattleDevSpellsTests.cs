/*
 * Presses the development spell keys in a running battle and checks the spells through the events
 * they send. StartBattle steps the board to its attack state and returns the spell manager with an
 * ear that records what is broadcast from then on. Press feeds one scripted key and steps past it,
 * so a cast has begun when it returns.
 */
using Engine;
using Engine.Input;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The development battle's spell keys stand in for the skill buttons, with their conditions.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevSpellsTests : GameStaticsTest
{
    private (KvSpellManager Spells, SpellEar Ear) StartBattle()
    {
        KvBlockTemplates.Register();
        BattleDevDirector.Build(host, AppConfig.FromValues([]));
        host.Step(1f / 60f);
        var board = KvGameMaster.Static!.enemyForce!;
        Assert.True(host.StepUntil(() => board.GetState() == KvEnemyForce.State.ATTACK, 600));
        var spells = KvGameMaster.Static.spellManager!;
        // The spell manager sits on the board's own object, so the tests can fetch the single
        // spell components through it.
        Assert.Same(board.gameObject, spells.gameObject);
        return (spells, SpellEar.Listen());
    }

    private void Press(string key)
    {
        // The script counts in absolute frames, so the key is set two frames ahead of the current
        // one and the three steps below run over it.
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key {key}");
        host.StepFrames(3);
    }

    [Theory]
    [InlineData("M", "START METHO")]
    [InlineData("T", "START SPEAR_TRAP")]
    [InlineData("H", "EFFECT HEAL")]
    [InlineData("G", "START STRONG")]
    public void Each_key_casts_its_spell_and_it_holds_and_releases_the_board(string key, string first)
    {
        var (spells, ear) = StartBattle();
        var board = KvGameMaster.Static!.enemyForce!;
        Press(key);
        Assert.Equal(first, ear.Protocol().FirstOrDefault());
        Assert.True(board.pauseMove);

        // The second word names the spell: "START METHO" gives "METHO", and the wait is then for
        // "END METHO".
        var kind = first.Split(' ')[1];
        Assert.True(host.StepUntil(() => ear.Protocol().Contains("END " + kind), 400));
        Assert.False(board.pauseMove);
        Assert.False(spells.OnSpell());
    }

    [Fact]
    public void A_second_meteor_key_while_one_runs_is_refused_as_the_button_would_be()
    {
        var (_, ear) = StartBattle();
        Press("M");
        Press("M");
        // Passes only on exactly one match, so a second start would fail it.
        Assert.Single(ear.Protocol(), static e => e == "START METHO");
    }

    [Fact]
    public void T_announces_the_launchers_column_and_F_sends_the_fireball_down_it()
    {
        var (spells, ear) = StartBattle();
        var column = BattleDevSpells.LauncherColumn();
        var x = KvGameMaster.Static!.playerScript!.transform.position.X;
        // Columns are 4 units wide from the left edge at -12: x = 0 gives 12 * 0.25 = 3, column 3.
        Assert.Equal((int)MathF.Floor((x + 12f) * 0.25f), column);

        Press("T");
        Assert.Equal(column, spells.GetComponent<KvSpellSpearTrap>()!.demageTileX);
        // The trap has to finish and the ear be emptied before F, so that the empty protocol below
        // speaks for the fireball alone.
        Assert.True(host.StepUntil(() => !spells.GetComponent<KvSpellSpearTrap>()!.onActive, 400));

        ear.heard.Clear();
        Press("F");
        var fireball = spells.GetComponent<KvSpellFireball>()!;
        Assert.True(fireball.onActive);
        Assert.Equal(column, fireball.attackTileX);
        Assert.Empty(ear.Protocol());
    }

    [Fact]
    public void The_heal_credits_the_skills_power_on_the_rampart_up_to_the_ships_hit_points()
    {
        var (spells, _) = StartBattle();
        var inven = KvInven.Static!;
        var full = inven.haveHP;
        var power = KvSpell.Amount(inven.GetSpellPowerHeal());
        // With 100 full and a power of 20 this starts at 75: the first heal gives 95, the second
        // would give 115 and is cut to 100.
        inven.haveHP = full - power - 5;
        JxEventListener.Broadcast("EVENT_RECOVER_HP");
        Assert.Equal(full - 5, inven.haveHP);

        JxEventListener.Broadcast("EVENT_RECOVER_HP");
        Assert.Equal(full, inven.haveHP);
        Assert.True(spells.CanSpell(KvSpell.Type.HEAL));
    }
}
