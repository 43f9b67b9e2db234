using Engine;

namespace Game;

/// <summary>The game master: the run's mode, wave and state, as the data layer and the back key read them.</summary>
public partial class KvGameMaster : JxState<KvGameMaster.State>
{
    /// <summary>The mode of the current run; any mode but NORMAL reads the challenge stage table.</summary>
    public static GameMode gameMode = GameMode.NORMAL;

    public static KvGameMaster? Static;

    [ResetsStatics(nameof(Static), nameof(gameMode))]
    internal static void ResetStatics()
    {
        Static = null;
        gameMode = GameMode.NORMAL;
    }

    /// <summary>The wave being played.</summary>
    public int currentWave { get; set; } = 1;

    /// <summary>The battle's pause menu; the back key opens it in battle when nothing else is open.</summary>
    public GameObject? pauseRoot;
}
