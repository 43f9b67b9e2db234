/*
 * Each buying coroutine reads the shared inventory, asks it whether the price can be met, and then
 * either waits on its RequestConfirm counterpart or closes the open window and sends the player to
 * the gold or gem store. The RequestConfirm methods pair an action type with a static builder, and
 * Confirm runs that builder against the current inventory and hands the list to
 * ServerConfirmHelper. In these lists goods gained are positive, while goods used up and money
 * paid are negative. The test and the builder work out the price separately, so a change to one
 * pricing rule has to be made in both places.
 */
using System.Collections;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// Purchases and upgrades: a local affordability test, then the signed item list sent for the server to
/// confirm. Nothing changes locally here; the confirmed answer brings the goods.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>The ship upgrade popup, closed when its upgrade is short of money.</summary>
    public GameObject? flightUpgradePopup;

    /// <summary>The synthesis rows; the loaded tables' unless a scene gives its own.</summary>
    public KvCSVParserSynthesis? synthesisTable;

    /// <summary>
    /// The price type comes back from the same test that refuses the purchase, so the store that
    /// opens matches the currency that was short. Yielding on the started request keeps this
    /// coroutine alive until the request has finished.
    /// </summary>
    public IEnumerator BULLET_BUY(int bulletID)
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanBuyBullet(bulletID, out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_BulletBuy(bulletID));
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    /// <summary>
    /// Tests the price here from the synthesis row instead of asking the inventory. A gold price
    /// above zero decides for gold; otherwise gems are compared. With a gold price of 50 and a qty
    /// of 3, the player needs 150 gold and the gem price is not looked at.
    /// </summary>
    public IEnumerator BULLET_UPGRADE(int bulletID, int qty)
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        var synthesis = Synthesis;
        // A missing table counts as a price of -1, so for a positive qty the total is negative and
        // the comparison below passes on the gem side. The null and Contains checks in the
        // following condition are what stop such a request.
        int gold = (synthesis?.GetPriceGold(bulletID) ?? -1) * qty;
        bool affordable = gold > 0 ? inven.haveGold >= gold : inven.haveGem >= (synthesis?.GetPriceGem(bulletID) ?? -1) * qty;
        if (synthesis is not null && synthesis.Contains(bulletID) && affordable)
        {
            yield return StartCoroutine(RequestConfirm_BulletUpgrade(bulletID, qty));
        }
        else
        {
            LeavePanelForStore(gold > 0 ? KvInven.PRICE_GOLD : KvInven.PRICE_GEM);
        }
    }

    public IEnumerator WEAPON_BUY(int weaponID)
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanBuyWeapon(weaponID, out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_WeaponBuy(weaponID));
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    /// <summary>A reload has no price: without a bullet, the knight or room in it nothing happens.</summary>
    public IEnumerator WEAPON_RELOAD(int weaponID, int bulletID)
    {
        if (Inven is { } inven && CanReload(inven, weaponID, bulletID))
        {
            yield return StartCoroutine(RequestConfirm_WeaponAmmoReload(weaponID, bulletID));
        }
    }

    /// <summary>
    /// The gold route also costs ship parts, as ShipUpgradeItems shows. The inventory's test
    /// returns no price type here, so a refusal leads to the gold store.
    /// </summary>
    public IEnumerator PLAYER_SHIP_UPGRADE_WITH_GOLD()
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanUpgradePlayerShipWithGold())
        {
            yield return StartCoroutine(RequestConfirm_PlayerShipUpgradeWithGold());
        }
        else
        {
            LeaveFlightUpgradeForStore(KvInven.PRICE_GOLD);
        }
    }

    /// <summary>
    /// The gem route charges gems alone, without the parts the gold route takes, and a refusal
    /// leads to the gem store.
    /// </summary>
    public IEnumerator PLAYER_SHIP_UPGRADE_WITH_GEM()
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanUpgradePlayerShipWithGem())
        {
            yield return StartCoroutine(RequestConfirm_PlayerShipUpgradeWithGem());
        }
        else
        {
            LeaveFlightUpgradeForStore(KvInven.PRICE_GEM);
        }
    }

    public IEnumerator WEAPON_POWER_UPGRADE()
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanUpgradeWeaponPower(out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_WeaponPowerUpgrade());
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    public IEnumerator WEAPON_COUNT_UPGRADE()
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanUpgradeWeaponCount(out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_WeaponCountUpgrade());
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    public IEnumerator SKILL_UPGRADE(int inSkill)
    {
        // The range check matters because the two skill mappings below send any index other than 0
        // or 1 to the third skill; without it, index 5 would be requested as an upgrade of that
        // skill.
        if (Inven is not { } inven || inSkill is < 0 or > 2)
        {
            yield break;
        }

        if (inven.CanUpgradeSkill(inSkill, out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_SkillUpgrade(inSkill));
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    public IEnumerator SPECIAL_BUY(int specialID)
    {
        if (Inven is not { } inven)
        {
            yield break;
        }

        if (inven.CanBuySpecial(specialID, out int priceType))
        {
            yield return StartCoroutine(RequestConfirm_SpecialBuy(specialID));
        }
        else
        {
            LeavePanelForStore(priceType);
        }
    }

    /// <summary>
    /// This and the other RequestConfirm methods do no affordability test of their own; a caller
    /// that starts one directly skips the check made in the matching purchase coroutine.
    /// </summary>
    public IEnumerator RequestConfirm_BulletBuy(int bulletID) =>
        Confirm(ItemActionType.BULLET_PURCHASE, inven => BulletBuyItems(inven, bulletID));

    public IEnumerator RequestConfirm_BulletUpgrade(int bulletID, int qty) =>
        Confirm(ItemActionType.BULLET_UPGRADE, inven => BulletUpgradeItems(inven, Synthesis, bulletID, qty));

    public IEnumerator RequestConfirm_WeaponBuy(int weaponID) =>
        Confirm(ItemActionType.WEAPON_PURCHASE, inven => WeaponBuyItems(inven, weaponID));

    public IEnumerator RequestConfirm_WeaponAmmoReload(int weaponID, int bulletID) =>
        Confirm(ItemActionType.WEAPON_RELOAD, inven => WeaponReloadItems(inven, weaponID, bulletID));

    public IEnumerator RequestConfirm_PlayerShipUpgradeWithGold() =>
        Confirm(ItemActionType.SHIP_UPGRADE, inven => ShipUpgradeItems(inven, withGem: false));

    public IEnumerator RequestConfirm_PlayerShipUpgradeWithGem() =>
        Confirm(ItemActionType.SHIP_UPGRADE, inven => ShipUpgradeItems(inven, withGem: true));

    public IEnumerator RequestConfirm_WeaponPowerUpgrade() =>
        Confirm(ItemActionType.WEAPON_POWER_UPGRADE, WeaponPowerUpgradeItems);

    public IEnumerator RequestConfirm_WeaponCountUpgrade() =>
        Confirm(ItemActionType.WEAPON_COUNT_UPGRADE, WeaponCountUpgradeItems);

    public IEnumerator RequestConfirm_SkillUpgrade(int inSkill) =>
        Confirm(SkillUpgradeAction(inSkill), inven => SkillUpgradeItems(inven, inSkill));

    public IEnumerator RequestConfirm_SpecialBuy(int specialID) =>
        Confirm(ItemActionType.SPECIAL_PURCHASE, inven => SpecialBuyItems(inven, specialID));

    /// <summary>Sends the hero's join flag without waiting; an unchanged flag sends nothing.</summary>
    public void TryExclude(int iKnightID, bool IsExclude)
    {
        if (Inven is { } inven)
        {
            // Called as a plain method, not yielded on, so the caller carries on at once and gets
            // no result back.
            ServerConfirmHelper.RequestServerConfirm(ItemActionType.SPECIAL_EXCLUDE, ExcludeItems(inven, iKnightID, IsExclude));
        }
    }

    public static List<UserItem> BulletBuyItems(KvInven inven, int bulletID)
    {
        var items = inven.CreateItem(Goods(ItemType.BULLET, bulletID, 1));
        items.Add(ShopPrice(KvInven.sources.dataBulletTable, inven.shipLevel, bulletID, null));
        return items;
    }

    /// <summary>
    /// Lists the bullets used up, the bullets made and the price, each multiplied by qty. If a row
    /// needs 5 bullets, yields 1 and costs 20 gold, a qty of 3 gives -15 of the source, +3 of the
    /// result and -60 gold.
    /// </summary>
    public static List<UserItem> BulletUpgradeItems(KvInven inven, KvCSVParserSynthesis? synthesis, int bulletID, int qty)
    {
        int need = (synthesis?.GetNeedQty(bulletID) ?? 0) * qty;
        int result = synthesis?.GetResultBullet(bulletID) ?? 0;
        int made = (synthesis?.GetResultQty(bulletID) ?? 0) * qty;
        var items = inven.CreateItem([Goods(ItemType.BULLET, bulletID, -need), Goods(ItemType.BULLET, result, made)]);
        int gold = (synthesis?.GetPriceGold(bulletID) ?? 0) * qty;
        // Same choice as in BULLET_UPGRADE, gold when its total is above zero and gems otherwise,
        // so the currency tested is the one charged.
        items.Add(gold > 0 ? Currency(ItemType.GOLD, gold) : Currency(ItemType.GEM, (synthesis?.GetPriceGem(bulletID) ?? 0) * qty));
        return items;
    }

    public static List<UserItem> WeaponBuyItems(KvInven inven, int weaponID)
    {
        var items = inven.CreateItem(Goods(ItemType.WEAPON, weaponID, 1));
        items.Add(ShopPrice(KvInven.sources.dataWeaponTable, inven.shipLevel, weaponID, null));
        return items;
    }

    /// <summary>
    /// Moves one bullet from the stock into the weapon: -1 on the bullet, +1 on the weapon, and no
    /// currency entry.
    /// </summary>
    public static List<UserItem> WeaponReloadItems(KvInven inven, int weaponID, int bulletID) =>
        inven.CreateItem([Goods(ItemType.BULLET, bulletID, -1), Goods(ItemType.WEAPON, weaponID, 1)]);

    /// <summary>
    /// Both routes raise the level by one but differ in payment: gems alone, or gold together with
    /// parts. The list is built directly, without the inventory's CreateItem.
    /// </summary>
    public static List<UserItem> ShipUpgradeItems(KvInven inven, bool withGem)
    {
        var ship = KvInven.sources.dataPlayerShipTable;
        // Costs are looked up under the level being bought, not the present one: a ship at level 3
        // pays what the table holds for level 4.
        int next = inven.shipLevel + 1;
        List<UserItem> items = [Goods(ItemType.LEVEL, 0, 1)];
        if (withGem)
        {
            items.Add(Currency(ItemType.GEM, ship?.GetUpgradeGem(next) ?? 0));
        }
        else
        {
            items.Add(Currency(ItemType.GOLD, ship?.GetUpgradeGold(next) ?? 0));
            items.Add(Currency(ItemType.PARTS, ship?.GetRequreParts(next) ?? 0));
        }

        return items;
    }

    /// <summary>
    /// Paid in gold, at the price listed for the level after the current one; a missing table gives
    /// a cost of 0.
    /// </summary>
    public static List<UserItem> WeaponPowerUpgradeItems(KvInven inven) =>
    [
        Goods(ItemType.SHIP_UPGRADE, (int)ShipUpgradeType.MAIN_WEAPON_POWER, 1),
        Currency(ItemType.GOLD, KvInven.sources.dataWeaponPowerTable?.GetUpgradeGold(inven.weaponPowerLevel + 1) ?? 0),
    ];

    public static List<UserItem> WeaponCountUpgradeItems(KvInven inven) =>
    [
        Goods(ItemType.SHIP_UPGRADE, (int)ShipUpgradeType.MAIN_WEAPON_COUNT, 1),
        Currency(ItemType.GOLD, KvInven.sources.dataWeaponCountTable?.GetUpgradeGold(inven.weaponCountLevel + 1) ?? 0),
    ];

    /// <summary>Charges the currency the affordability test chose, so the balance tested is the one charged.</summary>
    public static List<UserItem> SkillUpgradeItems(KvInven inven, int inSkill)
    {
        var line = SkillUpgradeItem(inSkill);
        // The price type and the price must both be read for this same next level, or the amount
        // could belong to another currency.
        int next = inven.skillLevel(inSkill) + 1;
        return
        [
            Goods(ItemType.SHIP_UPGRADE, (int)line, 1),
            Currency(ShipUpgradeLine.GetPriceType(line, next), ShipUpgradeLine.GetPrice(line, next)),
        ];
    }

    /// <summary>
    /// Unlike bullets and weapons, specials pass a sale rate to the price; with no rate supplied
    /// the full price stands.
    /// </summary>
    public static List<UserItem> SpecialBuyItems(KvInven inven, int specialID)
    {
        var items = inven.CreateItem(Goods(ItemType.SPECIAL, specialID, 1));
        items.Add(ShopPrice(KvInven.sources.dataSpecialTable, inven.shipLevel, specialID, KvInven.sources.heroSaleRate?.Invoke()));
        return items;
    }

    /// <summary>
    /// The join flag travels in the last field as 1 for excluded and 0 for not, with a quantity of
    /// 0, which is why the item is constructed here and not through Goods.
    /// </summary>
    public static List<UserItem> ExcludeItems(KvInven inven, int iKnightID, bool IsExclude) =>
        inven.CreateItem(new UserItem(ItemType.SPECIAL, iKnightID, 0, 0, 0, 0, IsExclude ? 1 : 0));

    /// <summary>The sale's price: the whole part of the discounted price, in single precision as the test has it.</summary>
    public static int SalePrice(int price, int? saleRate) => saleRate is int rate ? (int)((100 - rate) / 100f * price) : price;

    /// <summary>
    /// Needs at least one bullet in stock and a weapon below its maximum: 4 of 5 may reload, 5 of 5
    /// may not. An unknown bullet or weapon gives false.
    /// </summary>
    public static bool CanReload(KvInven inven, int weaponID, int bulletID) =>
        inven.GetBullet(bulletID) is { qty: > 0 } && inven.GetWeapon(weaponID) is { } knight && knight.qty < knight.max_qty;

    public static ItemActionType SkillUpgradeAction(int inSkill) => inSkill switch
    {
        0 => ItemActionType.SKILL_UPGRADE1,
        1 => ItemActionType.SKILL_UPGRADE2,
        _ => ItemActionType.SKILL_UPGRADE3,
    };

    /// <summary>
    /// The result serves both as the id of the upgraded item and as the key to its price, so the
    /// two cannot drift apart. Its order must match SkillUpgradeAction, which names the request for
    /// the same index.
    /// </summary>
    public static ShipUpgradeType SkillUpgradeItem(int inSkill) => inSkill switch
    {
        0 => ShipUpgradeType.SKILL_FULL_ATTACK1,
        1 => ShipUpgradeType.SKILL_LINE_ATTACK2,
        _ => ShipUpgradeType.SKILL_RECOVER_HP3,
    };

    /// <summary>
    /// Looked up afresh on each use; while it is null, purchases and requests end without sending
    /// anything.
    /// </summary>
    private static KvInven? Inven => KvInven.Static;

    /// <summary>
    /// A table set on this object wins over the loaded one, for the test and the item list alike.
    /// </summary>
    private KvCSVParserSynthesis? Synthesis => synthesisTable ?? KvData.Static?.dataSynthesisTable;

    /// <summary>
    /// The quantity is signed: positive for goods received, negative for goods used up.
    /// </summary>
    private static UserItem Goods(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    /// <summary>
    /// Takes the cost as a positive number and negates it, so 150 is stored as -150; passing an
    /// already negative cost would turn the charge into a credit.
    /// </summary>
    private static UserItem Currency(ItemType type, int cost) => new(type, 0, 0, -cost, 0, 0, 0);

    // Below the gold level a shop item is paid in gems.
    private static UserItem ShopPrice(KvCSVParserShopItem? table, int shipLevel, int id, int? saleRate)
    {
        // The comparison is strict: with a required level of 5, a ship at level 4 pays gems and
        // one at level 5 pays gold. Without a table the limit is -1, so a level of 0 or more falls
        // to gold at a price of 0.
        bool inGems = shipLevel < (table?.GetReqLevelGoldBuy(id) ?? -1);
        int price = inGems ? table?.GetPriceGem(id) ?? 0 : table?.GetPriceGold(id) ?? 0;
        // The discount applies to whichever currency was chosen. A rate of 30 on a price of 99
        // gives 69.3, which is cut to 69.
        return Currency(inGems ? ItemType.GEM : ItemType.GOLD, SalePrice(price, saleRate));
    }

    /// <summary>
    /// Being an iterator, it builds the list when it is first advanced, not when it is called, so
    /// prices and levels are those of that moment.
    /// </summary>
    private static IEnumerator Confirm(ItemActionType action, Func<KvInven, List<UserItem>> items)
    {
        if (Inven is { } inven)
        {
            yield return ServerConfirmHelper.CoRequestServerConfirm(action, items(inven));
        }
    }

    /// <summary>Short of money: the panel makes way for the store, and closing the store brings it back.</summary>
    private void LeavePanelForStore(int priceType)
    {
        if (priceType == KvInven.PRICE_NONE)
        {
            // Nothing left to buy: no store can help.
            return;
        }

        ON_CLICK_KNIGHT_CONFIRM();
        OpenStore(priceType);
        // Set after both calls, so whatever those handlers do to the flag while they run cannot
        // undo it.
        needGobackWeaponManage = true;
    }

    /// <summary>
    /// Takes no account of PRICE_NONE because its callers pass gold or gem. It sets its own return
    /// flag, separate from the weapon panel's.
    /// </summary>
    private void LeaveFlightUpgradeForStore(int priceType)
    {
        Popup_FlightUpgradeClose();
        OpenStore(priceType);
        needGobackFlightUpgrade = true;
    }

    // Sent by name to every behaviour of the object, so a stand-in store beside the master hears it too.
    private void OpenStore(int priceType) =>
        MethodByName.Send(gameObject, priceType == KvInven.PRICE_GOLD ? nameof(ON_CLICK_STORE_GOLD) : nameof(ON_CLICK_STORE_GEM), logMissing: false);

    /// <summary>
    /// The handler is found by its text name on the popup object, so renaming it there breaks the
    /// call without a compile error, and logMissing is off.
    /// </summary>
    private void Popup_FlightUpgradeClose() =>
        MethodByName.Send(flightUpgradePopup, "OnClose_FlightUpgradePopup", logMissing: false);
}
