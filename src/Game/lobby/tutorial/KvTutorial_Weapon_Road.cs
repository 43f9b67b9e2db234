/*
 * Takes over a knight row's reload button for one tutorial step. Start switches off the row's
 * other controls, rebinds the reload and requests whatever goods are missing, with the button held
 * off until that request ends. A click then runs CoReload, and OnReloaded moves the chain on
 * through ON_NEXT once the awaited effect finishes.
 */
using System.Collections;
using RwSocket;

namespace Game;

/// <summary>
/// The step on the knight row's reload: the knight and one bullet of its kind are given through a tutorial
/// confirmation when missing, the row's reload button starts the reload, and the step goes on when the row's
/// effect ends after it.
/// </summary>
public class KvTutorial_Weapon_Road : KvTutorial
{
    public KvUIListItemWeapon? m_weapon_item;
    public int m_weapon_Slot;
    public int weaponId;
    public int ammoId;
    public Action? callback;

    private bool listened;
    /// <summary>
    /// Set only by CoReload, so an effect end that follows no reload, such as one from another
    /// play, does not advance the step.
    /// </summary>
    private bool awaiting;

    protected override void Awake()
    {
        weaponId = WeaponAtSlot(m_weapon_Slot);
        ammoId = Weapons is { } table && table.Contains(weaponId) ? table.GetAmmoID(weaponId) : 0;
        callback = OnReloaded;
    }

    protected override void Start()
    {
        if (m_weapon_item is not { } row)
        {
            return;
        }

        Disable(row.toggleEquip, row.buttonUpgrade, row.buttonWeaponBuy);
        if (row.buttonAmmoRoad is { } reload)
        {
            // Earlier listeners are dropped so that a click runs this step's reload alone.
            reload.onClick.RemoveAllListeners();
            reload.onClick.AddListener(ON_CLICK_REROAD_BUTTON);
        }

        row.EffectKnightIconScale();
        var goods = new List<UserItem>();
        if (KvInven.Static?.GetWeapon(weaponId) is null)
        {
            goods.Add(new UserItem(ItemType.WEAPON, weaponId, 0, 1, 0, 0, 0));
        }

        // BulletStock also gives 0 when the inventory has no record of the bullet. With knight and
        // bullet both held the list stays empty, and CoTutorialGoods ends without a request.
        if (BulletStock(ammoId) == 0)
        {
            goods.Add(new UserItem(ItemType.BULLET, ammoId, 0, 1, 0, 0, 0));
        }

        StartCoroutine(CoGoods(goods));
    }

    public void ON_CLICK_REROAD_BUTTON() => StartCoroutine(CoReload());

    private IEnumerator CoGoods(List<UserItem> goods)
    {
        SetInteractable(m_weapon_item?.buttonAmmoRoad, false);
        yield return StartCoroutine(CoTutorialGoods(goods));
        SetInteractable(m_weapon_item?.buttonAmmoRoad, true);
    }

    private IEnumerator CoReload()
    {
        var row = m_weapon_item;
        SetInteractable(row?.buttonAmmoRoad, false);
        if (Online && KvGameMaster.Static is { } master)
        {
            yield return StartCoroutine(master.WEAPON_RELOAD(weaponId, ammoId));
        }

        // Hooked at the first reload and kept, so a later click does not add a second callback.
        if (!listened)
        {
            listened = Listen(row?.BuyEffect, () => callback?.Invoke());
        }

        awaiting = true;
        row?.EffectKnightIconScale();
        // Without a tweener to report the end, the step finishes here directly.
        if (!listened)
        {
            callback?.Invoke();
        }
    }

    private void OnReloaded()
    {
        if (!awaiting)
        {
            return;
        }

        awaiting = false;
        SetInteractable(m_weapon_item?.buttonAmmoRoad, true);
        ON_NEXT();
    }
}
