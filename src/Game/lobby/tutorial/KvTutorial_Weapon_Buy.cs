using System.Collections;
using System.Globalization;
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

    protected override void Awake()
    {
        m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);
        weaponId = WeaponAtSlot(m_weapon_Slot);
    }

    protected override void Start()
    {
        SetText(textAmmo, BulletStock(m_bullet_Id).ToString(CultureInfo.InvariantCulture));
        KvGameMaster.SetDigitWithScaling(Weapons?.GetPriceGold(weaponId) ?? -1, textPriceBuy);
    }

    public override void ON_CLICK_BUTTON()
    {
        if (Online)
        {
            StartCoroutine(CoBuy());
        }
        else
        {
            ON_NEXT();
        }
    }

    private IEnumerator CoBuy()
    {
        SetInteractable(nextStepButton, false);
        int before = KvInven.Static?.GetWeapon(weaponId)?.qty ?? 0;
        if (KvGameMaster.Static is { } master)
        {
            yield return StartCoroutine(master.WEAPON_BUY(weaponId));
        }

        SetInteractable(nextStepButton, true);
        if ((KvInven.Static?.GetWeapon(weaponId)?.qty ?? 0) > before)
        {
            ON_NEXT();
        }
    }
}
