/*
 * Applies a server-confirmed list of items to the inventory and then shows the result on screen.
 * Control enters at EVENT_RECEIVE_SERVER_CONFIRM, whose switch picks a row by action code. Rows
 * that need a total for a count effect go through AddCurrencies; rows that show a price as a
 * signed digit go through ApplyPurchase. Quantities are signed changes, so a cost arrives negative
 * and is added just like a gain. Balances have to change before a digit effect runs, because that
 * effect reads them back from KvInven.Static. Count effects are recorded by CountEffect and
 * started by routine name in StartNamed.
 */
using System.Numerics;
using System.Reflection;
using Engine.Services;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// Where the server's approved changes of goods reach the inventory: one row per action code, the
/// effects that show them and the follow-ups of the features that asked.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>The count effects started by name; the counters' file owns the routines.</summary>
    public const string GoldCountEffect = "CoroutineEffectAddGold";

    /// <summary>
    /// Must match the routine's method name letter for letter, odd spelling included: StartNamed
    /// looks the name up and silently starts nothing when it finds no such method.
    /// </summary>
    public const string GemCountEffect = "CoruotineEffectAddGem";

    /// <summary>Every count effect asked for, with its amount, for the screens and tests that follow them.</summary>
    public readonly List<(string Effect, int Amount)> countEffects = [];

    /// <summary>How often the cannon guides show per account.</summary>
    public const int CannonUpgradeGuideCount = 1;

    /// <summary>
    /// Also the threshold for the next guide: the upgrade guide waits until the saved
    /// guideCannonBuy has reached this number.
    /// </summary>
    public const int CannonPurchaseGuideCount = 1;

    /// <summary>
    /// An action code without a row falls through the switch and changes nothing, so a new code
    /// needs its own row here before its items count.
    /// </summary>
    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        // Without an inventory or a list the confirmation is dropped whole: no goods, no effect,
        // no follow-up.
        if (KvInven.Static is not { } inven || items is null)
        {
            return;
        }

        switch (action)
        {
            // The one row that passes tuts, so TUTORIAL items raise inven.tuts here and are
            // ignored under the other codes.
            case ItemActionType.TUTORIAL:
                // The grade purchase comes back as a negative gold sum: a signed digit, not a count up.
                var (tutGold, tutGem) = AddCurrencies(inven, items, tuts: true);
                if (tutGold > 0)
                {
                    CountEffect(GoldCountEffect, tutGold);
                }
                else if (tutGold < 0)
                {
                    PlayGoldDigitEffect(tutGold);
                }

                // A sum of zero, as when the list holds no gems, starts neither effect.
                if (tutGem > 0)
                {
                    CountEffect(GemCountEffect, tutGem);
                }
                else if (tutGem < 0)
                {
                    PlayGemDigitEffect(tutGem);
                }

                // The tutorial's own knight and its load come by this code too.
                foreach (var item in items)
                {
                    // A second pass over the same list. Currencies fall to the null arm because
                    // AddCurrencies has already added them; handling them here too would count
                    // them twice.
                    _ = item.item_type switch
                    {
                        ItemType.WEAPON => inven.AddWeapon(item.item_id, item.item_qty),
                        ItemType.BULLET => inven.AddBullet(item.item_id, item.item_qty),
                        _ => null,
                    };
                }

                break;
            case ItemActionType.SHOP_GOLD_PURCHASE:
                // The argument is evaluated first, so the gold is already in the balance when the
                // count effect starts.
                CountEffect(GoldCountEffect, AddCurrencies(inven, items).Gold);
                break;
            case ItemActionType.SHOP_GEM_AD:
                var adGems = AddCurrencies(inven, items).Gem;
                EVENT_REFRESH_UI();
                CountEffect(GemCountEffect, adGems);
                KvApplication.Static?.saveData?.SaveADDisplayTime();
                LogAnalytics("AD_Played", "how", 3);
                break;
            case ItemActionType.SHOP_GEM_PURCHASE:
                CountEffect(GemCountEffect, AddCurrencies(inven, items).Gem);
                break;
            case ItemActionType.STAGE_CONTINUE_GOLD:
                StartCoroutine(nameof(CO_RESPONSE_CONTINUE_GOLD), AddCurrencies(inven, items).Gold);
                break;
            case ItemActionType.STAGE_CLEAR_AD:
                var clearGems = AddCurrencies(inven, items).Gem;
                EVENT_REFRESH_UI();
                CountEffect(GemCountEffect, clearGems);
                if (buttonClearWatchAd)
                {
                    buttonClearWatchAd!.interactable = false;
                    SetPulse(buttonClearWatchAd, false);
                }

                CallbackAdsNextWave(true);
                LogAnalytics("AD_Played", "how", 4);
                break;
            case ItemActionType.STAGE_CLEAR or ItemActionType.STAGE_OVER or ItemActionType.STAGE_OUT or ItemActionType.INFINITE_MODE_GAMEOVER
                or ItemActionType.STAGE_MANAGE or ItemActionType.STAGE_SHOP:
                // The report's levels, experience, waves and bullets already stand in the inventory.
                AddCurrencies(inven, items, parts: true);
                EVENT_REFRESH_UI();
                break;
            case ItemActionType.STAGE_CLEAR_REWARD or ItemActionType.STAGE_CLEAR_REWARD_AD or ItemActionType.BULLET_RESCUE:
                ApplyRewards(inven, items);
                break;
            case ItemActionType.BULLET_PURCHASE or ItemActionType.BULLET_UPGRADE or ItemActionType.WEAPON_PURCHASE or ItemActionType.WEAPON_RELOAD:
                ApplyPurchase(inven, items);
                RefreshBulletPopupAfter(action);
                JxEventListener.Broadcast(nameof(KvUIBulletPannel.UPDATE_UI_BULLET_PANNEL));
                break;
            case ItemActionType.SPECIAL_PURCHASE:
                ApplySpecialPurchase(inven, items);
                break;
            case ItemActionType.SPECIAL_UPGRADE:
                ApplySpecialUpgrade(inven, items);
                break;
            case ItemActionType.SPECIAL_EXCLUDE:
                foreach (var item in items.Where(static i => i.item_type == ItemType.SPECIAL))
                {
                    // An exclude of 1 sets the flag; any other value clears it.
                    inven.SetWeaponExclude(item.item_id, item.exclude == 1);
                }

                break;
            case ItemActionType.CANNON_PURCHASE:
                ApplyCannonPurchase(inven, items);
                break;
            case ItemActionType.CANNON_UPGRADE:
                ApplyPurchase(inven, items);
                foreach (var item in items.Where(static i => i.item_type == ItemType.SECONDRY_WEAPON))
                {
                    // For this item type item_id is looked up as a cannon slot, and level is a
                    // rise, not the new level: a cannon at 3 with an item level of 1 goes to 4. A
                    // slot that yields no cannon is skipped.
                    if (inven.GetCannonFromSlot(item.item_id) is { } cannon)
                    {
                        cannon.secondaryWeaponLevel += item.level;
                    }
                }

                // Has to follow the loop above, so that the popup redraws with the raised level.
                RefreshShownCannonUpgrade();

                EVENT_REFRESH_UI();
                RestartCannonDisplay();
                break;
            case ItemActionType.FACEBOOK_FIRST_LOGIN:
                // Gems are summed but not added to haveGem in this row; the sum, 0 when there are
                // none, goes out with the mission broadcast. Gold is added directly.
                var fbGems = items.Where(static i => i.item_type == ItemType.GEM).Sum(static i => i.item_qty);
                foreach (var item in items.Where(static i => i.item_type == ItemType.GOLD))
                {
                    inven.haveGold += item.item_qty;
                }

                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM_BY_MISSION, fbGems);
                break;
            case ItemActionType.CHALLENGE_TRY_AGAIN:
                AddCurrencies(inven, items);
                // CoPaidChallenge clears this flag before its request and reads it once the
                // request returns. If it stayed unset, the paid run would not start although the
                // price was taken.
                challengeTryConfirmed = true;
                EVENT_REFRESH_UI();
                break;
            case ItemActionType.SHIP_UPGRADE:
                ApplyShipUpgrade(inven, items);
                break;
            case ItemActionType.WEAPON_POWER_UPGRADE or ItemActionType.WEAPON_COUNT_UPGRADE or ItemActionType.SKILL_UPGRADE1
                or ItemActionType.SKILL_UPGRADE2 or ItemActionType.SKILL_UPGRADE3:
                ApplyPurchase(inven, items);
                foreach (var item in items.Where(static i => i.item_type == ItemType.SHIP_UPGRADE))
                {
                    UpgradeShipInManager(item.item_id, item.item_qty);
                }

                RefreshKnightManagePowerSection();
                EVENT_REFRESH_UI();
                break;
            case ItemActionType.REVIEW_REWARD:
                CountEffect(GemCountEffect, AddCurrencies(inven, items).Gem);
                PlayEffectTextScaleByLumoTween(Vector3.One, textHaveGemInGame, 1.35f, 0.25f);
                EVENT_REFRESH_UI();
                break;
        }
    }

    /// <summary>Shows an applied gold change: every gold counter rewritten and pulsed, a signed digit under the last.</summary>
    public void PlayGoldDigitEffect(int amount) => PlayCurrencyDigit(KvInven.Static?.haveGold ?? 0, GoldTexts(), amount);

    /// <summary>Shows an applied gem change the same way at the gem counters.</summary>
    public void PlayGemDigitEffect(int amount) => PlayCurrencyDigit(KvInven.Static?.haveGem ?? 0, GemTexts(), amount);

    /// <summary>
    /// Order matters here and in GemTexts: PlayCurrencyDigit takes the last entry as the management
    /// panel's counter.
    /// </summary>
    private Text?[] GoldTexts() => [textHaveGold, textHaveGoldInGame, textKnightManageGoldHave];

    private Text?[] GemTexts() => [textHaveGem, textHaveGemInGame, textKnightManageGemHave];

    /// <summary>
    /// Expects the balance to include the change already; amount feeds only the digit. After a cost
    /// of 100 from 1000, the counters are given 900 and the digit reads -100.
    /// </summary>
    private void PlayCurrencyDigit(long balance, Text?[] counters, int amount)
    {
        foreach (var counter in counters)
        {
            SetDigitWithScaling(balance, counter);
            PlayEffectTextScaleByLumoTween(originalLocalScaleGold, counter, 1.25f, 0f);
        }

        // The sign goes in front of the absolute amount, so a cost never reads "+-". The digit goes under the
        // panel's counter, or under the last counter on screen while the panel is closed (a lobby popup's purchase).
        var under = counters[^1] is { } panel && panel && panel.gameObject.activeInHierarchy
            ? panel
            : counters.LastOrDefault(static c => c && c!.gameObject.activeInHierarchy) ?? counters[^1];
        AddDigitEffectNormal(under, Math.Abs(amount), amount > 0 ? "+" : "-");
    }

    // Adds GOLD and GEM (and, when asked, PARTS and the grade) in list order; the sums come back.
    private static (int Gold, int Gem) AddCurrencies(KvInven inven, List<UserItem> items, bool parts = false, bool tuts = false)
    {
        // Signed sums over the whole list: gold items of -100 and 30 change the balance by -70 and
        // return -70. Types not asked for are skipped without notice.
        var (gold, gem) = (0, 0);
        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    inven.haveGold += item.item_qty;
                    gold += item.item_qty;
                    break;
                case ItemType.GEM:
                    inven.haveGem += item.item_qty;
                    gem += item.item_qty;
                    break;
                case ItemType.PARTS when parts:
                    inven.haveParts += item.item_qty;
                    break;
                case ItemType.TUTORIAL when tuts:
                    inven.tuts += item.item_qty;
                    break;
            }
        }

        return (gold, gem);
    }

    private void ApplyRewards(KvInven inven, List<UserItem> items)
    {
        // Unlike a purchase, a reward shows no signed digit. Gold is handed to EVENT_ADD_GOLD
        // instead of being added here, and gems start a count effect per item, before the balance
        // rises.
        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    EVENT_ADD_GOLD(item.item_qty, true, true);
                    break;
                case ItemType.GEM:
                    CountEffect(GemCountEffect, item.item_qty);
                    inven.haveGem += item.item_qty;
                    break;
                case ItemType.PARTS:
                    inven.haveParts += item.item_qty;
                    break;
                case ItemType.BULLET:
                    inven.AddBullet(item.item_id, item.item_qty);
                    break;
                case ItemType.WEAPON:
                    inven.AddWeapon(item.item_id, item.item_qty);
                    break;
            }
        }
    }

    // A purchase's currencies with their digits, and the knights or bullets it bought.
    private void ApplyPurchase(KvInven inven, List<UserItem> items)
    {
        // Types without a case are passed over, which lets the cannon and launcher upgrade rows
        // handle their own items in a second loop after this call.
        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    inven.haveGold += item.item_qty;
                    // Comes after the balance change because the effect rereads haveGold. It runs
                    // per item, so two gold items give two digits rather than one total.
                    PlayGoldDigitEffect(item.item_qty);
                    break;
                case ItemType.GEM:
                    inven.haveGem += item.item_qty;
                    PlayGemDigitEffect(item.item_qty);
                    break;
                case ItemType.BULLET:
                    AddBulletInManager(item.item_id, item.item_qty);
                    break;
                case ItemType.WEAPON:
                    AddWeaponInManager(item.item_id, item.item_qty);
                    break;
            }
        }
    }

    private void ApplySpecialPurchase(KvInven inven, List<UserItem> items)
    {
        // Only the currencies are passed on; the heroes are added in the loop below, which also
        // starts their presentation.
        ApplyPurchase(inven, [.. items.Where(static i => i.item_type is ItemType.GOLD or ItemType.GEM)]);
        foreach (var item in items.Where(static i => i.item_type == ItemType.SPECIAL))
        {
            AddSpecialInManager(item.item_id, item.item_qty);
            kinghtGetRecentID = item.item_id;
            StartCoroutine(nameof(CoroutineGetSpecialKnight), item.item_id);
            LogAnalytics("buy_special_knight", "knight_id", item.item_id);
        }
    }

    // The hero rises by the level change the server returned; a hero coupon pays instead of the gems.
    private void ApplySpecialUpgrade(KvInven inven, List<UserItem> items)
    {
        var hero = items.LastOrDefault(static i => i.item_type == ItemType.SPECIAL);
        // Without a hero item nothing is applied, not even a gem change that came in the same
        // list.
        if (hero is null)
        {
            return;
        }

        var coupon = items.Any(static i => i.item_type == ItemType.COUPON && i.item_id == (int)CouponType.HERO);
        var gems = items.LastOrDefault(static i => i.item_type == ItemType.GEM)?.item_qty ?? 0;
        // The item carries the rise, not the final level: a hero at 4 with a level of 1 is set to
        // 5, and that new level is also what the coupon broadcast carries.
        var level = inven.GetWeaponLevel(hero.item_id) + hero.level;
        inven.SetWeaponLevel(hero.item_id, level);
        // One or the other pays: with a hero coupon in the list, any gem item is ignored and the
        // broadcast reports -1 coupon.
        if (coupon)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.HERO, level, -1);
        }
        else
        {
            inven.haveGem += gems;
        }

        // Saved after both the level and the gem payment have changed, so the stored state holds
        // the two together.
        KvApplication.Static?.Save();
        EVENT_REFRESH_UI();
        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_KNIGHT, hero.item_id);
    }

    // Applied as the server returned it: the server has checked the price.
    private void ApplyCannonPurchase(KvInven inven, List<UserItem> items)
    {
        // Takes the last gold item rather than a sum, and 0 when there is none. The value is
        // signed, hence the addition below.
        var cost = items.LastOrDefault(static i => i.item_type == ItemType.GOLD)?.item_qty ?? 0;
        var ammo = items.LastOrDefault(static i => i.item_type == ItemType.SECONDARY_WEAPON_AMMO);
        inven.haveGold += cost;
        if (ammo is not null)
        {
            inven.AddDefaultCannonWithIndex(ammo.item_id, ammo.item_sub_id);
        }

        EVENT_REFRESH_UI();
        RestartCannonDisplay();
        OfferCannonUpgradeGuide();
        RefreshKnightManagePowerSection();
        ON_CLICK_CANNON_BUY_CANCEL();
    }

    private void OfferCannonUpgradeGuide()
    {
        // Nothing to offer while the tip is already on screen, and nowhere to count it without
        // loaded save data.
        if (Shown(tipCannonUpgrade) || KvApplication.Static?.saveData?.origin is not { } save)
        {
            return;
        }

        // With both limits at 1, guideCannonUpgrade 0 and guideCannonBuy 1 show the tip and raise
        // the first to 1; at the next purchase 1 < 1 fails and the tip stays away.
        if (save.guideCannonUpgrade < CannonUpgradeGuideCount && save.guideCannonBuy >= CannonPurchaseGuideCount)
        {
            save.guideCannonUpgrade += 1;
            Show(tipCannonUpgrade, true);
            KvApplication.Static?.Save();
        }
    }

    private void ApplyShipUpgrade(KvInven inven, List<UserItem> items)
    {
        foreach (var item in items)
        {
            switch (item.item_type)
            {
                case ItemType.LEVEL:
                    inven.shipLevel += item.item_qty;
                    break;
                case ItemType.PARTS:
                    inven.haveParts += item.item_qty;
                    break;
                case ItemType.GOLD or ItemType.GEM:
                    // Wrapped as a one-item list to reuse the balance change and its digit.
                    ApplyPurchase(inven, [item]);
                    break;
            }
        }

        // Runs after the loop because the LEVEL item may stand anywhere in the list. HP is set to
        // the table's value for the new level, not raised by a difference.
        if (KvData.Static?.GetPlayerShip() is { } ship)
        {
            inven.haveHP = ship.GetHP(inven.shipLevel);
        }

        SetDigitWithScaling(inven.haveHP, textHP);
        if (Shown(m_scriptFlightUpgrade))
        {
            m_scriptFlightUpgrade!.RefreshUI(true);
        }

        EVENT_REFRESH_UI();
    }

    /// <summary>Raises one of the launcher's five upgrade lines.</summary>
    public static void RaiseUpgradeLine(KvInven inven, ShipUpgradeType line, int by)
    {
        ArgumentNullException.ThrowIfNull(inven);
        switch (line)
        {
            case ShipUpgradeType.MAIN_WEAPON_POWER:
                inven.weaponPowerLevel += by;
                break;
            case ShipUpgradeType.MAIN_WEAPON_COUNT:
                inven.weaponCountLevel += by;
                break;
            case ShipUpgradeType.SKILL_FULL_ATTACK1:
                inven.skillLevel1 += by;
                break;
            case ShipUpgradeType.SKILL_LINE_ATTACK2:
                inven.skillLevel2 += by;
                break;
            case ShipUpgradeType.SKILL_RECOVER_HP3:
                inven.skillLevel3 += by;
                break;
        }
    }

    private void CountEffect(string routine, int amount)
    {
        // Recorded even when the amount is zero or no routine of that name exists, so the list
        // shows what was asked for, not what ran.
        countEffects.Add((routine, amount));
        StartNamed(routine, amount);
    }

    // Routines of screens that are built later: started when the class has them.
    private void StartNamed(string routine, object? value)
    {
        // Searches the runtime type for public and private instance methods. The name must stay
        // unique, since GetMethod throws when it finds overloads.
        if (GetType().GetMethod(routine, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is not null)
        {
            StartCoroutine(routine, value);
        }
    }

    /// <summary>
    /// Sends one event with a single key and value; without platform services the call does
    /// nothing.
    /// </summary>
    private static void LogAnalytics(string name, string key, int value) =>
        PlatformServices.Current?.Analytics.LogEvent(name, new Dictionary<string, object?> { [key] = value });
}
