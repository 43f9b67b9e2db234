/*
 * Runs the whole game against a local server, from the lobby through a battle to the management
 * panel. The steps depend on each other: the free hero must be owned before its toggle can be
 * tried, and the battle must reach a usable management button before the panel opens. Taps are
 * mostly queued on the host's main thread, and PumpUntil then runs the game until the expected
 * state or a limit. ConfirmEar collects the confirmed actions, which is how the test tells a
 * server answer from a merely local change.
 */
using Engine;
using Game.Tests.Online;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The management panel against our own server: opened in battle after a confirmed stage report, a hero's join toggle confirmed.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightManageServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const int FreeHero = 10001;

    private readonly ServerGameKit kit;
    private readonly EngineHost host;

    public KnightManageServerTests(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
        host = new EngineHost { RethrowCallbackExceptions = true };
    }

    /// <summary>
    /// Takes things down in reverse order of creation, so the game host is gone before the server
    /// kit it talks to.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        kit.Dispose();
    }

    [Fact]
    public void In_battle_the_panel_opens_with_a_confirmed_report_and_the_join_toggle_excludes_the_hero_once_confirmed()
    {
        var log = new List<string>();
        // The list is locked because log lines may arrive from other threads while the game runs.
        using var sink = Debug.AddSink((_, line) => { lock (log) { log.Add(line); } });
        GameScenes.Start(host);
        // An idle lobby alone is not enough: the account index must be set too, as it shows that
        // the login has been answered.
        Assert.True(host.PumpUntil(() => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0, 120), "the lobby never came");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        var ear = new GameObject("confirm ear").AddComponent<ConfirmEar>();
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        // Keeps the listener alive when scenes change, since confirmations are read both in the
        // lobby and in battle.
        EngineObject.DontDestroyOnLoad(ear.gameObject);

        // The first hero costs nothing: bought through the server, it is the one whose toggle is tried.
        if (!inven.HaveWeapon(FreeHero))
        {
            // Inside a frame, as a tap would: the answer then comes back on the main thread.
            host.MainThread.Enqueue(() => master.StartCoroutine(master.SPECIAL_BUY(FreeHero)));
            Assert.True(host.PumpUntil(() => inven.HaveWeapon(FreeHero), 30), "the free hero was never confirmed: " + string.Join(",", ear.actions) + " gems " + inven.haveGem + " " + string.Join("\n", log.TakeLast(15)));
        }

        // The new-hero screen covers the whole screen until its OK, which reopens the panel; the panel's OK closes that.
        if (master.animGetSpecial is { activeSelf: true })
        {
            host.MainThread.Enqueue(master.ON_CLICK_KNIGHT_GC_CONFIRM);
            // The panel reopens and builds its items over several frames, so its OK is pressed
            // only once the arranging has ended. The result of this wait is not asserted; the
            // check after the OK covers it.
            host.PumpUntil(() => master.knightObject is { activeSelf: true } && !master.onArrangeKnightItem, 10);
            host.MainThread.Enqueue(master.ON_CLICK_KNIGHT_CONFIRM);
            Assert.True(host.PumpUntil(() => master.knightObject is not { activeSelf: true } && master.rootGC is not { activeSelf: true }, 10), "the new-hero screen and the panel never closed");
        }

        // A player past the management tutorial.
        inven.tuts = 1;
        master.buttonStart!.Press();
        Assert.True(host.PumpUntil(() => WaveOneServerTests.NoBorrow(master) && master.gameStarted, 60), "the run never reached its battle loop");
        var button = master.buttonKnightManageIngame!;
        // The button need not be usable on the first turn, so up to 12 turns are played until it
        // is usable and the player may act. The loop also stops when the battle is left, and the
        // assertion below then reports the stage and state.
        for (var turn = 0; turn < 12 && !(button.interactable && DevBattleKit.TurnReady()); turn++)
        {
            Assert.True(host.PumpUntil(() => DevBattleKit.TurnReady() || master.m_State != State.ON_GAME, 60), $"turn {turn} never came");
            if (button.interactable || master.m_State != State.ON_GAME)
            {
                break;
            }

            WaveOneServerTests.Swipe(master);
            Assert.True(host.PumpUntil(() => master.playerScript!.GetState() != KvUnitPlayer.State.IDLE, 10), $"turn {turn} fired nothing");
            // Not asserted, because a turn may pass without the button becoming usable; the loop
            // then plays another.
            host.PumpUntil(() => DevBattleKit.TurnReady() && button.interactable, 30);
        }

        Assert.True(button.interactable, $"the battle's management button never became usable (stage {inven.stageCurrent}, state {master.m_State})");
        host.MainThread.Enqueue(button.Press);
        Assert.True(host.PumpUntil(() => master.IsKnightManageOpen, 5), "the battle's button did not open the panel");
        Assert.True(host.PumpUntil(() => ear.actions.Contains(ItemActionType.STAGE_MANAGE), 20), "the opening's stage report was not confirmed");

        // The panel is already open, so this moves it to the hero tab. The wait that follows needs
        // the tab's items to be built, since the detail view is opened for an entry of that list.
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.SPECIAL);
        Assert.True(host.PumpUntil(() => master.inven_tab == KvGameMaster.INVEN_TAB.SPECIAL && !master.onArrangeKnightItem && master.dicListItemSpecial.ContainsKey(FreeHero), 20), "the hero tab was never built");
        master.ON_CLICK_KNIGHT_SPECIAL_DETAIL(FreeHero);
        var toggle = master.toggleJoinWar!;
        Assert.True(toggle.isOn);
        host.MainThread.Enqueue(() => toggle.isOn = false);
        // Both conditions are needed: the confirmed action shows that the server answered, and the
        // exclude flag shows that the inventory took the result over.
        Assert.True(host.PumpUntil(() => ear.actions.Contains(ItemActionType.SPECIAL_EXCLUDE) && inven.GetWeapon(FreeHero)!.exclude, 20), "the exclusion was not confirmed");
    }
}
