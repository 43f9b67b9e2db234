using Engine;

namespace Game;

/// <summary>What the two ship companions share: the next ship level's parts test and the way out at the last level.</summary>
internal static class FlightCompanion
{
    /// <summary>
    /// False at or past the ship table's last level; otherwise whether the parts are short of the next level
    /// (the ship table's last level is offered, as the ship popups do).
    /// </summary>
    public static bool NextLevel(out bool partsShort)
    {
        partsShort = false;
        var ships = KvInven.sources.dataPlayerShipTable ?? KvData.Static?.GetPlayerShip();
        var inven = KvInven.Static;
        if (ships is null || inven is null || ships.GetKeys().Count == 0)
        {
            return false;
        }

        int last = ships.GetKeys()[^1];
        if (inven.shipLevel >= last)
        {
            return false;
        }

        int next = Math.Min(inven.shipLevel + 1, last);

        partsShort = inven.haveParts < ships.GetRequreParts(next);
        return true;
    }

    /// <summary>Hides the companion's object; a step on it leaves the chain and ends the tutorial, so the back key works again.</summary>
    public static void HideAndEnd(Behaviour companion)
    {
        if (companion.GetComponent<KvTutorial>() is { } step)
        {
            step.Abandon();
        }

        companion.gameObject.SetActive(false);
    }
}
