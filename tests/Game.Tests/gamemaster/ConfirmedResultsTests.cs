/*
 * Broadcasts confirmed item lists and checks what the game master makes of them for a given action
 * code. The items carry changes that are added to the inventory, but the action decides which of
 * them count, so the same item may be applied under one code and ignored under another. The Rows
 * table covers the currencies, the tutorial grade and the requested count effects; the separate
 * tests cover upgrades and purchases that need more set-up or touch other fields.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The game master's answer to confirmed changes, per action code.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ConfirmedResultsTests : GameStaticsTest
{
    private readonly KvInven inven;
    private readonly KvGameMaster master;

    public ConfirmedResultsTests()
    {
        // Expected totals in Rows are worked out from these values: a GEM item of -5, for example,
        // leaves 45 of the 50.
        inven = new GameObject("inven").AddComponent<KvInven>();
        (inven.haveGold, inven.haveGem, inven.haveParts, inven.tuts, inven.shipLevel) = (1000, 50, 10, 0, 1);
        var holder = new GameObject("master");
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        // Activated only after the inventory exists and is filled, so nothing the master does on
        // activation meets a missing one.
        holder.SetActive(true);
    }

    private static UserItem Item(ItemType type, int qty, int id = 0, int level = 0) => new(type, id, 0, qty, 0, level, 0);

    private void Confirm(ItemActionType action, params UserItem[] items) =>
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, action, items.ToList());

    /// <summary>
    /// TUTORIAL raises the grade, and its gains ask for effects while its loss of 500 gold does
    /// not. A gold purchase asks for an effect even with an amount of 0. STAGE_OVER and STAGE_CLEAR
    /// add currencies silently and pass over the level, wave and upgrade items they carry. LEVEL,
    /// POST and the unknown code 4242 change nothing, whatever their items say.
    /// </summary>
    public static TheoryData<ItemActionType, UserItem[], long, long, int, int, string> Rows => new()
    {
        // action, items, gold, gems, parts, grade after; the count effects asked for
        { ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1)], 1000, 50, 10, 1, "" },
        { ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1), Item(ItemType.GOLD, 200), Item(ItemType.GEM, 3)], 1200, 53, 10, 1, "CoroutineEffectAddGold 200,CoruotineEffectAddGem 3" },
        { ItemActionType.TUTORIAL, [Item(ItemType.TUTORIAL, 1), Item(ItemType.GOLD, -500)], 500, 50, 10, 1, "" },
        { ItemActionType.SHOP_GOLD_PURCHASE, [Item(ItemType.GEM, -5), Item(ItemType.GOLD, 0)], 1000, 45, 10, 0, "CoroutineEffectAddGold 0" },
        { ItemActionType.SHOP_GEM_PURCHASE, [Item(ItemType.GEM, 30)], 1000, 80, 10, 0, "CoruotineEffectAddGem 30" },
        { ItemActionType.STAGE_OVER, [Item(ItemType.LEVEL, 2), Item(ItemType.EXP, 40), Item(ItemType.WAVE, 1), Item(ItemType.BULLET, 5), Item(ItemType.GOLD, 70), Item(ItemType.GEM, 2), Item(ItemType.PARTS, 4)], 1070, 52, 14, 0, "" },
        { ItemActionType.STAGE_CLEAR, [Item(ItemType.GEM, 3), Item(ItemType.SHIP_UPGRADE, 1, id: 1)], 1000, 53, 10, 0, "" },
        { ItemActionType.STAGE_CLEAR_REWARD, [Item(ItemType.PARTS, 2), Item(ItemType.BULLET_ID, 4, id: 2), Item(ItemType.GEM, 1)], 1000, 51, 12, 0, "CoruotineEffectAddGem 1" },
        { ItemActionType.CHALLENGE_TRY_AGAIN, [Item(ItemType.GEM, -4)], 1000, 46, 10, 0, "" },
        { ItemActionType.LEVEL, [Item(ItemType.GOLD, 999)], 1000, 50, 10, 0, "" },
        { ItemActionType.POST, [Item(ItemType.GEM, 9)], 1000, 50, 10, 0, "" },
        { (ItemActionType)4242, [Item(ItemType.GOLD, 999), Item(ItemType.GEM, 9)], 1000, 50, 10, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_action_code_applies_only_its_row(ItemActionType action, UserItem[] items, long gold, long gems, int parts, int grade, string effects)
    {
        // Taken before the broadcast, because no row may move the ship level, the highest wave or
        // the weapon power, even where its items name them.
        var level = (inven.shipLevel, inven.waveMax, inven.weaponPowerLevel);
        Confirm(action, items);
        Assert.Equal((gold, gems, parts, grade), (inven.haveGold, inven.haveGem, inven.haveParts, inven.tuts));
        Assert.Equal(level, (inven.shipLevel, inven.waveMax, inven.weaponPowerLevel));
        // Joining name and amount checks the order of the effects too; an empty string means that
        // none was requested.
        Assert.Equal(effects, string.Join(",", master.countEffects.Select(static e => e.Effect + " " + e.Amount)));
    }

    [Fact]
    public void A_ship_upgrade_takes_its_costs_and_refills_the_rampart_to_the_new_level()
    {
        KvData.Static = new GameObject("data").AddComponent<KvData>();
        // The refill reads the ship table, so it is loaded before the confirmation arrives.
        KvData.Static.GetPlayerShip().Load();
        // Almost empty, so that the refill shows; the last assertion rules out a table value that
        // would equal this start.
        inven.haveHP = 1;
        Confirm(ItemActionType.SHIP_UPGRADE, Item(ItemType.LEVEL, 1), Item(ItemType.GOLD, -100), Item(ItemType.PARTS, -5));
        Assert.Equal((2, 900L, 5), (inven.shipLevel, inven.haveGold, inven.haveParts));
        Assert.Equal(KvData.Static.GetPlayerShip().GetHP(2), inven.haveHP);
        Assert.True(inven.haveHP > 1);
    }

    [Fact]
    public void A_hero_rises_by_the_returned_level_change_and_a_hero_coupon_leaves_the_gems()
    {
        inven.AddSpecial(2001, 1);
        var before = inven.GetWeaponLevel(2001);
        // The level rises by the item's level field, 1, and not by its quantity of 5. The hero
        // coupon pays here, so the -30 gems in the same answer are not taken and 50 remain.
        Confirm(ItemActionType.SPECIAL_UPGRADE, new UserItem(ItemType.SPECIAL, 2001, 0, 5, 0, 1, 0), Item(ItemType.COUPON, -1, id: (int)CouponType.HERO), Item(ItemType.GEM, -30));
        Assert.Equal((before + 1, 50L), (inven.GetWeaponLevel(2001), inven.haveGem));
        // The same upgrade without a coupon does take the gems: 50 - 30 = 20.
        Confirm(ItemActionType.SPECIAL_UPGRADE, new UserItem(ItemType.SPECIAL, 2001, 0, 1, 0, 1, 0), Item(ItemType.GEM, -30));
        Assert.Equal((before + 2, 20L), (inven.GetWeaponLevel(2001), inven.haveGem));
    }

    /// <summary>
    /// The answer is applied without a check against the local balance and without a floor at zero:
    /// 100 - 300 gives -200, and the cannon still lands in slot 1.
    /// </summary>
    [Fact]
    public void A_cannon_purchase_is_applied_as_returned_even_past_the_local_gold()
    {
        inven.haveGold = 100;
        Confirm(ItemActionType.CANNON_PURCHASE, Item(ItemType.GOLD, -300), new UserItem(ItemType.SECONDARY_WEAPON_AMMO, 1, 0, 1, 0, 0, 0));
        Assert.Equal(-200L, inven.haveGold);
        Assert.NotNull(inven.GetCannonFromSlot(1));
    }
}
