/*
 * Checks the state that KvInven holds and the small types inside it: units, cannons with their
 * balls, coupons and daily mission values. Creation and the event for returning to the title both
 * run the same reset, which the kit counts through dailyMissionResets. That reset clears progress
 * but keeps a fixed set of values, so the longest test fills nearly everything first and then
 * checks both groups. The other tests cover how goods are filed and what happens with ids, slots
 * or indexes that do not exist.
 */
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvInvenModelTests : IDisposable
{
    private readonly InvenKit kit = new();

    private KvInven Inven => kit.Inven;

    public void Dispose() => kit.Dispose();

    [Fact]
    public void Creation_applies_the_reset()
    {
        Assert.Same(Inven, KvInven.Static);
        Assert.Equal((0, 0, 0, 0, 0), (Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3));
        Assert.Equal((1, 1, 1, 1, 1), (Inven.shipLevel, Inven.prevShipLevel, Inven.waveCurrent, Inven.waveMax, Inven.stageCurrent));
        Assert.Equal("EMPTY", Inven.DailyMissionLastRecordedDay);
        // The kit has not reset anything itself, so this one call comes from the creation.
        Assert.Equal(1, kit.dailyMissionResets);
    }

    [Fact]
    public void Reset_clears_progress_and_keeps_run_season_and_bullet_stock_values()
    {
        // The reset fills gold, gems and parts from these defaults, so they differ from the
        // balances set below.
        Inven.goldDefault = 500;
        Inven.gemDefault = 20;
        Inven.partsDefault = 3;
        Inven.shipLevel = 7;
        // Larger than a 32-bit integer can hold, so the experience has to stay a 64-bit value.
        Inven.shipExp = 9_000_000_000;
        Inven.haveGold = 1;
        Inven.haveGem = 2;
        Inven.haveParts = 4;
        Inven.haveBullet = 5;
        Inven.waveCurrent = 6;
        Inven.waveMax = 8;
        Inven.tuts = 3;
        Inven.weaponPowerLevel = Inven.weaponCountLevel = Inven.skillLevel1 = Inven.skillLevel2 = Inven.skillLevel3 = 4;
        Inven.portrait = 101;
        Inven.AddWeapon(3, 2);
        Inven.AddDefaultCannon(1);
        Inven.GetUpgradeCoupon().ChangeCouponCount(2, 4, 1);
        Inven.DailyMissionProgressCount = 9;

        // From here to the broadcast come the values that have to survive the reset; the ones
        // above are cleared or return to their defaults.
        Inven.haveLife = 2;
        Inven.haveHP = 70;
        Inven.stageCurrent = 33;
        Inven.maxBullet = 12;
        Inven.isSeason = true;
        Inven.seasonCurrent = 4;
        Inven.groupCurrent = 5;
        Inven.isBestScore = true;
        Inven.bestScore = 999;
        Inven.buff1 = 60;
        Inven.buff4 = 1;
        Inven.facebookFriend = true;
        Inven.openInvenWeaponCount = 3;
        Inven.SetSocialFriend(new SocialFriend { account_idx = 9, name = "Ann", item_type = 100, portrait = 101, level = 2 }, true);
        Inven.SetDailyMissionProgressCount(0, 7);
        Inven.AddBullet(12, 10);

        // The inventory is not called directly: it listens for this event and resets itself.
        JxEventListener.Broadcast("EVENT_GO_BACK_TO_TITLE");

        // The previous ship level is 7 and not 1, because the reset assigns the level through the
        // setter, which first stores the old one.
        Assert.Equal((1, 7, 0L), (Inven.shipLevel, Inven.prevShipLevel, Inven.shipExp));
        Assert.Equal((500L, 20L, 3, 0), (Inven.haveGold, Inven.haveGem, Inven.haveParts, Inven.haveBullet));
        Assert.Equal((1, 1, 0, 0), (Inven.waveCurrent, Inven.waveMax, Inven.tuts, Inven.portrait));
        Assert.Equal((0, 0, 0, 0, 0), (Inven.weaponPowerLevel, Inven.weaponCountLevel, Inven.skillLevel1, Inven.skillLevel2, Inven.skillLevel3));
        Assert.Empty(Inven.GetWeaponList());
        Assert.Empty(Inven.GetCannonList());
        Assert.Equal(0, Inven.GetUpgradeCoupon().GetTotalCouponCount());
        Assert.Equal(0, Inven.DailyMissionProgressCount);
        Assert.Equal(2, kit.dailyMissionResets);

        // These still have the values given before the broadcast. A new field must be put in one
        // of the two groups on purpose.
        Assert.Equal((2, 70, 33, 12), (Inven.haveLife, Inven.haveHP, Inven.stageCurrent, Inven.maxBullet));
        Assert.Equal((true, 4u, 5u, true, 999u), (Inven.isSeason, Inven.seasonCurrent, Inven.groupCurrent, Inven.isBestScore, Inven.bestScore));
        Assert.Equal((60u, 1u, true, 3), (Inven.buff1, Inven.buff4, Inven.facebookFriend, Inven.openInvenWeaponCount));
        Assert.Equal("Ann", Inven.GetSocialFriend()?.name);
        Assert.Equal(7, Inven.GetDailyMissionProgressCount(0));
        // The bullet stock by id is kept, although the separate haveBullet counter went back to 0.
        Assert.Equal(10, Inven.GetBullet(12)?.qty);
    }

    [Fact]
    public void A_destroyed_inventory_stops_listening_and_leaves_its_place()
    {
        Engine.EngineObject.Destroy(Inven.gameObject);
        // Destruction is deferred, so it is carried out here before the event is sent. The reset
        // count staying at 1 shows that the listener was removed.
        kit.Host.FlushDestroys();
        JxEventListener.Broadcast("EVENT_GO_BACK_TO_TITLE");
        Assert.Null(KvInven.Static);
        Assert.Equal(1, kit.dailyMissionResets);
    }

    [Fact]
    public void The_ship_level_setter_keeps_the_previous_level()
    {
        // The level goes from 1 to 4 to 5, so the setter must remember the value just before the
        // last change and not the first one.
        Inven.shipLevel = 4;
        Inven.shipLevel = 5;
        Assert.Equal((5, 4), (Inven.shipLevel, Inven.prevShipLevel));
    }

    /// <summary>
    /// Both ends of the window belong to it. A window of 0 to 0 is not open-ended: it matches wave
    /// 0 and refuses wave 1.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2, false)]
    [InlineData(3, 5, 3, true)]
    [InlineData(3, 5, 5, true)]
    [InlineData(3, 5, 6, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 1, false)]
    public void A_knight_deploys_inside_its_wave_window(int min, int max, int wave, bool deploys)
    {
        var knight = new KvInven.Unit(3, 1) { stage_min = min, stage_max = max };
        var hero = new KvInven.Unit(101, 1) { special = true };
        Inven.waveCurrent = wave;
        Assert.Equal(deploys, knight.condition);
        // Heroes have no window, so their answer does not depend on the wave.
        Assert.True(hero.condition);
    }

    [Fact]
    public void Adding_goods_files_them_with_the_tables_values()
    {
        var knight = Inven.AddWeapon(3, 2);
        // Adding an owned knight again raises the quantity of the same object. The sum 2 + 9 = 11
        // goes past the maximum of 5, so the caller has to respect that limit.
        Inven.AddWeapon(3, 9);
        var hero = Inven.AddSpecial(101, 1);
        var bullet = Inven.AddBullet(12, 4);
        Inven.AddBullet(12, 3);

        Assert.Equal((11, 5, 12, 3, 5, false), (knight.qty, knight.max_qty, knight.ammo, knight.stage_min, knight.stage_max, knight.special));
        // A hero has no bullet type of its own in the tables; its own id stands in the ammo field.
        Assert.Equal((1, 1, 101, true), (hero.qty, hero.max_qty, hero.ammo, hero.special));
        Assert.Equal(7, bullet.qty);
        Assert.Equal([3, 101], Inven.GetWeaponList().Keys);
        Assert.True(Inven.HaveWeapon(101));
        Assert.Null(Inven.GetWeapon(4));
    }

    [Fact]
    public void Levels_and_exclusion_change_only_owned_units()
    {
        Inven.AddSpecial(101, 1);
        Inven.SetWeaponLevel(101, 2);
        // Id 55 is not owned. Setting its level or exclusion is ignored and must not create a
        // unit, and its level reads as 0.
        Inven.SetWeaponLevel(55, 2);
        Inven.SetWeaponExclude(101, true);
        Inven.SetWeaponExclude(55, true);
        Assert.Equal((2, 0), (Inven.GetWeaponLevel(101), Inven.GetWeaponLevel(55)));
        Assert.True(Inven.GetWeapon(101)!.exclude);
        Assert.False(Inven.HaveWeapon(55));
    }

    /// <summary>
    /// Level 3 is the last one for hero 101, so level 2 can still go up. Without the special flag
    /// the answer is no.
    /// </summary>
    [Theory]
    [InlineData(101, true, 2, true)]
    [InlineData(101, true, 3, false)]
    [InlineData(3, false, 0, false)]
    public void A_hero_upgrades_below_its_last_level(int id, bool special, int level, bool expected)
    {
        if (special)
        {
            Inven.AddSpecial(id, 1).level = level;
        }

        Assert.Equal(expected, Inven.CanUpgrade(id, special));
    }

    [Fact]
    public void Cannons_get_one_ball_and_a_taken_slot_is_left_alone()
    {
        Inven.AddDefaultCannonWithIndex(2, 3);
        // The slot is taken, so the ball keeps sub index 3 and the 5 is dropped.
        Inven.AddDefaultCannonWithIndex(2, 5);
        var cannon = Inven.GetCannonFromSlot(2)!;
        // A ball added later gets sub index 0 and level 0. The returned object is the stored one,
        // so a caller can set its level directly.
        var extra = Inven.AddCannonball(2)!;

        Assert.Single(Inven.GetCannonList());
        Assert.Equal(1, cannon.secondaryWeaponLevel);
        Assert.Equal([(2, 3, 0), (2, 0, 0)], cannon.GetSecondaryWeaponAmmoList().Select(b => (b.slot, b.subIndex, b.level)));
        Assert.Same(extra, cannon.listSecondaryWeaponAmmo[1]);
        // Slot 9 has no cannon, and a ball cannot be added without one.
        Assert.Null(Inven.AddCannonball(9));
        Assert.Equal(4, new KvInven.SecondaryWeaponAmmo(1, 3, 4).level);
    }

    [Fact]
    public void Coupons_change_counts_and_drop_used_up_entries()
    {
        var hero4 = new UserItem(ItemType.COUPON, 2, 4, 1, 0, 0, 0);
        var coupons = new KvInven.UpgradeCoupon([hero4]);

        // While some coupon exists, asking for a type without any gives an empty list. When there
        // are none at all the answer is null, so callers must handle both.
        Assert.Empty(coupons.GetCouponList(1)!);
        Assert.Same(hero4, coupons.GetCouponList(2)![0]);

        coupons.ChangeCouponCount(2, 4, -1);
        Assert.Null(coupons.GetCouponList());
        Assert.Null(coupons.GetCouponList(1));

        // Taking from a coupon that is no longer there leaves no entry with a negative count
        // behind.
        coupons.ChangeCouponCount(2, 4, -1);
        Assert.Null(coupons.GetCouponList());

        // A change of 0 on a missing coupon does file an entry. It appears in the list, but with a
        // count of 0 it is not treated as existing.
        coupons.ChangeCouponCount(2, 4, 0);
        Assert.False(coupons.IsCouponExist(2, 4));
        Assert.Single(coupons.GetCouponList()!);

        // The first call creates the entry with 3 and the second adds to it, so the total is 3 + 2
        // = 5.
        coupons.ChangeCouponCount(1, 2, 3);
        coupons.ChangeCouponCount(1, 2, 2);
        Assert.True(coupons.IsCouponExist(1, 2));
        Assert.Equal(5, coupons.GetTotalCouponCount());
        Assert.Equal(new UserItem(ItemType.COUPON, 1, 2, 5, 0, 0, 0).ToString(), coupons.GetCouponList(1)![0].ToString());
    }

    /// <summary>
    /// The missions are numbered 0 to 3. Writing to index 4 is ignored and reading outside the
    /// range gives 0, both without an exception.
    /// </summary>
    [Fact]
    public void Daily_mission_values_outside_the_four_missions_read_zero()
    {
        Inven.SetDailyMissionCompleteStatus(3, 1);
        Inven.SetDailyMissionRewardedStatus(4, 1);
        Assert.Equal(1, Inven.GetDailyMissionCompleteStatus(3));
        Assert.Equal(0, Inven.GetDailyMissionRewardedStatus(4));
        Assert.Equal(0, Inven.GetDailyMissionProgressCount(-1));
    }

    [Fact]
    public void The_snapshot_starts_with_no_deferred_items()
    {
        // The arguments are mostly plain numbers, so the differing values help to catch two that
        // change places.
        var snapshot = new PrincessInfo(2, 30L, 40L, 50L, 60L, 7, 8, 1, 2, 3, 4, 5);
        Assert.Equal((2, 30L, 8, 5), (snapshot.level, snapshot.exp, snapshot.wave, snapshot.skilllevel3));
        Assert.Empty(snapshot.items);
    }
}
