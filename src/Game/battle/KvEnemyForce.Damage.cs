using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Damage that reaches blocks through the board: whole-board and row hits, the splash, the bomb blast and the column sweeps.</summary>
public partial class KvEnemyForce
{
    private const string SmokeExplosion = "CFX_GroundSmokeExplosionAlt";

    private static readonly Vector3 FiveUp = new(0f, 5f, 0f);

    private readonly List<ColumnSweepRun> sweeps = new(8);

    private enum SweepKind
    {
        Laser,
        Spear,
        Jump,
    }

    private struct ColumnSweepRun
    {
        public SweepKind kind;
        public int tileX;
        public int damage;
        public int row;
        public JxStepWait wait;
    }

    /// <summary>Every anchored block but the redirectors.</summary>
    public void DamageAll(int damage, KvUnitBlock.DamagedBy by)
    {
        foreach (var block in AnchoredBlocks())
        {
            if (block.typeMob != KvUnitBlock.Type.REDIRECTOR)
            {
                Hit(block, damage, by, 1f);
            }
        }
    }

    /// <summary>Anchored blocks but the redirectors in rows tileZ - line .. tileZ + line, all columns.</summary>
    public void DamageAllRegion(int damage, int line, int tileZ, KvUnitBlock.DamagedBy by)
    {
        for (var z = Math.Max(tileZ - line, 0); z <= Math.Min(tileZ + line, constTileNumberDepth - 1); z++)
        {
            for (var x = 0; x < constTileNumberWidth; x++)
            {
                if (Live(tiles.anchors[x, z]) is { } block && block.typeMob != KvUnitBlock.Type.REDIRECTOR)
                {
                    Hit(block, damage, by, 1f);
                }
            }
        }
    }

    /// <summary>The block anchored on the tile, a redirector too; nothing off the board or on an empty tile.</summary>
    public void DamageByTile(int damage, int x, int z, KvUnitBlock.DamagedBy by)
    {
        if (Live(tiles.Anchor(x, z)) is { } block)
        {
            Hit(block, damage, by, 1f);
        }
    }

    /// <summary>Full damage on the tile, half (rounded down) on its four neighbours, then the smoke.</summary>
    public void DamageBySplash(int damage, Vector3 target, int x, int z, KvUnitBlock.DamagedBy by)
    {
        DamageByTile(damage, x, z, by);
        foreach (var (dx, dz) in KvBoardRules.SplashNeighbours)
        {
            DamageByTile(damage / 2, x + dx, z + dz, by);
        }

        PlayOnce(SmokeExplosion, target + FiveUp, 0.5f);
    }

    /// <summary>Starts the laser's sweep down the column and returns at once.</summary>
    public void DamageByLaser(int damage, int tileX) => StartColumnSweep(SweepKind.Laser, tileX, damage);

    /// <summary>Starts the spear's sweep down the column and returns at once.</summary>
    public void DamageBySpearTrap(int damage, int tileX) => StartColumnSweep(SweepKind.Spear, tileX, damage);

    /// <summary>Starts the spears' toss of the column's blocks and returns at once.</summary>
    public void JumpBySpearTrap(int tileX) => StartColumnSweep(SweepKind.Jump, tileX, 0);

    /// <summary>
    /// The homing missile's target: the nearest row to the wall that holds a live block, one of its live
    /// blocks at random; when no row does, the block the scan last met (a dying one) or none.
    /// </summary>
    public KvUnitBlock? SearchMissileTarget()
    {
        KvUnitBlock? found = null;
        var row = new List<KvUnitBlock>(constTileNumberWidth);
        for (var z = constTileNumberDepth - 1; z >= 0; z--)
        {
            for (var x = 0; x < constTileNumberWidth; x++)
            {
                found = Live(tiles.anchors[x, z]) ?? found;
                if (found is not null && found.GetState() != KvUnitBlock.State.DEAD)
                {
                    break;
                }
            }

            if (found is null)
            {
                continue;
            }

            row.Clear();
            for (var x = 0; x < constTileNumberWidth; x++)
            {
                if (Live(tiles.anchors[x, z]) is { } block && block.GetState() != KvUnitBlock.State.DEAD)
                {
                    row.Add(block);
                }
            }

            KvBoardRules.ShuffleByRandomKeys(row);
            if (row.Count > 0)
            {
                return row[0];
            }
        }

        return found;
    }

    private IEnumerator CoroutineDamageByBomb(KvUnitBlock bomb, int damage)
    {
        // The bomb keeps its anchor after it has gone back to the pool.
        var (x, z) = (bomb.tileX, bomb.tileZ);
        var position = bomb.transform.position;
        yield return new WaitForSeconds(0.25f);
        damage = Math.Max(damage, 1);
        foreach (var (dx, dz) in KvBoardRules.BombBlast)
        {
            DamageByTile(damage, x + dx, z + dz, KvUnitBlock.DamagedBy.NORMAL);
        }

        PlayOnce(SmokeExplosion, position + FiveUp, 0.5f);
    }

    // Rows 9 to 0 of the tile buffer, one row a step: the first at once, the next after each step's wait.
    // Kept as plain records stepped from Update, so a laser shot's sweep allocates nothing.
    private void StartColumnSweep(SweepKind kind, int tileX, int damage)
    {
        var run = new ColumnSweepRun { kind = kind, tileX = tileX, damage = damage, row = constTileNumberDepth - 1 };
        // Listed before its first row, so a stop of the board's routines meanwhile ends it as it would a routine.
        sweeps.Add(run);
        StepColumnSweep(sweeps.Count - 1);
    }

    protected override void Update()
    {
        for (var i = 0; i < sweeps.Count; i++)
        {
            if (sweeps[i].wait.IsOver)
            {
                i -= StepColumnSweep(i);
            }
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        sweeps.Clear();
    }

    // Sweeps one row; 1 when the sweep was the last row and left the list.
    private int StepColumnSweep(int index)
    {
        var run = sweeps[index];
        var z = run.row;
        var removed = 0;
        if (z == 0)
        {
            sweeps.RemoveAt(index);
            removed = 1;
        }
        else
        {
            run.row = z - 1;
            run.wait.Seconds(run.kind == SweepKind.Laser ? 0.01f : 0.1f);
            sweeps[index] = run;
        }

        // A block covering two rows of the column is met twice; redirectors are passed over.
        if (Live(tiles.Cover(run.tileX, z)) is { } block && block.typeMob != KvUnitBlock.Type.REDIRECTOR)
        {
            switch (run.kind)
            {
                case SweepKind.Laser:
                    block.Damage(run.damage, KvUnitBlock.DamagedBy.LASER);
                    ShowDamageDigit(block, run.damage, 0f);
                    break;
                case SweepKind.Spear:
                    Hit(block, run.damage, KvUnitBlock.DamagedBy.SPEAR_TRAP, 1f);
                    break;
                case SweepKind.Jump:
                    block.Jump(7f);
                    break;
            }
        }

        return removed;
    }

    private static void Hit(KvUnitBlock block, int damage, KvUnitBlock.DamagedBy by, float digitSeconds)
    {
        block.Damage(damage, by);
        ShowDamageDigit(block, damage, digitSeconds);
    }

    private List<KvUnitBlock> AnchoredBlocks()
    {
        // A snapshot: a hit may remove a block from the grid while the walk goes on.
        var list = new List<KvUnitBlock>();
        foreach (var block in tiles.anchors)
        {
            if (Live(block) is { } b)
            {
                list.Add(b);
            }
        }

        return list;
    }
}
