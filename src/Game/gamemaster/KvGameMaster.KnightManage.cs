using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The management panel: knights, heroes and the launcher's upgrade lines.</summary>
public partial class KvGameMaster
{
    public enum INVEN_TAB
    {
        SPECIAL = 0,
        WEAPON = 1,
        CANNON = 2,
    }

    public enum INVEN_GUIDE
    {
        NONE = 0,
        SPECIAL_UPGRADE = 1,
    }

    /// <summary>One hero card of the SPECIAL tab, as the listing decides it.</summary>
    public readonly record struct SpecialCard(int id, string priceText, bool owned, bool buyable);

    /// <summary>The panel's root; the panel is open while it is active.</summary>
    public GameObject? knightObject;

    public Toggle? toggleKnightDisplayNormal;
    public Toggle? toggleKnightDisplaySpecial;
    public Toggle? toggleKnightDisplayCannon;
    public Text? textKnightPower;

    public INVEN_TAB inven_tab = INVEN_TAB.WEAPON;
    public INVEN_GUIDE inven_guide = INVEN_GUIDE.NONE;

    /// <summary>True while a tab's rows are being built.</summary>
    public bool onArrangeKnightItem;

    public bool IsKnightManageOpen => Shown(knightObject);

    // Started and stopped by name, so a restart stops every running instance.
    private const string RecentKnightSlotRoutine = nameof(CoroutineSetRecentGCKnightSlot);

    private static bool BackKeyProtected => KvSceneManager.Static?.protectESC == true;

