using System.Collections;

namespace Game;

/// <summary>The lobby's ship panel and the battle screen with every counter written, as development screens.</summary>
internal static class HudDevScreens
{
    private const float OpenSeconds = 0.6f;

    [DevScreen("lobby.counters", Way = DevScreenWay.SampleValues, Description = "the lobby's counters and ship panel, written by a full refresh")]
    internal static IEnumerator OpenLobby()
    {
        Master().EVENT_REFRESH_UI();
        return DevScreens.Settle(OpenSeconds);
    }

    [DevScreen("battle.hud", Way = DevScreenWay.SampleValues, Description = "the battle screen's counters: HP at the danger bar, the timer hurrying, the warning, the boss banner and a praise")]
    internal static IEnumerator OpenBattle()
    {
        var master = Master();
        yield return GameMasterDevScreens.BattleView(master);

        // Display only: the inventory keeps its values.
        master.EVENT_REFRESH_UI();
        master.ShowHudSample();
        yield return DevScreens.Settle(OpenSeconds);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
