/*
 * Puts the scene's live game master into a state worth viewing, then hands back a settling wait.
 * The lobby opener only triggers a refresh, while the battle opener swaps the start screen for the
 * battle screen before writing its sample. Both throw when the scene has no game master.
 */
using System.Collections;
using Engine;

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
        // The swap waits for the configured transition time, or 1.5 seconds without a
        // configuration.
        yield return DevScreens.Settle(KvConfig.Static?.startUITransitionTime ?? 1.5f);
        master.startRoot?.SetActive(false);
        AtY(master.topRoot, KvConfig.Static?.startUIGamePositionTop ?? 0f);
        AtY(master.bottomRoot, KvConfig.Static?.startUIGamePositionBottom ?? 0f);
        master.gameRoot?.gameObject.SetActive(true);

        // Display only: the inventory keeps its values.
        master.EVENT_REFRESH_UI();
        // Comes after the refresh, so the sample values are the last ones written.
        master.ShowHudSample();
        yield return DevScreens.Settle(OpenSeconds);
    }

    private static void AtY(Transform? bar, float y)
    {
        if (bar is not null)
        {
            // The position is a copied value, so it is assigned back whole; only the height
            // changes.
            var p = bar.localPosition;
            bar.localPosition = new System.Numerics.Vector3(p.X, y, p.Z);
        }
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master in the scene");
}
