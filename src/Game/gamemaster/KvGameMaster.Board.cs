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
}
