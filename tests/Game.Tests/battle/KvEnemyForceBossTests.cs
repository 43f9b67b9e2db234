/*
 * Runs whole boss battles on the board's state machine, from the boss's entry through player
 * turns, marches and summons to the payout. The battle goes from B_SPAWN by way of B_SUMMON to
 * B_ATTACK, the player's turn; ending that turn leads to B_BOSS_MOVE or B_SUMMON_MOVE, and a
 * finished battle passes through B_END to BREAK. Battle builds the board from small tables,
 * StartBattle enters the first state, and UntilPlayerTurn steps the host to the next player turn.
 * Recorder notes the events raised and the states passed, with game times, so order and delays can
 * be checked.
 */
using System.Text;
using Engine;
using Tests.Shared;
using State = Game.KvEnemyForce.State;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvEnemyForceBossTests
{
    /// <summary>
    /// The record built in Battle fills these columns by position, so a column added or moved here
    /// needs the same change there.
    /// </summary>
    private const string BossHeader =
        "id,stage,hp,reward_gold,reward_gem,summon_turn,summon_min,summon_max,summon_hp_min,summon_hp_max," +
        "summon_prefab_01,summon_prefab_02,summon_prefab_03,boss_prefab,boss_image";

    /// <summary>
    /// The values all differ, so a test can tell which column was charged: 55 can only come from
    /// wall_boss_damage.
    /// </summary>
    private const string Damage = """
        id,normal_damage,mini_damage,boss_damage,wall_normal_damage,wall_mini_damage,wall_boss_damage
        1,5,10,20,11,22,55
        """;

    /// <summary>A board whose wave 1 ends in a boss battle of the given record, with the launcher idle.</summary>
    private static BoardFixture Battle(
        int turn = 2, int min = 0, int max = 0, int hpMin = 5, int hpMax = 8, string boss = "BOSS", string minion = "MOB")
    {
        // Order matters: the table texts have to be in place before Load reads them, and the wave
        // number is set before StartGame. An idle launcher means that the end of a player turn
        // does not wait for a volley.
        var f = new BoardFixture();
        f.Tables["Data/boss"] = BossHeader + "\n" + $"1,1,500,300,7,{turn},{min},{max},{hpMin},{hpMax},{minion},{minion},{minion},{boss},boss_alert_01";
        f.Tables["Data/damage"] = Damage;
        f.Data.dataBossTable.Load();
        f.Data.dataDamageTable.Load();
        f.Board.wavelCurrent = 1;
        f.Board.StartGame();
        f.Board.launcherState = () => KvUnitPlayer.State.IDLE;
        return f;
    }

    private static void StartBattle(BoardFixture f) => f.Board.Goto(State.B_SPAWN);

    /// <summary>Steps until the board is in the player's turn of the battle.</summary>
    private static void UntilPlayerTurn(BoardFixture f) =>
        Assert.True(f.Host.StepUntil(() => f.Board.GetState() == State.B_ATTACK, 1200));

    /// <summary>
    /// The count stands at N - 1 in the first player turn, because the opening summon has used one.
    /// It falls by one per turn, and at 0 the boss marches and the count returns to N. With N = 3
    /// the counts run 2, 1, 0, 3, 2, 1, 0, 3, which gives SSBSSSBS.
    /// </summary>
    [Theory]
    // The boss marches once every N + 1 player turns; minions are summoned before N of them.
    [InlineData(1, "BSBSBSBS", "+-+-+-+-")]
    [InlineData(3, "SSBSSSBS", "+++-+++-")]
    public void The_boss_advances_once_every_summon_turn_plus_one(int turn, string marches, string summoned)
    {
        using var f = Battle(turn);
        StartBattle(f);
        var seen = new List<State>();
        var bossRows = new List<int>();
        var turns = 0;
        // Each march lies between two player turns, so one turn more than the number of marches is
        // collected. The frame limit ends the loop if the battle gets stuck.
        for (var frame = 0; frame < 20_000 && turns <= marches.Length; frame++)
        {
            f.Host.Step(BoardFixture.Frame);
            if (Track(seen, f.Board) && seen[^1] == State.B_ATTACK)
            {
                turns++;
                bossRows.Add(f.Board.unitBoss!.tileZ);
                // Nobody plays in this test, so the turn is ended by hand as soon as it is seen.
                f.Board.EVENT_ATTACK_STATE_END();
            }
        }

        var seenMarches = new StringBuilder();
        var seenSummons = new StringBuilder();
        for (var i = 1; i < seen.Count; i++)
        {
            if (seen[i] == State.B_ATTACK)
            {
                // A turn counts as summoned only if the state just before it was B_SUMMON. After a
                // boss march the player's turn follows without one.
                seenSummons.Append(seen[i - 1] == State.B_SUMMON ? '+' : '-');
            }
            else if (seen[i] is State.B_SUMMON_MOVE or State.B_BOSS_MOVE)
            {
                seenMarches.Append(seen[i] == State.B_BOSS_MOVE ? 'B' : 'S');
            }
        }

        Assert.Equal(marches, seenMarches.ToString()[..marches.Length]);
        Assert.Equal(summoned, seenSummons.ToString()[..summoned.Length]);
        // The boss's row at each player turn: it steps down one row after each of its own marches only.
        var expectedRows = new List<int> { KvEnemyForce.BossEntryRow };
        foreach (var march in marches)
        {
            expectedRows.Add(expectedRows[^1] + (march == 'B' ? 1 : 0));
        }

        Assert.Equal(expectedRows, bossRows.Take(expectedRows.Count));
    }

    /// <summary>
    /// Adds the board's state when it changed since the last call, with the state it came through
    /// when a routine handed over twice within one frame; answers whether it added.
    /// </summary>
    private static bool Track(List<State> seen, KvEnemyForce board)
    {
        // Polling once per frame misses a state that is entered and left within that frame. The
        // board's prevsate recovers one such state, and it is added only if it is not already the
        // last entry.
        var now = board.GetState();
        if (seen.Count > 0 && seen[^1] == now)
        {
            return false;
        }

        var prev = board.prevsate;
        if (prev != now && (seen.Count == 0 || seen[^1] != prev))
        {
            seen.Add(prev);
        }

        seen.Add(now);
        return true;
    }

    [Fact]
    public void The_boss_enters_row_three_in_the_middle_with_its_record_and_the_alert()
    {
        using var f = Battle();
        var alerts = Recorder.On(f);
        StartBattle(f);
        UntilPlayerTurn(f);

        // The boss is two tiles wide and two deep, so with its anchor at (2, 3) it also covers (3,
        // 2).
        var boss = f.Board.unitBoss!;
        Assert.Equal((2, 3), (boss.tileX, boss.tileZ));
        Assert.Equal(500, boss.GetHealth());
        Assert.Same(boss, f.Board.GetMonster(3, 2));
        Assert.True(boss.gameObject.activeSelf);
        Assert.Equal(["alert boss_alert_01"], alerts.Lines);
        // The record asks for 2 turns and the first player turn already shows 1, as the opening
        // summon has been counted.
        Assert.Equal(2, f.Board.currentSummonTurn + 1);
    }

    /// <summary>
    /// The rows run from the one after the boss to four further on, but stop at row 8. A boss on
    /// row 5 leaves 6, 7 and 8; on row 8 or 9 nothing is left.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6, 7, 8 })]
    [InlineData(2, new[] { 3, 4, 5, 6 })]
    [InlineData(8, new int[0])]
    [InlineData(9, new int[0])]
    public void Minions_come_only_into_the_four_rows_in_front_of_the_boss_and_before_the_last(int bossRow, int[] rows)
    {
        using var f = Battle();
        f.Board.unitBoss = f.Put("BOSS", 2, bossRow);
        // More summons than free tiles: every candidate gets filled.
        for (var i = 0; i < 30; i++)
        {
            // At most 4 * 6 = 24 tiles are open, so 30 summons also cover the case where no free
            // tile remains. The pause gives each routine time to place its minion.
            f.Board.StartCoroutine(f.Board.CoroutineSummon("MOB"));
            f.Seconds(0.3f);
        }

        var minions = f.Anchored().Where(b => b != f.Board.unitBoss).ToList();
        Assert.Equal(rows, minions.Select(b => b.tileZ).Distinct().Order());
        Assert.Equal(rows.Length * KvEnemyForce.constTileNumberWidth, minions.Count);
        Assert.All(minions, m => Assert.True(m.gameObject.activeSelf));
    }

    [Fact]
    public void Without_a_boss_or_with_a_missing_template_a_summon_places_nothing()
    {
        using var f = Battle();
        // There is no boss yet, so the summon has no row to count from. The second attempt has a
        // boss but a template that cannot be created.
        f.Board.StartCoroutine(f.Board.CoroutineSummon("MOB"));
        f.Seconds(0.5f);
        f.Board.unitBoss = f.Put("BOSS", 2, 3);
        f.Board.StartCoroutine(f.Board.CoroutineSummon("NO_SUCH_TEMPLATE"));
        f.Seconds(0.5f);

        Assert.Equal([f.Board.unitBoss], f.Anchored());
    }

    /// <summary>
    /// The upper bound is exclusive, so 1 to 3 gives 1 or 2 minions; when both bounds are equal
    /// that number is used.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new[] { 2 })]
    [InlineData(1, 3, new[] { 1, 2 })]
    public void A_summon_places_from_min_to_below_max_minions_with_hit_points_below_the_maximum(int min, int max, int[] counts)
    {
        var seen = new SortedSet<int>();
        var hp = new SortedSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var f = Battle(min: min, max: max, hpMin: 5, hpMax: 8);
            // The seed is set after the board is built and before the battle starts, so building
            // the board cannot shift the draws under test.
            GameRandom.InitState(seed);
            StartBattle(f);
            UntilPlayerTurn(f);
            var minions = f.Anchored().Where(b => b != f.Board.unitBoss).ToList();
            seen.Add(minions.Count);
            hp.UnionWith(minions.Select(m => m.GetHealth()));
            Assert.All(minions, m => Assert.Equal(m.GetHealth(), m.level));
        }

        Assert.Equal(counts, seen);
        // Only a subset is asked for, since twelve seeds need not produce every hit point value.
        // The counts above must all occur.
        Assert.Subset(new SortedSet<int> { 5, 6, 7 }, hp);
    }

    [Fact]
    public void A_boss_killed_in_the_players_turn_takes_the_board_with_it_and_pays_the_reward()
    {
        using var f = Battle();
        var log = Recorder.On(f);
        var launcher = KvUnitPlayer.State.ATTACK;
        // The lambda captures the local variable, so assigning to it later changes what the board
        // sees without setting the delegate again.
        f.Board.launcherState = () => launcher;
        StartBattle(f);
        UntilPlayerTurn(f);
        var minions = new[] { f.Put("MOB", 4, 5), f.Put("MOB", 0, 7), f.Put("MOB", 0, 6) };
        var redirector = f.Put("REDIRECTOR", 5, 6);
        var boss = f.Board.unitBoss!;

        // The largest int exceeds the 500 hit points, so a single hit kills the boss.
        boss.Damage(int.MaxValue, KvUnitBlock.DamagedBy.NORMAL);
        f.Seconds(2f);

        // Column by column, each column from the far row: (0,6), (0,7), then (4,5), 0.1 s apart.
        var kills = log.Kills;
        Assert.Equal([minions[2], minions[1], minions[0]], kills.Select(k => k.block));
        Assert.All(kills.Zip(kills.Skip(1)), p => Assert.InRange(p.Second.time - p.First.time, 0.09f, 0.13f));
        // Retreat starts as NaN, and a comparison with NaN is false, so this also fails when the
        // event was never raised.
        Assert.True(log.Retreat < kills[0].time);
        Assert.True(redirector.gameObject.activeSelf);
        Assert.Null(f.Board.unitBoss);
        // The volley is still out: the turn waits for the launcher.
        Assert.Equal(State.B_ATTACK, f.Board.GetState());

        launcher = KvUnitPlayer.State.IDLE;
        var idleAt = Time.time;
        Assert.True(f.Host.StepUntil(() => f.Board.GetState() == State.BREAK, 1200));
        // The recorder polls in its own Update, which may have run before the board changed state.
        // One more frame lets it note BREAK.
        f.Frames(1);

        Assert.Equal([State.B_SUMMON_MOVE, State.B_SUMMON, State.B_END, State.BREAK], log.States.SkipWhile(s => s != State.B_SUMMON_MOVE));
        // One march: the redirector the cascade spared stepped one row.
        Assert.Equal((5, 7), (redirector.tileX, redirector.tileZ));
        Assert.Equal(["gold 300 True True", "gem 7"], log.Lines.Where(l => !l.StartsWith("alert", StringComparison.Ordinal)));
        // Gold comes first, the gem 1.5 seconds later, and BREAK another 1.5 seconds after that.
        // The ranges allow for a few frames.
        Assert.InRange(log.GemAt - log.GoldAt, 1.49f, 1.55f);
        Assert.InRange(log.BreakAt - log.GemAt, 1.49f, 1.55f);
        Assert.InRange(log.GoldAt - idleAt, 2f, 3.2f);
    }

    [Fact]
    public void A_boss_at_the_rampart_costs_the_boss_value_and_the_battle_still_pays()
    {
        using var f = Battle(turn: 1);
        var log = Recorder.On(f);
        StartBattle(f);
        UntilPlayerTurn(f);
        var boss = f.Board.unitBoss!;
        // Take the boss to the row before the wall; its next march crashes it.
        f.Board.PlaceBlock(boss, 2, 3);
        f.Board.MoveMonster(2, 3, 2, 8, 0.01f, false);
        boss.InitHealth(500);
        // A count of 0 makes the next march the boss's own, which takes it from row 8 to the wall.
        f.Board.currentSummonTurn = 0;
        var minion = f.Put("MOB", 0, 1);

        f.Board.EVENT_ATTACK_STATE_END();
        Assert.True(f.Host.StepUntil(() => f.Board.GetState() == State.BREAK, 1800));

        // One entry means that the wall was charged once, with the 55 from the wall_boss_damage
        // column.
        Assert.Equal([55], f.Events.wallDamage);
        // The minion was far from the wall on row 1, so it is gone because the boss is, and not
        // through a crash of its own.
        Assert.False(minion.gameObject.activeSelf);
        Assert.Contains("gold 300 True True", log.Lines);
        Assert.Contains("gem 7", log.Lines);
    }

    [Fact]
    public void A_block_stunned_in_the_battle_stays_stunned_and_in_place()
    {
        using var f = Battle(turn: 1);
        StartBattle(f);
        UntilPlayerTurn(f);
        var stunned = f.Put("MOB", 0, 5);
        var walker = f.Put("MOB", 5, 5);
        stunned.SetNextState(KvUnitBlock.State.STUN);
        f.Frames(2);

        for (var turns = 0; turns < 3; turns++)
        {
            f.Board.EVENT_ATTACK_STATE_END();
            // The board has to leave B_ATTACK first; otherwise UntilPlayerTurn would be satisfied
            // at once by the turn that just ended.
            f.Frames(2);
            UntilPlayerTurn(f);
        }

        Assert.Equal((0, 5, KvUnitBlock.State.STUN), (stunned.tileX, stunned.tileZ, stunned.GetState()));
        // Three turns move the walker from row 5 to row 8. With a summon turn of 1 these are a
        // boss march, a summon march and a boss march, so minions walk in both kinds.
        Assert.Equal(8, walker.tileZ);
    }

    /// <summary>
    /// Nobody ends the turn here; the timer does. A count of 0 calls for the boss march and a count
    /// above 0 for the minions' march, the same choice as when the player ends the turn.
    /// </summary>
    [Theory]
    [InlineData(0, State.B_BOSS_MOVE)]
    [InlineData(1, State.B_SUMMON_MOVE)]
    public void The_mob_move_timer_ends_the_battle_turn_with_the_march_its_count_calls_for(int turnsLeft, State march)
    {
        using var f = Battle(turn: 5);
        StartBattle(f);
        UntilPlayerTurn(f);
        // The count is set directly, which overrides the 5 turns of the record.
        f.Board.currentSummonTurn = turnsLeft;

        Assert.True(f.Host.StepUntil(() => f.Board.GetState() != State.B_ATTACK, 60 * 60));

        Assert.Equal(march, f.Board.GetState());
        Assert.Contains(-1f, f.Events.timerLeft);
    }

    [Fact]
    public void The_boss_and_minions_carry_their_templates_id_and_never_attack_even_from_a_used_pool()
    {
        using var f = Battle(min: 2, max: 2, minion: "LEADER");
        // Leave objects in the pool that were other blocks: a normal attack-capable mob with its own id.
        foreach (var template in new[] { "BOSS", "LEADER", "LEADER" })
        {
            var used = f.Board.CreateMonster(template)!;
            // The false id and the attack flag stay on the pooled objects. If a summon reused one
            // without setting both again, the checks at the end would find them.
            used.SetId(1001);
            used.SetAttackForce(true);
            f.Pool.Return(used.gameObject);
        }

        StartBattle(f);
        UntilPlayerTurn(f);

        var boss = f.Board.unitBoss!;
        var minions = f.Anchored().Where(b => b != boss).ToList();
        Assert.Equal(2, minions.Count);
        Assert.Equal(3001, boss.GetId());
        Assert.All(minions, m => Assert.Equal(2001, m.GetId()));
        Assert.All(minions.Append(boss), b => Assert.False(b.IsAttackForce()));
    }

    [Fact]
    public void A_redirector_where_the_boss_lands_flies_off_first()
    {
        using var f = Battle();
        // The boss will cover columns 2 and 3 of rows 2 and 3. This redirector stands inside that
        // square, and the other on row 3 but outside it.
        var under = f.Put("REDIRECTOR", 3, 2);
        var aside = f.Put("REDIRECTOR", 0, 3);
        StartBattle(f);
        UntilPlayerTurn(f);

        var boss = f.Board.unitBoss!;
        for (var x = 2; x <= 3; x++)
        {
            for (var z = 2; z <= 3; z++)
            {
                Assert.Same(boss, f.Board.arrayTileBuffer[x, z]);
            }
        }

        // The tile is now covered by the boss but anchors nothing, because the boss's own anchor
        // is at (2, 3).
        Assert.Null(f.Board.arrayEnemy[3, 2]);
        Assert.Equal(KvUnitBlock.State.CRASH_WALL, under.GetState());
        Assert.Same(aside, f.Board.arrayEnemy[0, 3]);
    }

    [Fact]
    public void A_missing_boss_template_is_logged_and_the_battle_ends_at_its_first_summon()
    {
        using var f = Battle(boss: "NO_BOSS");
        var log = Recorder.On(f);
        var errors = new List<string>();
        // The sink collects the log texts while the battle runs, and using removes it when the
        // test ends.
        using var sink = Debug.AddSink((_, text) => errors.Add(text));
        StartBattle(f);

        Assert.True(f.Host.StepUntil(() => f.Board.GetState() == State.BREAK, 1200));
        f.Frames(1);

        Assert.Contains(errors, e => e.Contains("NO_BOSS", StringComparison.Ordinal));
        // With no boss on the board the first summon leads straight to B_END, without a player
        // turn in between. The reward is paid all the same, but no alert is shown.
        Assert.Equal([State.B_SUMMON, State.B_END, State.BREAK], log.States.SkipWhile(s => s != State.B_SUMMON));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("alert", StringComparison.Ordinal));
        Assert.Contains("gold 300 True True", log.Lines);
    }

    /// <summary>What the battle raises, with the game time, and the board's states as they change.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Lines = [];
        public readonly List<(KvUnitBlock block, float time)> Kills = [];
        public readonly List<State> States = [];
        /// <summary>
        /// NaN marks an event that has not been raised; 0 could pass for a real game time.
        /// </summary>
        public float Retreat = float.NaN;
        public float GoldAt;
        public float GemAt;
        public float BreakAt;
        public KvEnemyForce? board;

        public static Recorder On(BoardFixture f)
        {
            // Being a component lets the engine call Update each frame, which is how the states
            // are recorded.
            var r = new GameObject("recorder").AddComponent<Recorder>();
            r.board = f.Board;
            foreach (var name in new[] { "EVENT_UI_MSG_BOSS_ALERT", "EVENT_ADD_GOLD", "EVENT_ADD_GEM", "EVENT_UNIT_RETREAT", "EVENT_KILL_ENEMY" })
            {
                // The names registered here match the handler methods below, so renaming a handler
                // would break its link to the event.
                JxEventListener.AddListener(name, r);
            }

            return r;
        }

        public void EVENT_UI_MSG_BOSS_ALERT(string image) => Lines.Add("alert " + image);

        public void EVENT_ADD_GOLD(int gold, bool big, bool plus)
        {
            Lines.Add($"gold {gold} {big} {plus}");
            GoldAt = Time.time;
        }

        public void EVENT_ADD_GEM(int gem)
        {
            Lines.Add($"gem {gem}");
            GemAt = Time.time;
        }

        public void EVENT_UNIT_RETREAT() => Retreat = Time.time;

        public void EVENT_KILL_ENEMY(KvUnitBlock block, bool meteor) => Kills.Add((block, Time.time));

        protected override void Update()
        {
            // The time is taken only when Track has just added BREAK, so it holds the entry into
            // that state and is not overwritten on later frames.
            if (Track(States, board!) && States[^1] == State.BREAK)
            {
                BreakAt = Time.time;
            }
        }
    }
}
