using Engine;

namespace Game.Tests.GameMaster;

/// <summary>The development battle on a test host: the real play scene, a run started through the game master.</summary>
internal static class DevBattleKit
{
    public const float Frame = 1f / 60f;

    /// <summary>The development configuration, so the battle's development keys act.</summary>
    public static readonly KeyValuePair<string, string?> Development = new("Environment", "Development");

    public static BattleDevScene Build(EngineHost host, params KeyValuePair<string, string?>[] values)
    {
        KvBlockTemplates.Register();

        // The lobby's notices (the register prompt above all) would hold a test's lobby until closed: off unless asked for.
        KeyValuePair<string, string?>[] quiet = values.Any(v => v.Key == KvGameMaster.NoticesSetting) ? [] : [new(KvGameMaster.NoticesSetting, "false")];
        return BattleDevScene.Build(host, AppConfig.FromValues([.. values, .. quiet]));
    }

    /// <summary>Steps until the run hands the player a turn on a board with blocks.</summary>
    public static void WaitForTurn(EngineHost host, int frames = 900)
    {
        Assert.True(host.StepUntil(TurnReady, frames), "the run never handed a turn to the launcher");
    }

    public static bool TurnReady() =>
        KvGameMaster.Static is { m_State: KvGameMaster.State.ON_GAME, gameStarted: true, playerScript: { IdleInited: true } p, enemyForce: { } board }
        && board.GetState() == KvEnemyForce.State.ATTACK && p.GetState() == KvUnitPlayer.State.IDLE && board.IsThereAnyMonster();
}
