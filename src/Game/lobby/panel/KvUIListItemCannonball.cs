using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>One cannon-ball slot of the selected cannon in the panel's CANNON tab: a ball, or an empty slot to buy one.</summary>
public class KvUIListItemCannonball : Behaviour
{
    public const float SlotHeight = 120f;

    public static readonly Color SlotColor = new(0.2f, 0.24f, 0.36f);

    public Image? imageIconCannonball;
    public Image? imageLevel1_5;
    public Image? imageLevel6_10;
    public Image? imageLevel11_15;
    public Text? textLevel;
    public Text? textPower;
    public Button? buttonBuy;
    public GameObject? rootBuy;
    public Text? textBuyPrice;
    public Button? buttonUpgrade;
    public GameObject? rootUpgrade;
    public GameObject? rootUpgradeUpperBox;
    public Text? textPowerCurrent;
    public Text? textPowerAfter;
    public Text? textUpgradePrice;
    public GameObject? rootLimit;
    public Text? textLimit;

    private KvInven.SecondaryWeapon? cannon;
    private KvInven.SecondaryWeaponAmmo? cannonBall;

    public KvInven.SecondaryWeapon? Cannon => cannon;

    public KvInven.SecondaryWeaponAmmo? CannonBall => cannonBall;

    /// <summary>Shows the ball of a cannon, or the buy group for an empty slot (no ball).</summary>
    public void Initialize(KvInven.SecondaryWeapon inCannon, KvInven.SecondaryWeaponAmmo? inCannonball)
    {
        cannon = inCannon;
        cannonBall = inCannonball;
        rootLimit?.SetActive(false);
        rootBuy?.SetActive(inCannonball is null);
        rootUpgrade?.SetActive(inCannonball is not null);
        var level = inCannonball?.level ?? 0;
        if (textLevel)
        {
            textLevel!.text = "LV." + level.ToString(CultureInfo.InvariantCulture);
        }

        KvGameMaster.SetDigitWithScaling(KvConfig.Static?.cannonCannonballBuyPrice ?? 1000, textBuyPrice);
    }

    public void OnCloseUpgradePopup() => JxEventListener.RemoveListener(this);

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType eCase, List<UserItem> listItem)
    {
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    /// <summary>Builds the slot template under a parent, inactive: level and damage at the left, buy or upgrade at the right.</summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var back = UIBuilder.CreateImage(parent, "CannonballSlot", centre, new Vector2(620f, SlotHeight), Vector2.Zero, SlotColor);
        back.cornerRadius = 16f;
        var slot = back.gameObject.AddComponent<KvUIListItemCannonball>();
        slot.imageIconCannonball = UIBuilder.CreateImage(back.transform, "Icon", left, new Vector2(90f, 90f), new Vector2(60f, 0f), new Color(0.55f, 0.55f, 0.6f));
        slot.imageIconCannonball.cornerRadius = 45f;
        slot.textLevel = UIBuilder.CreateText(back.transform, "Level", left, new Vector2(200f, 40f), new Vector2(220f, 22f), "LV.0", 28, TextAnchor.MiddleLeft);
        slot.textLevel.color = KvPlayUiTemplates.CaptionColor;
        slot.textPower = UIBuilder.CreateText(back.transform, "Power", left, new Vector2(200f, 36f), new Vector2(220f, -22f), "0", 26, TextAnchor.MiddleLeft);
        slot.textPower.color = Color.white;

        slot.buttonBuy = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Buy", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), "0", KvUIListItemSpecial.BuyColor));
        slot.rootBuy = slot.buttonBuy.gameObject;
        slot.textBuyPrice = slot.buttonBuy.GetComponentInChildren<Text>(true);
        slot.buttonUpgrade = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Upgrade", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), string.Empty, KvUIListItemSpecial.UpgradeColor));
        slot.rootUpgrade = slot.buttonUpgrade.gameObject;
        slot.textUpgradePrice = slot.buttonUpgrade.GetComponentInChildren<Text>(true);
        var limit = UIBuilder.CreateImage(back.transform, "Limit", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), new Color(0.35f, 0.35f, 0.4f));
        limit.cornerRadius = 16f;
        slot.rootLimit = limit.gameObject;
        slot.textLimit = UIBuilder.CreateText(limit.transform, "Text", centre, new Vector2(180f, 80f), Vector2.Zero, "MAX", 28);
        slot.rootLimit.SetActive(false);
        back.gameObject.SetActive(false);
        return back.gameObject;
    }
}
