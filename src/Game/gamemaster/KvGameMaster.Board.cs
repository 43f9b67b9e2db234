namespace Game;

public partial class KvGameMaster
{
    /// <summary>Debug switch: a meteor kill throws no debris.</summary>
    public static bool SkipCrashPieceEffectWhenMeteor;

    [ResetsStatics(nameof(SkipCrashPieceEffectWhenMeteor))]
    internal static void ResetBoardStatics() => SkipCrashPieceEffectWhenMeteor = false;

    /// <summary>The scene's enemy board.</summary>
    public KvEnemyForce? enemyForce;

    /// <summary>The first stage of the chosen challenge tier.</summary>
    public int quickModeStartStage;

    /// <summary>The board column under the launcher (the spawn point while there is none).</summary>
    public int LauncherColumn()
    {
        var x = playerScript ? playerScript!.transform.position.X : spawnPoint ? spawnPoint!.position.X : 0f;
        var left = enemyForce && enemyForce!.leftTop ? enemyForce.leftTop!.position.X : BattleScene.LeftTop.X;
        return Math.Clamp((int)MathF.Floor((x - left) * 0.25f), 0, KvEnemyForce.constTileNumberWidth - 1);
    }
}
