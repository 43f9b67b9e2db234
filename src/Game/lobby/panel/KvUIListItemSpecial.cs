/*
 * Shows one hero as a card and turns its buttons into calls on the game master. Initialize comes
 * first: it stores the hero id that the other methods and the button actions use, and sets icon,
 * price and lock state. SetHave then adds the owned counts and the stars, and keeps the counts for
 * the increase effect. For that effect, SetIncreaseKnightPrev shows the count from before a
 * purchase, and EffectIncreaseKnight pops the card and restores the real one. BuildTemplate makes
 * the inactive card that is copied for each hero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// One hero card of the panel's SPECIAL tab: icon (a black silhouette while locked), name, power, skill icons,
/// stars, owned counts, price or level requirement, and the buy, upgrade and detail buttons.
/// </summary>
public class KvUIListItemSpecial : Behaviour
{
    public const float CardHeight = 150f;

    public const int UpgradeTextId = 10070;
    public const int MaxTextId = 10299;

    public static readonly Color CardColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color BuyColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color UpgradeColor = new(0.22f, 0.45f, 0.8f);

    /// <summary>The reserve count's colour while there is none.</summary>
    public static readonly Color NoReserveColor = new(1f, 1f, 0.847f, 1f);

    public static readonly Color LockedBackColor = new(1f, 1f, 1f, 0.25f);
    public static readonly Color SilhouetteColor = new(0f, 0f, 0f, 1f);

    public Image? knightIcon;
    /// <summary>
    /// Receives the same sprite as the main icon, at the same place and size, and is hidden again
    /// by Initialize.
    /// </summary>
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

    /// <summary>
    /// Set by Initialize. The level lookups, the upgrade check and the purchase all go by this id,
    /// so they are meaningful only after it.
    /// </summary>
    private int knightId;
    /// <summary>
    /// The counts last given to SetHave, owned here and reserve below; the increase effect steps
    /// back from them and returns to them.
    /// </summary>
    private int haveUnit;
    private int haveUnitReserve;

    public int KnightId => knightId;

    /// <summary>
    /// Fills the card for one hero and binds its buttons. The two level flags choose the price
    /// icon: with satisfyLevel true it is gold or gem, depending on satisfyLevelGold; with
    /// satisfyLevel false it is the lock, whatever the second flag says.
    /// </summary>
    public void Initialize(int inId, KvGameMaster inGM, bool isNew, bool satisfyLevel, bool satisfyLevelGold, string inPriceText, string inPriceSell)
    {
        knightId = inId;
        var data = KvData.Static;
        var icon = LobbySprites.Take(data?.GetSpecial().GetIcon(inId));
        SetSprite(knightIcon, icon);
        SetSprite(knightIconTemp, icon);
        // The power is that of the hero's current level, or of level 0 without an inventory;
        // without the tables it reads 0.
        var power = data?.GetAmmo().GetPower(inId, KvInven.Static?.GetWeaponLevel(inId) ?? 0) ?? 0;
        Set(textPower, power.ToString(CultureInfo.InvariantCulture));

        var master = inGM ? inGM.gameObject : null;
        Bind(buttonBuy, () => StartCoroutine(nameof(CoroutineBuy)));
        Bind(buttonDelete, static () => { });
        // The click travels as a method name to the game master's object, here and for the detail
        // button. The compiler does not check these strings, so renaming a handler there means
        // changing them too.
        Bind(buttonUpgrade, () => MethodByName.Send(master, "ON_CLICK_KNIGHT_UPGRADE", knightId));
        Bind(buttonAbility, () => MethodByName.Send(master, "ON_CLICK_KNIGHT_SPECIAL_DETAIL", knightId));

        // All three price icons are turned off first, because only one is turned on below and a
        // card filled a second time would otherwise show two.
        Show(imagePriceIconGold, false);
        Show(imagePriceIconGem, false);
        Show(imagePriceIconLock, false);
        // The default hero is not for sale, so its card loses the buy button. Without a
        // configuration, the hero with id 10001 counts as the default.
        if (inId == (KvConfig.Static?.defaultWeaponId ?? 10001))
        {
            Show(buttonBuy, false);
        }

        if (satisfyLevel)
        {
            Show(satisfyLevelGold ? imagePriceIconGold : imagePriceIconGem, true);
        }
        else
        {
            // SetHave tints the same two graphics, so calling it after this replaces the faded
            // back and the black silhouette with its own colours.
            Tint(imageBack, LockedBackColor);
            Tint(knightIcon, SilhouetteColor);
            Show(imagePriceIconLock, true);
        }

        Set(textPriceBuy, inPriceText);
        Show(knightIconTemp, false);
        Show(textNew, isNew);
        Set(textName, data?.GetString(data.GetSpecial().GetName(inId)) ?? string.Empty);
        // The skill icons are filled only when both images and the tables are there; otherwise
        // they keep what they showed.
        if (imageSkill0 && imageSkill1 && data is not null)
        {
            SkillIcon(imageSkill0!, data.GetAmmo().GetSkillType(inId));
            SkillIcon(imageSkill1!, data.GetAmmo().GetSkillType_2(inId));
        }
    }

    /// <summary>Owned and reserve counts; a hero with neither shows faded, without counts or the delete button.</summary>
    public void SetHave(int inHave, int inHaveReserve, bool forceDeactive)
    {
        Set(textHave, inHave.ToString(CultureInfo.InvariantCulture));
        Set(textHaveReserve, Reserve(inHaveReserve));
        if (textHaveReserve)
        {
            textHaveReserve!.color = inHaveReserve <= 0 ? NoReserveColor : Color.red;
        }

        // A hero held only in reserve still counts as owned: 0 and 2 give full colour with counts,
        // 0 and 0 the faded card. The delete button also needs forceDeactive to be false.
        var none = inHave <= 0 && inHaveReserve <= 0;
        var colour = Color.white.WithAlpha(none ? 0.25f : 1f);
        Tint(imageBack, colour);
        Tint(knightIcon, colour);
        Show(textXPrefix, !none);
        Show(textHave, !none);
        Show(textHaveReserve, !none);
        Show(buttonDelete, !none && !forceDeactive);

        var level = KvInven.Static?.GetWeaponLevel(knightId) ?? 0;
        if (imageStar)
        {
            var star = LobbySprites.Take(LobbySprites.Star(level));
            imageStar!.sprite = star;
            // Without a sprite for this level the image is switched off, so no blank rectangle
            // shows where the stars belong.
            imageStar.enabled = star is not null;
            // Stars at the top level pulse between 1.1 and normal size. With a top level of 5, the
            // pulse starts at level 5, not at 4.
            if (level >= MaxUpgrade(knightId))
            {
                var pulse = UITweener.Begin<TweenScale>(imageStar.gameObject, 0.5f);
                (pulse.from, pulse.to, pulse.style) = (new Vector3(1.1f), Vector3.One, UITweener.Style.PingPong);
            }
        }

        // Kept for SetIncreaseKnightPrev and the delayed count, which must therefore run after
        // this method.
        haveUnit = inHave;
        haveUnitReserve = inHaveReserve;
    }

    /// <summary>The hero's top level: "max_upgrade" of its row in the upgrade table.</summary>
    public static int MaxUpgrade(int id)
    {
        // Takes two steps: the hero's ammo row names its upgrade row, and that row holds the
        // value. The result is -1 when the tables are not loaded.
        var data = KvData.Static;
        return data?.GetUpgrade().GetDataInt(data.GetAmmo().GetUpgradeID(id), "max_upgrade") ?? -1;
    }

    /// <summary>
    /// Only locks the button, which stays visible; SetDeactiveBuy removes it from the card.
    /// </summary>
    public void SetEnableBuy(bool inEnable)
    {
        if (buttonBuy)
        {
            buttonBuy!.interactable = inEnable;
        }
    }

    public void SetDeactiveBuy() => Show(buttonBuy, false);

    /// <summary>The upgrade button: usable below the hero's top level, with a pulse; at the top it reads MAX.</summary>
    public void SetActiveUpgrade(bool isActive)
    {
        if (!buttonUpgrade)
        {
            return;
        }

        // Being shown and being usable are separate: isActive decides the first, the inventory's
        // CanUpgrade the second. A visible button can thus be locked and read MAX, as it also does
        // when there is no inventory.
        buttonUpgrade!.gameObject.SetActive(isActive);
        var usable = KvInven.Static?.CanUpgrade(knightId, true) == true;
        buttonUpgrade.interactable = usable;
        if (usable)
        {
            var pulse = UITweener.Begin<TweenScale>(buttonUpgrade.gameObject, 0.5f);
            (pulse.from, pulse.to, pulse.style) = (new Vector3(1.025f), Vector3.One, UITweener.Style.PingPong);
        }

        Set(textUpgradeButton, KvData.Static?.GetString(usable ? UpgradeTextId : MaxTextId) ?? string.Empty);
    }

    /// <summary>
    /// Initialize does not hide this mark, so it stays on when the card is filled again.
    /// </summary>
    public void SetNewArrived() => Show(imageNewArrived, true);

    public void SetNewText() => Show(textNew, true);

    /// <summary>Shows the counts as they were before the purchase that the increase effect then counts up.</summary>
    public void SetIncreaseKnightPrev()
    {
        // Takes one off the count that the purchase is taken to have raised: the reserve if there
        // is any, otherwise the owned count. Owned 3 and reserve 0 show 2; owned 3 and reserve 2
        // show (1) and leave the 3 alone.
        if (haveUnitReserve <= 0)
        {
            Set(textHave, (haveUnit - 1).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Set(textHaveReserve, Reserve(haveUnitReserve - 1));
        }
    }

    /// <summary>
    /// Pops the card from 1.15 down to normal size, then lets the delayed routine put the real
    /// counts back.
    /// </summary>
    public void EffectIncreaseKnight()
    {
        var pop = TweenScale.Begin(gameObject, 0.25f, Vector3.One);
        pop.from = new Vector3(1.15f);
        // The starting size is set after Begin, so the tween is rewound to take it up before it
        // plays.
        pop.ResetToBeginning();
        pop.PlayForward();
        // A second purchase soon after the first stops the routine still running, so two of them
        // do not fight over the counts and the card's scale.
        StopCoroutine(nameof(CoroutineDelayIncreaseKnight));
        StartCoroutine(nameof(CoroutineDelayIncreaseKnight), 0.1f);
    }

    public IEnumerator CoroutineDelayIncreaseKnight(float delay)
    {
        // Measured in real time, so the wait also ends while game time stands still.
        var start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < delay)
        {
            yield return null;
        }

        // SetIncreaseKnightPrev lowered just one of the counts, but both are rewritten, so this
        // step need not know which.
        Set(textHaveReserve, Reserve(haveUnitReserve));
        Set(textHave, haveUnit.ToString(CultureInfo.InvariantCulture));
        var pulse = UITweener.Begin<TweenScale>(gameObject, 0.5f);
        (pulse.from, pulse.to, pulse.style) = (new Vector3(1.02f), Vector3.One, UITweener.Style.PingPong);

        // The card keeps pulsing until the player touches the screen or presses a key.
        while (!(Engine.Input.Input.anyKey || Engine.Input.Input.touchCount > 0))
        {
            yield return null;
        }

        // A new tween on the same card brings it to rest at normal size in place of the endless
        // pulse.
        TweenScale.Begin(gameObject, 0.25f, Vector3.One);
    }

    /// <summary>The buy button stays locked while the purchase routine runs (its confirmation or the store it opens).</summary>
    public IEnumerator CoroutineBuy()
    {
        // Without a game master there is nobody to buy from, and the button is left unlocked.
        if (KvGameMaster.Static is not { } master)
        {
            yield break;
        }

        SetEnableBuy(false);
        yield return StartCoroutine(master.SPECIAL_BUY(knightId));
        // The purchase routine hands back no result, so the button is freed once it ends, whether
        // or not the hero was bought.
        SetEnableBuy(true);
    }

    private static string Reserve(int reserve) => "(" + reserve.ToString(CultureInfo.InvariantCulture) + ")";

    private static void SkillIcon(Image image, int kind)
    {
        // A kind of 0 or less means no skill. The image component is switched off while its object
        // stays active, and a later fill with a real skill switches it on again.
        if (kind <= 0)
        {
            image.enabled = false;
            return;
        }

        image.sprite = LobbySprites.Take(LobbySprites.Skill(kind));
        image.enabled = true;
    }

    /// <summary>
    /// Builds the card template under a parent, inactive: the panel copies it for every hero it lists. Icon and
    /// stars at the left; name, power, skills and counts in the middle; price, buy and upgrade at the right.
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
        // The icon and its temporary twin below share place and size, so showing both would put
        // one over the other.
        card.knightIcon = UIBuilder.CreateImage(back.transform, "Icon", left, new Vector2(110f, 110f), new Vector2(70f, 8f), Color.white);
        card.knightIcon.cornerRadius = 14f;
        card.knightIconTemp = UIBuilder.CreateImage(back.transform, "IconTemp", left, new Vector2(110f, 110f), new Vector2(70f, 8f), Color.white);
        card.knightIconTemp.gameObject.SetActive(false);
        card.imageStar = UIBuilder.CreateImage(back.transform, "Star", left, new Vector2(100f, 22f), new Vector2(70f, -60f), Color.white);
        card.imageStar.cornerRadius = 6f;
        card.textNew = UIBuilder.CreateText(back.transform, "New", left, new Vector2(80f, 30f), new Vector2(60f, 58f), KvText.Get(40131), 22);
        card.textNew.color = new Color(1f, 0.4f, 0.3f);
        card.imageNewArrived = UIBuilder.CreateImage(back.transform, "NewArrived", left, new Vector2(28f, 28f), new Vector2(122f, 58f), new Color(1f, 0.35f, 0.3f));
        card.imageNewArrived.cornerRadius = 14f;
        card.imageNewArrived.gameObject.SetActive(false);

        card.textName = UIBuilder.CreateText(back.transform, "Name", left, new Vector2(230f, 40f), new Vector2(250f, 46f), string.Empty, 28, TextAnchor.MiddleLeft);
        card.textName.color = KvPlayUiTemplates.CaptionColor;
        UIBuilder.CreateText(back.transform, "PowerCaption", left, new Vector2(60f, 34f), new Vector2(165f, 8f), KvText.Get(40011), 20, TextAnchor.MiddleLeft).color = Color.white;
        card.textPower = UIBuilder.CreateText(back.transform, "Power", left, new Vector2(80f, 34f), new Vector2(235f, 8f), "0", 26, TextAnchor.MiddleLeft);
        card.textPower.color = Color.white;
        // The two icons stand 44 apart and are 36 wide, which leaves a gap of 8 between them.
        card.imageSkill0 = Skill(back.transform, "Skill0", 300f);
        card.imageSkill1 = Skill(back.transform, "Skill1", 344f);
        card.textXPrefix = UIBuilder.CreateText(back.transform, "XPrefix", left, new Vector2(30f, 34f), new Vector2(150f, -40f), "x", 24, TextAnchor.MiddleLeft);
        card.textXPrefix.color = Color.white;
        card.textHave = UIBuilder.CreateText(back.transform, "Have", left, new Vector2(60f, 34f), new Vector2(192f, -40f), "0", 26, TextAnchor.MiddleLeft);
        card.textHave.color = Color.white;
        card.textHaveReserve = UIBuilder.CreateText(back.transform, "HaveReserve", left, new Vector2(70f, 34f), new Vector2(250f, -40f), "(0)", 24, TextAnchor.MiddleLeft);
        card.buttonDelete = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Delete", left, new Vector2(44f, 44f), new Vector2(310f, -40f), "-", new Color(0.55f, 0.3f, 0.3f)));
        // Hidden until SetHave reports a hero that is owned or in reserve.
        card.buttonDelete.gameObject.SetActive(false);
        card.buttonAbility = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Ability", left, new Vector2(56f, 50f), new Vector2(370f, -40f), "?", new Color(0.35f, 0.35f, 0.5f)));

        card.buttonBuy = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Buy", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), string.Empty, BuyColor));
        card.textPriceBuy = UIBuilder.CreateText(card.buttonBuy.transform, "Price", centre, new Vector2(130f, 40f), new Vector2(20f, 0f), "0", 28);
        card.textPriceBuy.color = Color.white;
        // The three price icons lie on the same spot of the button, and Initialize shows the one
        // that fits the hero.
        card.imagePriceIconGold = PriceIcon(card.buttonBuy.transform, "IconGold", KvPlayUiTemplates.CaptionColor, "G");
        card.imagePriceIconGem = PriceIcon(card.buttonBuy.transform, "IconGem", new Color(0.45f, 0.75f, 1f), "D");
        card.imagePriceIconLock = PriceIcon(card.buttonBuy.transform, "IconLock", new Color(0.5f, 0.5f, 0.55f), "L");
        card.buttonUpgrade = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Upgrade", right, new Vector2(190f, 90f), new Vector2(-110f, 0f), string.Empty, UpgradeColor));
        card.textUpgradeButton = UIBuilder.CreateText(card.buttonUpgrade.transform, "Label", centre, new Vector2(180f, 40f), Vector2.Zero, KvText.Get(40170), 28);
        card.textUpgradeButton.color = Color.white;
        // The upgrade button has the same place and size as the buy button. It starts hidden,
        // SetActiveUpgrade brings it up, and SetDeactiveBuy clears the buy button from under it.
        card.buttonUpgrade.gameObject.SetActive(false);

        // Counts and stars show only for the heroes the panel gives counts to.
        card.imageStar.enabled = false;
        // These are hidden as whole objects, which is how SetHave shows them again; the stars
        // above are switched by their component instead, again matching SetHave.
        foreach (var count in (Text[])[card.textXPrefix, card.textHave, card.textHaveReserve])
        {
            count.gameObject.SetActive(false);
        }

        // Copies start out hidden like the template and must be activated by the code that makes
        // them.
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    private static Image Skill(Transform parent, string name, float x)
    {
        var image = UIBuilder.CreateImage(parent, name, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(x, 8f), Color.white);
        image.cornerRadius = 18f;
        return image;
    }

    private static Image PriceIcon(Transform parent, string name, Color colour, string letter)
    {
        var icon = UIBuilder.CreateImage(parent, name, new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-62f, 0f), colour);
        icon.cornerRadius = 20f;
        UIBuilder.CreateText(icon.transform, "Letter", new Vector2(0.5f, 0.5f), new Vector2(40f, 30f), Vector2.Zero, letter, 20).color = new Color(0.1f, 0.1f, 0.15f);
        // Starts hidden, so a card that has not been filled yet shows no currency.
        icon.gameObject.SetActive(false);
        return icon;
    }

    private static void Bind(Button? button, Action action)
    {
        if (!button)
        {
            return;
        }

        // Earlier listeners go first, so filling a card again does not make one click run its
        // action twice. The button also becomes usable again, which lifts a lock set by
        // SetEnableBuy.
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

    private static void SetSprite(Image? image, Engine.Graphics.Sprite? sprite)
    {
        if (image)
        {
            image!.sprite = sprite;
        }
    }

    private static void Tint(Graphic? graphic, Color colour)
    {
        if (graphic)
        {
            graphic!.color = colour;
        }
    }

    /// <summary>
    /// Switches the whole object, children included, and skips an unset widget, as the other
    /// helpers here do.
    /// </summary>
    private static void Show(Component? widget, bool on)
    {
        if (widget)
        {
            widget!.gameObject.SetActive(on);
        }
    }
}
