/*
 * Checks what the live-feature operations of KvServer do with their answers: which fields of the
 * inventory, data and manager components change, which events are raised and which log lines
 * appear. Most tests sign in to the fixture's local server, some after writing a catalogue file
 * into its live folder or queueing faults. The others call Canned, which points the client at a
 * small server with one fixed reply. Operations start on the host's main thread and finish only
 * while frames are pumped, which Await does in one call. LiveEventProbe records the raised events
 * in order, and a manual clock decides what has opened.
 */
using Engine;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>Records the live-feature events a lobby window would receive.</summary>
public sealed class LiveEventProbe : Behaviour
{
    /// <summary>
    /// Kept in the order of arrival, so tests can check the count as well as the name and argument
    /// of each event.
    /// </summary>
    public List<(string Name, object? Arg)> Seen { get; } = [];

    /// <summary>
    /// Only the event name and this object are registered, so the public handler methods below must
    /// keep the names of the events.
    /// </summary>
    protected override void Awake()
    {
        foreach (var name in new[]
        {
            GameEvents.EVENT_NET_RECEIVE_TIME_BOX_REWARD, GameEvents.EVENT_NET_RECEIVE_GET_SOCIAL_BORROW, GameEvents.EVENT_REFRESH_UI,
        })
        {
            JxEventListener.AddListener(name, this);
        }
    }

    /// <summary>
    /// One call removes the object from all the events it was added to.
    /// </summary>
    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_NET_RECEIVE_TIME_BOX_REWARD(bool success) => Seen.Add((nameof(EVENT_NET_RECEIVE_TIME_BOX_REWARD), success));

    public void EVENT_NET_RECEIVE_GET_SOCIAL_BORROW(SocialBorrow? borrow) => Seen.Add((nameof(EVENT_NET_RECEIVE_GET_SOCIAL_BORROW), borrow));

    public void EVENT_REFRESH_UI() => Seen.Add((nameof(EVENT_REFRESH_UI), null));
}

