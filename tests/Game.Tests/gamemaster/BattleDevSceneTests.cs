/*
 * Builds development battles from configuration entries and plays them through the real game
 * master, board and event broadcasts. Every test builds with DevBattleKit and waits for the
 * player's turn before it touches the board or the inventory. From there it drives the run by
 * broadcasts, scripted keys, a button press or a forced board state, and steps frames until the
 * result shows. Waits and turn loops are bounded, so a stalled battle ends in a failed assertion.
 */
using Engine;
using Engine.Input;
using Tests.Shared;
using State = Game.KvEnemyForce.State;

namespace Game.Tests.GameMaster;

/// <summary>The development battle runs through the real game master: the configured run, its gains, its turns and its waves.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevSceneTests : GameStaticsTest
{
    [Fact]
    public void The_run_starts_at_the_configured_wave_and_mode_and_the_game_master_credits_gains()
    {
        // The challenge table has one wave: a later one is empty, and the board would pass it at once.
        DevBattleKit.Build(host, new("Battle:StartWave", "1"), new("Battle:Mode", "challenge"), new("Battle:Preset", "rich"));
        DevBattleKit.WaitForTurn(host);

        var master = KvGameMaster.Static!;
        Assert.Equal(GameMode.CHALLENGE, KvGameMaster.gameMode);
        Assert.Equal(1, master.currentWave);
        Assert.Equal("1", master.textWave!.text);
        Assert.Equal("1.0M", master.textGold!.text);

        // Empties the list so that the count below covers the two broadcasts that follow.
        master.listAddGold.Clear();
        JxEventListener.Broadcast("EVENT_ADD_GOLD", 500, false, true);
        // Differs from the broadcast above in its amount and its last argument. The pair must
        // leave one entry in the list, and the total checked later is 1,000,500, not 1,000,570.
        JxEventListener.Broadcast("EVENT_ADD_GOLD", 70, false, false);
        Assert.Single(master.listAddGold);
        JxEventListener.Broadcast("EVENT_SET_DAMAGE", 30);

        // The HP number runs down to the new value.
        host.StepFrames(90);

        Assert.Equal(1_000_500, KvInven.Static!.haveGold);
        Assert.Equal(KvGameMaster.DigitWithScaling(KvInven.Static.haveHP), master.textHP!.text);
        Assert.NotNull(GameObject.Find(BattleScene.ObjectName));
    }

    [Fact]
    public void The_field_showcase_flies_coins_and_boxes_that_the_game_master_credits_and_pops()
    {
        // A fixed seed makes the showcase's random choices repeat from run to run.
        host.Random = new Random(11);
        var dev = DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:FieldShowcase", "true"));
        var showcase = dev.GetComponent<KvFieldShowcase>()!;

        // The beats start with the turn: the stage sums count from the battle loop's start.
        showcase.enabled = false;
        DevBattleKit.WaitForTurn(host);
        showcase.enabled = true;
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        // Taken before any beat of the re-enabled showcase has been stepped, so the gains below
        // are measured from here.
        var (gold, gem, parts) = (inven.haveGold, inven.haveGem, inven.haveParts);
        host.StepFrames(600);

        Assert.True(inven.haveGold > gold, "coins and gold boxes paid");
        Assert.True(inven.haveGem > gem && inven.haveParts > parts, "gem and parts boxes paid");
        // The sum may run ahead of the inventory, because a coin still in flight is counted but
        // not yet paid. Hence at least, not equal.
        Assert.True(master.stageGoldSum >= inven.haveGold - gold, "every paid coin was counted at launch");
        Assert.True(dev.GetComponent<KvFieldShowcase>()!.beats > 20);

        // Once the beats stop the pops drain.
        dev.GetComponent<KvFieldShowcase>()!.enabled = false;
        host.StepFrames(300);
        Assert.True(master.listAddGold.Count == 0, "the gold pops keep up");
    }

    [Fact]
    public void The_board_sits_on_the_game_masters_object_at_the_configured_wave_and_N_ends_the_players_turn()
    {
        DevBattleKit.Build(host, new("Battle:StartWave", "2"), DevBattleKit.Development);
        DevBattleKit.WaitForTurn(host);
        var board = KvGameMaster.Static!.enemyForce!;
        var scene = GameObject.Find(BattleScene.ObjectName)!.GetComponent<BattleScene>()!;
        Assert.Same(scene.gameMasterObject, board.gameObject);
        Assert.Same(scene.leftTop, board.leftTop);
        Assert.Equal(2, board.wavelCurrent);
        Assert.True(board.onGame);
        host.StepFrames(30);
        // Thirty frames without a key leave the board in ATTACK, so the change of state after N is
        // the key's doing.
        Assert.Equal(State.ATTACK, board.GetState());

        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key N");
        host.StepFrames(3);

        // Asks just that ATTACK was left, because the state reached within these few frames is not
        // fixed here.
        Assert.NotEqual(State.ATTACK, board.GetState());
    }

    [Fact]
    public void Without_the_development_configuration_the_keys_do_nothing()
    {
        DevBattleKit.Build(host);
        DevBattleKit.WaitForTurn(host);
        var board = KvGameMaster.Static!.enemyForce!;
        // Two keys on separate script lines, due two and four frames ahead; the six steps below
        // cover both.
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key N\n{Time.frameCount + 4} key M");
        host.StepFrames(6);

        Assert.Equal(State.ATTACK, board.GetState());
        Assert.False(KvGameMaster.Static.spellManager!.OnSpell());
    }

    [Fact]
    public void Turn_by_turn_the_first_row_reaches_the_rampart_and_costs_hit_points()
    {
        DevBattleKit.Build(host);
        DevBattleKit.WaitForTurn(host);
        var board = KvGameMaster.Static!.enemyForce!;
        var hp = KvInven.Static!.haveHP;
        var turns = 0;
        // Ends each turn without attacking until the hit points fall. The cap of 12 keeps a battle
        // that never does damage from looping forever.
        while (KvInven.Static.haveHP == hp && turns < 12)
        {
            // Waits for whichever comes first, the next player turn or the damage, since the
            // damage may fall before another turn begins.
            Assert.True(host.StepUntil(() => board.GetState() == State.ATTACK || KvInven.Static.haveHP < hp, 1200));
            if (KvInven.Static.haveHP < hp)
            {
                break;
            }

            // Counts the player turns ended before the damage. The damage is checked first, so the
            // pass that sees it adds nothing.
            turns++;
            JxEventListener.Broadcast("EVENT_ATTACK_STATE_END");
        }

        // The wave's start rows fill rows 0 .. n - 1; the front one needs 10 - n marches to reach the wall.
        Assert.Equal(9 - KvData.Static!.GetStartSpawnCount(1), turns);
        Assert.True(KvInven.Static.haveHP < hp);
        host.StepFrames(90);
        // The row at the wall must be empty in all six columns once it has done its damage.
        Assert.All(Enumerable.Range(0, 6), x => Assert.Null(board.arrayEnemy[x, 9]));
    }

    [Fact]
    public void A_cleared_wave_shows_the_clear_screen_and_its_next_button_starts_the_next_wave()
    {
        DevBattleKit.Build(host);
        DevBattleKit.WaitForTurn(host);
        var master = KvGameMaster.Static!;
        var board = master.enemyForce!;
        // Stops the board's running routines first, so none of them moves it out of the state
        // forced on the next line.
        board.StopAllCoroutines();
        board.Goto(State.BREAK);
        Assert.True(host.StepUntil(() => master.clearRoot!.activeSelf, 120));
        Assert.Equal(KvGameMaster.State.BREAK, master.m_State);
        Assert.Equal("1", master.textClearStageNo!.text);
        // The break has to hold for as long as nobody presses the button, so a long wait must
        // change nothing.
        host.StepFrames(240);
        Assert.Equal(State.BREAK, board.GetState());

        master.buttonClearNext!.Press();
        Assert.True(host.StepUntil(() => board.GetState() != State.BREAK, 300));
        Assert.False(master.clearRoot!.activeSelf);
        // The board, the game master and, below, the inventory each keep a wave number, and all
        // three must move to 2.
        Assert.Equal((2, 2), (board.wavelCurrent, master.currentWave));
        Assert.Equal(2, KvInven.Static!.waveCurrent);
        Assert.True(host.StepUntil(() => master.m_State == KvGameMaster.State.ON_GAME, 60));
    }

    [Fact]
    public void A_lost_run_ended_with_the_development_key_N_shows_the_result_screen()
    {
        DevBattleKit.Build(host, DevBattleKit.Development);
        DevBattleKit.WaitForTurn(host);
        var master = KvGameMaster.Static!;
        var board = master.enemyForce!;
        (KvInven.Static!.haveLife, KvInven.Static.haveHP) = (1, 1);
        for (var turn = 0; turn < 12 && master.m_State != KvGameMaster.State.END; turn++)
        {
            // The run may end while the enemies move, so the wait accepts the end as well as
            // another turn. Without that, the final pass would time out.
            Assert.True(host.StepUntil(() => board.GetState() == State.ATTACK || master.m_State == KvGameMaster.State.END, 1200));
            if (master.m_State != KvGameMaster.State.END)
            {
                InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key N");
                host.StepFrames(3);
            }
        }

        // The loop also stops after 12 turns, so this tells a lost run from one that merely ran
        // out of turns.
        Assert.Equal(KvGameMaster.State.END, master.m_State);
        Assert.True(host.StepUntil(() => master.resultGameOver!.activeSelf, 600), "the lost run never showed its result screen");
        Assert.Equal("1", master.textResultStage!.text);
    }
}
