/*
 * Checks two duties of KvSceneManager: handling the back key and loading the play scene behind a
 * fade. Build wires up a manager, a KvGameMaster in the wanted state and a Probe that counts the
 * reactions. The back key tests press the key and read the counters, mostly through Probe.Outcome.
 * The loading test steps frames by hand and controls sign-in through GateSignIn. Manager and
 * master are also found through static fields, so they are built anew for each test.
 */
using System.Collections;
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvSceneManagerTests : GameStaticsTest
{
    public enum Outcome
    {
        Nothing,
        TopAction,
        PauseMenu,
        ExitAsked,
    }

    /// <summary>
    /// An open popup takes the key in ON_GAME, IDLE and PREFARE, but in READY and END the key is
    /// dead even with one open. With no popup, ON_GAME shows the pause menu and IDLE asks about
    /// leaving.
    /// </summary>
    [Theory]
    [InlineData(KvGameMaster.State.ON_GAME, true, Outcome.TopAction)]
    [InlineData(KvGameMaster.State.ON_GAME, false, Outcome.PauseMenu)]
    [InlineData(KvGameMaster.State.IDLE, true, Outcome.TopAction)]
    [InlineData(KvGameMaster.State.IDLE, false, Outcome.ExitAsked)]
    [InlineData(KvGameMaster.State.PREFARE, true, Outcome.TopAction)]
    [InlineData(KvGameMaster.State.PREFARE, false, Outcome.Nothing)]
    [InlineData(KvGameMaster.State.READY, true, Outcome.Nothing)]
    [InlineData(KvGameMaster.State.BREAK, false, Outcome.Nothing)]
    [InlineData(KvGameMaster.State.END, true, Outcome.Nothing)]
    public void The_back_key_acts_by_the_game_masters_state(KvGameMaster.State state, bool popupOpen, Outcome expected)
    {
        var (manager, master, probe) = Build(state);
        if (popupOpen)
        {
            manager.RegisterClose(probe.Below);
            manager.RegisterClose(probe.Top);
        }

        manager.OnBackKey();
        Assert.Equal(expected, probe.Outcome(master));
        if (expected == Outcome.TopAction)
        {
            Assert.Equal(0, probe.below);
            // The key runs the newest action but does not remove it; an action has to unregister
            // itself.
            Assert.Equal(2, manager.PopupCount());
        }
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_back_key_does_nothing_while_protected_during_a_tutorial_or_without_a_game_master(bool protect, bool tutorial, bool withMaster)
    {
        var (manager, master, probe) = Build(KvGameMaster.State.IDLE);
        manager.protectESC = protect;
        manager.tutorial = tutorial;
        if (!withMaster)
        {
            // Build has set the static field, so it is cleared afterwards. The local master
            // remains for the probe to read.
            KvGameMaster.Static = null;
        }

        manager.OnBackKey();
        Assert.Equal(Outcome.Nothing, probe.Outcome(master));
    }

    [Fact]
    public void A_close_action_that_removes_itself_lets_the_next_press_reach_the_one_below()
    {
        var (manager, master, probe) = Build(KvGameMaster.State.ON_GAME);
        manager.RegisterClose(probe.Below);
        manager.RegisterClose(probe.CloseSelf);
        manager.RegisterClose(probe.CloseSelf);
        // CloseSelf was registered twice but counts once, which with Below makes two.
        Assert.Equal(2, manager.PopupCount());
        manager.OnBackKey();
        manager.OnBackKey();
        Assert.Equal(1, probe.below);
        // Below does not unregister itself, so one entry is left after both presses.
        Assert.Equal(0, manager.PopupCount() - 1);
        Assert.False(master.pauseRoot!.activeSelf);
    }

    [Fact]
    public void The_play_scene_waits_for_sign_in_and_fades_on_real_time_while_play_is_paused()
    {
        var (manager, _, _) = Build(KvGameMaster.State.IDLE);
        var playBuilt = 0;
        SceneSystem.Of(host).Register(KvSceneManager.PlaySceneName, _ => playBuilt++, loadFrames: 3);
        var signIn = new GateSignIn();
        SignInWatch.Current = signIn;
        TimeScaleArbiter.PausingOpened();

        manager.Fadein();
        Step(2);
        Assert.True(manager.onFading);
        // Called while the fade-in is still running. The fade must finish and hide the curtain
        // even though the load is held up by sign-in.
        manager.Load();
        Step(120);
        Assert.Equal(0, playBuilt);
        Assert.False(manager.onFading);
        Assert.False(manager.imageFade!.gameObject.activeSelf);
        Assert.True(signIn.started);

        // The fade-out takes about half a second of real time, the hold 0.1 s, with the game's time stopped.
        signIn.done = true;
        var frames = 0;
        // The cap ends the loop if the scene is never built.
        while (playBuilt == 0 && frames < 120)
        {
            Step(1);
            frames++;
        }

        Assert.Equal(1, playBuilt);
        // At 60 frames a second the fade takes about 30 frames, the hold 6 and the registered load
        // 3, which makes about 39.
        Assert.InRange(frames, 34, 40);
        Assert.Equal(0f, Time.timeScale);
        Step(40);
        Assert.False(manager.onFading);
        Assert.False(manager.imageFade!.gameObject.activeSelf);
    }

    private (KvSceneManager Manager, KvGameMaster Master, Probe Probe) Build(KvGameMaster.State state)
    {
        host.MakeCurrent();
        var global = new GameObject(host, "Global");
        // Kept inactive while it is put together, so that the manager starts with its imageFade
        // already set.
        global.SetActive(false);
        var manager = global.AddComponent<KvSceneManager>();
        var probe = global.AddComponent<Probe>();
        var curtain = Templates.AddChild(global, "ImageFade");
        manager.imageFade = curtain.AddComponent<Engine.UI.Image>();
        curtain.SetActive(false);
        global.SetActive(true);
        // The manager has to outlive the scene change that it carries out itself.
        EngineObject.DontDestroyOnLoad(global);
        JxEventListener.AddListener("EVENT_UI_EXIT", probe);

        var master = new GameObject(host, "Master").AddComponent<KvGameMaster>();
        master.m_State = state;
        master.pauseRoot = new GameObject(host, "Pause");
        master.pauseRoot.SetActive(false);
        KvGameMaster.Static = master;
        return (manager, master, probe);
    }

    private void Step(int frames) => host.StepFrames(frames, 1f / 60f);

    /// <summary>
    /// A sign-in that lasts until the test sets done; started shows that the load has begun to wait
    /// for it.
    /// </summary>
    private sealed class GateSignIn : ISignInWatch
    {
        public bool started;
        public bool done;

        public bool isLogined => done;

        public IEnumerator CoroutineNetworkConnectCheck()
        {
            started = true;
            while (!done)
            {
                yield return null;
            }
        }
    }

    private sealed class Probe : Behaviour
    {
        public int top;
        public int below;
        public int exits;

        public void Top() => top++;

        public void Below() => below++;

        public void CloseSelf()
        {
            top++;
            // This creates a new delegate, but it equals the registered one because target and
            // method are the same.
            KvSceneManager.Static!.UnregisterClose(CloseSelf);
        }

        public void EVENT_UI_EXIT() => exits++;

        /// <summary>
        /// A mixed result, or an action that ran twice, matches no case and throws, so a press with
        /// two effects cannot pass as one.
        /// </summary>
        public Outcome Outcome(KvGameMaster master) =>
            (top, exits, master.pauseRoot!.activeSelf) switch
            {
                (1, 0, false) => KvSceneManagerTests.Outcome.TopAction,
                (0, 1, false) => KvSceneManagerTests.Outcome.ExitAsked,
                (0, 0, true) => KvSceneManagerTests.Outcome.PauseMenu,
                (0, 0, false) => KvSceneManagerTests.Outcome.Nothing,
                _ => throw new InvalidOperationException($"more than one outcome: {top} {exits}"),
            };
    }
}