    /// <summary>Opens the panel after settling the battle's gains with the server; the argument is not used.</summary>
    public void ON_CLICK_KNIGHT_MANAGE(bool bClick)
    {
        if (PreventInput || IsKnightManageOpen || !knightObject)
        {
            return;
        }

        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_MANAGE, null);
        Show(knightObject, true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_KNIGHT_CONFIRM);
        Show(textKnightNew, false);
        Show(rootGuideKnightManageButton, false);
        inven_guide = INVEN_GUIDE.NONE;
        ChooseTabByPointer();
        // Off and on again, so the tab is built afresh even when it already was the current one.
        if (TabToggle(inven_tab) is { } toggle)
        {
            toggle.isOn = false;
            toggle.isOn = true;
        }
    }

    /// <summary>Opens the panel on a tab once any running build has ended.</summary>
    public void OpenKnightManage(INVEN_TAB tab)
    {
        StopCoroutine(nameof(CoroutineOpenTabAuto));
        StartCoroutine(nameof(CoroutineOpenTabAuto), tab);
    }

    public System.Collections.IEnumerator CoroutineOpenTabAuto(INVEN_TAB tab)
    {
        ON_CLICK_KNIGHT_MANAGE(false);
        while (!TabsInteractable())
        {
            yield return null;
        }

        if (tab is < INVEN_TAB.SPECIAL or > INVEN_TAB.CANNON)
        {
            yield break;
        }

        inven_tab = tab;
        if (TabToggle(tab) is { isOn: false } toggle)
        {
            toggle.isOn = true;
        }
    }

    /// <summary>Closes the panel; ignored while a build is running.</summary>
    public void ON_CLICK_KNIGHT_CONFIRM()
    {
        if (BackKeyProtected)
        {
            return;
        }

        foreach (var tip in (ReadOnlySpan<GameObject?>)[tipBulletIcon, tipWeaponBuy, tipCannonPurchase, tipCannonUpgrade, tipSpecialUpgrade])
        {
            Show(tip, false);
        }

        Show(knightObject, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_KNIGHT_CONFIRM);
        StopPanelRoutines();
        EVENT_REFRESH_UI();
        if (playerScript)
        {
            playerScript!.PlaceCannon();
        }
    }

    /// <summary>Closes the panel without refreshing the screens.</summary>
    public void ON_CLICK_KNIGHT_CANCEL()
    {
        if (BackKeyProtected)
        {
            return;
        }

        StopPanelRoutines();
        Show(knightObject, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_KNIGHT_CONFIRM);
        ClearAllUIListItem();
    }

    public void ON_CLICK_KNIGHT_MANAGE_GOLD() => LeavePanelForStore(KvInven.PRICE_GOLD);

    public void ON_CLICK_KNIGHT_MANAGE_GEM() => LeavePanelForStore(KvInven.PRICE_GEM);

    public void ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_KNIGHT(bool isOn) => ChooseTab(isOn, INVEN_TAB.WEAPON);

    public void ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_SPECIAL(bool isOn) => ChooseTab(isOn, INVEN_TAB.SPECIAL);

    public void ON_VALUE_CHANGED_KNIGHT_MANAGED_TAB_CANNON(bool isOn) => ChooseTab(isOn, INVEN_TAB.CANNON);

    public void RefreshKnightManagePowerSection()
    {
        if (KvInven.Static is { } inven)
        {
            SetText(textKnightPower, KnightManagePowerText(inven_tab, inven, BuffSystemMgr.Static is { IsBuff: true } buff ? buff.AttackBuff : null));
        }
    }

    /// <summary>The panel's knight count over the ship level's holding limit, as the lobby shows them, red when over it.</summary>
    public void RefreshKnightManageCounts()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        var count = GetTotalInKnightManager();
        var cap = KvData.Static?.GetLevel().GetDataInt(Math.Max(1, inven.shipLevel), "Knight_Max") ?? 0;
        SetText(textKnightNumber, count.ToString(c));
        SetText(textKnightNumberTotal, cap.ToString(c));
        var colour = cap < count ? Engine.Graphics.Color.red : KnightCountColor;
        foreach (var text in (ReadOnlySpan<Text?>)[textKnightNumber, textKnightNumberTotal])
        {
            if (text is not null)
            {
                text.color = colour;
            }
        }
    }

    /// <summary>The tab's attack power; under the attack buff the values are raised and shown in green.</summary>
    public static string KnightManagePowerText(INVEN_TAB tab, KvInven inven, float? attackBuff)
    {
        switch (tab)
        {
            case INVEN_TAB.CANNON:
                return inven.GetCannonAttackPower().ToString();
            case INVEN_TAB.SPECIAL:
                {
                    int p = inven.GetSpecialPower();
                    return attackBuff is float f ? Green(((int)MathF.Floor(f * p)).ToString()) : p.ToString();
                }

            default:
                return WeaponPowerText(inven.GetWeaponPower(), inven.GetBulletPower(), attackBuff);
        }
    }

    /// <summary>The launcher's power, with the bullets' share in brackets when there is one.</summary>
    public static string WeaponPowerText(int weapon, int bullet, float? attackBuff)
    {
        if (attackBuff is float f)
        {
            (weapon, bullet) = ((int)MathF.Floor(f * weapon), (int)MathF.Floor(f * bullet));
        }

        string text = bullet <= 0 ? weapon.ToString() : $"{weapon}(+{bullet})";
        return attackBuff is null ? text : Green(text);
    }

    /// <summary>
    /// The SPECIAL tab's cards in order: heroes to buy now (at the sale price), owned heroes, then locked
    /// heroes that unlock soon or are marked new (at the list price).
    /// </summary>
    public static List<SpecialCard> ListSpecialCards(KvInven inven, KvCSVParserSpecial table, int? saleRate)
    {
        int ship = inven.shipLevel;
        var unowned = new List<int>();
        var owned = new List<KvInven.Unit>();
        foreach (int id in table.GetKeys())
        {
            if (inven.GetWeapon(id) is { } record)
            {
                owned.Add(record);
            }
            else
            {
                unowned.Add(id);
            }
        }

        // New heroes first, then by the level that unlocks them; owned heroes by display level.
        unowned = [.. unowned.OrderBy(id => table.IsNewArrive(id) ? 0 : 1).ThenBy(table.GetReqLevelBuy)];
        owned = [.. owned.OrderBy(u => table.GetDisplayLevel(u.tableID))];
        var cards = new List<SpecialCard>();
        foreach (int id in unowned)
        {
            if (table.GetDisplayLevel(id) >= 1 && ship >= table.GetReqLevelBuy(id))
            {
                cards.Add(new SpecialCard(id, PriceText(table, ship, id, saleRate), false, true));
            }
        }

        foreach (var record in owned)
        {
            cards.Add(new SpecialCard(record.tableID, PriceText(table, ship, record.tableID, null), true, ship >= table.GetReqLevelBuy(record.tableID)));
        }

        int limit = ship < 21 ? 11 : 16;
        foreach (int id in unowned)
        {
            int req = table.GetReqLevelBuy(id);
            if (table.GetDisplayLevel(id) >= 1 && !cards.Exists(c => c.id == id)
                && ((ship < req && req < ship + limit) || table.IsNewArrive(id)))
            {
                cards.Add(new SpecialCard(id, PriceText(table, ship, id, null), false, ship >= req));
            }
        }

        return cards;
    }

    private static string PriceText(KvCSVParserSpecial table, int ship, int id, int? saleRate)
    {
        int req = table.GetReqLevelBuy(id);
        if (ship < req)
        {
            return "LV." + req;
        }

        int price = ship < table.GetReqLevelGoldBuy(id) ? table.GetPriceGem(id) : table.GetPriceGold(id);
        return DigitWithScaling(SalePrice(price, saleRate));
    }

    private static string Green(string text) => "<color=#00ff00>" + text + "</color>";

    private void ChooseTab(bool isOn, INVEN_TAB tab)
    {
        if (!isOn)
        {
            return;
        }

        inven_tab = tab;
        StopCoroutine(nameof(CoroutineDelayInvenPanel));
        StopCoroutine(RecentKnightSlotRoutine);
        StartCoroutine(nameof(CoroutineDelayInvenPanel));
    }

    // The pointer on screen that led the player here picks the tab; the first match wins.
    private void ChooseTabByPointer()
    {
        if (Shown(tutWeaponManage_L) || Shown(tutWeaponManage_I))
        {
            inven_tab = INVEN_TAB.WEAPON;
            Show(tutWeaponManage_L, false);
            Show(tutWeaponManage_I, false);
        }
        else if (Shown(tipSpecialWeapon_L) || Shown(tipSpecialWeapon_I))
        {
            inven_tab = INVEN_TAB.SPECIAL;
            inven_guide = INVEN_GUIDE.SPECIAL_UPGRADE;
            Show(tipSpecialWeapon_L, false);
            Show(tipSpecialWeapon_I, false);
        }
        else if (Shown(tipCannonManage_L) || Shown(tipCannonManage_I))
        {
            inven_tab = INVEN_TAB.CANNON;
            Show(tipCannonManage_L, false);
            Show(tipCannonManage_I, false);
        }
    }

    private void StopPanelRoutines()
    {
        StopCoroutine(nameof(CoroutineOpenTabAuto));
        StopCoroutine(nameof(CoroutineDelayInvenPanel));
        StopCoroutine(RecentKnightSlotRoutine);
    }

    private Toggle? TabToggle(INVEN_TAB tab) => tab switch
    {
        INVEN_TAB.SPECIAL => toggleKnightDisplaySpecial,
        INVEN_TAB.WEAPON => toggleKnightDisplayNormal,
        INVEN_TAB.CANNON => toggleKnightDisplayCannon,
        _ => null,
    };

    /// <summary>The panel is open on this tab and its build has ended: every row or card of the tab is in place.</summary>
    public bool IsKnightManageBuilt(INVEN_TAB tab) => IsKnightManageOpen && inven_tab == tab && TabToggle(tab) is { isOn: true } && TabsInteractable();

    private bool TabsInteractable() =>
        !onArrangeKnightItem && (toggleKnightDisplayNormal?.interactable ?? true) && (toggleKnightDisplaySpecial?.interactable ?? true)
        && (toggleKnightDisplayCannon?.interactable ?? true);
}
