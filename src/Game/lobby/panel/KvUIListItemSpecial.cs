using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>One hero card of the panel's SPECIAL tab: icon, name, power, owned count, price and its buttons.</summary>
public class KvUIListItemSpecial : Behaviour
{
    public const float CardHeight = 150f;

    public static readonly Color CardColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color BuyColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color UpgradeColor = new(0.22f, 0.45f, 0.8f);

    public Image? knightIcon;
    public Image? knightIconTemp;
    public Image? imageStar;
    public Button? buttonBuy;
    public Button? buttonUpgrade;
    public Button? buttonDelete;
    public Button? buttonAbility;
    public Text? textPower;
    public Text? textHave;
    public Text? textHaveReserve;
    public Text? textNew;
    public Text? textXPrefix;
    public Text? textPriceBuy;
    public Text? textUpgradeButton;
    public Image? imageNewArrived;
    public Image? imagePriceIconGem;
    public Image? imagePriceIconGold;
    public Image? imagePriceIconLock;
    public Image? imageBack;
    public Text? textName;
    public Image? imageSkill0;
    public Image? imageSkill1;

    private int knightId;
    private int haveUnit;
    private int haveUnitReserve;

    public int KnightId => knightId;

    public void Initialize(int inId, KvGameMaster inGM, bool isNew, bool satisfyLevel, bool satisfyLevelGold, string inPriceText, string inPriceSell)
    {
        knightId = inId;
        var data = KvData.Static;
        if (data is not null)
        {
            Set(textName, data.GetString(data.GetSpecial().GetName(inId)) ?? string.Empty);
            Set(textPower, data.GetAmmo().GetPower(inId, KvInven.Static?.GetWeaponLevel(inId) ?? 0).ToString(CultureInfo.InvariantCulture));
        }

        Bind(buttonBuy, () => StartCoroutine(nameof(CoroutineBuy)));
        Bind(buttonUpgrade, () => MethodByName.Send(inGM.gameObject, "ON_CLICK_KNIGHT_UPGRADE", knightId, logMissing: false));
        Bind(buttonAbility, () => inGM.ON_CLICK_KNIGHT_SPECIAL_DETAIL(knightId));
        Set(textPriceBuy, inPriceText);
        Show(textNew, isNew);
        Show(imageNewArrived, false);
        if (buttonUpgrade)
        {
            buttonUpgrade!.gameObject.SetActive(false);
        }
    }

    public void SetHave(int inHave, int inHaveReserve, bool forceDeactive)
    {
        haveUnit = inHave;
        haveUnitReserve = inHaveReserve;
        var owned = inHave > 0 || inHaveReserve > 0;
        Set(textHave, inHave.ToString(CultureInfo.InvariantCulture));
        Show(textXPrefix, owned);
        Show(textHave, owned);
    }

    public void SetEnableBuy(bool inEnable)
    {
        if (buttonBuy)
        {
            buttonBuy!.interactable = inEnable;
        }
    }

    public void SetDeactiveBuy()
    {
        if (buttonBuy)
        {
            buttonBuy!.gameObject.SetActive(false);
        }
    }

    public void SetActiveUpgrade(bool isActive)
    {
        if (buttonUpgrade)
        {
            buttonUpgrade!.gameObject.SetActive(isActive);
        }
    }

    public void SetNewArrived() => Show(imageNewArrived, true);

    public void SetNewText() => Show(textNew, true);

    public void SetIncreaseKnightPrev() => Set(textHave, Math.Max(0, haveUnit - 1).ToString(CultureInfo.InvariantCulture));

    public void EffectIncreaseKnight() => Set(textHave, haveUnit.ToString(CultureInfo.InvariantCulture));

    public IEnumerator CoroutineBuy()
    {
        if (KvGameMaster.Static is not { } master)
        {
            yield break;
        }

        SetEnableBuy(false);
        yield return StartCoroutine(master.SPECIAL_BUY(knightId));
        SetEnableBuy(true);
    }

    /// <summary>
    /// Builds the card template under a parent, inactive: the panel copies it for every hero it lists.
    /// Icon at the left, name and power beside it, the buy button (price) and the upgrade button at the right.
    /// </summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var back = UIBuilder.CreateImage(parent, "CardSpecial", centre, new Vector2(620f, CardHeight), Vector2.Zero, CardColor);
        back.cornerRadius = 16f;
        var card = back.gameObject.AddComponent<KvUIListItemSpecial>();
        card.imageBack = back;
        card.knightIcon = UIBuilder.CreateImage(back.transform, "Icon", left, new Vector2(110f, 110f), new Vector2(70f, 0f), new Color(0.75f, 0.7f, 0.55f));
        card.knightIcon.cornerRadius = 14f;
        card.textName = UIBuilder.CreateText(back.transform, "Name", left, new Vector2(230f, 40f), new Vector2(250f, 40f), string.Empty, 28, TextAnchor.MiddleLeft);
        card.textName.color = KvPlayUiTemplates.CaptionColor;
        card.textPower = UIBuilder.CreateText(back.transform, "Power", left, new Vector2(230f, 36f), new Vector2(250f, 0f), "0", 26, TextAnchor.MiddleLeft);
        card.textPower.color = Color.white;
        card.textXPrefix = UIBuilder.CreateText(back.transform, "XPrefix", left, new Vector2(40f, 36f), new Vector2(155f, -40f), "x", 24, TextAnchor.MiddleLeft);
        card.textHave = UIBuilder.CreateText(back.transform, "Have", left, new Vector2(80f, 36f), new Vector2(210f, -40f), "0", 26, TextAnchor.MiddleLeft);
        card.textNew = UIBuilder.CreateText(back.transform, "New", left, new Vector2(80f, 30f), new Vector2(70f, 55f), "NEW", 22);
        card.textNew.color = new Color(1f, 0.4f, 0.3f);
        card.buttonAbility = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Ability", left, new Vector2(60f, 50f), new Vector2(335f, -40f), "?", new Color(0.35f, 0.35f, 0.5f)));
        card.buttonBuy = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Buy", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), "0", BuyColor));
        card.textPriceBuy = card.buttonBuy.GetComponentInChildren<Text>(true);
        card.buttonUpgrade = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Upgrade", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), "UPGRADE", UpgradeColor));
        card.textUpgradeButton = card.buttonUpgrade.GetComponentInChildren<Text>(true);
        card.textUpgradeButton!.fontSize = 28;
        card.buttonUpgrade.gameObject.SetActive(false);
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    private static void Bind(Button? button, Action action)
    {
        if (!button)
        {
            return;
        }

        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
        button.interactable = true;
    }

    private static void Set(Text? text, string value)
    {
        if (text)
        {
            text!.text = value;
        }
    }

    private static void Show(Component? widget, bool on)
    {
        if (widget)
        {
            widget!.gameObject.SetActive(on);
        }
    }
}
