/*
 * Plays the daily and seasonal features through the game's client against a server whose clock the
 * test can move. Attendance, missions and the time box work in two steps: a reward call opens a
 * grant on the server, then ClaimAsync confirms it with the items taken. A claim that asks for the
 * wrong amount is refused but leaves the grant open, and an accepted claim uses it up. Each test
 * starts with its own server and player, so counters, stock and buffs begin at zero.
 */
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.LiveKit;

namespace GameServer.Tests;

/// <summary>Attendance, missions, the time box, the buff and seasons, through the game's client; claims are confirmed through POST /item.</summary>
[Tier(TestTier.Host)]
public sealed class LiveFeatureTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;
    private uint account;

    public async Task InitializeAsync()
    {
        // A cap of one ad claim a day lets the time box test reach the limit with its second ad
        // claim.
        kit = await ConfirmKit.StartAsync(o => o.Live.TreasureAdClaimsPerDay = 1);
        (client, account) = await kit.PlayerAsync();
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await kit.DisposeAsync();
    }

    [Fact]
    public async Task A_server_without_a_running_season_answers_no_season()
    {
        // This test needs its own server because the season is set when the server starts, and the
        // shared one has a season running.
        await using var off = await ServerKit.StartAsync(o => o.Live.Season = 0);
        using var player = await off.SignedInAsync("5", Guid.NewGuid().ToString());

        Assert.False((await player.GetSeason())!.success);
        Assert.False((await player.UpdateSeason(10))!.success);
    }

    [Fact]
    public async Task Attendance_is_claimed_once_a_day_and_its_grant_is_confirmed_once()
    {
        var before = await client.GetAttend();
        // The day index counts from zero, so a new player stands at day 0 with nothing rewarded;
        // the claim below changes only the second number.
        Assert.Equal((0, 0), (before!.attend!.daily, before.attend.daily_rewarded));

        var claim = await client.RewardAttendDaily();
        Assert.True(claim!.success);
        Assert.Equal((0, 1), (claim.attend!.daily, claim.attend.daily_rewarded));
        Assert.False((await client.RewardAttendDaily())!.success);

        // Day 1 of the shipped calendar: 500 gold.
        Assert.False(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item(ItemType.GOLD, 501)));
        // The refused 501 has not used up the grant, so the right amount still passes, and only
        // the repeat after it fails.
        Assert.True(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item(ItemType.GOLD, 500)));
        Assert.False(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item(ItemType.GOLD, 500)));
        Assert.Equal((ulong)(ConfirmKit.Gold + 500), (await client.PlayerOfAsync()).gold);
    }

    [Theory]
    [InlineData((int)ItemType.WEAPON, 1, 3, (int)ItemType.WEAPON, 3)]
    [InlineData((int)ItemType.SPECIAL, 10002, 1, (int)ItemType.SPECIAL, 1)]
    public async Task A_knight_or_hero_day_is_granted_and_confirmed_as_the_device_takes_it(int type, int id, int qty, int claimType, int claimQty)
    {
        // The calendar is replaced while the server runs, and the next claim already pays from it.
        // In this raw string the doubled braces are the places filled in, while single braces stay
        // part of the JSON.
        await File.WriteAllTextAsync(Path.Combine(kit.Folder, "live", GameServer.Live.OperatorData.AttendanceFile),
            $$"""{"success":true,"attends":[{"date_id":1,"item_type":{{type}},"item_id":{{id}},"item_sub_id":0,"item_qty":{{qty}}}]}""");

        Assert.True((await client.RewardAttendDaily())!.success);

        Assert.True(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item((ItemType)claimType, claimQty, id: id)));
        Assert.False(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item((ItemType)claimType, claimQty, id: id)));
        var held = (await client.GetAsync<UserInven>("/inven"))!.items!;
        // Only one of the two claims may have added items. Single also fails if the item is held
        // in more than one entry.
        Assert.Equal(claimQty, held.Single(i => i.item_type == (ItemType)claimType && i.item_id == id).item_qty);
    }

    [Fact]
    public async Task Korea_midnight_starts_a_new_day_for_attendance_missions_and_borrows()
    {
        var friend = (await kit.PlayerAsync()).AccountIdx;
        // The clock now stands at 23:59:00 in Korea. The first advance of 59 seconds stays within
        // the day, and the next 2 seconds lead to 00:00:01 of the following one.
        kit.MoveToKoreaMidnight(before: TimeSpan.FromMinutes(1));
        Assert.True((await client.RewardAttendDaily())!.success);
        Assert.True((await client.CountMission(1, 2))!.success);
        Assert.True((await client.SetSocialBorrow(friend, 1))!.success);

        kit.Advance(TimeSpan.FromSeconds(59));
        // One second before midnight the claim is still refused and the mission count still
        // stands, so the resets below come from the change of day and not from elapsed time.
        Assert.False((await client.RewardAttendDaily())!.success);
        Assert.Equal(2u, (await client.GetMission())!.mission!.mis_cnt1);

        kit.Advance(TimeSpan.FromSeconds(2));
        var attend = (await client.GetAttend())!.attend!;
        // The day index moves on to 1 and the rewarded mark drops back to 0, which opens the next
        // claim.
        Assert.Equal((1, 0), (attend.daily, attend.daily_rewarded));
        Assert.Equal(0u, (await client.GetMission())!.mission!.mis_cnt1);
        Assert.Equal(0, (await client.GetSocialBorrow())!.borrow!.cur_cnt);

        // The second day grants the calendar's second reward, 5 gems.
        Assert.True((await client.RewardAttendDaily())!.success);
        Assert.True(await client.ClaimAsync(ItemActionType.ATTENDANCE_REWARD, Item(ItemType.GEM, 5)));
    }

    /// <summary>
    /// Each row is a mission number and a count: 0 and 5 lie outside the missions, and 4 is not
    /// counted by the client. A count of zero is refused, as is one above the goal, such as 4 for a
    /// goal of 3.
    /// </summary>
    public static TheoryData<uint, uint> CountsOutOfBounds => new()
    {
        { 0, 1 },
        { 4, 1 },
        { 5, 1 },
        { 1, 0 },
        { 1, 4 },
        { 3, 6 },
    };

    [Theory]
    [MemberData(nameof(CountsOutOfBounds))]
    public async Task A_mission_count_out_of_bounds_is_refused_with_the_state(uint mis, uint cnt)
    {
        var answer = await client.CountMission(mis, cnt);

        Assert.False(answer!.success);
        // A refusal still carries the player's mission state, here with the four counters
        // untouched.
        Assert.Equal(account, answer.mission!.account_idx);
        Assert.Equal((0u, 0u, 0u, 0u), (answer.mission.mis_cnt1, answer.mission.mis_cnt2, answer.mission.mis_cnt3, answer.mission.mis_cnt4));
    }

    [Fact]
    public async Task Mission_counts_stop_at_their_goal_count_once_per_key_and_grant_their_reward()
    {
        Assert.False((await client.RewardMission(1))!.success);
        await client.CountMission(1, 2, idempotencyKey: "k1");
        // The repeat under the same key adds nothing, so the count below is 2 and not 4.
        await client.CountMission(1, 2, idempotencyKey: "k1");
        Assert.Equal(2u, (await client.GetMission())!.mission!.mis_cnt1);
        // Adding 3 to the 2 already counted stops at the goal of 3. A single count may be as large
        // as the goal, and the sum is cut off.
        var full = (await client.CountMission(1, 3))!.mission!;
        Assert.Equal((3u, 3u), (full.mis_cnt1, full.mis_goal1));

        var reward = await client.RewardMission(1);
        Assert.True(reward!.success);
        Assert.Equal(1u, reward.mission!.mis_reward1);
        Assert.False((await client.RewardMission(1))!.success);
        Assert.False(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD, Item(ItemType.GEM, 20)));
        Assert.True(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD, Item(ItemType.GEM, 10)));
    }

    [Fact]
    public async Task The_last_mission_counts_itself_and_a_gold_mission_grants_the_wave_gold()
    {
        await client.CountMission(1, 3);
        await client.CountMission(2, 3);
        var done = (await client.CountMission(3, 5))!.mission!;
        // No call counts mission 4; it reaches its goal once the other three are complete.
        Assert.Equal(done.mis_goal4, done.mis_cnt4);

        Assert.True((await client.RewardMission(3))!.success);
        Assert.True(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD, Item(ItemType.GOLD, Tables.GoldReference(1))));
        Assert.True((await client.RewardMission(4))!.success);
        Assert.True(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD, Item(ItemType.GEM, 10)));
    }

    [Fact]
    public async Task The_all_missions_ad_pays_once_after_the_days_all_missions_reward_with_the_buffs_gems()
    {
        // The ad claim has no reward call of its own. It is refused here because the reward of
        // mission 4 has not been taken yet.
        Assert.False(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD_AD, Item(ItemType.GEM, 10)));
        await client.CountMission(1, 3);
        await client.CountMission(2, 3);
        await client.CountMission(3, 5);
        Assert.True((await client.RewardMission(4))!.success);
        // The running buff raises the ad's 10 gems to 12, so the plain amount is refused below and
        // 12 is accepted once.
        await client.UpdateBuff(1_800, 0, 0, 0);

        Assert.False(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD_AD, Item(ItemType.GEM, 10)));
        Assert.True(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD_AD, Item(ItemType.GEM, 12)));
        Assert.False(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD_AD, Item(ItemType.GEM, 12)));
    }

    [Fact]
    public async Task The_time_box_without_stock_is_refused()
    {
        Assert.Equal(0u, (await client.GetTreasure(1))!.treasure!.seconds);

        Assert.False((await client.RewardTreasure(1, ad: false))!.success);
        // Even a claim for nothing is refused, because the failed reward call opened no grant.
        Assert.False(await client.ClaimAsync(ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, 0), Item(ItemType.GEM, 0)));
    }

    [Fact]
    public async Task The_time_box_grants_at_most_its_stock_doubled_for_an_ad_under_a_daily_cap()
    {
        // The eleven hours below stay inside one server day, whatever the hour the test runs at.
        kit.MoveToKoreaMidnight(TimeSpan.FromMinutes(-1));
        // A negative lead puts the clock one minute past midnight, so the 2 and 9 hours added
        // below end at 11:01 on the same day. This first read comes before the clock moves, and
        // the next one then shows 2 hours as 7200 seconds.
        await client.GetTreasure(1);
        kit.Advance(TimeSpan.FromHours(2));
        Assert.Equal(7200u, (await client.GetTreasure(1))!.treasure!.seconds);
        // The box earns a fifth of the reference gold per hour, so two hours are worth about 0.4
        // of it, cut to a whole number.
        var gold = (int)(0.2f * Tables.GoldReference(1) / 3600 * 7200);

        Assert.True((await client.RewardTreasure(1, ad: true))!.success);
        Assert.False(await client.ClaimAsync(ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, (2 * gold) + 5), Item(ItemType.GEM, 4)));
        // Two hours hold 2 gems, and the ad doubles both gold and gems, hence 2 * gold and 4.
        Assert.True(await client.ClaimAsync(ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, 2 * gold), Item(ItemType.GEM, 4)));
        Assert.Equal(0u, (await client.GetTreasure(1))!.treasure!.seconds);

        kit.Advance(TimeSpan.FromHours(9));
        // Nine hours would be 32,400 seconds, but the stock stops at 28,800, which is eight hours.
        // At one gem an hour that allows 8 gems, so the claim for 9 is refused below.
        Assert.Equal(28_800u, (await client.GetTreasure(1))!.treasure!.seconds);
        // The day's one ad claim is spent. The refusal leaves the stock in place, so the claim
        // without an ad still succeeds.
        Assert.False((await client.RewardTreasure(1, ad: true))!.success);
        Assert.True((await client.RewardTreasure(1, ad: false))!.success);
        Assert.False(await client.ClaimAsync(ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, 0), Item(ItemType.GEM, 9)));
        // The stock also holds gold, yet a claim of 0 gold is accepted: the grant is an upper
        // limit and not an exact amount.
        Assert.True(await client.ClaimAsync(ItemActionType.TIMEBOX_REWARD, Item(ItemType.GOLD, 0), Item(ItemType.GEM, 8)));
    }

    /// <summary>
    /// The rows charge nothing, one second more than the 1,800 accepted elsewhere, and a valid
    /// first buff beside a bad second one. The last row shows that one bad charge rejects the whole
    /// request, since buff1 stays at 0 too.
    /// </summary>
    public static TheoryData<uint, uint> BuffChargesOutOfBounds => new()
    {
        { 0, 0 },
        { 1_801, 0 },
        { 1_800, 5 },
    };

    [Theory]
    [MemberData(nameof(BuffChargesOutOfBounds))]
    public async Task A_buff_charge_out_of_bounds_leaves_the_time_as_it_was(uint buff1, uint buff2)
    {
        var answer = await client.UpdateBuff(buff1, buff2, 0, 0);

        Assert.Equal(0u, answer!.buff!.buff1);
        Assert.Equal(0u, (await client.GetBuff())!.buff!.buff1);
    }

    [Fact]
    public async Task Buff_charges_extend_the_expiry_up_to_the_maximum()
    {
        Assert.Equal(1_800u, (await client.UpdateBuff(1_800, 0, 0, 0))!.buff!.buff1);
        // The remaining time is worked out from the clock: 1,800 less 600 leaves 1,200, and a new
        // charge of 1,800 makes 3,000. Another 600 reaches the maximum of 3,600, where the last
        // charge changes nothing.
        kit.Advance(TimeSpan.FromSeconds(600));
        Assert.Equal(1_200u, (await client.GetBuff())!.buff!.buff1);
        Assert.Equal(3_000u, (await client.UpdateBuff(1_800, 0, 0, 0))!.buff!.buff1);
        Assert.Equal(3_600u, (await client.UpdateBuff(600, 0, 0, 0))!.buff!.buff1);
        Assert.Equal(3_600u, (await client.UpdateBuff(600, 0, 0, 0))!.buff!.buff1);
    }

    [Fact]
    public async Task A_season_keeps_the_best_plausible_score_and_ranks_it_with_the_bots()
    {
        var season = (await client.GetSeason())!;
        Assert.True(season.success);
        Assert.Equal((1u, 1u, 0u), (season.season!.season_idx, season.season.group_idx, season.season.score));

        // A new player has cleared no wave: one wave's worth is the most a run can score.
        Assert.False((await client.UpdateSeason(10_001))!.success);
        Assert.True((await client.UpdateSeason(5_000))!.success);
        // A lower score is refused and does not replace the 5,000 already kept.
        Assert.False((await client.UpdateSeason(4_000))!.success);
        Assert.Equal(5_000u, (await client.GetSeason())!.season!.score);

        // The arguments are the season and group numbers checked above.
        var ranks = (await client.GetSeasonRanks_V1(1, 1))!.ranks!;
        Assert.Contains(ranks, r => r.account_idx == account && r.score == 5_000);
        Assert.True(ranks.Count > 1);
        // Only the scores are compared with their sorted copy, so players with equal scores may
        // stand in either order.
        Assert.Equal(ranks.OrderByDescending(r => r.score).Select(r => r.score), ranks.Select(r => r.score));
    }
}
