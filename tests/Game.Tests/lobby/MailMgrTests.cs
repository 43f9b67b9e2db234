/*
 * Checks the mail list of the mission and mail window: order, countdown, the limit on slots, the
 * new-mail mark and the claim. No server takes part: `kit.List` broadcasts a mail list as if it
 * had been received, and a claim's answer is broadcast by hand. A granted claim then waits on
 * `kit.Confirm` until the test approves or refuses it. Slots are compared after a `kit.Step`,
 * because a new list needs a frame to reach the screen.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with others that use the
/// game's static state.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class MailMgrTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees another's window, mails or
    /// recorded calls.
    /// </summary>
    private readonly MissionMailKit kit = new();

    public void Dispose() => kit.Dispose();

    // What the back key runs: the newest close action.
    private static void Back() => KvSceneManager.Static!.listCloseFunction[^1]();

    /// <summary>
    /// The indexes in slot order, so comparing the array checks the sorting as well as the content.
    /// </summary>
    private ulong[] Shown() => kit.Mail.m_listSlots.Select(s => s.GetIdx()).ToArray();

    /// <summary>
    /// Indexes run from 1 to the count, so the newest mail has the index `count` and the oldest has
    /// 1.
    /// </summary>
    private static UserInbox[] Mails(int count) => Enumerable.Range(1, count).Select(i => MissionMailKit.MailOf((ulong)i)).ToArray();

    /// <summary>
    /// A unit is used from its exact length on: 3,600 gives one hour, 3,599 gives 59 minutes.
    /// Remainders are cut, so 90,000 seconds (25 hours) is one day. Days take a separate text for
    /// one (10273) and for more (10274).
    /// </summary>
    [Theory]
    [InlineData(3600ul, "1", 10281)]
    [InlineData(90000ul, "1", 10273)]
    [InlineData(172800ul, "2", 10274)]
    [InlineData(86400ul, "1", 10273)]
    [InlineData(3599ul, "59", 10282)]
    [InlineData(59ul, "59", 10283)]
    public void The_time_left_shows_its_largest_whole_unit(ulong seconds, string number, int unit)
    {
        Assert.Equal(number + KvData.Static!.GetString(unit), MailSlot.RemainText(seconds));
    }

    [Fact]
    public void A_slot_counts_down_from_five_seconds_before_the_mail_expires_and_drops_the_mail_at_zero()
    {
        kit.OpenWindow(mailTab: true);
        // Five seconds are taken off: 3,605 leaves 3,600 and shows one hour, 7 leaves 2, and 1
        // leaves nothing, so mail 3 never gets a slot.
        kit.List(MissionMailKit.MailOf(1, 3605), MissionMailKit.MailOf(2, 7), MissionMailKit.MailOf(3, 1));
        kit.Step();

        Assert.Equal([2ul, 1ul], Shown());
        // The slot itself is held, because its position in the list moves once mail 2 above it is
        // dropped.
        var slot = kit.Mail.m_listSlots[1];
        Assert.Equal("1" + KvData.Static!.GetString(10281), slot.m_textRemainTime!.text);

        // Mail 2 had two seconds and is gone; mail 1 has fallen just below the hour, to 59
        // minutes.
        kit.Seconds(2.5f);
        Assert.Equal([1ul], Shown());
        Assert.Equal("59" + KvData.Static.GetString(10282), slot.m_textRemainTime.text);
    }

    [Fact]
    public void Mails_show_newest_first_with_their_title_amount_and_kind()
    {
        kit.OpenWindow(mailTab: true);
        // Sent as 5, 9, 7, so the order on screen can only come from sorting.
        kit.List(MissionMailKit.MailOf(5, qty: 1500), MissionMailKit.MailOf(9, type: ItemType.GEM), MissionMailKit.MailOf(7));
        kit.Step();

        Assert.Equal([9ul, 7ul, 5ul], Shown());
        var oldest = kit.Mail.m_listSlots[2];
        Assert.Equal("X 1.5K", oldest.m_textNum!.text);
        Assert.Equal(KvData.Static!.GetString(10002), oldest.m_textTitle!.text);
        Assert.True(kit.Mail.m_listSlots[0].m_arrImgIcon[(int)eREWARD_TYPE.GEM]!.activeSelf);
        Assert.False(kit.Mail.m_listSlots[0].m_arrImgIcon[(int)eREWARD_TYPE.GOLD]!.activeSelf);
        Assert.False(kit.Mail.m_textNoMoreMail!.activeSelf);
    }

    /// <summary>
    /// With 301 mails one waits off screen and fills the place a claim frees, keeping 300. With
    /// exactly 300 nothing waits, so 299 remain.
    /// </summary>
    [Theory]
    [InlineData(301, 300, 300)]
    [InlineData(300, 300, 299)]
    public void At_most_300_slots_show_and_a_claim_pulls_in_the_first_mail_not_on_screen(int mails, int shown, int afterClaim)
    {
        kit.OpenWindow(mailTab: true);
        kit.List(Mails(mails));
        kit.Step();
        Assert.Equal(shown, kit.Mail.m_listSlots.Count);

        // The click only reaches `kit.Claims`; the answer has to be broadcast next, since nothing
        // else would send it.
        kit.Mail.m_listSlots[0].On_Click_Get();
        Assert.Equal([(ulong)mails], kit.Claims);
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, new UserInboxResponse { success = true, inbox = MissionMailKit.MailOf((ulong)mails) });
        kit.Confirm.Approve();
        kit.Step(2);
        // A late second delete of the same mail frees no place.
        kit.Mail.DeleteSlot((ulong)mails);

        Assert.Equal(afterClaim, kit.Mail.m_listSlots.Count);
        // A mail pulled in twice would keep the count right but show up here.
        Assert.Equal(kit.Mail.m_listSlots.Count, Shown().Distinct().Count());
        if (mails > MailMgr.MaxSlotCount)
        {
            // Index 1 is the oldest, so it was the mail left out at first and must now be last.
            Assert.Equal(1ul, Shown()[^1]);
        }
    }

    [Fact]
    public void A_newer_mail_lights_the_mark_on_the_mission_tab_and_the_mail_tab_stores_it_and_turns_the_mark_off()
    {
        // The newest index seen so far is stored as text. It is set before the window opens, so
        // that 9 counts as new against 7.
        PlayerPrefs.SetString(MailMgr.BiggestIdxKey, "7");
        kit.OpenWindow();
        // Opening the window may itself report a mark; clearing leaves only what the list causes.
        kit.Probe.MailMarks.Clear();

        kit.List(MissionMailKit.MailOf(9), MissionMailKit.MailOf(5));
        Assert.Equal([true], kit.Probe.MailMarks);

        kit.Handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        Assert.False(MissionMailMgr.IsMissionTab);
        Assert.Equal("9", PlayerPrefs.GetString(MailMgr.BiggestIdxKey, ""));
        Assert.Equal([true, false], kit.Probe.MailMarks);

        // The stored index is now 9, so the same mail is no longer news and no further mark is
        // sent.
        kit.List(MissionMailKit.MailOf(9));
        Assert.Equal([true, false], kit.Probe.MailMarks);
    }

    [Fact]
    public void A_list_arriving_while_the_mail_tab_shows_stores_the_newest_index_and_keeps_the_mark_off()
    {
        PlayerPrefs.SetString(MailMgr.BiggestIdxKey, "7");
        kit.OpenWindow(mailTab: true);
        kit.Probe.MailMarks.Clear();

        kit.List(MissionMailKit.MailOf(9));

        Assert.Equal([false], kit.Probe.MailMarks);
        Assert.Equal("9", PlayerPrefs.GetString(MailMgr.BiggestIdxKey, ""));
    }

    [Fact]
    public void Mails_that_all_expire_now_change_neither_the_screen_nor_the_mark_and_an_unreadable_list_shows_no_mail()
    {
        kit.OpenWindow(mailTab: true);
        kit.List(MissionMailKit.MailOf(4));
        kit.Step();
        kit.Probe.MailMarks.Clear();

        // With 1 and 0 seconds left, both fall within the five-second margin. A list with no
        // usable mail is ignored and does not clear the screen.
        kit.List(MissionMailKit.MailOf(8, 1), MissionMailKit.MailOf(6, 0));
        kit.Step();
        Assert.Equal([4ul], Shown());
        Assert.Empty(kit.Probe.MailMarks);

        // A failed read shows the no-mail text and sends the mark off, yet the slot already listed
        // stays.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, new UserInboxListResponse { success = false });
        Assert.True(kit.Mail.m_textNoMoreMail!.activeSelf);
        Assert.Equal([false], kit.Probe.MailMarks);
        Assert.Equal([4ul], Shown());
    }

    [Fact]
    public void A_granted_claim_asks_for_its_confirmation_whose_answer_pays_shows_each_reward_and_then_drops_the_mail()
    {
        kit.OpenWindow(mailTab: true);
        kit.List(MissionMailKit.MailOf(3, qty: 250), MissionMailKit.MailOf(2));
        kit.Step();

        var mail = MissionMailKit.MailOf(3, qty: 250);
        // Given a level of its own, so the check below proves that the level reaches the
        // confirmation too.
        mail.level = 4;
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, new UserInboxResponse { success = true, inbox = mail });
        var sent = Assert.Single(kit.Confirm.Sent);
        Assert.Equal(ItemActionType.POST, sent.action);
        var item = Assert.Single(sent.items!);
        Assert.Equal((ItemType.GOLD, 250, 4), (item.item_type, item.item_qty, item.level));
        kit.Step();
        // Until the confirmation is answered, the mail must stay listed.
        Assert.Equal([3ul, 2ul], Shown());

        kit.Confirm.Approve();
        kit.Step();
        Assert.Equal([2ul], Shown());
        Assert.Equal([250], kit.Probe.Gold);
        var popup = kit.Mail.rewardPopup!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("250", popup.m_textAmount!.text);

        // The back key closes the reward popup, then the window.
        Back();
        Assert.False(popup.gameObject.activeSelf);
        Back();
        Assert.False(kit.Handlers.canvasDailyMission!.activeSelf);
    }

    [Fact]
    public void A_claim_answered_with_the_window_closed_still_asks_for_its_confirmation_and_pays()
    {
        // The mail window was never opened: its behaviour runs no routine, the claim must not wait on one.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, new UserInboxResponse { success = true, inbox = MissionMailKit.MailOf(4, qty: 300) });
        var sent = Assert.Single(kit.Confirm.Sent);
        Assert.Equal(ItemActionType.POST, sent.action);

        kit.Confirm.Approve();
        kit.Step();
        Assert.Equal([300], kit.Probe.Gold);
    }

    [Fact]
    public void A_refused_confirmation_keeps_the_mail_listed_to_claim_again()
    {
        kit.OpenWindow(mailTab: true);
        kit.List(MissionMailKit.MailOf(3), MissionMailKit.MailOf(2));
        kit.Step();

        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, new UserInboxResponse { success = true, inbox = MissionMailKit.MailOf(3) });
        // Ends the waiting routine without a confirmation event, so there is nothing to pay and
        // the mail must survive.
        kit.Confirm.Refuse();
        kit.Step();
        kit.Step();

        Assert.Equal([3ul, 2ul], Shown());
        Assert.Empty(kit.Probe.Gold);
    }

    [Fact]
    public void A_refused_claim_drops_the_mail_and_asks_for_nothing()
    {
        kit.OpenWindow(mailTab: true);
        kit.List(MissionMailKit.MailOf(3));
        kit.Step();

        // No frame is stepped before the checks: a refused claim removes its mail during the
        // broadcast itself.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, new UserInboxResponse { success = false, inbox = MissionMailKit.MailOf(3) });

        Assert.Empty(Shown());
        Assert.Empty(kit.Confirm.Sent);
        Assert.True(kit.Mail.m_textNoMoreMail!.activeSelf);
    }
}
