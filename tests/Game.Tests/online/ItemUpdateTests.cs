/*
 * Sends item confirmations through KvNetManager to a local server and checks three results: the
 * popups on the canvas, the events gathered in received, and the gems read back from the server.
 * The constructor builds the scene and its managers, and nothing that waits on the network
 * finishes until a test pumps host frames. Tests that need an account sign in first; others swap
 * in a canned server or need no client. The server is shared by the whole class, so its queued
 * faults are cleared before and after each test.
 */
using Engine;
using GameServer.Faults;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The item update against our own server: the wait popup, the item-action popup's resends under one key, the hand-over.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ItemUpdateTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly EngineHost host;
    private readonly PopupMgr popups;
    private readonly KvServer kv;
    private readonly KvNetManager net;
    private readonly KvSceneManager scenes;
    /// <summary>
    /// Holds one entry for each confirmation event that reached the listener, so an empty list
    /// after a finished request means the answer was not handed over.
    /// </summary>
    private readonly List<(ItemActionType Action, List<UserItem> Items)> received = [];

    public ItemUpdateTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        // Faults left in the queue by an earlier test would otherwise hit this test's requests,
        // since the fixture keeps one server for the class.
        server.Host.Faults.Clear();
        // Comes before the host and the managers are built, because they are reached through
        // statics such as ServerConfirmMgr.Static.
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        popups = PopupMgr.Create();
        var go = new GameObject("Net");
        kv = go.AddComponent<KvServer>();
        net = go.AddComponent<KvNetManager>();
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(2));
        kv.logLine = _ => { };
        // A new GUID for each test gives it an account of its own although the server and its
        // database are shared. That keeps the gem and gold sums independent of test order.
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
        var listener = new GameObject("listener").AddComponent<ServerConfirmMgrTests.Listener>();
        // The listener gets the test's own list, so assertions on received see each event without
        // asking the listener.
        listener.received = received;
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, listener);
        host.Step(1f / 60f);
    }

    public void Dispose()
    {
        // A test may end with faults still unused, so they are dropped here too. The statics are
        // reset last, once the host is gone.
        server.Host.Faults.Clear();
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Runs host frames until the condition holds. Callers must assert the result, because false
    /// means the condition was never met.
    /// </summary>
    private bool Pump(Func<bool> done) => host.PumpUntil(done);

    /// <summary>
    /// Searches the canvas afresh on each call, so the list is only good for the moment it is
    /// taken. Popups that are already closing are left out, which lets a pressed popup stop
    /// counting before it is gone.
    /// </summary>
    private List<PopupCtrl> ItemActionPopups() =>
        [.. popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p != null && !p.isClosing && p.m_eCOMMON_TYPE == eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION)];

    /// <summary>
    /// Create must finish before UpdatePlayer, because the level 1 record is uploaded to the
    /// account that the sign-in has just opened.
    /// </summary>
    private void SignInAsNewPlayer()
    {
        var created = host.OnMain(() => kv.Create(server.Host.BaseAddress.ToString()));
        Assert.True(Pump(() => created.IsCompleted));
        Assert.True(kv.isLogined(), kv.userAuth?.message);
        var uploaded = host.OnMain(() => kv.UpdatePlayer(new UserPlayer { level = 1 }));
        Assert.True(Pump(() => uploaded.IsCompleted));
    }

    /// <summary>
    /// Asks the server instead of trusting a local count, so a reward that was lost or given twice
    /// shows in the sum. The read also refreshes kv.userPlayer, which is why a test can look at its
    /// gold right after calling this.
    /// </summary>
    private ulong Gems()
    {
        var read = host.OnMain(() => kv.GetPlayer());
        Assert.True(Pump(() => read.IsCompleted));
        return kv.userPlayer!.gem;
    }

    // One confirmation answered by a canned server with this body; none of its answers is applied.
    private TinyHttpsServer ConfirmAnsweredWith(string body)
    {
        var tiny = new TinyHttpsServer(_ => (200, body, null, 0), rsaKey: true);
        // Setting the client directly skips the sign-in, so the canned server sees nothing but the
        // confirmation. The caller disposes the returned server after looking at its recorded
        // requests.
        kv.auth = new Auth(tiny.BaseAddress, Convert.ToHexString(tiny.Certificate.GetPublicKey()), TimeSpan.FromSeconds(5));
        var done = host.OnMain(() => net.RequestServerConfirmAsync(ReviewReward()));
        Assert.True(Pump(() => done.IsCompleted));
        Assert.Empty(received);
        return tiny;
    }

    /// <summary>
    /// Builds a new action on each call. Its 5 gems are the amount behind each "gems + 5"
    /// assertion.
    /// </summary>
    private static UserItemAction ReviewReward() => new() { action = ItemActionType.REVIEW_REWARD, items = [new UserItem(ItemType.GEM, 0, 0, 5, 0, 0, 0)] };

    [Fact]
    public void An_accepted_confirmation_shows_the_wait_popup_and_completes_after_its_event_was_handled()
    {
        SignInAsNewPlayer();
        var gems = Gems();
        var done = host.OnMain(() => net.RequestServerConfirmAsync(ReviewReward()));
        // Checked before the test pumps any frame, so the wait popup has to appear in the first
        // stretch of the call, not once the answer is in.
        Assert.True(popups.dicWaitConfirmPopup.ContainsKey(ItemActionType.REVIEW_REWARD));
        Assert.True(Pump(() => done.IsCompleted));
        // No frame is pumped between the task's completion and this check, so the event must have
        // been handled before the task ended.
        Assert.Equal(ItemActionType.REVIEW_REWARD, Assert.Single(received).Action);
        Assert.False(popups.dicWaitConfirmPopup.ContainsKey(ItemActionType.REVIEW_REWARD));
        Assert.Equal(gems + 5, Gems());
    }

    [Fact]
    public void A_rescue_is_answered_on_the_device_without_a_client_or_a_popup()
    {
        var items = new List<UserItem> { new(ItemType.BULLET_ID, 12, 0, 1, 0, 0, 0) };
        var done = host.OnMain(() => net.RequestServerConfirmAsync(new UserItemAction { action = ItemActionType.BULLET_RESCUE, items = items }));
        // There was no sign-in and no pumping, so the task must already be complete when the call
        // returns.
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Empty(popups.dicWaitConfirmPopup);
        var (action, got) = Assert.Single(received);
        Assert.Equal(ItemActionType.BULLET_RESCUE, action);
        Assert.Equal(12, Assert.Single(got).item_id);
    }

    /// <summary>
    /// Both rows run the same scenario and differ only in how the popup is answered: the scene
    /// manager's back key or the confirm button.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unanswered_attempts_leave_it_to_the_item_action_popup_whose_OK_and_back_key_resend_it_under_one_key(bool backKey)
    {
        SignInAsNewPlayer();
        var gems = Gems();
        var faults = server.Host.Faults;
        var master = new GameObject("Master").AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        KvGameMaster.Static = master;

        // Applied on the server but never answered: the resends must find the first answer under the same key.
        faults.Next("/item", FailureKind.DropAfter, 1);
        // With the dropped answer this makes 1 + 19 = 20 faults. They must outlast the attempts of
        // the first request and of the first resend, yet leave the second resend a way through. A
        // change to the number of attempts per request needs a new count here.
        faults.Next("/item", FailureKind.ErrorBefore, 19);
        var done = host.OnMain(() => net.RequestServerConfirmAsync(ReviewReward()));
        Assert.True(Pump(() => done.IsCompleted));
        Assert.Empty(received);
        Assert.False(popups.dicWaitConfirmPopup.ContainsKey(ItemActionType.REVIEW_REWARD));
        Assert.Single(ItemActionPopups());

        for (var resend = 0; resend < 2; resend++)
        {
            host.OnMain(() =>
            {
                if (backKey)
                {
                    scenes.OnBackKey();
                }
                else
                {
                    ItemActionPopups()[0].m_btnConfirm!.Press();
                }

                return 0;
            });
            // The expected state differs by round. After resend 0 there is one open popup again
            // and 0 events; after resend 1 there are no popups and 1 event.
            Assert.True(Pump(() => ItemActionPopups().Count == (resend == 0 ? 1 : 0) && received.Count == resend), $"resend {resend}");
        }

        Assert.Equal(ItemActionType.REVIEW_REWARD, Assert.Single(received).Action);
        // The server had already applied the first attempt before dropping its answer. If a resend
        // counted as a new request, the sum would be gems + 10 or more.
        Assert.Equal(gems + 5, Gems());
    }

    [Fact]
    public void A_duplicate_login_answer_is_not_applied_even_with_success_and_shows_its_popup()
    {
        // The body claims success and carries 5 items of type 40, so only status 2 can be what
        // stops it. The helper has already asserted that no event came.
        using var tiny = ConfirmAnsweredWith("""{"success":true,"status":2,"action":400,"items":[{"item_type":40,"item_qty":5}]}""");
        Assert.Contains(popups.m_canvas!.GetComponentsInChildren<PopupCtrl>(), p => p != null && p.m_eCOMMON_TYPE == eCOMMON_POPUP.DUPLICATE_LOGIN);
        // Single also proves that the request was sent just once. The key must travel as a header
        // and stay out of the JSON body.
        Assert.False(string.IsNullOrEmpty(tiny.Recorded.Single().Header("Idempotency-Key")));
        Assert.DoesNotContain("Idempotency", System.Text.Encoding.UTF8.GetString(tiny.Recorded.Single().Body), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Two_confirmations_left_to_their_popups_are_both_sent_again_by_one_OK()
    {
        SignInAsNewPlayer();
        var gems = Gems();
        var master = new GameObject("Master").AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        KvGameMaster.Static = master;
        // Twenty failures have to cover all attempts of both requests, so that each ends at its
        // own popup before anything gets through.
        server.Host.Faults.Next("/item", FailureKind.ErrorBefore, 20);
        var first = host.OnMain(() => net.RequestServerConfirmAsync(ReviewReward()));
        Assert.True(Pump(() => first.IsCompleted));
        var second = host.OnMain(() => net.RequestServerConfirmAsync(new UserItemAction { action = ItemActionType.STAGE_OUT, items = [new UserItem(ItemType.GOLD, 0, 0, 40, 0, 0, 0)] }));
        Assert.True(Pump(() => second.IsCompleted));
        Assert.Equal(2, ItemActionPopups().Count);

        host.OnMain(() =>
        {
            // Only one of the two popups is pressed; the wait below still demands both events and
            // no open popup.
            ItemActionPopups()[0].m_btnConfirm!.Press();
            return 0;
        });

        Assert.True(Pump(() => received.Count == 2 && ItemActionPopups().Count == 0));
        // Sorting by enum value makes the check independent of which of the two resends is
        // answered first.
        Assert.Equal([ItemActionType.STAGE_OUT, ItemActionType.REVIEW_REWARD], received.Select(r => r.Action).Order());
        Assert.Equal(gems + 5, Gems());
        // Gems() on the line before has just reloaded the record, so this gold comes from the
        // server. The account is new, so the 40 is the whole balance.
        Assert.Equal(40ul, kv.userPlayer!.gold);
    }

    [Fact]
    public void With_no_confirmation_manager_an_answer_is_dropped_without_a_fault()
    {
        SignInAsNewPlayer();
        var gems = Gems();
        // Removes the receiver of the answers before the request is made, while the client and the
        // listener stay in place.
        EngineObject.DestroyImmediate(ServerConfirmMgr.Static!.gameObject);
        var errors = new List<string>();
        // Collects error lines while the request runs, because a fault that was only logged would
        // not show in the task.
        using var sink = Debug.AddSink((level, line) =>
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(line);
            }
        });

        var done = host.OnMain(() => net.RequestServerConfirmAsync(ReviewReward()));
        Assert.True(Pump(() => done.IsCompleted));

        Assert.True(done.IsCompletedSuccessfully);
        Assert.Empty(received);
        Assert.Empty(errors);
        Assert.Empty(ItemActionPopups());
        // The server applied the reward all the same; only the hand-over on the device was
        // dropped.
        Assert.Equal(gems + 5, Gems());
    }

    [Fact]
    public void A_refusal_with_status_none_reaches_the_manager_and_changes_nothing()
    {
        using var tiny = ConfirmAnsweredWith("""{"success":false,"status":0,"action":2100,"items":[{"item_type":40,"item_qty":5}]}""");
        Assert.Empty(ItemActionPopups());
        Assert.DoesNotContain(popups.m_canvas!.GetComponentsInChildren<PopupCtrl>(), p => p != null && p.m_eCOMMON_TYPE == eCOMMON_POPUP.DUPLICATE_LOGIN);
        // A refusal counts as an answer, so it must not be sent again: one recorded request, where
        // unanswered ones are repeated.
        Assert.Single(tiny.Recorded);
    }

    [Fact]
    public void A_refusal_tells_the_player_and_raises_no_event()
    {
        SignInAsNewPlayer();
        // The server turns down a level item under STAGE_OUT, unlike the gold sent with the same
        // action in the test of two confirmations.
        var done = host.OnMain(() => net.RequestServerConfirmAsync(new UserItemAction
        {
            action = ItemActionType.STAGE_OUT,
            items = [new UserItem(ItemType.LEVEL, 0, 0, 3, 0, 0, 0)],
        }));
        Assert.True(Pump(() => done.IsCompleted));
        Assert.Empty(received);
        // Single fails if any other popup is still open beside the refusal.
        var refused = popups.m_canvas!.GetComponentsInChildren<PopupCtrl>().Single(p => p != null && !p.isClosing);
        Assert.Equal(eCOMMON_POPUP.COMMON, refused.m_eCOMMON_TYPE);
    }

    [Fact]
    public void Two_quick_buff_reads_each_send_and_a_stopped_routine_still_applies_its_answer()
    {
        SignInAsNewPlayer();
        // The table sources are set before the inventory component is added, so it finds them from
        // the start.
        KvInven.sources = Game.Tests.Data.InvenKit.Sources();
        new GameObject("inven").AddComponent<KvInven>();
        var writes = 0;
        var listener = new GameObject("ui").AddComponent<RefreshCounter>();
        listener.hit = () => writes++;
        JxEventListener.AddListener(GameEvents.EVENT_REFRESH_UI, listener);
        host.OnMain(() =>
        {
            // Both calls run in one main-thread action with no frame between them, so the second
            // comes while the first is still waiting.
            net.Send_GetBuff();
            net.Send_GetBuff();
            return 0;
        });
        // The second call stopped the first one's wait; both reads are still answered and applied.
        Assert.True(Pump(() => writes >= 2));
        // The pump stops at two or more, so this line is what catches an extra refresh.
        Assert.Equal(2, writes);
    }

    internal sealed class RefreshCounter : Behaviour
    {
        /// <summary>
        /// Starts as an empty action, so an event that arrives before a test sets it does no harm.
        /// </summary>
        public Action hit = () => { };

        /// <summary>
        /// The class implements no listener interface, so this method must keep the same name as
        /// the event.
        /// </summary>
        public void EVENT_REFRESH_UI() => hit();
    }
}
