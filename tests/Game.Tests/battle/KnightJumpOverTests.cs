/*
 * Tests the skill that lets a knight leap over a block it meets: how often it triggers, where it
 * lands, and when it refuses. The constructor joins a BoardFixture to a game master, because
 * TryJumpOver finds the board through KvGameMaster.Static, and places a knight on cell (1, 5).
 * Each test sets the skill with Skill, puts blocks on the board and calls TryJumpOver directly
 * instead of waiting for a collision. A sleeping rigidbody is the sign that a jump is under way.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightJumpOverTests : IDisposable
{
    private readonly BoardFixture fx = new();
    private readonly KvUnitMyBase knight;

    public KnightJumpOverTests()
    {
        KnightKit.Battle(fx.Host);
        KvGameMaster.Static = new GameObject("gamemaster").AddComponent<KvGameMaster>();
        KvGameMaster.Static.enemyForce = fx.Board;
        // The fixture registers block templates only, so the landing mark and the puff are added
        // straight to the pool's prefab table.
        foreach (var name in new[] { KvUnitMyBase.TeleportMark, KvUnitMyBase.JumpOverEffect })
        {
            var template = new GameObject(name);
            template.SetActive(false);
            fx.Pool.dicPrefab[name] = template;
        }

        knight = KnightKit.Knight("HERO_05", Cell(1, 5));
    }

    public void Dispose() => fx.Dispose();

    private Vector3 Cell(int x, int z) => fx.Board.GetPositionFromTileCoord(x, z, 1, 1, 0f);

    /// <summary>
    /// Replaces the knight's jump entry, so a test can call it at any point before the jump or the
    /// launch that should use it.
    /// </summary>
    private void Skill(int chance, int forwardSeconds = 3) =>
        knight.dicSkill[KvUnitMyBase.SkillType.JUMP_OVER] = new(KvUnitMyBase.SkillType.JUMP_OVER, chance, forwardSeconds);

    private Rigidbody Body => knight.GetComponent<Rigidbody>()!;

    /// <summary>
    /// The chance is value + 1 in 100: 0 gives 1%, 49 gives 50%, and from 99 up each draw jumps.
    /// The bands reach more than four standard deviations either way for their number of draws, and
    /// the seed is fixed for each value.
    /// </summary>
    [Theory]
    [InlineData(0, 20000, 0.007, 0.013)]
    [InlineData(49, 4000, 0.46, 0.54)]
    [InlineData(99, 300, 1.0, 1.0)]
    [InlineData(150, 300, 1.0, 1.0)]
    public void The_jump_chance_is_one_more_than_the_skill_value_in_a_hundred(int value, int draws, double low, double high)
    {
        GameRandom.InitState(value + 7);
        var block = fx.Put("MOB", 2, 4);
        Skill(value);
        var jumps = 0;
        for (var i = 0; i < draws; i++)
        {
            knight.TryJumpOver(block);
            // A jump puts the body to sleep at once. Stopping its coroutine and waking the body
            // undoes that before any frame runs, so the knight stays on its cell and the next draw
            // starts from the same state.
            if (Body.IsSleeping())
            {
                jumps++;
                knight.StopAllCoroutines();
                Body.WakeUp();
            }
        }

        Assert.InRange(jumps / (double)draws, low, high);
    }

    [Fact]
    public void A_jump_lands_on_the_cell_mirrored_across_the_block_and_leaves_the_mark_there()
    {
        // The knight on (1, 5) mirrored across (2, 4) lands on (2·2 − 1, 2·4 − 5) = (3, 3).
        var block = fx.Put("MOB", 2, 4);
        Skill(100);
        knight.fireSpeed = 40f;
        knight.Fire(Vector3.UnitZ, 0f);
        fx.Frames(4);
        // The four frames of flight moved the knight, so it is set back on its cell to make the
        // mirrored cell exact.
        knight.transform.position = Cell(1, 5);

        knight.TryJumpOver(block);
        Assert.True(Body.IsSleeping());
        // At 0.3 seconds the knight has already moved but its body still sleeps; only after the
        // next 0.3 is it awake, with the mark left behind.
        fx.Seconds(0.3f);
        Assert.Equal(Cell(3, 3), knight.transform.position);
        Assert.True(Body.IsSleeping());
        var puffs = fx.Pool.dicObjectActive[KvUnitMyBase.JumpOverEffect].Select(p => p.transform.position);
        Assert.Equal([Cell(1, 5) + new Vector3(0f, 2f, 0f), Cell(3, 3) + new Vector3(0f, 2f, 0f)], puffs);

        fx.Seconds(0.3f);
        Assert.False(Body.IsSleeping());
        var mark = Assert.Single(fx.Pool.dicObjectActive[KvUnitMyBase.TeleportMark]);
        Assert.True(mark.activeSelf);
        Assert.Equal(Cell(3, 3) + new Vector3(0f, 2f, 0f), mark.transform.position);

        // The flight goes on from there the way it was heading, at the speed it had.
        fx.Frames(3);
        Assert.Equal(KvUnitMyBase.State.FIRE, knight.GetState());
        Assert.InRange(KnightKit.Velocity(knight).Z, 39f, 41f);
    }

    [Fact]
    public void With_the_landing_cell_taken_or_no_board_nothing_happens()
    {
        var block = fx.Put("MOB", 2, 4);
        // Fills (3, 3), the cell this jump would land on.
        fx.Put("MOB", 3, 3);
        Skill(100);

        knight.TryJumpOver(block);
        Assert.False(Body.IsSleeping());

        // Put works on the fixture's own board, so blocks can still be placed while the game
        // master has none.
        KvGameMaster.Static!.enemyForce = null;
        knight.TryJumpOver(fx.Put("MOB", 0, 4));
        fx.Seconds(0.6f);
        Assert.Equal(Cell(1, 5), knight.transform.position);
    }

    [Fact]
    public void Once_the_forward_time_runs_out_jumps_land_on_the_near_side()
    {
        knight.transform.position = Cell(1, 2);
        var block = fx.Put("MOB", 2, 3);
        // Cleared by hand first, so the check below proves that InitUnit sets it.
        knight.isForwardJumpOver = false;
        knight.InitUnit(0, 0, 1, 0);
        Assert.True(knight.isForwardJumpOver);
        Skill(100, forwardSeconds: 2);
        knight.Fire(Vector3.UnitX, 0f);
        // With a forward time of 2 seconds, the flag is read at 1.9 and again at 2.1 seconds after
        // launch.
        fx.Seconds(1.9f);
        Assert.True(knight.isForwardJumpOver);

        fx.Seconds(0.2f);
        Assert.False(knight.isForwardJumpOver);
        knight.transform.position = Cell(1, 2);
        knight.TryJumpOver(block);
        fx.Seconds(0.3f);
        Assert.Equal(Cell(3, 4), knight.transform.position);
    }
}
