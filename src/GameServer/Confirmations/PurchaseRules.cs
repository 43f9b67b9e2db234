/*
 * Enumerates, for one action code, the change lists that the stored account and the tables would
 * allow. Handles is the gate. Expected then snapshots the holdings, runs the branch for the action
 * and yields lists, most pairing the goods gained with a negative currency entry. It is an
 * iterator, so no work happens until a caller enumerates it, and a caller may stop at the first
 * match. Nothing here changes the account or compares a price with a balance; Ledger.Apply is what
 * refuses a change that would take a balance below 0.
 */
using Game;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Confirmations;

/// <summary>
/// Purchases and upgrades, recomputed: for each candidate the game could have bought, the rule builds
/// the list the game sends (its own change arithmetic, <see cref="KvItemChanges.CreateItem(IReadOnlyList{ItemHolding}, IReadOnlyList{ItemHolding}, KvCSVParserWeapon?, List{UserItem})"/>,
/// and the tables' prices and limits at the stored levels) and accepts the request only when it is equal.
/// </summary>
internal sealed class PurchaseRules(ServerTables tables, Func<int?> heroSaleRate)
{
    /// <summary>
    /// The position in this array matters: it indexes tables.Skills, picks Level3 to Level5, and
    /// plus 3 gives the SHIP_UPGRADE row. Reordering it would price one skill as another.
    /// </summary>
    private static readonly ItemActionType[] SkillActions = [ItemActionType.SKILL_UPGRADE1, ItemActionType.SKILL_UPGRADE2, ItemActionType.SKILL_UPGRADE3];

    /// <summary>
    /// Call this before Expected. An action added here needs its own case there, because whatever
    /// has no case falls to the skill branch, where an unlisted action gets index -1. Only the
    /// three skill actions are meant to land there.
    /// </summary>
    public static bool Handles(ItemActionType action) => action is ItemActionType.BULLET_PURCHASE or ItemActionType.BULLET_UPGRADE
        or ItemActionType.WEAPON_PURCHASE or ItemActionType.WEAPON_RELOAD or ItemActionType.SPECIAL_PURCHASE or ItemActionType.SPECIAL_EXCLUDE
        or ItemActionType.SHIP_UPGRADE or ItemActionType.WEAPON_POWER_UPGRADE or ItemActionType.WEAPON_COUNT_UPGRADE
        or ItemActionType.SKILL_UPGRADE1 or ItemActionType.SKILL_UPGRADE2 or ItemActionType.SKILL_UPGRADE3
        or ItemActionType.SPECIAL_UPGRADE or ItemActionType.SHOP_GOLD_PURCHASE or ItemActionType.STAGE_CONTINUE_GOLD or ItemActionType.CHALLENGE_TRY_AGAIN
        or ItemActionType.CANNON_PURCHASE or ItemActionType.CANNON_BALL_PURCHASE or ItemActionType.CANNON_BALL_UPGRADE or ItemActionType.CANNON_UPGRADE;

