using System.Collections;
using RwSocket;

namespace Game;

/// <summary>
/// The step at the knight row: a player without the tutorial's knight is given it through a tutorial
/// confirmation, and the next button waits until the knight is held; the row's own buttons are kept off.
/// </summary>
public class KvTutorial_Weapon_Click : KvTutorial
{
    public KvUIListItemWeapon? m_weapon_item;
    public int m_weapon_Slot;
    public int weaponId;

    protected override void Awake() => weaponId = WeaponAtSlot(m_weapon_Slot);

    protected override void Start()
    {
        if (m_weapon_item is not { } row)
        {
            return;
        }

        Disable(row.toggleEquip, row.buttonUpgrade, row.buttonWeaponBuy, row.buttonAmmoRoad);
        if (KvInven.Static?.GetWeapon(weaponId) is null)
        {
            StartCoroutine(CoGiveKnight());
        }
    }

    private IEnumerator CoGiveKnight()
    {
        SetInteractable(nextStepButton, false);
        yield return StartCoroutine(CoTutorialGoods([new UserItem(ItemType.WEAPON, weaponId, 0, 1, 0, 0, 0)]));
        SetInteractable(nextStepButton, KvInven.Static?.GetWeapon(weaponId) is not null);
    }
}
