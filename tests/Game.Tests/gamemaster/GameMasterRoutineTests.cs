/*
 * Steps a test host frame by frame to check routines of the game master that take time. BareMaster
 * supplies a master with only an orbit camera, enough for the camera moves and the upgrade tip.
 * The other tests build the whole play scene through DevBattleKit with the lobby on, wait for
 * IDLE, and then either call the master directly or broadcast the start and exit events. Waits
 * carry a frame limit, so a routine that never finishes fails the test instead of hanging it.
 */
using Engine;
using Game.Tests.Battle;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The camera moves, the launcher swap, the first-shot tip and the state a start leaves during READY.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GameMasterRoutineTests : GameStaticsTest
{
    private const float Frame = DevBattleKit.Frame;

    /// <summary>
    /// The angle is where the camera stands before the move; it is set before the first step, so
    /// the master never runs with another one.
    /// </summary>
    private (KvGameMaster Master, OrbitCamera Orbit) BareMaster(float angle)
    {
        PlayUiKit.Managers(host);
        var master = new GameObject("GameMaster").AddComponent<KvGameMaster>();
        var target = new GameObject("target");
        var orbit = new GameObject("camera").AddComponent<OrbitCamera>();
        orbit._target = target.transform;
        orbit._y = angle;
        master.orbitCamera = orbit;
        host.Step(Frame);
        return (master, orbit);
    }

    /// <summary>
    /// Going to battle raises the angle from 28 to 80 and the distance to 117; coming back lowers
    /// them to 28 and 92.7.
    /// </summary>
    [Theory]
    [InlineData(true, 28f, 80f, 117f)]
    [InlineData(false, 80f, 28f, 92.7f)]
    public void A_camera_move_covers_the_52_degrees_in_about_a_second_and_a_half_with_the_zoom_arriving_with_it(bool toBattle, float from, float to, float zoom)
    {
        var (master, orbit) = BareMaster(from);
        var move = master.StartCoroutine(toBattle ? master.FarewellCamera() : master.PrepareCamera());
        // The start itself counts as the first frame. The limit of 400 frames is over 6 seconds,
        // far beyond the expected length.
        var frames = 1;
        var halfway = 0f;
        while (!move.IsDone && frames < 400)
        {
            host.Step(Frame);
            frames++;
            // Frame 45 is 0.75 s, close to the middle of the 1.486 s move.
            if (frames == 45)
            {
                halfway = orbit._distance;
            }
        }

        // 52 / 35 = 1.486 s.
        Assert.InRange(frames * Frame, 1.45f, 1.53f);
        // Exact equality: the last step must land on the target values, not overshoot them by part
        // of a frame.
        Assert.Equal((to, zoom), (orbit._y, orbit._distance));
        // Between 95.7 and 114, so the zoom has to be under way at half time and may not jump at
        // either end.
        Assert.InRange(halfway, 92.7f + 3f, 117f - 3f);
    }

    [Theory]
    [InlineData(true, 80f)]
    [InlineData(true, 85f)]
    [InlineData(false, 28f)]
    [InlineData(false, 20f)]
    public void A_move_that_starts_at_or_past_its_target_ends_in_its_first_step(bool toBattle, float angle)
    {
        var (master, orbit) = BareMaster(angle);
        var move = toBattle ? master.FarewellCamera() : master.PrepareCamera();
        // Driven by hand: false from the first MoveNext means that the routine ended without
        // yielding. An angle past the target is pulled back to it, 85 to 80 and 20 to 28.
        Assert.False(move.MoveNext());
        Assert.Equal(toBattle ? 80f : 28f, orbit._y);
    }

    [Fact]
    public void The_same_model_keeps_its_launcher_and_another_model_swaps_it_through_the_pool()
    {
        DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:Lobby", "true"));
        Assert.True(host.StepUntil(() => KvGameMaster.Static is { m_State: State.IDLE }, 300));
        var master = KvGameMaster.Static!;
        var first = master.playerScript!;
        Assert.IsNotType<RecordingServerConfirm>(first.serverConfirm);

        var takes = new List<string>();
        JxObjectPool.TakeLog = takes.Add;
        master.ResetPlayer();
        Assert.Same(first, master.playerScript);
        Assert.True(first.gameObject.activeSelf);
        // An unchanged model must not touch the pool at all; the log would show even a take that
        // returned the same object.
        Assert.Empty(takes);

        // The old model goes back to the pool and the table's model comes out of it.
        first.prefab = "AN_OLDER_MODEL";
        master.ResetPlayer();
        var model = KvData.Static!.GetPlayerShip().GetPrefab(1)!;
        // Other takes are filtered out, but the model of ship level 1 must have been taken exactly
        // once.
        Assert.Equal([model], takes.Where(t => t == model));
        Assert.Equal(model, master.playerScript!.prefab);
        Assert.True(master.playerScript.gameObject.activeSelf);
        Assert.Equal(BattleScene.SpawnPoint, master.playerScript.transform.position);
    }

    [Fact]
    public void Without_the_first_shot_tip_the_start_spawns_nothing_and_the_board_spawns_half_a_second_after_it()
    {
        DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:Lobby", "true"));
        var application = new GameObject("Application").AddComponent<KvApplication>();
        Assert.True(host.StepUntil(() => KvGameMaster.Static is { m_State: State.IDLE }, 300));
        var master = KvGameMaster.Static!;
        var board = master.enemyForce!;
        // The tip must not be marked as done yet, or the start would skip it and the waits below
        // would have nothing to see.
        Assert.False(application.IsDoneTip());

        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
        Assert.True(host.StepUntil(() => master.tipObject!.gameObject.activeSelf, 600));
        Assert.False(board.IsThereAnyMonster());
        Assert.True(master.imagetipTouch!.activeSelf);

        // No input is given, so the tip has to close by itself, and closing it is what marks it as
        // done.
        Assert.True(host.StepUntil(() => !master.tipObject!.gameObject.activeSelf, 900));
        var tipEnd = Time.time;
        Assert.True(application.IsDoneTip());
        Assert.False(board.IsThereAnyMonster());
        Assert.True(host.StepUntil(board.IsThereAnyMonster, 120));
        // The delay is seen in whole frames, hence the allowance of one frame below and three
        // above half a second.
        Assert.InRange(Time.time - tipEnd, 0.5f - Frame, 0.5f + (3 * Frame));
        Assert.True(host.StepUntil(() => master.gameStarted, 300));
    }

    [Fact]
    public void An_exit_recorded_after_ready_has_handed_over_is_carried_out_when_ready_ends()
    {
        DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:Lobby", "true"));
        Assert.True(host.StepUntil(() => KvGameMaster.Static is { m_State: State.IDLE }, 300));
        var master = KvGameMaster.Static!;
        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
        Assert.True(host.StepUntil(() => master.m_State == State.READY, 900));
        Assert.True(host.StepUntil(() => master.m_State == State.ON_GAME, 60));
        // This is the gap under test: the state is already ON_GAME, but READY's routine has not
        // finished and the run does not count as started.
        Assert.False(master.gameStarted);

        // Sent inside that gap, the exit must be remembered until READY ends, then lead back to
        // IDLE without the run ever starting.
        JxEventListener.Broadcast(GameEvents.EVENT_GOTO_IDLE);
        Assert.True(host.StepUntil(() => master.m_State == State.IDLE, 600));
        Assert.False(master.gameStarted);
    }

    /// <summary>
    /// One level below the table's last there is still an upgrade to offer; at the last level there
    /// is none.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_grade_upgrade_tip_offers_every_level_up_to_the_ship_tables_last(int levelsBelowLast, bool shown)
    {
        var (master, _) = BareMaster(28f);
        var application = new GameObject("Application").AddComponent<KvApplication>();
        master.tipGradeUpgrade_L = new GameObject("tip");
        master.tipGradeUpgrade_L.SetActive(false);
        var ship = KvData.Static!.GetPlayerShip();
        var last = ship.GetKeys()[^1];
        var inven = KvInven.Static!;
        inven.shipLevel = last - levelsBelowLast;
        // Plenty of parts, so that a tip that stays hidden can only be due to the level.
        inven.haveParts = 100_000;
        application.saveData.origin.guideGradeUpgrade = 0;

        master.OfferGradeUpgradeTip();

        Assert.Equal(shown, master.tipGradeUpgrade_L.activeSelf);
        // Showing the tip also records it in the save data; when it is not shown, the record stays
        // 0.
        Assert.Equal(shown ? 1 : 0, application.saveData.origin.guideGradeUpgrade);
    }
}