    /// <summary>The lists the game could send under this code for the account as stored (none: nothing can be bought).</summary>
    public IEnumerable<List<UserItem>> Expected(ItemActionType action, List<UserItem> sent, AccountState state, PlayerRecord player)
    {
        // Both lists show the account before the purchase; the goods below are worked out against
        // this starting point.
        var (stocks, units) = Holdings(state.Items);
        // Turns raw requests into the goods part of a list by running them against the stored
        // stocks and units. The price is appended by each branch, since it does not pass through
        // here.
        List<UserItem> Goods(params UserItem[] reqs) => KvItemChanges.CreateItem(stocks, units, tables.Weapons, [.. reqs]);
        var level = player.Level;
        switch (action)
        {
            case ItemActionType.BULLET_PURCHASE:
                // The request only suggests which ids to try. The quantity is fixed at 1 and the
                // price comes from the table, so a different sent amount produces no matching
                // list.
                foreach (var id in Candidates(sent, ItemType.BULLET))
                {
                    // The id comes from the request, so its row is checked to exist before a price
                    // is read from it.
                    if (tables.Bullets.Contains(id) && Price(tables.Bullets, id, level, null) is { } price)
                    {
                        yield return [.. Goods(Req(ItemType.BULLET, id, 1)), price];
                    }
                }

                break;
            case ItemActionType.BULLET_UPGRADE:
                // The source stock is the one that falls; its fall is the row's need times the count made.
                if (sent.FirstOrDefault(i => i.item_type == ItemType.BULLET && i.item_qty < 0) is { } source && tables.Synthesis.Contains(source.item_id))
                {
                    // The synthesis table is keyed by the bullet that is used up, not by the one
                    // produced.
                    var row = source.item_id;
                    var need = tables.Synthesis.GetNeedQty(row);
                    var result = tables.Synthesis.GetResultBullet(row);
                    var made = tables.Synthesis.GetResultQty(row);
                    // The need > 0 test must stay ahead of the remainder, which would otherwise
                    // divide by zero. The fall must be a whole number of conversions: with a need
                    // of 3, a fall of 6 passes and a fall of 7 does not.
                    if (need > 0 && made > 0 && tables.Bullets.Contains(result) && -source.item_qty % need == 0)
                    {
                        var qty = -source.item_qty / need;
                        // Multiplied as long so a large count cannot wrap. The totals are held to
                        // int.MaxValue below, before the list is yielded, because Currency narrows
                        // the price to int.
                        var gold = (long)tables.Synthesis.GetPriceGold(row) * qty;
                        var gem = (long)tables.Synthesis.GetPriceGem(row) * qty;
                        // A positive gold total wins; otherwise gems are charged, 0 included. A
                        // negative gem total with no gold price leaves cost null and the
                        // conversion is not offered.
                        var cost = gold > 0 ? Currency(ItemType.GOLD, gold) : gem >= 0 ? Currency(ItemType.GEM, gem) : null;
                        if (cost is not null && gold <= int.MaxValue && gem <= int.MaxValue)
                        {
                            // With a need of 3, a yield of 1 and a sent fall of 6, qty is 2: the
                            // source changes by -6, the result by +2, and the cost is twice the
                            // row's price.
                            yield return [.. Goods(Req(ItemType.BULLET, row, -need * qty), Req(ItemType.BULLET, result, made * qty)), cost];
                        }
                    }
                }

                break;
            case ItemActionType.WEAPON_PURCHASE:
                foreach (var id in tables.Weapons.GetKeys())
                {
                    if (Price(tables.Weapons, id, level, null) is { } price)
                    {
                        yield return [.. Goods(Req(ItemType.WEAPON, id, 1)), price];
                    }
                }

                break;
            case ItemActionType.WEAPON_RELOAD:
                // A knight already at capacity cannot be reloaded, and heroes are left out.
                foreach (var knight in units.Where(u => !u.Special && u.Qty < u.MaxQty))
                {
                    foreach (var stock in stocks.Where(b => b.Qty > 0))
                    {
                        // One bullet moves per reload. Two knights with room and three non-empty
                        // stocks give six combinations to match against.
                        yield return Goods(Req(ItemType.BULLET, stock.TableId, -1), Req(ItemType.WEAPON, knight.TableId, 1));
                    }
                }

                break;
            case ItemActionType.SPECIAL_PURCHASE:
                foreach (var id in tables.Specials.GetKeys())
                {
                    // A null sale rate means full price.
                    if (Price(tables.Specials, id, level, heroSaleRate()) is { } price)
                    {
                        yield return [.. Goods(Req(ItemType.SPECIAL, id, 1)), price];
                    }
                }

                break;
            case ItemActionType.SPECIAL_EXCLUDE:
                foreach (var hero in units.Where(u => u.Special))
                {
                    // The exclude field carries the new state, not a toggle: a hero now excluded
                    // gets 0, one in play gets 1. Quantity and level stay 0, so only the flag
                    // changes.
                    var list = Goods(new UserItem(ItemType.SPECIAL, hero.TableId, 0, 0, 0, 0, hero.Exclude ? 0 : 1));
                    // An empty result means there is no change to report, so it is not offered as
                    // a valid list.
                    if (list.Count > 0)
                    {
                        yield return list;
                    }
                }

                break;
            case ItemActionType.SHIP_UPGRADE:
                // Prices are read from the row of the level being reached: a ship at level 4 pays
                // what row 5 says.
                var next = level + 1;
                if (tables.Ship.Contains(next))
                {
                    var gold = tables.Ship.GetUpgradeGold(next);
                    var parts = tables.Ship.GetRequreParts(next);
                    var gem = tables.Ship.GetUpgradeGem(next);
                    // Gold and parts are charged together, so both must be non-negative. The gem
                    // price below is a separate alternative, and one level can therefore yield two
                    // lists.
                    if (gold >= 0 && parts >= 0)
                    {
                        yield return [Req(ItemType.LEVEL, 0, 1), Currency(ItemType.GOLD, gold), Currency(ItemType.PARTS, parts)];
                    }

                    if (gem >= 0)
                    {
                        yield return [Req(ItemType.LEVEL, 0, 1), Currency(ItemType.GEM, gem)];
                    }
                }

                break;
            case ItemActionType.WEAPON_POWER_UPGRADE:
                // The -1 stands for no gem price, so LineUpgrade can only charge gold here. Row 1
                // pairs with Level1, as in Ledger.
                if (LineUpgrade(1, player.Level1, tables.Ship.GetMaxWeaponPowerLevel(level), tables.WeaponPower, tables.WeaponPower.GetUpgradeGold(player.Level1 + 1), -1) is { } power)
                {
                    yield return power;
                }

                break;
            case ItemActionType.WEAPON_COUNT_UPGRADE:
                if (LineUpgrade(2, player.Level2, tables.Ship.GetMaxWeaponCountLevel(level), tables.WeaponCount, tables.WeaponCount.GetUpgradeGold(player.Level2 + 1), -1) is { } count)
                {
                    yield return count;
                }

                break;
            case ItemActionType.SPECIAL_UPGRADE:
                foreach (var hero in units.Where(u => u.Special))
                {
                    var row = tables.Specials.GetUpgradeID(hero.TableId);
                    var reached = hero.Level + 1;
                    // The maximum is inclusive: with max_upgrade 5, a hero at level 4 may rise to
                    // 5 and one at 5 is skipped. A negative row means there is no upgrade line to
                    // read.
                    if (row < 0 || reached > tables.HeroUpgrades.GetDataInt(row, "max_upgrade"))
                    {
                        continue;
                    }

                    // The level field holds the rise of 1, not the level reached. The current
                    // exclude state is repeated because Ledger.ApplyWithExclusion overwrites the
                    // stored flag with this value.
                    var goods = Goods(new UserItem(ItemType.SPECIAL, hero.TableId, 0, 0, 0, 1, hero.Exclude ? 1 : 0));
                    var cost = tables.HeroUpgrades.GetUpgradeCost(row, reached);
                    // A negative cost closes only the gem path; the coupon list is still offered.
                    if (cost >= 0)
                    {
                        yield return [.. goods, Currency(ItemType.GEM, cost)];
                    }

                    // The coupon path: one hero coupon of the level reached.
                    yield return [.. goods, new UserItem(ItemType.COUPON, (int)CouponType.HERO, reached, -1, 0, 0, 0)];
                }

                break;
            case ItemActionType.SHOP_GOLD_PURCHASE:
                var c = tables.Config;
                // Each pair ties a pack's gold to its own gem price, so the amounts of different
                // packs cannot be mixed.
                foreach (var (give, use) in new[] { (c.storeGoldGiveGoldForGold0, c.storeGoldUseGemForGold0), (c.storeGoldGiveGoldForGold1, c.storeGoldUseGemForGold1),
                    (c.storeGoldGiveGoldForGold2, c.storeGoldUseGemForGold2), (c.storeGoldGiveGoldForGold3, c.storeGoldUseGemForGold3) })
                {
                    yield return [Req(ItemType.GOLD, 0, give), Currency(ItemType.GEM, use)];
                }

                break;
            case ItemActionType.STAGE_CONTINUE_GOLD:
                // The run continues in the wave after the last one cleared, or in that one when its report is still on the way.
                foreach (var wave in new[] { player.Wave + 1, player.Wave }.Where(w => w >= 1).Distinct())
                {
                    // A negative price means this wave offers no paid continue. With Wave at 7,
                    // waves 8 and 7 are tried; with Wave at 0, only wave 1.
                    if (tables.ContinueGold(wave) is >= 0 and var gold)
                    {
                        yield return [Currency(ItemType.GOLD, gold)];
                    }
                }

                break;
            case ItemActionType.CHALLENGE_TRY_AGAIN:
                // The try count lives on the device: any paid try's price, the ratio times its number, up to the limit.
                var ratio = tables.Config.quickModeFreeChallengeTryIncreasGemRatio;
                var top = tables.Config.quickModeFreeChallengeTryIncreasGemLimit;
                // Stops after the first price that reaches the limit. With ratio 30 and limit 100
                // it yields 30, 60, 90 and 100. The first try is offered even when the ratio
                // exceeds the limit, and a ratio of 0 or less yields nothing, which also keeps the
                // loop finite.
                for (var k = 1; ratio > 0 && (k == 1 || (long)ratio * (k - 1) < top); k++)
                {
                    yield return [Currency(ItemType.GEM, Math.Min((long)ratio * k, top))];
                }

                break;
            case ItemActionType.CANNON_PURCHASE:
                // A new cannon goes into a free slot the grade has unlocked (none at grade 0), with its first ball.
                var cannons = Cannons(state.Items);
                var unlocked = tables.Grades.Contains(player.Tuts) ? tables.Grades.GetDataInt(player.Tuts, "Cannon") : 0;
                // The price depends on how many cannons are already held, not on which slot is
                // filled.
                var cannonPrice = tables.Config.GetCannonArrangePrice(cannons.Count);
                // With three slots unlocked and slots 0 and 2 occupied, only slot 1 is offered, at
                // the price for a third cannon.
                for (var slot = 0; slot < unlocked && cannons.Count < MaxCannons; slot++)
                {
                    if (tables.CannonSlots.Contains(slot) && !cannons.ContainsKey(slot))
                    {
                        // The cannon starts at level 1, but its ball has sub index 0 and starts at
                        // level 0.
                        yield return [new(ItemType.SECONDRY_WEAPON, slot, 0, 1, 0, 1, 0), new(ItemType.SECONDARY_WEAPON_AMMO, slot, 0, 1, 0, 0, 0), Currency(ItemType.GOLD, cannonPrice)];
                    }
                }

                break;
            case ItemActionType.CANNON_UPGRADE:
                foreach (var (slot, cannon) in Cannons(state.Items))
                {
                    // The row of the current level prices the step to the next; the top level has no step.
                    var shown = Math.Clamp(cannon.level, 1, TopCannonLevel);
                    // A stored level below 1 is priced as level 1, and one above the top counts as
                    // the top.
                    var gemPrice = tables.Cannons.GetDataInt(shown, "Gem");
                    if (shown < TopCannonLevel && gemPrice > 0)
                    {
                        yield return [new(ItemType.SECONDRY_WEAPON, slot, 0, 0, 0, 1, 0), Currency(ItemType.GEM, gemPrice)];
                    }
                }

                break;
            case ItemActionType.CANNON_BALL_PURCHASE:
                foreach (var slot in Cannons(state.Items).Keys)
                {
                    // Only balls with a positive quantity occupy a sub index.
                    var subs = Balls(state.Items, slot).Select(b => b.item_sub_id).ToHashSet();
                    // The lowest free index is the only one accepted: with 0, 1 and 3 taken it is
                    // 2. When all are taken the result is -1, which the next test rejects.
                    var free = Enumerable.Range(0, BallSubIndices).Where(i => !subs.Contains(i)).DefaultIfEmpty(-1).First();
                    if (free >= 0 && subs.Count < tables.Config.cannonCannonballHaveMax)
                    {
                        yield return [new(ItemType.SECONDARY_WEAPON_AMMO, slot, free, 1, 0, 0, 0), Currency(ItemType.GOLD, tables.Config.cannonCannonballBuyPrice)];
                    }
                }

                break;
            case ItemActionType.CANNON_BALL_UPGRADE:
                foreach (var slot in Cannons(state.Items).Keys)
                {
                    // The slot's weapon type selects the ball table, so a slot without one has no
                    // upgrade to price.
                    if (tables.CannonSlots.GetWeaponType(slot) is not int kind)
                    {
                        continue;
                    }

                    var shots = tables.Balls[kind];
                    // The lower of the table's last row and the configured cap applies; a ball
                    // already at that level gets neither path.
                    var ballTop = Math.Min(shots.GetLast(), tables.Config.GetCannonballMaxUpgrade());
                    foreach (var ball in Balls(state.Items, slot).Where(b => b.level >= 0 && b.level < ballTop))
                    {
                        var ballRaise = new UserItem(ItemType.SECONDARY_WEAPON_AMMO, slot, ball.item_sub_id, 0, 0, 1, 0);
                        // The next row must exist before its price is read. If it is missing or
                        // its price is negative, only the gold path drops out.
                        if (shots.Contains(ball.level + 1) && shots.GetUpgradePrice(ball.level + 1) is >= 0 and var ballPrice)
                        {
                            yield return [ballRaise, Currency(ItemType.GOLD, ballPrice)];
                        }

                        // The coupon path: one cannon-ball coupon of the level reached.
                        yield return [ballRaise, new UserItem(ItemType.COUPON, (int)CouponType.CANNON_BALL, ball.level + 1, -1, 0, 0, 0)];
                    }
                }

                break;
            default:
                var skill = Array.IndexOf(SkillActions, action);
                // For SKILL_UPGRADE2 the index is 1, so Level4 is the held level, tables.Skills[1]
                // the price table and 4 the upgrade row.
                var held = skill switch { 0 => player.Level3, 1 => player.Level4, _ => player.Level5 };
                var table = tables.Skills[skill];
                if (LineUpgrade(3 + skill, held, tables.Ship.GetMaxSkillLevel(level), table, table.GetUpgradeGold(held + 1), table.GetUpgradeGem(held + 1)) is { } raise)
                {
                    yield return raise;
                }

                break;
        }
    }

