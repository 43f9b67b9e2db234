/*
 * Steps KvNetManager through its sign-in against a local server and release board, and checks
 * states, stored preferences, log lines and the message shown to the player. The constructor
 * points the process-wide AppConfig at the local server and clears the remembered login; Dispose
 * puts the old configuration back. NewManager starts a sign-in, SignIn runs one to its end, and
 * the other tests stop it part way or set a state by hand. The gate, CoroutineNetworkConnectCheck,
 * is run beside it: it turns fail states into messages and ends at FINISH.
 */
using Engine;
using Game.Tests.Data;
using GameServer.Board;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The sign-in state machine against our own server and board, stepped frame by frame.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvNetManagerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so adding up frames brings no rounding error. Two
    /// frames make one half-second poll step, so the poll's tests fall on frame borders.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly LocalServerWithoutLookup server;
    /// <summary>
    /// Field initializers run before the constructor body, so the kit's host exists by the time the
    /// constructor creates its game objects.
    /// </summary>
    private readonly InvenKit kit = new();
    private readonly AppConfig config;
    /// <summary>
    /// Shared by the server component and the manager, so tests can tell from one log which calls
    /// were made.
    /// </summary>
    private readonly List<string> lines = [];

    public KvNetManagerTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        // The fixture's server is shared, so the board is put back to a known status for each
        // test.
        server.Host.Board.Set(BoardStatus.Normal);

        // The picture client of the promotions is one per process, trusting the first server it met: no picture here.
        var live = Path.Combine(Path.GetDirectoryName(server.Host.DatabasePath)!, "live");
        // Runs again for each test on the same server: creating an existing directory does
        // nothing, and the file is simply overwritten.
        Directory.CreateDirectory(live);
        File.WriteAllText(Path.Combine(live, "promos.json"), "{\"promos\":[]}");
        // Must be saved before the next statement replaces it, or Dispose would have nothing to
        // restore.
        config = AppConfig.Current;
        AppConfig.Current = config.With(
        [
            new("Server:ReleaseBoardHost", server.Host.BaseAddress.ToString()),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
            new("Server:RequestTimeoutSeconds", "5"),
        ]);
        // With no guest id and no last platform stored, a new manager starts as a first-time
        // guest. Tests that want another platform set the key themselves before calling
        // NewManager.
        KvNetManager.ClearGuestId();
        PlayerPrefs.DeleteKey(KvNetManager.LastLoginPlatformKey);
        PopupCtrl.platform = new Game.Tests.Framework.RecordingPopupPlatform();
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        PopupMgr.Create();
        GprMgr.Create();
        new GameObject("01.Global").AddComponent<KvData>();
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        kit.Dispose();
    }

    private EngineHost Host => kit.Host;

    /// <summary>
    /// The server component goes onto the same object before the manager does, so it is there when
    /// the manager starts. Passing false leaves it out to provoke a failing sign-in step.
    /// </summary>
    private KvNetManager NewManager(bool withServer = true)
    {
        var go = new GameObject("NetManager");
        if (withServer)
        {
            go.AddComponent<KvServer>().logLine = lines.Add;
        }

        var manager = go.AddComponent<KvNetManager>();
        manager.logLine = lines.Add;
        return manager;
    }

    /// <summary>
    /// Turns a message id into the text the player sees, for example "10221" into its table entry,
    /// and returns anything that is not a number unchanged. It needs the KvData object made in the
    /// constructor.
    /// </summary>
    private static string Text(string shown) => int.TryParse(shown, out int id) ? KvData.Static!.GetString(id)! : shown;

    private bool Until(Func<bool> done) => Host.PumpUntil(done, 90);

    // Runs a fresh manager to the end of its sign-in.
    private KvNetManager SignIn()
    {
        var manager = NewManager();
        // Fail states end the wait as well, so a broken sign-in is reported at once with its log
        // instead of pumping on to the limit. The next assertion then accepts FINISH alone.
        Assert.True(Until(() => manager.m_State is KvNetManager.State.FINISH or KvNetManager.State.CONNECT_FAIL or KvNetManager.State.USERAUTH_FAIL),
            manager.m_State + " gpr " + GprMgr.Static?.m_eGprStatus + "\n" + string.Join("\n", lines));
        Assert.True(manager.m_State == KvNetManager.State.FINISH, manager.m_State + "\n" + string.Join("\n", lines));
        return manager;
    }

    /// <summary>
    /// Gives the inventory a stock of 0 for each bullet in the table. The first sign-in uploads
    /// these, and the second must bring back the same keys.
    /// </summary>
    private void StartingStocks()
    {
        var bullets = new KvCSVParserBullet();
        bullets.Load();
        KvInven.sources.dataBulletTable = bullets;
        foreach (int id in bullets.GetKeys())
        {
            kit.Inven.AddBullet(id, 0);
        }
    }

    [Fact]
    public void A_first_start_signs_in_a_new_guest_uploads_the_starting_values_and_a_second_reaches_the_same_account()
    {
        StartingStocks();
        var first = SignIn();
        Assert.Equal("5", first.m_currentLoginPlatformType);
        var guest = EncryptedPlayerPrefs.GetString(KvNetManager.GuestIdKey, "");
        Assert.True(Guid.TryParseExact(guest, "D", out _));
        // The guest id doubles as the login token, which is why the log is searched for it further
        // down.
        Assert.Equal(guest, first.m_currentLoginToken);
        Assert.False(PlayerPrefs.HasKey(KvNetManager.GuestIdKey));
        Assert.True(first.m_server!.userPlayer!.success, string.Join("\n", lines));
        foreach (var label in new[] { "UpdatePlayer", "UpdateInven", "GetAttend", "GetAdminEvents", "GetAdminItems", "GetAdminAttends", "GetAdminPromos" })
        {
            Assert.Contains($"[KvServer] {label}() Entered", lines);
        }

        Assert.DoesNotContain(lines, l => l.Contains(guest, StringComparison.Ordinal));
        Assert.Contains("5", first.GetStringLastLoginPlatformType());
        var account = first.GetAccountIdx();
        EngineObject.Destroy(first.gameObject);
        // Lets the destruction go through before a second manager is made.
        Host.Step(Frame);

        kit.Inven.SetInitValue();
        // Local values are spoiled on purpose: 999 gold and no bullets. The 0 gold and the full
        // set of bullet keys seen later can then only come from the server.
        kit.Inven.haveGold = 999;
        kit.Inven.listBullet.Clear();
        // Without this, lines from the first sign-in would break the check that UpdatePlayer is
        // not called for an existing account.
        lines.Clear();
        var second = SignIn();
        Assert.Equal(account, second.GetAccountIdx());
        Assert.Equal(0, kit.Inven.haveGold);
        Assert.Equal(1, kit.Inven.waveMax);
        Assert.Equal(KvInven.sources.dataBulletTable!.GetKeys(), kit.Inven.listBullet.Keys);
        Assert.DoesNotContain("[KvServer] UpdatePlayer() Entered", lines);
        Assert.Contains("[KvServer] GetAdminPromos() Entered", lines);
    }

    [Fact]
    public void A_plain_guest_id_from_before_is_moved_into_the_encrypted_preferences_once()
    {
        var guest = Guid.NewGuid().ToString();
        PlayerPrefs.SetString(KvNetManager.GuestIdKey, guest);
        Assert.Equal(guest, KvNetManager.ReadGuestId());
        Assert.False(PlayerPrefs.HasKey(KvNetManager.GuestIdKey));
        Assert.Equal(guest, EncryptedPlayerPrefs.GetString(KvNetManager.GuestIdKey, ""));
        // The plain copy is gone by now, so this second read has to be served from the encrypted
        // one.
        Assert.Equal(guest, KvNetManager.ReadGuestId());
    }

    // Test n of the poll comes 0.5 s after the sign-in starts and n counted waits later; the credential lands just before it.
    [Theory]
    [InlineData(119, true)]
    [InlineData(120, false)]
    public void A_credential_before_the_last_test_is_taken_and_at_sixty_seconds_the_time_out_wins(int test, bool taken)
    {
        // Platform "7" sends the manager down the Play Games path, where it polls for a
        // credential.
        PlayerPrefs.SetString(KvNetManager.LastLoginPlatformKey, "7");
        var manager = NewManager();
        Assert.True(Until(() => manager.m_State == KvNetManager.State.GPGS_CONNECT_TRY));
        float started = Time.time + 0.5f;
        // The credential is due one frame before the chosen test. Test 119 falls at 119 * 0.5 =
        // 59.5 s, so it lands at 59.25 s and is taken. Test 120 falls at 60 s, so it lands at
        // 59.75 s and loses to the time-out.
        float arrives = started + test * KvNetManager.PollStepSeconds - Frame;
        Assert.True(Until(() => Time.time >= arrives));
        var games = new GameObject("GPGS").AddComponent<JxGPGS>();
        games.strLoginToken = "id-token";
        games.strUserName = "Ann";
        // The first step reaches the time of the poll's test, and the second leaves a frame for
        // acting on its result.
        Host.Step(Frame);
        Host.Step(Frame);

        Assert.Equal(taken ? "id-token" : "", manager.m_currentLoginToken);
        Assert.Equal(taken, manager.m_State != KvNetManager.State.GPGS_FAIL);
    }

    [Fact]
    public void GPGS_FAIL_recorded_from_outside_ends_the_poll_and_the_gate_shows_its_message_again_after_a_close()
    {
        PlayerPrefs.SetString(KvNetManager.LastLoginPlatformKey, "7");
        var manager = NewManager();
        Assert.True(Until(() => manager.m_State == KvNetManager.State.GPGS_CONNECT_TRY));
        Host.Step(Frame * 8);
        // The failure comes in as an event while the poll is still running, not from the manager's
        // own time-out.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_MANAGER_CHANGE_STATE, KvNetManager.State.GPGS_FAIL);
        Host.Step(Frame * 2);
        var games = new GameObject("GPGS").AddComponent<JxGPGS>();
        // This token turns up after the failure. It must not be picked up, so m_currentLoginToken
        // is checked further down.
        games.strLoginToken = "late";
        var gate = manager.StartCoroutine(manager.CoroutineNetworkConnectCheck());
        Host.Step(Frame * 4);
        Assert.Equal(KvNetManager.State.GPGS_FAIL, manager.m_State);
        Assert.Equal("", manager.m_currentLoginToken);
        Assert.Equal(Text("10221"), manager.ShownMessage);

        manager.ON_CLICK_CANCEL();
        Assert.Null(manager.ShownMessage);
        // Closing the message does not leave the fail state. The gate looks again after a wait, so
        // a full second is stepped before the text is expected back.
        Host.Step(1f);
        Assert.Equal(Text("10221"), manager.ShownMessage);
        Assert.False(((ISignInWatch)manager).isLogined);
        Assert.NotNull(gate);
    }

    /// <summary>
    /// The stored platform changes only when it is "4" and either Facebook or the user check
    /// failed: it becomes "7". A refused "6" stays "6", and a connection failure keeps "4".
    /// </summary>
    [Theory]
    [InlineData(KvNetManager.State.FACEBOOK_FAIL, "4", "10240", "7")]
    [InlineData(KvNetManager.State.USERAUTH_FAIL, "4", KvNetManager.RefusedWithoutMessage, "7")]
    [InlineData(KvNetManager.State.USERAUTH_FAIL, "6", KvNetManager.RefusedWithoutMessage, "6")]
    [InlineData(KvNetManager.State.CONNECT_FAIL, "4", "10222", "4")]
    public void A_fail_state_shows_its_message_and_a_Facebook_failure_moves_the_next_start_to_Play_Games(KvNetManager.State state, string last, string shown, string next)
    {
        PlayerPrefs.SetString(KvNetManager.LastLoginPlatformKey, last);
        // The state under test is set by hand, so the manager's own sign-in should not run on past
        // it. GprMgr is therefore switched off before the manager is made.
        GprMgr.Static!.gameObject.SetActive(false);
        var manager = NewManager();
        Host.Step(Frame);
        manager.m_server!.userAuth = new UserAuth { success = false, message = "" };
        manager.SetNextState(state);
        manager.StartCoroutine(manager.CoroutineNetworkConnectCheck());
        Host.Step(Frame);
        Assert.Equal(Text(shown), manager.ShownMessage);
        Assert.Equal(next, manager.GetStringLastLoginPlatformType());
    }

    [Fact]
    public void A_step_that_throws_ends_in_CONNECT_FAIL_with_its_detail_in_the_log_only()
    {
        var manager = NewManager(withServer: false);
        Assert.True(Until(() => manager.m_State == KvNetManager.State.CONNECT_FAIL));
        // The cause appears only in the log, while the player gets the general connection message
        // 10222.
        Assert.Contains(lines, l => l.Contains("no server component", StringComparison.Ordinal));
        manager.StartCoroutine(manager.CoroutineNetworkConnectCheck());
        Host.Step(Frame);
        Assert.Equal(Text("10222"), manager.ShownMessage);
    }

    [Fact]
    public void While_the_sign_in_runs_the_gate_waits_a_frame_at_a_time_and_ends_at_FINISH()
    {
        var manager = NewManager();
        // The gate is stepped by hand instead of being started as a coroutine, so that each value
        // it yields can be recorded.
        var gate = manager.CoroutineNetworkConnectCheck();
        var waits = new List<object?>();

        // One step of the gate a frame, as the scene manager's routine runs it: a timed wait here would hold the lobby up to a second.
        Assert.True(Until(() =>
        {
            // False means the gate has ended, which also ends the pump; otherwise the yielded wait
            // is kept and the next frame asks again.
            if (!gate.MoveNext())
            {
                return true;
            }

            waits.Add(gate.Current);
            return false;
        }));

        Assert.True(((ISignInWatch)manager).isLogined);
        // Needed because Assert.All passes on an empty list. A null yield stands for waiting a
        // single frame.
        Assert.NotEmpty(waits);
        Assert.All(waits, Assert.Null);
    }

    [Fact]
    public void The_gate_started_after_FINISH_ends_at_once_and_the_link_query_marks_nothing_for_a_guest()
    {
        var manager = SignIn();
        var gate = manager.CoroutineNetworkConnectCheck();
        // The very first step must already report the end, so a caller that comes after FINISH
        // loses no frame.
        Assert.False(gate.MoveNext());
        Assert.True(((ISignInWatch)manager).isLogined);
        Assert.True(Until(() => true));
        Host.Step(Frame);
        Assert.False(manager.m_connectedGoogle || manager.m_connectedFacebook || manager.m_connectedApple);
    }
}
