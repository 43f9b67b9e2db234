using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The step on the knight purchase: its next button buys the knight and goes on once the purchase is confirmed.</summary>
public class KvTutorial_Weapon_Buy : KvTutorial
{
    public Text? textAmmo;
    public Text? textPriceBuy;
    public int m_bullet_Slot;
    public int m_weapon_Slot;
    public int m_bullet_Id;
    public int weaponId;

    /// <summary>The currency marks beside the price: the one the purchase charges shows.</summary>
    public GameObject? priceIconGem;
    public GameObject? priceIconGold;

    protected override void Awake()
    {
        m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);
        weaponId = WeaponAtSlot(m_weapon_Slot);
    }

    protected override void Start() => Refresh();

    /// <summary>Whether the purchase charges gems: below the knight's gold level, as WEAPON_BUY has it.</summary>
    public static bool InGems(KvCSVParserWeapon? table, int shipLevel, int weaponId) =>
        table is not null && shipLevel < table.GetReqLevelGoldBuy(weaponId);

    /// <summary>The price in the currency the purchase will charge; -1 without the table.</summary>
    public static int Price(KvCSVParserWeapon? table, int shipLevel, int weaponId) =>
        table is null ? -1 : InGems(table, shipLevel, weaponId) ? table.GetPriceGem(weaponId) : table.GetPriceGold(weaponId);

    public override void ON_CLICK_BUTTON()
    {
        // On the game master: a purchase short of money closes the panel (and this step with it) to open a store,
        // and the button must still come back for the panel's reopening.
        if (Online && KvGameMaster.Static is { } master)
        {
            master.StartCoroutine(CoBuy(master));
        }
        else
        {
            ON_NEXT();
        }
    }

    private IEnumerator CoBuy(KvGameMaster master)
    {
        SetInteractable(nextStepButton, false);
        int before = Bought();
        yield return master.StartCoroutine(master.WEAPON_BUY(weaponId));
        Refresh();
        SetInteractable(nextStepButton, true);
        if (Bought() > before)
        {
            ON_NEXT();
        }
    }

    // A knight bought at its room arrives as a bullet of its kind: either count rising is a confirmed purchase.
    private int Bought()
    {
        int ammo = Weapons is { } table && table.Contains(weaponId) ? table.GetAmmoID(weaponId) : 0;
        return (KvInven.Static?.GetWeapon(weaponId)?.qty ?? 0) + BulletStock(ammo);
    }

    private void Refresh()
    {
        SetText(textAmmo, BulletStock(m_bullet_Id).ToString(CultureInfo.InvariantCulture));
        int ship = KvInven.Static?.shipLevel ?? 0;
        KvGameMaster.SetDigitWithScaling(Price(Weapons, ship, weaponId), textPriceBuy);
        bool gems = InGems(Weapons, ship, weaponId);
        priceIconGem?.SetActive(gems);
        priceIconGold?.SetActive(!gems);
    }
}