    /// <summary>
    /// One rise of an upgrade line: its next row must exist and the line must be below the ship level's
    /// limit. It costs gold, or gems when the row's gold is below its gems (the currency the game's check chose).
    /// </summary>
    private static List<UserItem>? LineUpgrade(int row, int held, int limit, JxCSVLoader table, int gold, int gem)
    {
        // The limit is the highest level allowed, so a line already at it cannot rise.
        if (!table.Contains(held + 1) || held >= limit)
        {
            return null;
        }

        // Gold 500 with gems 20 charges gold; gold -1 with gems 20 charges gems. When both are
        // negative there is no price, so the upgrade is refused.
        var cost = gem >= 0 && gold < gem ? Currency(ItemType.GEM, gem) : gold >= 0 ? Currency(ItemType.GOLD, gold) : null;
        return cost is null ? null : [Req(ItemType.SHIP_UPGRADE, row, 1), cost];
    }

    /// <summary>Below the row's gold level the price is in gems; a sale takes its percent off in single precision, as the game does.</summary>
    private static UserItem? Price(KvCSVParserShopItem table, int id, int shipLevel, int? saleRate)
    {
        // A ship exactly at the required level already pays gold.
        var inGems = shipLevel < table.GetReqLevelGoldBuy(id);
        var price = inGems ? table.GetPriceGem(id) : table.GetPriceGold(id);
        // A negative price means the row is not sold in the currency the level selects; the other
        // currency is not tried instead.
        if (price < 0)
        {
            return null;
        }

        if (saleRate is int rate)
        {
            // The cast drops the fraction: 30 percent off 99 gives 69.3, charged as 69. Keep the
            // float arithmetic and its order, since another precision can land on a different
            // whole number.
            price = (int)((100 - rate) / 100f * price);
        }

        return Currency(inGems ? ItemType.GEM : ItemType.GOLD, price);
    }

