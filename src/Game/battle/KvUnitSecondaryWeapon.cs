using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A secondary weapon resting on one of the launcher's floating slots. The launcher places it and
/// waits, at the end of a volley, until it is back in IDLE with no shot of its own in flight.
/// </summary>
public partial class KvUnitSecondaryWeapon : KvUnit<KvUnitSecondaryWeapon.State>
{
    /// <summary>Second-weapon table type of the slot: 0 laser, 1 homing missile, 2 splash bomb.</summary>
    public int weaponType;

    /// <summary>Number of this weapon among the placed weapons of its type, from 0.</summary>
    public int pairId;

    /// <summary>Number of placed weapons of its type.</summary>
    public int pairCount;

    /// <summary>This weapon's shots in flight.</summary>
    public List<GameObject> listShot = [];

    /// <summary>The damage counter over the weapon, when it has one.</summary>
    public Text? textCounter;

    /// <summary>Slot number; keys the inventory record and the floating slot.</summary>
    public int cannonSlot { get; set; }

    /// <summary>The launcher's floating slot the weapon rests at.</summary>
    public Transform? floatingTransform { get; set; }

    /// <summary>Writes the counter from the inventory record of the slot; nothing without a counter.</summary>
    public virtual void WriteCannonDigit()
    {
    }
}
