using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// What the play scene's groups build on: the field, the game master (not yet awake, so its references
/// can be set), the lobby and battle canvases with their roots, and the hook points of later groups.
/// </summary>
public sealed class PlaySceneContext(BattleScene field, KvGameMaster master, AppConfig config)
{
    public BattleScene field { get; } = field;

    public KvGameMaster master { get; } = master;

    /// <summary>The configuration the scene is built from.</summary>
    public AppConfig config { get; } = config;

    /// <summary>The game master's own object: the board, the spells and the managers go here.</summary>
    public GameObject masterObject => master.gameObject;

    /// <summary>The lobby's canvas (drawn over the battle canvas).</summary>
    public Canvas? lobbyCanvas { get; set; }

    /// <summary>The lobby root: the start root that fades in on the lobby; lobby buttons go under it.</summary>
    public Transform? lobbyRoot { get; set; }

    /// <summary>The lobby's top bar (counters) and bottom bar (version, continue buttons).</summary>
    public Transform? lobbyTop { get; set; }

    public Transform? lobbyBottom { get; set; }

    /// <summary>Where the lobby's development panel goes (development configuration only; null otherwise).</summary>
    public Transform? devPanelRoot { get; set; }

    /// <summary>The lobby's windows and popups: shown over the lobby, under its own toggling.</summary>
    public Transform? lobbyWindows { get; set; }

    /// <summary>The battle's canvas; its object is the game master's battle root.</summary>
    public Canvas? battleCanvas { get; set; }

    /// <summary>The battle root: shown while a run is on.</summary>
    public Transform? battleRoot { get; set; }

    /// <summary>The clear and result screens' canvas, over the lobby and the battle.</summary>
    public Canvas? screensCanvas { get; set; }

    /// <summary>Whether the development keys and panels are on.</summary>
    public bool development { get; set; }
}