    /// <summary>
    /// Caps the cannons held, whatever number of slots the grade unlocks.
    /// </summary>
    private const int MaxCannons = 6;

    /// <summary>
    /// Both the upper bound when clamping a stored level and the level from which no upgrade is
    /// offered.
    /// </summary>
    private const int TopCannonLevel = 5;

    /// <summary>
    /// Sub indices run from 0 to 9 within one slot.
    /// </summary>
    private const int BallSubIndices = 10;

    /// <summary>
    /// Keyed by slot. Entries with no quantity leave the slot free, and DistinctBy keeps the first
    /// entry per slot so that ToDictionary does not throw on a duplicate key.
    /// </summary>
    private static Dictionary<int, UserItem> Cannons(IReadOnlyList<UserItem> items) =>
        items.Where(i => i.item_type == ItemType.SECONDRY_WEAPON && i.item_qty > 0).DistinctBy(i => i.item_id).ToDictionary(i => i.item_id);

    private static IEnumerable<UserItem> Balls(IReadOnlyList<UserItem> items, int slot) =>
        items.Where(i => i.item_type == ItemType.SECONDARY_WEAPON_AMMO && i.item_id == slot && i.item_qty > 0);

    /// <summary>
    /// Repeated ids collapse to one, so the same list is not built twice.
    /// </summary>
    private static IEnumerable<int> Candidates(List<UserItem> sent, ItemType type) => sent.Where(i => i.item_type == type).Select(i => i.item_id).Distinct();

