/*
 * Runs a KvServer client against a real local server and makes chosen requests fail, to pin down
 * how its operations retry, show popups and resend. Each test queues faults for a path, starts an
 * operation on the host's main thread through Main, and drives frames with Pump until a task or
 * popup reaches the wanted state. It then judges the outcome from the popups, the captured log
 * lines and what the server itself reports. The server belongs to the class fixture and outlives
 * each test, while the host, popups and client are built anew, so faults and static state are
 * reset before and after every test.
 */
using Engine;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The retry rule against our own server, its failures injected, with a short time-out per attempt.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvServerRetryTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(2);

    private readonly LocalServerWithoutLookup server;
    private readonly EngineHost host;
    private readonly PopupMgr popups;
    private readonly KvServer kv;
    /// <summary>
    /// Collects what the client logs. Tests count its "Entered" lines to tell how many passes an
    /// operation made.
    /// </summary>
    private readonly List<string> lines = [];
    private readonly Game.Tests.Framework.RecordingPopupPlatform platform = new();

    public KvServerRetryTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
        // The duration is ignored: a delayed request hangs until it is cancelled. A delay fault
        // therefore ends only when the client gives up, whatever length the test queued, and no
        // test sits through a real hour.
        server.Host.Faults.Wait = static (_, cancel) => Task.Delay(Timeout.Infinite, cancel);
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        PopupCtrl.platform = platform;
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        popups = PopupMgr.Create();
        kv = new GameObject("Net").AddComponent<KvServer>();
        // Only the injected delays may reach the time-out: on a loaded machine a plain request can take a good part of a second.
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, AttemptTimeout);
        kv.logLine = lines.Add;
        // A new credential per test gives each one a fresh account on the shared server, so gems,
        // mission counts and once-only claims left by another test cannot show up here.
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        // One frame runs before the test body, so the components added above have been stepped
        // once.
        host.Step(1f / 60f);
    }

    /// <summary>
    /// The fixture's server goes on to the next test, so leftover faults are dropped and the normal
    /// delay is put back before the host goes.
    /// </summary>
    public void Dispose()
    {
        server.Host.Faults.Clear();
        server.Host.Faults.Wait = Task.Delay;
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Compared as a difference from a value read after sign-in, so whatever the set-up counted
    /// drops out.
    /// </summary>
    private int Made => server.Host.Faults.Made;

    /// <summary>
    /// For an operation this returns the started task, not its outcome. The test must then pump
    /// frames until the task completes.
    /// </summary>
    private T Main<T>(Func<T> start) => host.OnMain(start);

    /// <summary>
    /// Steps the host until the condition holds, and gives false if the game-time limit comes
    /// first. Callers assert the result so that a stuck operation fails the test.
    /// </summary>
    private bool Pump(Func<bool> done, int gameSeconds = 120) => host.PumpUntil(done, gameSeconds);

    /// <summary>
    /// A popup whose button was pressed may still hang under the canvas while it closes, so closing
    /// ones are left out of the count.
    /// </summary>
    private List<PopupCtrl> Network() =>
        [.. popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p != null && !p.isClosing && p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC)];

    private int Busy() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => p != null && !p.isClosing && p.m_ePopupType == ePOPUP.PROCEEDING);

    /// <summary>
    /// On failure the assertion shows the server's own sign-in message.
    /// </summary>
    private void SignIn()
    {
        var created = Main(() => kv.Create(server.Host.BaseAddress.ToString()));
        Assert.True(Pump(() => created.IsCompleted));
        Assert.True(kv.isLogined(), kv.userAuth?.message);
    }

    /// <summary>
    /// The portrait, item and mission tests need a player on the server first. Level 1 is accepted
    /// for a new account, whereas level 9 is refused in a later test.
    /// </summary>
    private void UploadNewPlayer()
    {
        var uploaded = Main(() => kv.UpdatePlayer(new UserPlayer { level = 1 }));
        Assert.True(Pump(() => uploaded.IsCompleted));
        Assert.True(kv.userPlayer!.success);
    }

    // A once-only claim the server keeps under its idempotency key: applied twice, it would be refused the second time.
    private Task<UserItemActionResponse?> ClaimReviewGems(string label, KvServer.FailureKind kind) =>
        Main(() => kv.Run<UserItemActionResponse>(label, null, kind, true,
            (a, key) => a.UpdateItem(ItemActionType.REVIEW_REWARD, [new UserItem(ItemType.GEM, 0, 0, 5, 0, 0, 0)], key)));

    /// <summary>
    /// Reads the player back from the server, so the number shows what was really applied there and
    /// not what the client assumes.
    /// </summary>
    private ulong Gems()
    {
        var read = Main(() => kv.GetPlayer());
        Assert.True(Pump(() => read.IsCompleted));
        return kv.userPlayer!.gem;
    }

    [Fact]
    public void Ten_failed_attempts_close_the_busy_popup_before_the_network_popup_whose_OK_starts_ten_more()
    {
        SignIn();
        UploadNewPlayer();
        var faults = server.Host.Faults;
        var before = Made;

        // Two attempts end in the client's time-out, the rest in a server error: each is one failed attempt.
        faults.Next("/player/portrait", FailureKind.Delay, 2, TimeSpan.FromHours(1));
        // With the 2 delays this makes 20 faults. The first pass uses 10 (2 delays and 8 errors),
        // the second uses the other 10, and the third finds none left and succeeds.
        faults.Next("/player/portrait", FailureKind.ErrorBefore, 18);
        var started = Time.unscaledTime;
        var portrait = Main(() => kv.UpdatePortrait(0));
        host.Step(1f / 60f);
        Assert.Equal(1, Busy());
        Assert.True(popups.dicProceedingPopup.ContainsKey(ePOPUP_PROCEEDING.UPDATE_PORTRAIT));

        Assert.True(Pump(() => Network().Count == 1));
        Assert.Equal(10, Made - before);
        Assert.Equal(0, Busy());
        // Ten attempts must span ten gaps, not nine. The 0.02 s of slack covers slightly more than
        // one frame of 1/60 s (about 0.0167 s).
        Assert.True(Time.unscaledTime - started >= 10 * KvServer.AttemptGapSeconds - 0.02f);
        Assert.Contains("[KvServer] UpdatePortrait() response is null", lines);

        Network()[0].m_btnConfirm!.Press();
        // Waiting for the busy popup first proves that the second pass has begun. Otherwise the
        // next wait could be met by the popup that was just pressed.
        Assert.True(Pump(() => Busy() == 1));
        Assert.True(Pump(() => Network().Count == 1));
        Assert.Equal(20, Made - before);

        Network()[0].m_btnConfirm!.Press();
        Assert.True(Pump(() => portrait.IsCompleted));
        Assert.Null(portrait.Exception);
        Assert.True(kv.userPlayer!.success, string.Join("\n", lines));
        // One line per pass: the first, and one for each press of OK.
        Assert.Equal(3, lines.Count(l => l == "[KvServer] UpdatePortrait() Entered"));
        Assert.Empty(Network());
    }

    /// <summary>
    /// An empty answer is not retried within the pass: one attempt leads straight to the network
    /// popup, and OK starts a second pass that is answered normally. A refusal completes the
    /// operation with its answer instead.
    /// </summary>
    [Fact]
    public void An_empty_answer_ends_the_pass_at_once_and_a_refusal_is_an_answer_without_a_popup()
    {
        SignIn();
        var before = Made;
        server.Host.Faults.Next("/player", FailureKind.Empty);
        var read = Main(() => kv.GetPlayer());
        Assert.True(Pump(() => Network().Count == 1));
        Assert.Equal(1, Made - before);
        Network()[0].m_btnConfirm!.Press();
        Assert.True(Pump(() => read.IsCompleted));
        Assert.False(kv.userPlayer!.signed);

        // A level the server does not accept for a new player: `success` false, no popup.
        var refused = Main(() => kv.UpdatePlayer(new UserPlayer { level = 9 }));
        Assert.True(Pump(() => refused.IsCompleted));
        Assert.False(kv.userPlayer!.success);
        Assert.Empty(Network());
    }

    [Fact]
    public void Two_operations_on_one_key_share_one_busy_popup_and_one_OK_restarts_both()
    {
        SignIn();
        UploadNewPlayer();
        // The two operations draw on the same queue, 10 failures each, so both use up their first
        // pass and both second passes succeed.
        server.Host.Faults.Next("/player/portrait", FailureKind.ErrorBefore, 20);
        var first = Main(() => kv.UpdatePortrait(0));
        var second = Main(() => kv.UpdatePortrait(0));
        host.Step(1f / 60f);
        Assert.Equal(1, Busy());

        Assert.True(Pump(() => Network().Count == 2));
        // Only one of the two popups is pressed, yet both operations must finish and no network
        // popup may remain.
        Network()[1].m_btnConfirm!.Press();
        Assert.True(Pump(() => first.IsCompleted && second.IsCompleted));
        // Two operations with two passes each.
        Assert.Equal(4, lines.Count(l => l == "[KvServer] UpdatePortrait() Entered"));
        Assert.Empty(Network());
    }

    [Fact]
    public async Task A_change_whose_answers_were_lost_is_sent_with_one_key_through_the_popup_and_applied_once()
    {
        SignIn();
        UploadNewPlayer();

        // Each attempt is applied and committed, then its answer is lost.
        server.Host.Faults.Next("/item", FailureKind.DropAfter, 10);
        var claim = ClaimReviewGems("RequestServerConfirm", KvServer.FailureKind.NetworkPopup);
        Assert.True(Pump(() => Network().Count == 1));
        Network()[0].m_btnConfirm!.Press();
        Assert.True(Pump(() => claim.IsCompleted));
        // The claim was already applied during the first pass. Success here depends on the resend
        // carrying the same key, since under a new key the server would refuse a second claim.
        Assert.True((await claim)!.success);

        Assert.Equal(5ul, Gems());
    }

    [Fact]
    public async Task A_silent_change_that_gave_up_stays_pending_and_is_applied_once_when_sent_again()
    {
        SignIn();
        UploadNewPlayer();
        // Ten lost answers use up the whole pass, although the server has already applied the
        // claim.
        server.Host.Faults.Next("/item", FailureKind.DropAfter, 10);
        var claim = ClaimReviewGems("UpdateBuff", KvServer.FailureKind.Silent);
        Assert.True(Pump(() => claim.IsCompleted));
        // A silent operation completes with null instead of waiting for a popup, and its label
        // stays in the pending list.
        Assert.Null(await claim);
        Assert.Equal(["UpdateBuff"], kv.PendingLabels);
        Assert.Empty(Network());
        // Other operations log "attempt 1 failed" and so on; a silent one must not.
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.Ordinal));

        // Back from the background: the pending send goes out again under its key.
        Main(() =>
        {
            host.SendApplicationPause(false);
            return 0;
        });
        Assert.True(Pump(() => kv.PendingLabels.Count == 0));
        Assert.Contains(lines, l => l.StartsWith("[KvServer] UpdateBuff(){\"success\":true", StringComparison.Ordinal));
        Assert.Equal(5ul, Gems());
    }

    [Fact]
    public async Task Mission_counts_that_gave_up_go_out_first_with_their_keys_before_the_next_count()
    {
        SignIn();
        UploadNewPlayer();
        // Here the request is dropped before the server applies it, so the count is still missing
        // there when the operation gives up.
        server.Host.Faults.Next("/mission/cnt", FailureKind.DropBefore, 10);
        var lost = Main(() => kv.SendDailyMissionProgress(1, 1));
        Assert.True(Pump(() => lost.IsCompleted));
        Assert.Null(await lost);
        Assert.Equal(["SendDailyMissionProgress"], kv.PendingLabels);

        // The next count sends the pending one first, then itself: neither is lost.
        var next = Main(() => kv.SendDailyMissionProgress(1, 1));
        Assert.True(Pump(() => next.IsCompleted));
        // The second answer already holds both counts, 1 + 1 = 2. It would read 1 if the pending
        // count had been lost or sent afterwards.
        Assert.Equal(2u, (await next)!.mission!.mis_cnt1);
        Assert.Empty(kv.PendingLabels);
        Assert.Empty(Network());
    }

    [Fact]
    public async Task A_superseded_sign_in_gets_one_duplicate_login_popup_without_a_retry()
    {
        SignIn();
        // Signing in with the same credential from a second client replaces the first client's
        // session.
        using (var other = server.Client())
        {
            var again = other.Login(kv.loginValues.Credential, "", "en", "5", "", "Ann", "", "UTC", "12", "2", "1");
            Assert.True(Pump(() => again.IsCompleted));
            Assert.True((await again).success);
        }

        var read = Main(() => kv.GetPlayer());
        var borrow = Main(() => kv.UpdatePortrait(0));
        var buff = Main(() => kv.UpdateBuff(1, 2, 3, 4));
        Assert.True(Pump(() => popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Any(p => p.m_eCOMMON_TYPE == eCOMMON_POPUP.DUPLICATE_LOGIN)));
        Assert.True(Pump(() => Busy() == 0));
        // Three operations met the replaced session at once. The extra frames give a second popup
        // time to appear before the count is taken.
        host.StepFrames(30);
        var duplicate = popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p.m_eCOMMON_TYPE == eCOMMON_POPUP.DUPLICATE_LOGIN && !p.isClosing).ToList();
        Assert.Single(duplicate);
        Assert.Empty(Network());
        Assert.Equal(0, Busy());
        // These two operations stay unfinished: the popup ends the session and does not hand back
        // an answer.
        Assert.False(read.IsCompleted || borrow.IsCompleted);
        Assert.DoesNotContain(lines, l => l.Contains("attempt", StringComparison.Ordinal));

        duplicate[0].m_btnConfirm!.Press();
        // The recording platform only notes the call, so pressing OK does not end the test
        // process.
        Assert.Equal(["Quit"], platform.Calls);
    }

    [Fact]
    public void No_log_line_holds_a_token_or_the_credential()
    {
        SignIn();
        var token = kv.auth!.Token;
        Assert.False(string.IsNullOrEmpty(token));
        server.Host.Faults.Next("/player", FailureKind.ErrorBefore, 1);
        var read = Main(() => kv.GetPlayer());
        Assert.True(Pump(() => read.IsCompleted));

        // These two checks make sure that a login answer and a failed attempt were really logged,
        // so the scan below covers both kinds of line.
        Assert.Contains(lines, l => l.StartsWith("[KvServer] Login(){", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[KvServer] attempt 1 failed", StringComparison.Ordinal));
        Assert.All(lines, l =>
        {
            Assert.DoesNotContain(token, l, StringComparison.Ordinal);
            Assert.DoesNotContain(kv.loginValues.Credential, l, StringComparison.Ordinal);
            Assert.DoesNotContain("\"token\"", l, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// An address that cannot be parsed surfaces as an exception from the task and does not go
    /// through the retry and popup path.
    /// </summary>
    [Fact]
    public async Task Before_Create_there_is_no_sign_in_and_logging_out_does_nothing()
    {
        Assert.False(kv.isLogined());
        kv.Logout();
        Assert.Null(kv.auth);
        await Assert.ThrowsAsync<UriFormatException>(() => Main(() => kv.Create("not an address")));
    }
}
