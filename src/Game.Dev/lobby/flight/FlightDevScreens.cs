using System.Collections;

namespace Game;

/// <summary>The ship popups, the grade popup and the hero upgrade dialog as development screens.</summary>
internal static class FlightDevScreens
{
    /// <summary>Long enough for the level-up reveal to finish (about 2.4 s of real time).</summary>
    private const float RevealSeconds = 2.8f;

    [DevScreen("popup.flight-info", Description = "the ship info popup with the player's parts, as the lobby's ship panel opens it")]
    internal static IEnumerator OpenInfo()
    {
        Master().ON_CLICK_FLIGHT_INFO();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("popup.flight-upgrade", Description = "the ship upgrade popup, as the ship info's upgrade button opens it")]
    internal static IEnumerator OpenUpgrade()
    {
        var master = Master();
        master.ON_CLICK_FLIGHT_INFO();
        master.ON_CLICK_FLIGHT_UPGRADE(true);
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("popup.flight-levelup", Way = DevScreenWay.SampleValues, Description = "the level-up reveal of the player's ship level, shown without an upgrade")]
    internal static IEnumerator OpenLevelUp()
    {
        var popup = Master().m_scriptFlightUpgrade?.m_FlightLevelUp ?? throw new InvalidOperationException("the play scene has no level-up popup");
        popup.gameObject.SetActive(true);
        popup.Initialize(true);
        return DevScreens.Settle(RevealSeconds);
    }

    [DevScreen("popup.grade-upgrade", Description = "the grade popup at the player's grade, as the lobby's commander opens it")]
    internal static IEnumerator OpenGrade()
    {
        Master().ON_CLICK_GRADE_UPGRADE();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("popup.hero-upgrade", Way = DevScreenWay.SampleValues, Description = "the hero upgrade dialog of the first hero of the table, at the player's level of it")]
    internal static IEnumerator OpenHero()
    {
        var heroes = KvInven.sources.dataSpecialTable?.GetKeys() ?? [];
        if (heroes.Count == 0 || !Master().OpenHeroUpgradeDialog(heroes[0]))
        {
            throw new InvalidOperationException("no hero to show in the upgrade dialog");
        }

        return DevScreens.Settle(0.1f);
    }

    private static KvGameMaster Master() => KvGameMaster.Static ?? throw new InvalidOperationException("no game master");
}
