/*
 * Exercises the magic box, its rewards popup and the friend window against a local server, with a
 * newly made account for each test. The constructor wires the network objects, signs in and
 * uploads a player; PlaceBox then creates the popup and the box, and OpenPopup waits until the box
 * has been read. Tests move the server's clock to create stock. Calls into the game go through the
 * host's OnMain, and PumpUntil steps frames until the reply has taken effect. Payouts are observed
 * in PayoutProbe and confirmations in the confirmed list.
 */
using Engine;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The magic box and its popup against our own server: the stock read, the claims and their confirmation, the resume.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class MagicBoxServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    private readonly LocalServerWithoutLookup server;
    private readonly LobbyKit kit = new(Start);
    private readonly KvServer kv;
    private readonly KvNetManager net;
    private readonly PayoutProbe payouts;
    /// <summary>
    /// The listener set up in the constructor writes into this same list, so an empty list means
    /// that no server confirmation arrived.
    /// </summary>
    private readonly List<(ItemActionType Action, List<UserItem> Items)> confirmed = [];
    private MagicBoxMgr? box;
    private Popup_TimeRewards? popup;

    public MagicBoxServerTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        server.Host.Faults.Clear();
        server.Host.Clock.Offset = TimeSpan.Zero;
        PopupCtrl.platform = new Game.Tests.Framework.RecordingPopupPlatform();
        PopupMgr.Create();
        var go = new GameObject("Net");
        kv = go.AddComponent<KvServer>();
        net = go.AddComponent<KvNetManager>();
        // The factory and the login values have to be set before Create is called below, because
        // signing in depends on them. The new Guid keeps tests on the shared server from finding
        // each other's stock.
        kv.clientFactory = uri => new Auth(uri, server.Host.PublicKey, TimeSpan.FromSeconds(5));
        kv.logLine = _ => { };
        kv.loginValues = new KvServer.LoginValues(Guid.NewGuid().ToString(), "5", "Ann");
        new GameObject("Confirm").AddComponent<ServerConfirmMgr>();
        var listener = new GameObject("Listener").AddComponent<ServerConfirmMgrTests.Listener>();
        listener.received = confirmed;
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, listener);
        payouts = new GameObject("Payouts").AddComponent<PayoutProbe>();
        kit.Frames(1);
        // Each task is started on the main thread and then pumped to completion, as blocking on it
        // would stop the frames it needs. The upload comes second because it needs the signed-in
        // account.
        var created = kit.Host.OnMain(() => kv.Create(server.Host.BaseAddress.ToString()));
        Assert.True(kit.Host.PumpUntil(() => created.IsCompleted));
        var uploaded = kit.Host.OnMain(() => kv.UpdatePlayer(new UserPlayer { level = 1 }));
        Assert.True(kit.Host.PumpUntil(() => uploaded.IsCompleted));
        Assert.True(kv.isLogined(), kv.userAuth?.message);
    }

    /// <summary>
    /// The clock belongs to the shared server, so the offset is taken back here as well as in the
    /// constructor.
    /// </summary>
    public void Dispose()
    {
        server.Host.Clock.Offset = TimeSpan.Zero;
        kit.Dispose();
    }

    // The box asks for its state as it wakes, which starts the server's clock for this account.
    private void PlaceBox()
    {
        // The popup is made and handed to the master before the box, whose first request goes out
        // as soon as it wakes.
        popup = kit.Host.OnMain(MagicBoxScreens.BuildPopup);
        kit.Master.canvasMagicBoxPopup = popup.gameObject;
        box = kit.Host.OnMain(MagicBoxScreens.BuildBox);
        Assert.True(kit.Host.PumpUntil(() => Busy() == 0 && box.m_uiWavePrev > 0));
    }

    /// <summary>
    /// Counts the popups under the popup manager's canvas that are not already closing. Zero is
    /// used throughout as the sign that no request is still being waited for.
    /// </summary>
    private int Busy() => PopupMgr.Static!.m_canvas!.GetComponentsInChildren<PopupCtrl>().Count(p => p != null && !p.isClosing);

    private void OpenPopup()
    {
        kit.Host.OnMain(() => { kit.Master.ON_CLICK_MAGIC_BOX_POPUP_OPEN(); return true; });
        // The Get button becoming interactable shows that the stock has been read; pressing it
        // earlier would not test a claim.
        Assert.True(kit.Host.PumpUntil(() => popup!.m_btnGet!.interactable && Busy() == 0));
    }

    [Fact]
    public void The_popup_reads_the_servers_seconds_ticks_every_second_and_get_pays_the_confirmed_stock()
    {
        PlaceBox();
        // The clock is moved only after the box was placed, so the jump counts as stocking time:
        // about 10,000 seconds. The upper bound of 10,700 leaves room for real time passing during
        // the test.
        server.Host.Clock.Offset = TimeSpan.FromSeconds(10_000);

        OpenPopup();
        Assert.InRange(box!.m_uiCurStockTime, 10_000u, 10_700u);
        var perHour = box.GoldStockAmountEachHour();
        Assert.True(perHour > 0f);
        Assert.Equal(kit.Data.GetString(Popup_TimeRewards.PerHourStringId, ((long)perHour).ToString(System.Globalization.CultureInfo.InvariantCulture)), popup!.m_textEachHourGold!.text);
        Assert.Equal("2", popup.m_textStockGem!.text);
        Assert.False(kit.Scenes.protectESC);

        // The stock text follows the stock once a second (below the eight-hour cap, which the stocking keeps).
        box.m_fGoldAmount = 50.7f;
        // 1.1 seconds is eleven frames of a tenth, just enough to pass one refresh. The text drops
        // the fraction, so 50.7 is shown as 50.
        kit.Seconds(1.1f);
        Assert.Equal("50", popup.m_textStockGold!.text);

        // Back to what the server's seconds are worth, so the server's own bound lets the claim through.
        box.SetMagicBoxStatus(new RewardTreasureResponse { success = true, treasure = new UserTreasure { seconds = 10_000, stages = 1 } });
        // The cast drops the fraction. Stock may still grow a little before the claim is settled,
        // which is why the payout below may be one gold higher.
        var stocked = (int)box.StockGoldAmount();
        Assert.True(stocked > 0);
        kit.Host.OnMain(() => { popup.m_btnGet!.Press(); return true; });
        Assert.True(kit.Scenes.protectESC);
        // A successful claim pays in two events, gold first and gems second, so waiting for two
        // ensures that both can be checked by index.
        Assert.True(kit.Host.PumpUntil(() => payouts.Seen.Count == 2));

        var (action, items) = Assert.Single(confirmed);
        Assert.Equal(ItemActionType.TIMEBOX_REWARD, action);
        Assert.Equal(("EVENT_ADD_GEM_BY_MISSION", 2), payouts.Seen[1]);
        Assert.Equal("EVENT_ADD_GOLD", payouts.Seen[0].Name);
        Assert.InRange(payouts.Seen[0].Amount, stocked, stocked + 1);
        // What was paid out must equal the gold in the confirmation, not merely the amount the
        // client had estimated.
        Assert.Equal(payouts.Seen[0].Amount, items.Where(i => i.item_type == ItemType.GOLD).Sum(i => i.item_qty));
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(kit.Scenes.protectESC);
        Assert.Equal((0f, 0f), (box.StockGoldAmount(), box.StockGemAmount()));
    }

    [Fact]
    public void An_advert_claim_is_paid_double()
    {
        PlaceBox();
        server.Host.Clock.Offset = TimeSpan.FromSeconds(10_000);
        OpenPopup();
        var stocked = (int)box!.StockGoldAmount();

        // The claim is sent directly with the second argument true, without pressing the popup's
        // button.
        kit.Host.OnMain(() => { net.Send_GetRewardTreasure(1, true); return true; });
        Assert.True(kit.Host.PumpUntil(() => payouts.Seen.Count == 2));

        Assert.Equal(("EVENT_ADD_GEM_BY_MISSION", 4), payouts.Seen[1]);
        // Doubling also doubles the tolerance: a stock of 100 may pay from 200 to 202. The gems go
        // from 2 to exactly 4.
        Assert.InRange(payouts.Seen[0].Amount, 2 * stocked, 2 * (stocked + 1));
    }

    [Fact]
    public void A_refused_claim_sends_no_confirmation_keeps_the_stock_and_lets_the_popup_close()
    {
        PlaceBox();
        OpenPopup();
        // Only the client's amount is changed; the server's clock has not been moved, so the two
        // sides disagree and the refusal can be provoked.
        box!.m_fGoldAmount = 50f;

        // Nothing has stocked on the server's side yet, so it refuses the claim.
        kit.Host.OnMain(() => { popup!.m_btnGet!.Press(); return true; });
        Assert.True(kit.Host.PumpUntil(() => !popup!.gameObject.activeSelf && Busy() == 0));

        Assert.Empty(confirmed);
        Assert.Empty(payouts.Seen);
        // The small upper margin allows for stocking that goes on while the refusal is awaited; a
        // cleared stock would read near zero.
        Assert.InRange(box.StockGoldAmount(), 50f, 50.1f);
        Assert.False(kit.Scenes.protectESC);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Fact]
    public void Returning_from_the_background_reads_the_box_again_in_the_lobby_but_not_during_a_run()
    {
        PlaceBox();
        // A marker value that a real read would overwrite. It survives the resume during a run,
        // and is replaced in the lobby by a few seconds at most, since the server's clock was not
        // moved.
        box!.m_uiCurStockTime = 12_345;

        kit.Master.m_State = KvGameMaster.State.ON_GAME;
        var duringRun = kit.Host.OnMain(box.ResumeAsync);
        // The task is already complete when it is returned, so during a run the method never gets
        // as far as waiting for a reply.
        Assert.True(duringRun.IsCompleted);
        kit.Frames(10);
        Assert.Equal((12_345u, 0), (box.m_uiCurStockTime, Busy()));

        kit.Master.m_State = KvGameMaster.State.IDLE;
        var inLobby = kit.Host.OnMain(box.ResumeAsync);
        Assert.True(kit.Host.PumpUntil(() => inLobby.IsCompleted));
        Assert.InRange(box.m_uiCurStockTime, 0u, 60u);
    }

    [Fact]
    public void The_friend_window_reads_the_counters_and_the_servers_players_and_a_lent_hero_must_be_owned_on_the_server()
    {
        // These heroes are added to the local inventory only. The server knows of neither, and
        // that difference is what the rest of the test relies on.
        kit.Inven.AddSpecial(10001, 1);
        kit.Inven.AddSpecial(10002, 1);
        Assert.Equal(10002, kit.Inven.GetSpecialIDHighestPower());
        FriendScreens.Place(kit.Master);
        var friends = kit.Master.canvasFriendList!.GetComponent<FriendMgr>()!;

        // The strongest hero is offered for lending, but the server owns none of the player's heroes yet.
        kit.Host.OnMain(() => { kit.Master.ON_CLICK_FRIEND_LIST(false); return true; });
        Assert.True(kit.Host.PumpUntil(() => friends.m_listServerFriendObj.Count > 0 && Busy() == 0));
        Assert.Equal("Heroes borrowed today: 0/" + friends.socialborrow.max_cnt.ToString(System.Globalization.CultureInfo.InvariantCulture), friends.m_textRemainCount!.text);
        Assert.True(friends.socialborrow.max_cnt > 0);
        // The player's own account must not be listed among the players offered by the server.
        Assert.DoesNotContain(friends.m_listServerFriendObj, r => r.GetComponent<FriendSlot>()!.m_socialFriend!.account_idx == net.GetAccountIdx());
        Assert.Equal(0, net.GetUserPortrait());
        kit.Host.OnMain(() => { kit.Master.ON_CLICK_FRIEND_LIST_CLOSE(); return true; });

        // The first hero is free: once the server holds it, lending it is confirmed.
        var bought = kit.Host.OnMain(() => net.RequestServerConfirmAsync(new UserItemAction
        {
            action = ItemActionType.SPECIAL_PURCHASE,
            items = [new UserItem(ItemType.SPECIAL, 10001, 0, 1, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, 0, 0, 0, 0)],
        }));
        Assert.True(kit.Host.PumpUntil(() => bought.IsCompleted && Busy() == 0));
        kit.Host.OnMain(() => { kit.Master.ON_CLICK_FRIEND_MYHERO_SET(); return true; });
        var set = kit.Master.canvasFriendMyHeroSet!.GetComponent<FriendMyHeroSet>()!;
        // One row, although the inventory holds two heroes: only 10001 is owned on the server. The
        // selected hero is still 10002, the strongest one locally.
        Assert.True(kit.Host.PumpUntil(() => set.m_listMyHeroObj.Count == 1));
        Assert.Equal(10002, set.m_selectHeroId);
        var owned = set.m_listMyHeroObj[0].GetComponent<FriendMyHeroSlot>()!;
        Assert.Equal(10001, owned.knightId);

        kit.Host.OnMain(() => { owned.On_Click_Select(); return true; });
        Assert.True(kit.Host.PumpUntil(() => net.GetUserPortrait() == 10001 && Busy() == 0 && set.m_selectHeroId == 10001));
        // Selecting rebuilds the list, so the row may briefly be a destroyed object, hence the
        // null check. The heroes trade places: 10002 becomes the row and 10001 moves to the slot
        // in use.
        Assert.True(kit.Host.PumpUntil(() => set.m_listMyHeroObj.Count == 1 && set.m_listMyHeroObj[0] != null && set.m_listMyHeroObj[0].GetComponent<FriendMyHeroSlot>()!.knightId == 10002));
        Assert.Equal(10001, set.heroTemplateUse!.GetComponent<FriendMyHeroSlot>()!.knightId);

        // Its ability panel opens from the row.
        set.m_listMyHeroObj[0].GetComponent<FriendMyHeroSlot>()!.On_Click_Show_Ability();
        Assert.True(kit.Master.canvasFriendHeroSkill!.activeSelf);
    }
}
