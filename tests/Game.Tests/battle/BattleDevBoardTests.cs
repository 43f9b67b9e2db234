/*
 * Runs the development battle on the inherited host and plays the player's part by hand, since the
 * board waits in ATTACK until the turn is ended by the N key or by EVENT_ATTACK_STATE_END.
 * StartBattle registers the block templates, builds the battle for a start wave and steps one
 * frame before it takes the board from KvGameMaster. The tests then step frames and watch the
 * board's state, its wave number and the hit points in KvInven.
 */
using Engine;
using Engine.Input;
using State = Game.KvEnemyForce.State;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The development battle plays the game master's side of the board's turns.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevBoardTests : GameStaticsTest
{
    private KvEnemyForce StartBattle(int wave = 1)
    {
        KvBlockTemplates.Register();
        BattleDevDirector.Build(host, AppConfig.FromValues([new("Battle:StartWave", wave.ToString(System.Globalization.CultureInfo.InvariantCulture))]));
        host.Step(1f / 60f);
        return KvGameMaster.Static!.enemyForce!;
    }

    [Fact]
    public void The_battle_starts_a_run_at_the_configured_wave_and_N_ends_the_players_turn()
    {
        var board = StartBattle(wave: 2);
        var scene = GameObject.Find(BattleScene.ObjectName)!.GetComponent<BattleScene>()!;
        Assert.Same(scene.gameMasterObject, board.gameObject);
        Assert.Same(scene.leftTop, board.leftTop);
        Assert.Equal(2, board.wavelCurrent);
        Assert.True(board.onGame);

        Assert.True(host.StepUntil(() => board.GetState() == State.ATTACK, 600));
        Assert.True(board.IsThereAnyMonster());
        host.StepFrames(30);
        Assert.Equal(State.ATTACK, board.GetState());

        // The key is scripted two frames ahead, which falls inside the three frames stepped next.
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key N");
        host.StepFrames(3);

        Assert.NotEqual(State.ATTACK, board.GetState());
    }

    [Fact]
    public void Turn_by_turn_the_first_row_reaches_the_rampart_and_costs_hit_points()
    {
        var board = StartBattle();
        var hp = KvInven.Static!.haveHP;
        var turns = 0;
        while (KvInven.Static.haveHP == hp && turns < 12)
        {
            // The wait also ends on lost hit points, as the row can strike before the board
            // reaches ATTACK again; the loop then leaves without counting a turn.
            Assert.True(host.StepUntil(() => board.GetState() == State.ATTACK || KvInven.Static.haveHP < hp, 1200));
            if (KvInven.Static.haveHP < hp)
            {
                break;
            }

            turns++;
            JxEventListener.Broadcast("EVENT_ATTACK_STATE_END");
        }

        // The wave's start rows fill rows 0 .. n - 1; the front one needs 10 - n marches to reach the wall.
        Assert.Equal(9 - KvData.Static!.GetStartSpawnCount(1), turns);
        Assert.True(KvInven.Static.haveHP < hp);
        host.StepFrames(90);
        Assert.All(Enumerable.Range(0, 6), x => Assert.Null(board.arrayEnemy[x, 9]));
    }

    [Fact]
    public void A_new_wave_begins_two_seconds_after_the_board_announces_it()
    {
        var board = StartBattle();
        // Running coroutines are stopped first so that they cannot move the board out of BREAK
        // early. At 60 frames a second, 114 frames are 1.9 s and the 8 after them reach 2.03 s.
        board.StopAllCoroutines();
        board.Goto(State.BREAK);
        host.StepFrames(114);
        Assert.Equal(State.BREAK, board.GetState());

        host.StepFrames(8);

        Assert.NotEqual(State.BREAK, board.GetState());
        Assert.Equal(2, board.wavelCurrent);
    }
}
