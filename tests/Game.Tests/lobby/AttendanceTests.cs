/*
 * Drives the attendance window from opening to reward popup. Open loads the calendar and day
 * status into EventMgr and presses the master's attendance button. ClaimAnswer then plays the
 * server's reply to the claim, which makes the window send an item request into the recorder. Each
 * test broadcasts the final confirmation itself, so it can check the state between request,
 * confirmation and close. Rewards are granted at the confirmation, while the popup waits until the
 * window is closed.
 */
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The attendance window on the shipped tables: slot states, the claim, its confirmation and the reward popup at close.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class AttendanceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the kit's scene and
    /// fixed clock exist before the canvas and the components are created.
    /// </summary>
    private readonly LobbyKit kit = new(new DateTime(2026, 8, 15, 10, 0, 0, DateTimeKind.Utc));
    private readonly Canvas canvas = UIBuilder.CreateCanvas("Lobby");
    private readonly RewardPopupMgr rewards;
    /// <summary>
    /// Collects one line per granted reward, such as "parts 50", so a double grant would show up as
    /// a second line.
    /// </summary>
    private readonly RewardQueueTests.GrantProbe grants;
    /// <summary>
    /// Records requests without answering them. A test that wants a confirmation has to broadcast
    /// EVENT_RECEIVE_SERVER_CONFIRM itself.
    /// </summary>
    private readonly RecordingServerConfirm sent = new();
    private readonly AttendanceMgr window;

    public AttendanceTests()
    {
        rewards = RewardPopupMgr.Build(canvas.transform);
        grants = new GameObject("Grants").AddComponent<RewardQueueTests.GrantProbe>();
        window = NoticeScreens.BuildAttendance(canvas.transform);
        // Set before any opening, so that the request following a claim lands in the recorder.
        window.confirm = sent;
        kit.Master.canvasAttendance = window.gameObject;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// date_id counts from 1, while the slots and the day passed to Open count from 0: Open(2, ...)
    /// claims Day(3, PARTS, 50).
    /// </summary>
    private static AdminAttend Day(int day, ItemType type, int qty, int id = 0, int sub = 0) =>
        new() { date_id = day, item_type = (int)type, item_id = id, item_sub_id = sub, item_qty = qty };

    // The shipped six-day calendar's kinds, with a cannon-ball coupon of level 2 on day 5.
    private static List<AdminAttend> Calendar() =>
    [
        Day(1, ItemType.GOLD, 500), Day(2, ItemType.GEM, 5), Day(3, ItemType.PARTS, 50),
        Day(4, ItemType.BULLET, 10), Day(5, ItemType.COUPON, 1, id: 1, sub: 2), Day(6, ItemType.GEM, 20),
    ];

    /// <summary>
    /// Opens the window on a zero-based day. With rewarded false, the slots before that day show as
    /// received and the day itself is claimed; with rewarded true, the day counts as received too.
    /// </summary>
    private void Open(int day, bool rewarded, List<AdminAttend>? calendar = null)
    {
        // Calendar and status go in before the click, because the window decides what to show and
        // whether to claim as it opens.
        EventMgr.Instance.SetAttendRewardList(new AdminAttendResponse { success = true, attends = calendar ?? Calendar() });
        EventMgr.Instance.SetAttendanceStatus(day, rewarded ? 1 : 0);
        kit.Master.ON_CLICK_ATTENDANCE();
        kit.Frames(1);
    }

    /// <summary>
    /// Plays the reply to the daily claim. Success only leads to the item request; granting still
    /// needs the separate confirmation.
    /// </summary>
    private void ClaimAnswer(bool success)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD, success);
        kit.Frames(2);
    }

    private eATTENDANCE_REWARD_STATUS[] States() => [.. window.m_arrRewardSlot.Select(s => s!.m_eStatus)];

    private bool Ticked(int slot) => window.m_arrRewardSlot[slot]!.m_objCheckIcon!.activeSelf;

    private Popup_Reward Popup => rewards.m_scriptPopup!;

    [Fact]
    public void An_untaken_day_is_claimed_confirmed_ticked_and_its_reward_shown_after_the_close()
    {
        Open(2, rewarded: false);

        // The claimed day, slot 2, is still NORMAL here: it changes only with the confirmation,
        // not with the opening or the claim.
        Assert.Equal([eATTENDANCE_REWARD_STATUS.RECEIVED, eATTENDANCE_REWARD_STATUS.RECEIVED, eATTENDANCE_REWARD_STATUS.NORMAL,
            eATTENDANCE_REWARD_STATUS.NORMAL, eATTENDANCE_REWARD_STATUS.NORMAL, eATTENDANCE_REWARD_STATUS.NORMAL], States());
        // OK is locked while the claim is unanswered, and the zero popup count below shows that no
        // close action is registered yet either.
        Assert.False(window.m_btnOK!.interactable);
        Assert.False(window.m_textAlreadyAquired!.activeSelf);
        Assert.Equal(0, kit.Scenes.PopupCount());

        ClaimAnswer(true);
        var request = Assert.Single(sent.Sent);
        Assert.Equal(ItemActionType.ATTENDANCE_REWARD, request.action);
        // Slot 2 is the calendar's third day, so the request must carry 50 parts.
        Assert.Equal((ItemType.PARTS, 50), (Assert.Single(request.items!).item_type, request.items![0].item_qty));
        Assert.True(window.m_btnOK.interactable);
        Assert.Equal(1, kit.Scenes.PopupCount());
        // An accepted claim has unlocked OK and registered the close action, yet the tick still
        // waits for the confirmation.
        Assert.False(Ticked(2));

        // Echoes the items that were requested, as the confirmation carries the list to be
        // granted.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.ATTENDANCE_REWARD, request.items);
        Assert.Equal(eATTENDANCE_REWARD_STATUS.CURRENT, window.m_arrRewardSlot[2]!.m_eStatus);
        Assert.True(Ticked(2));
        // The grant happens now, with the window still open, but the popup stays hidden until the
        // close.
        Assert.Equal(["parts 50"], grants.lines);
        Assert.False(Popup.gameObject.activeSelf);

        window.OnClick_OK();
        Assert.False(window.gameObject.activeSelf);
        Assert.True(Popup.gameObject.activeSelf);
        Assert.Equal((eREWARD_TYPE.PARTS, 50), (Popup.m_eType, Popup.m_iAmount));
        // Checked again after the close, because showing the popup must not grant the reward a
        // second time.
        Assert.Equal(["parts 50"], grants.lines);
    }

    [Fact]
    public void A_day_claimed_in_one_opening_shows_received_in_the_next_and_is_not_claimed_again()
    {
        Open(0, rewarded: false);
        ClaimAnswer(true);
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.ATTENDANCE_REWARD, sent.Sent[0].items);
        window.OnClick_OK();
        // Hides the reward popup by hand, leaving the screen clear for the second opening.
        Popup.gameObject.SetActive(false);

        // Clicks directly instead of calling Open, which would set the day back to unrewarded. The
        // received state must come from what the first claim left behind.
        kit.Master.ON_CLICK_ATTENDANCE();
        kit.Frames(2);

        Assert.True(window.gameObject.activeSelf);
        Assert.Equal(eATTENDANCE_REWARD_STATUS.RECEIVED, window.m_arrRewardSlot[0]!.m_eStatus);
        Assert.True(window.m_textAlreadyAquired!.activeSelf);
        // Still the one request of the first opening: the second sent none.
        Assert.Single(sent.Sent);
    }

    [Fact]
    public void A_day_taken_before_opening_sends_nothing_and_closes_at_once()
    {
        // Day 5 is the last slot, so with the reward taken all six slots are received and nothing
        // is left to claim.
        Open(5, rewarded: true);

        Assert.All(States(), s => Assert.Equal(eATTENDANCE_REWARD_STATUS.RECEIVED, s));
        Assert.True(window.m_textAlreadyAquired!.activeSelf);
        Assert.True(window.m_btnOK!.interactable);
        Assert.Empty(sent.Sent);

        // Runs the last registered close action instead of pressing OK. With no new reward, the
        // popup must stay hidden afterwards.
        kit.Scenes.listCloseFunction[^1]();
        Assert.False(window.gameObject.activeSelf);
        Assert.Equal(0, kit.Scenes.PopupCount());
        Assert.False(Popup.gameObject.activeSelf);
    }

    [Fact]
    public void A_calendar_of_five_days_closes_the_window_as_it_opens()
    {
        // The range keeps days 1 to 5, one short of the six slots. The window closes itself before
        // claiming or registering a close action.
        Open(0, rewarded: false, Calendar()[..5]);

        Assert.False(window.gameObject.activeSelf);
        Assert.Empty(sent.Sent);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_claim_or_confirmation_grants_nothing_and_shows_no_popup(bool claimSucceeds)
    {
        Open(0, rewarded: false);
        // With true, the claim passes and the request goes out, but no confirmation follows. With
        // false, not even the request is sent.
        ClaimAnswer(claimSucceeds);

        // A refused confirmation raises no answer event: only the request went out.
        Assert.Equal(claimSucceeds ? 1 : 0, sent.Sent.Count);
        // OK is released in both cases, so a refusal can't trap the player in the window.
        Assert.True(window.m_btnOK!.interactable);
        window.OnClick_OK();

        Assert.False(Popup.gameObject.activeSelf);
        Assert.Empty(grants.lines);
        Assert.Equal(eATTENDANCE_REWARD_STATUS.NORMAL, window.m_arrRewardSlot[0]!.m_eStatus);
    }

    [Fact]
    public void A_confirmation_that_comes_after_the_close_still_shows_the_reward()
    {
        Open(1, rewarded: false);
        ClaimAnswer(true);
        // Closes between request and confirmation. The popup stays hidden because there is no
        // confirmed reward to show yet.
        window.OnClick_OK();
        Assert.False(Popup.gameObject.activeSelf);

        // With the window already closed, the confirmation itself has to bring up the popup. Day 1
        // is the second calendar entry, 5 gems.
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.ATTENDANCE_REWARD, sent.Sent[0].items);

        Assert.True(Popup.gameObject.activeSelf);
        Assert.Equal((eREWARD_TYPE.GEM, 5), (Popup.m_eType, Popup.m_iAmount));
        Assert.Equal(["gem 5"], grants.lines);
    }

    [Fact]
    public void A_bullet_day_shows_and_grants_the_strongest_bullet_of_the_ship_level()
    {
        // Set before the opening, because the calendar's bullet day carries item id 0 and the real
        // bullet is picked by ship level.
        kit.Inven.shipLevel = 10;
        var strongest = kit.Data.dataBulletTable.GetMaxPowrBulletID(10);
        // The bullet may be missing from the inventory, which counts as a stock of 0.
        var before = kit.Inven.GetBullet(strongest)?.qty ?? 0;
        Open(3, rewarded: false);
        ClaimAnswer(true);

        var item = Assert.Single(sent.Sent[0].items!);
        // The request names the resolved bullet instead of the calendar's 0, with the calendar's
        // quantity of 10.
        Assert.Equal((ItemType.BULLET, strongest, 10), (item.item_type, item.item_id, item.item_qty));
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.ATTENDANCE_REWARD, sent.Sent[0].items);
        Assert.Equal(before + 10, kit.Inven.GetBullet(strongest)!.qty);

        window.OnClick_OK();
        Assert.Equal((eREWARD_TYPE.BULLET, strongest, 10), (Popup.m_eType, Popup.m_iID, Popup.m_iAmount));
    }

    [Theory]
    [InlineData(ItemType.WEAPON, 1, 3, eREWARD_TYPE.WEAPON)]
    [InlineData(ItemType.SPECIAL, 10002, 1, eREWARD_TYPE.SPECIAL)]
    public void A_knight_or_hero_day_is_asked_for_granted_and_shown(ItemType type, int id, int qty, eREWARD_TYPE shown)
    {
        var calendar = Calendar();
        // Replaces the gold of the first day. Calendar() builds a new list per call, so the change
        // stays within this test.
        calendar[0] = Day(1, type, qty, id: id);
        Open(0, rewarded: false, calendar);
        ClaimAnswer(true);

        var items = sent.Sent[0].items!;
        // Contains, not Single: the request may hold other items beside the expected one.
        Assert.Contains(items, i => i.item_type == type && i.item_id == id && i.item_qty == qty);
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ItemActionType.ATTENDANCE_REWARD, items);
        Assert.Equal(qty, kit.Inven.GetWeapon(id)!.qty);
        // Both kinds are stored as weapons and differ by the special flag, which must be set for
        // the SPECIAL row alone.
        Assert.Equal(type == ItemType.SPECIAL, kit.Inven.GetWeapon(id)!.special);
        Assert.True(Ticked(0));

        window.OnClick_OK();
        Assert.Equal((shown, id, qty), (Popup.m_eType, Popup.m_iID, Popup.m_iAmount));
    }

    [Fact]
    public void A_coupon_day_shows_its_level_and_is_asked_for_with_it()
    {
        // Slot 4 is day 5, the coupon with id 1, sub id 2 and quantity 1. The sub id is the level
        // shown as "LV.2".
        Open(4, rewarded: false);
        ClaimAnswer(true);

        var slot = window.m_arrRewardSlot[4]!;
        Assert.True(slot.m_objRewardLevel[0]!.activeSelf);
        Assert.Equal("LV.2", slot.m_textRewardLevel[0]!.text);
        Assert.Equal("X 1", slot.m_textRewardAmount[0]!.text);
        var item = Assert.Single(sent.Sent[0].items!);
        Assert.Equal((ItemType.COUPON, 1, 2, 1), (item.item_type, item.item_id, item.item_sub_id, item.item_qty));
    }

    [Theory]
    [InlineData("UTC", 8, "15", "00")]
    [InlineData("Europe/Berlin", 8, "17", "00")]
    [InlineData("Europe/Berlin", 1, "16", "00")]
    public void The_reset_time_is_todays_midnight_in_korea_as_the_daily_missions_show_it(string zone, int month, string hours, string minutes)
    {
        // 03:00 UTC is noon in Korea, so the day ends at 15:00 UTC. Berlin shows that as 17:00 in
        // August (UTC+2) and 16:00 in January (UTC+1).
        var utc = new DateTime(2026, month, 15, 3, 0, 0, DateTimeKind.Utc);
        var tz = TimeZoneInfo.FindSystemTimeZoneById(zone);

        Assert.Equal((hours, minutes), AttendanceMgr.ResetTime(utc, tz));
        // The daily missions must show the same time, so a change to one calculation without the
        // other fails here.
        Assert.Contains(hours + ":" + minutes, DailyMissionMgr.ResetTimeText(utc, tz), StringComparison.Ordinal);
    }
}
