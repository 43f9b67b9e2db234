/*
 * Presses scripted keys in a development battle and checks the spells, the heal and the boss
 * reward they lead to. StartBattle builds the battle, waits for the player's turn and hands back
 * the spell manager with a SpellEar that records the spell protocol. Press feeds one key through
 * the input system and steps past it. The tests then compare the protocol, the board's pause flag
 * and the inventory with what the key should have caused.
 */
using Engine;
using Engine.Input;
using Game.Tests.Battle;
using Tests.Shared;
using State = Game.KvEnemyForce.State;

namespace Game.Tests.GameMaster;

/// <summary>The development keys stand in for the skill buttons, with their conditions; the boss alert and the boss's reward.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevKeysTests : GameStaticsTest
{
    /// <summary>
    /// Listening starts after the wait for the turn, so the protocol holds what is heard from then
    /// on. The board and the spell manager must sit on the same game object.
    /// </summary>
    private (KvSpellManager Spells, SpellEar Ear) StartBattle()
    {
        DevBattleKit.Build(host, DevBattleKit.Development);
        DevBattleKit.WaitForTurn(host);
        var board = KvGameMaster.Static!.enemyForce!;
        var spells = KvGameMaster.Static.spellManager!;
        Assert.Same(board.gameObject, spells.gameObject);
        return (spells, SpellEar.Listen());
    }

    private void Press(string key)
    {
        // The key is due two frames ahead and three frames are stepped, so it has been read on
        // return: at frame 100 it is due at 102 and the steps go one beyond.
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key {key}");
        host.StepFrames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_development_configuration_puts_the_keys_beside_the_game_master(bool development)
    {
        // The battle is built either way; the configuration entry alone decides whether the
        // component is there.
        DevBattleKit.Build(host, development ? DevBattleKit.Development : new("Environment", "Production"));
        Assert.Equal(development, KvGameMaster.Static!.GetComponent<BattleDevKeys>() is not null);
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

        // The spell's name is the second word of the first entry, so "START METHO" makes the wait
        // look for "END METHO".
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
        // The first press steps just three frames, so its meteor is still running when this one
        // arrives.
        Press("M");
        Assert.Single(ear.Protocol(), static e => e == "START METHO");
    }

    [Fact]
    public void T_announces_the_launchers_column_and_F_sends_the_fireball_down_it()
    {
        var (spells, ear) = StartBattle();
        var master = KvGameMaster.Static!;
        var column = master.LauncherColumn();
        var x = master.playerScript!.transform.position.X;
        // Columns are 4 units wide and start at x = -12: x = 0 gives floor(12 * 0.25) = 3, and x =
        // -12 gives 0.
        Assert.Equal((int)MathF.Floor((x + 12f) * 0.25f), column);

        Press("T");
        Assert.Equal(column, spells.GetComponent<KvSpellSpearTrap>()!.demageTileX);
        // The trap has to finish before F is pressed, so the fireball is not tried while another
        // spell is active.
        Assert.True(host.StepUntil(() => !spells.GetComponent<KvSpellSpearTrap>()!.onActive, 400));

        // Forgets the trap's entries, so the empty protocol below speaks for the fireball alone.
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
        // Leaves a gap of power + 5. With 100 full and a power of 20, the ship starts at 75, the
        // first heal gives 95 and the second stops at 100 instead of 115.
        inven.haveHP = full - power - 5;
        JxEventListener.Broadcast("EVENT_RECOVER_HP");
        Assert.Equal(full - 5, inven.haveHP);

        JxEventListener.Broadcast("EVENT_RECOVER_HP");
        Assert.Equal(full, inven.haveHP);
        Assert.True(spells.CanSpell(KvSpell.Type.HEAL));
    }

    [Fact]
    public void The_alert_shows_as_a_banner_B_defeats_the_boss_and_the_gems_arrive_once()
    {
        DevBattleKit.Build(host, new("Battle:StartWave", "10"), DevBattleKit.Development);
        DevBattleKit.WaitForTurn(host);
        var master = KvGameMaster.Static!;
        var board = master.enemyForce!;
        Assert.NotNull(EngineObject.FindObjectOfType<KvUnitPetEletric>());

        // Straight to the wave's boss battle.
        board.Reset();
        board.StartGame();
        // Jumps to the boss spawn after a reset and a fresh start, so the wave's ordinary turns
        // need not be played.
        board.Goto(State.B_SPAWN);
        Assert.True(host.StepUntil(() => master.bossAlertRoot!.activeSelf, 240));
        Assert.Equal(3001, board.unitBoss!.GetId());
        Assert.True(host.StepUntil(() => !master.bossAlertRoot!.activeSelf, 600));

        // Counted after the banner: the first boss may gift the meteor's price.
        var gems = KvInven.Static!.haveGem;

        // The key is scripted once the boss battle has reached its attack state; the gem baseline
        // is already taken by then.
        Assert.True(host.StepUntil(() => board.GetState() == State.B_ATTACK, 600));
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key B");
        var reward = KvData.Static!.GetBossData(10)!.reward_gem;
        // Stops at the first change of the gem count, so the equality below also shows that the
        // whole reward came in one step.
        Assert.True(host.StepUntil(() => KvInven.Static.haveGem != gems, 1200));

        // The reward arrives once, and the stage sums carry it to the wave's report.
        Assert.Equal(gems + reward, KvInven.Static.haveGem);
        Assert.Equal(reward, master.stageGemSum);
        Assert.Equal(KvGameMaster.DigitWithScaling(KvInven.Static.haveGem), master.textGem!.text);
        Assert.True(host.StepUntil(() => board.GetState() == State.BREAK, 600));
    }
}