/// <summary>The live-feature operations and the catalogue reads against our own server (and canned answers where it never sends them).</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LiveFeatureOperationsTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    // 03:00 Korea time on a working day, so the server day does not turn during a test.
    private static readonly DateTime Start = new(2026, 3, 2, 18, 0, 0, DateTimeKind.Utc);

    private readonly LocalServerWithoutLookup server;
    /// <summary>
    /// Shared with the host. Tests derive their start and end dates from it and move it forward by
    /// hand.
    /// </summary>
    private readonly ManualClock clock = new(Start);
    private readonly EngineHost host;
    private readonly PopupMgr popups;
    private readonly KvServer kv;
    private readonly KvInven inven;
    private readonly KvData data;
    private readonly LiveEventProbe probe;
    private readonly List<string> lines = [];

    public LiveFeatureOperationsTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
        // Delayed requests hang until they are cancelled, whatever duration was queued, so the
        // client's time-out is what ends them.
        server.Host.Faults.Wait = static (_, cancel) => Task.Delay(Timeout.Infinite, cancel);
        GameStatics.Reset();
        host = new EngineHost(clock) { RethrowCallbackExceptions = true };
        // Pins the local zone so that date handling does not depend on the machine running the
        // tests.
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        PopupCtrl.platform = new Game.Tests.Framework.RecordingPopupPlatform();
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        popups = PopupMgr.Create();
        data = new GameObject("Data").AddComponent<KvData>();
        // The static reference is set by hand to the component that the tests inspect.
        KvData.Static = data;
        inven = new GameObject("Inven").AddComponent<KvInven>();
        probe = new GameObject("Probe").AddComponent<LiveEventProbe>();
        kv = new GameObject("Net").AddComponent<KvServer>();
        // Short, because a hanging request costs this long before the next attempt.
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromMilliseconds(250));
        kv.logLine = lines.Add;
        // A new credential per test gives a fresh account on the shared server; several tests rely
        // on an account with no stock, buffs or mission counts.
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        host.Step(1f / 60f);
    }

    /// <summary>
    /// Restores the fixture's server for the next test, then takes down the host and clears the
    /// static state.
    /// </summary>
    public void Dispose()
    {
        server.Host.Faults.Clear();
        server.Host.Faults.Wait = Task.Delay;
        host.Dispose();
        GameStatics.Reset();
    }

    private T Main<T>(Func<T> start) => host.OnMain(start);

    private bool Pump(Func<bool> done, int gameSeconds = 120) => host.PumpUntil(done, gameSeconds);

    /// <summary>
    /// Result is read only after pumping has completed the task. Reading it earlier would block the
    /// very thread that drives the frames. A failed task throws here and so fails the test.
    /// </summary>
    private T? Await<T>(Func<Task<T>> start)
    {
        var task = Main(start);
        Assert.True(Pump(() => task.IsCompleted));
        return task.Result;
    }

    private int Busy() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => p != null && !p.isClosing && p.m_ePopupType == ePOPUP.PROCEEDING);

    /// <summary>
    /// Closing popups are not counted, as they may still hang under the canvas.
    /// </summary>
    private int NetworkPopups() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => p != null && !p.isClosing && p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC);

    /// <summary>
    /// The lambdas return true only to give Await a value. Level 1 is uploaded because the server
    /// accepts it for a new player.
    /// </summary>
    private void SignIn()
    {
        Await(async () => { await kv.Create(server.Host.BaseAddress.ToString()); return true; });
        Assert.True(kv.isLogined(), kv.userAuth?.message);
        Await(async () => { await kv.UpdatePlayer(new UserPlayer { level = 1 }); return true; });
        Assert.True(kv.userPlayer!.success);
    }

    // A server that answers every request with the same text, for answers ours never gives.
    private TinyHttpsServer Canned(string body)
    {
        var tiny = new TinyHttpsServer(_ => (200, body, null, 0), rsaKey: true);
        // Setting the client directly bypasses Create and the sign-in, so operations go straight
        // to this server. The expected key is taken from the server's own certificate. Callers own
        // the returned server and dispose of it.
        kv.auth = new Auth(tiny.BaseAddress, Convert.ToHexString(tiny.Certificate.GetPublicKey()), TimeSpan.FromSeconds(5));
        return tiny;
    }

    /// <summary>
    /// Catalogue dates are written in Korea time, nine hours ahead of UTC and without a zone mark:
    /// 2026-03-02 18:00 UTC becomes "2026-03-03 03:00:00".
    /// </summary>
    private static string KoreaText(DateTime utc) => (utc + TimeSpan.FromHours(9)).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task With_the_attendance_system_off_neither_attendance_operation_sends_anything()
    {
        EventMgr.Instance.AttendanceSystemCondition = "0";

        // No client exists yet: a request would fail its attempts instead of completing at once.
        var read = Main(() => kv.GetAttend());
        var claim = Main(() => kv.RewardAttendDaily());

        // Checked without pumping a single frame: both operations must already be complete when
        // they return.
        Assert.True(read.IsCompletedSuccessfully);
        Assert.True(claim.IsCompletedSuccessfully);
        Assert.Null(await read);
        Assert.Null(await claim);
        Assert.Empty(lines);
        Assert.Equal(0, Busy());
    }

    [Fact]
    public void A_refused_box_claim_applies_nothing_and_its_event_carries_false()
    {
        SignIn();
        var box = new GameObject("Box").AddComponent<MagicBoxMgr>();
        var confirm = new RecordingServerConfirm();
        box.serverConfirm = confirm;
        // A value other than zero, so that a wrongly emptied box would show.
        box.m_fGoldAmount = 50f;

        // A fresh account has stocked nothing, so the server refuses the claim.
        var answer = Await(() => kv.GetRewardTreasure(1, false));

        Assert.False(answer!.success);
        Assert.Empty(confirm.Sent);
        Assert.Equal(50f, box.m_fGoldAmount);
        // The event is raised on a refusal too, carrying false, so a listening window still learns
        // that the claim has ended.
        Assert.Equal([(nameof(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_REWARD), (object?)false)], probe.Seen);
    }

    [Fact]
    public void A_plain_claim_answered_as_an_ad_claim_sends_the_doubled_box()
    {
        // The call below asks for a plain claim, but the answer says ad. The answer decides
        // whether the box is doubled.
        using var tiny = Canned("""{"success":true,"treasure":{"seconds":0,"stages":1},"ad":true}""");
        var box = new GameObject("Box").AddComponent<MagicBoxMgr>();
        var confirm = new RecordingServerConfirm();
        box.serverConfirm = confirm;
        // Fractions are cut before doubling: gold 10.9 gives 10 and then 20, where doubling first
        // would give 21. Gems 3.5 give 3 and then 6, not 7.
        box.m_fGoldAmount = 10.9f;
        box.m_fGemAmount = 3.5f;

        Await(() => kv.GetRewardTreasure(1, false));

        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.TIMEBOX_REWARD, sent.action);
        Assert.Equal([(ItemType.GOLD, 20), (ItemType.GEM, 6)], sent.items!.Select(i => (i.item_type, i.item_qty)));
        Assert.Equal([(nameof(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_REWARD), (object?)true)], probe.Seen);
    }

    /// <summary>
    /// No MagicBoxMgr exists in this scene. The accepted answer must still come back and raise its
    /// single event.
    /// </summary>
    [Fact]
    public void A_box_answer_without_a_box_is_skipped_and_the_operation_ends_well()
    {
        using var tiny = Canned("""{"success":true,"treasure":{"seconds":60,"stages":1},"ad":false}""");

        var answer = Await(() => kv.GetRewardTreasure(1, false));

        Assert.True(answer!.success);
        Assert.Single(probe.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_season_answer_clears_only_its_flag(bool update)
    {
        // The refused answer carries 9 in each field, different from the values set below, so a
        // wrongly copied record would show.
        using var tiny = Canned("""{"success":false,"season":{"season_idx":9,"group_idx":9,"score":9}}""");
        inven.isSeason = true;
        inven.isBestScore = true;
        inven.seasonCurrent = 2;
        inven.groupCurrent = 3;
        inven.bestScore = 400;

        Await(() => update ? kv.UpdateSeason(500) : kv.GetSeason());

        // A refused read clears isSeason and leaves isBestScore; a refused score update does the
        // reverse. With update true, isSeason stays true and isBestScore turns false.
        Assert.Equal(update, inven.isSeason);
        Assert.Equal(!update, inven.isBestScore);
        Assert.Equal((2u, 3u, 400u), (inven.seasonCurrent, inven.groupCurrent, inven.bestScore));
    }

    [Fact]
    public void An_accepted_season_score_takes_the_server_record_and_tells_the_season_manager()
    {
        SignIn();
        var season = new GameObject("Season").AddComponent<SeasonSystemMgr>();
        season.textBestScore = new GameObject("Best").AddComponent<Engine.UI.Text>();
        Await(() => kv.GetSeason());

        Await(() => kv.UpdateSeason(1_234));

        Assert.True(inven.isBestScore);
        Assert.Equal(1_234u, inven.bestScore);
        Assert.NotEqual(0u, inven.seasonCurrent);
        // The score is shown as plain digits, without a thousands separator.
        Assert.Equal("1234", season.textBestScore.text);
    }

    /// <summary>
    /// The cases lie above, on and below the limit of 100. With no ids, one request is still sent.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(100, 100)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_friend_lookup_sends_at_most_the_first_hundred_ids_in_order(int given, int sent)
    {
        using var tiny = Canned("""{"success":true,"friends":[]}""");
        var ids = Enumerable.Range(0, given).Select(i => "fb" + i).ToArray();

        Await(() => kv.GetSocialFriendList_ByPlatformIdList(ids));

        var target = Assert.Single(tiny.Recorded).Target;
        // A missing parameter is read like an empty one, which is what the case without ids needs.
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(tiny.BaseAddress, target).Query)["platform_ids"] ?? "";
        // Splitting an empty text would give one empty id, so that case is mapped to an empty
        // list. The ids travel comma-separated in single quotes, which are trimmed before
        // comparing.
        var read = query.Length == 0 ? [] : query.Split(',').Select(id => id.Trim('\'')).ToArray();
        Assert.Equal(ids.Take(sent), read);
    }

    [Fact]
    public void The_borrow_read_raises_the_inner_record_and_the_borrow_check_raises_nothing()
    {
        SignIn();

        var read = Await(() => kv.GetSocialBorrow());
        var (name, arg) = Assert.Single(probe.Seen);
        Assert.Equal(nameof(GameEvents.EVENT_NET_RECEIVE_GET_SOCIAL_BORROW), name);
        // The event argument is the inner borrow record, not the whole answer that the operation
        // returns.
        var borrow = Assert.IsType<SocialBorrow>(arg);
        Assert.Equal(read!.borrow!.max_cnt, borrow.max_cnt);
        Assert.True(borrow.max_cnt > 0);

        var check = Await(() => kv.CheckSocialBorrow());
        Assert.NotNull(check!.borrow);
        // Still the one event from the read above: the check returns its record but raises
        // nothing.
        Assert.Single(probe.Seen);
    }

    [Fact]
    public void A_mail_claim_and_the_friend_lookup_at_once_share_one_busy_popup()
    {
        SignIn();
        // One delay per path: each operation's first attempt runs into the time-out and a later
        // one is answered. That keeps both in progress together while the busy popup is counted.
        server.Host.Faults.Next("/inbox/consume", FailureKind.Delay, 1, TimeSpan.FromHours(1));
        server.Host.Faults.Next("/social/platform", FailureKind.Delay, 1, TimeSpan.FromHours(1));

        var mail = Main(() => kv.GetInboxItem(1));
        var friends = Main(() => kv.GetSocialFriendList_ByPlatformIdList(["fb-friend-1"]));
        host.Step(1f / 60f);
        Assert.Equal(1, Busy());
        // The shared popup is registered under the inbox key, though the friend lookup uses it as
        // well.
        Assert.True(popups.dicProceedingPopup.ContainsKey(ePOPUP_PROCEEDING.GET_INBOX_ITEM));

        Assert.True(Pump(() => mail.IsCompleted && friends.IsCompleted));
        Assert.True(Pump(() => Busy() == 0));
    }

    [Fact]
    public async Task A_buff_charge_made_while_the_server_is_unreachable_changes_nothing_and_is_applied_once_later()
    {
        SignIn();
        var buff = new GameObject("Buff").AddComponent<BuffSystemMgr>();
        // Exactly one full pass fails before reaching the server, so the operation gives up and
        // later sends find no fault left.
        server.Host.Faults.Next("/buff", FailureKind.DropBefore, KvServer.AttemptsPerPass);

        var charge = Main(() => kv.UpdateBuff(600, 0, 0, 0));
        Assert.True(Pump(() => charge.IsCompleted));
        Assert.Null(await charge);
        // The charge is not shown in advance: the inventory, the buff timer and the events stay
        // untouched until the server has answered.
        Assert.Equal(0u, inven.buff1);
        Assert.Equal(0f, buff.m_BuffSecond);
        Assert.Equal(0, NetworkPopups());
        Assert.Equal(0, Busy());
        Assert.Empty(probe.Seen);
        Assert.Equal(["UpdateBuff"], kv.PendingLabels);

        // Sends the pending operations again. The local values and the single event must follow
        // from that later answer.
        Main(() => { kv.DrainAll(); return true; });
        Assert.True(Pump(() => kv.PendingLabels.Count == 0));
        Assert.Equal(600u, inven.buff1);
        Assert.Equal(600f, buff.m_BuffSecond);
        Assert.Single(probe.Seen);

        // The server holds the charge once: a second send under the same key was not counted again.
        var read = Await(() => kv.GetBuff());
        Assert.Equal(600u, read!.buff!.buff1);
    }

    [Fact]
    public void Mission_answers_reach_the_mission_window_and_a_count_updates_its_known_status()
    {
        SignIn();
        var missions = new GameObject("Missions").AddComponent<DailyMissionMgr>();
        // Replaced before Initialize, so that the window does not send a status request of its
        // own.
        missions.requestStatus = static () => { };
        missions.Initialize();

        Await(() => kv.GetDailyMissionStatus());
        var known = missions.m_DailyMissionStatus!;
        Assert.Equal(0u, known.GetProgress(0));

        Await(() => kv.SendDailyMissionProgress(1, 1));
        // The count is written into the status object the window already holds, so references to
        // it stay valid. Mission 1 is found at index 0.
        Assert.Same(known, missions.m_DailyMissionStatus);
        Assert.Equal(1u, known.GetProgress(0));

        // A count beyond the goal is refused: the window takes the server's record as it stands.
        var refused = Await(() => kv.SendDailyMissionProgress(1, known.GetGoal(0) + 1));
        Assert.False(refused!.success);
        Assert.Same(refused.mission, missions.m_UserMission);
    }

    [Fact]
    public void Display_settings_open_by_the_clock_first_entry_wins_and_an_unreadable_entry_is_skipped()
    {
        SignIn();
        var now = clock.UtcNow;
        // The file lists item 7 twice: first opening in one minute at level 3, then open for nine
        // days at level 5. Item 8 starts at the current clock time, and item 9 has no readable
        // date.
        File.WriteAllText(Path.Combine(server.LiveFolder, "hero-display.json"), $$"""
            {"items":[
              {"item_id":7,"display":3,"isnew":1,"start_date":"{{KoreaText(now.AddMinutes(1))}}"},
              {"item_id":8,"display":2,"isnew":0,"start_date":"{{KoreaText(now)}}"},
              {"item_id":9,"display":1,"isnew":0,"start_date":"not a date"},
              {"item_id":7,"display":5,"isnew":0,"start_date":"{{KoreaText(now.AddDays(-9))}}"}
            ]}
            """);

        Await(() => kv.GetKnightOpen());

        var list = data.listDisplayKnightStatus;
        // Both entries for item 7 are kept, in file order. Only the unreadable item 9 is missing.
        Assert.Equal([7, 8, 7], list.Select(e => e.m_iKnightID));
        // The first entry for item 7 decides and is not open yet, so the answer is -1, although
        // the later entry opened days ago.
        Assert.Equal(-1, data.dataSpecialTable.GetDisplayLevel(7));
        // A start equal to the clock's time when the file was written still reads as closed.
        Assert.Equal(-1, list[1].GetDisplayLevel());
        Assert.Contains(lines, l => l.Contains("skipped item 9", StringComparison.Ordinal));

        // The extra second carries the clock past the start of item 7 and not just onto it.
        clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(3, data.dataSpecialTable.GetDisplayLevel(7));
        Assert.Equal(2, list[1].GetDisplayLevel());
    }

    /// <summary>
    /// An empty list and a missing list count as the same answer: nothing is on display, so old
    /// entries must go.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[]}""")]
    [InlineData("""{}""")]
    public void An_empty_display_answer_clears_the_display_list(string body)
    {
        data.listDisplayKnightStatus.Add(new KnightDisplayStatusFromWeb(7, 3, 0, default));
        using var tiny = Canned(body);

        Await(() => kv.GetKnightOpen());

        Assert.Empty(data.listDisplayKnightStatus);
    }

    [Fact]
    public void An_event_with_an_unreadable_date_is_dropped_and_the_others_are_scheduled()
    {
        SignIn();
        var now = clock.UtcNow;
        // Events 1 and 3 have valid dates around the current time. Event 2 has an unreadable start
        // and must not keep the others from being scheduled.
        File.WriteAllText(Path.Combine(server.LiveFolder, "events.json"), $$"""
            {"success":true,"events":[
              {"idx":1,"type":3,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"{{KoreaText(now.AddDays(-1))}}","end_date":"{{KoreaText(now.AddDays(1))}}"},
              {"idx":2,"type":4,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"soon","end_date":"{{KoreaText(now.AddDays(1))}}"},
              {"idx":3,"type":5,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"{{KoreaText(now.AddDays(-1))}}","end_date":"{{KoreaText(now.AddDays(2))}}"}
            ]}
            """);

        Await(() => kv.GetEvents());

        // The keys are sorted first, so the check does not depend on the dictionary's order.
        Assert.Equal([eEVENT.GEM_DOUBLE, eEVENT.SALE_HERO], EventMgr.Instance.m_dicEventContainer.Keys.Order());
        Assert.Contains(lines, l => l.Contains("dropped event 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_promotions_read_completes_only_once_the_picture_has_arrived()
    {
        SignIn();
        // The downloader is given the local server's certificate, because the picture is fetched
        // from that server.
        data.dataConfig.pictures = new Engine.Net.PictureDownloader([server.Host.Certificate]);
        var expected = File.ReadAllBytes(Path.Combine(server.LiveFolder, "promo", "banner.png"));

        var read = Await(() => kv.GetPromos());

        Assert.NotNull(read);
        Assert.True(data.dataConfig.isActiveAppLink);
        // Compared with no further frames pumped after the read completed, so the picture bytes
        // must already have been stored by then.
        Assert.Equal(expected, data.dataConfig.textureAppLink);
    }
}
