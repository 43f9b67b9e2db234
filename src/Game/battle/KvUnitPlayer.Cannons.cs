/*
 * Fills listSecondaryWeapon from the inventory's cannon records and moves the weapons between the
 * object pool and the scene. PlaceCannon empties the list, takes a pooled weapon for each usable
 * record, then makes a second pass to tell the weapons how many share their type. ClearCannon
 * gives them back, and HideCannonDamageDigit works on whatever is listed at the time of the call.
 */
using Engine;

namespace Game;

public partial class KvUnitPlayer
{
    /// <summary>
    /// Places the inventory's secondary weapons on their floating slots, numbering the weapons of each
    /// type; a record with no valid type, no floating slot or no template is skipped with a log line.
    /// </summary>
    public void PlaceCannon()
    {
        ClearCannon();
        var counter = new int[KvCSVParserSecondWeapon.TypeCount];
        var table = KvData.Static?.GetSecondWeapon();
        var cannons = KvInven.Static?.listCannon ?? [];
        foreach (var record in cannons)
        {
            // The same number is the key into the weapon table and the index into
            // listFloatingSlot, so it has to pass both checks below.
            var slot = record.secondaryWeaponSlot;
            if (table?.GetWeaponType(slot) is not int type)
            {
                Debug.LogWarning("KvUnitPlayer.PlaceCannon - no weapon type for slot - " + slot);
                continue;
            }

            if (slot < 0 || slot >= listFloatingSlot.Count)
            {
                Debug.LogWarning("KvUnitPlayer.PlaceCannon - no floating slot - " + slot);
                continue;
            }

            var name = table.GetPrefab(slot);
            var go = string.IsNullOrEmpty(name) ? null : JxObjectPool.Static?.Take(name);
            if (go?.GetComponent<KvUnitSecondaryWeapon>() is not { } weapon)
            {
                Debug.LogWarning("KvUnitPlayer.PlaceCannon - no weapon template - " + name);
                JxObjectPool.Static?.Return(go);
                continue;
            }

            weapon.weaponType = type;
            weapon.cannonSlot = slot;
            // The id is the count so far: two weapons of one type get 0 and 1. Their shared total,
            // 2, is known only once the loop has ended, hence the second pass for pairCount.
            weapon.pairId = counter[type]++;
            weapon.floatingTransform = listFloatingSlot[slot];
            weapon.transform.position = listFloatingSlot[slot].position;
            // Switched on last, so code that runs on enabling finds type, slot and position
            // already set.
            go!.SetActive(true);
            listSecondaryWeapon.Add(weapon);
        }

        foreach (var weapon in listSecondaryWeapon)
        {
            weapon.pairCount = counter[weapon.weaponType];
        }
    }

    public void ClearCannon()
    {
        foreach (var weapon in listSecondaryWeapon)
        {
            if (weapon)
            {
                JxObjectPool.Static?.Return(weapon.gameObject);
            }
        }

        listSecondaryWeapon.Clear();
    }

    public void HideCannonDamageDigit(bool hide)
    {
        foreach (var weapon in listSecondaryWeapon)
        {
            if (!weapon || weapon.textCounter is not { } text)
            {
                continue;
            }

            text.enabled = !hide;
            if (!hide)
            {
                weapon.WriteCannonDigit();
            }
        }
    }
}
