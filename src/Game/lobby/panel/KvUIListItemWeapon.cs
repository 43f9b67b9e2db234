using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>One ship upgrade row of the panel's WEAPON tab: one of the launcher's five upgrade lines.</summary>
public class KvUIListItemWeapon : Behaviour
{
    public const float RowHeight = 130f;

    public static readonly Color RowColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color UpgradeColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color LockColor = new(0.35f, 0.35f, 0.4f);

    public ShipUpgradeType weaponUpgradeType;
    public Image[] weaponIconTemp = [];
    public Toggle? toggleEquip;
    public Button? buttonUpgrade;
    public Button? buttonAmmoRoad;
    public Button? buttonWeaponBuy;
    public Button? buttonLock;
    public Text? textHave;
    public Text? textPower;
    public Text? textNextPower;
    public Text? textUse;
    public Text? textNextUse;
    public Text[] textPriceBuy = [];
    public Text[] textRequreLv = [];
    public Image[] imagePriceIconGem = [];
    public Image[] imagePriceIconGold = [];
    public Image[] imagePriceIconLock = [];
    public GameObject? BuyEffect;
    public int ammoId;

    /// <summary>Binds the upgrade button and hides the flash copies of the icon.</summary>
    public void Initialize()
    {
        if (buttonUpgrade)
        {
            buttonUpgrade!.onClick.RemoveAllListeners();
            buttonUpgrade.onClick.AddListener(ON_CLICK_UPGRADE_BUTTON);
            buttonUpgrade.interactable = true;
        }

        foreach (var icon in weaponIconTemp)
        {
            if (icon)
            {
                icon.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The counts are not used: the row re-reads its line.</summary>
    public void SetHave(int inHave, int inHaveReserve) => UpdateCondition();

    /// <summary>A confirmed upgrade raises the line's level in the inventory.</summary>
    public void AddHave(int inQty, int inQtyReserve)
    {
        if (KvInven.Static is { } inven)
        {
            KvGameMaster.RaiseUpgradeLine(inven, weaponUpgradeType, inQty);
        }

        UpdateCondition();
    }

    /// <summary>The line's level and whether it can go up now.</summary>
    public void UpdateCondition()
    {
        var level = Level();
        Set(textPower, "LV." + level.ToString(CultureInfo.InvariantCulture));
        var upgradable = weaponUpgradeType != ShipUpgradeType.NONE;
        if (buttonUpgrade)
        {
            buttonUpgrade!.gameObject.SetActive(upgradable);
        }

        if (buttonLock)
        {
            buttonLock!.gameObject.SetActive(!upgradable);
        }
    }

    public void EffectKnightIconScale()
    {
    }

    public void ON_CLICK_UPGRADE_BUTTON()
    {
        if (!buttonUpgrade || !buttonUpgrade!.gameObject.activeSelf)
        {
            return;
        }

        switch (weaponUpgradeType)
        {
            case ShipUpgradeType.MAIN_WEAPON_POWER:
                StartCoroutine(nameof(CO_ON_CLICK_UPGRADE_WEAPON_POWER));
                break;
            case ShipUpgradeType.MAIN_WEAPON_COUNT:
                StartCoroutine(nameof(CO_ON_CLICK_UPGRADE_WEAPON_COUNT));
                break;
            case ShipUpgradeType.SKILL_FULL_ATTACK1 or ShipUpgradeType.SKILL_LINE_ATTACK2 or ShipUpgradeType.SKILL_RECOVER_HP3:
                StartCoroutine(nameof(CO_ON_CLICK_UPGRADE_SKILL), weaponUpgradeType - ShipUpgradeType.SKILL_FULL_ATTACK1);
                break;
        }
    }

    public IEnumerator CO_ON_CLICK_UPGRADE_WEAPON_POWER() => WhileLocked(master => master.WEAPON_POWER_UPGRADE());

    public IEnumerator CO_ON_CLICK_UPGRADE_WEAPON_COUNT() => WhileLocked(master => master.WEAPON_COUNT_UPGRADE());

    public IEnumerator CO_ON_CLICK_UPGRADE_SKILL(int inSkill) => WhileLocked(master => master.SKILL_UPGRADE(inSkill));

    /// <summary>
    /// Builds a row for one line under a parent (a scroll list's content): caption, value, next value, casting
    /// costs, the upgrade button with its price and the lock button with the ship level it waits for.
    /// </summary>
    public static KvUIListItemWeapon Build(Transform parent, ShipUpgradeType type, string caption)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var back = UIBuilder.CreateImage(parent, "Row" + (int)type, centre, new Vector2(620f, RowHeight), Vector2.Zero, RowColor);
        back.cornerRadius = 16f;
        var row = back.gameObject.AddComponent<KvUIListItemWeapon>();
        row.weaponUpgradeType = type;
        var left = new Vector2(0f, 0.5f);
        UIBuilder.CreateText(back.transform, "Caption", left, new Vector2(300f, 40f), new Vector2(170f, 35f), caption, 28, TextAnchor.MiddleLeft).color = KvPlayUiTemplates.CaptionColor;
        row.textPower = Line(back.transform, "Power", new Vector2(85f, -20f), 130f);
        row.textNextPower = Line(back.transform, "NextPower", new Vector2(230f, -20f), 140f);
        row.textNextPower.color = UpgradeColor;
        if (type >= ShipUpgradeType.SKILL_FULL_ATTACK1)
        {
            row.textUse = Line(back.transform, "Use", new Vector2(85f, -52f), 130f);
            row.textNextUse = Line(back.transform, "NextUse", new Vector2(230f, -52f), 140f);
        }

        var right = new Vector2(1f, 0.5f);
        row.buttonUpgrade = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Upgrade", right, new Vector2(200f, 96f), new Vector2(-115f, 0f), "0", UpgradeColor));
        row.textPriceBuy = [row.buttonUpgrade.GetComponentInChildren<Text>(true)!];
        row.buttonLock = UIBuilder.CreateButton(back.transform, "Lock", right, new Vector2(200f, 96f), new Vector2(-115f, 0f), "MAX", LockColor);
        row.textRequreLv = [row.buttonLock.GetComponentInChildren<Text>(true)!];
        row.buttonLock.gameObject.SetActive(false);
        return row;
    }

    private static Text Line(Transform parent, string name, Vector2 at, float width)
    {
        var text = UIBuilder.CreateText(parent, name, new Vector2(0f, 0.5f), new Vector2(width, 34f), at, string.Empty, 26, TextAnchor.MiddleLeft);
        text.color = Color.white;
        return text;
    }

    private static void Set(Text? text, string value)
    {
        if (text)
        {
            text!.text = value;
        }
    }

    private int Level() => KvInven.Static is not { } inven ? 0 : weaponUpgradeType switch
    {
        ShipUpgradeType.MAIN_WEAPON_POWER => inven.weaponPowerLevel,
        ShipUpgradeType.MAIN_WEAPON_COUNT => inven.weaponCountLevel,
        ShipUpgradeType.SKILL_FULL_ATTACK1 => inven.skillLevel1,
        ShipUpgradeType.SKILL_LINE_ATTACK2 => inven.skillLevel2,
        ShipUpgradeType.SKILL_RECOVER_HP3 => inven.skillLevel3,
        _ => 0,
    };

    // The button stays locked until the purchase routine has sent its request or opened a store.
    private IEnumerator WhileLocked(Func<KvGameMaster, IEnumerator> purchase)
    {
        if (KvGameMaster.Static is not { } master)
        {
            yield break;
        }

        if (buttonUpgrade)
        {
            buttonUpgrade!.interactable = false;
        }

        yield return StartCoroutine(purchase(master));
        if (buttonUpgrade)
        {
            buttonUpgrade!.interactable = true;
        }
    }
}
