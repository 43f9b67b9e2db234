/*
 * Builds and drives one upgrade row, from its widgets to the click that starts a purchase. Build
 * creates the widgets, Initialize binds the click, and UpdateCondition compares the line's level
 * with its last level and its ship-level cap, stores the result in three flags and calls SetPrice,
 * which reads those flags to fill the texts and icons. A click picks a purchase routine of
 * KvGameMaster by line type and runs it through WhileLocked, which disables the button meanwhile.
 * A confirmed upgrade comes back through AddHave, which raises the level in KvInven and refreshes
 * the row. Levels, prices and caps are looked up in ShipUpgradeLine on each refresh, so the row
 * keeps no copy of the level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// One ship upgrade row of the panel's WEAPON tab: the next level of one of the launcher's five upgrade
/// lines, with its value now and next, the skills' casting cost, the price, and the ship level a capped
/// line waits for. The row never sends a request itself and raises the level only when the game master
/// hands it a confirmed upgrade.
/// </summary>
public class KvUIListItemWeapon : Behaviour
{
    public const float RowHeight = 130f;

    /// <summary>Seconds the flash copies of the icon stay up.</summary>
    public const float FlashSeconds = 0.5f;

    public static readonly Color RowColor = new(0.2f, 0.24f, 0.36f);
    public static readonly Color UpgradeColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color LockColor = new(0.35f, 0.35f, 0.4f);
    public static readonly Color NextColor = new(0.45f, 0.9f, 0.5f);

    /// <summary>
    /// Key for the ShipUpgradeLine lookups and for the choice of purchase routine. Build sets it,
    /// and it must be right before UpdateCondition runs.
    /// </summary>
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
    /// <summary>
    /// Build creates this and textNextUse for skill lines only. On the weapon lines both stay null,
    /// which SetPrice takes as having no casting cost to write.
    /// </summary>
    public Text? textUse;
    public Text? textNextUse;
    public Text[] textPriceBuy = [];
    public Text[] textRequreLv = [];
    /// <summary>
    /// The icon arrays start empty rather than null, so ShowAll can loop over them on a row that
    /// has no such icons.
    /// </summary>
    public Image[] imagePriceIconGem = [];
    public Image[] imagePriceIconGold = [];
    public Image[] imagePriceIconLock = [];
    public GameObject? BuyEffect;
    public int ammoId;

    /// <summary>The arrows between a value and the next one; a line at its last level has no next value to point at.</summary>
    public GameObject[] nextArrows = [];

    /// <summary>
    /// These three flags are written together by UpdateCondition and read by SetPrice, so SetPrice
    /// must not run before them. upgradecondition is true exactly when the other two are false,
    /// while those two can both be true at once.
    /// </summary>
    private bool upgradecondition;
    private bool maxcondition;
    private bool limitcondition;

    /// <summary>Binds the upgrade button and hides the flash copies of the icon.</summary>
    public void Initialize()
    {
        // Rebind removes the handler before adding it, so calling Initialize again does not make
        // one click start two purchases.
        PanelWidgets.Rebind(buttonUpgrade, ON_CLICK_UPGRADE_BUTTON);
        if (buttonUpgrade)
        {
            // WhileLocked disables the button and enables it again as its last step. If that
            // coroutine is cut short the button would stay disabled, and this clears it.
            buttonUpgrade!.interactable = true;
        }

        ShowAll(weaponIconTemp, false);
    }

    /// <summary>The counts are not used: the row re-reads its line.</summary>
    public void SetHave(int inHave, int inHaveReserve) => UpdateCondition();

    /// <summary>Where a confirmed upgrade reaches the inventory: the line's level rises by the confirmed quantity.</summary>
    public void AddHave(int inQty, int inQtyReserve)
    {
        if (KvInven.Static is { } inven)
        {
            // The level must rise before UpdateCondition runs, because the refresh reads it back
            // from the inventory. Without an inventory nothing is raised and the row is only
            // redrawn.
            KvGameMaster.RaiseUpgradeLine(inven, weaponUpgradeType, inQty);
        }

        UpdateCondition();
    }

    /// <summary>Whether the next level can be bought, the line is at its last level or the ship level caps it; then the texts.</summary>
    public void UpdateCondition()
    {
        int level = GetLevel();
        int cap = GetLimitLevel();
        // Example: with a last level of 10, level 5 under a cap of 5 sets only limitcondition, so
        // the row is locked; level 5 under a cap of 8 sets neither and can be upgraded; level 10
        // under a cap of 10 sets both, and SetPrice then shows the last-level text.
        maxcondition = level >= GetLastLevel();
        limitcondition = level >= cap;
        upgradecondition = !maxcondition && level < cap;
        if (buttonUpgrade)
        {
            buttonUpgrade!.gameObject.SetActive(upgradecondition);
        }

        if (buttonLock)
        {
            // The lock button occupies the same place as the upgrade button, so its visibility is
            // the exact opposite and one of the two always shows.
            buttonLock!.gameObject.SetActive(!upgradecondition);
        }

        SetPrice(level);
    }

    /// <summary>The upgrade flash: the effect from its start and the icon's copies scaling up for half a second.</summary>
    public void EffectKnightIconScale()
    {
        JxUITweener.Play(BuyEffect, true);
        JxSpline.Play(BuyEffect, true);
        // Stops a flash still running. Otherwise its earlier deadline would hide the icon copies
        // in the middle of the new flash.
        StopCoroutine(nameof(CoroutineEffectKnightIcon));
        StartCoroutine(nameof(CoroutineEffectKnightIcon), FlashSeconds);
    }

    /// <summary>
    /// Shows the icon copies, restarts their scaling, waits the given seconds and hides them again.
    /// A copy without a TweenScale is still shown, only without growing.
    /// </summary>
    public IEnumerator CoroutineEffectKnightIcon(float delay)
    {
        foreach (var icon in weaponIconTemp)
        {
            if (!icon)
            {
                continue;
            }

            icon.gameObject.SetActive(true);
            if (icon.GetComponent<TweenScale>() is { } scale)
            {
                // Rewinding first makes a repeated flash grow from the start size instead of from
                // where the last one ended.
                scale.ResetToBeginning();
                scale.PlayForward();
            }
        }

        // Measured in real time, so the game's time scale does not stretch the flash. With a start
        // of 10.0 and a delay of 0.5, the copies are hidden on the first frame at or after 10.5.
        float start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < delay)
        {
            yield return null;
        }

        ShowAll(weaponIconTemp, false);
    }

    public void ON_CLICK_UPGRADE_BUTTON()
    {
        // The upgrade button is hidden while the line is capped or finished, so a call arriving
        // then starts no purchase.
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
                // Subtracting the first skill's enum value turns the type into a zero-based skill
                // index: SKILL_FULL_ATTACK1 gives 0. The enum order therefore decides which index
                // SKILL_UPGRADE receives.
                StartCoroutine(nameof(CO_ON_CLICK_UPGRADE_SKILL), weaponUpgradeType - ShipUpgradeType.SKILL_FULL_ATTACK1);
                break;
        }
    }

    public IEnumerator CO_ON_CLICK_UPGRADE_WEAPON_POWER() => WhileLocked(master => master.WEAPON_POWER_UPGRADE());

    public IEnumerator CO_ON_CLICK_UPGRADE_WEAPON_COUNT() => WhileLocked(master => master.WEAPON_COUNT_UPGRADE());

    public IEnumerator CO_ON_CLICK_UPGRADE_SKILL(int inSkill) => WhileLocked(master => master.SKILL_UPGRADE(inSkill));

    /// <summary>
    /// Builds a row for one line under a parent (a scroll list's content): the line's icon with its flash,
    /// caption, value and next value, the skills' casting costs, the upgrade button with its price and
    /// the lock button with "MAX" or the ship level it waits for.
    /// </summary>
    public static KvUIListItemWeapon Build(Transform parent, ShipUpgradeType type, string caption)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var back = UIBuilder.CreateImage(parent, "Row" + (int)type, centre, new Vector2(620f, RowHeight), Vector2.Zero, RowColor);
        back.cornerRadius = 16f;
        var row = back.gameObject.AddComponent<KvUIListItemWeapon>();
        row.weaponUpgradeType = type;

        var picture = LobbySprites.Take(LobbySprites.Upgrade(type));
        // White leaves a picture's own colours unchanged. Without a picture the icon takes the
        // row's colour and blends into the background instead of showing as a white square.
        var iconColour = picture is null ? RowColor : Color.white;
        var icon = UIBuilder.CreateImage(back.transform, "Icon", left, new Vector2(90f, 90f), new Vector2(60f, 0f), iconColour, picture);
        icon.cornerRadius = 22f;
        icon.raycastTarget = false;
        // Same size and position as the icon, so the growth starts exactly over it, and
        // translucent so that the icon shows through.
        var flash = UIBuilder.CreateImage(back.transform, "IconFlash", left, new Vector2(90f, 90f), new Vector2(60f, 0f), new Color(iconColour.r, iconColour.g, iconColour.b, 0.6f));
        flash.cornerRadius = 22f;
        flash.raycastTarget = false;
        var grow = flash.gameObject.AddComponent<TweenScale>();
        grow.from = Vector3.One;
        grow.to = new Vector3(1.3f, 1.3f, 1f);
        // Matches the wait in CoroutineEffectKnightIcon, so the growth to 1.3 times ends about
        // when the copy is hidden. Change both through FlashSeconds.
        grow.duration = FlashSeconds;
        grow.enabled = false;
        flash.gameObject.SetActive(false);
        row.weaponIconTemp = [flash];
        var burst = UIBuilder.CreateBox(back.transform, "BuyEffect", left, new Vector2(130f, 130f), new Vector2(60f, 0f));
        var animation = burst.gameObject.AddComponent<SkeletonAnimation>();
        animation.duration = 0.8f;
        animation.enabled = false;
        row.BuyEffect = burst.gameObject;

        Line(back.transform, "Caption", new Vector2(120f, 38f), 260f, caption, KvPlayUiTemplates.CaptionColor);
        // Relies on the skill lines standing after the weapon lines in the enum. A new line added
        // behind them would count as a skill here and get the casting-cost widgets.
        bool skill = type >= ShipUpgradeType.SKILL_FULL_ATTACK1;
        Line(back.transform, "PowerCaption", new Vector2(120f, 0f), 90f, KvText.Get(type == ShipUpgradeType.MAIN_WEAPON_COUNT ? 40222 : 40024), Color.white);
        row.textPower = Line(back.transform, "Power", new Vector2(215f, 0f), 70f, "", Color.white);
        var arrows = new List<GameObject> { Line(back.transform, "PowerArrow", new Vector2(285f, 0f), 30f, ">", Color.white).gameObject };
        row.textNextPower = Line(back.transform, "NextPower", new Vector2(315f, 0f), 70f, "", NextColor);
        row.textHave = Line(back.transform, "Have", new Vector2(15f, -30f), 90f, "", Color.white);
        if (skill)
        {
            Line(back.transform, "UseCaption", new Vector2(120f, -38f), 90f, KvText.Get(40200), Color.white);
            row.textUse = Line(back.transform, "Use", new Vector2(215f, -38f), 70f, "", Color.white);
            arrows.Add(Line(back.transform, "UseArrow", new Vector2(285f, -38f), 30f, ">", Color.white).gameObject);
            row.textNextUse = Line(back.transform, "NextUse", new Vector2(315f, -38f), 70f, "", NextColor);
        }

        row.nextArrows = [.. arrows];
        var right = new Vector2(1f, 0.5f);
        var upgrade = KvUiSound.AddTo(UIBuilder.CreateButton(back.transform, "Upgrade", right, new Vector2(200f, 96f), new Vector2(-115f, 0f), "", UpgradeColor));
        Centred(upgrade.transform, "Caption", new Vector2(0f, 22f), 180f, KvText.Get(40170), 22);
        // The gold and gem coins share one spot and both start hidden; SetPrice shows the one that
        // matches the price type of the next level.
        row.imagePriceIconGold = [Coin(upgrade.transform, "Gold", PlaySceneBulletPopups.GoldColor, "G", new Vector2(-55f, -18f))];
        row.imagePriceIconGem = [Coin(upgrade.transform, "Gem", PlaySceneBulletPopups.GemColor, "D", new Vector2(-55f, -18f))];
        row.textPriceBuy = [Line(upgrade.transform, "Price", new Vector2(90f, -18f), 100f, "", Color.white)];
        row.buttonUpgrade = upgrade;

        // Same anchor, size and offset as the upgrade button, so the row does not shift when
        // UpdateCondition swaps them.
        var locked = UIBuilder.CreateButton(back.transform, "Lock", right, new Vector2(200f, 96f), new Vector2(-115f, 0f), "", LockColor);
        row.imagePriceIconLock = [Padlock(locked.transform, new Vector2(-60f, 0f))];
        row.textRequreLv = [Line(locked.transform, "RequreLv", new Vector2(80f, 0f), 110f, "", Color.white)];
        locked.gameObject.SetActive(false);
        row.buttonLock = locked;
        // The row comes back with blank values and no click handler. It needs Initialize for the
        // click and UpdateCondition, directly or through SetHave, for the texts.
        return row;
    }

    /// <summary>
    /// Example: the caption at x 120 with width 260 is centred at 250 and so spans 120 to 380.
    /// </summary>
    private static Text Line(Transform parent, string name, Vector2 at, float width, string value, Color colour)
    {
        // Left-anchored boxes are placed by their centre: shift by half the width so "at" is the left edge.
        var text = UIBuilder.CreateText(parent, name, new Vector2(0f, 0.5f), new Vector2(width, 34f), at + new Vector2(width / 2f, 0f), value, 26, TextAnchor.MiddleLeft);
        text.color = colour;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Unlike Line, "at" is the centre of the box here, and the box height follows the font: size
    /// 22 gives a height of 32.
    /// </summary>
    private static void Centred(Transform parent, string name, Vector2 at, float width, string value, int size)
    {
        var text = UIBuilder.CreateText(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, size + 10f), at, value, size);
        text.color = Color.white;
        text.raycastTarget = false;
    }

    private static Image Coin(Transform parent, string name, Color colour, string letter, Vector2 at)
    {
        var coin = UIBuilder.CreateImage(parent, name, new Vector2(0.5f, 0.5f), new Vector2(34f, 34f), at, colour);
        // Half of the 34 side, which rounds the square into a disc.
        coin.cornerRadius = 17f;
        coin.raycastTarget = false;
        var mark = UIBuilder.CreateText(coin.transform, "Letter", new Vector2(0.5f, 0.5f), new Vector2(34f, 28f), Vector2.Zero, letter, 20);
        mark.color = new Color(0.1f, 0.1f, 0.15f);
        mark.raycastTarget = false;
        coin.gameObject.SetActive(false);
        return coin;
    }

    private static Image Padlock(Transform parent, Vector2 at)
    {
        // A fully transparent parent for the two drawn parts, so that switching this one object
        // shows or hides the whole padlock.
        var holder = UIBuilder.CreateImage(parent, "LockIcon", new Vector2(0.5f, 0.5f), new Vector2(36f, 40f), at, new Color(0f, 0f, 0f, 0f));
        holder.raycastTarget = false;
        var shackle = UIBuilder.CreateImage(holder.transform, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(22f, 24f), new Vector2(0f, 8f), PlaySceneBulletPopups.LockColor);
        shackle.cornerRadius = 11f;
        shackle.raycastTarget = false;
        // The body spans -20 to 4 vertically and the shackle -4 to 20, so they overlap by 8 and
        // read as one shape within the 40-high holder.
        var body = UIBuilder.CreateImage(holder.transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(34f, 24f), new Vector2(0f, -8f), new Color(0.8f, 0.82f, 0.86f));
        body.cornerRadius = 5f;
        body.raycastTarget = false;
        holder.gameObject.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Empty slots in the array are skipped, so a partly filled array is fine.
    /// </summary>
    private static void ShowAll(Component?[] widgets, bool on)
    {
        foreach (var widget in widgets)
        {
            if (widget)
            {
                widget!.gameObject.SetActive(on);
            }
        }
    }

    private static void WriteAll(Text[] texts, string value)
    {
        foreach (var text in texts)
        {
            PanelWidgets.SetText(text, value);
        }
    }

    private void SetPrice(int level)
    {
        // The lock icons go with the others, so lifting the cap does not leave them beside the price.
        ShowAll(imagePriceIconGem, false);
        ShowAll(imagePriceIconGold, false);
        ShowAll(imagePriceIconLock, false);
        foreach (var arrow in nextArrows)
        {
            arrow.SetActive(!maxcondition);
        }

        PanelWidgets.SetText(textPower, Number(GetPower(level)));
        if (upgradecondition)
        {
            PanelWidgets.SetText(textNextPower, Number(GetPower(level + 1)));
            // Prices are looked up by the level being bought, not the level held: at level 3 this
            // shows the price of level 4, and the price type below uses the same level.
            WriteAll(textPriceBuy, KvGameMaster.DigitWithScaling(GetPrice(level + 1)));
            ShowAll(ShipUpgradeLine.GetPriceType(weaponUpgradeType, level + 1) == ItemType.GEM ? imagePriceIconGem : imagePriceIconGold, true);
        }
        else if (maxcondition)
        {
            // Tested ahead of the ship-level cap because both flags can be true, and a finished
            // line has no ship level left to wait for.
            ShowAll(imagePriceIconLock, true);
            WriteAll(textRequreLv, KvText.Get(10299));
            return;
        }
        else if (limitcondition)
        {
            // A capped line still has a next level, so its value is shown beside the ship level
            // needed to reach it.
            PanelWidgets.SetText(textNextPower, Number(GetPower(level + 1)));
            ShowAll(imagePriceIconLock, true);
            WriteAll(textRequreLv, KvText.Format(10260, Number(GetRequireShipLevel())));
        }

        // True only on skill rows, where Build made both texts.
        if (textUse && textNextUse)
        {
            PanelWidgets.SetText(textUse, Number(GetUse(level)));
            PanelWidgets.SetText(textNextUse, Number(GetUse(level + 1)));
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without an inventory the ship level counts as 0, as does the line's level in GetLevel, so
    /// the row can still be drawn.
    /// </summary>
    private static int ShipLevel => KvInven.Static?.shipLevel ?? 0;

    private int GetLevel() => KvInven.Static is { } inven ? ShipUpgradeLine.GetLevel(weaponUpgradeType, inven) : 0;

    private int GetPower(int level) => ShipUpgradeLine.GetPower(weaponUpgradeType, level, ShipLevel);

    private int GetPrice(int level) => ShipUpgradeLine.GetPrice(weaponUpgradeType, level);

    private int GetUse(int level) => ShipUpgradeLine.GetUseCost(weaponUpgradeType, level);

    private int GetLastLevel() => ShipUpgradeLine.GetLastLevel(weaponUpgradeType);

    private int GetLimitLevel() => ShipUpgradeLine.GetLimitLevel(weaponUpgradeType, ShipLevel);

    private int GetRequireShipLevel() => ShipUpgradeLine.GetRequireShipLevel(weaponUpgradeType, GetLevel(), ShipLevel);

    // The button stays locked until the purchase routine has been answered or a store opened instead.
    private IEnumerator WhileLocked(Func<KvGameMaster, IEnumerator> purchase)
    {
        // With no game master the routine ends before touching the button, so the button is not
        // left disabled.
        if (KvGameMaster.Static is not { } master)
        {
            yield break;
        }

        if (buttonUpgrade)
        {
            // Disabled before the purchase starts, so a second press cannot send another request
            // while the first is pending.
            buttonUpgrade!.interactable = false;
        }

        // Waits for the whole nested routine to finish, and the button is enabled only afterwards.
        // The outcome is not examined here: a confirmed level arrives separately through AddHave.
        yield return StartCoroutine(purchase(master));
        if (buttonUpgrade)
        {
            buttonUpgrade!.interactable = true;
        }
    }
}
