/*
 * Tests the live-event schedule and what hangs on it: badges, sale bubble, attendance calendar and
 * the event popup's hide rule. Entries go into the EventMgr singleton, through Entry or as a
 * server response, and the manual clock is moved to open or end them. IsEventOpen is more than a
 * query: it drops outdated entries and raises the open and close events, so the number and order
 * of calls matter. EventEar logs those events, while the badge and bubble components react to
 * them.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>Hears the schedule's open and close events.</summary>
public sealed class EventEar : Behaviour
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// Events raised before this call are not recorded, so a test creates the ear before it first
    /// asks about a kind.
    /// </summary>
    public static EventEar Listen()
    {
        var ear = new GameObject("event ear").AddComponent<EventEar>();
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_OPEN, ear);
        JxEventListener.AddListener(GameEvents.EVENT_EVENT_CLOSE, ear);
        return ear;
    }

    public void EVENT_EVENT_OPEN(eEVENT kind) => Heard.Add("open " + kind);

    public void EVENT_EVENT_CLOSE(eEVENT kind) => Heard.Add("close " + kind);
}

/// <summary>The live-event schedule: the country, level and time rules, the open and close events, the badges and the attendance calendar.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class EventMgrTests : GameStaticsTest
{
    private readonly ManualClock clock;
    private readonly KvInven inven;

    public EventMgrTests()
    {
        // The host from the base class runs on a manual clock, and moving its UtcNow shifts the
        // schedule without stepping frames.
        clock = (ManualClock)host.Clock;
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        inven = new GameObject("inven").AddComponent<KvInven>();
        // An empty device country passes the country rule, so tests of time and level are not
        // affected by the machine's region.
        EventMgr.deviceCountry = static () => "";
    }

    private static EventMgr Events => EventMgr.Instance;

    /// <summary>
    /// Relabels the UTC time as local without converting it. That is correct because the local zone
    /// is set to UTC above, and schedule entries hold local times.
    /// </summary>
    private DateTime Now => DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Local);

    /// <summary>
    /// The start is relative to the clock and the length counts from that start: -1 and 2 minutes
    /// give an entry ending one minute from now. The entry is returned so that a test can check
    /// which objects remain in the list.
    /// </summary>
    private EventContainer Entry(eEVENT kind, TimeSpan fromNow, TimeSpan length, int min = 0, int max = 0)
    {
        var entry = new EventContainer { StartTime = Now + fromNow, EndTime = Now + fromNow + length, LevelMin = min, LevelMax = max };
        Events.AddEventData(kind, entry);
        return entry;
    }

    /// <summary>
    /// Writes a UTC time as the server does, in Korean time nine hours ahead: 12:00 UTC on 5 March
    /// becomes "2026-03-05 21:00:00".
    /// </summary>
    private static string Korea(DateTime utc) => (utc + TimeSpan.FromHours(9)).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1, "KR,JP", "KR", true)]
    [InlineData(1, "KR,JP", "US", false)]
    [InlineData(-1, "KR", "KR", false)]
    [InlineData(-1, "KR", "US", true)]
    [InlineData(1, "KR, JP", "JP", false)]
    [InlineData(-1, " KR", "KR", true)]
    [InlineData(1, "KR", "", true)]
    [InlineData(-1, "KR", "", true)]
    [InlineData(0, "KR", "US", true)]
    [InlineData(1, "kr", "KR", false)]
    public void The_country_rule(int flag, string countries, string device, bool allowed)
    {
        EventMgr.deviceCountry = () => device;
        // Flag 1 admits the listed countries, -1 shuts them out and 0 ignores the list. Names are
        // compared exactly, without trimming or case folding: in "KR, JP" the second name keeps
        // its space, so JP is not found, and for the same reason " KR" under -1 does not shut KR
        // out. An unknown device country is let through.
        Assert.Equal(allowed, EventMgr.CheckCountryCondition(flag, countries));
    }

    [Fact]
    public void Now_at_the_start_is_not_open_and_keeps_the_entry_and_now_at_the_end_drops_it()
    {
        // The entry starts exactly now. The start is exclusive, so it is not open yet, but it must
        // stay in the list for the next moment.
        Entry(eEVENT.GOLD_DOUBLE, TimeSpan.Zero, TimeSpan.FromHours(1));
        Assert.False(Events.IsEventOpen(eEVENT.GOLD_DOUBLE));
        Assert.Single(Events.m_dicEventContainer[eEVENT.GOLD_DOUBLE]);

        // Now equals the end, which already counts as over. The last entry of the kind goes, and
        // its dictionary key with it.
        clock.UtcNow += TimeSpan.FromHours(1);
        Assert.False(Events.IsEventOpen(eEVENT.GOLD_DOUBLE));
        Assert.False(Events.m_dicEventContainer.ContainsKey(eEVENT.GOLD_DOUBLE));
    }

    [Fact]
    public void The_only_entry_of_an_open_kind_ending_returns_false_and_the_next_call_raises_the_close()
    {
        var ear = EventEar.Listen();
        Entry(eEVENT.GEM_DOUBLE, TimeSpan.FromMinutes(-1), TimeSpan.FromMinutes(2));
        Assert.True(Events.IsEventOpen(eEVENT.GEM_DOUBLE));
        // A repeated query of an open kind must not raise the open event a second time.
        Assert.True(Events.IsEventOpen(eEVENT.GEM_DOUBLE));
        Assert.Equal(["open GEM_DOUBLE"], ear.Heard);

        clock.UtcNow += TimeSpan.FromMinutes(2);
        // The first query after the end removes the entry and answers false without an event. The
        // next one finds no entry for a kind still listed as open and raises the close, so
        // listeners learn of it one call late.
        Assert.False(Events.IsEventOpen(eEVENT.GEM_DOUBLE));
        Assert.Equal(["open GEM_DOUBLE"], ear.Heard);
        Assert.False(Events.IsEventOpen(eEVENT.GEM_DOUBLE));
        Assert.Equal(["open GEM_DOUBLE", "close GEM_DOUBLE"], ear.Heard);
        Assert.Empty(Events.m_listOpenEvent);
    }

    [Fact]
    public void An_ended_entry_is_dropped_on_the_way_to_a_running_one_and_a_future_one_is_passed_over()
    {
        // Ended two days ago and placed first, so the search meets it before the future entry and
        // the running one.
        Entry(eEVENT.SALE_HERO, TimeSpan.FromDays(-3), TimeSpan.FromDays(1));
        var future = Entry(eEVENT.SALE_HERO, TimeSpan.FromDays(1), TimeSpan.FromDays(1));
        var running = Entry(eEVENT.SALE_HERO, TimeSpan.FromHours(-1), TimeSpan.FromDays(1));

        Assert.True(Events.IsEventOpen(eEVENT.SALE_HERO));
        // Dropping the ended entry keeps the other two in the order they were added.
        Assert.Equal([future, running], Events.m_dicEventContainer[eEVENT.SALE_HERO]);
    }

    [Fact]
    public void A_player_below_the_level_range_keeps_the_entry_closed_while_the_popup_query_offers_it_and_outgrowing_it_drops_it()
    {
        // Level 5 is below the range of 10 to 20 and can still grow into it, so the entry is kept
        // and the popup may advertise it. Level 21 can never return to the range, so the entry is
        // dropped.
        inven.shipLevel = 5;
        Entry(eEVENT.EXP_DOUBLE, TimeSpan.FromHours(-1), TimeSpan.FromDays(1), 10, 20);

        Assert.False(Events.IsEventOpen(eEVENT.EXP_DOUBLE));
        Assert.Single(Events.m_dicEventContainer[eEVENT.EXP_DOUBLE]);
        Assert.True(Events.IsShowEventPopup(eEVENT.EXP_DOUBLE));
        Assert.Equal("LV. 10 ~ 20", Events.GetDisplayTime_2(eEVENT.EXP_DOUBLE));
        // The start time comes back as MinValue although the entry exists, because the player's
        // level does not admit it.
        Assert.Equal(DateTime.MinValue, Events.GetStartTime(eEVENT.EXP_DOUBLE));

        inven.shipLevel = 15;
        Assert.True(Events.IsEventOpen(eEVENT.EXP_DOUBLE));

        inven.shipLevel = 21;
        Assert.False(Events.IsShowEventPopup(eEVENT.EXP_DOUBLE));
        Assert.False(Events.IsEventOpen(eEVENT.EXP_DOUBLE));
        Assert.False(Events.m_dicEventContainer.ContainsKey(eEVENT.EXP_DOUBLE));
    }

    [Fact]
    public void The_period_text_shows_local_start_and_end()
    {
        clock.UtcNow = new DateTime(2026, 8, 3, 12, 0, 0, DateTimeKind.Utc);
        Events.AddEventData(eEVENT.SALE_GEM, new EventContainer
        {
            StartTime = new DateTime(2026, 8, 1, 10, 0, 0, DateTimeKind.Local),
            EndTime = new DateTime(2026, 8, 7, 23, 59, 0, DateTimeKind.Local),
        });

        Assert.Equal("08-01 10:00 ~ 08-07 23:59", Events.GetDisplayTime_1(eEVENT.SALE_GEM));
        Assert.Equal(new DateTime(2026, 8, 7, 23, 59, 0), Events.GetEndTime(eEVENT.SALE_GEM));
        // A kind without entries gives an empty text, not an exception.
        Assert.Equal("", Events.GetDisplayTime_1(eEVENT.BOSS_MATCH));
    }

    [Fact]
    public void A_server_event_with_a_missing_country_or_an_unreadable_date_is_skipped_and_logged_and_the_rest_are_kept()
    {
        var lines = new List<string>();
        // The sink collects log lines for this test and is released at its end by the using
        // declaration.
        using var sink = Debug.AddSink((_, line) => lines.Add(line));
        var start = Korea(clock.UtcNow.AddDays(-1));
        var end = Korea(clock.UtcNow.AddDays(1));
        // Numbers 2, 3 and 4 each have one flaw: a null country, an unreadable start and a missing
        // end. An empty country is valid, as number 1 shows. Number 5 shares its type with a bad
        // entry and must survive it.
        Events.SetEvents(new AdminEventResponse
        {
            success = true,
            events =
            [
                new AdminEvent { idx = 1, type = 3, country = "", start_date = start, end_date = end },
                new AdminEvent { idx = 2, type = 4, country = null, start_date = start, end_date = end },
                new AdminEvent { idx = 3, type = 4, country = "", start_date = "tomorrow", end_date = end },
                new AdminEvent { idx = 4, type = 5, country = "", start_date = start, end_date = null },
                new AdminEvent { idx = 5, type = 5, condition = 1, country = "KR", start_date = start, end_date = end },
            ],
        });

        // Both entries of type 4 are skipped, so that kind gets no key at all, not an empty list.
        Assert.Equal([eEVENT.GEM_DOUBLE, eEVENT.SALE_HERO], Events.m_dicEventContainer.Keys.Order());
        Assert.Equal(5ul, Assert.Single(Events.m_dicEventContainer[eEVENT.SALE_HERO]).idx);
        Assert.True(Events.IsEventOpen(eEVENT.GEM_DOUBLE));
        foreach (var skipped in new[] { 2, 3, 4 })
        {
            Assert.Contains(lines, l => l.Contains($"skipped event {skipped}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Two_open_kinds_show_no_badge_for_the_first_delay_then_alternate_and_one_shows_without_swapping()
    {
        Entry(eEVENT.GEM_DOUBLE, TimeSpan.FromHours(-1), TimeSpan.FromDays(1));
        var badges = Enumerable.Range(0, 4).Select(i => new GameObject("badge" + i)).ToArray();
        var root = new GameObject("marks");
        // The object stays inactive until its badge array is assigned, so the component finds the
        // array when it becomes active.
        root.SetActive(false);
        var marks = root.AddComponent<EventMarkCtrl>();
        marks.m_arrEventMark = badges;
        root.SetActive(true);
        Assert.Equal([false, true, false, false], Shown());
        // Five seconds is longer than two swap delays, so a single open kind is shown to stay put.
        Run(5f);
        Assert.Equal([false, true, false, false], Shown());

        // A second kind opening refreshes the badges through its event.
        Entry(eEVENT.GOLD_DOUBLE, TimeSpan.FromHours(-1), TimeSpan.FromDays(1));
        // The query raises the open event, which the badges hear. Adding the entry alone would not
        // tell them.
        Assert.True(Events.IsEventOpen(eEVENT.GOLD_DOUBLE));
        // With two kinds open, the badges go dark and wait two seconds. Nothing shows at 1.9 s,
        // gold at 2.1 s, gem at 4.1 s and gold again at 6.1 s.
        Assert.Equal([false, false, false, false], Shown());
        Run(1.9f);
        Assert.Equal([false, false, false, false], Shown());
        Run(0.2f);
        Assert.Equal([false, false, true, false], Shown());
        Run(2f);
        Assert.Equal([false, true, false, false], Shown());
        Run(2f);
        Assert.Equal([false, false, true, false], Shown());

        bool[] Shown() => badges.Select(b => b.activeSelf).ToArray();
    }

    private void Run(float seconds)
    {
        // Repeated adding of 0.05 drifts in floating point, and the small margin keeps that drift
        // from causing one step too many: 1.9 seconds take 38 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            host.Step(0.05f);
        }
    }

    [Fact]
    public void The_hero_sale_bubble_follows_the_sale()
    {
        var bubble = new GameObject("bubble");
        var root = new GameObject("sale");
        root.SetActive(false);
        root.AddComponent<SaleBubbleCtrl>().m_objbubble_SaleHero = bubble;
        root.SetActive(true);
        Assert.False(bubble.activeSelf);

        Entry(eEVENT.SALE_HERO, TimeSpan.FromMinutes(-1), TimeSpan.FromMinutes(2));
        Events.IsEventOpen(eEVENT.SALE_HERO);
        Assert.True(bubble.activeSelf);
        // A query for a kind with no entry must leave the hero sale's bubble alone.
        Events.IsEventOpen(eEVENT.GOLD_DOUBLE);
        Assert.True(bubble.activeSelf);

        clock.UtcNow += TimeSpan.FromMinutes(5);
        // Two queries are needed: the first drops the ended entry, and the second raises the close
        // that hides the bubble.
        Events.IsEventOpen(eEVENT.SALE_HERO);
        Events.IsEventOpen(eEVENT.SALE_HERO);
        Assert.False(bubble.activeSelf);
    }

    [Fact]
    public void The_poll_reports_a_kind_opening_without_anyone_asking_within_seven_seconds_of_real_time()
    {
        var ear = EventEar.Listen();
        Entry(eEVENT.BOSS_MATCH, TimeSpan.FromMinutes(-1), TimeSpan.FromHours(1));
        Events.StartCheckStatus();
        // With the time scale at 0, scaled time stands still, so the poll can fire only if it
        // counts real time.
        Time.timeScale = 0f;
        try
        {
            // 120 steps of 0.05 make 6 seconds without a poll. The 21 steps after them bring it to
            // 7.05 seconds, by which time the poll must have run once.
            for (var i = 0; i < 6 * 20; i++)
            {
                host.Step(0.05f);
            }

            Assert.Empty(ear.Heard);
            for (var i = 0; i < 21; i++)
            {
                host.Step(0.05f);
            }
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails, or later
            // tests would run with time stopped.
            Time.timeScale = 1f;
        }

        Assert.Equal(["open BOSS_MATCH"], ear.Heard);
    }

    [Fact]
    public void The_attendance_calendar_keeps_the_first_entry_of_a_day_and_six_days_make_a_reward_calendar()
    {
        var days = new List<AdminAttend>
        {
            new() { date_id = 1, item_type = (int)ItemType.GOLD, item_qty = 100 },
            new() { date_id = 1, item_type = (int)ItemType.GEM, item_qty = 5 },
        };
        // Adds days 2 to 5. With the doubled day 1 that makes six entries but five different days,
        // too few for a reward calendar.
        days.AddRange(Enumerable.Range(2, 4).Select(d => new AdminAttend { date_id = d, item_type = (int)ItemType.COUPON, item_id = 1, item_sub_id = 2, item_qty = 1 }));
        Events.SetAttendRewardList(new AdminAttendResponse { success = true, attends = days });

        // The gold entry came first for day 1, so the gem entry for the same day is ignored.
        Assert.Equal(new AttendanceRewardInfo(1, eREWARD_TYPE.GOLD, 0, 100), Events.GetAttendanceRewardInfo(1));
        Assert.Equal(eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL, Events.GetAttendanceRewardInfo(3)!.m_eRewardType);
        Assert.False(Events.HaveAttendReward());

        // A failed response is ignored, so its day 6 does not count. The same day in a successful
        // one is added to the five already held and completes the six.
        Events.SetAttendRewardList(new AdminAttendResponse { success = false, attends = [new() { date_id = 6 }] });
        Assert.False(Events.HaveAttendReward());
        Events.SetAttendRewardList(new AdminAttendResponse { success = true, attends = [new() { date_id = 6 }] });
        Assert.True(Events.HaveAttendReward());
        Assert.Null(Events.GetAttendanceRewardInfo(7));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(23.99, true)]
    [InlineData(24, false)]
    [InlineData(-10, true)]
    [InlineData(-30, true)]
    [InlineData(47.9, false)]
    public void A_ticked_box_hides_the_popup_for_a_whole_day(double hoursSinceTicked, bool hidden)
    {
        var ticked = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        // The popup is hidden while less than 24 hours have passed: 23.99 hides it and exactly 24
        // does not. A negative span, from a clock set back after ticking, still hides it, even by
        // more than a day.
        Assert.Equal(hidden, Popup_Event.HiddenSince(ticked, ticked.AddHours(hoursSinceTicked)));
    }
}