    private static UserItem Req(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    /// <summary>
    /// Takes the price as a positive amount and stores it as a fall: 120 becomes -120. The value
    /// must fit an int, and a price of 0 still produces an entry.
    /// </summary>
    private static UserItem Currency(ItemType type, long price) => new(type, 0, 0, (int)-price, 0, 0, 0);

    /// <summary>The stored holdings as the game's inventory holds them: bullet stocks, and knights and heroes with their table's bullet and capacity.</summary>
    private (List<ItemHolding> Stocks, List<ItemHolding> Units) Holdings(IReadOnlyList<UserItem> items)
    {
        // Bullet id 0 is left out because that balance lives in the player record, as Ledger.Apply
        // shows. The first entry per id wins.
        var stocks = items.Where(i => i.item_type == ItemType.BULLET && i.item_id != 0).DistinctBy(i => i.item_id)
            .Select(i => new ItemHolding(i.item_id, i.item_qty, i.level, false, 0, 0, false)).ToList();
        // One unit is kept per id across both types. A hero uses its own id as its bullet and has
        // a capacity of 1, while a knight takes both values from the weapon table; the reload
        // branch relies on that capacity.
        var units = items.Where(i => i.item_type is ItemType.WEAPON or ItemType.SPECIAL).DistinctBy(i => i.item_id)
            .Select(i => i.item_type == ItemType.SPECIAL
                ? new ItemHolding(i.item_id, i.item_qty, i.level, true, i.item_id, 1, i.exclude == 1)
                : new ItemHolding(i.item_id, i.item_qty, i.level, false, tables.Weapons.GetAmmoID(i.item_id), tables.Weapons.GetMaxAmmo(i.item_id), i.exclude == 1))
            .ToList();
        return (stocks, units);
    }
}
