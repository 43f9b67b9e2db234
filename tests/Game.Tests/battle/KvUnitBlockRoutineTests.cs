/*
 * Exercises the routines a block runs over several frames: dying, crashing into the wall, carrying
 * a mark, being stunned and attacking. A test puts a block into a state or starts a coroutine,
 * runs the host for a set time, and then compares the logged events or the pool's active lists
 * with what is expected. The log and any pool or data object are created before the routine
 * starts, since it uses them on the way. Expected events are compared as ordered lists, so a
 * changed order fails as surely as a missing event.
 */
using System.Numerics;
using Engine;
using Tests.Shared;
using static Game.KvUnitBlock;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitBlockRoutineTests : GameStaticsTest
{
    private const float Frame = 1f / 60f;

    private void Run(float seconds) => host.Run(seconds);

    /// <summary>
    /// FOOTHOLD lines are dropped so that the expected lists need not contain them.
    /// </summary>
    private static List<string> Heard(BlockEventLog log) => [.. log.lines.Where(l => l != "FOOTHOLD")];

    /// <summary>
    /// Each row gives template, level, cause of damage, game mode and the ordered events. The level
    /// returns as the EXP amount, and the bomb's number fits half the level rounded down: 1 gives
    /// 0, 40 gives 20. The flag after KILL and EXP is True for THUNDER but False for NORMAL. A
    /// redirector gives neither kill nor experience, and the REGION event, ending in the tileZ of 4
    /// set by the test, comes only with the challenge mode.
    /// </summary>
    public static TheoryData<string, int, DamagedBy, GameMode, string[]> Deaths => new()
    {
        { "MOB_SLIME", 3, DamagedBy.NORMAL, GameMode.NORMAL, ["KILL False", "REMOVE True", "SOUND MOB_DEATH", "EXP 3 False"] },
        { "MOB_SLIME", 3, DamagedBy.THUNDER, GameMode.NORMAL, ["KILL True", "REMOVE True", "SOUND MOB_DEATH", "EXP 3 True"] },
        { "MINIBOSS_OGRE", 8, DamagedBy.NORMAL, GameMode.NORMAL, ["REMOVE True", "KILL False", "SOUND MOB_DEATH", "EXP 8 False"] },
        { "BOSS_SLIME_KING", 50, DamagedBy.LASER, GameMode.NORMAL, ["KILL_BOSS 0 False", "SOUND MOB_DEATH", "REMOVE True", "GOOD", "EXP 50 False"] },
        { "BOSS_SLIME_KING", 50, DamagedBy.NORMAL, GameMode.CHALLENGE, ["KILL_BOSS 0 False", "SOUND MOB_DEATH", "REMOVE True", "GOOD", "EXP 50 False", "REGION 2147483647 2 4"] },
        { "MOB_BOMB", 1, DamagedBy.NORMAL, GameMode.NORMAL, ["KILL False", "REMOVE True", "SOUND MOB_DEATH", "EXP 1 False", "BOMB 0"] },
        { "MOB_BOMB", 40, DamagedBy.NORMAL, GameMode.NORMAL, ["KILL False", "REMOVE True", "SOUND MOB_DEATH", "EXP 40 False", "BOMB 20"] },
        { "MOB_REDIRECTOR", 1, DamagedBy.NORMAL, GameMode.NORMAL, ["SOUND MOB_DEATH", "REMOVE False"] },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Each_kind_dies_with_its_events_in_order(string template, int level, DamagedBy by, GameMode mode, string[] expected)
    {
        // The mode is static state, so every row sets it, including those that use NORMAL.
        KvGameMaster.gameMode = mode;
        var log = BlockEventLog.Listen();
        var block = BlockKit.New<KvUnitBlock>(template, 5);
        block.SetLevel(level);
        block.tileZ = 4;
        block.Damage(int.MaxValue, by);
        Run(3 * Frame);
        // Hit sounds belong to the damage and not to the death, so they are filtered out before
        // the order is compared.
        Assert.Equal([.. expected], Heard(log).Where(l => !l.StartsWith("SOUND HIT", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_jail_drops_a_rolled_reward_and_gives_no_kill()
    {
        var log = BlockEventLog.Listen();
        var jail = BlockKit.New<KvUnitKnightJail>("KNIGHT_JAIL", 5);
        // Shares of 0, 0 and 100 leave gems as the only outcome, which makes the random reward
        // certain.
        jail.spawn_Gold_Percent = 0f;
        jail.spawn_Bullet_Percent = 0f;
        jail.spawn_Gem_Percent = 100f;
        jail.Damage(5, DamagedBy.NORMAL);
        Run(3 * Frame);
        Assert.Equal(["SOUND HIT", "REMOVE True", "SOUND MOB_DEATH", "SPAWN_KNIGHT GEM"], Heard(log));
    }

    [Theory]
    [InlineData("MOB_SLIME", 11)]
    [InlineData("MOB_BOMB", 11)]
    [InlineData("MINIBOSS_OGRE", 22)]
    [InlineData("BOSS_SLIME_KING", 55)]
    public void A_crash_costs_the_wall_damage_of_the_wave_for_the_kind(string template, int damage)
    {
        new GameObject("data").AddComponent<KvData>();
        var log = BlockEventLog.Listen();
        var block = BlockKit.New<KvUnitBlock>(template, 5);
        // The block crashes with its health untouched, so neither KILL nor EXP may be logged. The
        // amounts are 11 for a mob, twice that for a miniboss and five times that for a boss.
        block.SetNextState(State.CRASH_WALL);
        Run(3 * Frame);
        Assert.Equal(["SOUND MOB_DEATH", $"SET_DAMAGE {damage}", "REMOVE False"], Heard(log));
    }

    [Theory]
    [InlineData("KNIGHT_JAIL", new[] { "SOUND MOB_DEATH", "FREE_TILES" })]
    [InlineData("MOB_REDIRECTOR", new[] { "FREE_TILES" })]
    public void A_jail_or_redirector_at_the_wall_flies_off_and_comes_back_to_the_pool_later(string template, string[] expected)
    {
        var pool = BlockKit.Pool(host, template);
        var log = BlockEventLog.Listen();
        // The block is taken from the pool and not built with BlockKit.New, because the test later
        // expects to find it in the pool's free list.
        var block = pool.Take(template)!.GetComponent<KvUnitBlock>()!;
        block.gameObject.SetActive(true);
        block.tileZ = 9;
        block.SetNextState(State.CRASH_WALL);
        Run(3 * Frame);
        Assert.Equal(expected, Heard(log));
        var body = block.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.True(block.transform.position.Y > 0f);

        // With the three frames before, this reaches about 2.35 s, when the block is still flying.
        // The next 0.3 s must see it returned.
        Run(2.3f);
        Assert.True(block.gameObject.activeSelf);
        Run(0.3f);
        Assert.False(block.gameObject.activeSelf);
        Assert.Contains(block.gameObject, pool.dicObject[template]);

        // Taken again, it stands still on the board in READY.
        block.gameObject.SetActive(true);
        // The flight left the body under physics and in motion, so activation has to undo that, or
        // a reused block would fall off the board.
        Assert.True(body.isKinematic);
        Assert.Equal(State.READY, block.GetState());
        Assert.Equal(Quaternion.Identity, block.transform.localRotation);
    }

    [Fact]
    public void An_attacking_block_keeps_its_mark_above_it_but_never_beyond_the_far_rows()
    {
        var pool = BlockKit.Pool(host, MarkFire);
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5, new Vector3(0f, 0f, 38f));
        block.AttackPlayer();
        Run(2 * Frame);
        block.SetObjectMark(MarkFire, MarkHeight);
        block.transform.position = new Vector3(2f, 0f, 30f);
        Run(2 * Frame);
        var mark = pool.dicObjectActive[MarkFire].Single();
        Assert.Equal(new Vector3(2f, 15f, 30f), mark.transform.position);
        // The mark follows X and Z, but its Z stops at 32.5 even though the block stands at 36.
        // Its height stays at 15.
        block.transform.position = new Vector3(2f, 0f, 36f);
        Run(2 * Frame);
        Assert.Equal(new Vector3(2f, 15f, 32.5f), mark.transform.position);

        // Asking again for the shown mark keeps it; clearing gives it back.
        block.SetObjectMark(MarkFire, MarkHeight);
        Assert.Same(mark, block.unitMarkObj);
        block.SetObjectMark(null, 0f);
        Assert.Empty(pool.dicObjectActive[MarkFire]);
    }

    [Fact]
    public void A_stun_wobbles_until_the_board_sets_the_block_alive_and_then_eases_back()
    {
        var pool = BlockKit.Pool(host, MarkStun, StunEffect);
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        block.SetNextState(State.STUN);
        Run(1.2f);
        Assert.Single(pool.dicObjectActive[MarkStun]);
        Assert.Single(pool.dicObjectActive[StunEffect]);
        Assert.NotEqual(Quaternion.Identity, block.graphicRoot!.transform.localRotation);

        // The stun does not end by itself here: marks and wobble last until the state is changed.
        // The 0.6 s then give the model time to ease back to no rotation.
        block.SetNextState(State.ALIVE);
        Run(0.6f);
        Assert.Empty(pool.dicObjectActive[MarkStun]);
        Assert.Empty(pool.dicObjectActive[StunEffect]);
        Assert.Equal(Quaternion.Identity, block.graphicRoot.transform.localRotation);
        Assert.Equal(State.ALIVE, block.GetState());
    }

    [Fact]
    public void A_stun_ends_when_the_block_goes_back_to_the_pool()
    {
        var pool = BlockKit.Pool(host, MarkStun, StunEffect, "MOB_SLIME");
        var block = pool.Take("MOB_SLIME")!.GetComponent<KvUnitBlock>()!;
        block.gameObject.SetActive(true);
        block.SetNextState(State.STUN);
        Run(1.2f);
        // Both effects must be back as soon as Return has run, with no frame in between. The later
        // 0.2 s show that the old wobble does not resume on the reused block.
        pool.Return(block.gameObject);
        Assert.Empty(pool.dicObjectActive[StunEffect]);
        Assert.Empty(pool.dicObjectActive[MarkStun]);

        block.gameObject.SetActive(true);
        Run(0.2f);
        Assert.Equal(State.READY, block.GetState());
        Assert.Equal(Quaternion.Identity, block.graphicRoot!.transform.localRotation);
    }

    [Theory]
    [InlineData("MOB_SLIME", MarkFire, 5)]
    [InlineData("MINIBOSS_OGRE", MarkFire, 10)]
    [InlineData("BOSS_SLIME_KING", MarkFireBoss, 20)]
    public void An_attack_turns_throws_the_table_shot_under_its_mark_and_resets_the_countdown(string template, string mark, int damage)
    {
        new GameObject("data").AddComponent<KvData>();
        var pool = BlockKit.Pool(host, MarkFire, MarkFireBoss, "SHOT_BOSS", "SHOT_STONE", "SHOT_ROCK");
        foreach (var shot in new[] { "SHOT_BOSS", "SHOT_STONE", "SHOT_ROCK" })
        {
            pool.dicPrefab[shot].AddComponent<KvUnitCannonBall>();
            // Copies already in the free list were made before the prefab got its cannon ball
            // component. Emptying the list makes the pool build new ones that carry it.
            pool.dicObject[shot].Clear();
        }

        var log = BlockEventLog.Listen();
        var block = BlockKit.New<KvUnitBlock>(template, 50, new Vector3(0f, 0f, 20f));
        block.SetAttackForce(true);
        block.moveTurn = 4;
        block.StartCoroutine(block.CoAttackPlayer(0.1f));
        Run(0.1f);
        Assert.Equal(State.ATTACK, block.GetState());
        Run(0.5f);
        // Single across all the SHOT_ lists checks that one shot was thrown in total, whichever of
        // the three the table picks.
        var thrown = pool.dicObjectActive.Where(p => p.Key.StartsWith("SHOT_", StringComparison.Ordinal)).SelectMany(p => p.Value).Single();
        var ball = thrown.GetComponent<KvUnitCannonBall>()!;
        Assert.Equal(damage, ball.attackDamage);
        Assert.False(ball.friendly);
        Assert.Same(block.gameObject, ball.sourceObject);
        Assert.Equal(KvUnitCannonBall.State.FLY, ball.GetState());
        Assert.Equal(mark, block.unitMarkName);
        Assert.Contains("SOUND CANNON_FIRE", log.lines);

        Run(1.5f);
        Assert.Equal(State.ALIVE, block.GetState());
        // The counter restarts at 1 and not at 0, matching the "3" on display, so the next attack
        // is three moves away.
        Assert.Equal(1, block.moveTurn);
        Assert.Equal("3", block.attackTrun!.text);
        Assert.Null(block.unitMarkObj);
        Assert.Equal(180f, block.modelRoot!.transform.localEulerAngles.Y, 1);
    }

    [Fact]
    public void The_ad_buff_widens_the_jail_non_gold_shares()
    {
        var jail = BlockKit.New<KvUnitKnightJail>("KNIGHT_JAIL", 5);
        // One draw of 5500 lands on gold at factor 1 and on bullets at 1.2, so the factor moves
        // the border between the shares.
        Assert.Equal(RwSocket.ItemType.BULLET, jail.DetermineKnightIdByChance(5500, 1.2f));
        Assert.Equal(RwSocket.ItemType.GOLD, jail.DetermineKnightIdByChance(5500, 1f));
        var buff = new GameObject("buff").AddComponent<BuffSystemMgr>();
        Assert.Equal(1f, buff.BoxBuff);
        buff.m_BuffSecond = 30f;
        Assert.Equal(1.2f, buff.BoxBuff);
        // A stored factor of 0 reads as 1 even with 30 s left, so it cannot wipe out the shares it
        // multiplies.
        buff.m_BoxBuff = 0f;
        Assert.Equal(1f, buff.BoxBuff);
    }
}
