/*
 * Plays the boss battle of wave 10 through the real director, board and HUD. The test jumps the
 * board to the boss spawn, then waits on states in order: banner, boss attack, scripted kill key,
 * flying gems, break. Each wait has a step limit, so a stuck phase fails instead of hanging.
 */
using Engine;
using Engine.Input;
using State = Game.KvEnemyForce.State;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The development battle shows the boss alert and the battle's reward, and holds the pet.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevBossHudTests : GameStaticsTest
{
    [Fact]
    public void The_alert_shows_as_a_banner_B_defeats_the_boss_and_the_gems_arrive_once()
    {
        KvBlockTemplates.Register();
        var director = BattleDevDirector.Build(host, AppConfig.FromValues([new("Battle:StartWave", "10")]));
        host.Step(1f / 60f);
        var board = KvGameMaster.Static!.enemyForce!;
        var hud = director.GetComponent<BattleDevBossHud>()!;
        Assert.NotNull(EngineObject.FindObjectOfType<KvUnitPetEletric>());
        // Straight to the wave's boss battle.
        board.Reset();
        board.StartGame();
        board.Goto(State.B_SPAWN);
        // Read before the fight, so the exact sum at the end fails on a missing reward as well as
        // on one paid twice.
        var gems = KvInven.Static!.haveGem;

        Assert.True(host.StepUntil(() => hud.banner!.activeSelf, 240));
        Assert.Equal(3001, board.unitBoss!.GetId());
        // The cast drops a fraction of a frame, so two extra frames carry the run past the
        // banner's end.
        host.StepFrames((int)(BattleDevBossHud.BannerSeconds * 60f) + 2);
        Assert.False(hud.banner!.activeSelf);

        Assert.True(host.StepUntil(() => board.GetState() == State.B_ATTACK, 600));
        InputSystem.Of(host).Source = ScriptedInputSource.Parse($"{Time.frameCount + 2} key B");
        Assert.True(host.StepUntil(() => hud.gemFlyer!.gameObject.activeSelf, 900));
        Assert.True(host.StepUntil(() => board.GetState() == State.BREAK, 300));
        host.StepFrames(90);

        Assert.False(hud.gemFlyer!.gameObject.activeSelf);
        Assert.Equal(gems + KvData.Static!.GetBossData(10)!.reward_gem, KvInven.Static.haveGem);
    }
}
