using Engine;
using Game;
using Game.Desktop;

namespace Bench.Window;

/// <summary>
/// The lobby and the management panel over it, as the development battle scene builds them (no server), drawn
/// with the game's art; "--art off" leaves the art out, for the figures before it.
/// </summary>
internal static class LobbyScenes
{
    // Frames the lobby is given to come up before the panel is opened over it.
    private const int PanelAfterFrames = 30;

    /// <summary>False draws the lobby without the art atlas, frames and display font.</summary>
    public static bool WithArt { get; set; } = true;

    public static void Lobby(EngineHost host)
    {
        if (WithArt)
        {
            _ = GameArt.Attach(host);
        }

        BattleDevScene.Build(host, AppConfig.Current.With([new("Battle:Lobby", "true")]));
    }

    public static void Panel(EngineHost host)
    {
        Lobby(host);
        new GameObject("BenchPanelOpener").AddComponent<PanelOpener>();
    }

    private sealed class PanelOpener : Behaviour
    {
        private int frames;

        protected internal override void Update()
        {
            if (++frames >= PanelAfterFrames && KvGameMaster.Static is { } master && master)
            {
                master.ON_CLICK_KNIGHT_MANAGE(true);
                enabled = false;
            }
        }
    }
}
