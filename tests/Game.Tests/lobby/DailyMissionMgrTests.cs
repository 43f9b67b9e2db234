/*
 * Tests how daily missions count progress, pay their rewards and draw their window. The kit stands
 * in for the server: kit.Status delivers a mission record, Answer broadcasts a progress or reward
 * reply, and kit.Progress, kit.Rewards and kit.Confirm.Sent hold what the game sent. A reward
 * takes two rounds, first the claim and its reply, then a confirmation that pays the gems and sets
 * the rewarded flag. Missions are indexed from 0 in records and rows but numbered from 1 in
 * requests.
 */
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because the event
/// schedule, listeners and game data are static.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class DailyMissionMgrTests : IDisposable
{
    private readonly MissionMailKit kit = new();

    public void Dispose() => kit.Dispose();

    private DailyMissionRowView Row(eDAILY_MISSION m) => kit.Missions.rows[(int)m];

    /// <summary>
    /// Adds a gem-double period covering nearly all of 2026, given in Korean time. It raises no
    /// event itself, so a test that needs a redraw broadcasts the opening.
    /// </summary>
    private static void OpenGemDouble() =>
        EventMgr.Instance.AddEventData(eEVENT.GEM_DOUBLE, new EventContainer
        {
            StartTime = JxUtil.GetLocalTimeFromKoreanTime("2026-01-01 00:00:00"),
            EndTime = JxUtil.GetLocalTimeFromKoreanTime("2026-12-31 00:00:00"),
        });

    /// <summary>
    /// A reply carries the whole mission record even when success is false, so a refusal can still
    /// correct the client's counts.
    /// </summary>
    private void Answer(string name, uint[] counts, uint[]? rewards = null, bool success = true) =>
        JxEventListener.Broadcast(name, new ResultMissionResponse { success = success, mission = MissionMailKit.Record(counts, null, rewards) });

    [Theory]
    [InlineData(2u, 1, 1u)]
    [InlineData(3u, 4, 2u)]
    [InlineData(0u, 1, 1u)]
    public void A_continue_sends_at_most_what_is_left_to_the_goal(uint count, int add, uint sent)
    {
        // The second case needs a goal of 5 so that something is left at a count of 3: 4 are
        // added, 5 - 3 = 2 remain, and 2 are sent. With a goal of 3 and a count of 2, 1 is sent.
        var goal = count == 3 ? 5u : 3u;
        kit.Status(MissionMailKit.Record([count, 0, 0, 0], [goal, 3, 5, 1]));

        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, add);

        Assert.Equal([(1u, sent)], kit.Progress);
    }

    [Fact]
    public void Play_before_the_first_status_or_on_a_complete_mission_or_with_a_skill_switched_off_sends_nothing()
    {
        // No status has arrived yet, so there is no goal to count towards and all three events
        // must be dropped.
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, 1);
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, true, KvSpell.Type.HEAL);
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CLEAR);
        Assert.Empty(kit.Progress);

        // The first mission stands at its goal of 3, so one more continue has nothing left to
        // report.
        kit.Status(MissionMailKit.Record([3, 0, 0, 0]));
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, 1);
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, false, KvSpell.Type.HEAL);
        Assert.Empty(kit.Progress);

        // The same skill event with true does count, which shows the flag and not the skill kept
        // the earlier one silent.
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_SKILL, true, KvSpell.Type.HEAL);
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CLEAR);
        Assert.Equal([(2u, 1u), (3u, 1u)], kit.Progress);
    }

    [Fact]
    public void A_progress_answer_completing_the_stage_clears_lights_the_mark_toasts_and_offers_the_reward()
    {
        kit.OpenWindow();
        kit.Status(MissionMailKit.Record([0, 0, 4, 0]));
        // The status itself may set the mark, so the list is emptied to leave what the progress
        // reply causes.
        kit.Probe.MissionMarks.Clear();

        // The third mission goes from 4 to its goal of 5. That step from incomplete to complete
        // triggers the toast and swaps the go button for the reward button.
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS, [0, 0, 5, 0]);

        Assert.Equal([true], kit.Probe.MissionMarks);
        var toast = Assert.Single(kit.Probe.Toasts);
        Assert.Equal(80003, toast.id);
        Assert.Equal(eNOTI_POSITION.TOP, toast.at);
        Assert.Equal(new object[] { 5u, 5u, 5u, KvData.Static!.GetString(10180)! }, toast.args);
        Assert.True(Row(eDAILY_MISSION.STAGE_CLEAR).get!.gameObject.activeSelf);
        Assert.False(Row(eDAILY_MISSION.STAGE_CLEAR).go!.gameObject.activeSelf);

        // A server count above the goal is not taken, and shows no toast.
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS, [9, 0, 5, 0]);
        Assert.Equal(0u, kit.Missions.m_DailyMissionStatus!.GetProgress(0));
        Assert.Single(kit.Probe.Toasts);
    }

    [Fact]
    public void A_refused_progress_takes_the_server_record_and_a_fresh_day_turns_the_mark_off()
    {
        kit.Status(MissionMailKit.Record([1, 0, 0, 0]));
        kit.Probe.MissionMarks.Clear();

        // The reply is a refusal with a count of 0 where the client had 1, as after a day change.
        // The client takes the server's 0 and the mark goes off.
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS, [0, 0, 0, 0], success: false);

        Assert.Equal(0u, kit.Missions.m_DailyMissionStatus!.GetProgress(0));
        Assert.Equal([false], kit.Probe.MissionMarks);
    }

    [Theory]
    [InlineData(0, 0.044f)]
    [InlineData(1, 0.2822f)]
    [InlineData(2, 0.52f)]
    [InlineData(3, 0.757f)]
    [InlineData(4, 1f)]
    public void The_overall_gauge_fills_by_the_completed_missions(int completed, float fill)
    {
        uint[] goals = [3, 3, 5, 1];
        // The first missions get their full goal and the rest 0: two completed give 3, 3, 0, 0 and
        // a fill of 0.52. The fill steps are fixed values and not exact quarters, starting at
        // 0.044 with none completed.
        var counts = goals.Select((g, i) => i < completed ? g : 0u).ToArray();

        kit.Status(MissionMailKit.Record(counts, goals));

        Assert.Equal(fill, kit.Missions.m_imgProgressBar!.fillAmount);
    }

    [Fact]
    public void Two_missions_claimed_together_are_confirmed_one_after_the_other_and_each_flagged_once()
    {
        kit.OpenWindow();
        kit.Status(MissionMailKit.Record([3, 3, 0, 0]));
        kit.Missions.OnClick_GetReward_1();
        kit.Missions.OnClick_GetReward_2();
        // Both claims leave at once, numbered 1 and 2. The queueing happens later, at the
        // confirmations.
        Assert.Equal([1u, 2u], kit.Rewards);
        Assert.False(Row(eDAILY_MISSION.STAGE_CONTINUE).get!.interactable);

        // The server answers each claim with its whole record: the second one flags both.
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, [3, 3, 0, 0], [1, 0, 0, 0]);
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, [3, 3, 0, 0], [1, 1, 0, 0]);
        kit.Step();
        // Both replies are in, yet one confirmation is out: the second waits until the first is
        // settled.
        Assert.Single(kit.Confirm.Sent);

        kit.Confirm.Approve();
        kit.Step(2);
        Assert.True(kit.Missions.m_DailyMissionStatus!.GetRewarded(0));
        // The server's record already flags both missions, but the client sets a flag when that
        // mission's own confirmation is approved, so the second is still unpaid here.
        Assert.False(kit.Missions.m_DailyMissionStatus.GetRewarded(1));
        Assert.Equal(2, kit.Confirm.Sent.Count);

        kit.Confirm.Approve();
        // A second answer for the mission already paid is ignored.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.DAILY_MISSION_REWARD, kit.Confirm.Sent[1].items);
        kit.Step(2);

        Assert.All(kit.Confirm.Sent, a => Assert.Equal(ItemActionType.DAILY_MISSION_REWARD, a.action));
        // Two payments of 10 in spite of the repeated answer, which would have made a third.
        Assert.Equal([10, 10], kit.Probe.Gems);
        Assert.True(kit.Missions.m_DailyMissionStatus.GetRewarded(1));
        Assert.True(Row(eDAILY_MISSION.USE_PRINCESS_SKILL).completeMark!.activeSelf);
        Assert.Equal(2, kit.Confirm.Sent.Count);
    }

    [Fact]
    public void A_refused_confirmation_pays_nothing_and_the_next_claim_still_goes_out()
    {
        kit.Status(MissionMailKit.Record([3, 3, 0, 0]));
        // One reply flags two missions at once, so both are queued for confirmation from the same
        // record.
        Answer(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, [3, 3, 0, 0], [1, 1, 0, 0]);
        kit.Step();

        kit.Confirm.Refuse();
        kit.Step(2);

        Assert.False(kit.Missions.m_DailyMissionStatus!.GetRewarded(0));
        // The refusal leaves the first mission unpaid but must free the queue, or the second would
        // never be sent.
        Assert.Equal(2, kit.Confirm.Sent.Count);
        Assert.Empty(kit.Probe.Gems);
    }

    [Theory]
    [InlineData(false, false, "10", "10")]
    [InlineData(true, false, "20", "20")]
    [InlineData(true, true, "20", "40")]
    public void The_all_clear_popup_shows_row_10004s_gems_and_the_mission_then_shows_what_was_paid(bool gemDouble, bool adWatched, string popup, string mission)
    {
        if (gemDouble)
        {
            OpenGemDouble();
        }

        kit.OpenWindow();
        // All four goals are met and the first three rewards taken, which leaves the all-clear
        // reward, claimed as mission 4.
        kit.Status(MissionMailKit.Record([3, 3, 5, 1], rewards: [1, 1, 1, 0]));

        kit.Missions.OnClick_OpenMissionCompletePopup();
        kit.Step();
        var all = kit.Handlers.canvasDailyMissionCompletePopup!.GetComponent<Popup_DailyMissionComplete>()!;
        Assert.True(all.gameObject.activeSelf);
        Assert.Equal(popup, all.m_textRewardGem!.text);
        Assert.Equal([4u], kit.Rewards);
        if (adWatched)
        {
            // A watched advert grants the popup's amount a second time: with gem double, 20 in the
            // popup becomes 40 in the mission row.
            JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_AD_WATCHED);
        }

        // The row is checked after the popup closes, when the amount paid, advert included, is
        // settled.
        all.OnClick_Exit();

        Assert.Equal(mission, Row(eDAILY_MISSION.ALL_CLEAR).amount!.text);
        Assert.Equal("+" + mission, Row(eDAILY_MISSION.ALL_CLEAR).effectText!.text);
    }

    [Fact]
    public void Only_a_finished_advert_asks_for_the_second_grant_and_the_button_stays_off_until_the_popup_opens_again()
    {
        kit.Status(MissionMailKit.Record([3, 3, 5, 1], rewards: [1, 1, 1, 0]));
        kit.Master.ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN();
        kit.Step();
        var all = kit.Handlers.canvasDailyMissionCompletePopup!.GetComponent<Popup_DailyMissionComplete>()!;

        all.OnClick_MissionClear_WatchAd_BonusGem();
        // An advert broken off sends no request, and the button stays off, so it cannot be started
        // again in this opening.
        all.CallbackAdsinishedDailyMission(false);
        kit.Step(2);
        Assert.Empty(kit.Confirm.Sent);
        Assert.False(all.m_btnWatchAd!.interactable);

        all.CallbackAdsinishedDailyMission(true);
        kit.Step(2);
        var sent = Assert.Single(kit.Confirm.Sent);
        Assert.Equal(ItemActionType.DAILY_MISSION_REWARD_AD, sent.action);
        Assert.Equal(10, Assert.Single(sent.items!).item_qty);
        Assert.True(all.m_bAdWatched);

        kit.Confirm.Approve();
        Assert.Equal([10], kit.Probe.Gems);
        // The advert's grant has its own action type, and approving it must not mark the all-clear
        // mission itself as rewarded.
        Assert.False(kit.Missions.m_DailyMissionStatus!.GetRewarded(3));

        all.OnClick_Exit();
        kit.Master.ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN();
        Assert.True(all.m_btnWatchAd.interactable);
    }

    [Fact]
    public void A_gem_double_opening_redraws_the_gem_rewards_doubled()
    {
        kit.OpenWindow();
        kit.Status(MissionMailKit.Record([0, 0, 0, 0]));
        Assert.Equal("10", Row(eDAILY_MISSION.STAGE_CONTINUE).amount!.text);

        OpenGemDouble();
        // The row was drawn with 10 before the period existed. The opening event makes it draw
        // again, at twice the amount.
        JxEventListener.Broadcast(GameEvents.EVENT_EVENT_OPEN, eEVENT.GEM_DOUBLE);

        Assert.Equal("20", Row(eDAILY_MISSION.STAGE_CONTINUE).amount!.text);
        Assert.Equal("+20", Row(eDAILY_MISSION.STAGE_CONTINUE).effectText!.text);
    }

    [Theory]
    [InlineData("UTC", 1, "15:00")]
    [InlineData("Europe/Berlin", 1, "16:00")]
    [InlineData("Europe/Berlin", 8, "17:00")]
    [InlineData("Asia/Seoul", 8, "00:00")]
    public void The_reset_time_is_todays_midnight_in_korea_shown_in_the_devices_zone(string zone, int month, string shown)
    {
        // Midnight in Korea, at UTC+9, is 15:00 UTC. Berlin is one hour ahead of UTC in January
        // and two in August, so it shows 16:00 and 17:00, and Seoul shows 00:00. The two Berlin
        // cases catch a fixed offset used in place of the zone's rules.
        var text = DailyMissionMgr.ResetTimeText(new DateTime(2026, month, 15, 3, 0, 0, DateTimeKind.Utc), TimeZoneInfo.FindSystemTimeZoneById(zone));

        Assert.Contains(shown, text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_shows_each_mission_blank_until_the_server_answers_and_asks_again_on_every_opening()
    {
        var before = kit.StatusRequests;
        // This status comes before the window opens. The window must not show its count of 1, but
        // stay blank at 0 until the reply to its own request.
        kit.Status(MissionMailKit.Record([1, 0, 0, 0]));
        kit.OpenWindow();

        Assert.Equal(before + 1, kit.StatusRequests);
        Assert.Equal("0", Row(eDAILY_MISSION.STAGE_CONTINUE).current!.text);
        Assert.False(Row(eDAILY_MISSION.STAGE_CONTINUE).go!.gameObject.activeSelf);

        kit.Status(MissionMailKit.Record([1, 0, 0, 0]));
        // The reply is given just over a second to show. One of three continues then fills a third
        // of the bar, compared to three decimals.
        kit.Seconds(1.1f);
        Assert.Equal("1", Row(eDAILY_MISSION.STAGE_CONTINUE).current!.text);
        Assert.True(Row(eDAILY_MISSION.STAGE_CONTINUE).go!.gameObject.activeSelf);
        Assert.Equal(1f / 3f, Row(eDAILY_MISSION.STAGE_CONTINUE).progressBar!.fillAmount, 3);
        Assert.Contains("3", Row(eDAILY_MISSION.STAGE_CONTINUE).explanation!.text, StringComparison.Ordinal);
    }
}
