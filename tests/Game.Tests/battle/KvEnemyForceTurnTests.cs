/*
 * Runs the KvEnemyForce board through spawning, the player's turn, marching and wave breaks, using
 * stage rows handed to a BoardFixture. A test calls the board directly (Reset, SpawnNext, Goto) or
 * broadcasts the events it listens to, steps frames where time matters, then compares the board's
 * fields and blocks with what f.Events recorded. PlayersTurn builds a board already in the ATTACK
 * state for the timer tests, and Row picks out the blocks of one row. The game mode is a static,
 * so tests that need a particular one set it after creating the fixture and before Reset.
 */
using Engine;
using Game.Tests.Framework;
using Tests.Shared;
using State = Game.KvEnemyForce.State;

namespace Game.Tests.Battle;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others of the same
/// collection, which matters because KvGameMaster.gameMode and the JxEventListener broadcasts are
/// static.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvEnemyForceTurnTests
{
    // Wave 1 is stages 10 to 13; each stage's plain mobs have 100 + stage hit points.
    private static string[] WaveFromTen(int formation, int bombs = 0) =>
    [
        BoardFixture.Row(10, wave: 1, hp: 110, formation: formation, bombs: bombs),
        BoardFixture.Row(11, wave: 1, hp: 111),
        BoardFixture.Row(12, wave: 1, hp: 112),
        BoardFixture.Row(13, wave: 1, hp: 113),
        BoardFixture.Row(14, wave: 2, hp: 114),
    ];

    /// <summary>
    /// With formation 3, stages 10, 11 and 12 are announced in that order and levelCurrent ends at
    /// 12. Rows 0, 1 and 2 then hold mobs of 112, 111 and 110 hit points.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 10 }, 10)]
    [InlineData(3, new[] { 10, 11, 12 }, 12)]
    public void A_wave_starts_with_its_start_rows_farthest_stage_last(int formation, int[] announced, int levelAfter)
    {
        using var f = new BoardFixture(WaveFromTen(formation));
        f.Board.Reset();
        f.Board.FirstSpawn();
        // Both conditions are awaited because the level alone doesn't show that all the
        // announcements have arrived. The limit of 300 turns a stalled spawn into a failure
        // instead of a hang.
        Assert.True(f.Host.StepUntil(() => f.Board.levelCurrent == levelAfter && f.Events.stages.Count == announced.Length, 300));

        Assert.Equal(announced, f.Events.stages);
        for (var row = 0; row < 10; row++)
        {
            // Distinct reduces a row to its different hit point values, so a filled row must be
            // uniform to match the single expected number, and a row past the formation must be
            // empty.
            var hp = Row(f, row).Select(b => b.GetHealth()).Distinct().ToList();
            // Row 0 holds the highest start stage; row count - 1 the wave's first.
            Assert.Equal(row < formation ? [100 + levelAfter - row] : [], hp);
        }
    }

    /// <summary>
    /// A row of 4 may hold at most 3 leaders and a row of 6 at most 5, while a row of 5 may consist
    /// of leaders entirely. A miniLevel of -1 gives none.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 3)]
    [InlineData(6, 5, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(4, -1, 0)]
    public void Mini_bosses_of_a_row_stay_under_their_cap(int normalMax, int miniLevel, int most)
    {
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1, min: normalMax, max: normalMax, miniLevel: miniLevel));
        var highest = 0;
        // The number of leaders can differ from one spawn to the next, so the highest of 300 is
        // kept. Comparing it for equality fails both when one spawn exceeds the cap and when none
        // reaches it.
        for (var i = 0; i < 300; i++)
        {
            f.Board.Reset();
            // No frame is stepped before the row is read, so SpawnNext has to place the whole row
            // before its first wait.
            f.Board.StartCoroutine(f.Board.SpawnNext(10, 0));
            var row = Row(f, 0);
            Assert.Equal(normalMax, row.Count);
            highest = Math.Max(highest, row.Count(b => b.typeMob == KvUnitBlock.Type.LEADER));
        }

        Assert.Equal(most, highest);
    }

    [Theory]
    [InlineData(GameMode.NORMAL, 1)]
    [InlineData(GameMode.CHALLENGE, 0)]
    public void Knight_jails_come_only_in_normal_mode(GameMode mode, int jails)
    {
        // A jail chance of 100 percent leaves the game mode as the only thing that decides whether
        // a jail appears.
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1, jailPercent: 100));
        KvGameMaster.gameMode = mode;
        f.Board.Reset();

        f.Board.StartCoroutine(f.Board.SpawnNext(10, 0));

        var row = Row(f, 0);
        Assert.Equal(jails, row.Count(b => b.typeMob == KvUnitBlock.Type.JAIL));
        // In challenge mode the filtered list is empty and this check passes without testing
        // anything; the count above covers that case.
        Assert.All(row.Where(b => b.typeMob == KvUnitBlock.Type.JAIL), j => Assert.Equal(3, j.GetHealth()));
    }

    /// <summary>
    /// The expected number is the smaller of wave length and bombs: 3 bombs in a wave of 2 stages
    /// give 2, and in a wave of 4 give 3.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 0, 0)]
    public void Bomb_stages_are_distinct_stages_of_the_wave(int waveLength, int bombs, int expected)
    {
        var rows = Enumerable.Range(0, waveLength).Select(i => BoardFixture.Row(10 + i, wave: 1, bombs: bombs)).ToArray();
        using var f = new BoardFixture(rows);
        f.Board.Reset();

        f.Board.PrefareBombStage();

        Assert.Equal("BOMB", f.Board.bombPrefab);
        Assert.Equal(expected, f.Board.listBombStage.Distinct().Count());
        // Together with the distinct count above, this shows that no stage was drawn twice.
        Assert.Equal(expected, f.Board.listBombStage.Count);
        Assert.All(f.Board.listBombStage, s => Assert.InRange(s, 10, 10 + waveLength - 1));
    }

    [Fact]
    public void A_bomb_stage_places_a_bomb_that_keeps_its_stage()
    {
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1, bombs: 1));
        f.Board.Reset();
        // The bomb stages must be drawn before the spawn that uses them. With one stage and one
        // bomb, the draw can only be stage 10.
        f.Board.PrefareBombStage();

        f.Board.StartCoroutine(f.Board.SpawnNext(10, 0));

        var bomb = Assert.Single(Row(f, 0), b => b.typeMob == KvUnitBlock.Type.BOMB);
        Assert.Equal((15, 10), (bomb.GetHealth(), bomb.level));
    }

    [Fact]
    public void A_template_the_pool_lacks_is_skipped_and_counts_no_attacker()
    {
        // The row asks for exactly 3 mobs of template 4001 and allows 5 attackers, so a count that
        // rose before the template lookup failed would show up as a number above 0.
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1, min: 3, max: 3, mob: 4001, atkLimit: 5));
        f.Board.Reset();
        var errors = new List<string>();
        using var sink = Debug.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        });

        f.Board.StartCoroutine(f.Board.SpawnNext(10, 0));

        Assert.Empty(f.Anchored());
        Assert.Equal(0, f.Board.attackForceNum);
        // One error is expected for each of the 3 mobs, which shows that a failed one doesn't end
        // the spawn of the rest.
        Assert.Equal(3, errors.Count(l => l.StartsWith("KvEnemyForce.CreateMonster - 10", StringComparison.Ordinal)));
    }

    [Fact]
    public void Attack_capable_mobs_stop_at_the_stage_limit_and_leave_it_when_removed()
    {
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1, min: 4, max: 4, atkLimit: 2));
        f.Board.Reset();
        f.Board.StartCoroutine(f.Board.SpawnNext(10, 0));
        var attackers = Row(f, 0).Where(b => b.attackUnit).ToList();
        Assert.Equal((2, 2), (attackers.Count, f.Board.attackForceNum));

        // The first attacker is removed twice, making three broadcasts for two attackers. The
        // count must end at 0, so a repeated removal may not take it to -1.
        foreach (var block in attackers.Append(attackers[0]))
        {
            JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", block, true);
        }

        Assert.Equal(0, f.Board.attackForceNum);
    }

    [Theory]
    [InlineData(KvUnitPlayer.State.READY, true)]
    [InlineData(KvUnitPlayer.State.IDLE, true)]
    [InlineData(KvUnitPlayer.State.AIM, true)]
    [InlineData(KvUnitPlayer.State.AIM_LOCK, true)]
    [InlineData(KvUnitPlayer.State.ATTACK, false)]
    [InlineData(KvUnitPlayer.State.WAIT, false)]
    [InlineData(KvUnitPlayer.State.RETREAT, false)]
    public void In_normal_mode_the_timer_counts_only_while_the_player_aims(KvUnitPlayer.State launcher, bool counts)
    {
        using var f = PlayersTurn(launcher);
        f.Seconds(5f);

        // The normal interval is 20 s, so 5 s of counting leaves 15. A launcher state that holds
        // the timer must still have reported 20, because the last entry is read either way.
        Assert.Equal(counts ? 15f : 20f, f.Events.timerLeft[^1], 1);
        Assert.Equal(State.ATTACK, f.Board.GetState());
    }

    [Fact]
    public void In_challenge_mode_the_timer_runs_on_through_the_volley()
    {
        // WAIT holds the timer in normal mode, so the drop from 6 to 2 shows that challenge mode
        // ignores the launcher and takes its interval from currentMonMoveIntervalQuickMode.
        using var f = PlayersTurn(KvUnitPlayer.State.WAIT, GameMode.CHALLENGE, quickInterval: 6f);
        f.Seconds(4f);
        Assert.Equal(2f, f.Events.timerLeft[^1], 1);
    }

    [Fact]
    public void A_timer_that_runs_out_ends_the_players_turn()
    {
        using var f = PlayersTurn(KvUnitPlayer.State.IDLE);
        // 19.9 s stays just inside the 20 s interval, and the 0.2 s that follow cross it.
        f.Seconds(19.9f);
        Assert.Equal(State.ATTACK, f.Board.GetState());

        f.Seconds(0.2f);

        Assert.Contains(-1f, f.Events.timerLeft);
        Assert.NotEqual(State.ATTACK, f.Board.GetState());
        // Only stage 11 is listed because PlayersTurn places its mob by hand and never announces
        // stage 10.
        Assert.Equal([11], f.Events.stages);
    }

    /// <summary>
    /// After 15 s, 5 are left, and the 3 s between spell start and end don't count. HEAL therefore
    /// resumes at 5, while METHO resumes at 20.
    /// </summary>
    [Theory]
    [InlineData(KvSpell.Type.METHO, 20f)]
    [InlineData(KvSpell.Type.HEAL, 5f)]
    public void A_meteor_gives_the_full_interval_back_and_any_spell_pauses_the_timer(KvSpell.Type spell, float leftAfter)
    {
        using var f = PlayersTurn(KvUnitPlayer.State.IDLE);
        f.Seconds(15f);

        JxEventListener.Broadcast("EVENT_SPELL_START", spell);
        f.Seconds(3f);
        JxEventListener.Broadcast("EVENT_SPELL_END", spell);
        f.Frames(1);

        Assert.Equal(leftAfter, f.Events.timerLeft[^1], 1);
    }

    [Fact]
    public void A_volley_stops_the_timer_and_shows_the_full_interval()
    {
        using var f = PlayersTurn(KvUnitPlayer.State.AIM);
        f.Seconds(8f);

        JxEventListener.Broadcast("EVENT_PLAYER_FIRED");
        // The number of reports is taken after the shot, so the checks below can tell the reset to
        // 20 from any later report. The 30 s wait is longer than the interval, so a running timer
        // would have ended the turn.
        var shown = f.Events.timerLeft.Count;
        f.Seconds(30f);

        Assert.Equal(20f, f.Events.timerLeft[shown - 1]);
        Assert.Equal(shown, f.Events.timerLeft.Count);
        Assert.Equal(State.ATTACK, f.Board.GetState());
    }

    [Fact]
    public void The_turn_ends_at_once_when_the_board_is_cleared_and_the_launcher_is_idle()
    {
        using var f = PlayersTurn(KvUnitPlayer.State.WAIT);
        var launcher = KvUnitPlayer.State.WAIT;
        // The delegate reads the local variable on each call, so assigning launcher further down
        // changes what the board sees without replacing the delegate.
        f.Board.launcherState = () => launcher;
        JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", f.Anchored()[0], true);
        f.Frames(3);
        Assert.Equal(State.ATTACK, f.Board.GetState());

        launcher = KvUnitPlayer.State.IDLE;
        f.Frames(1);

        Assert.NotEqual(State.ATTACK, f.Board.GetState());
        Assert.Single(f.Events.nice);
    }

    [Theory]
    [InlineData(State.SPAWN, State.SPAWN)]
    [InlineData(State.MOVE, State.MOVE)]
    [InlineData(State.BREAK, State.BREAK)]
    [InlineData(State.END, State.END)]
    [InlineData(State.ATTACK, State.SPAWN)]
    public void The_end_of_a_volley_ends_only_the_players_turn(State now, State after)
    {
        using var f = new BoardFixture();
        // No frames are stepped in this test, so both the state set here and the reaction to the
        // broadcast must take effect at once.
        f.Board.SetNextState(now);

        JxEventListener.Broadcast("EVENT_ATTACK_STATE_END");

        Assert.Equal(after, f.Board.GetState());
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    public void Break_advances_the_wave_and_after_the_last_repeats_it(int wave, int next, bool final)
    {
        using var f = new BoardFixture(BoardFixture.Row(1, wave: 1), BoardFixture.Row(2, wave: 2));
        f.Board.wavelCurrent = wave;

        f.Board.Goto(State.BREAK);
        f.Frames(3);

        Assert.Equal([(next, final)], f.Events.waves);
        // One number can stand for wave, level and start level because wave 1 consists only of
        // stage 1 and wave 2 only of stage 2.
        Assert.Equal((next, next, next), (f.Board.wavelCurrent, f.Board.levelCurrent, f.Board.startLevelForWave));
        Assert.Equal(State.BREAK, f.Board.GetState());
    }

    /// <summary>
    /// A remaining REDIRECTOR doesn't keep the board from counting as cleared, but a remaining MOB
    /// does. A block removed without being killed brings no message even on an empty board.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, "REDIRECTOR", true)]
    [InlineData(true, "MOB", false)]
    public void The_nice_message_follows_a_kill_that_clears_the_board(bool killed, string? other, bool nice)
    {
        using var f = new BoardFixture();
        var last = f.Put("MOB", 2, 5);
        if (other is not null)
        {
            f.Put(other, 4, 5);
        }

        JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", last, killed);

        Assert.Equal(nice ? [last.transform.position] : [], f.Events.nice);
        Assert.False(last.gameObject.activeSelf);
        Assert.Null(f.Board.GetMonster(2, 5));
    }

    [Theory]
    [InlineData(GameMode.NORMAL, 11, true)]
    [InlineData(GameMode.NORMAL, 10, false)]
    [InlineData(GameMode.CHALLENGE, 11, false)]
    public void The_last_block_of_a_wave_slows_the_game_in_normal_mode(GameMode mode, int stage, bool slows)
    {
        using var f = new BoardFixture(BoardFixture.Row(10, wave: 1), BoardFixture.Row(11, wave: 1));
        using var kit = new AppTestKit(f.Host, registerScenes: false);
        var application = new GameObject(KvSceneStarter.GlobalName).AddComponent<KvApplication>();
        KvGameMaster.gameMode = mode;
        f.Board.Reset();
        // Stage 11 is the last of the wave and stage 10 is not. The level is set after Reset so
        // that the reset can't replace it.
        f.Board.levelCurrent = stage;
        var block = f.Put("MOB", 0, 0);

        JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", block, true);

        Assert.Equal(slows, application.onSlowTime);
    }

    [Fact]
    public void Turns_bring_rows_on_and_march_them_until_a_block_crashes_into_the_rampart()
    {
        using var f = new BoardFixture(
            BoardFixture.Row(1, wave: 1, min: 2, max: 2, hp: 9),
            BoardFixture.Row(2, wave: 1, min: 2, max: 2, hp: 9),
            BoardFixture.Row(3, wave: 1, min: 2, max: 2, hp: 9));
        f.Board.Reset();
        f.Board.FirstSpawn();
        f.Board.StartGame();

        var turns = 0;
        while (f.Events.wallDamage.Count == 0 && turns < 12)
        {
            // Wall damage also ends the wait, since after a crash the board need not come back to
            // ATTACK.
            Assert.True(f.Host.StepUntil(() => f.Board.GetState() == State.ATTACK || f.Events.wallDamage.Count > 0, 1200));
            if (f.Events.wallDamage.Count > 0)
            {
                break;
            }

            turns++;
            var rows = f.Anchored().Select(b => b.tileZ).Distinct().Order().ToList();
            // Each turn the rows in play have moved one row on; the wave has three stages.
            Assert.Equal(Enumerable.Range(Math.Max(turns - 3, 0) + 1, Math.Min(turns, 3)).ToList(), rows);
            // The broadcast takes the board out of ATTACK at once, so the wait at the top of the
            // loop can't be satisfied by the turn that has just ended.
            JxEventListener.Broadcast("EVENT_ATTACK_STATE_END");
        }

        // The first row stood on row 8 in the eighth turn and crashed in the next march.
        Assert.Equal(8, turns);
        // Nine entries are one from FirstSpawn and one for each of the eight turns ended. The
        // number stays at 4, one past the last stage, and brings no further row.
        Assert.Equal([1, 2, 3, 4, 4, 4, 4, 4, 4], f.Events.stages);
        Assert.Equal(State.MOVE, f.Board.GetState());
    }

    [Fact]
    public void The_end_of_the_game_stops_the_march_at_once()
    {
        using var f = new BoardFixture();
        f.Board.StartGame();
        // The end of the game is broadcast from inside the wall hit, while the march is still
        // under way, so the block on row 2 must not take its step any more.
        f.Events.onWallHit = () => JxEventListener.Broadcast("EVENT_END_OF_GAME");
        f.Put("MOB", 0, 8);
        var behind = f.Put("MOB", 3, 2);

        f.Board.Goto(State.MOVE);
        f.Seconds(3f);

        Assert.Single(f.Events.wallDamage);
        Assert.Equal(2, behind.tileZ);
        Assert.Equal(State.END, f.Board.GetState());
    }

    [Fact]
    public void A_march_of_an_unknown_kind_runs_the_first_kind_and_says_so_once()
    {
        using var f = new BoardFixture();
        f.Board.StartGame();
        f.Board.moveType = 7;
        var block = f.Put("MOB", 1, 1);
        var warnings = new List<string>();
        using var sink = Debug.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning && line.Contains("moveType", StringComparison.Ordinal))
            {
                warnings.Add(line);
            }
        });

        f.Board.Goto(State.MOVE);
        f.Seconds(1f);
        // Stopping the coroutines keeps what follows the first march from running beside the
        // second. Two marches of one row each take the block from row 1 to row 3.
        f.Board.StopAllCoroutines();
        f.Board.Goto(State.MOVE);
        f.Seconds(1f);

        Assert.Equal(3, block.tileZ);
        Assert.Single(warnings);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The mob at (2, 2) keeps the board
    /// from being empty, which would end the turn as soon as the launcher is idle.
    /// </summary>
    private static BoardFixture PlayersTurn(KvUnitPlayer.State launcher, GameMode mode = GameMode.NORMAL, float quickInterval = 15f)
    {
        var f = new BoardFixture(BoardFixture.Row(10, wave: 1), BoardFixture.Row(11, wave: 1));
        KvGameMaster.gameMode = mode;
        f.Board.Reset();
        f.Board.currentMonMoveIntervalQuickMode = quickInterval;
        f.Board.launcherState = () => launcher;
        f.Put("MOB", 2, 2);
        f.Board.Goto(State.ATTACK);
        return f;
    }

    private static List<KvUnitBlock> Row(BoardFixture f, int z) => f.Anchored().Where(b => b.tileZ == z).ToList();
}
