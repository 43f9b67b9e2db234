using Engine;

namespace Game;

/// <summary>The game master: the run's mode and wave, as the data layer reads them.</summary>
public partial class KvGameMaster : Behaviour
{
    /// <summary>The mode of the current run; any mode but NORMAL reads the challenge stage table.</summary>
    public static GameMode gameMode = GameMode.NORMAL;

    public static KvGameMaster? Static;

    /// <summary>The wave being played.</summary>
    public int currentWave { get; set; } = 1;
}
