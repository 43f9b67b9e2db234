using System.Collections;
using Engine;

namespace Game;

/// <summary>The management panel's CANNON tab: the launcher's cannon slots and the balls of the selected cannon.</summary>
public partial class KvGameMaster
{
    /// <summary>The cannon slot buttons of the CANNON tab, by slot index.</summary>
    public GameObject?[] arrayCannonSlot = [];

    /// <summary>The last power the join toggle wrote.</summary>
    public int knightPowerOnManage;

    /// <summary>Builds the CANNON tab; the panel's build waits for it.</summary>
    public IEnumerator CoroutineCannonDisplay()
    {
        yield return null;
    }
}
