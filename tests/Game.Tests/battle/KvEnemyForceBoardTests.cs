/*
 * Exercises the board of KvEnemyForce: placing blocks, tile queries, marching, and the ways damage
 * reaches blocks. The board is 6 columns by 10 rows of 4-unit tiles, with row 0 at the far end and
 * row 9 at the wall. It keeps two grids that must agree: arrayEnemy holds a block once, at its
 * anchor, and arrayTileBuffer holds it on each tile it covers. Tests place blocks through the
 * fixture, call the board or broadcast an event, let game time run where an effect is delayed, and
 * then read health, grids or positions.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvEnemyForceBoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// board, and Dispose tears it down afterwards.
    /// </summary>
    private readonly BoardFixture f = new();

    public void Dispose() => f.Dispose();

    private KvEnemyForce Board => f.Board;

    [Fact]
    public void A_large_block_covers_its_tiles_and_is_anchored_once()
    {
        // The anchor is the left column and the row nearest the wall. A two by two block at (2, 3)
        // therefore covers columns 2 and 3 and rows 2 and 3, reaching back towards row 0.
        var big = f.Put("BIG", 2, 3);

        foreach (var (x, z) in new[] { (2, 3), (3, 3), (2, 2), (3, 2) })
        {
            Assert.Same(big, Board.GetMonster(x, z));
            Assert.False(Board.IsEmptyTile(x, z));
        }

        Assert.Single(f.Anchored());
        Assert.Same(big, Board.arrayEnemy[2, 3]);
        Assert.True(Board.IsEmptyTile(2, 4));
        Assert.True(Board.IsEmptyTile(4, 3));
        // The centre of its four tiles.
        Assert.Equal(new Vector3(-12f + 8f + 4f, 0f, 40f - 12f - 2f + 2f), big.transform.position);
    }

    [Fact]
    public void A_deep_block_on_the_first_row_writes_only_the_tiles_on_the_board()
    {
        // Two rows deep and anchored on row 0, the block would also cover row -1. That tile is
        // dropped, so column 4 counts one tile and not two.
        var deep = f.Put("DEEP", 4, 0);

        Assert.Same(deep, Board.GetMonster(4, 0));
        Assert.Equal(1, Board.GetMonsterNumberTileX(4));
        Assert.Equal([0, 0, 0, 0, 1, 0], Board.GetMonsterNumberTileXList());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 10)]
    public void Queries_off_the_board_answer_none(int x, int z)
    {
        // The blocks sit in opposite corners so that a query clamped to the board would find one:
        // (-1, 0) would turn into (0, 0). A tile off the board is neither taken nor empty, so
        // callers cannot place a block there.
        f.Put("MOB", 0, 0);
        f.Put("MOB", 5, 9);

        Assert.Null(Board.GetMonster(x, z));
        Assert.False(Board.IsEmptyTile(x, z));
        Board.DamageByTile(5, x, z, KvUnitBlock.DamagedBy.NORMAL);
        Assert.All(f.Anchored(), b => Assert.Equal(100, b.GetHealth()));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3.99f, 0)]
    [InlineData(4f, 1)]
    [InlineData(23.9f, 5)]
    [InlineData(-0.1f, -1)]
    public void World_points_fall_into_columns_and_rows(float offset, int tile)
    {
        // The division by the tile size has to round down and not towards zero: an offset of -0.1
        // belongs to column -1, while truncation would put it in column 0.
        Assert.Equal(tile, Board.CalculateTileX(-12f + offset));
        Assert.Equal(tile, Board.CalculateTileZ(40f - offset));
    }

    /// <summary>
    /// The column is mirrored across the block, while the row is the one next to the block: forward
    /// means towards row 0. From (1, 6) over (2, 4) the landing is column 2 * 2 - 1 = 3 and row 3;
    /// going back from (1, 2) it is (3, 5).
    /// </summary>
    [Theory]
    [InlineData(1, 6, 2, 4, true, 3, 3)]
    [InlineData(3, 6, 2, 4, true, 1, 3)]
    [InlineData(1, 2, 2, 4, false, 3, 5)]
    [InlineData(2, 6, 2, 4, true, 2, 3)]
    [InlineData(2, 5, 2, 4, false, -1, -1)]
    [InlineData(1, 2, 2, 4, true, -1, -1)]
    [InlineData(0, 6, 0, 4, true, -1, -1)]
    public void A_knight_jumps_over_a_block_to_the_mirrored_tile_beyond_it(int kx, int kz, int bx, int bz, bool forward, int lx, int lz)
    {
        var block = f.Put("MOB", bx, bz);
        // This block takes the landing tile of the last case, (0, 6) over (0, 4), so that jump is
        // refused.
        f.Put("MOB", 0, 3);
        var knight = Board.GetPositionFromTileCoord(kx, kz, 1, 1, 1.5f);

        var landing = Board.FindJumpOverPosition(knight, block, forward);

        // Landing on the knight's own tile, on a taken tile or back the way it came is refused.
        Assert.Equal(lx < 0 ? Vector3.Zero : Board.GetPositionFromTileCoord(lx, lz, 1, 1, 1.5f), landing);
    }

    /// <summary>
    /// Row 8 is the only row that warns here: one more step reaches row 9, while a block on row 7
    /// still has a turn to spare. Jails and bombs do not count as fighting blocks.
    /// </summary>
    [Theory]
    [InlineData("MOB", 8, true)]
    [InlineData("LEADER", 8, true)]
    [InlineData("JAIL", 8, false)]
    [InlineData("BOMB", 8, false)]
    [InlineData("MOB", 7, false)]
    public void The_approach_warning_is_for_a_fighting_block_one_move_from_the_wall(string kind, int row, bool warns)
    {
        f.Put(kind, 3, row);

        Assert.Equal(warns, Board.CheckEnemyAlert());
    }

    /// <summary>
    /// The enum has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum MoveCase
    {
        Free,
        Stunned,
        Blocked,
        BossBlockedOnItsRight,
        SmallUnderLarge,
        OffTheBoard,
        BossExcepted,
    }

    /// <summary>
    /// The two flags are separate results. A move changes the grids, while a bump only shifts the
    /// block's transform for a moment. Stunned, off the board and excepted bosses do neither.
    /// </summary>
    [Theory]
    [InlineData(MoveCase.Free, true, false)]
    [InlineData(MoveCase.Stunned, false, false)]
    [InlineData(MoveCase.Blocked, false, true)]
    [InlineData(MoveCase.BossBlockedOnItsRight, false, true)]
    [InlineData(MoveCase.SmallUnderLarge, false, true)]
    [InlineData(MoveCase.OffTheBoard, false, false)]
    [InlineData(MoveCase.BossExcepted, false, false)]
    public void MoveMonster_moves_only_onto_free_tiles(MoveCase what, bool moves, bool bumps)
    {
        var (x, z) = (2, 4);
        KvUnitBlock mover;
        switch (what)
        {
            case MoveCase.Stunned:
                mover = f.Put("MOB", x, z);
                mover.SetNextState(KvUnitBlock.State.STUN);
                break;
            case MoveCase.Blocked:
                mover = f.Put("MOB", x, z);
                f.Put("MOB", x, z + 1);
                break;
            case MoveCase.BossBlockedOnItsRight:
                // The tile straight ahead, (2, 5), is free and only (3, 5) is taken. The move is
                // still refused, so a boss is checked as two columns wide even when its own size
                // is one tile.
                mover = OneTileBoss(x, z);
                f.Put("MOB", x + 1, z + 1);
                break;
            case MoveCase.SmallUnderLarge:
                // The large block's anchor is off to the left; only its cover lies ahead of the mover.
                mover = f.Put("MOB", x + 1, z);
                // With x = 2 and z = 4 the large block is anchored at (2, 6) and covers (3, 5),
                // the tile ahead of the mover at (3, 4). A check of arrayEnemy alone would find
                // that tile empty.
                f.Put("BIG", x, z + 2);
                // The shared call below starts from (x, z), so x has to follow the mover to its
                // column.
                x += 1;
                break;
            case MoveCase.OffTheBoard:
                z = 9;
                mover = f.Put("MOB", x, z);
                break;
            default:
                mover = what == MoveCase.BossExcepted ? OneTileBoss(x, z) : f.Put("MOB", x, z);
                break;
        }

        // The board changes its grids in place, so copies are needed to compare with after the
        // call.
        var buffer = (KvUnitBlock?[,])Board.arrayTileBuffer.Clone();
        var anchors = (KvUnitBlock?[,])Board.arrayEnemy.Clone();
        var home = mover.transform.position;

        var moved = Board.MoveMonster(x, z, x, z + 1, 0.5f, exceptBoss: what == MoveCase.BossExcepted);
        // At 0.3 of the 0.5 seconds a bump is still visible as an offset. After a real move the
        // later wait of 0.5 seconds takes the glide past its end, so the final position can be
        // compared exactly.
        f.Seconds(0.3f);

        Assert.Equal(moves, moved);
        if (moves)
        {
            Assert.Same(mover, Board.arrayEnemy[x, z + 1]);
            Assert.Null(Board.arrayEnemy[x, z]);
            Assert.Equal((x, z + 1), (mover.tileX, mover.tileZ));
            f.Seconds(0.5f);
            Assert.Equal(Board.GetPositionFromTileCoord(x, z + 1, 1, 1, 0f), mover.transform.position);
            return;
        }

        Assert.Equal(buffer, Board.arrayTileBuffer);
        Assert.Equal(anchors, Board.arrayEnemy);
        Assert.Equal((x, z), (mover.tileX, mover.tileZ));
        Assert.Equal(bumps, mover.transform.position != home);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Seeded_marches_of_mixed_sizes_never_overlap_blocks(int seed)
    {
        GameRandom.InitState(seed);
        string[] kinds = ["MOB", "WIDE", "DEEP", "BIG"];
        for (var turn = 0; turn < 24; turn++)
        {
            // A new row enters where its tiles are free, as the spawner leaves it.
            for (var tries = 0; tries < 4; tries++)
            {
                var kind = kinds[GameRandom.Range(0, kinds.Length)];
                var size = kind is "WIDE" or "BIG" ? 2 : 1;
                // The upper bound of Range is exclusive here: 7 - 2 = 5 lets a wide block start at
                // columns 0 to 4, so its right tile stays on the board.
                var x = GameRandom.Range(0, 7 - size);
                if (Board.IsEmptyTile(x, 0) && Board.IsEmptyTile(x + size - 1, 0))
                {
                    f.Put(kind, x, 0);
                }
            }

            // A stunned block holds the ones behind it, so blocks bunch up and large ones get passed.
            var blocks = f.Anchored();
            // The list cannot be empty: the first try either places a block on row 0 or finds that
            // one already stands there.
            var stunned = blocks[GameRandom.Range(0, blocks.Count)];
            stunned.SetNextState(KvUnitBlock.State.STUN);
            // Rows are walked from the wall outwards so that a block ahead has left its tile
            // before the one behind it tries to enter. The other direction would also carry one
            // block several rows in a single turn.
            for (var z = 9; z >= 0; z--)
            {
                for (var x = 0; x < 6; x++)
                {
                    Board.MoveMonster(x, z, x, z + 1, 0.5f, false);
                    if (Board.arrayEnemy[x, 9] is { } front)
                    {
                        // A block that reaches row 9 is taken off at once, as it would otherwise
                        // hold up its column for the rest of the run.
                        JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", front, false);
                    }
                }
            }

            // The expected grid is rebuilt from the anchors alone, so a stale or missing cover
            // left by a move shows up as a difference.
            Assert.Equal(UnionOfCovers(), Board.arrayTileBuffer);
            if (stunned)
            {
                stunned.SetNextState(KvUnitBlock.State.ALIVE);
            }
        }
    }

    [Fact]
    public void A_splash_deals_its_damage_in_the_centre_and_half_around()
    {
        var centre = f.Put("MOB", 2, 4);
        var around = new[] { f.Put("MOB", 3, 4), f.Put("MOB", 1, 4), f.Put("MOB", 2, 5), f.Put("MOB", 2, 3) };
        var corner = f.Put("MOB", 3, 5);

        // The four tiles sharing an edge with the centre take 5 / 2 cut to 2, leaving 98. The
        // diagonal tile is outside the splash.
        Board.DamageBySplash(5, centre.transform.position, 2, 4, KvUnitBlock.DamagedBy.SPLASH_BOMB);

        Assert.Equal(95, centre.GetHealth());
        Assert.All(around, b => Assert.Equal(98, b.GetHealth()));
        Assert.Equal(100, corner.GetHealth());
        Assert.Equal(KvUnitBlock.DamagedBy.SPLASH_BOMB, centre.damagedBy);
    }

    /// <summary>
    /// The blast has eight offsets, of which only three lie on the board when the bomb is in a
    /// corner. Damage 0 is raised to 1, so the first case still expects 99 health.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0, 8)]
    [InlineData(0, 0, 0, 3)]
    [InlineData(5, 9, 3, 3)]
    public void A_bomb_hits_each_anchored_neighbour_at_least_once(int x, int z, int damage, int hitCount)
    {
        var bomb = f.Put("BOMB", x, z);
        var neighbours = new List<KvUnitBlock>();
        foreach (var (dx, dz) in KvBoardRules.BombBlast)
        {
            if (KvBoardTiles<KvUnitBlock>.OnBoard(x + dx, z + dz))
            {
                neighbours.Add(f.Put("MOB", x + dx, z + dz));
            }
        }

        JxEventListener.Broadcast("EVENT_DAMAGE_BY_BOMB", bomb, damage);
        // The blast is delayed: nothing is hurt after 0.2 seconds, and all neighbours are hit by
        // 0.3.
        f.Seconds(0.2f);
        Assert.All(neighbours, b => Assert.Equal(100, b.GetHealth()));
        f.Seconds(0.1f);

        Assert.Equal(hitCount, neighbours.Count);
        Assert.All(neighbours, b => Assert.Equal(100 - Math.Max(damage, 1), b.GetHealth()));
        Assert.Equal(100, bomb.GetHealth());
    }

    [Fact]
    public void A_bomb_does_not_hit_a_block_whose_anchor_is_not_beside_it()
    {
        var bomb = f.Put("BOMB", 0, 4);
        // Anchored at (1, 6), two rows deep: it covers (1, 5), a tile beside the bomb.
        var deep = f.Put("DEEP", 1, 6);

        // The bomb looks for anchors and not for covers. Row 6 is two rows from the bomb, so the
        // deep block is spared although it covers a neighbouring tile.
        JxEventListener.Broadcast("EVENT_DAMAGE_BY_BOMB", bomb, 9);
        f.Seconds(0.5f);

        Assert.Same(deep, Board.GetMonster(1, 5));
        Assert.Equal(100, deep.GetHealth());
    }

    [Fact]
    public void The_laser_strikes_a_deep_block_once_per_row_and_passes_redirectors()
    {
        var deep = f.Put("DEEP", 1, 6);
        var redirector = f.Put("REDIRECTOR", 1, 2);
        var near = f.Put("MOB", 1, 9);

        // The beam starts at row 9 and works towards row 0, so the near block is hurt within a
        // frame and the deep one later. The deep block covers rows 5 and 6 and is struck on both:
        // 100 - 2 * 4 = 92.
        Board.DamageByLaser(4, 1);
        f.Frames(1);
        Assert.Equal(96, near.GetHealth());
        Assert.Equal(100, deep.GetHealth());
        f.Seconds(0.5f);

        Assert.Equal(92, deep.GetHealth());
        Assert.Equal(100, redirector.GetHealth());
        Assert.Equal(KvUnitBlock.DamagedBy.LASER, deep.damagedBy);
    }

    [Fact]
    public void A_board_reset_ends_the_sweeps_under_way()
    {
        var near = f.Put("MOB", 1, 9);
        Board.DamageByLaser(4, 1);
        Board.DamageBySpearTrap(7, 1);
        // Both sweeps hit row 9 within the call itself: 100 - 4 - 7 = 89. Their remaining rows are
        // still to come when the board is reset.
        Assert.Equal(89, near.GetHealth());

        Board.Reset();
        var later = f.Put("MOB", 1, 0);
        // A sweep needs less than this to reach row 0, so an unharmed block there shows that both
        // were stopped and not just slow.
        f.Seconds(1.5f);

        Assert.Equal(100, later.GetHealth());
    }

    [Fact]
    public void The_spear_sweeps_the_column_from_the_wall_a_row_at_a_time()
    {
        var far = f.Put("MOB", 3, 0);
        var near = f.Put("MOB", 3, 9);
        var beside = f.Put("MOB", 4, 9);

        Board.DamageBySpearTrap(7, 3);
        Assert.Equal(93, near.GetHealth());
        // The far block is still whole after 0.7 seconds and hurt by 1.2, which shows that the
        // spear travels and does not strike the whole column at once.
        f.Seconds(0.7f);
        Assert.Equal(100, far.GetHealth());
        f.Seconds(0.5f);

        Assert.Equal(93, far.GetHealth());
        Assert.Equal(100, beside.GetHealth());
        Assert.Equal(KvUnitBlock.DamagedBy.SPEAR_TRAP, far.damagedBy);
    }

    [Fact]
    public void Region_damage_reaches_every_column_of_the_rows_and_skips_redirectors()
    {
        var inside = new[] { f.Put("MOB", 0, 3), f.Put("MOB", 5, 5), f.Put("MOB", 2, 4) };
        var outside = new[] { f.Put("MOB", 0, 2), f.Put("MOB", 5, 6), f.Put("REDIRECTOR", 3, 4) };

        // The arguments are damage, reach and centre row: a reach of 1 around row 4 covers rows 3
        // to 5. The redirector at (3, 4) lies inside and is still spared.
        JxEventListener.Broadcast("EVENT_DAMAGE_ALL_REGION", 10, 1, 4);

        Assert.All(inside, b => Assert.Equal(90, b.GetHealth()));
        Assert.All(outside, b => Assert.Equal(100, b.GetHealth()));
    }

    [Fact]
    public void The_missile_passes_over_a_row_of_dying_blocks()
    {
        var dying = new[] { f.Put("MOB", 0, 9), f.Put("MOB", 3, 9) };
        foreach (var block in dying)
        {
            block.SetNextState(KvUnitBlock.State.DEAD);
        }

        var live = f.Put("MOB", 4, 7);

        Assert.Same(live, Board.SearchMissileTarget());

        live.SetNextState(KvUnitBlock.State.DEAD);
        // With no live block left the search still answers with a dying one and does not return
        // null.
        Assert.Contains(Board.SearchMissileTarget(), dying.Append(live));
    }

    [Fact]
    public void Each_live_block_of_the_nearest_row_is_about_as_likely_a_missile_target()
    {
        var row = new[] { f.Put("MOB", 0, 6), f.Put("MOB", 2, 6), f.Put("MOB", 5, 6) };
        // This block stands one row further from the wall and must not be drawn while row 6 has
        // live targets.
        f.Put("MOB", 1, 5);
        var counts = new Dictionary<KvUnitBlock, int>();
        const int Draws = 3000;
        for (var i = 0; i < Draws; i++)
        {
            var target = Board.SearchMissileTarget()!;
            counts[target] = counts.GetValueOrDefault(target) + 1;
        }

        Assert.Equal(row.ToHashSet(), counts.Keys.ToHashSet());
        // About 1000 each: five standard deviations is near 130.
        Assert.All(counts.Values, c => Assert.InRange(c, 870, 1130));
    }

    [Fact]
    public void The_missile_order_repeats_under_the_same_seed()
    {
        f.Put("MOB", 0, 6);
        f.Put("MOB", 2, 6);
        f.Put("MOB", 5, 6);
        List<KvUnitBlock?> Draw()
        {
            // Setting the seed again before each run of 20 draws makes the two lists comparable.
            GameRandom.InitState(7);
            return Enumerable.Range(0, 20).Select(_ => Board.SearchMissileTarget()).ToList();
        }

        Assert.Equal(Draw(), Draw());
    }

    private KvUnitBlock OneTileBoss(int x, int z)
    {
        var boss = f.Put("MOB", x, z);
        // The kind is changed only after placing, so the block keeps the one-tile cover of a plain
        // mob while the board treats it as a boss.
        boss.typeMob = KvUnitBlock.Type.BOSS;
        return boss;
    }

    private KvUnitBlock?[,] UnionOfCovers()
    {
        var union = new KvUnitBlock?[6, 10];
        foreach (var block in f.Anchored())
        {
            for (var i = 0; i < block.sizeOfTileX; i++)
            {
                for (var j = 0; j < block.sizeOfTileY; j++)
                {
                    var (x, z) = (block.tileX + i, block.tileZ - j);
                    // Rows before row 0 are left out, just as the board leaves them out of its own
                    // grid. The null check makes two blocks on one tile fail here and not
                    // overwrite each other.
                    if (z >= 0)
                    {
                        Assert.Null(union[x, z]);
                        union[x, z] = block;
                    }
                }
            }
        }

        return union;
    }
}
